/*
 * Drives the washing overlay by simulated touch and checks each step of a wash: tray in, ball into
 * the water, leg down, tray out, drain in, water away. The hand hint is the clock of these tests:
 * its state "tips", "drag" or "click" tells that the overlay is ready for the ball, the leg or the
 * drain, and "hidden" that no hint is shown. Tests wait for that state before they touch, because
 * a touch sent earlier meets a different step. PlayToDrain packs the correct play up to the drain
 * for tests that only care about the end, and the scene's Finished counter shows how often the
 * wash handed over.
 */
using System.Numerics;
using Qinghe.Engine;

namespace Qinghe.Game.Tests.Washing;

public class WashSequenceTests
{
    /// <summary>
    /// A missing animator or one without a current state reads as "", so a comparison with a real
    /// state name fails as an assertion instead of throwing.
    /// </summary>
    private static string State(Animator? a) => a?.CurrentStateName ?? "";
    /// <summary>
    /// The name alone is not enough, since an animator stays in a state after playing it; a
    /// normalized time of 1 or more means the clip has run through once.
    /// </summary>
    private static bool Ended(Animator? a, string state) => a is not null && a.CurrentStateName == state && a.NormalizedTime >= 1f;

    [Fact]
    public void A_wash_played_with_the_finger_goes_step_by_step_and_hands_over_exactly_once()
    {
        using var s = new WashScene();
        var w = s.Wash;
        Assert.False(w.SceneObject.ActiveSelf); // hidden between washes

        // The tray slides in from the right; nothing else has started.
        s.Start();
        Assert.True(w.SceneObject.ActiveSelf);
        s.Host.Step(10);
        // Strictly between both ends after 10 frames, so the tray is really sliding. X falls from
        // startPos to endPos because it enters from the right.
        Assert.True(w._tray!.Node.Position.X < w.startPos!.Position.X && w._tray.Node.Position.X > w.endPos!.Position.X);
        Assert.Equal("hidden", s.HandState);
        Assert.True(s.RunUntil(() => s.HandState == "tips"));
        Assert.Equal(w.endPos!.Position, w._tray.Node.Position);
        Assert.False(w.ball!.isDrag);
        Assert.Equal(w.startPos.Position, w._open!.Node.Position);

        // Drag the ball from the tray into the water.
        var onTray = w.ball.Node.Position;
        s.Host.Drag(s.BallOnScreen, s.BasinOnScreen, frames: 30);
        Assert.Equal(w.Node.Position, w.ball.Node.Position);
        Assert.False(w.ball.isDrag);
        Assert.Equal("change", State(w.balldown));
        // The leg must not move with the ball; it waits for its own touch further down.
        Assert.Equal("idle", State(w._leg));

        // The ball sinks, goes home to its slot, and the water takes its colour.
        Assert.True(s.RunUntil(() => s.HandState == "drag"));
        Assert.Equal(onTray, w.ball.Node.Position);
        // The "drag" hint may only appear once the colour change has played to its end, so both
        // are checked at the same moment.
        Assert.True(Ended(w.waterchange, "change"));
        Assert.Equal("idle", State(w._leg));
        var colour = w.colors[w.index];
        // Only the RGB parts are compared, which leaves the alpha of the water images free to
        // differ from the palette.
        Assert.All(w.water, image => Assert.Equal((colour.R, colour.G, colour.B), (image.Color.R, image.Color.G, image.Color.B)));

        // A touch anywhere lowers the leg.
        s.Host.Tap(new Vector2(800, 1500));
        Assert.Equal("hidden", s.HandState);
        Assert.Equal("change", State(w._leg));
        Assert.Equal("end", State(w.waterchange));

        // The tray leaves, then the drain comes in.
        Assert.True(s.RunUntil(() => w._tray.Node.Position == w.startPos.Position));
        Assert.True(Ended(w._leg, "change"));
        // The tray is already back at startPos while the drain has not reached endPos, which
        // proves that the two slides run one after the other and not together.
        Assert.NotEqual(w.endPos.Position, w._open.Node.Position);
        Assert.True(s.RunUntil(() => s.HandState == "click"));
        Assert.Equal(w.endPos.Position, w._open.Node.Position);
        Assert.Equal(0, s.Finished);

        // Tap the drain: the water runs away, and two seconds later the game gets its foot back.
        s.Host.Tap(s.DrainOnScreen);
        Assert.Equal("down", State(w.waterchange));
        Assert.Equal("change", State(w._open));
        Assert.Equal("idle", State(w._leg));
        // The two waits bracket the delay: 0.2 s before DrainSeconds nothing has been handed over,
        // and 0.1 s after it (-0.2 + 0.3) the callback has run once.
        s.Host.StepSeconds(WashFeet.DrainSeconds - 0.2f);
        Assert.Equal(0, s.Finished);
        s.Host.StepSeconds(0.3f);
        Assert.Equal(1, s.Finished);
        Assert.False(w.SceneObject.ActiveSelf);
        // The drain must be parked again at the end, or it would lie over the tray's place when
        // the next wash starts.
        Assert.Equal(w.startPos.Position, w._open.Node.Position);

        // Five idle seconds give a leftover timer the chance to call the action a second time.
        s.Host.StepSeconds(5);
        Assert.Equal(1, s.Finished);
    }

