/*
 * Tests tweens: easing values, moves, rotations, fades, killing, loops, sequences, and the reuse
 * of finished tweens. A test starts a tween on a node or behaviour, advances it with host.Step,
 * and checks the value part-way as well as at the end. Most hosts use frames of 0.25 s, so four
 * steps are one second and the expected values can be worked out by hand. Callbacks count or log
 * into locals, which shows how often and in which order they ran. Waiter lets a routine wait on a
 * sequence.
 */
using System.Collections;
using System.Numerics;
using static Qinghe.Engine.Tests.Motion.MotionKit;

namespace Qinghe.Engine.Tests.Motion;

public class TweenTests
{
    [Theory]
    [InlineData(Ease.Linear, 0.25f, 0.25f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.25f, 0.4375f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InOutQuad, 0.75f, 0.875f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InSine, 0.5f, 0.29289f)]
    [InlineData(Ease.OutSine, 0.5f, 0.70711f)]
    [InlineData(Ease.InOutSine, 0.5f, 0.5f)]
    [InlineData(Ease.InBack, 0.5f, -0.0876975f)]   // dips below 0 before setting off
    [InlineData(Ease.OutBack, 0.5f, 1.0876975f)]   // overshoots
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    [InlineData(Ease.InBounce, 0.5f, 0.234375f)]
    [InlineData(Ease.OutElastic, 0.1f, 1.25f)]
    [InlineData(Ease.InOutElastic, 0.5f, 0.5f)]
    public void Eases_give_their_values_at_known_times(Ease ease, float t, float expected)
    {
        // OutQuad at 0.25, for instance, is 1 - 0.75 * 0.75 = 0.4375, and InBounce at one half is
        // 1 minus OutBounce there.
        AssertNear(expected, Easing.Evaluate(ease, t), 1e-4f);
        // The ends are compared exactly, without tolerance, so that a finished tween lands on its
        // target itself, even with eases that overshoot.
        Assert.Equal(0f, Easing.Evaluate(ease, 0));
        Assert.Equal(1f, Easing.Evaluate(ease, 1));
    }

    [Fact]
    public void A_move_follows_its_ease_frame_by_frame_and_completes_once()
    {
        using var host = Host(0.25f);
        var node = host.Runtime.CreateObject("Tool").Node;
        node.Position = new Vector3(0, 0, 5);
        int completed = 0;
        var tween = node.TweenMove(new Vector3(4, 0, 5), 1).SetEase(Ease.OutQuad).OnComplete(() => completed++);

        host.Step();
        AssertNear(new Vector3(4 * 0.4375f, 0, 5), node.Position);
        host.Step(3);
        AssertNear(new Vector3(4, 0, 5), node.Position);
        Assert.Equal(1, completed);
        Assert.False(tween.IsActive);
        Assert.True(tween.IsComplete);

        host.Step(4);
        // Completing a tween that has already ended must do nothing, or the count would become 2.
        tween.Kill(complete: true);
        Assert.Equal(1, completed);
    }

    [Theory]
    [InlineData(350f, 10f, RotateMode.Shortest, 0f)]    // +20 the short way: half-way is 0
    [InlineData(10f, 350f, RotateMode.Shortest, 0f)]    // -20
    [InlineData(350f, 10f, RotateMode.Direct, 180f)]    // the long way: -340, half-way at 180
    [InlineData(0f, 180f, RotateMode.Shortest, 90f)]
    public void Rotation_goes_the_short_way_unless_told(float from, float to, RotateMode mode, float halfWay)
    {
        using var host = Host(0.25f);
        var node = host.Runtime.CreateObject("Blade").Node;
        node.LocalEulerAngles = new Vector3(0, 0, from);
        node.TweenRotateZ(to, 1, mode);
        host.Step(2);
        // The angles are compared as plain numbers, so a half-way angle of 0 must not be read back
        // as 360.
        AssertNear(halfWay, node.EulerAngles.Z, 1e-2f);
        host.Step(2);
        // The target is wrapped first because the node reports wrapped angles, whatever number the
        // tween was given.
        AssertNear(EulerMath.Wrap(to), node.EulerAngles.Z, 1e-2f);
    }

