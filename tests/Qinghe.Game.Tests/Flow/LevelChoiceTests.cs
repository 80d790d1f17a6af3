/*
 * Follows the level manager's choice of reserve levels and unlock targets as tools are unlocked or
 * skipped. ReserveBench prepares a manager that takes its levels from the reserve, and NextLevel
 * makes it choose one under a given seed. The first test goes from an unlock to the showcase level
 * and then to the wider draw; the second empties the video track and checks how skipped tools
 * return.
 */
using Qinghe.Game;
using static Qinghe.Game.FootEnum;
using static Qinghe.Game.ToolMode;

namespace Qinghe.Game.Tests.Flow;

/// <summary>The level manager's choice of reserve levels as the unlock tracks move on.</summary>
public class LevelChoiceTests
{
    private static LevelBench ReserveBench()
    {
        var bench = new LevelBench(LevelBench.OneFoot(FootOrientation.sole, FootName.Caucasian, Scraper));
        // With this off, InitLevel draws from the reserve; the one-foot list above only gives the
        // bench a valid level list.
        bench.Levels.ReadNewLevel = false;
        return bench;
    }

    /// <summary>
    /// Destroys the old level first and reseeds just before the choice, so the seed alone settles a
    /// random draw.
    /// </summary>
    private static LevelItem NextLevel(LevelBench bench, int seed)
    {
        if (bench.Levels.currentLevel is { } old) bench.Runtime.DestroyNow(old.SceneObject);
        bench.Runtime.Random.Reseed(seed);
        bench.Levels.InitLevel();
        return bench.Levels.currentLevel!;
    }

    [Fact]
    public void After_an_unlock_the_next_reserve_level_is_the_tools_showcase_once_then_the_new_levels_join_the_draw()
    {
        using var bench = ReserveBench();
        var target = bench.Levels.GetNextUnclockTool()!;
        Assert.Equal(Sprinkler, target.toolMode);
        bench.Levels.SetToolUnlock(true);
        Assert.True(bench.Levels.toolConFile.GetToolInfo(FootGrinder)!.isUnclock);
        // Level 11 is missing from the pool because it is the showcase, which comes once and
        // outside the draw.
        Assert.Equal([10, 12, 14], bench.Levels.LevelByUnclockTool._levelDatas.Select(l => l.levelId));

        // The showcase (index 1, levelId 11) is built even though its nail removal is still locked.
        var showcase = NextLevel(bench, 1);
        Assert.Equal(11, showcase.LevelId);
        Assert.Equal([ToePaste, NailRemoval], LevelBench.Kept(showcase));
        // Building the showcase clears the flag; left set, it would keep the draw below from
        // starting.
        Assert.False(GameData.DesignatedLevel);

        // The seeds are fixed, so the result repeats. Comparing the whole set shows that each of
        // the three levels comes up and that no other does.
        var drawn = Enumerable.Range(1, 20).Select(seed => NextLevel(bench, seed).LevelId).ToHashSet();
        Assert.Equal([10, 12, 14], drawn.Order());
    }

    [Fact]
    public void When_the_video_track_runs_dry_skipped_tools_of_both_tracks_come_back()
    {
        using var bench = ReserveBench();
        var levels = bench.Levels;
        var tools = levels.toolConFile;
        // Take every video tool but the last; skip the last, and skip the first regular tool too.
        foreach (var mode in new[] { ToolMode.GrindingMachine, Orthotics, ToolMode.Poke })
        {
            Assert.Equal(mode, levels.GetNextVideoUnclockTool()!.toolMode);
            levels.SetVideoToolUnlock(true);
        }
        Assert.Equal(ToolMode.Razor, levels.GetNextVideoUnclockTool()!.toolMode);
        // False skips the tool instead of unlocking it, which sets isJump as the sprinkler shows
        // below.
        levels.SetVideoToolUnlock(false);
        Assert.Equal(Sprinkler, levels.GetNextUnclockTool()!.toolMode);
        levels.SetToolUnlock(false);
        var sprinkler = tools.GetToolInfo(Sprinkler)!;
        Assert.True(sprinkler.isJump);

        // With each video tool taken or skipped, this call brings the skipped ones back on both
        // tracks. Only the razor gains progress, 35; the sprinkler returns at 0.
        levels.AddToolUnclockProgress(GameData.AddToolProgress);
        var razor = tools.GetToolInfo(ToolMode.Razor)!;
        Assert.Equal((false, 35f), (razor.isJump, razor.UnlockProgress));
        Assert.Equal((false, 0f), (sprinkler.isJump, sprinkler.UnlockProgress));
        // The fallback of -1 tells a stored zero from a value that was never stored.
        Assert.Equal(0f, bench.Settings.GetFloat(sprinkler.KeyPrefix + "_UnlockProgress", -1));
        Assert.Same(sprinkler, levels.GetNextUnclockTool());
        Assert.False(bench.Logged("工具已全部解锁"));
    }
}