    [Fact]
    public void A_tap_beside_the_ball_hides_the_hand_and_the_hand_comes_back_when_the_finger_rests()
    {
        using var s = new WashScene();
        var w = s.Wash;
        s.Start();
        Assert.True(s.RunUntil(() => s.HandState == "tips"));
        var onTray = w.ball!.Node.Position;

        s.Host.Tap(new Vector2(200, 1700));
        Assert.Equal("hidden", s.HandState);
        // The ball was not draggable while the hint showed; the first touch anywhere unlocks it,
        // even one that misses the ball and leaves it in place.
        Assert.True(w.ball.isDrag);
        Assert.Equal(onTray, w.ball.Node.Position);

        // Checks both sides of the waiting time: 0.3 s early the hand is still hidden, and 0.2 s
        // past it (-0.3 + 0.5) the hint is back.
        s.Host.StepSeconds(WashFeet.HintAgainSeconds - 0.3f);
        Assert.Equal("hidden", s.HandState);
        s.Host.StepSeconds(0.5f);
        Assert.Equal("tips", s.HandState);
        Assert.Equal("idle", State(w.balldown)); // the step has not moved on
    }

    [Fact]
    public void A_ball_let_go_short_of_the_basin_stays_where_it_was_left_and_can_be_dragged_on()
    {
        using var s = new WashScene();
        var w = s.Wash;
        s.Start();
        Assert.True(s.RunUntil(() => s.HandState == "tips"));

        var halfway = new Vector2(300, 700);
        s.Host.Drag(s.BallOnScreen, halfway, frames: 20);
        s.Host.Step(30);
        var left = w.ball!.Node.Position;
        // Guards the test's own setup: if DropDistance grew beyond this resting point, the ball
        // would have dropped in and the checks below would mean nothing.
        Assert.True(Vector3.Distance(left, w.Node.Position) > WashFeet.DropDistance);
        Assert.True(w.ball.isDrag);
        Assert.Equal("idle", State(w.balldown));

        // The drag starts from where the ball was left. Its target is 50 units off the basin's
        // centre (40 across, 30 down), yet the ball must end exactly on the centre, so the snap is
        // what places it.
        s.Host.Drag(s.BallOnScreen, s.BasinOnScreen + new Vector2(40, -30), frames: 20);
        Assert.Equal(w.Node.Position, w.ball.Node.Position);
        Assert.Equal("change", State(w.balldown));
    }

