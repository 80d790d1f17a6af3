/*
 * Checks how an object moves along a list of points, down to the frame: where it ends, how it
 * turns or mirrors at corners, and when it raises its end event. NewHost fixes the frame time and
 * Mover builds a path object that starts moving once activated, so expected results can be counted
 * in whole frames. Angles are compared through Delta, which ignores full turns. Two smaller tests
 * cover the spinning guide box and a Destroy that merely hides.
 */
using System.Numerics;
using Qinghe.Engine;
using Qinghe.Game;

namespace Qinghe.Game.Tests;

public class PathFollowingTests
{
    /// <summary>
    /// Seconds per frame. At speed 1 the object covers 0.1 units a frame, and the frame counts in
    /// the tests depend on that.
    /// </summary>
    private const float Frame = 0.1f;

    /// <summary>One authored path and what a player would see of it once it has run out.</summary>
    public sealed record PathCase(
        string Name, Vector3[] Points, bool Reverse, bool Closure, bool Rotate,
        Vector3[] Travelled, Vector3 EndsAt, float EndScaleX, float EndZ, int FramesToEnd)
    {
        public override string ToString() => Name;
    }

    private static Vector3 P(float x, float y) => new(x, y, 0);

    /// <summary>
    /// A right-angle turn adds three frames, while doubling straight back mirrors the object and
    /// adds none. In the last case the way home is a diagonal of about 1.414 units, or 14.14
    /// frames, so it takes 15 and the path 35 in all.
    /// </summary>
    public static TheoryData<PathCase> Cases() => new()
    {
        // speed 1 at 0.1 s frames: a unit of path is ten frames; a zero-length segment one frame.
        new PathCase("zero-length segment", [P(0, 0), P(0, 0), P(1, 0)], false, false, false,
            [P(0, 0), P(0, 0), P(1, 0)], P(1, 0), 1, 0, 1 + 10),
        new PathCase("zero-length segment at a turning corner", [P(0, 0), P(1, 0), P(1, 0), P(1, 1)], false, false, true,
            [P(0, 0), P(1, 0), P(1, 0), P(1, 1)], P(1, 1), 1, 90, 10 + 1 + 3 + 10),
        new PathCase("exact 180-degree corner mirrors", [P(0, 0), P(1, 0), P(0, 0)], false, false, true,
            [P(0, 0), P(1, 0), P(0, 0)], P(0, 0), -1, 0, 10 + 10),
        new PathCase("diagonal doubling back mirrors", [P(0, 0), P(0.6f, 0.8f), P(0, 0)], false, false, true,
            [P(0, 0), P(0.6f, 0.8f), P(0, 0)], P(0, 0), -1, 0, 10 + 10),
        new PathCase("a right-angle corner turns over the rotation time", [P(0, 0), P(1, 0), P(1, 1)], false, false, true,
            [P(0, 0), P(1, 0), P(1, 1)], P(1, 1), 1, 90, 10 + 3 + 10),
        new PathCase("reverse with closure goes out and back, closed once", [P(0, 0), P(1, 0), P(1, 1)], true, true, false,
            [P(0, 0), P(1, 0), P(1, 1), P(1, 0), P(0, 0)], P(0, 0), 1, 0, 40),
        new PathCase("closure alone returns to the first point", [P(0, 0), P(1, 0), P(1, 1)], false, true, false,
            [P(0, 0), P(1, 0), P(1, 1), P(0, 0)], P(0, 0), 1, 0, 10 + 10 + 15),
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_one_way_path_ends_where_and_when_its_points_say(PathCase c)
    {
        using var host = NewHost();
        int ended = 0;
        var mover = Mover(host, c.Points, m =>
        {
            m.reverse = c.Reverse; m.closure = c.Closure; m.rotateAtCorner = c.Rotate; m.loop = false;
            m.eventAtEnd = () => ended++;
        });
        // Reverse and closure are already worked into the point list. With both set, three points
        // become five, and the start is not added a second time.
        Assert.Equal(c.Travelled, mover.myPoints);

        int frames = 0;
        // The cap keeps a path that never ends from hanging the test; the check on the event count
        // then fails instead.
        while (ended == 0 && frames < 200) { host.Step(); frames++; }

        Assert.Equal(1, ended);
        Assert.Equal(c.FramesToEnd, frames);
        Assert.True(Vector3.Distance(c.EndsAt, mover.Node.Position) < 1e-4f, $"ended at {mover.Node.Position}");
        Assert.Equal(c.EndScaleX, mover.Node.LocalScale.X);
        // Compared by the shortest turn, so that an angle reported as -270 would still match 90.
        Assert.True(MathF.Abs(Delta(c.EndZ, mover.Node.EulerAngles.Z)) < 0.01f, $"z is {mover.Node.EulerAngles.Z}");
        host.Step(30);
        Assert.Equal(1, ended); // the event is raised once, and the object stays put
        Assert.True(Vector3.Distance(c.EndsAt, mover.Node.Position) < 1e-4f);
    }

    [Fact]
    public void A_zero_length_segment_holds_the_object_on_its_point_for_one_frame()
    {
        using var host = NewHost();
        var mover = Mover(host, [P(0, 0), P(1, 0), P(1, 0), P(2, 0)], m => { m.loop = false; m.closure = false; });
        var seen = new List<Vector3>();
        // The path takes 10 + 1 + 10 = 21 frames, so 22 steps see all of it.
        for (int i = 0; i < 22; i++) { host.Step(); seen.Add(mover.Node.Position); }
        Assert.Equal(2, seen.Count(p => Vector3.Distance(p, P(1, 0)) < 1e-4f)); // the arrival frame, then the zero segment's
        Assert.All(seen, p => Assert.False(float.IsNaN(p.X)));
    }

    [Fact]
    public void A_looping_path_with_a_single_point_warns_and_stops_instead_of_spinning()
    {
        using var host = NewHost();
        int ended = 0;
        // With closure off nothing is added to the single point, so the loop has no segment to
        // travel.
        var mover = Mover(host, [P(2, 3)], m => { m.closure = false; m.loop = true; m.eventAtEnd = () => ended++; });
        host.Step(5);
        Assert.Single(mover.myPoints);
        Assert.Equal(1, ended);
        Assert.False(mover.IsMoving);
        Assert.Contains(host.Runtime.Log.Captured, e => e.Level == LogLevel.Warning && e.Message.Contains("MovingAlongPath"));
    }

    [Fact]
    public void A_closed_loop_turns_back_to_the_first_segment_and_starts_over()
    {
        using var host = NewHost();
        // A square, anticlockwise: four left turns of 90 degrees per lap.
        var mover = Mover(host, [P(0, 0), P(1, 0), P(1, 1), P(0, 1)], m => { m.rotateAtCorner = true; m.loop = true; });
        // Four sides of ten frames and four corners of three make 52 frames a lap.
        int lap = 40 + 4 * 3;
        host.Step(lap - 1); // the first step is taken on enabling
        Assert.True(Vector3.Distance(P(0, 0), mover.Node.Position) < 1e-4f, $"at {mover.Node.Position}");
        Assert.True(MathF.Abs(Delta(0, mover.Node.EulerAngles.Z)) < 0.5f, $"z is {mover.Node.EulerAngles.Z}");
        host.Step(5);
        // Five frames cover at most 0.5 units, so 0.3 leaves room for a frame or so of delay at
        // the start of the lap.
        Assert.True(mover.Node.Position.X > 0.3f, "the second lap sets off along the first side");
        Assert.True(mover.IsMoving);
    }

    [Fact]
    public void Local_movement_follows_the_parent()
    {
        using var host = NewHost();
        var parent = host.Runtime.CreateObject("Parent");
        parent.Node.Position = P(10, 5);
        var mover = Mover(host, [P(0, 0), P(1, 0)], m => { m.localMovement = true; m.loop = false; m.closure = false; }, parent.Node);
        // Ten frames cover the one unit and two are spare. The local end point (1, 0) under a
        // parent at (10, 5) is (11, 5) in the world.
        host.Step(12);
        Assert.True(Vector3.Distance(P(11, 5), mover.Node.Position) < 1e-4f);
    }

    [Fact]
    public void A_guide_box_spins_one_degree_per_fixed_step_while_enabled()
    {
        using var host = NewHost();
        var box = host.Runtime.CreateObject("Box").AddBehaviour<VirtualBox>();
        host.Step(); // fixed steps reach a behaviour from its first frame on
        float z0 = box.Node.EulerAngles.Z;
        // Ten frames of 0.1 s hold 50 fixed steps, hence the 50 degrees expected below.
        host.Step(10); // one second of fixed steps at 0.02 s
        Assert.True(MathF.Abs(Delta(z0 + 50, box.Node.EulerAngles.Z)) < 0.01f, $"z is {box.Node.EulerAngles.Z}");
        // Once disabled, another second must leave the angle where it was.
        box.Enabled = false;
        host.Step(10);
        Assert.True(MathF.Abs(Delta(z0 + 50, box.Node.EulerAngles.Z)) < 0.01f);
    }

    [Fact]
    public void Destroy_only_hides_the_object()
    {
        using var host = NewHost();
        var mover = Mover(host, [P(0, 0), P(1, 0)], m => m.loop = true);
        mover.Destroy();
        // A frame is run before the checks, so a removal put off to the end of the frame would
        // show as well.
        host.Step();
        Assert.False(mover.SceneObject.ActiveSelf);
        Assert.False(mover.SceneObject.IsDestroyed);
    }

    private static HeadlessHost NewHost()
    {
        var host = new HeadlessHost(new RuntimeOptions { Seed = 7, LogToFile = false }) { FrameTime = Frame };
        host.Step(); // a first frame, so the path starts with a real frame time
        return host;
    }

    private static MovingAlongPath Mover(HeadlessHost host, Vector3[] points, Action<MovingAlongPath> configure, Node? parent = null)
    {
        var obj = host.Runtime.CreateObject("Mover");
        // Kept inactive until the parent, points and options are set. Movement begins on
        // activation, so an active object could set off with a half-filled setup.
        obj.SetActive(false);
        // The object takes its place relative to the parent instead of keeping its world position.
        if (parent is not null) obj.Node.SetParent(parent, keepWorldPose: false);
        var mover = obj.AddBehaviour<MovingAlongPath>(m =>
        {
            m.points = [.. points];
            m.speed = 1;
            m.moveWhenStart = true;
            // Runs after the defaults, so a test can override any of them.
            configure(m);
        });
        obj.SetActive(true);
        return mover;
    }

    /// <summary>
    /// The signed shortest turn from a to b in degrees. From 350 to 10 the plain difference is
    /// -340, and adding 360 gives 20.
    /// </summary>
    private static float Delta(float a, float b)
    {
        float d = (b - a) % 360f;
        if (d > 180f) d -= 360f;
        if (d < -180f) d += 360f;
        return d;
    }
}
