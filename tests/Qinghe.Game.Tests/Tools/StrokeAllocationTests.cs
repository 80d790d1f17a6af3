using System.Numerics;
using Qinghe.Game;
using static Qinghe.Game.FootEnum;

namespace Qinghe.Game.Tests;

/// <summary>
/// A painting tool's stroke, from the finger going down to its lift, makes no garbage once the tool has
/// painted a few before: the first ones make its voices, measure each take of its work sounds as it is
/// first heard, and let the runtime compile the path.
/// Counted on the main thread only; the finger is moved by hand, without the autoplayer's steering.
/// </summary>
public class StrokeAllocationTests
{
    [Theory]
    [InlineData(FootOrientation.sole, FootName.Caucasian, ToolMode.Scraper)]
    [InlineData(FootOrientation.sole, FootName.Mongoloid, ToolMode.Sprinkler)]
    public void A_stroke_begun_and_ended_allocates_nothing(FootOrientation face, FootName look, ToolMode mode)
    {
        using var play = ToolPlay.Start(face, look, mode);
        var tool = play.Tool;
        var target = tool.pixelsInfos.Select(i => i.OpSprite!).First(o => o.ActiveSelf);
        play.MoveTipTo(ToolPlay.Xy(target.Node.Position) + new Vector2(-0.8f, 1.2f));
        play.Lift(10);
        var finger = play.Finger;

        // The tool follows the finger's moves: a short stroke down the callus, then back up beside it,
        // so the next stroke finds new skin under the brush.
        void Stroke()
        {
            finger.Press(finger.Position);
            play.Step();
            for (int i = 0; i < 16; i++)
            {
                finger.MoveBy(new Vector2(0, -7));
                play.Step();
            }
            for (int i = 0; i < 16; i++)
            {
                finger.MoveBy(new Vector2(2.5f, 7));
                play.Step();
            }
            finger.Lift();
            play.Step(10);
        }
        Stroke();
        Stroke();
        float painted = tool.currentFilling;
        Assert.True(painted > 0, "the first strokes painted nothing");
        // Garbage a stroke makes shows in every stroke. A stroke may still take a one-off allocation of
        // about a megabyte that is no stroke's own (seen now and then, never while traced), so one clean
        // stroke of three is asked for.
        long used = Allocations.FewestOf(3, Stroke);
        Assert.True(tool.currentFilling > painted, "the measured strokes painted nothing");
        Assert.False(tool.isComplete);
        Assert.Equal(0, used);
    }
}