    [Fact]
    public void The_ball_drops_in_the_moment_it_is_near_enough_even_with_the_finger_still_down()
    {
        using var s = new WashScene();
        var w = s.Wash;
        s.Start();
        Assert.True(s.RunUntil(() => s.HandState == "tips"));

        // Stop 140 units short of the centre, finger held: that is near enough.
        s.Host.Drag(s.BallOnScreen, s.BasinOnScreen + new Vector2(0, -140), frames: 30, release: false);
        s.Host.Step();
        Assert.Equal(w.Node.Position, w.ball!.Node.Position);
        Assert.False(w.ball.isDrag);

        // Snapped in: the finger can no longer take it anywhere.
        s.Host.MoveTo(new Vector2(900, 300)); s.Host.Step(5);
        Assert.Equal(w.Node.Position, w.ball.Node.Position);
        s.Host.Release(); s.Host.Step();
    }

    [Fact]
    public void A_tap_that_misses_the_drain_waits_and_shows_the_drain_again()
    {
        using var s = new WashScene();
        var w = s.Wash;
        PlayToDrain(s);
        s.Host.Step(5);

        s.Host.Tap(new Vector2(540, 1600));
        Assert.Equal("hidden", s.HandState);
        // A missed drain costs nothing but the hint: the step waits, the hand returns after
        // HintAgainSeconds, and the wash is still unfinished.
        s.Host.StepSeconds(WashFeet.HintAgainSeconds + 0.2f);
        Assert.Equal("click", s.HandState);
        Assert.Equal(0, s.Finished);

        s.Host.Tap(s.DrainOnScreen);
        s.Host.StepSeconds(WashFeet.DrainSeconds + 0.1f);
        Assert.Equal(1, s.Finished);
    }