    [Fact]
    public void Rotation_to_euler_angles_turns_each_axis_the_short_way()
    {
        using var host = Host(0.25f);
        var node = host.Runtime.CreateObject("Tool").Node;
        node.LocalEulerAngles = new Vector3(0, 0, 350);
        node.TweenLocalRotate(new Vector3(0, 0, 370), 1); // 370 is 10: +20
        host.Step();
        // A quarter of +20 added to 350. Turning from 350 down to 10 instead would give 265.
        AssertNear(355, node.LocalEulerAngles.Z, 1e-2f);
    }

    [Fact]
    public void Kill_without_completing_leaves_the_value_and_calls_nothing_with_completing_jumps_to_the_end()
    {
        using var host = Host(0.25f);
        var a = host.Runtime.CreateObject("A").Node;
        var b = host.Runtime.CreateObject("B").Node;
        var calls = new List<string>();
        var ta = a.TweenLocalMoveX(8, 2).OnComplete(() => calls.Add("a done")).OnKill(() => calls.Add("a killed"));
        var tb = b.TweenScale(3, 2).OnComplete(() => calls.Add("b done"));
        // 0.5 s of 2 s: a quarter of the way, so A stands at 2 when it is killed.
        host.Step(2);

        ta.Kill();
        tb.Kill(complete: true);
        // Goes on stepping so that a killed tween which still wrote its value would move A away
        // from 2.
        host.Step(4);

        AssertNear(2, a.LocalPosition.X);
        AssertNear(new Vector3(3), b.LocalScale);
        // A plain kill calls OnKill but not OnComplete; a completing kill does call OnComplete.
        Assert.Equal(["a killed", "b done"], calls);
        Assert.False(ta.IsActive);
    }

    [Fact]
    public void Killing_by_node_or_object_stops_only_their_tweens()
    {
        using var host = Host(0.25f);
        var obj = host.Runtime.CreateObject("Piece");
        var tint = obj.AddBehaviour<FakeTint>();
        var other = host.Runtime.CreateObject("Other").Node;
        obj.Node.TweenMoveY(-10, 5);
        tint.TweenFade(0, 2);
        var kept = other.TweenMoveY(-10, 5);

        // The node's own count leaves out the tint's tween, because that one targets the behaviour
        // and not the node.
        Assert.Equal(1, obj.Node.KillTweens());
        Assert.True(Tweens.IsTweening(tint));
        // Killing by object reaches the tweens of its behaviours too. The node's tween is already
        // gone, so only the fade is counted.
        Assert.Equal(1, Tweens.Kill(obj));
        Assert.False(Tweens.IsTweening(obj));
        Assert.True(kept.IsActive);
    }

    [Fact]
    public void Yoyo_loops_come_back_and_delay_holds_the_start_value_until_it_starts()
    {
        using var host = Host(0.25f);
        var node = host.Runtime.CreateObject("Marker").Node;
        node.LocalPosition = new Vector3(1, 0, 0);
        int steps = 0;
        node.TweenLocalMoveX(3, 1).SetDelay(0.5f).SetLoops(2, LoopType.Yoyo).OnStepComplete(() => steps++);
        node.LocalPosition = new Vector3(2, 0, 0); // start values are read when it starts, after the delay

        // These two steps are exactly the delay of 0.5 s, so x must still be 2.
        host.Step(2);
        AssertNear(2, node.LocalPosition.X);
        host.Step(4);
        AssertNear(3, node.LocalPosition.X);
        // Half a second into the way back, between 3 and 2.
        host.Step(2);
        AssertNear(2.5f, node.LocalPosition.X);
        host.Step(2);
        // Ends at 2, the value read when the delay ran out, and not at the 1 the node had when the
        // tween was made. Each of the two passes counts as a step.
        AssertNear(2, node.LocalPosition.X);
        Assert.Equal(2, steps);
    }

