/*
 * Tests routines and timed calls: when they resume, how they end and whether they allocate. Most
 * tests call Setup, start local iterator functions on a Runner and compare its journal of marks,
 * each stamped with the frame number, with the expected one. Frames last 0.1 s unless set
 * otherwise, so a wait in seconds turns directly into a frame number. The allocation tests warm
 * the code up first and then measure repeated runs with Allocations.FewestOf.
 */
using System.Collections;
using Qinghe.Engine;

namespace Qinghe.Engine.Tests;

public class RoutineTests
{
    private sealed class Runner : Behaviour
    {
        public readonly List<string> Journal = new();
        public void Mark(string s) => Journal.Add($"{s}@{Time.FrameCount}");
    }

    /// <summary>
    /// The host is handed over undisposed, so each caller takes it into a using variable of its
    /// own.
    /// </summary>
    private static (HeadlessHost Host, Runner Runner) Setup(float frameTime = 0.1f)
    {
        var host = TestHosts.Create();
        host.FrameTime = frameTime;
        var runner = host.Runtime.CreateObject("runner").AddBehaviour<Runner>();
        return (host, runner);
    }

    [Fact]
    public void A_routine_runs_at_once_up_to_its_first_wait_then_once_per_frame()
    {
        var (host, r) = Setup();
        using var _ = host;
        IEnumerator Body() { r.Mark("a"); yield return null; r.Mark("b"); yield return null; r.Mark("c"); }
        var routine = r.StartRoutine(Body());
        Assert.Equal(["a@0"], r.Journal);
        // The body ends in the same resumption that marks c, in frame 2.
        host.Step(3);
        Assert.Equal(["a@0", "b@1", "c@2"], r.Journal);
        Assert.True(routine.IsDone);
    }

    [Fact]
    public void A_finished_handle_takes_the_next_body_but_one_stopped_in_this_phase_or_owned_by_another_does_not()
    {
        var (host, r) = Setup();
        using var _ = host;
        var other = host.Runtime.CreateObject("other").AddBehaviour<Runner>();
        IEnumerator Body(string name) { r.Mark(name + " 1"); yield return null; r.Mark(name + " 2"); }

        var first = r.StartRoutine(Body("a"));
        host.Step(2);
        Assert.True(first.IsDone);
        // The old handle is passed in and comes back as the handle of the new body, so first and
        // again are one object and first stops describing body a.
        var again = r.StartRoutine(Body("b"), first);
        Assert.Same(first, again);
        Assert.False(again.IsDone);
        host.Step(2);
        Assert.True(again.IsDone);
        Assert.False(again.WasStopped);

        // Stopped and started again at once: the stopped one is still in the scheduler's list, so the
        // new body gets a handle of its own and the stopped one never runs on.
        var running = r.StartRoutine(Body("c"));
        r.StopRoutine(running);
        var fresh = r.StartRoutine(Body("d"), running);
        Assert.NotSame(running, fresh);
        Assert.True(running.WasStopped);
        // This handle is finished too, but it belongs to the other runner, so a new one is made.
        Assert.NotSame(first, other.StartRoutine(Body("e"), first));
        host.Step(2);
        // Frames are sorted as text, which works while they have one digit. "c 2" is missing
        // because c was stopped at its first wait, while d and e go on in frame 5.
        Assert.Equal(["a 1@0", "a 2@1", "b 1@2", "b 2@3", "c 1@4", "d 1@4", "e 1@4", "d 2@5", "e 2@5"], r.Journal.Concat(other.Journal).OrderBy(m => m.Split('@')[1]).ThenBy(m => m).ToList());
    }

    [Fact]
    public void Routines_waiting_for_one_go_on_in_the_order_they_began_to_wait_when_it_ends()
    {
        var (host, r) = Setup();
        using var _ = host;
        IEnumerator Slow() { yield return null; yield return null; r.Mark("slow done"); }
        var slow = r.StartRoutine(Slow());
        // Waits on a routine that is already running instead of starting one of its own, so
        // several waiters can share it.
        IEnumerator Waiter(Routine on, string name) { yield return on; r.Mark(name); }
        foreach (var name in new[] { "first", "second", "third" }) r.StartRoutine(Waiter(slow, name));
        // Slow passes its two waits in frames 1 and 2; the waiters go on within frame 2, directly
        // after it.
        host.Step(3);
        Assert.Equal(["slow done@2", "first@2", "second@2", "third@2"], r.Journal);

        // Stopped instead of ended: the waiters go on at the next frame.
        r.Journal.Clear();
        var held = r.StartRoutine(Slow());
        r.StartRoutine(Waiter(held, "after a stop"));
        r.StartRoutine(Waiter(held, "and another"));
        // Stopped in frame 3 before its mark, so "slow done" does not appear again, yet its
        // waiters are released in frame 4 and not left hanging.
        r.StopRoutine(held);
        host.Step();
        Assert.Equal(["after a stop@4", "and another@4"], r.Journal);
    }

