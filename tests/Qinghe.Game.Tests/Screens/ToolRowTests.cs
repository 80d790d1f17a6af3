/*
 * Tests the row of tool icons on the game screen: how InitToolImages builds it from a tool list or
 * a reserve level, and how icons show progress. Building fills game.Game.toolImages with icons in
 * toolId order and sets the connector lines between neighbours. Tools then reach an icon through
 * IToolRow.FindEntry and report counts or a bar fill, until the tick replaces both. The helpers
 * reduce an icon to tuples of visible parts, so one assertion checks them together.
 */
using Qinghe.Engine;
using Qinghe.Game;

namespace Qinghe.Game.Tests.Screens;

public class ToolRowTests
{
    /// <summary>
    /// Numbers the tools by position, so list order and id order agree; the test of ordering builds
    /// its list by hand instead.
    /// </summary>
    private static List<LevelToolClass> Tools(params ToolMode[] modes) =>
        modes.Select((m, i) => new LevelToolClass { toolId = i, toolMode = m }).ToList();

    private static (bool Left, bool Right) Lines(ToolImageScript icon) => (icon.LeftLine!.ActiveSelf, icon.RightLine!.ActiveSelf);

    [Fact]
    public void Every_tool_gets_an_icon_and_a_repeated_last_mode_cuts_the_connector_before_it()
    {
        using var game = new ScreenGame();
        game.Game.InitToolImages(Tools(ToolMode.Scraper, ToolMode.Sponge, ToolMode.Rub, ToolMode.Rub));
        var row = game.Game.toolImages;
        Assert.Equal([0, 1, 2, 3], row.Select(i => i.Id));
        Assert.Equal([ToolMode.Scraper, ToolMode.Sponge, ToolMode.Rub, ToolMode.Rub], row.Select(i => i.mode));
        Assert.Equal((false, true), Lines(row[0]));
        Assert.Equal((true, true), Lines(row[1]));
        // The third icon is the first of the two closing Rubs, so its right line is cut. The last
        // icon keeps its left line, since only one side of the gap is changed.
        Assert.Equal((true, false), Lines(row[2]));
        Assert.Equal((true, false), Lines(row[3]));
        Assert.All(row, i => Assert.True(i.Ground!.ActiveSelf));
        Assert.All(row, i => Assert.False(i.OKObj!.ActiveSelf));
    }

    [Fact]
    public void A_repeat_that_is_not_the_last_two_changes_no_connector_and_rebuilding_replaces_the_row()
    {
        using var game = new ScreenGame();
        game.Game.InitToolImages(Tools(ToolMode.Rub, ToolMode.Sponge, ToolMode.Rub));
        var first = game.Game.toolImages.ToList();
        // The two Rubs are not neighbours, so the lines follow position alone: none before the
        // first and none after the last.
        Assert.Equal([(false, true), (true, true), (true, false)], first.Select(Lines));

        game.Game.InitToolImages(Tools(ToolMode.ToePaste));
        // The old icons are checked a frame after the rebuild, once their removal has taken
        // effect.
        game.Host.Step();
        Assert.All(first, i => Assert.True(i.IsDestroyed));
        var only = Assert.Single(game.Game.toolImages);
        // A single icon is both first and last, so it has neither line.
        Assert.Equal((false, false), Lines(only));
    }

    [Fact]
    public void The_row_follows_the_tool_ids_not_the_list_order_and_shows_each_tools_icon()
    {
        using var game = new ScreenGame();
        // The ids run against the list order: Sponge comes first but has id 1, so Scraper must
        // lead the row.
        var tools = new List<LevelToolClass>
        {
            new() { toolId = 1, toolMode = ToolMode.Sponge },
            new() { toolId = 0, toolMode = ToolMode.Scraper },
        };
        game.Game.InitToolImages(tools);
        Assert.Equal([ToolMode.Scraper, ToolMode.Sponge], game.Game.toolImages.Select(i => i.mode));
        Assert.Equal("icon/Scraper", game.Game.toolImages[0]._image!.Sprite!.Name);
        // Centred in one line, left to right.
        var x = game.Game.toolImages.Select(i => i.Node.LocalPosition.X).ToList();
        // Two icons centred on the row mirror each other, so their X positions add up to zero.
        Assert.True(x[0] < 0 && x[1] > 0 && MathF.Abs(x[0] + x[1]) < 0.01f);
    }

