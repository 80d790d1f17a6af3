/*
 * Sends zoom, move and reset requests through the static delegates of CameraSize and checks where
 * the focal camera goes and when the completions run. Scene has to come first, because it plays a
 * FlowGame to the start screen and takes the camera from the CameraSize instance living there.
 * After a request a test steps the game until the focusing and moving flags drop. Frames and fixed
 * steps advance separately, so the tests that depend on a fixed step use StepFixed or watch
 * Clock.FixedTime.
 */
using System.Numerics;
using Qinghe.Engine;
using Qinghe.Game;

namespace Qinghe.Game.Tests.Flow;

/// <summary>The camera rig of the game scene: the fitted size, and zoom, move and reset requests.</summary>
public class CameraFramingTests
{
    /// <summary>
    /// The caller owns the returned game and must dispose it, which the tests do with a using right
    /// after taking the pair apart.
    /// </summary>
    private static (FlowGame Game, Camera Focal) Scene(int screenHeight = 1920)
    {
        var game = new FlowGame(screenHeight: screenHeight).RunToStart();
        return (game, CameraSize.instance!.focalCamera!);
    }

    /// <summary>Runs frames until at least one fixed step has run.</summary>
    private static void StepFixed(FlowGame game)
    {
        // A frame can pass without a fixed step, so frames run until the fixed time has moved;
        // more than five without one fails the test.
        float before = game.Runtime.Clock.FixedTime;
        game.RunUntil(() => game.Runtime.Clock.FixedTime > before, "a fixed step", 5);
    }

    [Theory]
    [InlineData(1920, 17.7f)]
    [InlineData(2340, 21.571875f)] // taller screens keep the visible width: 17.7 x 1080 / 1920 / 1080 x 2340
    public void The_full_view_size_keeps_the_width_of_the_design_screen(int height, float expected)
    {
        var (game, focal) = Scene(height);
        using var _ = game;
        // The shared size and both cameras must agree, or switching between the cameras would show
        // a jump.
        Assert.Equal(expected, CameraSize.Max_size, 4);
        Assert.Equal(expected, Camera.Main!.OrthographicSize, 4);
        Assert.Equal(expected, focal.OrthographicSize, 4);
    }

    [Fact]
    public void A_zoom_at_step_003_runs_34_steps_then_lands_on_the_target_at_the_next_fixed_step()
    {
        var (game, focal) = Scene();
        using var _ = game;
        // Each step covers 0.03 of the way, and 1 / 0.03 is 33.3, so 33 steps reach 0.99 and the
        // 34th completes it. From 17.7 to 12 a step is 0.171, which leaves the size at 12.057
        // after 33 steps.
        float start = focal.OrthographicSize, target = 12f;
        int done = 0;
        CameraSize.OnChangeFocusing!(target, 0.03f, () => done++);
        Assert.True(CameraSize.instance!.focusing);
        Assert.Equal(start, focal.OrthographicSize); // step 0 of 34

        var sizes = new List<float>();
        var fixedRan = new List<bool>();
        // The limit of 60 samples ends the loop if the zoom never finishes, so the test fails
        // instead of hanging.
        while (CameraSize.instance.focusing && sizes.Count < 60)
        {
            float fixedBefore = game.Runtime.Clock.FixedTime;
            game.Step();
            sizes.Add(focal.OrthographicSize);
            fixedRan.Add(game.Runtime.Clock.FixedTime > fixedBefore);
        }
        for (int k = 1; k <= 33; k++)
            Assert.Equal(start + (target - start) * 0.03f * k, sizes[k - 1], 3);
        // The comparison is exact: the zoom must end on the target itself, not merely near it.
        int landed = sizes.IndexOf(target);
        // The 34th step is taken at the end of frame 33; the first fixed step after it lands the zoom
        // (which frame that is depends on the frames' phase against the fixed steps).
        Assert.Equal(fixedRan.FindIndex(34, f => f), landed);
        // The flag drops in the same frame the target is reached, so no sample follows the landing
        // one.
        Assert.Equal(landed + 1, sizes.Count);
        Assert.Equal(1, done);
    }

    [Fact]
    public void Zoom_requests_to_the_current_size_or_during_a_zoom_are_dropped_but_switch_the_focal_camera_on()
    {
        var (game, focal) = Scene();
        using var _ = game;
        // Switched off by hand first, so that finding it on afterwards can only be the request's
        // doing.
        focal.SceneObject.SetActive(false);
        int dropped = 0;
        CameraSize.OnChangeFocusing!(focal.OrthographicSize, 0.1f, () => dropped++);
        Assert.True(focal.SceneObject.ActiveSelf);
        Assert.False(CameraSize.instance!.focusing);

        CameraSize.OnChangeFocusing(10f, 0.1f, null);
        // A request made during a zoom is not queued: the size stays 10 through ten more frames,
        // and the completion never runs.
        CameraSize.OnChangeFocusing(15f, 0.1f, () => dropped++);
        game.RunUntil(() => !CameraSize.instance.focusing, "the zoom");
        Assert.Equal(10f, focal.OrthographicSize);
        game.Step(10);
        Assert.Equal((10f, 0), (focal.OrthographicSize, dropped));
    }

