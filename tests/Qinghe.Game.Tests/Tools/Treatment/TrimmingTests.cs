/*
 * Plays levels with the nail clippers and the pliers and follows each target from the moment the
 * tool takes hold until the piece is gone. Both tests move the tip to the target the tool expects
 * next, check the tool row's count at the point where it should change, and finally wait for the
 * game state End. The clippers finish a cut by themselves after a fixed time, while the pliers'
 * twist needs the finger held down.
 */
using System.Numerics;
using Qinghe.Engine;
using Qinghe.Game;
using static Qinghe.Game.FootEnum;

namespace Qinghe.Game.Tests;

public class TrimmingTests
{
    [Fact]
    public void The_clippers_cut_every_nail_piece_in_toe_order_each_half_a_second_after_snapping_on()
    {
        using var play = ToolPlay.Start(FootOrientation.surface, FootName.Caucasian, ToolMode.NailClippers);
        var tool = play.Current<NailClippers>();
        Assert.Equal(5, tool.tagTrans.Count);
        Assert.All(tool.tagTrans, p => Assert.True(p.SceneObject.ActiveInHierarchy));
        var row = (ToolImageScript)UIManager.instance!.ToolRow!.FindEntry(ToolMode.NailClippers)!;
        Assert.Equal((0, 5), (row._current, row._max));

        for (int i = 0; i < tool.tagTrans.Count; i++)
        {
            var piece = tool.tagTrans[i];
            // Pieces from i onwards must still be there, which shows that no cut has touched a
            // later nail.
            Assert.All(tool.tagTrans.Skip(i), p => Assert.True(p.SceneObject.ActiveSelf));
            play.MoveTipTo(tool, ToolPlay.Xy(piece.Position), stop: () => !tool.moveTool!.follow);
            // Snapped on: the clippers stay on the piece while they clip.
            Assert.False(tool.moveTool!.follow);
            Assert.True(piece.SceneObject.ActiveSelf);
            // Stops 0.05 seconds short of the clip time to prove that the piece does not vanish
            // early; the wait below then allows only a few frames for it to go.
            play.Host.StepSeconds(NailClippers.ClipSeconds - 0.05f);
            Assert.True(piece.SceneObject.ActiveSelf);
            Assert.True(play.Host.RunUntil(() => !piece.SceneObject.ActiveSelf, 10));
            Assert.Equal(i + 1, row._current);
            // The text is checked from 1/5 to 4/5; after the fifth piece the test looks at IsDone
            // instead.
            if (i < 4) Assert.Equal($"{i + 1}/5", row.txt_Schedule!.Content);
            if (i == 1) play.Snapshot("nail_clippers_clipping");
        }
        Assert.True(row.IsDone);
        play.Lift();
        Assert.True(play.Host.RunUntil(() => GameManager.instance!.GameState == GameState.End, 400));
    }
}

/// <summary>
/// Takes two nail edges through the pliers' states in turn: onTrim at the bite, trim_left for the
/// first edge or trim_right for the second, then idle once the edge is out.
/// </summary>
public class PliersTests
{
    [Fact]
    public void The_pliers_count_each_edge_at_the_bite_play_the_clip_only_under_the_finger_and_pull_it_out()
    {
        using var play = ToolPlay.Start(FootOrientation.surface, FootName.Mongoloid, ToolMode.Pliers);
        var tool = play.Current<Pliers>();
        Assert.Equal(2, tool.target.Count);
        var row = (ToolImageScript)UIManager.instance!.ToolRow!.FindEntry(ToolMode.Pliers)!;
        Assert.Equal((0, 2), (row._current, row._max));

        for (int i = 0; i < 2; i++)
        {
            var edge = tool.target[i];
            // The grip point is found by position, as the edge's second child, so reordering those
            // children would send the tip to the wrong place.
            var grip = edge.Node.GetChild(1);
            Assert.True(tool.tips!.SceneObject.ActiveSelf);
            Assert.True(Vector2.Distance(ToolPlay.Xy(grip.Position), ToolPlay.Xy(tool.tips.Position)) < 0.05f); // the foot breathes a little
            Assert.False(edge.GetBehaviour<SpriteRenderer>()!.Enabled); // the sliver is still in the skin
            play.MoveTipTo(tool, ToolPlay.Xy(grip.Position), 0.05f, stop: () => tool.Gripping);
            Assert.True(tool.Gripping);
            Assert.Equal(i + 1, row._current); // counted at the bite
            Assert.Equal(Pliers.State.onTrim, tool._state);

            // The twist plays only while the finger is down.
            Assert.True(play.Host.RunUntil(() => tool._state != Pliers.State.onTrim, 120));
            Assert.Equal(i == 0 ? Pliers.State.trim_left : Pliers.State.trim_right, tool._state);
            // The edge now hangs under the tool's own parent node and its sprite is shown, as it
            // is no longer part of the foot.
            Assert.Same(tool.parent, edge.Node.Parent);
            Assert.True(edge.GetBehaviour<SpriteRenderer>()!.Enabled);
            play.Hold(20);
            if (i == 0) play.Snapshot("pliers_twisting");
            float held = tool._animator!.NormalizedTime;
            // Thirty frames without a finger must leave the animation where it was, apart from a
            // small tolerance.
            play.Lift(30);
            Assert.Equal(held, tool._animator.NormalizedTime, 0.03f);
            // Taken before the finger returns, so the distance below covers the whole pull. The
            // wait presses again at each check, because the twist would otherwise stand still.
            var before = tool.Node.Position;

            // Down again: the twist ends, then the pull: 0.1 a frame down, done past √15.
            Assert.True(play.Host.RunUntil(() => { play.Host.Press(play.Host.Pointer); return tool._state == Pliers.State.idle; }, 400));
            // Both sides are squared lengths, so no root is needed.
            Assert.True(Vector3.DistanceSquared(before, tool.Node.Position) > Pliers.PullDoneSquared);
            Assert.False(edge.ActiveSelf);
            play.Lift();
        }
        Assert.True(play.Host.RunUntil(() => GameManager.instance!.GameState == GameState.End, 600));
    }
}
