/*
 * Tests the two behaviours that take a touch for one object: ToolDrag, which moves its object
 * while a press that began on the collider lasts, and OneTouchReceiver, which raises events with
 * world points. The finger is simulated through the scene's host, and its positions are given in
 * world units and turned into pixels by InputScene.Screen. Listeners are added before the press,
 * so that they hear its first event.
 */
using System.Numerics;
using Qinghe.Engine;

namespace Qinghe.Game.Tests.Input;

public class TouchReceiverTests
{
    /// <summary>
    /// The 2 x 2 box reaches one unit to each side of (x, y). It is returned too, so that a test
    /// can disable it.
    /// </summary>
    private static (SceneObject Obj, ToolDrag Drag, BoxCollider2D Box) Draggable(InputScene scene, float x, float y)
    {
        var obj = scene.Tool(x, y, "draggable");
        var box = obj.AddBehaviour<BoxCollider2D>(b => b.Size = new Vector2(2, 2));
        return (obj, obj.AddBehaviour<ToolDrag>(), box);
    }

    [Fact]
    public void A_press_on_the_collider_drags_the_object_at_its_offset_until_release()
    {
        using var scene = new InputScene();
        var (obj, drag, _) = Draggable(scene, 1, 1);

        scene.Host.Drag(InputScene.Screen(1.5f, 1), InputScene.Screen(4.5f, -2), frames: 20, release: false);
        // The press was 0.5 to the right of the centre, and that distance is kept: (4.5 - 0.5, -2)
        // = (4, -2).
        VectorAssert.Near(new Vector3(4, -2, 0), obj.Node.Position);
        Assert.True(drag.isFollow);

        scene.Host.Release(); scene.Host.Step();
        scene.Host.MoveTo(InputScene.Screen(0, 0)); scene.Host.Step(5);
        VectorAssert.Near(new Vector3(4, -2, 0), obj.Node.Position);
    }

    [Fact]
    public void A_press_beside_the_collider_moves_nothing()
    {
        using var scene = new InputScene();
        var (obj, _, _) = Draggable(scene, 1, 1);

        // The box covers 0 to 2 on both axes and the press is at (-3, -3). The place of the press
        // decides, not where the finger goes later.
        scene.Host.Drag(InputScene.Screen(-3, -3), InputScene.Screen(0, 0), frames: 10, release: false);

        Assert.Equal(new Vector3(1, 1, 0), obj.Node.Position);
    }

    [Fact]
    public void Clearing_isFollow_holds_the_object_and_disabling_the_collider_ends_the_drag()
    {
        using var scene = new InputScene();
        var (obj, drag, box) = Draggable(scene, 0, 0);

        scene.Host.Drag(InputScene.Screen(0, 0), InputScene.Screen(2, 0), frames: 10, release: false);
        // Cleared while the finger is down: the object stops at (2, 0), but the press is not
        // forgotten.
        drag.isFollow = false;
        scene.Host.Drag(InputScene.Screen(2, 0), InputScene.Screen(2, 2), frames: 10, release: false);
        VectorAssert.Near(new Vector3(2, 0, 0), obj.Node.Position);

        drag.isFollow = true; // the same press picks up again
        scene.Host.MoveTo(InputScene.Screen(3, 3)); scene.Host.Step(3);
        // The distance from the press, zero here, still applies. Had a new one been taken when
        // isFollow was set, with the finger at (2, 2) and the object at (2, 0), the object would
        // now be at (3, 1).
        VectorAssert.Near(new Vector3(3, 3, 0), obj.Node.Position);

        // The finger is still down, and two frames pass before it moves away, so the move comes
        // after the collider has gone.
        box.Enabled = false;
        scene.Host.Step(2);
        scene.Host.MoveTo(InputScene.Screen(-3, -3)); scene.Host.Step(3);
        drag.isFollow = true;
        VectorAssert.Near(new Vector3(3, 3, 0), obj.Node.Position);
    }

    [Fact]
    public void The_receiver_raises_down_move_and_up_with_the_world_points()
    {
        using var scene = new InputScene();
        var receiver = scene.Tool(0, 0, "receiver").AddBehaviour<OneTouchReceiver>();
        var heard = new List<(string Kind, Vector3 At)>();
        receiver.eventWhenTouchDown.AddListener(p => heard.Add(("down", p)));
        receiver.eventWhenTouchMove.AddListener(p => heard.Add(("move", p)));
        receiver.eventWhenTouchUp.AddListener(p => heard.Add(("up", p)));
        // The receiver becomes enabled only with its first frame, so a Step has to come before the
        // first press.
        Assert.False(receiver.isEnabled);
        scene.Host.Step();
        Assert.True(receiver.isEnabled);

        scene.Host.Press(InputScene.Screen(1, 2)); scene.Host.Step();
        scene.Host.MoveTo(InputScene.Screen(2, 2)); scene.Host.Step();
        scene.Host.Release(); scene.Host.Step();
        // One more frame without a touch, to show that "up" is not raised twice.
        scene.Host.Step();

        Assert.Equal(["down", "move", "up"], heard.Select(h => h.Kind));
        // The points carry the camera's z of -10, not the object's 0, so a listener that places
        // things in the scene has to set z itself.
        VectorAssert.Near(new Vector3(1, 2, -10), heard[0].At);
        VectorAssert.Near(new Vector3(2, 2, -10), heard[2].At);
    }

    [Theory]
    [InlineData(GameLayers.Tool, true, true)]      // on the layer, pressed on it
    [InlineData(GameLayers.Default, true, false)]  // pressed on it, but not on the tool layer
    [InlineData(GameLayers.Tool, false, false)]    // pressed beside it
    public void A_receiver_that_checks_hits_hears_only_presses_on_its_own_collider_on_the_tool_layer(int layer, bool onIt, bool heard)
    {
        using var scene = new InputScene();
        var obj = scene.Tool(0, 0, "receiver");
        obj.Layer = layer;
        obj.AddBehaviour<CircleCollider2D>(c => c.Radius = 1);
        var receiver = obj.AddBehaviour<OneTouchReceiver>(r => r.checkIfHitThisObject = true);
        int downs = 0;
        receiver.eventWhenTouchDown.AddListener(_ => downs++);

        // The point (0.5, 0) is inside the circle of radius 1 and (3, 0) is well outside. The
        // count must be exactly 1, so a second "down" for the same tap would fail too.
        scene.Host.Tap(onIt ? InputScene.Screen(0.5f, 0) : InputScene.Screen(3, 0));

        Assert.Equal(heard ? 1 : 0, downs);
    }
}
