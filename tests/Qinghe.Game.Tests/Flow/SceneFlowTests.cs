using Qinghe.Engine;
using Qinghe.Game;

namespace Qinghe.Game.Tests.Flow;

/// <summary>The road of a level through the real scenes: start-up, start screen, curtain, washing,
/// the tool sequence, the end, and the reloads for a restart and the next level.</summary>
public class SceneFlowTests
{
    [Fact]
    public void From_launch_the_game_waits_two_seconds_then_loads_the_game_scene_in_the_background()
    {
        using var game = new FlowGame();
        var loading = game.Runtime.FindBehaviour<Loading>()!;
        game.Step();
        float started = game.Runtime.Clock.Time;
        game.RunUntil(() => loading.Load is not null, "the load to start");
        Assert.Equal(started + Loading.WaitSeconds, game.Runtime.Clock.Time, 3);
        Assert.Equal(60, game.Runtime.Clock.TargetFrameRate);
        // Asynchronous: the first scene is still up in the frame the load starts.
        Assert.Equal(QingheGame.FirstScene, game.Scene);
        Assert.False(loading.Load!.IsDone);
        game.RunUntil(() => game.Scene == QingheGame.GameScene, "the game scene");
        Assert.True(loading.Load.IsDone);
        Assert.Equal(GameState.Default, game.Game.GameState);
        Assert.True(GameManager.isShowRange);
        Assert.Empty(game.States);

        // The level is built over a few frames; the start screen is up from the first of them.
        game.Step();
        Assert.Equal([GameState.Ready], game.StateTrail);
        Assert.True(game.StartScreen.SceneObject.ActiveSelf);
        game.RunUntil(() => game.Game.GameState != GameState.Ready, "the level to be built");
        Assert.Equal([GameState.Ready, GameState.Start], game.StateTrail);
        Assert.False(game.Level.SceneObject.ActiveSelf);
        Assert.True(game.StartScreen.ShownAt.Count >= 2);
        Assert.Equal((true, false, false), (game.StartScreen.SceneObject.ActiveSelf, game.GameScreen.SceneObject.ActiveSelf, game.EndScreen.SceneObject.ActiveSelf));
        Assert.False(game.Curtain.SceneObject.ActiveSelf);
        Assert.Equal("", game.Errors);
    }