    [Fact]
    public void Scaled_seconds_follow_the_time_scale_and_real_seconds_do_not()
    {
        var (host, r) = Setup();
        using var _ = host;
        host.Runtime.Clock.TimeScale = 0.5f;
        IEnumerator Scaled() { yield return Wait.Seconds(0.5f); r.Mark("scaled"); }
        IEnumerator Real() { yield return Wait.RealSeconds(0.5f); r.Mark("real"); }
        r.StartRoutine(Scaled());
        r.StartRoutine(Real());
        host.Step(12);
        // 0.1 s frames: real 0.5 s after 5 frames; scaled 0.5 s (at half speed) after 10.
        Assert.Equal(["real@5", "scaled@10"], r.Journal);
    }

    [Fact]
    public void A_condition_is_checked_each_frame_and_a_nested_routine_is_awaited()
    {
        var (host, r) = Setup();
        using var _ = host;
        bool open = false;
        IEnumerator Child() { yield return null; yield return null; r.Mark("child done"); }
        IEnumerator Parent()
        {
            // The flag is set between frames 2 and 3, so the check first succeeds in frame 3. Each
            // child then takes two frames, ending in 5 and 7.
            yield return new WaitUntil(() => open);
            r.Mark("condition met");
            // A bare body and a started routine can both be awaited; in either case the parent
            // goes on in the frame in which the child ends.
            yield return Child();
            r.Mark("after child");
            yield return r.StartRoutine(Child());
            r.Mark("after started child");
        }
        r.StartRoutine(Parent());
        host.Step(2);
        open = true;
        host.Step(6);
        Assert.Equal(["condition met@3", "child done@5", "after child@5", "child done@7", "after started child@7"], r.Journal);
    }

    [Fact]
    public void Deactivating_the_object_stops_its_routines_but_disabling_the_behaviour_does_not()
    {
        var (host, r) = Setup();
        using var _ = host;
        IEnumerator Tick() { while (true) { r.Mark("tick"); yield return null; } }
        var routine = r.StartRoutine(Tick());
        host.Step();
        // The tick in frame 2 comes after this, which shows that the enabled flag does not hold
        // routines back.
        r.Enabled = false;
        host.Step();
        Assert.False(routine.IsDone);
        r.SceneObject.SetActive(false);
        // The handle is done as soon as SetActive returns, without a step in between.
        Assert.True(routine.IsDone);
        host.Step(2);
        Assert.Equal(["tick@0", "tick@1", "tick@2"], r.Journal);

        // A routine cannot start on an inactive object.
        Assert.True(r.StartRoutine(Tick()).IsDone);
    }

    [Fact]
    public void Stopping_one_routine_leaves_the_others_and_stop_all_ends_every_one()
    {
        var (host, r) = Setup();
        using var _ = host;
        // Waits before marking, so nothing is written at frame 0 and each mark stands for a frame
        // survived.
        IEnumerator Loop(string name) { while (true) { yield return null; r.Mark(name); } }
        var a = r.StartRoutine(Loop("a"));
        var b = r.StartRoutine(Loop("b"));
        host.Step();
        r.StopRoutine(a);
        host.Step();
        r.StopAllRoutines();
        host.Step();
        Assert.Equal(["a@1", "b@1", "b@2"], r.Journal);
        Assert.True(a.IsDone && b.IsDone);
    }

    [Fact]
    public void Cached_waits_are_shared_safely_between_routines()
    {
        var (host, r) = Setup();
        using var _ = host;
        var half = Wait.Seconds(0.5f);
        // Equal lengths give the same object, so progress must be kept per routine and not in the
        // wait. Late begins the shared wait at 0.2 s and ends it in frame 7, undisturbed by Early,
        // which ends it in frame 5.
        Assert.Same(half, Wait.Seconds(0.5f));
        IEnumerator Late() { yield return Wait.Seconds(0.2f); yield return half; r.Mark("late"); }
        IEnumerator Early() { yield return half; r.Mark("early"); }
        r.StartRoutine(Late());
        r.StartRoutine(Early());
        host.Step(10);
        Assert.Equal(["early@5", "late@7"], r.Journal);
    }

    [Fact]
    public void A_failing_routine_is_logged_and_ended()
    {
        var (host, r) = Setup();
        using var _ = host;
        // The wait comes first so that the exception is thrown while the host steps and not inside
        // StartRoutine.
        IEnumerator Bad() { yield return null; throw new InvalidOperationException("broken routine"); }
        var routine = r.StartRoutine(Bad());
        host.Step(2);
        Assert.True(routine.IsDone);
        Assert.True(host.Runtime.Log.Contains("broken routine"));
    }

    // Three waits of a frame, then ready for the next pass: a body a routine yields again and again.
    private sealed class Beat : System.Collections.IEnumerator
    {
        private int _left = 3;
        public int Passes;
        /// <summary>
        /// A null value means a wait of one frame.
        /// </summary>
        public object? Current => null;
        public bool MoveNext()
        {
            // With 3 left, the calls return true for 3, 2 and 1; the fourth finds 0, restores the
            // counter and returns false. Restoring it here is what lets the same object be yielded
            // again without a Reset.
            if (_left-- > 0) return true;
            _left = 3;
            Passes++;
            return false;
        }
        public void Reset() => _left = 3;
    }

