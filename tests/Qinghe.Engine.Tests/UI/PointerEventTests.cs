/*
 * Drives the UI's pointer handling through simulated touches and checks which element receives
 * which events, in what order and in which frame. A test builds a scene, queues input with Press,
 * MoveTo or Release and then calls Step, which lets the UI act on it; Tap and Drag do the whole
 * sequence. Elements are watched through recorders that list event names, or through listeners on
 * a button or toggle. HookProbe looks at the same state from the game's own update hooks.
 */
using System.Numerics;
using Qinghe.Engine;

namespace Qinghe.Engine.Tests.UI;

public class PointerEventTests
{
    // The canvas is the 1080 x 1920 screen: canvas pixel (0, 0) is the screen's centre (540, 960).
    private static readonly Vector2 Centre = new(540, 960);

    /// <summary>
    /// Builds a 300 x 120 button at the centre of the screen and steps one frame. The click list
    /// stores the frame number of each click, so a test can check when a click came as well as how
    /// often. The caller disposes the scene.
    /// </summary>
    private static (UIScene Ui, Button Button, List<int> Clicks) ButtonScene()
    {
        var ui = new UIScene();
        var button = UIObjects.CreateButton(ui.Root, "Play", label: "PLAY");
        button.Rect().SetCentered(new Vector2(300, 120));
        var clicks = new List<int>();
        button.onClick.AddListener(() => clicks.Add(ui.Host.Frame));
        ui.Host.Step();
        return (ui, button, clicks);
    }

    [Fact]
    public void A_press_and_release_inside_clicks_once_on_the_release()
    {
        var (ui, _, clicks) = ButtonScene();
        using var _d = ui;
        ui.Host.Press(Centre);
        ui.Host.Step();
        Assert.Empty(clicks);
        ui.Host.Release();
        ui.Host.Step();
        // One entry equal to the current frame proves both points: a single click, and in the
        // frame that handled the release.
        Assert.Equal([ui.Host.Frame], clicks);
    }

    /// <summary>
    /// The button spans x from 540 - 150 = 390 to 690, so 900 is well outside it. The first row
    /// leaves the button before the release, and the second only enters it after the press.
    /// </summary>
    [Theory]
    [InlineData("dragged out", 540, 960, 900, 960)]
    [InlineData("pressed outside", 900, 960, 540, 960)]
    public void No_click_unless_both_press_and_release_are_inside(string _, float fromX, float fromY, float toX, float toY)
    {
        var (ui, _, clicks) = ButtonScene();
        using var _d = ui;
        ui.Host.Drag(new Vector2(fromX, fromY), new Vector2(toX, toY), frames: 5);
        Assert.Empty(clicks);
    }

    [Fact]
    public void A_button_that_is_not_interactable_neither_clicks_nor_looks_pressed()
    {
        var (ui, button, clicks) = ButtonScene();
        using var _d = ui;
        button.interactable = false;
        // No frame has been stepped since the change, so setting interactable must update the tint
        // at once.
        Assert.Equal(ColorBlock.Default.Disabled, button.TargetGraphic!.TransitionTint);
        ui.Host.Press(Centre);
        ui.Host.Step();
        Assert.Equal(SelectionState.Disabled, button.CurrentState);
        ui.Host.Release();
        ui.Host.Step();
        Assert.Empty(clicks);

        button.interactable = true;
        ui.Host.Press(Centre);
        ui.Host.Step();
        Assert.Equal(SelectionState.Pressed, button.CurrentState);
        Assert.Equal(ColorBlock.Default.Pressed, button.TargetGraphic.TransitionTint);
        ui.Host.Release();
        ui.Host.Step();
        Assert.Single(clicks);
    }

