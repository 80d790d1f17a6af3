/*
 * Checks the input, movement and progress code of ToolManager through a ScriptedTool placed in a
 * running game scene. ToolInScene supplies the game and the tool, and tests of strokes call
 * WaitForInput first, because the tool slides in before it listens to the finger. Strokes go in
 * through the host, and the results are read from the tool's position, its recorded hook calls and
 * the entries of the tool row.
 */
using System.Numerics;
using Qinghe.Engine;
using Qinghe.Game;

namespace Qinghe.Game.Tests.Flow;

/// <summary>The base tool's input loop, slides and progress, on a tool in the game scene.</summary>
public class ToolInputTests
{
    /// <summary>
    /// Gives a tool that stands apart from the level's own, which stay hidden because Play is not
    /// called. The caller owns the game and must dispose it; a tuple cannot be disposed, hence the
    /// separate using in the tests.
    /// </summary>
    private static (FlowGame Game, ScriptedTool Tool) ToolInScene(float speed = 5, Action<ScriptedTool>? configure = null)
    {
        var game = new FlowGame().RunToStart();
        var obj = game.Runtime.CreateObject("Tool");
        obj.Layer = GameLayers.Tool;
        var tool = obj.AddBehaviour<ScriptedTool>(t =>
        {
            t.mode = ToolMode.Scraper;
            t.speed = speed;
            // Strokes must only move the tool here; a completed one would slide it out and ask the
            // level for its next tool.
            t.CompleteOnStroke = false;
            // Runs last, so a test can override the values set above.
            configure?.Invoke(t);
        });
        return (game, tool);
    }

    private static Vector3 V(float x, float y) => new(x, y, 0);

    [Theory]
    [InlineData(5f, -100f, 0f)]
    [InlineData(5f, 60f, 80f)]
    [InlineData(10f, -50f, 30f)]
    public void The_tool_moves_by_the_finger_displacement_times_speed_times_a_tenth_of_the_step_time(float speed, float dx, float dy)
    {
        var (game, tool) = ToolInScene(speed);
        using var _ = game;
        game.WaitForInput(tool);
        var start = tool.Node.Position;
        game.Stroke(new Vector2(540, 960), new Vector2(dx, dy));
        var moved = tool.Node.Position - start;
        // At speed 5 and a step of 0.02 s this is 5 * 0.02 * 0.1 = 0.01 units a pixel, so a drag
        // of -100 pixels moves the tool by -1; at speed 10 it takes only -50 pixels.
        float perPixel = speed * game.Runtime.Clock.FixedDeltaTime * 0.1f;
        Assert.Equal(dx * perPixel, moved.X, 3);
        Assert.Equal(dy * perPixel, moved.Y, 3);
    }

    /// <summary>
    /// The limit itself still counts: 150 pixels at 0.01 units each move the tool by 1.5, while 151
    /// are dropped whole, not cut down to 150.
    /// </summary>
    [Theory]
    [InlineData(150f, 1.5f)]
    [InlineData(151f, 0f)]
    [InlineData(400f, 0f)]
    public void A_finger_jump_of_more_than_150_pixels_in_one_step_moves_nothing(float jump, float expected)
    {
        var (game, tool) = ToolInScene();
        using var _ = game;
        game.WaitForInput(tool);
        var start = tool.Node.Position;
        game.Host.Press(300, 900);
        // Lets the press be tracked before the jump, so that the jump arrives as a displacement
        // and not as the starting point.
        game.Step(2);
        game.Host.MoveTo(300 + jump, 900);
        game.Step(3);
        Assert.Equal(expected, tool.Node.Position.X - start.X, 3);
        // A dropped jump does not count as a move either, so the mode does not become Move.
        Assert.Equal(expected > 0, tool.OperationMode == OperationMode.Move);
        // The finger goes on from where it landed.
        game.Host.MoveTo(300 + jump + 50, 900);
        game.Step(3);
        // The 50 further pixels add 0.5 in each case, giving 2.0 after the jump of 150 and 0.5
        // after 151. Had the dropped jump not updated the last finger position, the next
        // displacement would be 201 pixels and be dropped as well.
        Assert.Equal(expected + 0.5f, tool.Node.Position.X - start.X, 3);
    }

    [Theory]
    [InlineData(50f, 0f, 0f, 0f)]
    [InlineData(-50f, 0f, -0.5f, 0f)]
    [InlineData(0f, 50f, 0f, 0.5f)]
    [InlineData(0f, -50f, 0f, -0.5f)]
    [InlineData(50f, 50f, 0f, 0.5f)]
    public void Past_the_right_edge_the_tool_goes_anywhere_but_further_right(float dx, float dy, float ex, float ey)
    {
        var (game, tool) = ToolInScene();
        using var _ = game;
        game.WaitForInput(tool);
        // Puts the tool beyond the right edge directly; the next line confirms it by projecting
        // the position to the screen, so a change of camera size cannot quietly empty the test.
        tool.Node.Position = V(12, 0);
        Assert.True(ToolCameras.WorldToScreen(tool.Node.Position).X > game.Runtime.Input.ScreenWidth);
        game.Stroke(new Vector2(540, 960), new Vector2(dx, dy));
        // The axes are judged apart: a drag of (50, 50) loses its rightward part but keeps the
        // upward one, ending at (12, 0.5).
        Assert.Equal(12 + ex, tool.Node.Position.X, 3);
        Assert.Equal(ey, tool.Node.Position.Y, 3);
    }

