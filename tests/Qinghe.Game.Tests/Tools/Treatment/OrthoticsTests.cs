/*
 * Plays one level with the orthotics from the first touch to the end of the game, checking that
 * the brace snaps onto the toe, that its animation advances only while the finger is down, and
 * that the crooked picture gives way to the straight one. The steps form one sequence: each reads
 * the animator time or the colours left by the step before.
 */
using System.Numerics;
using Qinghe.Engine;
using Qinghe.Game;
using static Qinghe.Game.FootEnum;

namespace Qinghe.Game.Tests;

public class OrthoticsTests
{
    [Fact]
    public void The_brace_snaps_on_corrects_only_under_the_finger_and_straightens_the_toe_past_the_change_point()
    {
        using var play = ToolPlay.Start(FootOrientation.surface, FootName.Slender, ToolMode.Orthotics);
        var tool = play.Current<Orthotics_Tool>();
        var foot = tool._Foot!;
        Assert.True(foot.SceneObject.ActiveInHierarchy);
        var (crooked, straight) = (foot.sprites[0], foot.sprites[1]);
        Assert.Equal((1f, 0f), (crooked.Color.A, straight.Color.A));
        var toe = foot.Node.Parent!.SceneObject.GetBehaviour<SpriteRenderer>()!;
        Assert.False(toe.Enabled); // the crooked picture stands in for the toe

        // Parks the tool beside the toe first, so that the next move is a real approach and the
        // snap can be seen to happen on arrival.
        play.MoveTipTo(tool, ToolPlay.Xy(foot.Node.Position) + new Vector2(1.5f, -1.5f), 0.1f);
        play.Snapshot("orthotics_before");
        play.MoveTipTo(tool, ToolPlay.Xy(foot.Node.Position), 0.1f, stop: () => tool.OnToe);
        Assert.True(tool.OnToe);
        Assert.Equal(Orthotics_Tool.State.correction, tool._state);
        Assert.False(tool.moveTool!.follow);
        play.Lift();
        play.Host.StepSeconds(1.1f);

        // Lifted: the correction stands still.
        float t0 = tool._animator!.NormalizedTime;
        // Taken after the lift and a pause, so any advance during the next 30 frames could only
        // come from an animation running without the finger.
        play.Step(30);
        Assert.Equal(t0, tool._animator.NormalizedTime, 3);
        // Held: it runs, and the progress ring shows it.
        play.Hold(60);
        float t1 = tool._animator.NormalizedTime;
        Assert.True(t1 > t0 + 0.2f, $"{t0} -> {t1}, speed {tool._animator.Speed}, pointer {play.Host.Pointer} pressed {play.Host.IsPressed}, state {tool._animator.CurrentStateName}");
        Assert.Equal(t1, tool.ScheduleImage!.FillAmount, 0.05f);
        // Still fully opaque: this much holding moves the animation on but does not yet reach the
        // change point.
        Assert.Equal(1f, crooked.Color.A);
        play.Snapshot("orthotics_correcting");

        // Past the change point the toe cross-fades into the straight one within three seconds.
        Assert.True(play.Host.RunUntil(() => crooked.Color.A < 1f, 300));
        // The finger is no longer needed here. The cross-fade must finish by itself within
        // change_time, unlike the correction, which stops on a lift.
        play.Lift();
        play.Host.StepSeconds(foot.change_time);
        Assert.Equal((0f, 1f), (crooked.Color.A, straight.Color.A));
        play.Snapshot("orthotics_straightened");
        Assert.Equal(1f, foot.red!.Color.A); // the redness fades only once the brace has gone

        Assert.True(play.Host.RunUntil(() => foot.red.Color.A < 0.01f, 600));
        Assert.True(play.Host.RunUntil(() => GameManager.instance!.GameState == GameState.End, 300));
    }
}
