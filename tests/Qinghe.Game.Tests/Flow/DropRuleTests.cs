/*
 * Builds levels on a LevelBench from small foot lists and checks which tools are left. The outcome
 * depends on which tools are unlocked, a seeded draw, the tool remembered in the settings for that
 * face, and a tool designated through GameData. A foot-list build writes the remembered tool and
 * uses up the designation, so one build affects the next on the same bench. Tests that want
 * independent draws therefore delete the key inside the seed loop. Tests of chance collect the
 * outcomes over fixed seeds and compare the whole set, which keeps them repeatable.
 */
using Qinghe.Game;
using static Qinghe.Game.FootEnum;
using static Qinghe.Game.ToolMode;

namespace Qinghe.Game.Tests.Flow;

/// <summary>Which configured tools a foot-list level drops: locked ones, unlocked ones at random, the
/// last used one, never the foot's last main tool or the designated one; reserve levels drop nothing.</summary>
public class DropRuleTests
{
    /// <summary>
    /// The sets compared below need each possible outcome to turn up at least once, so a shorter
    /// range can make those tests fail without any change in the rules.
    /// </summary>
    private static readonly int[] Seeds = Enumerable.Range(1, 24).ToArray();

    private static ToolMode[] Modes(string list) => list.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(Enum.Parse<ToolMode>).ToArray();

    /// <summary>
    /// In the third row Sprinkler and FootGrinder go as locked tools, ToePaste stays although it
    /// was used last, being the only main tool left, and CottonSwab stays as a companion.
    /// </summary>
    [Theory]
    [InlineData("Scraper Sprinkler Sponge", "Scraper", "")]
    [InlineData("Scraper Sprinkler Sponge", "Scraper", "Scraper")]        // the last used tool, but the only main one
    [InlineData("Sprinkler ToePaste FootGrinder CottonSwab", "ToePaste CottonSwab", "ToePaste")]
    [InlineData("Tweezers Ointment Sponge Foam", "Tweezers Ointment", "Tweezers")]
    public void A_foot_keeps_its_only_unlocked_main_tool_whatever_the_draws(string tools, string kept, string lastUsed)
    {
        using var bench = new LevelBench(LevelBench.OneFoot(FootOrientation.sole, FootName.Caucasian, Modes(tools)));
        foreach (int seed in Seeds)
        {
            // Set anew for each seed, because the build before has written its own last tool under
            // this key.
            if (lastUsed == "") bench.Settings.DeleteKey("solelastUseTool");
            else bench.Settings.SetInt("solelastUseTool", (int)Enum.Parse<ToolMode>(lastUsed));
            var level = bench.Build(seed);
            Assert.Equal(Modes(kept), LevelBench.Kept(level));
            // After the drops the ids run from 0 without gaps, in the order of the kept tools.
            Assert.Equal(Enumerable.Range(0, Modes(kept).Length), level.footTools[0].tools.Select(t => t.toolId));
        }
        // This text is logged when the remembered tool is dropped, which must not happen to the
        // only main tool.
        Assert.False(bench.Logged("获取上次工具"));
    }

    [Fact]
    public void Two_unlocked_main_tools_are_dropped_at_random_but_never_both()
    {
        using var bench = new LevelBench(LevelBench.OneFoot(FootOrientation.sole, FootName.Caucasian, Scraper, ToePaste));
        var outcomes = new HashSet<string>();
        foreach (int seed in Seeds)
        {
            // With the key left in place, the second build would drop the remembered tool and the
            // draw would no longer decide.
            bench.Settings.DeleteKey("solelastUseTool");
            var kept = LevelBench.Kept(bench.Build(seed));
            outcomes.Add(string.Join(" ", kept));
            // The last main tool kept is remembered for the next level of this face.
            Assert.Equal((int)kept[^1], bench.Settings.GetInt("solelastUseTool", -1));
        }
        // Dropping both would add an empty string to the set, so an exact match also rules that
        // out.
        Assert.Equal(["Scraper", "Scraper ToePaste", "ToePaste"], outcomes.Order());
    }

