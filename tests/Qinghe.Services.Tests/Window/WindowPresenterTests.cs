/*
 * Runs the privacy dialog and the ad overlays without a window and works them by tapping the
 * centres of their buttons. WindowRun puts the in-window presenters in as the runtime's services,
 * and StartFront follows it so that the front meets them. The ad tests also give consent and a
 * config first, then wait up to 600 frames for an ad before showing it. Each test checks both what
 * the overlay shows and what the front, the log or the callback reports.
 */
using System.Numerics;
using Qinghe.Engine;
using Qinghe.Game;
using Qinghe.Game.StandIns;

namespace Qinghe.Services.Tests;

/// <summary>The in-window overlays, driven headless through real taps on their buttons.</summary>
public class WindowPresenterTests
{
    /// <summary>
    /// The optional action changes the quick ad settings before they are put to use, so a test can
    /// choose which network has ads.
    /// </summary>
    private static ServiceRun WindowRun(Action<AdNetworkSettings>? ads = null)
    {
        var run = new ServiceRun();
        UISystem.Install(run.Runtime);
        run.Runtime.SetService<IAdPresenter>(new WindowAdPresenter(run.Runtime));
        run.Runtime.SetService<IPrivacyDialogPresenter>(new WindowPrivacyDialog(run.Runtime));
        var s = ServiceRun.QuickAds();
        ads?.Invoke(s);
        AdNetworkSettings.Use(run.Runtime, s);
        return run;
    }

    private static Vector2 Centre(Behaviour element)
    {
        // Corners 0 and 2 are opposite ones, so their average is the middle of the element, in the
        // coordinates Tap takes.
        var c = element.GetBehaviour<UIRect>()!.GetWorldCorners();
        return new Vector2((c[0].X + c[2].X) / 2, (c[0].Y + c[2].Y) / 2);
    }

    [Fact]
    public void Tapping_agree_on_the_privacy_dialog_starts_the_services()
    {
        using var run = WindowRun();
        var front = run.StartFront();
        run.Step();
        var dialog = ((WindowPrivacyDialog)run.Runtime.GetService<IPrivacyDialogPresenter>()!).View!;
        Assert.True(dialog.SceneObject.ActiveInHierarchy);
        Assert.StartsWith("Welcome to Qinghe", dialog.Body.Content, StringComparison.Ordinal);

        run.Host.Tap(new Vector2(540, 1500)); // a tap on the card's text does nothing
        Assert.False(front.ServicesStarted);
        run.Host.Tap(Centre(dialog.AgreeButton));

        // Nothing is stepped after the tap, so the services must have started and the dialog
        // closed by the time Tap returns.
        Assert.True(front.ServicesStarted);
        Assert.False(dialog.SceneObject.ActiveInHierarchy);
    }

    [Fact]
    public void Tapping_refuse_quits()
    {
        using var run = WindowRun();
        run.StartFront();
        run.Step();
        var dialog = ((WindowPrivacyDialog)run.Runtime.GetService<IPrivacyDialogPresenter>()!).View!;

        run.Host.Tap(Centre(dialog.RefuseButton));

        Assert.True(run.Runtime.QuitRequested);
    }

    [Fact]
    public void The_video_overlay_counts_down_and_its_close_button_ends_the_video()
    {
        using var run = WindowRun();
        run.GiveConsent();
        run.UseConfig(Configs.AdsOnly);
        var front = run.StartFront();
        var video = (TouTiaoAdsVideoSDKManager)front.videoAdsManager!;
        Assert.True(run.Host.RunUntil(() => video.HasLoadedAd, 600));
        var results = new List<bool>();

        front.PlayVideo(results.Add);
        run.StepSeconds(0.5f);
        var overlay = ((WindowAdPresenter)run.Runtime.GetService<IAdPresenter>()!).View;
        Assert.True(overlay.VideoLayer.ActiveInHierarchy);
        Assert.True(overlay.CloseButton.SceneObject.ActiveInHierarchy);
        Assert.False(overlay.SkipButton.SceneObject.ActiveInHierarchy);
        Assert.Equal("5s", overlay.VideoLayer.Node.Find("Countdown")!.SceneObject.GetBehaviour<Text>()!.Content);
        // With 0.5 seconds already played, 6 more run past the 5 the countdown showed. The video
        // is therefore over before the close button is tapped, and the answer is true.
        run.StepSeconds(6);
        Assert.NotNull(overlay.Video); // the window waits for the player
        run.Host.Tap(Centre(overlay.CloseButton));
        run.Step(2);

        Assert.Equal([true], results);
        Assert.False(overlay.VideoLayer.ActiveInHierarchy);
    }

    [Fact]
    public void The_second_network_overlay_offers_skip_and_skipping_gives_false()
    {
        // A fill rate of 0 leaves the main network without ads, so the video that becomes
        // available comes from the fallback one.
        using var run = WindowRun(s => { s.Main.FillRate = 0; s.Fallback.Enabled = true; });
        run.GiveConsent();
        run.UseConfig(Configs.AdsOnly);
        var front = run.StartFront();
        Assert.True(run.Host.RunUntil(() => front.VideoIsAvaliable(), 600));
        var results = new List<bool>();

        front.PlayVideo(results.Add);
        var overlay = ((WindowAdPresenter)run.Runtime.GetService<IAdPresenter>()!).View;
        run.Step();
        Assert.False(overlay.CloseButton.SceneObject.ActiveInHierarchy);
        Assert.False(overlay.SkipButton.SceneObject.ActiveInHierarchy);
        // Skip is held back at first: hidden one frame in, it must be there after 1.2 seconds
        // more.
        run.StepSeconds(1.2f);
        Assert.True(overlay.SkipButton.SceneObject.ActiveInHierarchy);
        run.Host.Tap(Centre(overlay.SkipButton));
        run.Step(2);

        // Exactly one answer is expected; a second one, or a true, would fail the comparison.
        Assert.Equal([false], results);
    }

    [Fact]
    public void The_banner_strip_sits_at_the_bottom_and_its_close_mark_dislikes_it()
    {
        using var run = WindowRun();
        run.GiveConsent();
        run.UseConfig(Configs.AdsOnly);
        var front = run.StartFront();
        // ShowBanner is called only once the native ad object exists, and the strip itself may
        // take more frames to appear, hence the second wait.
        Assert.True(run.Host.RunUntil(() => TouTiaoAdsInterSDKManager.curAdNative is not null, 600));
        var overlay = ((WindowAdPresenter)run.Runtime.GetService<IAdPresenter>()!).View;

        front.ShowBanner();
        Assert.True(run.Host.RunUntil(() => overlay.BannerStrip.ActiveInHierarchy, 600));
        var corners = overlay.BannerStrip.GetBehaviour<UIRect>()!.GetWorldCorners();
        // Corner 0 is the bottom left and corner 2 the top right: the strip must touch y 0 and
        // span all 1080 virtual pixels.
        Assert.Equal(0f, corners[0].Y, 1);
        Assert.Equal(1080f, corners[2].X - corners[0].X, 1);
        // The close mark is found by its node name under the strip, so renaming that node breaks
        // this test.
        run.Host.Tap(Centre(overlay.BannerStrip.Node.Find("Dislike")!.SceneObject.GetBehaviour<Button>()!));
        run.Step(2);

        Assert.True(run.Log.Contains("express Banner dislike OnSelected:不感兴趣"));
        Assert.False(overlay.BannerStrip.ActiveInHierarchy);
    }
}