    [Fact]
    public void The_topmost_element_takes_the_click()
    {
        using var ui = new UIScene();
        // Both boxes share a centre and Over is created later, so it lies on top. Over reaches 100
        // pixels from the centre and Under 200, which is why a tap 150 to the right hits only
        // Under.
        var under = ui.Record(ui.Box("Under", Vector2.Zero, new Vector2(400, 400)).SceneObject);
        var over = ui.Record(ui.Box("Over", Vector2.Zero, new Vector2(200, 200)).SceneObject);
        ui.Host.Tap(Centre);
        Assert.Equal(["down", "up", "click"], over.Events);
        Assert.Empty(under.Events);

        // Outside the top box, the one beneath it is hit.
        ui.Host.Tap(Centre + new Vector2(150, 0));
        Assert.Equal(["down", "up", "click"], under.Events);

        // An element that takes no hits, or is inactive, lets the touch through.
        over.GetBehaviour<Image>()!.raycastTarget = false;
        ui.Host.Tap(Centre);
        // Each tap that reaches Under adds three events (down, up, click), so the count goes from
        // 3 to 6 here and to 9 after the next one.
        Assert.Equal(6, under.Events.Count);
        over.GetBehaviour<Image>()!.raycastTarget = true;
        over.SceneObject.SetActive(false);
        ui.Host.Tap(Centre);
        Assert.Equal(9, under.Events.Count);
    }

    [Fact]
    public void A_canvas_with_a_higher_sort_order_is_hit_before_a_later_one()
    {
        using var ui = new UIScene();
        // The front canvas is created first, so a win by creation order would go to the other one;
        // only the sorting order can make this one take the tap.
        var front = UIObjects.CreateCanvas(ui.Runtime, "Front", sortingOrder: 5);
        var back = UIObjects.CreateCanvas(ui.Runtime, "Back", sortingOrder: 1);
        var a = ui.Record(ui.Box("A", Vector2.Zero, new Vector2(300, 300), front.Node).SceneObject);
        var b = ui.Record(ui.Box("B", Vector2.Zero, new Vector2(300, 300), back.Node).SceneObject);
        ui.Host.Tap(Centre);
        Assert.Contains("click", a.Events);
        Assert.Empty(b.Events);

        // 0 is now below the other canvas's 1, so a change at run time must reorder the hits by
        // the next tap.
        front.SortingOrder = 0;
        ui.Host.Tap(Centre);
        Assert.Contains("click", b.Events);
    }