    [Fact]
    public void Replaying_a_face_drops_the_tool_used_last_time_so_two_main_tools_take_turns()
    {
        using var bench = new LevelBench(LevelBench.OneFoot(FootOrientation.sole, FootName.Caucasian, Scraper, ToePaste));
        // Nothing is remembered yet, so this build may keep both tools; the last one kept is what
        // the next build drops. If that is ToePaste, the following builds keep Scraper, ToePaste,
        // Scraper and so on. The key is deliberately not deleted in the loop.
        var previous = LevelBench.Kept(bench.Build(1));
        foreach (int seed in Seeds)
        {
            var kept = LevelBench.Kept(bench.Build(seed));
            Assert.Single(kept);
            Assert.NotEqual(previous[^1], kept[0]);
            previous = kept;
        }
        Assert.True(bench.Logged("获取上次工具:"));
    }

    [Theory]
    [InlineData("solelastUseTool", ToolMode.Rub, true)]
    [InlineData("solelastUseTool", ToolMode.GrindingMachine, true)]
    [InlineData("surfacelastUseTool", ToolMode.Rub, false)] // the other face's memory does not count
    public void The_last_used_rub_or_grinder_goes_with_the_hair_brush_right_after_it(string key, ToolMode last, bool dropped)
    {
        var first = last == ToolMode.Rub ? ToolMode.Rub : ToolMode.GrindingMachine;
        // Scraper and ToePaste are there so that dropping the first tool still leaves a main one.
        // The brush at index 1 directly follows the first tool; the one at index 4 does not.
        using var bench = new LevelBench(LevelBench.OneFoot(FootOrientation.sole, FootName.Caucasian, first, ToolMode.Hairbrush, Scraper, ToePaste, ToolMode.Hairbrush));
        // Unlocked, so that a drop can come only from the memory or the draw, not from a lock.
        bench.Unlock(first, ToolMode.Hairbrush);
        var keptFirst = new HashSet<bool>();
        foreach (int seed in Seeds)
        {
            // The delete comes before the set: in the surface row it leaves the sole without a
            // memory, and in the other rows the next line fills the key again.
            bench.Settings.DeleteKey("solelastUseTool");
            bench.Settings.SetInt(key, (int)last);
            var level = bench.Build(seed);
            // Read from the level data because the kept list shows only modes and could not tell
            // the two hair brushes apart.
            var entries = level._ld!.footToots[0].toolInfos;
            keptFirst.Add(!entries[0].isDelect);
            if (dropped)
            {
                Assert.True(entries[0].isDelect && entries[1].isDelect, $"seed {seed}");
                Assert.False(entries[4].isDelect); // a hair brush that does not follow it stays
            }
            // Whatever else goes, a main tool stays, and so does the companion at the end.
            var kept = LevelBench.Kept(level);
            Assert.Equal(ToolMode.Hairbrush, kept[^1]);
            Assert.Contains(kept, m => m == first || m == Scraper || m == ToePaste);
        }
        // With the memory of its own face the tool goes on each seed; with the other face's memory
        // the draw decides, so both outcomes must occur.
        Assert.Equal(dropped ? [false] : [false, true], keptFirst.Order());
        Assert.Equal(dropped, bench.Logged("获取上次工具:" + last));
    }

    [Fact]
    public void A_designated_tool_stays_even_locked_and_only_for_the_level_built_next()
    {
        using var bench = new LevelBench(LevelBench.OneFoot(FootOrientation.sole, FootName.Caucasian, Scraper, Sprinkler, FootGrinder));
        GameData.SetDesignatedLevel(true, 1, Sprinkler);
        // FootGrinder goes although the level has a designated tool: the exception covers that one
        // tool and not the other locked ones.
        Assert.Equal([Scraper, Sprinkler], LevelBench.Kept(bench.Build(1)));
        Assert.True(bench.Logged("指定工具，跳过Sprinkler"));
        Assert.False(GameData.DesignatedLevel);
        Assert.Equal((0, 6), (bench.Settings.GetInt("DesignatedLevel"), bench.Settings.GetInt("DesignatedTool")));

        // The seed is the same as before, so the missing designation alone explains why Sprinkler
        // now goes.
        Assert.Equal([Scraper], LevelBench.Kept(bench.Build(1)));
    }

