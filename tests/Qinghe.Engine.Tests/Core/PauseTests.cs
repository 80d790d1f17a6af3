/*
 * Checks that pausing freezes hooks, routines, timed calls, tweens, the clock and the frame count
 * together, and that resuming carries on from there. Snapshots of all these values are taken as
 * tuples and compared around a long run of paused steps. A second test follows a touch that is
 * held across the pause. Pause takes hold only after one more full step, so each test steps once
 * between calling it and relying on it.
 */
using System.Collections;
using System.Numerics;
using Qinghe.Engine;

namespace Qinghe.Engine.Tests;

/// <summary>A paused game stands still and goes on from the very frame it stopped at.</summary>
public class PauseTests
{
    private sealed class Worker : Behaviour
    {
        public int Updates, Fixed, Routine, Timed;
        public readonly List<TouchPhase> Phases = new();
        protected override void Update()
        {
            Updates++;
            if (Input.TryGetTouch(out var t)) Phases.Add(t.Phase);
        }
        protected override void FixedUpdate() => Fixed++;
        /// <summary>
        /// Counts before waiting, so the first count comes as soon as the routine is started.
        /// </summary>
        public IEnumerator Tick() { while (true) { Routine++; yield return Wait.Seconds(0.1f); } }
        public void Count() => Timed++;
    }

    [Fact]
    public void Nothing_advances_while_paused_and_everything_resumes_at_the_same_frame()
    {
        using var host = TestHosts.Create();
        host.FrameTime = 0.05f;
        var w = host.Runtime.CreateObject("w").AddBehaviour<Worker>();
        var node = w.Node;
        w.StartRoutine(w.Tick());
        w.InvokeRepeating(nameof(Worker.Count), 0.1f, 0.1f);
        // Two seconds is longer than the 0.6 s of running time in this test, so the node is still
        // on its way when the pause comes and after the resume.
        node.TweenMove(new Vector3(10, 0, 0), 2f);
        host.Step(10);
        var before = (w.Updates, w.Fixed, w.Routine, w.Timed, node.Position, host.Runtime.Clock.TimeAsDouble, host.Frame);

        host.Runtime.Pause();
        host.Step(); // the frame that pauses still runs in full
        // Taken after the pausing frame, which still moves everything on; the earlier snapshot
        // would not match the frozen state.
        var paused = (w.Updates, w.Fixed, w.Routine, w.Timed, node.Position, host.Runtime.Clock.TimeAsDouble, host.Frame);
        Assert.True(host.Runtime.Paused);
        // That is 6 s of frame time, more than the rest of the tween and the waits, so anything
        // still running would show.
        host.Step(120);
        Assert.Equal(paused, (w.Updates, w.Fixed, w.Routine, w.Timed, node.Position, host.Runtime.Clock.TimeAsDouble, host.Frame));

        host.Runtime.Resume();
        host.Step();
        Assert.Equal(paused.Frame + 1, host.Frame);
        Assert.Equal(paused.Updates + 1, w.Updates);
        Assert.NotEqual(before.Position, node.Position);
    }

    [Fact]
    public void A_touch_held_when_the_game_pauses_is_cancelled_and_not_held_on_resume()
    {
        using var host = TestHosts.Create();
        var w = host.Runtime.CreateObject("w").AddBehaviour<Worker>();
        host.Press(100, 100);
        host.Step(3);
        Assert.Equal(TouchPhase.Began, w.Phases[0]);

        host.Runtime.Pause();
        // The frame that pauses also delivers the cancellation, so the behaviour sees it before
        // standing still.
        host.Step();
        Assert.Equal(TouchPhase.Canceled, w.Phases[^1]);
        host.Step(30);
        host.Runtime.Resume();
        // Marks where the phases seen after the resume begin.
        int resumedAt = w.Phases.Count;
        host.Step(5);
        // The game never meets a touch half-way: what began while paused comes back cancelled, then
        // the button still held begins a touch of its own.
        var after = w.Phases.Skip(resumedAt).ToList();
        Assert.Equal(TouchPhase.Canceled, after[0]);
        Assert.Equal(TouchPhase.Began, after[1]);
    }
}
