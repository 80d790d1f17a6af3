/*
 * Drives the developer panel through taps on its button grid. PanelRun decides by the --dev-panel
 * argument whether the panel is made, which happens in StartFront, so that call must come before
 * any Click. Results are read back from TestSDK's static fields, the log and the calls and videos
 * the run recorded.
 */
using System.Numerics;
using Qinghe.Engine;
using Qinghe.Game;

namespace Qinghe.Services.Tests;

public class TestPanelTests
{
    private static void Click(ServiceRun run, int row, int column)
    {
        var cell = TestSDK.Cell(row, column);
        var gui = new Vector2(cell.X + cell.Width / 2, cell.Y + cell.Height / 2);
        // Cells measure y down from the top but taps measure it up from the bottom, so on a 1920
        // high screen a cell centre at y 100 is tapped at 1820.
        run.Host.Tap(new Vector2(gui.X, run.Runtime.Input.ScreenHeight - gui.Y));
    }

    private static ServiceRun PanelRun(bool withArgument)
    {
        var run = new ServiceRun(configure: r => UISystem.Install(r), args: withArgument ? ["--dev-panel"] : []);
        run.GiveConsent();
        run.UseConfig(Configs.Full);
        return run;
    }

    [Fact]
    public void The_panel_is_made_only_when_the_run_asks_for_it()
    {
        using (var plain = PanelRun(false))
        {
            plain.StartFront();
            Assert.False(plain.HasObject("TestSDK"));
        }
        using var asked = PanelRun(true);
        asked.StartFront();
        Assert.True(asked.HasObject("TestSDK"));
    }

    [Fact]
    public void The_layout_follows_the_screen_width_and_the_first_button_opens_the_panel()
    {
        using var run = PanelRun(true);
        run.StartFront();
        run.Step();

        // On the 1080 wide screen the start is 1080 x 0.04, the width 1080 x 0.08, and the height
        // 0.6 of that width.
        Assert.Equal(43.2f, TestSDK.startPos_x, 3);
        Assert.Equal(86.4f, TestSDK.buttonSize_Width, 3);
        Assert.Equal(51.84f, TestSDK.buttonSize_Height, 3);
        Assert.True(run.Log.Contains("屏幕宽高：x：1080y:1920"));
        Assert.True(run.Log.Contains("屏幕比0"));
        Assert.Equal("屏幕宽高：x：1080y:1920", TestSDK.Instance.LogText);
        Assert.False(TestSDK.TEST);

        Click(run, 0, 9);
        Assert.True(TestSDK.TEST);
        Click(run, 1, 1); // "Umeng": player level 1
        Assert.Contains("userLevel:1", Analytics.Calls(run));
        Click(run, 1, 9); // "隐藏"
        Assert.True(TestSDK.HIDE);
        // A toggle still in place would set TEST back to false, so it staying true shows the tap
        // hit nothing.
        Click(run, 0, 9);
        Assert.True(TestSDK.TEST); // hidden: the toggle is gone
    }

    [Fact]
    public void The_video_button_plays_a_video_through_the_front()
    {
        using var run = PanelRun(true);
        var front = run.StartFront();
        var video = (TouTiaoAdsVideoSDKManager)front.videoAdsManager!;
        Assert.True(run.Host.RunUntil(() => video.HasLoadedAd, 600));

        // The video button can be tapped only once this first tap has opened the panel, and the
        // video must have loaded before that.
        Click(run, 0, 9);
        Click(run, 0, 0);
        run.Step(2);

        Assert.Equal(1, run.Ads.VideosShown);
    }
}
