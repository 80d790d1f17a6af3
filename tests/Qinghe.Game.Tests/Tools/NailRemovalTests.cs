using System.Numerics;
using Qinghe.Engine;
using Qinghe.Game;
using static Qinghe.Game.FootEnum;

namespace Qinghe.Game.Tests;

public class NailRemovalTests
{
    private static AnimationState ClipOf(SmearPixels tool, FootToeCover cover) => tool._animation![cover.AniName]!;

    [Fact]
    public void A_cover_lifts_only_while_the_finger_is_held_and_every_cover_off_ends_the_tool()
    {
        using var play = ToolPlay.Start(FootOrientation.surface, FootName.Mongoloid, ToolMode.NailRemoval);
        var tool = play.Tool;
        Assert.Equal(5, tool.ToeCovers.Count);
        Assert.All(tool.ToeCovers, c => Assert.True(c.VirBox!.ActiveSelf));
        Assert.True(tool.IsRemoval);

        var big = tool.ToeCovers[0];
        var clip = ClipOf(tool, big);
        play.StopWhen = () => tool.isPlayAni; // the tool stays on a cover it has picked up
        play.MoveTipTo(ToolPlay.Xy(big.Point!.Position), 0.08f);
        // The pick-up comes with the next fixed step once the tip is there (a frame may have none).
        for (int i = 0; i < 2 && !tool.isPlayAni; i++) play.Hold(1);
        Assert.True(tool.isPlayAni);
        Assert.True(Vector2.Distance(play.Tip, ToolPlay.Xy(big.Point.Position)) < SmearPixels.CoverReach);
        Assert.Same(big, tool.curToeCove);

        // Picked up: for a tenth of a second the clip waits, then it runs while the finger stays down.
        Assert.True(tool.IsRemoval);
        play.Hold(3);
        Assert.Equal(0f, clip.NormalizedTime);
        play.Hold(30);
        Assert.False(tool.IsRemoval);
        float held = clip.NormalizedTime;
        Assert.InRange(held, 0.2f, 0.6f);
        Assert.Equal(held, tool.ScheduleImage!.FillAmount, 0.05f);
        Assert.True(tool.ScheduleImage.SceneObject.ActiveSelf);

        // Let go: the cover stays half lifted; the tool stays on it.
        play.Lift(30);
        Assert.Equal(held, clip.NormalizedTime, 0.02f);
        Assert.False(big.isCom);
        var tipWhileLifting = play.Tip;

        // Down again: the clip carries on to its end, which takes the cover off.
        play.Hold(120);
        Assert.True(big.isCom);
        Assert.False(big.VirBox!.ActiveSelf);
        Assert.True(tool.IsRemoval);
        Assert.False(tool.isPlayAni);
        Assert.Equal(tipWhileLifting, play.Tip);
        Assert.True(tool.pixelsInfos[0].currentFilling > 0); // the grime under the tip was cleaned meanwhile
        play.Lift();

        // The other four, each held until it comes off; then the level moves on.
        foreach (var cover in tool.ToeCovers.Skip(1))
        {
            play.MoveTipTo(ToolPlay.Xy(cover.Point!.Position), 0.08f);
            Assert.True(play.Host.RunUntil(() => cover.isCom, 400), $"{cover.AniName} did not come off");
            play.Lift();
        }
        Assert.True(tool.isComplete);
        Assert.All(tool.pixelsInfos, i => Assert.False(i.OpSprite!.ActiveSelf));
        Assert.True(play.Host.RunUntil(() => GameManager.instance!.GameState == GameState.End, 120));
    }
}