    [Fact]
    public void A_reserve_level_shares_one_icon_between_repeats_of_a_mode()
    {
        using var game = new ScreenGame();
        var level = new LevelData
        {
            toolInfos = [new() { toolId = 0, toolMode = ToolMode.Scraper }, new() { toolId = 1, toolMode = ToolMode.Rub }, new() { toolId = 2, toolMode = ToolMode.Rub }],
        };
        // This overload takes a LevelData and folds the two Rubs into one icon, where the list
        // overload above gives each its own. Three tools thus give two icons, and the second, now
        // last, has no right line.
        game.Game.InitToolImages(level);
        Assert.Equal([ToolMode.Scraper, ToolMode.Rub], game.Game.toolImages.Select(i => i.mode));
        Assert.False(game.Game.toolImages[1].RightLine!.ActiveSelf);
    }

    private static ToolImageScript OneIcon(ScreenGame game)
    {
        game.Game.InitToolImages(Tools(ToolMode.Scraper));
        return game.Game.toolImages[0];
    }

    /// <summary>
    /// The order is tick, counter, bar, ground; the expected tuples below rely on it.
    /// </summary>
    private static (bool Tick, bool Counter, bool Bar, bool Ground) Shown(ToolImageScript i) =>
        (i.OKObj!.ActiveSelf, i.txt_Schedule!.SceneObject.ActiveSelf, i.barObj!.ActiveSelf, i.Ground!.ActiveSelf);

    [Fact]
    public void The_counter_reads_current_over_max_and_the_last_step_shows_the_tick_alone()
    {
        using var game = new ScreenGame();
        var icon = OneIcon(game);
        icon.AddSchedule(0, 3);
        Assert.Equal("0/3", icon.txt_Schedule!.Content);
        // AddSch adds to the current count and does not set it: 0 + 2 gives 2/3, and the later 1
        // reaches 3/3, which marks the tool done.
        icon.AddSch(2);
        Assert.Equal("2/3", icon.txt_Schedule.Content);
        Assert.Equal((false, true, false, true), Shown(icon));
        // Puts the bar up first, so the final step has to hide a bar that is showing.
        icon.AddBar(0.4f);
        icon.AddSch(1);
        Assert.Equal((true, false, false, false), Shown(icon));
        // Once done, a late bar update shows neither bar nor counter.
        icon.AddBar(0.5f);
        Assert.Equal((true, false, false, false), Shown(icon));
    }

    [Theory]
    [InlineData(0.5f, true, false)]
    [InlineData(1f, false, true)]
    [InlineData(0f, false, true)]
    [InlineData(1.5f, false, true)]
    public void The_bar_shows_only_between_empty_and_full_and_the_counter_otherwise(float fill, bool bar, bool counter)
    {
        using var game = new ScreenGame();
        var icon = OneIcon(game);
        icon.AddSchedule(0, 1);
        // Starts with a visible bar, so the cases 0, 1 and 1.5 prove that it is taken down again
        // and the counter returns.
        icon.AddBar(0.3f);
        icon.AddBar(fill);
        Assert.Equal(bar, icon.barObj!.ActiveSelf);
        Assert.Equal(counter, icon.txt_Schedule!.SceneObject.ActiveSelf);
        // The fill is clamped as well: 1.5 is kept as 1.
        Assert.Equal(Math.Clamp(fill, 0, 1), icon.Bar!.FillAmount);
    }

    [Fact]
    public void Tools_report_to_the_first_icon_of_their_mode_that_is_not_done()
    {
        using var game = new ScreenGame();
        game.Game.InitToolImages(Tools(ToolMode.Rub, ToolMode.Scraper, ToolMode.Rub));
        IToolRow row = game.UI.ToolRow!;
        Assert.Same(game.Game, row);
        // One step of one finishes the first Rub. The next lookup for the same mode therefore
        // skips index 0 and returns the icon at index 2.
        row.FindEntry(ToolMode.Rub)!.SetCount(0, 1);
        row.FindEntry(ToolMode.Rub)!.AddCount(1);
        Assert.True(game.Game.toolImages[0].IsDone);
        Assert.Same(game.Game.toolImages[2], row.FindEntry(ToolMode.Rub));
        // A mode with no icon in the row gives null, so callers must allow for it.
        Assert.Null(row.FindEntry(ToolMode.Towel));
    }
}
