/*
 * Plays levels with the autoplayer while a BeforeFrame handler samples the tool icons, then checks
 * the samples once play has ended. Sampling is needed because the row changes during the level, so
 * its state at the end alone could not show the order, ticks or counters along the way. Each
 * handler is attached before Play, and skips frames outside the Playing state.
 */
using Qinghe.Engine;
using Qinghe.Game;

namespace Qinghe.Game.Tests.Autoplay;

/// <summary>The game screen's row of tool icons while the autoplayer works through a level.</summary>
public class ToolRowTests
{
    /// <summary>One icon as the player sees it: its tool, the tick, and the counter when shown.</summary>
    private sealed record Icon(ToolMode Mode, bool Ticked, string? Counter);

    /// <summary>
    /// Builds a new list on each call, so a stored row keeps the state of its frame; it is empty
    /// while there is no game UI.
    /// </summary>
    private static List<Icon> Row()
    {
        var game = UIManager.instance?.gameUI as GameUI;
        return game?.toolImages.Select(i => new Icon(i.mode, i.IsDone,
            i.txt_Schedule is { SceneObject.ActiveInHierarchy: true } t ? t.Content : null)).ToList() ?? [];
    }

    [Fact]
    public void Each_tool_comes_up_with_its_counter_at_zero_and_leaves_its_icon_ticked()
    {
        // The reserve level of three tools on one foot: foam, sponge, scraper.
        using var game = new AutoplayGame(readNewLevel: false, settings: s => { s.SetInt("DesignatedLevel", 1); s.SetInt("DesignatedLevelId", 10); });
        var whenShown = new List<(ToolMode Tool, List<Icon> Row)>();
        List<Icon> lastInPlay = [];
        ToolManager? current = null;
        game.Host.BeforeFrame += _ =>
        {
            // Leaves lastInPlay at the last frame of actual play, whatever the row does
            // afterwards.
            if (GameManager.instance?.GameState != GameState.Playing) return;
            lastInPlay = Row();
            var tool = game.Player.View.CurrentTool;
            // Records a tool only on the frame it becomes current, so each entry holds the row as
            // it stood at that change.
            if (tool is not null && tool != current) whenShown.Add((tool.mode, lastInPlay));
            current = tool;
        };

        game.Play(1);

        ToolMode[] order = [ToolMode.Foam, ToolMode.Sponge, ToolMode.Scraper];
        Assert.Equal(order, whenShown.Select(w => w.Tool));
        for (int k = 0; k < order.Length; k++)
        {
            var row = whenShown[k].Row;
            Assert.Equal(order, row.Select(i => i.Mode));
            // With k = 1 the sponge comes up: foam must be ticked, sponge and scraper not yet.
            for (int i = 0; i < row.Count; i++)
            {
                if (i < k) Assert.True(row[i].Ticked, $"{row[i].Mode} is not ticked when {order[k]} comes up");
                else Assert.False(row[i].Ticked, $"{row[i].Mode} is ticked before its turn");
            }
            Assert.Equal("0/1", row[k].Counter);
        }
        Assert.All(lastInPlay, icon => Assert.True(icon.Ticked && icon.Counter is null, $"{icon} at the end of play"));
    }

    [Fact]
    public void The_row_is_built_again_for_the_second_foot_with_that_foots_tools()
    {
        const string twoFeet = """
            { "_levelDatas": [ { "footToots": [
                { "footType": "sole", "footName": "Caucasian", "toolInfos": [ { "toolId": 0, "toolMode": "Scraper" } ] },
                { "footType": "surface", "footName": "Slender", "toolInfos": [ { "toolId": 0, "toolMode": "ToePaste" }, { "toolId": 1, "toolMode": "NailRemoval" } ] } ] } ] }
            """;
        using var game = new AutoplayGame(footList: twoFeet, settings: AutoplayGame.UnlockEveryTool);
        var rows = new List<List<Icon>>();
        var counters = new HashSet<(ToolMode, string)>();
        game.Host.BeforeFrame += _ =>
        {
            if (GameManager.instance?.GameState != GameState.Playing) return;
            var row = Row();
            // The set keeps each distinct counter text seen per tool, however many frames it
            // stayed up.
            foreach (var icon in row) if (icon.Counter is { Length: > 0 } c) counters.Add((icon.Mode, c));
            // A change in the sequence of modes starts a new entry; otherwise the newest sample
            // replaces the last one, so each entry ends with that row's final ticks.
            if (rows.Count == 0 || !rows[^1].Select(i => i.Mode).SequenceEqual(row.Select(i => i.Mode))) rows.Add(row);
            else rows[^1] = row;
        };

        var level = game.Play(1).Single();

        Assert.Equal(2, level.Feet);
        // Samples taken before the icons exist can leave an empty entry at the front, which is
        // passed over.
        var first = rows.First(r => r.Count > 0);
        Assert.Equal([ToolMode.Scraper], first.Select(i => i.Mode));
        Assert.True(first.Single().Ticked);
        // The second foot's row is its own tools (those the level kept), every one ticked by the end;
        // the toe paste counts its five strips and the nail removal its five covers.
        var second = rows[^1];
        Assert.Equal(level.Tools[1], second.Select(i => i.Mode.ToString()));
        Assert.All(second, icon => Assert.True(icon.Ticked));
        // Checks 0/5 to 4/5 for each tool; 5/5 is not required to have been seen.
        foreach (var mode in second.Select(i => i.Mode))
            for (int n = 0; n < 5; n++) Assert.Contains((mode, $"{n}/5"), counters);
    }
}