    [Fact]
    public void Fades_colours_and_floats_reach_their_targets_and_unscaled_ones_run_while_time_stops()
    {
        using var host = Host(0.25f);
        var tint = host.Runtime.CreateObject("Red").AddBehaviour<FakeTint>();
        tint.Color = new Color(1, 0, 0, 1);
        float fill = -1;
        tint.TweenFade(0, 1);
        Tweens.Float(0.55f, 1f, 1, v => fill = v, host.Runtime).SetUnscaled();
        // Stops scaled time only: the fade stands still while the unscaled float runs on to
        // half-way, 0.55 + 0.45 / 2 = 0.775.
        host.Runtime.Clock.TimeScale = 0;
        host.Step(2);
        AssertNear(1, tint.Color.A);
        AssertNear(0.775f, fill);

        host.Runtime.Clock.TimeScale = 1;
        // One full second of scaled time finishes the fade, which must leave red, green and blue
        // as they were.
        host.Step(4);
        Assert.Equal(new Color(1, 0, 0, 0), tint.Color);
        AssertNear(1, fill);
        tint.TweenColor(Color.Blue, 0.5f).SetEase(Ease.OutBack);
        // Half-way through, OutBack is at about 1.088, so blue would pass 1 if it were not held in
        // range.
        host.Step(1);
        Assert.InRange(tint.Color.B, 0f, 1f); // an overshooting ease is kept inside the colour range
        host.Step(1);
        Assert.Equal(Color.Blue, tint.Color);
    }

    [Fact]
    public void A_tween_whose_node_is_destroyed_stops_quietly()
    {
        using var host = Host(0.25f);
        var obj = host.Runtime.CreateObject("Flap");
        bool called = false;
        // The same flag serves both callbacks: losing the node counts neither as completing nor as
        // being killed.
        var tween = obj.Node.TweenMoveY(-10, 5).OnComplete(() => called = true).OnKill(() => called = true);
        host.Step();
        host.Runtime.Destroy(obj);
        // 7.5 s, well past the tween's 5 s, so a late completion would show as well.
        host.Step(30);
        Assert.False(tween.IsActive);
        Assert.False(called);
        Assert.DoesNotContain(host.Runtime.Log.Captured, e => e.Level == LogLevel.Error);
        Assert.Equal(0, host.Runtime.Service<TweenSystem>().ActiveCount);
    }

    [Fact]
    public void A_sequence_plays_its_steps_in_order_and_a_routine_can_wait_for_it()
    {
        using var host = Host(0.25f);
        var piece = host.Runtime.CreateObject("Piece");
        var tint = piece.AddBehaviour<FakeTint>();
        var log = new List<string>();
        // The fall takes the first second and the scale joins it from the start; the callback runs
        // at 1 s and the fade fills the second after it. Steps are checked at 0.5 s, 1.5 s and 2
        // s.
        var sequence = Tweens.Sequence(host.Runtime)
            .Append(piece.Node.TweenMoveY(-10, 1))
            .Join(piece.Node.TweenScale(2, 0.5f))
            .AppendCallback(() => log.Add($"dropped at {piece.Node.Position.Y}"))
            .Append(tint.TweenFade(0, 1))
            .OnComplete(() => log.Add("done"));
        // The sequence is handed over while the behaviour is being added, because Start uses it as
        // soon as it runs.
        var waiter = piece.AddBehaviour<Waiter>(w => w.For = sequence);

        host.Step(2);
        AssertNear(-5, piece.Node.Position.Y);
        AssertNear(new Vector3(2), piece.Node.LocalScale);
        AssertNear(1, tint.Color.A);
        host.Step(4);
        AssertNear(0.5f, tint.Color.A);
        Assert.Equal(["dropped at -10"], log);
        host.Step(2);
        Assert.Equal(["dropped at -10", "done"], log);
        // One more frame lets the waiting routine resume after the sequence has ended.
        host.Step();
        Assert.True(waiter.Done);
    }

