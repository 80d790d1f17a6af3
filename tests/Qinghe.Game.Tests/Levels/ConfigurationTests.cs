/*
 * Loads the game's configuration from real tool records and test-written level lists, and checks
 * which faults come out. Most tests start a bare host, put their lists in place with
 * GameFixture.UseLevels and then call GameConfiguration.Load, in that order, since Load reads the
 * assets as they stand. Broken input is expected to give fault texts that name the asset and the
 * place, not an exception. The last test needs no host and calls the lookups on hand-built feet
 * and levels.
 */
using Qinghe.Engine;
using Qinghe.Game;

namespace Qinghe.Game.Tests;

public class ConfigurationTests
{
    [Fact]
    public void The_shipped_tool_records_cover_every_mode_with_companions_and_pictures()
    {
        using var host = GameFixture.NewHost();
        GameFixture.UseLevels(host.Runtime);
        var config = GameConfiguration.Load(host.Runtime.Resources);
        Assert.True(config.IsValid, string.Join("\n", config.Faults));

        var tools = config.Tools;
        // Comparing sorted lists rather than sets also catches a mode that has two records.
        Assert.Equal(Enum.GetValues<ToolMode>().Order(), tools.toolInfos.Select(t => t.toolMode).Order());
        // A companion is a tool that comes along with another; its own record must carry
        // isLinkage, which UnlockTests uses to keep such tools out of the regular track.
        foreach (var mode in Enum.GetValues<ToolMode>())
            foreach (var companion in ToolConFile.CompanionsOf(mode))
                Assert.True(tools.GetToolInfo(companion)!.isLinkage, $"{companion} comes with {mode}");
        Assert.All(tools.toolInfos, t => Assert.Equal("Prefab/Tool/" + t.toolMode, t.PrefabPath));
        Assert.Equal(Enum.GetValues<ToolMode>().Order(), config.Pairing!.toolPairing.Select(p => p.tool).Order());
    }

    /// <summary>
    /// Each case breaks the reserve list in one way, and the expected text is only the start of the
    /// fault, so the JSON reader's own wording may follow it. The third case is well formed, but
    /// its only level needs the Sponge, which is locked on a fresh install.
    /// </summary>
    [Theory]
    [InlineData("""{ "_levelDatas": [ { "levelId": 1, "footType": "sole", "footName": "Caucasian", "toolInfos": [ { "toolId": 1, "toolMode": "Scraper" } ] } ] }""",
        "LevelConfigurationFileReserve: level 0 (levelId 1): no entry has toolId 0")]
    [InlineData("""{ "_levelDatas": [ { "levelId": 1, "footType": "sole", "footName": "Caucasian", "toolInfos": [ { "toolId": 0, "toolMode": "Sprinklr" } ] } ] }""",
        "LevelConfigurationFileReserve: $._levelDatas[0].toolInfos[0].toolMode")]
    [InlineData("""{ "_levelDatas": [ { "levelId": 1, "footType": "sole", "footName": "Caucasian", "toolInfos": [ { "toolId": 0, "toolMode": "Sponge" } ] } ] }""",
        "LevelConfigurationFileReserve: _levelDatas: no level is playable on a fresh install")]
    [InlineData("""{ "_levelDatas": [ { "levelId": 1, "footType": "sole", "footName": "Caucasian", "toolInfos": [] } ] }""",
        "LevelConfigurationFileReserve: level 0 (levelId 1): no tools")]
    [InlineData("""{ "_levelDatas": [ { "levelId": 1, "footType": "sole", "footName": "Caucasian", "toolz": [] } ] }""",
        "LevelConfigurationFileReserve: $._levelDatas[0]")]
    [InlineData("{ nope", "LevelConfigurationFileReserve: ")]
    public void A_broken_reserve_list_is_refused_with_the_asset_and_place_named(string reserve, string expected)
    {
        using var host = GameFixture.NewHost();
        // Only the reserve list is replaced; the foot list stays the fixture's small one.
        GameFixture.UseLevels(host.Runtime, reserve: reserve);
        var config = GameConfiguration.Load(host.Runtime.Resources);
        Assert.False(config.IsValid);
        Assert.Contains(config.Faults, f => f.ToString().StartsWith(expected, StringComparison.Ordinal));
    }

