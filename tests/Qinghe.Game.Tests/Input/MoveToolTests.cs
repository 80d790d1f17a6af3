/*
 * Drives a MoveTool with a simulated finger and checks where the tool ends up. Dragging rests on
 * an offset, the press point minus the tool's position, and the tool is placed at the finger minus
 * that offset. The flight tests run DoMove as a routine, whose arguments are the start, the
 * target, whether the object stays active and whether the tool follows afterwards. The last tests
 * cover the movement direction, which is worked out apart from following. Positions change only as
 * the host steps frames.
 */
using System.Numerics;
using Qinghe.Engine;
using static Qinghe.Game.MoveTool;

namespace Qinghe.Game.Tests.Input;

public class MoveToolTests
{
    [Fact]
    public void The_tool_keeps_its_distance_from_the_finger_and_moves_one_to_one_with_it()
    {
        using var scene = new InputScene();
        var tool = scene.Tool(2, 0).AddBehaviour<MoveTool>();

        scene.Host.Drag(InputScene.Screen(0, 0), InputScene.Screen(3, 1), frames: 20, release: false);
        // The press at (0, 0) on a tool at (2, 0) gives the offset (-2, 0), so the finger at (3,
        // 1) puts the tool at (3 + 2, 1) = (5, 1).
        VectorAssert.Near(new Vector3(5, 1, 0), tool.Node.Position);
        VectorAssert.Near(new Vector3(-2, 0, 0), tool.offset);

        scene.Host.Release(); scene.Host.Step();
        scene.Host.MoveTo(InputScene.Screen(-4, -4)); scene.Host.Step(5);
        VectorAssert.Near(new Vector3(5, 1, 0), tool.Node.Position); // a pointer without a press moves nothing
        // The release clears the offset, so nothing of the old drag is carried into the next
        // press.
        Assert.Equal(Vector3.Zero, tool.offset);

        // The next press starts from where the tool is now: it does not jump under the finger.
        scene.Host.Drag(InputScene.Screen(-4, -4), InputScene.Screen(-4, -2), frames: 10, release: false);
        // The new offset is (-4, -4) - (5, 1) = (-9, -5), and the finger at (-4, -2) minus that is
        // (5, 3).
        VectorAssert.Near(new Vector3(5, 3, 0), tool.Node.Position);
    }

    [Fact]
    public void A_press_exactly_on_the_pivot_gives_no_offset_and_the_tool_stays_put()
    {
        using var scene = new InputScene();
        var tool = scene.Tool(0, 0).AddBehaviour<MoveTool>();

        scene.Host.Drag(InputScene.Screen(0, 0), InputScene.Screen(4, 4), frames: 10, release: false);

        // Zero is also the offset left after a release, and a tool with that offset does not
        // follow, even with the finger four units away on both axes.
        Assert.Equal(Vector3.Zero, tool.offset);
        Assert.Equal(Vector3.Zero, tool.Node.Position);
    }

    [Fact]
    public void A_touch_that_begins_on_the_UI_or_is_held_over_it_does_not_move_the_tool()
    {
        using var scene = new InputScene();
        // At 96 pixels per unit the panel is 3.125 units wide and high, so it covers x from about
        // -1.56 to 1.56 and y from about 3.44 to 6.56. The point (0, 3) lies just below it and
        // (0.5, 5) on it.
        scene.UiPanel(InputScene.Screen(0, 5), new Vector2(300, 300));
        var tool = scene.Tool(-3, -3).AddBehaviour<MoveTool>();

        // Begins on the panel and slides off it.
        scene.Host.Drag(InputScene.Screen(0, 5), InputScene.Screen(0, 0), frames: 10);
        // Where the touch began decides for the whole touch: sliding off the panel does not start
        // a drag.
        VectorAssert.Near(new Vector3(-3, -3, 0), tool.Node.Position);

        // Begins off the panel, moves the tool, then the tool waits while the finger is over the panel.
        scene.Host.Drag(InputScene.Screen(0, 1), InputScene.Screen(0, 3), frames: 10, release: false);
        // The press at (0, 1) gives the offset (3, 4), so the finger at (0, 3) puts the tool at
        // (-3, -1).
        VectorAssert.Near(new Vector3(-3, -1, 0), tool.Node.Position);
        scene.Host.MoveTo(InputScene.Screen(0.5f, 5)); scene.Host.Step(3);
        VectorAssert.Near(new Vector3(-3, -1, 0), tool.Node.Position);
        // Off the panel again, the drag goes on from where it began.
        scene.Host.MoveTo(InputScene.Screen(1, 3)); scene.Host.Step();
        // The offset (3, 4) outlived the wait over the panel: (1, 3) - (3, 4) = (-2, -1).
        VectorAssert.Near(new Vector3(-2, -1, 0), tool.Node.Position);
    }

