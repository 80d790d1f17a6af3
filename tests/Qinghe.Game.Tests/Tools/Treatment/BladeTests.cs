/*
 * Plays whole treatment levels on a headless host with the scissors, the razor and the knife,
 * moving each tool's tip with a simulated finger and checking the foot and the tool row after each
 * cut. A test starts its level through ToolPlay, takes the current tool, works the targets in the
 * order the tool itself offers them, then lifts the finger and waits for the game state End. Each
 * stroke starts from the state the last one left, so the moves cannot be reordered. The counts
 * given to RunUntil are upper limits, not fixed waits.
 */
using System.Numerics;
using Qinghe.Engine;
using Qinghe.Game;
using static Qinghe.Game.FootEnum;

namespace Qinghe.Game.Tests;

public class BladeTests
{
    /// <summary>
    /// Reads the running level's UI, so it may be called only after ToolPlay has started a level; a
    /// missing entry ends the test with a null reference.
    /// </summary>
    private static ToolImageScript Row(ToolMode mode) => (ToolImageScript)UIManager.instance!.ToolRow!.FindEntry(mode)!;

    [Fact]
    public void The_scissors_snip_every_flap_along_its_bones_free_end_first_and_the_flap_drops()
    {
        using var play = ToolPlay.Start(FootOrientation.surface, FootName.Caucasian, ToolMode.Scissors);
        var tool = play.Current<Scissors>();
        Assert.Equal(3, tool.target.Count);
        var row = Row(ToolMode.Scissors);
        // The row's maximum is held against the constant AnnouncedCount, not against the number of
        // flaps found on this foot.
        Assert.Equal(Scissors.AnnouncedCount, row._max);

        for (int f = 0; f < tool.target.Count; f++)
        {
            var flap = tool.target[f];
            var skin = flap.GetBehaviour<SpriteSkin>()!;
            float startY = flap.Node.Position.Y;
            // Counts down because the last bone is the free end. With four bones, i runs 3, 2, 1,
            // 0 and the expected fill after each cut is 0.25, 0.5, 0.75 and 1.
            for (int i = skin.Bones.Count - 1; i >= 0; i--)
            {
                Assert.True(play.Host.RunUntil(() => tool.NextBone == skin.Bones[i], 120));
                var bone = skin.Bones[i];
                // Read before the blade arrives, so the later check can demand a turn of more than
                // one degree.
                var restAngle = bone.EulerAngles.Z;
                // follow going false means the blade has caught the bone and no longer obeys the
                // finger; it comes back to true when the snip is over.
                play.MoveTipTo(tool, ToolPlay.Xy(bone.Position), 0.15f, stop: () => !tool.moveTool!.follow);
                Assert.False(tool.moveTool!.follow);
                Assert.True(play.Host.RunUntil(() => tool.moveTool.follow, 90));
                // The bone turns with the blade: the flap bends where it was cut.
                Assert.NotEqual(restAngle, bone.EulerAngles.Z, 1f);
                Assert.Equal((skin.Bones.Count - i) / (float)skin.Bones.Count, tool.lastFill, 0.02f);
                if (f == 0 && i == 1) play.Snapshot("scissors_snipping");
            }
            // The row counts whole flaps, not bones, so it moves on only after the inner loop has
            // cut the last bone.
            Assert.Equal(f + 1, row._current);
            play.Host.StepSeconds(0.5f);
            Assert.True(flap.Node.Position.Y < startY - 0.3f); // dropping away
        }
        play.Lift();
        Assert.True(play.Host.RunUntil(() => GameManager.instance!.GameState == GameState.End, 600));
    }

    [Fact]
    public void The_razor_unfolds_at_the_first_touch_and_smooths_every_corner_in_toe_order()
    {
        using var play = ToolPlay.Start(FootOrientation.surface, FootName.Pointed, ToolMode.NailClippers, ToolMode.Razor);
        // The clippers first, as the level has them.
        var clippers = play.Current<NailClippers>();
        // ToList walks a copy, so a change to tagTrans during the clipping could not break the
        // enumeration.
        foreach (var piece in clippers.tagTrans.ToList())
        {
            play.MoveTipTo(clippers, ToolPlay.Xy(piece.Position), stop: () => !clippers.moveTool!.follow);
            Assert.True(play.Host.RunUntil(() => !piece.SceneObject.ActiveSelf, 60));
        }
        play.Lift();
        // Finding a Razor is not enough: follow must be true as well, or the first touch could
        // come before the tool answers to the finger.
        Assert.True(play.Host.RunUntil(() => play.Level.currentTool!.GetBehaviour<Razor>() is { } r && r.moveTool!.follow, 400));
        var tool = play.Current<Razor>();
        var items = tool.Items();
        var row = Row(ToolMode.Razor);
        Assert.Equal(10, items.Count);
        Assert.Equal(10, Row(ToolMode.Razor)._max);

        // Folded until the finger comes down, then a second to unfold.
        play.Step(30);
        Assert.Equal(-90f, Signed(tool._razor!.Node.LocalEulerAngles.Y), 1f);
        Assert.Null(tool.CurrentItem);
        // Stops partway through the unfolding, to show that the blade turns gradually and does not
        // jump from -90 to 0.
        play.Hold(30);
        Assert.InRange(Signed(tool._razor.Node.LocalEulerAngles.Y), -70f, -20f);
        Assert.True(play.Host.RunUntil(() => tool.CurrentItem is not null, 60));
        Assert.Equal(0f, tool._razor.Node.LocalEulerAngles.Y, 1f);

        for (int i = 0; i < items.Count; i++)
        {
            Assert.Same(items[i], tool.CurrentItem);
            var rough = items[i].SceneObject.GetBehaviourInChildren<SpriteRenderer>()!;
            // CurrentItem leaving items[i] is the sign that the corner is done. The move ends
            // there, and the row then has a few frames to catch up.
            play.MoveTipTo(tool, ToolPlay.Xy(rough.Node.Position), 0.15f, stop: () => tool.CurrentItem != items[i]);
            Assert.True(play.Host.RunUntil(() => row._current == i + 1, 10));
            if (i == 3) play.Snapshot("razor_shaving");
        }
        play.Host.StepSeconds(0.5f);
        Assert.All(items, i => Assert.Equal(0f, i.SceneObject.GetBehaviourInChildren<SpriteRenderer>()!.Color.A, 2));
        play.Lift();
        Assert.True(play.Host.RunUntil(() => GameManager.instance!.GameState == GameState.End, 600));
    }

