/*
 * Tests 2D colliders: point, ray and circle queries, trigger contacts, and presses turned into
 * mouse messages. Queries are asked of Physics2D or its World straight after the objects are
 * placed, with no step between. Contacts and presses are worked out during host.Step, so those
 * tests move something, step, and compare the list that Recorder behaviours fill. That list is
 * shared between objects, which makes the order of messages part of what is checked. Box builds
 * the rectangles, and Contacts builds the pair used for trigger tests.
 */
using System.Numerics;
using static Qinghe.Engine.Tests.Motion.MotionKit;

namespace Qinghe.Engine.Tests.Motion;

public class Physics2DTests
{
    /// <summary>
    /// Places the box by world position. Its size is the full width and height, so a size of 2
    /// reaches 1 unit to either side of the position.
    /// </summary>
    private static BoxCollider2D Box(Runtime rt, string name, Vector3 at, Vector2 size, int layer = 0, bool trigger = false)
    {
        var obj = rt.CreateObject(name);
        obj.Layer = layer;
        obj.Node.Position = at;
        return obj.AddBehaviour<BoxCollider2D>(b => { b.Size = size; b.IsTrigger = trigger; });
    }

    [Theory]
    [InlineData(0f, 0f, true)]
    [InlineData(1.9f, 1f, false)]    // inside the box as it would lie unturned, outside the turned one
    [InlineData(0f, 3.9f, true)]     // along the turned box's long axis, pushed up by the offset
    [InlineData(0f, 4.1f, false)]
    [InlineData(0f, -2.1f, false)]
    [InlineData(0.99f, 1f, true)]    // within half its width
    public void OverlapPoint_sees_a_box_through_its_rotation_scale_and_offset(float x, float y, bool expected)
    {
        using var host = Host();
        var rt = host.Runtime;
        var parent = rt.CreateObject("Nail");
        parent.Node.LocalScale = new Vector3(2, 2, 1);
        var child = rt.CreateObject("Piece", parent.Node);
        child.Node.LocalEulerAngles = new Vector3(0, 0, 90);
        // 3 x 1 local units, 6 x 2 in the world, turned upright; the local x offset of 0.5 lifts it 1 unit:
        // x from -1 to 1, y from -2 to 4
        var box = child.AddBehaviour<BoxCollider2D>(b => { b.Size = new Vector2(3, 1); b.Offset = new Vector2(0.5f, 0); });
        Assert.Equal(expected, box.OverlapPoint(new Vector2(x, y)));
        // The query over the whole world must agree with the collider's own answer, so both take
        // the same path through rotation, scale and offset.
        Assert.Equal(expected ? box : null, Physics2D.OverlapPoint(new Vector2(x, y)));
    }

    [Fact]
    public void Layer_masks_choose_and_the_lowest_z_wins()
    {
        using var host = Host();
        var rt = host.Runtime;
        var back = Box(rt, "Back", new Vector3(0, 0, 5), Vector2.One * 4, layer: 0);
        var front = Box(rt, "Front", new Vector3(0, 0, -1), Vector2.One * 4, layer: 9);
        // Has the lowest z of the three, so it would win the default queries if its layer were not
        // left out of them.
        var ignored = Box(rt, "Ignored", new Vector3(0, 0, -3), Vector2.One * 4, layer: Physics2D.IgnoreRaycastLayer);
        var world = Physics2D.World;

        Assert.Same(front, world.OverlapPoint(Vector2.Zero));
        Assert.Same(back, world.OverlapPoint(Vector2.Zero, Physics2D.LayerMask(0)));
        Assert.Same(ignored, world.OverlapPoint(Vector2.Zero, Physics2D.AllLayers));
        // 512 is 1 << 9, the mask for layer 9 alone. A ray with zero direction acts as a point
        // test at its origin, so it finds the box around it.
        Assert.Same(front, world.Raycast(Vector2.Zero, Vector2.Zero, 100, 512).Collider);
        Assert.False(world.Raycast(new Vector2(9, 9), Vector2.Zero, 100, 512));
        // Results come sorted by rising z: -3, -1, 5.
        Assert.Equal([ignored, front, back], world.OverlapPointAll(Vector2.Zero, Physics2D.AllLayers));

        front.Enabled = false;
        Assert.Same(back, world.OverlapPoint(Vector2.Zero));
        // The collider is switched on again before its object is switched off, so that each way of
        // hiding it is tested alone. Both take effect without a step.
        front.Enabled = true;
        front.SceneObject.SetActive(false);
        Assert.Same(back, world.OverlapPoint(Vector2.Zero));
    }