    private sealed class Drummer : Behaviour
    {
        /// <summary>
        /// One instance serves for the whole life of the behaviour; a new body per pass would
        /// allocate.
        /// </summary>
        public readonly Beat Beat = new();
        protected override void Start() => StartRoutine(Play());
        private System.Collections.IEnumerator Play()
        {
            while (true) yield return Beat;
        }
    }

    [Fact]
    public void A_body_yielded_again_and_again_runs_each_time_and_allocates_nothing_once_warm()
    {
        using var host = TestHosts.Create();
        var drummer = host.Runtime.CreateObject("d").AddBehaviour<Drummer>();
        host.Step(20);
        int passes = drummer.Beat.Passes;
        Assert.True(passes >= 4);

        // Three runs of 40 frames make 120 frames, or 40 passes, since the next pass begins in the
        // frame that ends the last one.
        long used = Allocations.FewestOf(3, () => host.Step(40));
        Assert.Equal(passes + 40, drummer.Beat.Passes); // three frames a pass
        Assert.Equal(0, used);
    }

    private sealed class Timed : Behaviour
    {
        public readonly List<int> Calls = new();
        public void Fire() => Calls.Add(Time.FrameCount);

        // due with Fire: takes Fire's call away in the same pass and asks for a later one
        public void Switch()
        {
            // Written as a negative number to tell it from a call of Fire in the same list.
            Calls.Add(-Time.FrameCount);
            CancelInvoke(nameof(Fire));
            Invoke(nameof(Fire), 0.2f);
        }
    }

    [Fact]
    public void A_timed_call_cancelled_in_its_own_pass_never_runs_and_the_one_asked_for_then_runs_once()
    {
        using var host = TestHosts.Create();
        host.FrameTime = 0.1f;
        var t = host.Runtime.CreateObject("t").AddBehaviour<Timed>();
        // Asked for before Fire with the same delay, so it runs first in frame 1 and can still
        // cancel Fire. The replacement is due 0.2 s later, in frame 3.
        t.Invoke(nameof(Timed.Switch), 0.1f);
        t.Invoke(nameof(Timed.Fire), 0.1f);
        host.Step(6);
        Assert.Equal([-1, 3], t.Calls);
        Assert.False(t.IsInvoking(nameof(Timed.Fire)));

        // spent calls are used again: more calls than ever were pending at once still all run in order
        for (int i = 0; i < 5; i++) t.Invoke(nameof(Timed.Fire), 0.1f * (i + 1));
        // Starts at frame 6, so delays of 0.1 to 0.5 s fall in frames 7 to 11.
        host.Step(6);
        Assert.Equal([-1, 3, 7, 8, 9, 10, 11], t.Calls);
    }

    [Fact]
    public void A_timed_call_asked_for_and_run_allocates_nothing_once_warm()
    {
        using var host = TestHosts.Create();
        host.FrameTime = 0.1f;
        var t = host.Runtime.CreateObject("t").AddBehaviour<Timed>();
        // Room for the five calls made below, so that growth of the list is not counted as an
        // allocation by the runtime.
        t.Calls.Capacity = 8;
        void Once()
        {
            t.Invoke(nameof(Timed.Fire), 0.1f);
            // Two frames let the call come due and be spent before the next round asks for one.
            host.Step(2);
        }
        // run alone, the runtime still allocates once in the second call's scheduling: warmed twice
        Once();
        Once();
        long used = Allocations.FewestOf(3, Once);
        // Two warm-up rounds and three measured ones.
        Assert.Equal(5, t.Calls.Count);
        Assert.Equal(0, used);
    }

    [Fact]
    public void Timed_calls_run_by_name_after_their_delay_and_can_be_cancelled()
    {
        using var host = TestHosts.Create();
        host.FrameTime = 0.1f;
        var t = host.Runtime.CreateObject("t").AddBehaviour<Timed>();
        t.Invoke(nameof(Timed.Fire), 0.3f);
        Assert.True(t.IsInvoking(nameof(Timed.Fire)));
        host.Step(5);
        Assert.Equal([3], t.Calls);

        t.Invoke(nameof(Timed.Fire), 0.2f);
        t.CancelInvoke(nameof(Timed.Fire));
        host.Step(5);
        Assert.Equal([3], t.Calls);

        // Still called while the object is hidden; never after it is destroyed.
        t.InvokeRepeating(nameof(Timed.Fire), 0.1f, 0.2f);
        // Hidden at frame 10: the calls still come in frames 11 and 13. The one due in frame 15 is
        // dropped because the object is destroyed after 13.
        t.SceneObject.SetActive(false);
        host.Step(3);
        host.Runtime.Destroy(t.SceneObject);
        host.Step(5);
        Assert.Equal([3, 11, 13], t.Calls);

        t = host.Runtime.CreateObject("t2").AddBehaviour<Timed>();
        // An unknown name is reported by Invoke itself, with no step needed.
        t.Invoke("NoSuchOperation", 0f);
        Assert.True(host.Runtime.Log.Contains("Timed call 'NoSuchOperation' not found"));
    }
}
