/*
 * Drives simulated touches through a headless host and checks what behaviours see of them frame by
 * frame. Presses, moves and releases are set on the host between steps, or scheduled for a frame
 * with At, and the next step turns them into a touch phase that a behaviour reads in Update. The
 * drag test joins input, a routine and the host's helpers in one small game.
 */
using System.Collections;
using System.Numerics;
using Qinghe.Engine;

namespace Qinghe.Engine.Tests;

public class InputAndHostTests
{
    private sealed class PhaseRecorder : Behaviour
    {
        public readonly List<TouchPhase> Phases = new();
        protected override void Update()
        {
            // A frame without a touch adds nothing, so the list holds one phase for each frame in
            // which a touch was seen.
            if (Input.TryGetTouch(out var t)) Phases.Add(t.Phase);
        }
    }

    [Fact]
    public void The_first_touch_goes_through_began_moved_stationary_and_ended()
    {
        using var host = TestHosts.Create();
        var rec = host.Runtime.CreateObject("rec").AddBehaviour<PhaseRecorder>();
        host.Press(100, 100);
        host.Step();
        host.MoveTo(120, 100);
        host.Step();
        // A step with no new input while the finger is down gives Stationary.
        host.Step();
        host.Release();
        // The first of these steps reports Ended; the second finds no touch, which is why the list
        // stops at four entries.
        host.Step(2);
        Assert.Equal([TouchPhase.Began, TouchPhase.Moved, TouchPhase.Stationary, TouchPhase.Ended], rec.Phases);
        Assert.True(host.Runtime.Input.GetMouseButtonUp(0) == false && host.Runtime.Input.TouchCount == 0);
    }

    [Fact]
    public void Losing_focus_cancels_the_touch_and_the_held_button()
    {
        using var host = TestHosts.Create();
        var rec = host.Runtime.CreateObject("rec").AddBehaviour<PhaseRecorder>();
        host.Press(10, 10);
        host.Step();
        host.Runtime.SetFocus(false);
        host.Runtime.Step(1 / 60f);
        Assert.Equal([TouchPhase.Began, TouchPhase.Canceled], rec.Phases);
        Assert.False(host.Runtime.Input.GetMouseButton(0));
    }

    /// <summary>A small game: a token follows the finger while pressed and, a beat after release,
    /// snaps to the nearest of two slots.</summary>
    private sealed class Token : Behaviour
    {
        public Vector2 Position;
        public string State = "idle";
        protected override void Update()
        {
            if (!Input.TryGetTouch(out var t)) return;
            // Stationary and Canceled fall through and leave the token as it is.
            switch (t.Phase)
            {
                case TouchPhase.Began: State = "held"; break;
                case TouchPhase.Moved: Position += t.DeltaPosition; break;
                case TouchPhase.Ended: State = "settling"; StartRoutine(Settle()); break;
            }
        }
        private IEnumerator Settle()
        {
            yield return Wait.Seconds(0.25f);
            // The slots are split at 960: a token at 900 goes to 400, one at 1400 to 1500, and
            // exactly 960 counts as the lower slot.
            Position = Position.Y > 960 ? new Vector2(540, 1500) : new Vector2(540, 400);
            State = "settled";
        }
    }

    [Fact]
    public void A_scripted_drag_moves_the_token_and_a_routine_settles_it()
    {
        using var host = TestHosts.Create();
        var token = host.Runtime.CreateObject("token").AddBehaviour<Token>(t => t.Position = new Vector2(540, 900));

        host.Drag(new Vector2(540, 900), new Vector2(540, 400), frames: 30);
        Assert.Equal("settling", token.State);
        // Compared to two decimals because the position is a sum of many small deltas; after
        // settling it is assigned outright and can be compared exactly.
        Assert.Equal(400f, token.Position.Y, 2);

        host.StepSeconds(0.25f);
        Assert.Equal("settled", token.State);
        Assert.Equal(new Vector2(540, 400), token.Position);

        // Input scheduled at frames: press at 100, release at 110.
        int start = host.Frame;
        // The token follows the change in the finger's position, not the position itself: moving
        // from 300 to 1300 adds 1000, taking it from 400 to 1400 and so to the slot at 1500.
        host.At(start + 1, h => h.Press(540, 300));
        host.At(start + 5, h => h.MoveTo(540, 1300));
        host.At(start + 10, h => h.Release());
        // Both conditions are needed: the state is still "settled" from the first drag when this
        // begins, and the height passes 960 while the token is still held.
        Assert.True(host.RunUntil(() => token.State == "settled" && token.Position.Y > 960, maxFrames: 60));
    }
}
