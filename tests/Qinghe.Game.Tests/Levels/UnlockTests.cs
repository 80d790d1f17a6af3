/*
 * Exercises the unlocking of tools and the player data stored beside it, in headless sessions with
 * the fixture's small level lists. A test usually calls Fresh, changes tools through SetUnclock or
 * through the level manager's regular and video tracks, and reads the outcome from the tool
 * records, GameData or the stored settings. GameData is reached through its class and not through
 * the host, so it has to be loaded for a test's own runtime first; Fresh does this by way of
 * NewLevelManager.
 */
using Qinghe.Engine;
using Qinghe.Game;

namespace Qinghe.Game.Tests;

public class UnlockTests
{
    /// <summary>
    /// The lists are put in place before the level manager is made, because it is configured from
    /// them. The caller must dispose the host. Passing the same dataFolder twice acts as a restart
    /// of the game.
    /// </summary>
    private static (HeadlessHost Host, LevelManager Levels) Fresh(string? dataFolder = null)
    {
        var host = GameFixture.NewHost(dataFolder);
        GameFixture.UseLevels(host.Runtime);
        return (host, GameFixture.NewLevelManager(host.Runtime));
    }

    [Fact]
    public void A_fresh_install_unlocks_exactly_the_five_always_unlocked_tools()
    {
        var (host, levels) = Fresh();
        using var _ = host;
        var unlocked = levels.toolConFile.toolInfos.Where(t => t.isUnclock).Select(t => t.ToolNum).Order();
        Assert.Equal([0, 6, 17, 20, 21], unlocked);
        // A locked tool must start from zero progress, or the player would be given part of an
        // unlock.
        Assert.All(levels.toolConFile.toolInfos.Where(t => !t.isUnclock), t => Assert.Equal(0, t.UnlockProgress));
        // Only the reserve levels made of those tools are playable.
        Assert.Equal([10, 14], levels.LevelByUnclockTool._levelDatas.Select(l => l.levelId));
    }

    [Fact]
    public void Unlocking_the_tweezers_unlocks_its_companions_and_designates_its_showcase()
    {
        var (host, levels) = Fresh();
        using var _ = host;
        var tweezers = levels.toolConFile.GetToolInfo(ToolMode.Tweezers)!;
        // One call has three effects, checked below: the tool's own flag is stored, its companions
        // are stored as unlocked under their own keys, and its showcase level is designated.
        tweezers.SetUnclock(true);
        var s = host.Runtime.Settings;
        Assert.Equal(1, s.GetInt($"Tool{tweezers.ToolNum}_Tweezers_IsUnclock"));
        Assert.Equal(1, s.GetInt($"Tool{levels.toolConFile.GetToolInfo(ToolMode.CottonSwab)!.ToolNum}_CottonSwab_IsUnclock"));
        Assert.Equal(1, s.GetInt($"Tool{levels.toolConFile.GetToolInfo(ToolMode.Ointment)!.ToolNum}_Ointment_IsUnclock"));
        Assert.True(GameData.DesignatedLevel);
        Assert.Equal(ToolMode.Tweezers, GameData.DesignatedTool);
        Assert.Equal(tweezers.DesignatedLevel, GameData.DesignatedLevelId);
    }

    [Fact]
    public void Skipping_stores_not_unlocked_skipped_full_progress_and_still_unlocks_companions()
    {
        var (host, levels) = Fresh();
        using var _ = host;
        var sprinkler = levels.toolConFile.GetToolInfo(ToolMode.Sprinkler)!;
        // False means the player passed the tool over. It stays locked, but its progress is stored
        // as full and the jump flag as 1.
        sprinkler.SetUnclock(false);
        var s = host.Runtime.Settings;
        string p = $"Tool{sprinkler.ToolNum}_Sprinkler";
        Assert.Equal((0, 1, 100f), (s.GetInt(p + "_IsUnclock"), s.GetInt(p + "_IsJump"), s.GetFloat(p + "_UnlockProgress")));
        // The FootGrinder comes with the Sprinkler and is unlocked even though the Sprinkler
        // itself was skipped.
        Assert.True(levels.toolConFile.GetToolInfo(ToolMode.FootGrinder)!.isUnclock);
        // A skipped tool is remembered as the designated tool, but no showcase level is set for
        // it.
        Assert.False(GameData.DesignatedLevel);
        Assert.Equal(ToolMode.Sprinkler, GameData.DesignatedTool);
    }

    /// <summary>
    /// The -1 is the default handed to GetInt below, so it stands for a key that was not written.
    /// </summary>
    [Theory]
    [InlineData(100f, false, -1)]  // lands on 0: the jump flag is not written
    [InlineData(30f, true, 1)]     // goes below 0: clamped, and the jump flag is written
    public void Taking_back_progress_clamps_at_zero(float start, bool jump, int storedJump)
    {
        var (host, levels) = Fresh();
        using var _ = host;
        var rub = levels.toolConFile.GetToolInfo(ToolMode.Rub)!;
        rub.UnlockProgress = start;
        rub.isJump = jump;
        // The overload with a number adds to the progress instead of setting a state: 100 - 100
        // gives 0, and 30 - 100 gives -70, which is raised to 0.
        rub.SetUnclock(-100f);
        Assert.Equal(0f, rub.UnlockProgress);
        Assert.Equal(storedJump, host.Runtime.Settings.GetInt(rub.KeyPrefix + "_IsJump", -1));
        // The upper end is held as well: 0 + 250 is cut to 100.
        rub.SetUnclock(250f);
        Assert.Equal(100f, rub.UnlockProgress);
    }

