/*
 * Exercises two touch-driven pieces on a bare headless host, with no level running: a parent
 * object whose child trigger carries RubColliderInfo, and a Rotary dial with its arm. The scene
 * tests build their objects by hand, step the host so that contacts and fixed steps are processed,
 * and then read rotation or position from the nodes. The drag classification needs no scene, so it
 * is called directly with a vector.
 */
using System.Numerics;
using Qinghe.Engine;
using Qinghe.Game;

namespace Qinghe.Game.Tests.Tools;

/// <summary>The rub leaning on the foot's side markers, and the drag-turned dial.</summary>
public class RubTiltAndDialTests
{
    [Theory]
    [InlineData("left", 45f)]
    [InlineData("right", -45f)]
    [InlineData("heel", 0f)]
    public void The_rub_leans_on_a_side_marker_and_stands_up_again_when_it_leaves(string marker, float tilt)
    {
        using var host = GameFixture.NewHost();
        var rt = host.Runtime;
        var side = rt.CreateObject(marker);
        side.AddBehaviour<BoxCollider2D>(c => { c.Size = new Vector2(1, 1); c.IsTrigger = true; });
        side.Node.Position = new Vector3(5, 0, 0);
        var rub = rt.CreateObject("Rub");
        var contact = rt.CreateObject("Contact", rub.Node);
        contact.AddBehaviour<CircleCollider2D>(c => { c.Radius = 0.3f; c.IsTrigger = true; });
        contact.AddBehaviour<RubColliderInfo>();
        host.Step(3);
        // The rub starts five units from the marker, so this upright reading is the baseline that
        // the later lean is measured against.
        Assert.Equal(Quaternion.Identity, rub.Node.Rotation);

        rub.Node.Position = new Vector3(5, 0, 0);
        host.Step(3);
        float z = rub.Node.EulerAngles.Z;
        // Angles above 180 are brought into the signed range first: a reading of 315 becomes 315 -
        // 360 = -45, which is what the "right" row expects.
        Assert.Equal(tilt, z > 180 ? z - 360 : z, 0.01f);

        rub.Node.Position = new Vector3(-5, 0, 0);
        host.Step(3);
        // A quaternion and its negative describe the same rotation, hence the absolute value. A
        // dot product above 0.9999 allows a remaining lean of about 1.6 degrees.
        Assert.True(MathF.Abs(Quaternion.Dot(rub.Node.Rotation, Quaternion.Identity)) > 0.9999f, "the rub still leans after leaving the marker");
    }

    [Theory]
    [InlineData(3f, 1f, Rotary.direction.left)]    // start minus now: the finger is left of where it went down
    [InlineData(-3f, 1f, Rotary.direction.right)]
    [InlineData(1f, 1f, Rotary.direction.left)]    // a tie goes to the sideways turn
    [InlineData(0f, 2f, Rotary.direction.up)]
    [InlineData(0.5f, -2f, Rotary.direction.down)]
    public void A_drag_turns_the_dial_sideways_and_moves_its_arm_up_or_down(float x, float y, Rotary.direction expected) =>
        Assert.Equal(expected, Rotary.DirectionOf(new Vector3(x, y, 0)));

    [Fact]
    public void The_dials_arm_never_rises_above_zero_and_goes_down_without_limit()
    {
        using var host = GameFixture.NewHost();
        var rt = host.Runtime;
        var dial = rt.CreateObject("Dial");
        var arm = rt.CreateObject("Arm", dial.Node);
        var rotary = dial.AddBehaviour<Rotary>(r => { r.radius = arm.Node; r.target = dial.Node; });
        host.Step();

        void Steps(Rotary.direction d, int n)
        {
            for (int i = 0; i < n; i++)
            {
                // Set again before every step, so that each step has a direction to act on
                // whatever the previous one left in the field.
                rotary._direction = d;
                host.Step(); // 1/60 s: at most one fixed step
            }
        }
        float Y() => arm.Node.Position.Y;

        // The arm moves against the direction's name: down raises it and up lowers it. Starting at
        // zero, 20 steps of down must change nothing, 60 of up take it below -4, and 200 of down
        // bring it back to exactly zero and no further.
        Steps(Rotary.direction.down, 20);
        Assert.Equal(0f, Y());
        Steps(Rotary.direction.up, 60);
        Assert.True(Y() < -4f, $"the arm went down only to {Y()}");
        Steps(Rotary.direction.down, 200);
        Assert.Equal(0f, Y());
        Steps(Rotary.direction.right, 30);
        Assert.True(dial.Node.EulerAngles.Z > 40f);
    }
}
