/*
 * Covers the wash beyond its normal touch play: the tip sequence run by the overlay's animator,
 * the direct Finish call, and the overlay's place in the real game. The first tests use WashScene,
 * which holds only the engine and the overlay. The last two install the whole game, load its first
 * scene and wait until the game scene is up. There WashPlayer does the touching, since it needs
 * just a host and an overlay.
 */
using System.Numerics;
using Qinghe.Engine;

namespace Qinghe.Game.Tests.Washing;

public class WashTipAndSceneTests
{
    [Fact]
    public void The_tip_sequence_plays_the_wash_on_the_overlay_animator_and_hands_over_once()
    {
        using var s = new WashScene();
        var w = s.Wash;
        s.Start();
        Assert.True(s.RunUntil(() => s.HandState == "tips"));

        w.ShowTip();
        s.Host.Step(3);
        Assert.Equal("tips", s.HandState);
        s.Host.Drag(s.BallOnScreen, s.BasinOnScreen, frames: 20);
        // The animator's states carry the names of the WashFeet.State members, so renaming one
        // side without the other breaks the sequence.
        Assert.Equal(nameof(WashFeet.State.discoloration), w._animator!.CurrentStateName);
        Assert.Equal("change", w.balldown!.CurrentStateName);

        Assert.True(s.RunUntil(() => s.HandState == "drag"));
        Assert.Equal("change", w.waterchange!.CurrentStateName);
        s.Host.Tap(new Vector2(540, 1500));
        Assert.Equal(nameof(WashFeet.State.interaction), w._animator.CurrentStateName);
        Assert.Equal("change", w._leg!.CurrentStateName);

        // The timeline moves on to the tray and drain by itself, then waits for a touch to drain.
        Assert.True(s.RunUntil(() => s.HandState == "click"));
        Assert.Equal(w.endPos!.Position, w._open!.Node.Position);
        Assert.Equal(w.startPos!.Position, w._tray!.Node.Position);
        s.Host.Step(3);
        // This point is well away from the drain. In the tip sequence any touch starts the
        // draining, while in a touch-played wash a miss only hides the hand.
        s.Host.Tap(new Vector2(200, 300));
        Assert.Equal(nameof(WashFeet.State.dischargewater), w._animator.CurrentStateName);
        Assert.Equal("down", w.waterchange.CurrentStateName);

        // The tip sequence has its own drain time, TipDrainSeconds. It is checked from 0.2 s
        // before to 0.1 s after.
        s.Host.StepSeconds(WashFeet.TipDrainSeconds - 0.2f);
        Assert.Equal(0, s.Finished);
        s.Host.StepSeconds(0.3f);
        Assert.Equal(1, s.Finished);
        Assert.False(w.SceneObject.ActiveSelf);

        // The next wash starts clean: drain off to the side, ball on its tray.
        s.Start();
        Assert.Equal(w.startPos.Position, w._open.Node.Position);
        Assert.True(s.RunUntil(() => s.HandState == "tips"));
    }

    [Fact]
    public void Finish_hides_the_overlay_and_hands_over()
    {
        using var s = new WashScene();
        s.Start();
        s.Host.Step(5);

        // Called while the tray is still sliding in. Hiding and handing over must both happen
        // inside the call, because no frame follows before the checks.
        s.Wash.Finish();

        Assert.False(s.Wash.SceneObject.ActiveSelf);
        Assert.Equal(1, s.Finished);
    }

    [Fact]
    public void The_first_scene_makes_one_hidden_overlay_that_survives_into_the_game_scene()
    {
        // Installing twice (a second runtime in the same process) must not make two overlays.
        using var host = GameFixture.NewHost();
        QingheGame.Install(host.Runtime);
        QingheGame.Install(host.Runtime);
        GameFixture.UseLevels(host.Runtime);
        host.Runtime.Scenes.LoadNow(QingheGame.FirstScene);
        host.Step();

        var overlays = host.Runtime.FindBehaviours<WashFeet>(includeInactive: true);
        Assert.Single(overlays);
        var wash = overlays[0];
        Assert.False(wash.SceneObject.ActiveSelf);
        Assert.NotNull(WashFeet.OnWashfeet);

        // GameManager.instance stays null until the game scene has come up; the limit is 300
        // frames. The two extra frames let the scene change finish before the overlay is checked
        // for survival.
        Assert.True(host.RunUntil(() => GameManager.instance is not null, 60 * 5));
        host.Step(2);
        Assert.False(wash.IsDestroyed);
        Assert.Single(host.Runtime.FindBehaviours<WashFeet>(includeInactive: true));
    }

    [Fact]
    public void From_the_curtain_through_the_wash_to_the_first_tool()
    {
        using var host = GameFixture.NewHost();
        QingheGame.Install(host.Runtime);
        GameFixture.UseLevels(host.Runtime);
        host.Runtime.Scenes.LoadNow(QingheGame.FirstScene);
        // The null-conditional matters: the condition is polled from the first scene on, before a
        // GameManager exists.
        Assert.True(host.RunUntil(() => GameManager.instance?.GameState == GameState.Start, 60 * 5));
        var level = LevelManager.instance!.currentLevel!;
        // The level has to be hidden here, or its becoming active at the end would prove nothing
        // about the wash.
        Assert.False(level.SceneObject.ActiveSelf);

        GameManager.instance!.GameState = GameState.Playing;
        host.Step(5);
        host.Tap(new Vector2(540, 960 - 420)); // the curtain's open button
        var wash = host.Runtime.FindBehaviours<WashFeet>(includeInactive: true)[0];
        Assert.True(host.RunUntil(() => wash.SceneObject.ActiveSelf, 120));

        var s = new WashPlayer(host, wash);
        s.PlayAll();

        // The player returns right after tapping the drain, so this wait has to cover the draining
        // as well as the level's appearance.
        Assert.True(host.RunUntil(() => level.SceneObject.ActiveSelf, 60 * 4));
        Assert.False(wash.SceneObject.ActiveSelf);
    }
}

/// <summary>Plays a wash by touch on any host.</summary>
internal sealed class WashPlayer(HeadlessHost host, WashFeet wash)
{
    private string Hand => wash.hand!.SceneObject.ActiveSelf ? wash.hand.CurrentStateName ?? "" : "hidden";
    private static Vector2 Screen(Vector3 p) => new(p.X, p.Y);

    public void PlayAll()
    {
        Assert.True(host.RunUntil(() => Hand == "tips", 600));
        // Presses the ball's plain node position, without the float offset that WashScene adds, so
        // the ball's touch area has to cover that point too.
        host.Drag(Screen(wash.ball!.Node.Position), Screen(wash.Node.Position), frames: 20);
        Assert.True(host.RunUntil(() => Hand == "drag", 600));
        host.Tap(new Vector2(540, 1500));
        Assert.True(host.RunUntil(() => Hand == "click", 600));
        host.Step(3);
        // Returns with the water still running; the caller must keep stepping the host for the
        // wash to end.
        host.Tap(Screen(wash._open!.Node.Position));
    }
}