    [Fact]
    public void Pressing_the_drain_before_its_step_ends_the_wash_through_the_drain_at_once()
    {
        using var s = new WashScene();
        var w = s.Wash;
        s.Start();
        Assert.True(s.RunUntil(() => s.HandState == "tips"));

        // The drain is still parked off to the side at this step, so its handler is called
        // directly instead of being tapped.
        w.OnClick();
        Assert.Equal("down", State(w.waterchange));
        Assert.Equal("hidden", s.HandState);
        s.Host.StepSeconds(WashFeet.DrainSeconds + 0.1f);
        Assert.Equal(1, s.Finished);
        Assert.False(w.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_drain_takes_one_press_per_wash_and_the_next_wash_takes_it_again()
    {
        using var s = new WashScene();
        var w = s.Wash;
        PlayToDrain(s);

        s.Host.Tap(s.DrainOnScreen);
        s.Host.Step(5);
        // Calling the handler directly makes sure the press arrives. The wait that follows runs a
        // full second past DrainSeconds, long enough for a second hand-over from this press, five
        // frames later, to show up in the count.
        w.OnClick(); // a second press during the drain
        s.Host.StepSeconds(WashFeet.DrainSeconds + 1f);
        Assert.Equal(1, s.Finished);

        // The same overlay is used again, so this fails if the mark that the drain was pressed is
        // not cleared by the next start.
        PlayToDrain(s);
        s.Host.Tap(s.DrainOnScreen);
        s.Host.StepSeconds(WashFeet.DrainSeconds + 0.1f);
        Assert.Equal(2, s.Finished);
    }

    [Fact]
    public void A_second_wash_during_a_wash_starts_over_and_only_the_new_action_runs()
    {
        using var s = new WashScene();
        var w = s.Wash;
        // Each wash gets its own counter, because the scene's Finished could not tell which of the
        // two actions ran.
        int first = 0, second = 0;
        WashFeet.OnWashfeet!(() => first++);
        PlayToDrain(s, start: false);
        s.Host.Tap(s.DrainOnScreen); // draining when the restart comes
        s.Host.Step(10);

        // The restart arrives 10 frames into the running drain. Hand and drain must be reset
        // within this very call, as no frame is stepped before the next two checks.
        WashFeet.OnWashfeet!(() => second++);
        Assert.Equal("hidden", s.HandState);
        Assert.Equal(w.startPos!.Position, w._open!.Node.Position); // the cut-short drain does not lie over the tray
        s.Host.Step(30);
        Assert.Equal("idle", State(w._leg));
        Assert.True(w._leg!.NormalizedTime >= 1f); // held raised from the start, not lifted again
        Assert.True(s.RunUntil(() => s.HandState == "tips"));
        Assert.Equal(w.endPos!.Position, w._tray!.Node.Position);

        PlayToDrain(s, start: false);
        s.Host.Tap(s.DrainOnScreen); // the restart cut the old drain short; this press still counts
        s.Host.StepSeconds(WashFeet.DrainSeconds + 0.5f);
        // The first action is dropped for good, neither run at the restart nor when the second
        // wash ends.
        Assert.Equal((0, 1), (first, second));
    }

    /// <summary>
    /// The seeds only vary the draw. Sprite and colour are checked against the index that came up
    /// and not against fixed values, so another random sequence does not break the test.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    public void The_ball_look_and_the_water_colour_share_one_random_index(int seed)
    {
        using var s = new WashScene(seed);
        var w = s.Wash;
        // No frame is stepped afterwards: index, sprite and water colour must all be set by the
        // time the start call returns.
        s.Start();

        Assert.InRange(w.index, 0, w.ball_skin.Count - 1);
        Assert.Same(w.ball_skin[w.index], w._ball!.Sprite);
        var colour = w.colors[w.index];
        Assert.All(w.water, image => Assert.Equal((colour.R, colour.G, colour.B), (image.Color.R, image.Color.G, image.Color.B)));
    }

    [Fact]
    public void Over_many_washes_every_ball_look_comes_up()
    {
        // The fixed seed makes the 40 draws repeatable. A start that drew a different number of
        // random values would shift the sequence and could change which looks come up.
        using var s = new WashScene(seed: 11);
        var seen = new HashSet<int>();
        for (int i = 0; i < 40; i++)
        {
            // Each start cuts the wash before it short, so 40 draws need no playing through.
            s.Start();
            seen.Add(s.Wash.index);
        }
        Assert.Equal(s.Wash.ball_skin.Count, seen.Count);
    }

    [Fact]
    public void A_slide_that_starts_within_a_unit_of_its_end_finishes_at_once()
    {
        using var s = new WashScene();
        var w = s.Wash;
        // Puts the start 0.6 units from the end, below the one-unit limit. With no step after the
        // start, the tray must already stand exactly on endPos, and the hint must follow in the
        // same call.
        w.startPos!.Position = w.endPos!.Position + new Vector3(0.6f, 0, 0);

        s.Start();

        Assert.Equal(w.endPos.Position, w._tray!.Node.Position);
        Assert.Equal("tips", s.HandState);
    }

    [Fact]
    public void The_water_and_the_drain_are_heard()
    {
        using var s = new WashScene();
        var device = (RecordingAudioDevice)s.Runtime.GetAudioDevice();
        PlayToDrain(s);
        s.Host.Tap(s.DrainOnScreen);
        // Half a second is enough for the drain sound to begin; the wash itself need not finish
        // here.
        s.Host.StepSeconds(0.5f);

        // Sounds that are not part of the wash are filtered out first. The exact list then checks
        // the order and that each of these sounds is played only once.
        var order = device.Plays.Select(p => p.Clip).Where(WashSounds.Names.Contains).ToList();
        Assert.Equal([WashSounds.BallSplash, WashSounds.Fizz, WashSounds.LegIn, WashSounds.Drain], order);
    }

    /// <summary>Plays a wash the right way up to the drain step.</summary>
    internal static void PlayToDrain(WashScene s, bool start = true)
    {
        // Pass start: false when the test has already begun the wash with an action of its own;
        // starting here would replace that action.
        if (start) s.Start();
        Assert.True(s.RunUntil(() => s.HandState == "tips"));
        s.Host.Drag(s.BallOnScreen, s.BasinOnScreen, frames: 20);
        Assert.True(s.RunUntil(() => s.HandState == "drag"));
        s.Host.Tap(new Vector2(540, 1500));
        // Stops as soon as the drain is ready, leaving the press to the caller, so tests can tap,
        // miss or restart from here.
        Assert.True(s.RunUntil(() => s.HandState == "click"));
    }
}