    [Fact]
    public void Zooming_in_and_out_and_moving_again_and_again_makes_no_garbage_after_the_first_glide()
    {
        var (game, focal) = Scene();
        using var _ = game;
        var target = game.Runtime.CreateObject("Target");
        var rig = CameraSize.instance!;
        long allocated = 0;
        for (int press = 0; press < 6; press++)
        {
            // The tools ask on every press and lift; only the requests are counted, not the rest of the frames.
            float size = press % 2 == 0 ? 12f : 16f;
            // Size and place differ from those of the press before, since a zoom to the current
            // size would be dropped and measure nothing.
            target.Node.Position = new Vector3(press, -press, 0);
            long before = GC.GetAllocatedBytesForCurrentThread();
            CameraSize.OnChangeFocusing!(size, 0.1f, null);
            CameraSize.OnChangePosition!(target.Node, 40f, null);
            long used = GC.GetAllocatedBytesForCurrentThread() - before;
            // The first press is left out because it may create objects that later glides reuse.
            if (press > 0) allocated += used;
            // Both glides must end before the next press, or its zoom would be dropped as a
            // request made during a zoom.
            game.RunUntil(() => !rig.focusing && !rig.moving, "the glides", 200);
            Assert.Equal(size, focal.OrthographicSize);
            // Only x and y follow the node; the camera keeps its own depth of -30, though the node
            // lies at 0.
            Assert.Equal(new Vector3(press, -press, -30), focal.Node.Position);
        }
        Assert.Equal(0, allocated);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-4f)]
    public void A_zoom_to_no_size_ends_at_the_full_view(float size)
    {
        var (game, focal) = Scene();
        using var _ = game;
        // Starting from 9 makes the full view a real change, so the request is not dropped as one
        // to the current size.
        focal.OrthographicSize = 9f;
        CameraSize.OnChangeFocusing!(size, 0.1f, null);
        game.RunUntil(() => !CameraSize.instance!.focusing, "the zoom");
        Assert.Equal(CameraSize.Max_size, focal.OrthographicSize);
    }

    [Theory]
    [InlineData(0f, 10f)]  // no speed: the camera's own
    [InlineData(-3f, 10f)]
    [InlineData(5f, 5f)]
    public void A_move_glides_at_the_requested_or_default_speed_to_where_the_node_was_asked(float speed, float perSecond)
    {
        var (game, focal) = Scene();
        using var _ = game;
        var target = game.Runtime.CreateObject("Target");
        target.Node.Position = new Vector3(4, 3, 0);
        var trail = new List<Vector3>();
        // Sampled in the fixed-step phase, so neighbouring entries are one fixed step apart
        // whatever the frame rate.
        game.Runtime.AddSystem(SystemPhase.FixedStep, () => trail.Add(focal.Node.Position));
        int done = 0;
        CameraSize.OnChangePosition!(target.Node, speed, () => done++);
        target.Node.Position = new Vector3(-6, 0, 0); // the end point was taken with the request
        game.RunUntil(() => !CameraSize.instance!.moving, "the move");

        Assert.Equal(new Vector3(4, 3, -30), focal.Node.Position);
        Assert.Equal(1, done);
        float step = perSecond * game.Runtime.Clock.FixedDeltaTime;
        // The last samples are left out: the final step is cut short at the end point, and samples
        // taken after arrival do not move.
        for (int i = 1; i < trail.Count - 3; i++)
            Assert.Equal(step, Vector3.Distance(trail[i - 1], trail[i]), 3);
    }

    [Fact]
    public void A_reset_without_change_jumps_back_at_the_next_fixed_step_and_keeps_the_focal_camera_on()
    {
        var (game, focal) = Scene();
        using var _ = game;
        var far = game.Runtime.CreateObject("Far");
        far.Node.Position = new Vector3(40, 0, 0);
        int interrupted = 0;
        // Both glides are slow enough to be still under way when the reset comes: 40 units at 1
        // per second, and a zoom of 0.01 per step.
        CameraSize.OnChangePosition!(far.Node, 1f, () => interrupted++);
        CameraSize.OnChangeFocusing!(10f, 0.01f, () => interrupted++);
        StepFixed(game);
        focal.Node.Position = new Vector3(3, 4, -30);

        CameraSize.OnReset!(false, null);
        // The reset does not act within the call; the camera stays put until the next fixed step.
        Assert.Equal(new Vector3(3, 4, -30), focal.Node.Position);
        StepFixed(game);
        Assert.Equal(new Vector3(0, 0, -30), focal.Node.Position);
        Assert.Equal(CameraSize.Max_size, focal.OrthographicSize);
        Assert.False(CameraSize.instance!.moving || CameraSize.instance.focusing);
        Assert.True(focal.SceneObject.ActiveSelf);
        // Thirty more frames give the interrupted glides time to run their completions, which must
        // not happen.
        game.Step(30);
        Assert.Equal(0, interrupted);
    }

    [Fact]
    public void A_reset_with_a_completion_eases_back_and_then_switches_the_focal_camera_off()
    {
        var (game, focal) = Scene();
        using var _ = game;
        focal.Node.Position = new Vector3(2, -1, -30);
        focal.OrthographicSize = 11f;
        int done = 0;
        CameraSize.OnReset!(true, () => done++);
        game.Step();
        // The camera must stay on while it eases back; it is switched off only when both glides
        // have ended.
        Assert.True(focal.SceneObject.ActiveSelf);
        game.RunUntil(() => !CameraSize.instance!.moving && !CameraSize.instance.focusing, "the reset");
        Assert.Equal((1, false), (done, focal.SceneObject.ActiveSelf));
        Assert.Equal(new Vector3(0, 0, -30), focal.Node.Position);
        Assert.Equal(CameraSize.Max_size, focal.OrthographicSize);
    }
}