    /// <summary>
    /// Brings an angle between 0 and 360 into the range above -180 up to 180, so a folded razor
    /// that reads 270 compares as -90. Whole turns are not removed first: 725 would give 365.
    /// </summary>
    private static float Signed(float a) => a > 180f ? a - 360f : a;

    [Fact]
    public void The_knife_cuts_only_on_a_downward_stroke_and_drops_a_slice_only_once_stopped_clear_of_it()
    {
        using var play = ToolPlay.Start(FootOrientation.surface, FootName.SlenderBrown, ToolMode.Knife);
        var tool = play.Current<Knife>();
        Assert.Single(tool.target);
        var pieces = tool.target[0].GetBehavioursInChildren<SpriteRenderer>();
        Assert.Equal(4, pieces.Count);
        var row = Row(ToolMode.Knife);
        Assert.Equal(1, row._max);
        Assert.All(tool.child, c => Assert.False(c.SceneObject.ActiveSelf));

        // Slices come off from the highest index down, here 3, 2, 1. Piece 0 is left out because
        // it is not cut: it has faded by the time the callus is counted.
        for (int i = pieces.Count - 1; i >= 1; i--)
        {
            var piece = pieces[i];
            Assert.True(play.Host.RunUntil(() => tool.NextPiece == piece.Node, 120), $"next {tool.NextPiece?.Name}, wanted {piece.Name}, occupy {tool.occupy?.Name}");
            var at = ToolPlay.Xy(piece.Node.Position);
            // The harmless strokes are tried on the first slice only. They end 0.8 above it, the
            // same place from which the other slices start their cut.
            if (i == pieces.Count - 1)
            {
                // Sideways and upwards through the slice: nothing is cut.
                play.MoveTipTo(tool, at + new Vector2(-1.5f, 0), 0.2f);
                play.MoveTipTo(tool, at + new Vector2(1.5f, 0), 0.05f);
                // Goes round the slice to a point below it, so the next move crosses it purely
                // upwards.
                play.MoveTipTo(tool, at + new Vector2(2.5f, -1.2f), 0.2f);
                play.MoveTipTo(tool, at + new Vector2(0, -0.8f), 0.2f);
                play.MoveTipTo(tool, at + new Vector2(0, 0.8f), 0.05f);
                Assert.Null(tool.occupy);
            }
            else play.MoveTipTo(tool, at + new Vector2(0, 0.8f), 0.1f);
            // Down through it: cut; the slice rides on the blade.
            play.MoveTipTo(tool, at + new Vector2(0, -0.5f), 0.05f, stop: () => tool.occupy is not null);
            Assert.Same(piece.Node, tool.occupy);
            // Each cut switches on one more child and dropping a slice switches none off: i = 3
            // gives 1, i = 2 gives 2, i = 1 gives 3.
            Assert.Equal(4 - i, tool.child.Count(c => c.SceneObject.ActiveSelf));
            // Stopped too near: the slice stays; stopped clear of it: it drops.
            play.Hold(5);
            Assert.Same(piece.Node, tool.occupy);
            // Carries the slice 1.7 to the side and rests there; the wait below gives no new
            // movement, so standing still at that distance must be enough to let go.
            play.MoveTipTo(tool, at + new Vector2(1.7f, -0.5f), 0.1f);
            if (i == 2) play.Snapshot("knife_slicing");
            Assert.True(play.Host.RunUntil(() => tool.occupy is null, 60), $"{tool.moveTool!.movingDirection} {Vector2.Distance(tool.ToolPoint, ToolPlay.Xy(piece.Node.Position))} {tool.isworking}");
            play.Host.StepSeconds(0.5f);
            Assert.True(piece.Node.Position.Y < at.Y - 0.3f);
        }
        play.Lift();
        // The whole callus is a single count, however many slices it took.
        Assert.True(play.Host.RunUntil(() => row._current == 1, 300));
        Assert.True(pieces[0].Color.A < 0.01f);
        Assert.True(play.Host.RunUntil(() => GameManager.instance!.GameState == GameState.End, 300));
    }
}