    [Fact]
    public void A_recycled_tween_comes_back_as_new_and_one_kept_by_its_maker_never_comes_back()
    {
        using var host = Host(0.25f);
        var a = host.Runtime.CreateObject("A").Node;
        var b = host.Runtime.CreateObject("B").Node;
        int firstDone = 0;
        // Every setting here differs from a plain tween, so that any left behind would show on
        // reuse. It lasts 0.25 + 2 * 0.5 = 1.25 s, five steps, and the yoyo brings x back to 0.
        var spent = a.TweenLocalMoveX(8, 0.5f).SetDelay(0.25f).SetEase(Ease.InQuad).SetLoops(2, LoopType.Yoyo)
            .SetUnscaled().OnComplete(() => firstDone++).SetRecycle();
        var kept = a.TweenScale(3, 0.25f);
        host.Step(6);
        Assert.Equal(1, firstDone);
        AssertNear(0, a.LocalPosition.X);

        // The next tween is the spent one, with none of its settings: linear, no delay, one loop.
        var again = b.TweenLocalMoveX(4, 1);
        Assert.Same(spent, again);
        // 0.5 s of 1 s gives 2 when linear; a kept InQuad would give 1 at the same time.
        host.Step(2);
        AssertNear(2, b.LocalPosition.X);
        host.Step(2);
        AssertNear(4, b.LocalPosition.X);
        Assert.True(again.IsComplete);
        // The first owner's callback must not run when the reused tween completes.
        Assert.Equal(1, firstDone);

        // A tween not marked stays ended for whoever holds it.
        var next = b.TweenScale(2, 1);
        // Whoever still holds an unmarked tween reads its end state from it, so it must not be
        // handed out again.
        Assert.NotSame(kept, next);
        Assert.False(kept.IsActive);
        Assert.True(kept.IsComplete);
    }

    [Fact]
    public void A_recycled_tween_in_a_sequence_stays_the_sequences()
    {
        using var host = Host(0.25f);
        var node = host.Runtime.CreateObject("A").Node;
        // Both the inner tween and its sequence are marked, yet neither may be handed out later:
        // the sequence goes on holding its parts.
        var inner = node.TweenLocalMoveX(2, 0.5f).SetRecycle();
        var sequence = Tweens.Sequence(host.Runtime).Append(inner).SetRecycle();
        host.Step(4);
        Assert.True(sequence.IsComplete);
        var later = node.TweenLocalMoveX(0, 0.5f);
        Assert.NotSame(inner, later);
        Assert.NotSame(sequence, later);
        host.Step(2);
        AssertNear(0, node.LocalPosition.X);
    }

    [Fact]
    public void A_recycled_tween_started_and_played_out_allocates_nothing()
    {
        using var host = Host(1f / 60f);
        var obj = host.Runtime.CreateObject("Coin");
        var tint = obj.AddBehaviour<FakeTint>();
        int landed = 0;
        // The delegate is made once, outside Play, so that creating it does not count as an
        // allocation of the tween.
        Action land = () => landed++;
        // 20 frames are about 0.33 s, longer than the 0.05 + 0.2 s of the scale tween, so both
        // tweens end and can be reused by the next run. Only the scale is reset; from the second
        // run the fade goes from 0 to 0 and must complete all the same.
        void Play()
        {
            obj.Node.KillTweens();
            obj.Node.LocalScale = new Vector3(0.5f);
            obj.Node.TweenScale(1f, 0.2f).SetEase(Ease.OutBack).SetDelay(0.05f).SetLink(obj).SetRecycle();
            tint.TweenFade(0f, 0.2f).SetLink(obj).OnComplete(land).SetRecycle();
            host.Step(20);
        }
        // the first time makes the tweens and lets the runtime compile the path
        Play();

        long used = Allocations.FewestOf(3, Play);
        // One warming run and three measured ones, each landing once.
        Assert.Equal(4, landed);
        AssertNear(new Vector3(1f), obj.Node.LocalScale);
        Assert.Equal(0, used);
    }

    /// <summary>
    /// For must be set before Start runs. Done turns true only once the routine has resumed after
    /// its wait.
    /// </summary>
    private sealed class Waiter : Behaviour
    {
        public Tween? For { get; set; }
        public bool Done { get; private set; }
        protected override void Start() => StartRoutine(Wait());
        private IEnumerator Wait()
        {
            yield return For!.WaitForCompletion();
            Done = true;
        }
    }
}
