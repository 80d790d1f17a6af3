/*
 * Animator playback is checked by stepping a headless host with a fixed frame time and comparing
 * poses, states and events with values worked out by hand. Most tests build a small controller,
 * attach it to an object together with recording or fake behaviours, and step. Rig does this for
 * the shared Curtain controller. Recorder collects event calls in a list, so both the order and
 * the count of events can be asserted. Expected times follow from the frame time given to Host, so
 * changing one means recalculating the other.
 */
using System.Numerics;
using static Qinghe.Engine.Tests.Motion.MotionKit;

namespace Qinghe.Engine.Tests.Motion;

public class AnimatorTests
{
    /// <summary>A curtain: "idle" waits; "open" slides the door and fades it over 1 s, hides the
    /// knob half-way and ends with an event; then "done" follows at the end.</summary>
    private static AnimatorController Curtain() => new AnimatorControllerBuilder("Curtain")
        .Trigger("Open")
        .Bool("Hidden")
        .State("idle", s => s.Length(1).Loop())
        .State("open", s => s.Length(1)
            .Position("Frame/Door", (0, Vector3.Zero), (1, new Vector3(2, 0, 0)))
            .Alpha("Frame/Door", (0, 1f), (1, 0f))
            .Active("Frame/Knob", (0, true), (0.5f, false))
            .Event(1, "Finish"))
        .State("done", s => s.Length(0.5f))
        .State("hidden", s => s.Length(1))
        .Transition("idle", "open", t => t.Trigger("Open"))
        .Transition("open", "done", t => t.ExitTime(1))
        .AnyState("hidden", t => t.If("Hidden"))
        .Build();

    /// <summary>
    /// The names and nesting must match the track paths in Curtain: "Frame/Door" and "Frame/Knob"
    /// are looked up from the object that carries the Animator. The returned list is the one
    /// Recorder writes to, so it fills up as the host steps.
    /// </summary>
    private static (SceneObject Root, Animator Animator, Node Door, FakeTint Tint, SceneObject Knob, List<string> Calls) Rig(HeadlessHost host, AnimatorController controller)
    {
        var rt = host.Runtime;
        var root = rt.CreateObject("Curtain");
        var frame = rt.CreateObject("Frame", root.Node);
        var door = rt.CreateObject("Door", frame.Node);
        var knob = rt.CreateObject("Knob", frame.Node);
        var tint = door.AddBehaviour<FakeTint>();
        var calls = new List<string>();
        root.AddBehaviour<Recorder>(r => r.Into = calls);
        var animator = root.AddBehaviour<Animator>(a => a.Controller = controller);
        return (root, animator, door.Node, tint, knob, calls);
    }

    [Fact]
    public void Tracks_write_position_alpha_and_active_at_known_frames()
    {
        using var host = Host(0.25f);
        var (_, animator, door, tint, knob, _) = Rig(host, Curtain());
        host.Step();
        Assert.Equal("idle", animator.CurrentStateName);

        // Play puts "open" at time 0 and the next step advances it, so the values after that step
        // belong to 0.25 and not to 0.
        animator.Play("open");
        host.Step(); // t = 0.25
        AssertNear(new Vector3(0.5f, 0, 0), door.LocalPosition);
        AssertNear(0.75f, tint.Color.A);
        Assert.True(knob.ActiveSelf);
        host.Step(); // t = 0.5: the knob's key at 0.5 holds from here
        AssertNear(new Vector3(1f, 0, 0), door.LocalPosition);
        Assert.False(knob.ActiveSelf);
        host.Step();
        // Alpha runs from 1 to 0 over one second, so at 0.75 s it is 1 - 0.75 = 0.25.
        AssertNear(0.25f, tint.Color.A);
        AssertNear(0.75f, animator.GetCurrentStateInfo(0).normalizedTime);
    }

