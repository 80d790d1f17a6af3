/*
 * Drives whole games through FlowGame to check the reserve levels, the restart, the step to the
 * next level and the banner that follows them. A reload does not finish inside the call that asks
 * for it, so a test first keeps the old GameManager or the scene load count, then runs frames
 * until a new manager or a higher count appears. The recorded states and loaded feet run on across
 * scenes, so they are cleared where only the new level should count.
 */
using Qinghe.Engine;
using Qinghe.Game;

namespace Qinghe.Game.Tests.Flow;

/// <summary>The reserve road, and the reloads of the scene for a restart and for the next level.</summary>
public class ReloadTests
{
    /// <summary>
    /// Indexed by LevelFootId. The tests compare a whole row with the feet loaded, so the order
    /// within a row matters: row 1 loads the Slender sole before the Pointed surface.
    /// </summary>
    private static readonly string[][] FootLevelLooks =
    [
        ["Prefabs/FootBase_Caucasian_sole"],
        ["Prefabs/FootBase_Slender_sole", "Prefabs/FootBase_Pointed_surface"],
        ["Prefabs/FootBase_Mongoloid_surface"],
    ];

    [Theory]
    [InlineData(3, 10)]
    [InlineData(4, 14)]
    public void A_reserve_level_plays_from_ready_to_end_and_touches_no_last_used_tool(int seed, int levelId)
    {
        // The seed alone picks the level here, 3 giving level 10 and 4 giving level 14, so a
        // change in the random draws made before the pick can upset the expected ids.
        using var game = new FlowGame(seed, readNewLevel: false).RunToStart();
        var level = game.Level;
        // Chosen at random among the levels a fresh install can play (10 and 14).
        Assert.Equal(levelId, level.LevelId);
        Assert.False(level.SceneObject.ActiveSelf);
        Assert.True(level.footTools.Single().FootObj!.ActiveSelf); // a reserve foot stays active under the hidden root

        game.Play();
        Assert.Equal(1, game.Washes);
        while (game.Game.GameState != GameState.End)
        {
            var tool = game.FinishCurrentTool();
            // The finished tool may still be current and active while it slides out; without the
            // comparison with it the wait would end at once on the same tool.
            game.RunUntil(() => game.Game.GameState == GameState.End || game.CurrentTool is { SceneObject.ActiveSelf: true } t && t != tool, "the next tool or the end");
        }
        game.RunUntil(() => game.EndScreen.ShownAt.Count > 0, "the end screen");
        Assert.Equal([GameState.Ready, GameState.Start, GameState.Playing, GameState.End], game.StateTrail);
        Assert.False(game.Runtime.Settings.HasKey("solelastUseTool"));
        Assert.False(game.Runtime.Settings.HasKey("surfacelastUseTool"));
        Assert.Equal("", game.Errors);
    }

    [Fact]
    public void A_restart_reloads_the_same_level_straight_into_play_behind_the_curtain()
    {
        using var game = new FlowGame().RunToStart().Play();
        game.FinishCurrentTool();
        // GameManager.instance is replaced by the reload, so only a kept reference can tell the
        // new manager from the old one and show that the old one was destroyed.
        var oldManager = game.Game;

        game.Levels.RestartLevel();
        Assert.True(GameData.IsReload);
        Assert.True(game.Curtain.SceneObject.ActiveSelf);
        Assert.False(game.Curtain.openBut!.SceneObject.ActiveSelf);
        Assert.Equal("close", game.CurtainAnimator.CurrentStateName);
        game.States.Clear();
        game.FeetLoaded.Clear();

        // Waits for whichever state follows Ready, not for Playing itself, so that a wrong stop at
        // Start would end the wait and show up in the trail below.
        game.RunUntil(() => GameManager.instance is { } gm && gm != oldManager && gm.GameState is not (GameState.Default or GameState.Ready), "the reloaded level");
        Assert.True(oldManager.IsDestroyed);
        // Ready goes straight to Playing: the start screen is only up behind the curtain during set-up.
        Assert.Equal([GameState.Ready, GameState.Playing], game.StateTrail);
        Assert.False(GameData.IsReload);
        Assert.NotEmpty(game.StartScreen.ShownAt);
        Assert.False(game.StartScreen.SceneObject.ActiveSelf);
        Assert.True(game.GameScreen.SceneObject.ActiveSelf);
        Assert.Equal(FootLevelLooks[0], game.FeetLoaded);
        Assert.True(game.Level.SceneObject.ActiveSelf);
        Assert.False(game.Level.currentTool!.ActiveSelf);

        // The curtain waits for its button again; washing and the first tool follow as usual.
        game.Step();
        Assert.Equal("gradualChange", game.CurtainAnimator.CurrentStateName);
        Assert.True(game.Curtain.openBut.SceneObject.ActiveSelf);
        game.OpenCurtain();
        // The wash counter spans both scenes: one washing from the first Play, one from the
        // curtain just opened.
        Assert.Equal(2, game.Washes);
        Assert.Equal(ToolMode.Scraper, game.CurrentTool!.mode);
        Assert.True(game.CurrentTool.SceneObject.ActiveSelf);
        Assert.Equal("", game.Errors);
    }