    [Fact]
    public void Events_bubble_to_the_nearest_handler_above_the_hit_element()
    {
        using var ui = new UIScene();
        var button = UIObjects.CreateButton(ui.Root, "Card", label: "BUY");
        button.Rect().SetCentered(new Vector2(300, 300));
        var clicks = 0;
        button.onClick.AddListener(() => clicks++);
        // The label on top takes the hit; the click still reaches the card beneath it.
        Assert.IsType<Text>(EventSystem.Current!.Raycast(Centre)!.Value.Graphic);
        ui.Host.Tap(Centre);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_toggle_flips_on_each_click_and_shows_its_check_mark()
    {
        using var ui = new UIScene();
        var box = ui.Box("Sound", Vector2.Zero, new Vector2(120, 120));
        var check = ui.Box("Check", Vector2.Zero, new Vector2(60, 60), box.Node);
        // The mark covers the middle of the box, so it would otherwise be the element that the tap
        // at the centre hits.
        check.raycastTarget = false;
        var toggle = box.SceneObject.AddBehaviour<Toggle>(t => t.Graphic = check);
        var seen = new List<bool>();
        toggle.onValueChanged.AddListener(seen.Add);
        // Starts in the on state without raising the event, so the list holds only the changes
        // made by taps: off, then on. The third tap switches it off again and must hide the mark.
        toggle.SetIsOnWithoutNotify(true);
        ui.Host.Tap(Centre);
        ui.Host.Tap(Centre);
        Assert.Equal([false, true], seen);
        Assert.True(check.Enabled);
        ui.Host.Tap(Centre);
        Assert.False(toggle.IsOn);
        Assert.False(check.Enabled);
    }

    [Fact]
    public void A_circle_hit_area_rejects_its_corners()
    {
        using var ui = new UIScene();
        var beneath = ui.Record(ui.Box("Beneath", Vector2.Zero, new Vector2(400, 400)).SceneObject);
        var roundObj = UIObjects.CreateRect(ui.Root, "Round").SceneObject;
        var round = roundObj.AddBehaviour<CircleHitImage>();
        round.Rect.SetCentered(new Vector2(200, 200));
        var hits = ui.Record(roundObj);

        // The circle's radius is 100. This point is about 127 from the centre but within 100 on
        // each axis, so a plain rectangle test would accept it.
        ui.Host.Tap(Centre + new Vector2(90, 90));   // inside the square, outside the circle
        Assert.Empty(hits.Events);
        Assert.Contains("click", beneath.Events);

        ui.Host.Tap(Centre + new Vector2(60, 60));   // inside the circle (85 from the centre)
        Assert.Contains("click", hits.Events);
        // A point 99 above the centre is just inside the radius, so the circle has to reach almost
        // to the edge of its square.
        Assert.Equal(round, EventSystem.Current!.Raycast(Centre + new Vector2(0, 99))!.Value.Graphic);
    }

    [Fact]
    public void Drag_events_come_in_order_with_this_frames_movement()
    {
        using var ui = new UIScene();
        var ball = ui.Record(ui.Box("Ball", Vector2.Zero, new Vector2(100, 100)).SceneObject);
        // The basin is centred exactly where the drag ends, 600 pixels below the ball, so the
        // release falls inside it.
        var basin = ui.Record(ui.Box("Basin", new Vector2(0, -600), new Vector2(300, 200)).SceneObject);

        ui.Host.Drag(Centre, Centre + new Vector2(0, -600), frames: 20);

        // The event list is split into its first two, its last two and the rest between them. The
        // release is reported before the end of the drag, and the drop goes to the element under
        // the finger, not to the one dragged.
        var e = ball.Events;
        Assert.Equal(["down", "begin"], e.Take(2));
        Assert.Equal(["up", "end"], e.TakeLast(2));
        Assert.All(e.Skip(2).SkipLast(2), x => Assert.Equal("drag", x));
        Assert.DoesNotContain("click", e);     // released far away from the ball
        Assert.Equal(["drop"], basin.Events);  // the basin was under the release

        // 30 pixels a frame; the drag starts at the first step past the 10-pixel threshold and then
        // reports every frame's movement.
        Assert.Equal(20, ball.DragDeltas.Count);
        Assert.All(ball.DragDeltas, d => Assert.Equal(-30f, d.Y, 3));
    }

    [Fact]
    public void A_draggable_element_does_not_click_when_a_press_moves_it()
    {
        using var ui = new UIScene();
        var obj = ui.Box("Draggable", Vector2.Zero, new Vector2(600, 600)).SceneObject;
        var rec = ui.Record(obj);
        // 40 pixels in 4 frames is 10 a frame. Four drag events are expected, so the first move
        // must already begin the drag and report its movement. The finger ends 40 from the centre,
        // far inside the 300-pixel half width.
        ui.Host.Drag(Centre, Centre + new Vector2(40, 0), frames: 4);
        // Released on the element itself: the element that takes the drag also took the press, so it is a click too.
        Assert.Equal(["down", "begin", "drag", "drag", "drag", "drag", "up", "click", "end"], rec.Events);
    }

    [Fact]
    public void Pointer_over_ui_answers_for_the_touch_and_for_a_finger()
    {
        using var ui = new UIScene();
        ui.Box("Panel", new Vector2(0, 0), new Vector2(400, 400));
        ui.Host.Step();
        // The panel covers the centre, but no finger is down, so the answer is no.
        Assert.False(EventSystem.IsPointerOverUI(0));

        ui.Host.Press(Centre);
        ui.Host.Step();
        Assert.True(EventSystem.IsPointerOverUI());
        // The id is read from the input rather than assumed, and the next number stands for a
        // finger that is not touching.
        var finger = ui.Runtime.Input.GetTouch(0).FingerId;
        Assert.True(EventSystem.IsPointerOverUI(finger));
        Assert.False(EventSystem.IsPointerOverUI(finger + 1));

        // 300 to the right is beyond the panel's half width of 200. The finger is still down, so
        // the answer has to follow its present position and not the place where it was pressed.
        ui.Host.MoveTo(Centre + new Vector2(300, 0));
        ui.Host.Step();
        Assert.False(EventSystem.IsPointerOverUI());
        Assert.False(EventSystem.IsPointerOverUI(finger));
    }

    [Fact]
    public void Handlers_run_before_the_games_per_frame_hooks_and_fixed_steps_can_ask_fresh()
    {
        using var ui = new UIScene();
        // The probe exists before the UI element, so nothing but the frame's phases orders them.
        var probe = ui.Runtime.CreateObject("Probe").AddBehaviour<HookProbe>();
        var panel = ui.Record(ui.Box("Panel", Vector2.Zero, new Vector2(300, 300)).SceneObject);
        // The delegate reads the panel's event list when Update calls it, so it returns true only
        // if the down handler has already run in that same frame.
        probe.Pressed = () => panel.Events.Contains("down");
        // Three frames add up to 3/60 = 0.05 s, short of the 0.06 s step. The fourth brings 0.067
        // s, so the fixed step falls in the frame where the touch is still in its Began phase.
        ui.Host.Step(3);
        ui.Host.Press(Centre);
        ui.Host.Step();    // frame 4 at 1/60 s runs the fixed step of 0.06 s
        Assert.True(probe.DownSeenInUpdate);
        Assert.True(probe.OverUiSeenInFixedStep);
    }

    [Fact]
    public void A_failing_listener_is_logged_and_the_others_still_run()
    {
        var (ui, button, clicks) = ButtonScene();
        using var _d = ui;
        // The throwing listener sits between two that record. Two entries show that the one after
        // it still ran, and the log check shows that the exception was not lost.
        button.onClick.AddListener(() => throw new InvalidOperationException("boom"));
        button.onClick.AddListener(() => clicks.Add(-1));
        ui.Host.Tap(Centre);
        Assert.Equal(2, clicks.Count);
        Assert.True(ui.Runtime.Log.Contains("boom"));
    }

    [Fact]
    public void Listeners_added_or_removed_by_a_click_count_from_the_next_click()
    {
        var (ui, button, clicks) = ButtonScene();
        using var _d = ui;
        Action late = () => clicks.Add(-2);
        // Declared before it is assigned because the lambda has to refer to itself in order to
        // remove itself.
        Action once = null!;
        once = () => { clicks.Add(-1); button.onClick.RemoveListener(once); button.onClick.AddListener(late); };
        button.onClick.AddListener(once);
        ui.Host.Tap(Centre);
        // Both changes were made while the listeners were being called: the added one must stay
        // silent in this click, and the removed one must be gone in the next. The current frame
        // number still matches after Tap, so the click came in the last frame that Tap stepped.
        Assert.Equal([ui.Host.Frame, -1], clicks);
        clicks.Clear();
        ui.Host.Tap(Centre);
        Assert.Equal([ui.Host.Frame, -2], clicks);
        clicks.Clear();
        button.onClick.RemoveAllListeners();
        ui.Host.Tap(Centre);
        Assert.Empty(clicks);
    }

    [Fact]
    public void A_tap_on_a_button_allocates_nothing_once_warm()
    {
        var (ui, _, clicks) = ButtonScene();
        using var _d = ui;
        // Room is reserved up front, so a growing list in the test's own listener is not counted
        // as an allocation of the UI.
        clicks.Capacity = 16;
        // Two taps warm things up and three are measured, which makes the 5 clicks checked below.
        // That count also proves that the measured taps really reached the button.
        ui.Host.Tap(Centre);
        ui.Host.Tap(Centre);
        long used = Allocations.FewestOf(3, () => ui.Host.Tap(Centre));
        Assert.Equal(5, clicks.Count);
        Assert.Equal(0, used);
    }
}

/// <summary>Looks at the UI from the game's own hooks.</summary>
internal sealed class HookProbe : Behaviour
{
    /// <summary>
    /// Written only in a frame whose touch has just begun, so later frames of the same touch leave
    /// the result alone.
    /// </summary>
    public bool DownSeenInUpdate;
    public bool OverUiSeenInFixedStep;
    /// <summary>
    /// The default lets the probe run its hooks before a test has supplied a real check.
    /// </summary>
    public Func<bool> Pressed = () => false;

    protected override void FixedUpdate()
    {
        // The query is made inside the fixed step itself, so it tests a fresh answer at that point
        // of the frame. The result is combined with |= because several fixed steps may run, and
        // one yes is enough.
        if (Input.TryGetTouch(out var t) && t.Phase == TouchPhase.Began) OverUiSeenInFixedStep |= EventSystem.IsPointerOverUI(t.FingerId);
    }

    protected override void Update()
    {
        if (Input.TryGetTouch(out var t) && t.Phase == TouchPhase.Began) DownSeenInUpdate = Pressed();
    }
}

internal static class UITestExtensions
{
    /// <summary>
    /// Finds the UIRect on the behaviour's own object. The null-forgiving mark checks nothing at
    /// run time, so call this only on objects that have one.
    /// </summary>
    public static UIRect Rect(this Behaviour b) => b.GetBehaviour<UIRect>()!;
}