    /// <summary>
    /// Smooth follows 3t² - 2t³: at 0.25 that is 0.1875 - 0.03125 = 0.15625, and at 0.5 it meets
    /// the linear value. Step keeps the earlier key, so it still gives 0 at 0.75.
    /// </summary>
    [Theory]
    [InlineData(KeyInterpolation.Linear, 0.25f, 0.25f)]
    [InlineData(KeyInterpolation.Step, 0.75f, 0f)]
    [InlineData(KeyInterpolation.Smooth, 0.25f, 0.15625f)]
    [InlineData(KeyInterpolation.Smooth, 0.5f, 0.5f)]
    public void Key_interpolation_shapes_the_value_between_keys(KeyInterpolation mode, float time, float expected)
    {
        var track = new AnimationTrack("", TrackProperty.Alpha) { Interpolation = mode };
        track.AddKey(new Keyframe(1, 1f)).AddKey(new Keyframe(0, 0f)); // added out of order on purpose
        // A single-number property such as alpha is carried in the X component of the evaluated
        // vector.
        AssertNear(expected, track.Evaluate(time).X);
        // Times outside the keys hold the nearest key's value instead of extrapolating.
        AssertNear(0, track.Evaluate(-1).X);
        AssertNear(1, track.Evaluate(5).X);
    }

    [Theory]
    [InlineData(0.25f)] // crosses each event in its own frame
    [InlineData(0.4f)]
    [InlineData(3f)]    // one frame jumps past every event and the end
    public void Events_fire_once_each_even_when_a_frame_skips_them(float frameTime)
    {
        using var host = Host(frameTime);
        var clip = new AnimationClipBuilder("Work").Length(1)
            .Event(0, "Mark", "start").Event(0.3f, "Mark", "a").Event(0.6f, "Mark", "b").Event(1, "Mark", "end")
            .Build();
        var controller = new AnimatorControllerBuilder("C").State("work", clip).Build();
        var obj = host.Runtime.CreateObject("Tool");
        var calls = new List<string>();
        obj.AddBehaviour<Recorder>(r => r.Into = calls);
        obj.AddBehaviour<Animator>(a => a.Controller = controller);

        // Twelve frames run well past the end even at 0.25 s, so an event that fired again after
        // the end of this non-looping state would show up as an extra entry.
        host.Step(12);

        // The list is compared as a whole, so order counts too. With 3 s frames all four events
        // fall into one step and must still come out by time, including those at exactly 0 and 1.
        Assert.Equal(["Tool:start", "Tool:a", "Tool:b", "Tool:end"], calls);
    }

    [Fact]
    public void Looping_state_fires_its_events_every_loop_also_across_several_loops_in_one_frame()
    {
        using var host = Host(0.25f);
        var controller = new AnimatorControllerBuilder("C").State("spin", s => s.Length(1).Loop().Event(0.5f, "Ping")).Build();
        var obj = host.Runtime.CreateObject("Box");
        var calls = new List<string>();
        obj.AddBehaviour<Recorder>(r => r.Into = calls);
        var animator = obj.AddBehaviour<Animator>(a => a.Controller = controller);

        host.Step(10); // 2.5 s: events at 0.5, 1.5, 2.5
        Assert.Equal(3, calls.Count);
        // A single call goes from 2.5 to 5.5 s and crosses 3.5, 4.5 and 5.5. The event at 2.5 has
        // already fired and must not count again, while the one exactly at the new time must.
        animator.Evaluate(3f); // 5.5 s: three more
        Assert.Equal(6, calls.Count);
        // Normalized time keeps the finished loops in its whole part, so it reads 5.5 and not 0.5.
        AssertNear(5.5f, animator.NormalizedTime);
    }