    [Fact]
    public void The_regular_track_offers_tools_in_unlock_order_and_brings_skipped_ones_back_last()
    {
        var (host, levels) = Fresh();
        using var _ = host;
        var offered = new List<ToolMode>();
        // The limit ends the loop should the track keep offering tools; the final null check would
        // then fail.
        for (int i = 0; i < 40; i++)
        {
            var next = levels.GetNextUnclockTool();
            if (next is null) break;
            offered.Add(next.toolMode);
            // The count already includes the tool just offered, so the first offer (count 1) is
            // skipped and the second is unlocked. In the first round the skipped tools are those
            // at indexes 0, 2, 4 and so on.
            levels.SetToolUnlock(b: offered.Count % 2 == 0); // skip every other one
        }
        // The regular track leaves out companions, video tools and the tools unlocked from the
        // start.
        var regular = levels.toolConFile.toolInfos
            .Where(t => !t.isLinkage && !t.isVideoUnclock && !ToolConFile.AlwaysUnlocked.Contains(t.ToolNum))
            .OrderBy(t => t.ToolNum).Select(t => t.toolMode).ToList();
        Assert.Equal(regular, offered.Take(regular.Count));
        // The skipped ones come back, first by unlock number, progress reset to 0.
        Assert.Equal(regular.Where((_, i) => i % 2 == 0).First(), offered[regular.Count]);
        Assert.All(levels.toolConFile.toolInfos.Where(t => !t.isVideoUnclock && !t.isLinkage), t => Assert.True(t.isUnclock));
        Assert.Null(levels.GetNextUnclockTool());
    }

    [Fact]
    public void The_video_track_fills_in_steps_and_reports_when_every_tool_is_unlocked()
    {
        var (host, levels) = Fresh();
        using var _ = host;
        var target = levels.GetNextVideoUnclockTool()!;
        Assert.True(target.isVideoUnclock);
        // The step goes to the tool that GetNextVideoUnclockTool named. Each step is 35: two give
        // 70, and the third would give 105 but stops at 100.
        levels.AddToolUnclockProgress(GameData.AddToolProgress);
        levels.AddToolUnclockProgress(GameData.AddToolProgress);
        Assert.Equal(70f, target.UnlockProgress);
        levels.AddToolUnclockProgress(GameData.AddToolProgress);
        Assert.Equal(100f, target.UnlockProgress);

        // With no video tool left to fill, adding progress must only write a log message and not
        // fail.
        foreach (var t in levels.toolConFile.toolInfos) t.SetUnclock(true);
        Assert.Null(levels.GetNextVideoUnclockTool());
        levels.AddToolUnclockProgress(35);
        Assert.True(host.Runtime.Log.Contains("工具已全部解锁"));
    }

    [Fact]
    public void Unlock_state_and_player_data_survive_a_restart_but_a_reload_flag_does_not()
    {
        string dir = GameFixture.TempFolder();
        var (host, levels) = Fresh(dir);
        // The first session is closed before a second one opens the same folder.
        using (host)
        {
            levels.toolConFile.GetToolInfo(ToolMode.Sponge)!.SetUnclock(true);
            // Spending more than the balance is refused and changes nothing (150 - 151), while
            // spending it down to exactly 0 is allowed. The final 42 is what the restart must
            // bring back.
            Assert.True(GameData.UpdateCoin(150));
            Assert.False(GameData.UpdateCoin(-151));
            Assert.Equal(150f, GameData.CoinFloat);
            Assert.True(GameData.UpdateCoin(-150));
            Assert.True(GameData.UpdateCoin(42));
            GameData.SetLevelId(3);
            GameData.setLevelFootId(2);
            GameData.IsReload = true;
            host.Step();
        }
        var (again, levels2) = Fresh(dir);
        using (again)
        {
            Assert.True(levels2.toolConFile.GetToolInfo(ToolMode.Sponge)!.isUnclock);
            // Foam was never unlocked directly; it came with the Sponge, and that too has to be
            // stored.
            Assert.True(levels2.toolConFile.GetToolInfo(ToolMode.Foam)!.isUnclock);
            // IsReload was true when the first session ended, yet reads false after loading,
            // unlike the three values beside it.
            Assert.Equal((42f, 3, 2, false), (GameData.CoinFloat, GameData.LevelId, GameData.LevelFootId, GameData.IsReload));
            Assert.True(GameData.DesignatedLevel);
            Assert.Equal(ToolMode.Sponge, GameData.DesignatedTool);
        }
    }

    [Fact]
    public void Fresh_player_data_defaults()
    {
        using var host = GameFixture.NewHost();
        GameData.LoadAtStartUp(host.Runtime);
        Assert.False(GameData.DesignatedLevel);
        Assert.Equal(ToolMode.Scraper, GameData.DesignatedTool);
        // This must come before LevelNum is read: the first read returns 1 and also stores it, as
        // the next two lines show.
        Assert.False(host.Runtime.Settings.HasKey("LevelNum"));
        Assert.Equal(1, GameData.LevelNum);
        Assert.Equal(1, host.Runtime.Settings.GetInt("LevelNum"));
        // A negative level number is stored as 0.
        GameData.LevelNum = -5;
        Assert.Equal(0, host.Runtime.Settings.GetInt("LevelNum"));
        Assert.True(GameData.Vibrate);
        GameData.SetDesignatedLevel(false, 0, ToolMode.ToePaste);
        // The designated tool is stored as a number, 6 for ToePaste, so renumbering the modes
        // would change what saved data means.
        Assert.Equal(6, host.Runtime.Settings.GetInt("DesignatedTool"));
    }
}