    [Fact]
    public void A_foot_list_level_runs_from_the_start_button_through_curtain_washing_and_tools_to_the_end_screen()
    {
        using var game = new FlowGame().RunToStart();
        var shots = new List<(int Frame, RectInt Rect)>();
        var photos = new List<TimeAxis>();
        Screenshot.CameraScreenshot = (rect, done) => { shots.Add((game.Host.Frame, rect)); done([1, 2, 3]); };
        UIManager.instance!.ImageSink = (axis, _) => photos.Add(axis);
        Assert.Equal(GameState.Start, game.Game.GameState);

        game.Game.GameState = GameState.Playing; // the start button
        Assert.True(game.GameScreen.SceneObject.ActiveSelf);
        Assert.False(game.StartScreen.SceneObject.ActiveSelf);
        Assert.True(game.Curtain.SceneObject.ActiveSelf);
        Assert.True(game.Curtain.openBut!.SceneObject.ActiveSelf);
        game.Step();
        Assert.Equal("gradualChange", game.CurtainAnimator.CurrentStateName);
        // The closed curtain waits for its button; nothing is washed or shown meanwhile.
        game.Step(120);
        Assert.Equal((0, false), (game.Washes, game.Level.SceneObject.ActiveSelf));

        int tap = game.Host.Frame + 1;
        game.Host.Tap(FlowGame.CentreOf(game.Curtain.openBut.GetBehaviour<UIRect>()!));
        Assert.Equal("open", game.CurtainAnimator.CurrentStateName);
        Assert.False(game.Curtain.openBut.SceneObject.ActiveSelf);
        Assert.Equal(0, game.Washes);
        game.RunUntil(() => !game.Curtain.SceneObject.ActiveSelf, "the curtain to open");
        Assert.InRange((game.Host.Frame - tap) / 60f, 0.8f - 1 / 60f, 0.8f + 2 / 60f);
        Assert.Equal("idle", game.CurtainAnimator.CurrentStateName);

        // Finish ran the washing, and the washing's end shows the foot and the first tool.
        Assert.Equal(1, game.Washes);
        var level = game.Level;
        var foot = level.footTools.Single();
        Assert.True(level.SceneObject.ActiveSelf);
        Assert.True(foot.FootObj!.ActiveSelf);
        Assert.Equal([ToolMode.Scraper, ToolMode.CottonSwab], foot.tools.Select(t => t.toolMode));
        var first = game.CurrentTool!;
        Assert.Equal(ToolMode.Scraper, first.mode);
        Assert.True(first.SceneObject.ActiveSelf);
        Assert.Equal(["Init", "OnInit", "OnStartTool(1)"], first.Calls.Take(3));
        Assert.False(foot.tools[1].objs!.ActiveSelf);
        Assert.Equal((0, 1), (game.Row.Entries[0].Current, game.Row.Entries[0].Max));
        // The foot enjoys it, and the before photo is taken a second later.
        Assert.True(level.FootAni!.IsClipPlaying("FootEnjoy"));
        int shown = game.Host.Frame;
        game.RunUntil(() => shots.Count > 0, "the before photo");
        Assert.Equal((shown + 60, Screenshot.PhotoRect), shots[0]);
        Assert.Equal([TimeAxis.before], photos);

        // The gesture finishes the tool; the next one follows one second after it asked.
        game.FinishCurrentTool();
        var second = foot.tools[1].objs!.GetBehaviour<ScriptedTool>()!;
        game.RunUntil(() => second.SceneObject.ActiveSelf, "the second tool");
        Assert.Equal(first.CompletedAt + 60, game.Host.Frame);
        Assert.Equal(1, level.ToolId);
        Assert.False(first.SceneObject.ActiveSelf);
        Assert.Equal(["Init", "OnInit", "OnStartTool(1)"], second.Calls.Take(3));

        // After the last tool: End, the win effect half a second later, the end screen two seconds later.
        game.FinishCurrentTool();
        game.RunUntil(() => game.Game.GameState == GameState.End, "the end");
        int end = game.FrameOf(GameState.End);
        Assert.Equal(second.CompletedAt + 60, end);
        Assert.False(game.GameScreen.SceneObject.ActiveSelf);
        var win = game.Game.EffectWin!;
        game.RunUntil(() => win.ActiveSelf, "the win effect");
        Assert.Equal(end + 30, game.Host.Frame);
        game.RunUntil(() => game.EndScreen.ShownAt.Count > 0, "the end screen");
        Assert.Equal([end + 120], game.EndScreen.ShownAt);
        game.Step(120);
        Assert.Equal([GameState.Ready, GameState.Start, GameState.Playing, GameState.End], game.StateTrail);
        Assert.Single(game.EndScreen.ShownAt);
        // The end's camera reset brought the view back and switched the focal camera off.
        Assert.False(CameraSize.instance!.focalCamera!.SceneObject.ActiveSelf);
        Assert.Equal(CameraSize.Max_size, CameraSize.instance.focalCamera.OrthographicSize);
        Assert.Equal("", game.Errors);
    }

    [Fact]
    public void A_tool_that_asks_twice_advances_twice_and_the_second_end_changes_nothing()
    {
        using var game = new FlowGame().RunToStart().Play();
        var first = game.WaitForInput(game.CurrentTool!);
        game.Level.NextTool();
        game.Level.NextTool();
        game.Host.StepSeconds(1);
        // Both calls fell due together: the second tool came and went, and the level ended.
        Assert.Equal(2, game.Level.ToolId);
        Assert.Equal(GameState.End, game.Game.GameState);
        Assert.False(game.Level.footTools[0].tools[1].objs!.ActiveSelf);
        Assert.Contains("OnStartTool(1)", game.Level.footTools[0].tools[1].objs!.GetBehaviour<ScriptedTool>()!.Calls);

        game.Host.StepSeconds(0.5f);
        game.Game.GameState = GameState.End;
        game.Host.StepSeconds(3);
        Assert.Single(game.EndScreen.ShownAt);
        Assert.Single(game.StateTrail, GameState.End);
        Assert.False(first.Completed);
    }

    [Theory]
    [InlineData(false, true)]  // no curtain: the game screen, but no washing
    [InlineData(true, false)]  // no washing: the curtain opens onto nothing
    public void Without_the_curtain_or_the_washing_no_tool_is_ever_shown(bool curtain, bool washing)
    {
        using var game = new FlowGame().RunToStart();
        if (!curtain) Transition.OnTransition = null;
        if (!washing) WashFeet.OnWashfeet = null;
        game.Game.GameState = GameState.Playing;
        Assert.True(game.GameScreen.SceneObject.ActiveSelf);
        if (curtain) game.OpenCurtain();
        game.Host.StepSeconds(3);
        Assert.Equal(0, game.Washes);
        Assert.False(game.Level.currentTool!.ActiveSelf);
        Assert.Equal(GameState.Playing, game.Game.GameState);
    }
}