    [Theory]
    [InlineData(0, 0, 1, 1)]
    [InlineData(2, 1, 3, 2)]
    [InlineData(4, 2, 0, 0)] // both counters wrap: 5 reserve levels, 3 foot-list levels
    public void The_next_level_advances_both_counters_with_wrap_around_and_reloads(int levelId, int footId, int nextLevelId, int nextFootId)
    {
        // The counters are stored before launch, so the game starts from them as from an earlier
        // session.
        using var game = new FlowGame(setUp: r => { r.Settings.SetInt("LevelId", levelId); r.Settings.SetInt("LevelFootId", footId); }).RunToStart();
        // The feet follow LevelFootId alone: with LevelId 4 and LevelFootId 2 they are those of
        // row 2.
        Assert.Equal(FootLevelLooks[footId], game.FeetLoaded);
        game.FeetLoaded.Clear();
        var oldManager = game.Game;

        game.Levels.NextLevel();
        // Both counters move within the call, in memory and in the settings, before the new scene
        // exists. From (2, 1) they go to (3, 2); from (4, 2) the next values 5 and 3 are past the
        // end, so both return to 0.
        Assert.Equal((nextLevelId, nextFootId), (GameData.LevelId, GameData.LevelFootId));
        Assert.Equal((nextLevelId, nextFootId), (game.Runtime.Settings.GetInt("LevelId"), game.Runtime.Settings.GetInt("LevelFootId")));
        Assert.Equal("close", game.CurtainAnimator.CurrentStateName);

        game.RunUntil(() => GameManager.instance is { } gm && gm != oldManager && gm.GameState == GameState.Start, "the next level");
        Assert.Equal(FootLevelLooks[nextFootId], game.FeetLoaded);
        // The closing curtain plays on over the new start screen, then hides itself.
        Assert.True(game.Curtain.SceneObject.ActiveSelf);
        game.Host.StepSeconds(1.5f);
        Assert.False(game.Curtain.SceneObject.ActiveSelf);
        Assert.Equal("", game.Errors);
    }

    [Fact]
    public void The_banner_comes_with_the_first_tool_and_goes_before_the_next_scene_is_built()
    {
        using var game = new FlowGame().RunToStart();
        var banner = new FakeBanner();
        // Set before Play, because the first tool brings the banner up. The same fake must outlive
        // the reload, as its third call comes from the next level.
        SDKBinding.Instance.bannerAdsManager = banner;
        game.Play();
        Assert.Equal(["show in Game"], banner.Calls);
        int loads = game.Runtime.Scenes.LoadCount;

        game.Levels.NextLevel();
        // An unchanged load count next to the recorded hide shows that the banner went before the
        // scene was loaded.
        Assert.Equal(loads, game.Runtime.Scenes.LoadCount);
        Assert.Equal(["show in Game", "hide in Game"], banner.Calls);
        game.RunUntil(() => game.Runtime.Scenes.LoadCount > loads && game.Game.GameState == GameState.Start, "the next level");
        // Half a second on the start screen gives a banner shown too early the time to appear.
        game.Step(30);
        Assert.Equal(2, banner.Calls.Count);
        game.Play();
        Assert.Equal("show in Game", banner.Calls[^1]);
        Assert.Equal(3, banner.Calls.Count);
    }
}