    [Fact]
    public void A_designated_unlocked_tool_survives_every_draw()
    {
        using var bench = new LevelBench(LevelBench.OneFoot(FootOrientation.sole, FootName.Caucasian, ToePaste, Scraper));
        var keptScraper = new HashSet<bool>();
        foreach (int seed in Seeds)
        {
            bench.Settings.DeleteKey("solelastUseTool");
            // Set again for each seed, since each build clears it.
            GameData.SetDesignatedLevel(true, 0, ToePaste);
            var kept = LevelBench.Kept(bench.Build(seed));
            Assert.Equal(ToePaste, kept[0]);
            // Scraper may go because the designated ToePaste is a main tool that stays; the draw
            // must still be free to do either.
            keptScraper.Add(kept.Contains(Scraper));
        }
        Assert.Equal([false, true], keptScraper.Order());
    }

    [Fact]
    public void A_foot_emptied_by_the_drops_of_an_earlier_foot_keeps_its_first_tool()
    {
        const string twoFeet = """
            { "_levelDatas": [ { "footToots": [
              { "footType": "sole", "footName": "Slender", "toolInfos": [ { "toolId": 0, "toolMode": "Scraper" }, { "toolId": 1, "toolMode": "ToePaste" } ] },
              { "footType": "surface", "footName": "Slender", "toolInfos": [ { "toolId": 0, "toolMode": "Scraper" } ] } ] } ] }
            """;
        using var bench = new LevelBench(twoFeet);
        var first = new HashSet<string>();
        foreach (int seed in Seeds)
        {
            bench.Settings.DeleteKey("solelastUseTool");
            var level = bench.Build(seed);
            // ToePaste alone means the first foot's scraper was dropped, which is the case that
            // threatens the second foot. Unless some seed gives it, the check on the second foot
            // proves little.
            first.Add(string.Join(" ", LevelBench.Kept(level, 0)));
            Assert.Equal([Scraper], LevelBench.Kept(level, 1));
        }
        // Dropping the first foot's scraper marks the second foot's too; that foot is not left empty.
        Assert.Contains("ToePaste", first);
        Assert.True(bench.Logged("was left with no tool after dropping"));
    }

    [Fact]
    public void A_demo_foot_loads_one_of_the_numbered_demo_looks()
    {
        using var bench = new LevelBench(LevelBench.OneFoot(FootOrientation.sole, FootName.demo, Scraper));
        foreach (int seed in Seeds)
        {
            var level = bench.Build(seed);
            // The level still reports demo; only the path of the loaded foot shows which look was
            // drawn.
            Assert.Equal(FootName.demo, level.LevelItemFootName);
            Assert.Equal("Foot_sole", level.footTools[0].FootObj!.Name);
        }
        // Cuts the look out of the path: Prefabs/FootBase_demo3_sole without its prefix and its
        // _sole ending is demo3.
        Assert.Equal(["demo3", "demo4", "demo5", "demo6"], bench.FeetLoaded.Select(p => p["Prefabs/FootBase_".Length..^"_sole".Length]).Distinct().Order());
    }

    [Theory]
    [InlineData(-1)]
    [InlineData((int)Scraper)]
    [InlineData((int)Sprinkler)]
    public void A_reserve_level_drops_nothing_and_leaves_the_last_used_tool_alone(int stored)
    {
        using var bench = new LevelBench(LevelBench.OneFoot(FootOrientation.sole, FootName.Caucasian, Scraper));
        foreach (int seed in Seeds.Take(8))
        {
            // -1 stands for no stored tool and is also the default given to GetInt below, so one
            // comparison covers both cases.
            if (stored < 0) bench.Settings.DeleteKey("solelastUseTool");
            else bench.Settings.SetInt("solelastUseTool", stored);
            // Level 12: Sprinkler (locked) as toolId 1, Scraper as toolId 0.
            var level = bench.BuildReserve(seed, 2);
            Assert.Equal(12, level.LevelId);
            Assert.Equal([Scraper, Sprinkler], LevelBench.Kept(level));
            Assert.Equal([0, 1], level.footTools[0].tools.Select(t => t.toolId));
            Assert.True(level.footTools[0].FootObj!.ActiveSelf);
            Assert.Equal(stored, bench.Settings.GetInt("solelastUseTool", -1));
        }
        Assert.False(bench.Logged("获取上次工具"));
        // When Scraper is already stored, writing it again would not show in the value, so the
        // absence of the log text is what proves that nothing was recorded.
        Assert.False(bench.Logged("记录工具"));
    }
}
