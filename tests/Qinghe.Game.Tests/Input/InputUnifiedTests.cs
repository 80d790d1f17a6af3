/*
 * Checks what the static InputUnified members report for pointer events sent through a headless
 * host. Each test builds its own scene, presses, moves or releases the pointer, and calls Step so
 * that a frame takes the event in before anything is read. The members take no runtime argument,
 * so they are read while the test's scene is alive.
 */
using System.Numerics;
using Qinghe.Engine;

namespace Qinghe.Game.Tests.Input;

public class InputUnifiedTests
{
    /// <summary>
    /// A record struct compares by value, so one assert covers all six readings of a frame.
    /// </summary>
    private readonly record struct Seen(int Count, bool Touching, bool Down, bool Up, Vector3 Position, Vector2 Delta);

    /// <summary>
    /// Must run after a Step and before the next one, because the down and up flags and the delta
    /// hold for a single frame.
    /// </summary>
    private static Seen Look() => new(InputUnified.InputCount, InputUnified.IsTouching, InputUnified.GetMouseDown,
        InputUnified.GetMouseUp, InputUnified.MousePosition, InputUnified.MouseDelta);

    [Fact]
    public void A_press_hold_move_and_release_read_as_the_four_phases_of_one_touch()
    {
        using var scene = new InputScene();
        var host = scene.Host;
        var seen = new List<Seen>();

        host.Step();
        seen.Add(Look());                      // nothing
        host.Press(100, 200); host.Step();
        seen.Add(Look());                      // began
        host.Step();
        seen.Add(Look());                      // stationary
        host.MoveTo(130, 160); host.Step();
        seen.Add(Look());                      // moved
        // The frame of the release still counts one touch, with Touching already false and Up
        // true; the count drops to 0 a frame later.
        host.Release(); host.Step();
        seen.Add(Look());                      // ended
        host.Step();
        seen.Add(Look());                      // gone

        Assert.Equal(new Seen(0, false, false, false, new Vector3(0, 0, 0), Vector2.Zero), seen[0]);
        Assert.Equal(new Seen(1, true, true, false, new Vector3(100, 200, 0), Vector2.Zero), seen[1]);
        Assert.Equal(new Seen(1, true, false, false, new Vector3(100, 200, 0), Vector2.Zero), seen[2]);
        // The delta is current minus previous position: 130 - 100 = 30 and 160 - 200 = -40.
        Assert.Equal(new Seen(1, true, false, false, new Vector3(130, 160, 0), new Vector2(30, -40)), seen[3]);
        Assert.Equal(new Seen(1, false, false, true, new Vector3(130, 160, 0), Vector2.Zero), seen[4]);
        // Without a touch the position is where the pointer last was, and nothing moves.
        Assert.Equal(new Seen(0, false, false, false, new Vector3(130, 160, 0), Vector2.Zero), seen[5]);
    }

    [Fact]
    public void The_real_delta_is_the_movement_in_inches_of_the_screen()
    {
        using var scene = new InputScene();
        scene.Runtime.Input.Dpi = 320;
        scene.Host.Press(100, 100); scene.Host.Step();
        scene.Host.MoveTo(420, 260); scene.Host.Step();

        // The finger moved (320, 160) pixels in this frame, and 320 pixels are one inch, which
        // gives (1, 0.5).
        Assert.Equal(new Vector2(1f, 0.5f), InputUnified.MouseRealDelta);

        // No Step follows, so the frame's movement is still there and the result has to follow the
        // density at the time of reading.
        scene.Runtime.Input.Dpi = 0; // an unknown density gives no movement rather than infinity
        Assert.Equal(Vector2.Zero, InputUnified.MouseRealDelta);
    }

    [Fact]
    public void A_cancelled_touch_still_counts_as_held()
    {
        using var scene = new InputScene();
        scene.Host.Press(300, 300); scene.Host.Step();
        // The cancelled touch can still be read in the frame after the cancel, which is why one
        // Step is taken and no more.
        scene.Runtime.Input.CancelPointer(); scene.Host.Step();

        Assert.True(scene.Runtime.Input.TryGetTouch(out var t) && t.Phase == TouchPhase.Canceled);
        Assert.True(InputUnified.IsTouching);
        Assert.False(InputUnified.GetMouseUp);
    }

    [Fact]
    public void The_world_position_is_the_camera_point_under_the_finger_with_the_given_depth()
    {
        using var scene = new InputScene();
        scene.Host.Press(InputScene.Screen(2, -3)); scene.Host.Step();

        // Screen(2, -3) is pixel (732, 672). The depth passed in comes back as the world z, not as
        // a distance from the camera at z = -10.
        VectorAssert.Near(new Vector3(2, -3, 5), InputUnified.WorldPosition(scene.Camera, 5));
        VectorAssert.Near(new Vector3(2, -3, 0), InputUnified.WorldPosition(null, 0)); // the tool camera serves
    }

    [Fact]
    public void Over_the_UI_only_while_the_finger_is_on_an_element_that_takes_hits()
    {
        using var scene = new InputScene();
        // The panel spans x 440 to 640 and y 860 to 1060, so (560, 980) is on it and (800, 980) is
        // to its right.
        var panel = scene.UiPanel(new Vector2(540, 960), new Vector2(200, 200));
        scene.Host.Step();
        Assert.False(InputUnified.IsOverUI); // no touch

        scene.Host.Press(560, 980); scene.Host.Step();
        Assert.True(InputUnified.IsOverUI);
        scene.Host.MoveTo(800, 980); scene.Host.Step();
        Assert.False(InputUnified.IsOverUI);

        // The finger returns to the point that hit before, so only the flag can change the answer.
        panel.raycastTarget = false;
        scene.Host.MoveTo(560, 980); scene.Host.Step();
        Assert.False(InputUnified.IsOverUI);
    }

    [Fact]
    public void A_touch_is_found_by_its_finger_id_and_by_nothing_else()
    {
        using var scene = new InputScene();
        Assert.False(InputUnified.GetTouchByFingerId(0, out _)); // no touches
        scene.Host.Press(10, 10); scene.Host.Step();
        // The id is read from the live touch instead of assumed, so id + 1 belongs to no finger.
        var id = scene.Runtime.Input.GetTouch(0).FingerId;

        Assert.True(InputUnified.GetTouchByFingerId(id, out var touch));
        Assert.Equal(new Vector2(10, 10), touch.Position);
        Assert.False(InputUnified.GetTouchByFingerId(id + 1, out _));
        Assert.False(InputUnified.GetTouchByFingerId(-1, out _));
    }
}