    [Fact]
    public void Rays_and_circles_find_the_nearest_shape()
    {
        using var host = Host();
        var rt = host.Runtime;
        // Covers x 4 to 6 and y -1 to 1; the ring below, with radius 3, covers x 7 to 13.
        var near = Box(rt, "Near", new Vector3(5, 0, 0), new Vector2(2, 2));
        var ring = rt.CreateObject("Ring");
        ring.Node.Position = new Vector3(10, 0, 0);
        ring.Node.LocalScale = new Vector3(1, 3, 1);
        var circle = ring.AddBehaviour<CircleCollider2D>(c => c.Radius = 1); // the larger scale: radius 3

        // The direction has length 2, yet the distance comes back as 4 world units: the length of
        // the direction must not scale the result.
        var hit = Physics2D.Raycast(Vector2.Zero, new Vector2(2, 0));
        Assert.Same(near, hit.Collider);
        AssertNear(4, hit.Distance);
        Assert.Equal(new Vector2(-1, 0), hit.Normal);

        // Starts past the box and exactly on the ring's edge, so the hit point is the origin of
        // the ray itself.
        var far = Physics2D.Raycast(new Vector2(7, 0), Vector2.UnitX, 10, Physics2D.AllLayers);
        Assert.Same(circle, far.Collider);
        AssertNear(0, Vector2.Distance(new Vector2(7, 0), far.Point));
        var none = Physics2D.Raycast(Vector2.Zero, -Vector2.UnitX);
        Assert.True(none.Collider is null, $"hit {none}");
        // The box begins 4 units away, so a reach of 3.9 falls just short.
        Assert.False(Physics2D.Raycast(Vector2.Zero, Vector2.UnitX, distance: 3.9f));

        // The centres are 3.5 apart and the radii add up to 3.6, so they overlap.
        Assert.Same(circle, Physics2D.OverlapCircle(new Vector2(10, 3.5f), 0.6f));
        // Lies about 3.54 from the ring's centre, just over 3 + 0.5, and about 2.12 from the box's
        // corner.
        Assert.Null(Physics2D.OverlapCircle(new Vector2(7.5f, 2.5f), 0.5f));
        // The corner (6, 1) is about 0.707 away, within 0.75; the ring misses narrowly, at about
        // 3.81 against 3.75.
        Assert.Same(near, Physics2D.OverlapCircle(new Vector2(6.5f, 1.5f), 0.75f)); // touches the box's corner region
    }

    /// <summary>A trigger zone "left" and a moving tool; both record what they hear in one list.</summary>
    private static (SceneObject Zone, SceneObject Tool, List<string> Calls) Contacts(HeadlessHost host)
    {
        var rt = host.Runtime;
        var calls = new List<string>();
        // Only the zone is a trigger, which is enough for both objects to be told. It covers x -1
        // to 1, and the tool starts at 5, well clear of it.
        var zone = Box(rt, "left", new Vector3(0, 0, 0), new Vector2(2, 2), trigger: true).SceneObject;
        zone.AddBehaviour<Recorder>(r => r.Into = calls);
        var tool = rt.CreateObject("tool");
        tool.Node.Position = new Vector3(5, 0, 0);
        tool.AddBehaviour<CircleCollider2D>(c => c.Radius = 0.5f);
        tool.AddBehaviour<Recorder>(r => r.Into = calls);
        return (zone, tool, calls);
    }

    [Fact]
    public void Trigger_enter_and_exit_reach_both_objects_in_order()
    {
        using var host = Host(0.02f);
        var (_, tool, calls) = Contacts(host);
        host.Step(2);
        Assert.Empty(calls);

        // The tool's radius of 0.5 reaches to x 0.9, which is 0.1 inside the zone.
        tool.Node.Position = new Vector3(1.4f, 0, 0); // touching the zone's edge counts
        host.Step();
        Assert.Equal(["left enter tool", "tool enter left"], calls);
        host.Step(5);
        Assert.Equal(2, calls.Count); // no repeats while it stays

        tool.Node.Position = new Vector3(3, 0, 0);
        host.Step();
        Assert.Equal(["left enter tool", "tool enter left", "left exit tool", "tool exit left"], calls);
    }

    [Fact]
    public void Deactivating_or_destroying_ends_a_contact_for_the_other_object()
    {
        using var host = Host(0.02f);
        var (zone, tool, calls) = Contacts(host);
        tool.Node.Position = Vector3.Zero;
        host.Step();
        calls.Clear();

        tool.SetActive(false);
        host.Step();
        Assert.Equal(["left exit tool"], calls); // the inactive tool hears nothing

        tool.SetActive(true);
        host.Step();
        Assert.Equal(["left exit tool", "left enter tool", "tool enter left"], calls);
        calls.Clear();

        // Here the collider goes but its object stays active, so both sides hear the exit, unlike
        // the deactivated tool above.
        zone.GetBehaviour<BoxCollider2D>()!.Enabled = false;
        host.Step();
        Assert.Equal(["left exit tool", "tool exit left"], calls);
        // The contact is made anew and its enter messages dropped, so that the destruction below
        // has a live contact to end.
        zone.GetBehaviour<BoxCollider2D>()!.Enabled = true;
        host.Step();
        calls.Clear();

        host.Runtime.Destroy(zone);
        host.Step(2);
        Assert.Equal(["tool exit left"], calls);
    }