    [Fact]
    public void A_foot_whose_tools_are_all_locked_is_refused()
    {
        using var host = GameFixture.NewHost();
        // Sponge is not among the tools unlocked from the start, so a player would meet this foot
        // with nothing to use.
        GameFixture.UseLevels(host.Runtime, footList: """
            { "_levelDatas": [ { "footToots": [ { "footType": "sole", "footName": "Caucasian", "toolInfos": [ { "toolId": 0, "toolMode": "Sponge" } ] } ] } ] }
            """);
        // Single also proves that the fixture's reserve list and the tool records add no fault of
        // their own.
        var fault = Assert.Single(GameConfiguration.Load(host.Runtime.Resources).Faults);
        Assert.StartsWith("LevelFootFile: level 0, foot 0 (sole): on a fresh install every tool of this foot is locked", fault.ToString());
    }

    [Fact]
    public void A_level_with_two_feet_of_the_same_face_is_refused()
    {
        using var host = GameFixture.NewHost();
        // The two feet differ in footName but share footType, and the face is what counts. Both
        // use the Scraper, which is unlocked from the start, so the fault about locked tools stays
        // out of the result.
        GameFixture.UseLevels(host.Runtime, footList: """
            { "_levelDatas": [ { "footToots": [
              { "footType": "sole", "footName": "Caucasian", "toolInfos": [ { "toolId": 0, "toolMode": "Scraper" } ] },
              { "footType": "sole", "footName": "Slender", "toolInfos": [ { "toolId": 0, "toolMode": "Scraper" } ] } ] } ] }
            """);
        var fault = Assert.Single(GameConfiguration.Load(host.Runtime.Resources).Faults);
        Assert.Equal("LevelFootFile: level 0: 2 feet show the sole face; a level shows each face at most once", fault.ToString());
    }

    [Fact]
    public void Gaps_in_the_unlock_order_and_missing_templates_are_named()
    {
        using var host = GameFixture.NewHost();
        GameFixture.UseLevels(host.Runtime);
        // Moving number 5 to 55 leaves a gap at 5. The comma in the pattern keeps longer numbers
        // that begin with 5 untouched. The edit depends on the file's spacing: if that changes,
        // nothing is replaced and the first assertion below fails.
        var text = host.Runtime.Resources.LoadText(GameConfiguration.ToolsAsset)!.Replace("\"ToolNum\": 5,", "\"ToolNum\": 55,");
        host.Runtime.Resources.SetText(GameConfiguration.ToolsAsset, text);
        // The passed check stands in for the template lookup and denies the Razor alone.
        var config = GameConfiguration.Load(host.Runtime.Resources, templateExists: path => path != "Prefab/Tool/Razor");
        Assert.Contains(config.Faults, f => f.ToString() == "ToolConfigurationFile: ToolNum 5: no tool has ToolNum 5; the numbers must run 0 to 23 without gaps");
        Assert.Contains(config.Faults, f => f.ToString() == "ToolConfigurationFile: tool Razor (ToolNum 23): no template at PrefabPath \"Prefab/Tool/Razor\"");
    }

    [Fact]
    public void Lookups_answer_the_first_match_or_none()
    {
        // The ids run against the list order, so a lookup by position would give the wrong tool:
        // id 0 is the second entry.
        var foot = new FootToot
        {
            toolInfos = [new ToolList { toolId = 1, toolMode = ToolMode.Sponge }, new ToolList { toolId = 0, toolMode = ToolMode.Scraper, isDelect = true }],
        };
        Assert.Equal(ToolMode.Sponge, foot.GetToolByMode(ToolMode.Razor).toolMode); // no such mode: the first entry
        // With isInit true an entry marked isDelect is passed over; the next line finds the same
        // entry with isInit false.
        Assert.Null(foot.GetToolById(0, isInit: true));
        Assert.Equal(ToolMode.Scraper, foot.GetToolById(0, isInit: false)!.toolMode);
        // The first foot is given no tools, so the level has to go on to the second to find id 0.
        var level = new LevelData { footToots = [new FootToot(), foot] };
        Assert.Equal(ToolMode.Scraper, level.GetToolById(0)!.toolMode);
        Assert.Null(level.GetOldToolById(0));
    }
}
