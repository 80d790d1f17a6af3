using System.Text.Json;
using static Qinghe.Desktop.Tests.GameWindowProcess;

namespace Qinghe.Desktop.Tests;

/// <summary>
/// The brushes, the grinding machine, the towel and the scissors played in the window with the X
/// pointer: each is found in its level, worked as a player does, and seen to change the foot and
/// move its icon in the tool row on.
/// </summary>
public sealed class WorkToolWindowTests
{
    /// <summary>Tool, the tools of its level (one foot), the tools unlocked besides the ones every
    /// player has, and whether the toe paste is the last tool used (so the level drops it).</summary>
    public static TheoryData<string, string[], string[], bool> Tools => new()
    {
        { "Rub", ["Rub", "Hairbrush", "Ointment", "Orthotics"], ["Rub"], false },
        // The brush comes after the rub in its level; the rub is worked the same way first.
        { "Hairbrush", ["Rub", "Hairbrush", "Ointment", "Orthotics"], ["Rub", "Hairbrush"], false },
        { "GrindingMachine", ["GrindingMachine", "Hairbrush", "Ointment"], ["GrindingMachine"], false },
        { "Towel", ["ToePaste", "Towel", "Poke"], ["Towel"], true },
        { "Scissors", ["ToePaste", "Scissors", "Knife"], ["Scissors"], true },
    };

    private static readonly string[] AreaTools = ["Rub", "Hairbrush", "GrindingMachine"];

    [XPointerTheory]
    [MemberData(nameof(Tools))]
    public void The_tool_is_worked_with_the_pointer_and_the_foot_and_its_icon_show_it(string tool, string[] level, string[] unlocked, bool dropPaste)
    {
        using var game = new GameWindowProcess(values: ShippedFootLevels.Settings(level, unlocked, dropPaste));
        var hand = new TipSteering(game);
        var s = game.PlayToFirstTool();
        // Tools of the level before this one are area tools here, worked until they hand over.
        for (int i = 0; Current(s) != tool; i++)
        {
            Assert.True(i < 40 && AreaTools.Contains(Current(s)), $"{tool} did not come up; the hand holds {Current(s)}: {s}");
            SweepOnce(game, hand, Current(s));
            s = game.WaitFor("a status", _ => true);
        }
        s = game.WaitFor($"the {tool} in the hand with its work shown", st => Current(st) != tool || (Point(st, "tip") is not null && Patches(st).Count > 0));
        Assert.Equal(tool, Current(s));
        int skin = Number(s, "skin");
        string row = Row(s);
        var patch = Seen(s) ?? Patches(s)[0];
        Assert.True(skin > 0, $"the foot shows {tool} work to do: {s}");

        if (AreaTools.Contains(tool))
        {
            // Rows across the area, finger held down (the machine's motor runs only while pressed).
            bool Done(JsonElement st) => Current(st) != tool || (Number(st, "skin") < skin * 0.8 && RowMoved(st));
            s = game.WaitFor("a status", _ => true);
            for (int pass = 0; pass < 8 && !Done(s); pass++) s = SweepOnce(game, hand, tool);
            Assert.True(Done(s), $"the {tool} changed too little of its area ({skin} texels, icon {row} before): {s}");
        }
        else if (tool == "Towel")
        {
            // On the grubby skin and held there: the steam works only while the finger is down.
            hand.SteerTo((patch.X + patch.W / 2, patch.Y + patch.H / 2), within: 12);
            s = game.WaitFor("the grubby skin to go", st => Current(st) != tool || Number(st, "skin") == 0, TimeSpan.FromSeconds(60));
            game.WaitFor("the towel to hand over", st => Current(st) != tool, TimeSpan.FromSeconds(60));
        }
        else
        {
            // Each bone's marker in turn, until the first flap has been snipped free and falls.
            bool iconMoved = false;
            // The camera glides to the flap first; its place is taken once it has settled.
            s = game.WaitFor("the first bone's marker", st => Current(st) != tool || Point(st, "target") is not null);
            s = game.WaitFrames(40);
            patch = Patches(s).Count > 0 ? Patches(s)[0] : patch;
            for (int step = 0; step < 20 && Current(s) == tool && !Moved(patch, s); step++)
            {
                if (Point(s, "target") is not null)
                {
                    hand.SteerTo(() => Point(game.WaitFor("a status", _ => true), "target"), within: 6);
                    s = game.WaitFor("the blades to snip", st => Current(st) != tool || RowMoved(st) && Row(st) != row || Moved(patch, st), TimeSpan.FromSeconds(20));
                }
                else s = game.WaitFrames(10);
                if (RowMoved(s)) { iconMoved = true; row = Row(s); }
            }
            Assert.True(Current(s) != tool || Moved(patch, s), $"the snipped flap did not fall away from {patch}: {s}");
            Assert.True(iconMoved, $"the scissors' icon in the tool row stayed as it was ({row}): {s}");
        }
        hand.Lift();
    }

    private static JsonElement SweepOnce(GameWindowProcess game, TipSteering hand, string tool)
    {
        var s = game.WaitFor($"the {tool} in the hand over its area", st => Current(st) != tool || (Point(st, "tip") is not null && Seen(st) is not null));
        if (Current(s) != tool) return s;
        // Rows back and forth, given up as soon as the tool hands over.
        var (x, y0, w, h) = Seen(s)!.Value;
        (int X, int Y)? While((int X, int Y) p) => game.Status is { } now && Current(now) == tool ? p : null;
        bool right = true;
        for (int y = y0 + 8; y < y0 + h; y += 16, right = !right)
            if (!hand.SteerTo(() => While((right ? x : x + w, y))) || !hand.SteerTo(() => While((right ? x + w : x, y)))) break;
        return game.WaitFor("a status", _ => true);
    }

    private static string Row(JsonElement s) => s.GetProperty("row").GetRawText();

    /// <summary>The icon shows progress: a bar part-filled, a count above nought, or the tick.</summary>
    private static bool RowMoved(JsonElement s) =>
        s.GetProperty("row") is { ValueKind: JsonValueKind.Object } r
        && (r.GetProperty("done").GetBoolean() || r.GetProperty("bar").ValueKind == JsonValueKind.Number
            || (r.GetProperty("count").GetString() is { } c && !c.StartsWith("0/", StringComparison.Ordinal)));

    private static bool Moved((int X, int Y, int W, int H) before, JsonElement s) =>
        Patches(s) is not [var now, ..] || Math.Abs(now.Y - before.Y) > 20 || Math.Abs(now.X - before.X) > 20;
}