    [Fact]
    public void A_trigger_does_not_report_its_own_parent_or_children()
    {
        using var host = Host(0.02f);
        var rt = host.Runtime;
        var calls = new List<string>();
        var tool = Box(rt, "rub", Vector3.Zero, new Vector2(2, 2)).SceneObject;
        // Sits at its parent's origin, well inside the box, so only the family tie can keep the
        // list empty.
        var sensor = rt.CreateObject("sensor", tool.Node);
        sensor.AddBehaviour<CircleCollider2D>(c => { c.Radius = 0.5f; c.IsTrigger = true; });
        sensor.AddBehaviour<Recorder>(r => r.Into = calls);
        host.Step(3);
        Assert.Empty(calls);
    }

    [Fact]
    public void A_press_on_a_collider_gets_down_drags_and_up_before_the_frame_hooks()
    {
        using var host = Host();
        var rt = host.Runtime;
        // 100 pixels make one world unit, so a press at (500, 500) is the button's centre.
        Physics2D.ScreenToWorld = p => p / 100f;
        var calls = new List<string>();
        var button = Box(rt, "button", new Vector3(5, 5, 0), new Vector2(2, 2)).SceneObject;
        button.AddBehaviour<Recorder>(r => r.Into = calls);
        button.AddBehaviour<FrameProbe>(p => p.Into = calls);
        // Uses up the first frame, whose "update" would otherwise lead the list.
        host.Step();
        calls.Clear();

        host.Press(500, 500);
        host.Step();
        Assert.Equal(["button:down", "update"], calls);
        host.MoveTo(520, 520);
        host.Step(2);
        host.Release();
        host.Step();
        // The frame of the press sends no drag and the frame of the release none either; the held
        // frames between send one each. The click follows the up because (5.2, 5.2) is still on
        // the button.
        Assert.Equal(["button:down", "update", "button:drag", "update", "button:drag", "update", "button:up", "button:click", "update"], calls);

        calls.Clear();
        host.Tap(new Vector2(100, 100)); // off the button
        Assert.DoesNotContain(calls, c => c.StartsWith("button:"));
    }

    [Fact]
    public void A_press_ends_on_the_object_it_began_on_even_if_that_was_hidden_meanwhile()
    {
        using var host = Host();
        var rt = host.Runtime;
        Physics2D.ScreenToWorld = p => p / 100f;
        var calls = new List<string>();
        var button = Box(rt, "button", new Vector3(5, 5, 0), new Vector2(2, 2)).SceneObject;
        button.AddBehaviour<Recorder>(r => r.Into = calls);
        var other = Box(rt, "other", new Vector3(8, 5, 0), new Vector2(2, 2)).SceneObject;
        other.AddBehaviour<Recorder>(r => r.Into = calls);

        host.Press(500, 500);
        host.Step();
        button.SetActive(false);
        host.MoveTo(800, 500); // released over another collider
        host.Step();
        host.Release();
        host.Step();

        // The hidden button still gets its up, but no drag and no click, and the collider under
        // the release hears nothing.
        Assert.Equal(["button:down", "button:up"], calls);
        Assert.Null(Physics2D.World.PressedCollider);
    }

    [Fact]
    public void Without_a_conversion_the_main_camera_places_the_touch()
    {
        using var host = Host();
        var rt = host.Runtime;
        var eye = rt.CreateObject("Main Camera");
        eye.Tag = Camera.MainCameraTag;
        eye.Node.Position = new Vector3(10, 0, -10);
        // An orthographic size of 5 is half the view's height, so 1920 pixels span 10 units: 192
        // pixels a unit.
        eye.AddBehaviour<Camera>(c => c.OrthographicSize = 5);
        var calls = new List<string>();
        // Covers y 3.5 to 4.5, so the first tap at y 0 misses and the second at y 4 hits.
        var nail = Box(rt, "nail", new Vector3(10, 4, 0), new Vector2(1, 1)).SceneObject; // near the top of the view
        nail.AddBehaviour<Recorder>(r => r.Into = calls);

        host.Tap(new Vector2(540, 960)); // the centre of the screen is (10, 0): a miss
        host.Tap(new Vector2(540, 960 + 4 * 192)); // 4 units up at 192 pixels a unit
        Assert.Equal(["nail:down", "nail:up", "nail:click"], calls);
    }

    /// <summary>
    /// Writes a mark on each Update, which shows in the shared list whether mouse messages come
    /// before or after it.
    /// </summary>
    private sealed class FrameProbe : Behaviour
    {
        public List<string> Into { get; set; } = new();
        protected override void Update() => Into.Add("update");
    }
}
