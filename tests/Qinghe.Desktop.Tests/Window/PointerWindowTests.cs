using System.Text.Json;
using static Qinghe.Desktop.Tests.GameWindowProcess;

namespace Qinghe.Desktop.Tests;

/// <summary>
/// The game played with the X server's pointer (xdotool under Xvfb), as a player's mouse plays it:
/// presses, drags and quick clicks go through the X server, SDL and the host's input, never straight
/// into the engine. Each test waits for what its gesture did, shown in the host's status file.
/// </summary>
public class PointerWindowTests
{
    [XPointerFact]
    public void A_quick_click_on_the_gear_opens_the_panel_and_clicks_on_the_bars_do_nothing()
    {
        // Wider than the picture: bars of 130 pixels on either side.
        using var game = new GameWindowProcess(width: 800, height: 960);
        var s = game.WaitFor("the start screen's gear", st => Screen(st) == "start" && Point(st, "gear") is not null);
        var (px, _, pw, _) = Picture(s);
        var gear = Point(s, "gear")!.Value;
        Assert.True(px >= 100, $"the window should have bars beside the picture: {s}");

        // Level with the gear, on each bar and at the picture's very edge on the bar's side.
        game.Pointer.Click(px / 2, gear.Y);
        game.Pointer.Click(px + pw + px / 2, gear.Y);
        game.Pointer.Click(px + pw + 1, gear.Y);
        game.Pointer.Click(gear.X, gear.Y);
        s = game.WaitFor("the settings panel to open", st => Flag(st, "settingsOpen"));
        s = game.WaitFor("the click to end", st => !Flag(st, "touch"));
        Assert.Equal(1, Number(s, "touches"));

        game.Pointer.Click(gear.X, gear.Y);
        s = game.WaitFor("the settings panel to close", st => !Flag(st, "settingsOpen"));
        Assert.Equal("start", Screen(s));
    }

    [XPointerFact]
    public void A_drag_that_leaves_the_window_keeps_the_touch_and_ends_on_release_outside()
    {
        using var game = new GameWindowProcess();
        var s = game.WaitFor("the start screen", st => Screen(st) == "start" && Point(st, "gear") is not null);
        var (_, _, width, height) = game.Pointer.Geometry();

        // From an empty stretch of the start screen, out past the window's right edge.
        game.Pointer.Drag((width / 2, height / 2), (width + 80, height / 2), release: false);
        s = game.WaitFor("the touch to be down", st => Flag(st, "touch"));
        game.WaitFrames(10);
        s = game.WaitFor("a status", _ => true);
        Assert.True(Flag(s, "touch"), $"the touch was lost when the pointer left the window: {s}");

        game.Pointer.Up();
        s = game.WaitFor("the touch to end", st => !Flag(st, "touch"));
        Assert.Equal(1, Number(s, "touches"));
        Assert.Equal("start", Screen(s));

        // Nothing is left held: the next quick click is an ordinary click.
        var gear = Point(s, "gear")!.Value;
        game.Pointer.Click(gear.X, gear.Y);
        s = game.WaitFor("the settings panel to open", st => Flag(st, "settingsOpen"));
        Assert.Equal(2, Number(game.WaitFor("the click to end", st => !Flag(st, "touch")), "touches"));
    }

    [XPointerFact]
    public void A_drag_carries_the_bath_ball_into_the_water_and_a_scraper_stroke_changes_the_foot()
    {
        using var game = new GameWindowProcess();
        game.ClickWhenShown("start");
        game.ClickWhenShown("curtain");
        var s = game.WaitFor("the hint hand to show the ball's way", st => Hand(st) == "tips" && Point(st, "ball") is not null);
        var ball = Point(s, "ball")!.Value;
        var basin = Point(s, "basin")!.Value;

        game.Pointer.Drag(ball, basin, release: false);
        // Held over the water, the ball has followed the pointer all the way.
        s = game.WaitFor("the ball over the water", st => Point(st, "ball") is { } b && Near(b, basin, 12));
        game.Pointer.Up();
        s = game.WaitFor("the washing's next step", st => Hand(st) == "drag" || Screen(st) != "washing");

        s = game.PlayToFirstTool();
        Assert.Equal("Scraper", s.GetProperty("tool").GetString());
        s = game.WaitFor("the scraper in the hand", st => Point(st, "tip") is not null && Patches(st).Count > 0);
        int before = Number(s, "skin");
        Assert.True(before > 0, $"the foot shows skin to scrape: {s}");

        var strokes = new TipSteering(game);
        var patch = Patches(s)[0];
        strokes.StrokeDown(patch);
        s = game.WaitFor("the foot's pixels to change", st => Number(st, "skin") < before);
        strokes.Lift();
    }

    [XPointerFact]
    public void The_first_two_levels_are_played_to_their_end_screens_with_the_pointer_alone()
    {
        using var game = new GameWindowProcess();
        var s = new PointerPlayer(game).PlayUntilEndScreens(2, perLevel: TimeSpan.FromMinutes(4));
        Assert.Equal("end", Screen(s));
        Assert.Equal(2, Number(s, "endScreens"));
    }

    private static bool Near((int X, int Y) a, (int X, int Y) b, int within) => Math.Abs(a.X - b.X) <= within && Math.Abs(a.Y - b.Y) <= within;
}
