/*
 * Checks the change of level behind the curtain: the old level goes once the halves have met, the
 * new one is built over several frames, and the curtain opens only on a finished level. The first
 * test steps the game frame by frame through a restart or a move to the next level. The second
 * drives Cover and Reveal directly, and the third stops halfway through a build to look at the
 * prefetched pictures.
 */
using Qinghe.Engine;
using Qinghe.Game;

namespace Qinghe.Game.Tests.Flow;

/// <summary>The change from one level to the next behind the curtain, built over several frames.</summary>
public class LevelChangeTests
{
    private static Node Half(FlowGame game) => game.Curtain.Node.Find("Left") ?? throw new InvalidOperationException("The curtain has no left half.");

    [Theory]
    [InlineData(false)] // the next level: to its start screen
    [InlineData(true)]  // a restart: straight into play
    public void The_curtain_stays_shut_while_the_next_level_is_built_and_opens_on_a_whole_level(bool restart)
    {
        // From the first level (one foot) to the second (two feet, two tools each).
        using var game = new FlowGame().RunToStart().Play();
        game.FinishCurrentTool();
        var oldManager = game.Game;
        // Filled in when the scene loads, the moment the halves have met, and used below as the
        // position the left half must keep during the whole build.
        float? shutX = null;
        game.Runtime.Scenes.SceneLoaded += _ => shutX = Half(game).LocalPosition.X;
        // Emptied so that the list ends up with the feet of the new level alone.
        game.FeetLoaded.Clear();
        if (restart) game.Levels.RestartLevel(); else game.Levels.NextLevel();

        // Read after the change was asked for, so the load has to come in a later frame; a load
        // within the call itself would leave the wait below to run out.
        int loadsBefore = game.Runtime.Scenes.LoadCount, buildFrames = 0;
        // Looks for a manager other than the old one that has left both Default and Ready, since a
        // new instance alone does not mean its level is built.
        bool Built() => GameManager.instance is { } gm && gm != oldManager && gm.GameState is not (GameState.Default or GameState.Ready);
        // The old level stays until the halves meet; the new one is made only behind them.
        game.RunUntil(() => game.Runtime.Scenes.LoadCount > loadsBefore, "the scene load");
        Assert.True(oldManager.IsDestroyed);
        // The curtain is checked before each step, so the first frame after the load counts too.
        // The limit of 600 frames turns a build that hangs into a failure.
        while (!Built())
        {
            Assert.True(game.Curtain.SceneObject.ActiveSelf, $"The curtain is away {buildFrames} frames into the build.");
            Assert.Equal(shutX!.Value, Half(game).LocalPosition.X, 3);
            game.Step();
            Assert.True(++buildFrames < 600, "The level is not built after 600 frames.");
        }
        Assert.True(buildFrames > 1, "The level was built in one frame.");

        // Once it opens, nothing of the level is missing.
        var level = game.Level;
        // A restart builds the first level again, one foot with two tools. The next level has two
        // feet, so toolManagers must hold 2 + 2 = 4.
        int[] toolsPerFoot = restart ? [2] : [2, 2];
        Assert.Equal(toolsPerFoot, level.footTools.Select(f => f.tools.Count));
        Assert.All(level.footTools, f => Assert.True(f.FootObj is { IsDestroyed: false }));
        Assert.All(level.footTools.SelectMany(f => f.tools), t => Assert.True(t.objs is { IsDestroyed: false }));
        Assert.Equal(level.footTools.Sum(f => f.tools.Count), level.toolManagers.Count);
        Assert.Equal(restart ? ["Prefabs/FootBase_Caucasian_sole"] : ["Prefabs/FootBase_Slender_sole", "Prefabs/FootBase_Pointed_surface"], game.FeetLoaded);
        if (restart)
        {
            // After a restart the curtain waits for its open button, which is up one frame later,
            // and play begins with the first tool. In the other case the curtain opens by itself
            // on the start screen, with the level still inactive.
            game.Step();
            Assert.True(game.Curtain.openBut!.SceneObject.ActiveInHierarchy);
            game.OpenCurtain();
            Assert.Equal(ToolMode.Scraper, game.CurrentTool!.mode);
        }
        else
        {
            game.RunUntil(() => !game.Curtain.SceneObject.ActiveSelf, "the curtain to open");
            Assert.Equal(GameState.Start, game.Game.GameState);
            Assert.True(game.StartScreen.SceneObject.ActiveSelf);
            Assert.False(level.SceneObject.ActiveSelf);
        }
        Assert.Equal("", game.Errors);
    }

    [Fact]
    public void A_covering_curtain_waits_shut_past_its_usual_time_until_the_change_is_ready()
    {
        using var game = new FlowGame().RunToStart();
        int shut = 0;
        // The callback counts its calls, and the count is checked again after Reveal, because
        // opening must not report the closing a second time.
        game.Curtain.Cover(() => shut++);
        game.RunUntil(() => shut == 1, "the halves to meet");
        float shutX = Half(game).LocalPosition.X;

        // Three seconds: twice the whole closing and opening, and still shut.
        game.Host.StepSeconds(3f);
        Assert.True(game.Curtain.SceneObject.ActiveSelf);
        Assert.Equal(shutX, Half(game).LocalPosition.X, 3);
        Assert.Equal("close", game.CurtainAnimator.CurrentStateName);

        game.Curtain.Reveal();
        game.RunUntil(() => !game.Curtain.SceneObject.ActiveSelf, "the curtain to open", 60);
        Assert.Equal(1, shut);
        Assert.Equal("", game.Errors);
    }

    [Fact]
    public async Task While_the_first_foot_is_built_the_later_foots_foreseen_pictures_stay_held()
    {
        // The second level: Slender sole, then Pointed surface.
        using var game = new FlowGame().RunToStart().Play();
        game.FinishCurrentTool();
        var oldManager = game.Game;
        game.Levels.NextLevel();
        // One entry in footTools means the first foot is built and the second is not, which is the
        // moment when the later pictures could be lost.
        game.RunUntil(() => GameManager.instance is { } gm && gm != oldManager && LevelManager.instance is { currentLevel.footTools.Count: 1 }, "the first foot to be built");

        var sprites = SvgSprites.Of(game.Runtime);
        // The pictures are prefetched in a task, so the test waits for it, with a time limit that
        // makes a stuck task fail.
        await sprites.LastPrefetch.WaitAsync(TimeSpan.FromMinutes(2));
        var held = sprites.LastPrefetched!;
        var later = FootTemplates.SpriteNames(game.Runtime, "Pointed", FootEnum.FootOrientation.surface);
        // Without this check an empty list of names would let the loop pass without testing
        // anything.
        Assert.NotEmpty(later);
        // Names without a file are passed over. The size must be worked out as for the prefetch,
        // with null when DefaultLongerSide is zero or less, or the picture asked for would not
        // match the one held.
        foreach (var name in later)
            if (sprites.FindFile(name) is { } file)
                Assert.Contains(SvgRaster.RasterizeFile(file, sprites.DefaultLongerSide is > 0 and var size ? size : null), held);
    }
}