    [Fact]
    public void A_press_the_tool_ignored_while_the_UI_was_pressed_does_not_move_it()
    {
        using var scene = new InputScene();
        var ui = scene.Runtime.CreateObject("UIRoot").AddBehaviour<UIManager>();
        var tool = scene.Tool(0, 0).AddBehaviour<MoveTool>();
        // There is no panel in this scene, so the flag alone has to hold the tool back.
        ui.isClickUI = true;

        scene.Host.Drag(InputScene.Screen(1, 1), InputScene.Screen(3, 3), frames: 10, release: false);

        VectorAssert.Near(Vector3.Zero, tool.Node.Position);
    }

    [Fact]
    public void Turning_following_on_in_the_middle_of_a_touch_continues_from_where_the_finger_is_now()
    {
        using var scene = new InputScene();
        var tool = scene.Tool(0, 0).AddBehaviour<MoveTool>();
        // This test writes the plain follow member first and uses isFollow later, because setting
        // isFollow also takes a new start point for the drag.
        tool.follow = false;

        scene.Host.Drag(InputScene.Screen(1, 0), InputScene.Screen(3, 0), frames: 10, release: false);
        VectorAssert.Near(Vector3.Zero, tool.Node.Position);

        // The finger is at (3, 0) now, and that becomes the press start. Had the old start (1, 0)
        // been kept, the next move would put the tool at (2, 2) instead of (0, 2).
        tool.isFollow = true;
        scene.Host.MoveTo(InputScene.Screen(3, 2)); scene.Host.Step();
        VectorAssert.Near(new Vector3(0, 2, 0), tool.Node.Position);
    }

    [Fact]
    public void Turning_following_on_with_no_finger_down_keeps_the_old_press_start()
    {
        using var scene = new InputScene();
        var tool = scene.Tool(0, 0).AddBehaviour<MoveTool>();
        tool.startPos = new Vector3(7, 7, 0);
        tool.follow = false;

        tool.isFollow = true;

        Assert.Equal(new Vector3(7, 7, 0), tool.startPos);
        // The offset is still worked out anew from the kept start: (7, 7, 0) minus the tool's
        // position at the origin.
        Assert.Equal(new Vector3(7, 7, 0), tool.offset);
    }

    [Fact]
    public void Flying_in_then_following_and_flying_out_then_standing_still()
    {
        using var scene = new InputScene();
        var obj = scene.Tool(0, 0);
        var tool = obj.AddBehaviour<MoveTool>();

        var flyIn = tool.StartRoutine(tool.DoMove(new Vector3(15, 0, 0), Vector3.Zero, true, true));
        // Checked before any Step, so following has to be off as soon as StartRoutine returns.
        Assert.False(tool.follow);
        scene.Host.Step();
        // One frame covers less than 2 of the 15 units, so the flight is a movement over several
        // frames and not a jump.
        Assert.True(tool.Node.Position.X is > 13 and <= 15);
        Assert.True(scene.Host.RunUntil(() => flyIn.IsDone, 120));
        // A flight may end up to 0.1 short of its target, so later checks start from the position
        // actually reached.
        Assert.True(Vector3.Distance(tool.Node.Position, Vector3.Zero) <= 0.1f);
        Assert.True(tool.follow);
        Assert.True(obj.ActiveSelf);

        // A start of zero flies from where the tool is.
        var at = tool.Node.Position;
        var flyOut = tool.StartRoutine(tool.DoMove(Vector3.Zero, new Vector3(-25, 0, 0), true, false));
        scene.Host.Step();
        // The tool left from near the origin. Had zero been taken as a real start the picture
        // would be much the same, so the check is only that it moved left by less than about one
        // unit.
        Assert.True(tool.Node.Position.X < at.X && tool.Node.Position.X > -1);
        Assert.True(scene.Host.RunUntil(() => flyOut.IsDone, 200));
        var parked = tool.Node.Position;
        Assert.True(Vector3.Distance(parked, new Vector3(-25, 0, 0)) <= 0.1f);

        scene.Host.Drag(InputScene.Screen(0, 0), InputScene.Screen(3, 3), frames: 10);
        // Exact equality, since a tool that flew out with following off must not be touched by a
        // drag at all.
        Assert.Equal(parked, tool.Node.Position);
        Assert.False(tool.follow);
    }