    [Fact]
    public void Trigger_switches_in_the_same_frame_and_exit_time_carries_the_overshoot()
    {
        using var host = Host(0.4f);
        var (_, animator, _, _, _, calls) = Rig(host, Curtain());
        host.Step();
        animator.SetTrigger("Open");
        // A trigger can be read like a bool: true while it waits, false once a transition has used
        // it.
        Assert.True(animator.GetBool("Open"));
        host.Step(); // the trigger is taken before the frame's advance
        Assert.Equal("open", animator.CurrentStateName);
        AssertNear(0.4f, animator.NormalizedTime);
        Assert.False(animator.GetBool("Open")); // used up

        host.Step(2); // 1.2 s into "open": it ended at 1.0 and "done" has run 0.2 s of 0.5
        Assert.Equal("done", animator.CurrentStateName);
        // The normalized time is relative to the new state's length: 0.2 s of overshoot divided by
        // 0.5 s gives 0.4.
        AssertNear(0.4f, animator.GetCurrentStateInfo().NormalizedTime);
        Assert.Equal(["Curtain:Finish"], calls);
    }

    [Fact]
    public void A_reset_trigger_is_not_taken_and_a_bool_moves_from_any_state()
    {
        using var host = Host(0.1f);
        var (_, animator, _, _, _, _) = Rig(host, Curtain());
        animator.SetTrigger("Open");
        animator.ResetTrigger("Open");
        host.Step(3);
        Assert.True(animator.GetCurrentStateInfo(0).IsName("idle"));
        // The state name is also accepted with the layer name in front, so both forms must match.
        Assert.True(animator.GetCurrentStateInfo(0).IsName("Base Layer.idle"));

        // Stays true for all the following frames, so the any-state condition holds even while
        // "hidden" is playing. One step of 0.1 and five more give the 0.6 checked below.
        animator.SetBool("Hidden", true);
        host.Step();
        Assert.Equal("hidden", animator.CurrentStateName);
        host.Step(5);
        Assert.Equal("hidden", animator.CurrentStateName);
        AssertNear(0.6f, animator.NormalizedTime); // not restarted by its own any-state transition
    }

    [Fact]
    public void Unscaled_animator_advances_while_time_is_stopped()
    {
        using var host = Host(0.25f);
        var controller = new AnimatorControllerBuilder("C").State("pop", s => s.Length(1)).Build();
        var scaled = host.Runtime.CreateObject("Scaled").AddBehaviour<Animator>(a => a.Controller = controller);
        var unscaled = host.Runtime.CreateObject("Unscaled").AddBehaviour<Animator>(a => { a.Controller = controller; a.UpdateMode = AnimatorUpdateMode.UnscaledTime; });
        // Stops the scaled clock but not the frames: two steps of 0.25 s move the unscaled
        // animator to 0.5 and leave the other at 0.
        host.Runtime.Clock.TimeScale = 0;

        host.Step(2);

        AssertNear(0, scaled.NormalizedTime);
        AssertNear(0.5f, unscaled.NormalizedTime);
    }

    [Fact]
    public void Disabling_stops_it_and_enabling_starts_again_from_the_default_state()
    {
        using var host = Host(0.25f);
        var (root, animator, _, _, _, _) = Rig(host, Curtain());
        animator.Play("open");
        host.Step();
        animator.Enabled = false;
        host.Step(2);
        // The time reached before disabling stays readable, and the two steps add nothing to it.
        AssertNear(0.25f, animator.NormalizedTime);

        animator.Enabled = true;
        // Checked without a step in between, so the return to the default state happens on
        // enabling and not at the next frame.
        Assert.Equal("idle", animator.CurrentStateName);

        animator.KeepStateOnDisable = true;
        // The second argument is the normalized start time. Switching the whole object off and on
        // then takes the animator through a disable and an enable, which must leave both state and
        // time as they were.
        animator.Play("open", 0.5f);
        root.SetActive(false);
        root.SetActive(true);
        Assert.Equal("open", animator.CurrentStateName);
        AssertNear(0.5f, animator.NormalizedTime);
    }