    [Fact]
    public void A_press_that_begins_on_the_UI_is_not_tracked()
    {
        var (game, tool) = ToolInScene();
        using var _ = game;
        game.WaitForInput(tool);
        var start = tool.Node.Position;
        var ui = UIManager.instance!;
        // Held up for the whole stroke and lowered only after it, so the press, the drag and the
        // release all fall under the UI. Not even Idle may be recorded for such a stroke.
        ui.isClickUI = true;
        game.Stroke(new Vector2(540, 960), new Vector2(-100, 0));
        ui.isClickUI = false; // the UI lets go with the release
        game.Step(3);
        Assert.Equal(start, tool.Node.Position);
        Assert.Empty(tool.Phases);

        // The same stroke without the UI moves the tool by -100 * 0.01 = -1, which shows that the
        // flag alone had stopped it.
        game.Stroke(new Vector2(540, 960), new Vector2(-100, 0));
        Assert.Equal(-1f, tool.Node.Position.X - start.X, 3);
        Assert.Equal(["PressDown", "Move", "LiftUp", "Idle"], tool.Phases);
    }

    [Fact]
    public void Each_stroke_runs_every_input_hook_once_in_order()
    {
        var (game, tool) = ToolInScene();
        using var _ = game;
        game.WaitForInput(tool);
        // The strokes last 30 and 5 frames, yet each gives a single Move: the hooks run when
        // OperationMode changes, not once a frame.
        game.Stroke(new Vector2(540, 960), new Vector2(-120, 40), frames: 30);
        game.Stroke(new Vector2(540, 960), new Vector2(90, -30), frames: 5);
        Assert.Equal(["PressDown", "Move", "LiftUp", "Idle", "PressDown", "Move", "LiftUp", "Idle"], tool.Phases);
        Assert.Equal(OperationMode.None, tool.OperationMode);

        // Setting the mode it already has runs nothing.
        tool.Calls.Clear();
        tool.OperationMode = OperationMode.None;
        tool.OperationMode = OperationMode.PressDown;
        tool.OperationMode = OperationMode.PressDown;
        Assert.Equal(["PressDown"], tool.Phases);
    }