    [Fact]
    public void A_finger_held_down_through_the_flight_in_drives_the_tool_once_it_lands()
    {
        using var scene = new InputScene();
        var tool = scene.Tool(0, 0).AddBehaviour<MoveTool>();
        var flyIn = tool.StartRoutine(tool.DoMove(new Vector3(15, 0, 0), Vector3.Zero, true, true));
        // The finger goes down while the flight is running and stays down until after the landing.
        scene.Host.Press(InputScene.Screen(1, 1));
        scene.Host.Step();

        Assert.True(scene.Host.RunUntil(() => flyIn.IsDone, 120));
        var landed = tool.Node.Position;
        scene.Host.MoveTo(InputScene.Screen(1, 3)); scene.Host.Step();

        // Landing turns following on with the finger's place at that time, (1, 1), as the start,
        // so only the later movement of 2 units up counts. The expectation is built on the landed
        // position because that can be 0.1 off the target.
        VectorAssert.Near(landed + new Vector3(0, 2, 0), tool.Node.Position);
    }

    [Fact]
    public void A_flight_that_ends_hidden_hides_the_tool_and_disabling_it_stops_a_flight()
    {
        using var scene = new InputScene();
        var obj = scene.Tool(0, 0);
        var tool = obj.AddBehaviour<MoveTool>();
        // The third argument is false here, so the object is deactivated when the flight ends.
        var hide = tool.StartRoutine(tool.DoMove(new Vector3(1, 0, 0), Vector3.Zero, false, false));
        Assert.True(scene.Host.RunUntil(() => hide.IsDone, 60));
        Assert.False(obj.ActiveSelf);

        obj.SetActive(true);
        var flight = tool.StartRoutine(tool.DoMove(new Vector3(10, 0, 0), Vector3.Zero, true, true));
        scene.Host.Step(3);
        tool.Enabled = false;
        var stoppedAt = tool.Node.Position;
        scene.Host.Step(30);
        // IsDone turns true for a flight that was stopped as well, so it does not prove that the
        // target was reached.
        Assert.True(flight.IsDone);
        Assert.Equal(stoppedAt, tool.Node.Position);
    }

    /// <summary>
    /// The argument is the previous position minus the current one, so its signs are opposite to
    /// the movement. For (-0.5, 0.6) the vertical part is larger, and a positive y means the finger
    /// went down, hence Lower.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, MovingDirection.Left)]     // previous minus current: the finger went left
    [InlineData(-1f, 0f, MovingDirection.Right)]
    [InlineData(0f, -1f, MovingDirection.Upper)]
    [InlineData(0f, 1f, MovingDirection.Lower)]
    [InlineData(1f, 1f, MovingDirection.Left)]     // a tie goes to the horizontal axis
    [InlineData(-1f, -1f, MovingDirection.Right)]
    [InlineData(-0.5f, 0.6f, MovingDirection.Lower)]
    [InlineData(0f, 0f, MovingDirection.none)]
    public void The_direction_is_the_dominant_axis_of_the_movement(float dx, float dy, MovingDirection expected) =>
        Assert.Equal(expected, DirectionOf(new Vector3(dx, dy, 0)));

    [Fact]
    public void A_dragging_finger_reports_its_direction_whether_or_not_the_tool_follows_and_none_after_release()
    {
        using var scene = new InputScene();
        var tool = scene.Tool(0, 0).AddBehaviour<MoveTool>();
        tool.follow = false;

        scene.Host.Drag(InputScene.Screen(0, 0), InputScene.Screen(4, 0), frames: 20, release: false);
        Assert.Equal(MovingDirection.Right, tool.movingDirection);
        // Each drag begins where the last one ended, so no jump between them adds a direction of
        // its own.
        scene.Host.Drag(InputScene.Screen(4, 0), InputScene.Screen(4, 4), frames: 20, release: false);
        Assert.Equal(MovingDirection.Upper, tool.movingDirection);
        scene.Host.Step(3); // held still
        Assert.Equal(MovingDirection.none, tool.movingDirection);
        // Previous minus current adds up to (2, 0.5), so the horizontal axis wins and its positive
        // sign means Left.
        scene.Host.Drag(InputScene.Screen(4, 4), InputScene.Screen(2, 3.5f), frames: 10, release: false);
        Assert.Equal(MovingDirection.Left, tool.movingDirection);

        scene.Host.Release(); scene.Host.Step(3);
        Assert.Equal(MovingDirection.none, tool.movingDirection);
        Assert.Equal(Vector3.Zero, tool.lastEuler);
    }
}
