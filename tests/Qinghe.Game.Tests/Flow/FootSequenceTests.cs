/*
 * Plays a level of two feet with two tools each and checks the handover from the first foot to the
 * second. TwoFeet starts the game on that level and FinishFirstFoot works through its first foot.
 * One test then follows the camera, the foot objects, the tool box calls and the tool row frame by
 * frame; the other shows that the handover stops when there is no tool box.
 */
using Qinghe.Engine;
using Qinghe.Game;

namespace Qinghe.Game.Tests.Flow;

/// <summary>A level of two feet: the camera visits the tool box between them.</summary>
public class FootSequenceTests
{
    /// <summary>
    /// The setting is stored in setUp because it picks the level and must be there before the level
    /// is built.
    /// </summary>
    private static FlowGame TwoFeet(bool toolBox) =>
        new FlowGame(toolBox: toolBox, setUp: r => r.Settings.SetInt("LevelFootId", 1)).RunToStart().Play();

    /// <summary>
    /// Waits until the second tool is current and active before finishing it; an earlier call would
    /// reach the first tool again.
    /// </summary>
    private static void FinishFirstFoot(FlowGame game)
    {
        game.FinishCurrentTool();
        game.RunUntil(() => game.Level.ToolId == 1 && game.CurrentTool!.SceneObject.ActiveSelf, "the first foot's second tool");
        game.FinishCurrentTool();
    }

    [Fact]
    public void After_the_first_foots_last_tool_the_camera_goes_to_the_box_and_the_second_foot_starts_a_second_later()
    {
        using var game = TwoFeet(toolBox: true);
        var level = game.Level;
        var (sole, surface) = (level.footTools[0], level.footTools[1]);
        Assert.Equal([[ToolMode.Scraper, ToolMode.CottonSwab]], game.Row.Builds);
        Assert.True(sole.FootObj!.ActiveSelf);
        Assert.False(surface.FootObj!.ActiveSelf);

        FinishFirstFoot(game);
        int asked = game.CurrentTool!.CompletedAt;
        var rig = Camera.Main!.GetBehaviourInParent<Animation>()!;
        game.RunUntil(() => rig.IsClipPlaying("CameraToBox"), "the camera to the box");
        // With the last tool completed at frame N, the camera clip starts at N + 60 and the feet
        // change at N + 120.
        Assert.Equal(asked + 60, game.Host.Frame);
        Assert.Equal(0, level.ToolId);
        Assert.Same(sole, level.CurrentFoot);
        Assert.Empty(game.ToolBoxCalls);

        // After 59 more frames the old foot must still show; the single step that follows makes
        // the change.
        game.Step(59);
        Assert.True(sole.FootObj.ActiveSelf);
        game.Step();
        Assert.Same(surface, level.CurrentFoot);
        Assert.False(sole.FootObj.ActiveSelf);
        Assert.True(surface.FootObj.ActiveSelf);
        Assert.Equal([[ToolMode.ToePaste, ToolMode.Ointment]], game.ToolBoxCalls);
        var next = game.CurrentTool!;
        Assert.Equal(ToolMode.ToePaste, next.mode);
        Assert.True(next.SceneObject.ActiveSelf);
        Assert.Equal(["Init", "OnInit", "OnStartTool(1)"], next.Calls.Take(3));
        Assert.Equal([ToolMode.ToePaste, ToolMode.Ointment], game.Row.Builds[^1]);
        Assert.Equal((0, 1), (game.Row.Entries[0].Current, game.Row.Entries[0].Max));

        // The second foot's sequence runs to the end of the level.
        game.FinishCurrentTool();
        game.RunUntil(() => level.ToolId == 1 && game.CurrentTool!.SceneObject.ActiveSelf, "the second foot's second tool");
        Assert.Equal(ToolMode.Ointment, game.CurrentTool!.mode);
        game.FinishCurrentTool();
        game.RunUntil(() => game.Game.GameState == GameState.End, "the end");
        // The row is built once for each foot, not once for each tool.
        Assert.Equal(2, game.Row.Builds.Count);
        Assert.Equal("", game.Errors);
    }

    [Fact]
    public void Without_a_tool_box_the_second_foot_never_starts()
    {
        using var game = TwoFeet(toolBox: false);
        FinishFirstFoot(game);
        // Longer than the two seconds the handover takes with a box, so a late start of the second
        // foot would be seen.
        game.Host.StepSeconds(3);
        Assert.Contains("The tool box is missing", game.Errors);
        Assert.Equal(GameState.Playing, game.Game.GameState);
        Assert.All(game.Level.footTools[1].tools, t => Assert.False(t.objs!.ActiveSelf));
        Assert.Single(game.Row.Builds);
    }
}