    [Fact]
    public void An_event_that_plays_another_state_ends_the_advance_there()
    {
        using var host = Host(1f);
        // "a" comes first and is therefore the state that plays from the start. One frame of 1 s
        // would cross both of its events.
        var controller = new AnimatorControllerBuilder("C")
            .State("a", s => s.Length(1).Event(0.2f, "Ping").Event(0.8f, "Mark", "late"))
            .State("b", s => s.Length(1))
            .Build();
        var obj = host.Runtime.CreateObject("Obj");
        var calls = new List<string>();
        Animator? animator = null;
        // The lambda captures the variable and not its present null. It runs when an event fires
        // during Step, and by then the assignment below has been made.
        obj.AddBehaviour<Recorder>(r => { r.Into = calls; r.OnCall = what => { if (what.EndsWith("Ping")) animator!.Play("b"); }; });
        animator = obj.AddBehaviour<Animator>(a => a.Controller = controller);

        host.Step();

        Assert.Equal(["Obj:Ping"], calls);
        Assert.Equal("b", animator.CurrentStateName);
        // The remaining 0.8 s of the frame is dropped: "b" stands at 0, and the "late" event of
        // the state that was left is not called.
        AssertNear(0, animator.NormalizedTime);
    }

    [Fact]
    public void Playing_an_unknown_state_logs_and_keeps_the_current_one()
    {
        using var host = Host();
        var (_, animator, _, _, _, _) = Rig(host, Curtain());
        animator.Play("nope");
        // No step is needed: the failed Play must leave the state as it was straight away.
        Assert.Equal("idle", animator.CurrentStateName);
        Assert.True(host.Runtime.Log.Contains("has no state \"nope\""));
    }

    [Fact]
    public void Tracks_drive_the_real_sprite_renderer_and_ui_image_through_their_interfaces()
    {
        using var host = Host(0.5f);
        var smile = new Sprite(new Texture2D(2, 2, "smile"));
        // The factory hands out one prepared instance, so the test can check by reference that the
        // track loaded this very sprite.
        host.Runtime.Resources.Register("Emoji/smile", () => smile);
        var controller = new AnimatorControllerBuilder("Bubble")
            .State("show", s => s.Length(1).Alpha("Body", (0, 0f), (1, 1f)).Sprite("Face", (0, "Emoji/smile")))
            .Build();
        var root = host.Runtime.CreateObject("Bubble");
        var body = host.Runtime.CreateObject("Body", root.Node).AddBehaviour<SpriteRenderer>();
        var face = host.Runtime.CreateObject("Face", root.Node).AddBehaviour<Image>();
        root.AddBehaviour<Animator>(a => a.Controller = controller);

        host.Step();
        // One step of 0.5 s is half of the fade from 0 to 1.
        AssertNear(0.5f, body.Color.A);
        Assert.Same(smile, face.Sprite);
    }

    [Fact]
    public void Sprite_track_swaps_sprites_loaded_by_name()
    {
        using var host = Host(0.5f);
        var red = new Sprite(new Texture2D(2, 2, "red"));
        var blue = new Sprite(new Texture2D(2, 2, "blue"));
        host.Runtime.Resources.Register("Emoji/red", () => red);
        host.Runtime.Resources.Register("Emoji/blue", () => blue);
        // The empty path means the animator's own object. Steps of 0.5 s land on 0.5, 1 and 1.5,
        // so the second and third hit their keys exactly and a key must count from its own time
        // on. The null name in the last key clears the sprite.
        var controller = new AnimatorControllerBuilder("C").State("face", s => s.Length(2).Sprite("", (0, "Emoji/red"), (1, "Emoji/blue"), (1.5f, null))).Build();
        var obj = host.Runtime.CreateObject("Face");
        var holder = obj.AddBehaviour<FakeSpriteHolder>();
        obj.AddBehaviour<Animator>(a => a.Controller = controller);

        host.Step();
        Assert.Same(red, holder.Sprite);
        host.Step();
        Assert.Same(blue, holder.Sprite);
        host.Step();
        Assert.Null(holder.Sprite);
    }
}