    /// <summary>
    /// A fill is measured against the last one sent, starting from 0, not against the one before
    /// it. In the first row 0.005 and 0.0099 stay under a hundredth, 0.01 goes out, 0.015 is only
    /// 0.005 away from that, and 0.02 goes out again. The distance counts both ways, so a drop from
    /// 0.3 to 0 is sent too.
    /// </summary>
    [Theory]
    [InlineData("0 0.005 0.0099 0.01 0.015 0.02", "0.01 0.02")]
    [InlineData("0.5 0.495 0.505 1 0.995", "0.5 1")]
    [InlineData("0.3 0 0.3", "0.3 0 0.3")]
    public void The_tool_row_hears_only_fill_changes_of_a_hundredth_or_more(string fills, string sent)
    {
        var (game, tool) = ToolInScene();
        using var _ = game;
        game.Row.InitToolImages([new LevelToolClass { toolMode = ToolMode.Scraper }]);
        tool.OnStartTool(3);
        var entry = game.Row.Entries[0];
        Assert.Equal((0, 3), (entry.Current, entry.Max));
        // The invariant culture keeps the decimal point readable on a machine that writes decimals
        // with a comma.
        foreach (var f in fills.Split(' ')) tool.AddToolBar(float.Parse(f, System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal(sent.Split(' ').Select(f => float.Parse(f, System.Globalization.CultureInfo.InvariantCulture)), entry.Fills);
    }

    /// <summary>
    /// Hangs a progress image under the tool and makes it the tool's ScheduleImage. This happens
    /// after the tool was enabled, so a test that needs the image's starting state calls Init
    /// afterwards.
    /// </summary>
    private static Image Indicator(FlowGame game, ScriptedTool tool)
    {
        var obj = game.Runtime.CreateObject("Schedule", tool.Node);
        var image = obj.AddBehaviour<Image>();
        tool.ScheduleImage = image;
        return image;
    }

    [Theory]
    [InlineData(0.3f, true)]
    [InlineData(0.999f, true)]
    [InlineData(1f, false)]
    [InlineData(0f, false)]
    public void The_tools_own_indicator_shows_only_part_way(float fill, bool shown)
    {
        var (game, tool) = ToolInScene();
        using var _ = game;
        var image = Indicator(game, tool);
        tool.Init();
        Assert.False(image.SceneObject.ActiveSelf);
        tool.SetScImageFill(fill);
        // The fill is stored even when the image is hidden: at 1 the image is off but its
        // FillAmount is 1.
        Assert.Equal((shown, fill), (image.SceneObject.ActiveSelf, image.FillAmount));
    }

    [Fact]
    public void Finishing_units_counts_on_the_icon_until_it_is_done_then_the_tool_no_longer_reaches_it()
    {
        var (game, tool) = ToolInScene();
        using var _ = game;
        var image = Indicator(game, tool);
        game.Row.InitToolImages([new LevelToolClass { toolMode = ToolMode.Scraper }]);
        var entry = game.Row.Entries[0];
        tool.OnStartTool(2);
        tool.SetScImageFill(0.4f);
        // One unit of two: the count rises to 1, the half-filled indicator is hidden and the icon
        // receives a full fill.
        tool.FinishOne(1);
        Assert.Equal((1, false), (entry.Current, image.SceneObject.ActiveSelf));
        Assert.Equal([1f], entry.Fills);
        tool.AddToolBar(0.5f);
        tool.FinishOne(1); // the count is full: the icon shows its tick and takes no more fills
        Assert.True(entry.Finished);
        // 0.2 is far enough from the last fill of 0.5 to pass the hundredth rule, so it is the
        // finished icon that keeps it out.
        tool.AddToolBar(0.2f);
        Assert.Equal([1f, 0.5f], entry.Fills);
        // Without an indicator the fill is simply not shown.
        tool.ScheduleImage = null;
        tool.SetScImageFill(0.5f);
    }

    [Fact]
    public void The_tool_slides_in_from_the_right_upright_and_slides_out_to_the_lower_left()
    {
        var trail = new List<Vector3>();
        var (game, tool) = ToolInScene(configure: t => t._tranQu = new Vector3(0, 0, 40));
        using var _ = game;
        Assert.True(tool.EnableMove);
        Assert.InRange(tool.Node.Position.X, 7.5f, 8f);
        Assert.Equal(0f, tool.Node.Position.Y);
        Assert.InRange(tool.Node.LocalEulerAngles.Z, 30f, 40f);
        // Samples the position once a fixed step, so that neighbouring entries differ by exactly
        // one step of the slide.
        game.Runtime.AddSystem(SystemPhase.FixedStep, () => trail.Add(tool.Node.Position));
        game.RunUntil(() => !tool.EnableMove, "the slide-in");
        Assert.Equal(Vector3.Zero, tool.Node.LocalPosition);
        // At 12 units a second a step of 0.02 s covers 0.24 units. The last difference is left
        // out, because the step that arrives may be shorter.
        for (int i = 1; i < trail.Count - 1; i++) Assert.Equal(12f * 0.02f, trail[i - 1].X - trail[i].X, 3);
        // The turn is awaited apart from the slide, since it may still be running when the tool
        // has arrived.
        game.RunUntil(() => tool.Node.LocalEulerAngles == Vector3.Zero, "the tool to turn upright", 600);

        var show = game.Runtime.CreateObject("EndShow");
        show.SetActive(false);
        var hide = game.Runtime.CreateObject("EndHide");
        tool.EndShowObj = [show];
        tool.ActiveObj = [hide];
        // Drops the slide-in samples; the same sampler goes on to record the slide-out.
        trail.Clear();
        tool.JudgResult();
        Assert.True(show.ActiveSelf);
        Assert.False(hide.ActiveSelf);
        Assert.True(tool.EnableMove);
        game.RunUntil(() => !tool.SceneObject.ActiveSelf, "the slide-out");
        Assert.False(tool.EnableMove);
        Assert.InRange(Vector3.Distance(tool.Node.LocalPosition, ToolManager.SlideOutTo), 0f, 1f);
        // The tool rests at local zero, so the target normalised is also the direction of travel.
        // Each step covers 20 * 0.02 = 0.4 units along it.
        var dir = Vector3.Normalize(ToolManager.SlideOutTo);
        for (int i = 1; i < trail.Count - 1; i++) Assert.Equal(20f * 0.02f * dir.X, trail[i].X - trail[i - 1].X, 3);
    }

    [Fact]
    public void A_tool_without_a_turn_enters_upright()
    {
        var (game, tool) = ToolInScene();
        using var _ = game;
        Assert.Equal(Vector3.Zero, tool.Node.LocalEulerAngles);
        game.RunUntil(() => !tool.EnableMove, "the slide-in");
        Assert.Equal(Vector3.Zero, tool.Node.LocalEulerAngles);
    }

    [Fact]
    public void A_tool_hidden_while_sliding_in_rests_in_place_with_the_slide_flag_cleared()
    {
        var (game, tool) = ToolInScene();
        using var _ = game;
        // Ten frames are a sixth of a second, about 2 of the nearly 8 units, so the tool is hidden
        // well before it arrives.
        game.Step(10);
        Assert.True(tool.EnableMove);
        tool.SceneObject.SetActive(false);
        Assert.False(tool.EnableMove);
        Assert.Equal(Vector3.Zero, tool.Node.LocalPosition);

        tool.SceneObject.SetActive(true); // shown again, it slides in afresh
        Assert.True(tool.EnableMove);
        // Starts the slide-out over the unfinished slide-in; hiding the tool must clear the flag
        // in this case too.
        tool.JudgResult();
        game.Step(5);
        tool.SceneObject.SetActive(false);
        Assert.False(tool.EnableMove);
    }
}
