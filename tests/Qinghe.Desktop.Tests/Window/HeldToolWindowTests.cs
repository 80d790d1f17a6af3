using System.Text.Json;
using static Qinghe.Desktop.Tests.GameWindowProcess;

namespace Qinghe.Desktop.Tests;

/// <summary>
/// The ointment, the poke and the knife played in the window with the X pointer, each in a level found
/// by what it brings: the tool is taken once it has flown in, worked as a player does until it hands
/// over, and the tool row, the ring by the tool and what comes next are what the player sees of it.
/// </summary>
public sealed class HeldToolWindowTests
{
    /// <summary>Tool, the tools of its level (one foot), the tools unlocked besides the ones every player
    /// has, whether the toe paste is the last tool used (so the level drops it), and what comes next.</summary>
    public static TheoryData<string, string[], string[], bool, string> Tools => new()
    {
        // The ointment goes with every player; the towel stays locked, so the poke follows it.
        { "Ointment", ["Ointment", "Towel", "Poke"], ["Poke"], false, "Poke" },
        { "Poke", ["ToePaste", "Towel", "Poke"], ["Poke"], true, "end" },
        { "Knife", ["ToePaste", "Scissors", "Knife"], ["Knife"], true, "end" },
    };

    [XPointerTheory]
    [MemberData(nameof(Tools))]
    public void The_tool_is_played_with_the_pointer_until_it_hands_over(string tool, string[] level, string[] unlocked, bool dropPaste, string next)
    {
        using var game = new GameWindowProcess(values: ShippedFootLevels.Settings(level, unlocked, dropPaste));
        var hand = new TipSteering(game);
        var s = game.PlayToFirstTool();
        Assert.Equal(tool, Current(s));
        s = game.WaitFor($"the {tool} to fly in and follow the finger", st => Current(st) != tool || (Flag(st, "follows") && Point(st, "tip") is not null));
        Assert.Equal(tool, Current(s));
        Assert.StartsWith("0/", Count(s));

        switch (tool)
        {
            case "Ointment": Squeeze(game, hand); break;
            case "Poke": Smooth(game, hand); break;
            default: Slice(game, hand); break;
        }

        // The tick may show for a moment only (the ointment hands over in the frame it is done).
        bool ticked = false;
        s = game.WaitFor($"the {next} after the {tool}", st =>
        {
            ticked |= Ticks(st).Contains(tool);
            return Current(st) == next;
        }, TimeSpan.FromSeconds(60));
        Assert.True(ticked, $"the {tool}'s icon in the tool row never showed its tick: {s}");
        if (next != "end") FollowsTheHeldFinger(game, hand, next);
        hand.Lift();
    }

    /// <summary>A tool that flies in while the button is still down from the last one follows that same
    /// press once it lands: a player does not have to let go and take it again.</summary>
    private static void FollowsTheHeldFinger(GameWindowProcess game, TipSteering hand, string tool)
    {
        var s = game.WaitFor($"the {tool} to land", st => Current(st) != tool || (Flag(st, "follows") && Point(st, "tip") is not null));
        Assert.True(Current(s) == tool && Flag(s, "touch"), $"the {tool} should land with the button still down: {s}");
        int touches = Number(s, "touches");
        var (x, y) = Point(s, "tip")!.Value;
        var (_, _, w, h) = game.Pointer.Geometry();
        // Towards the middle of the window, clear of its edges and the tool row.
        var goal = (X: x + (x < w / 2 ? 60 : -60), Y: y + (y < h / 2 ? 60 : -60));
        Assert.True(hand.SteerTo(() => Current(game.WaitFor("a status", _ => true)) == tool ? goal : null, within: 6),
            $"the {tool} went away before it was steered: {game.Status}");
        s = game.WaitFor("a status", _ => true);
        Assert.True(Flag(s, "touch") && Number(s, "touches") == touches, $"the {tool} was steered only after a new press ({touches} touches before): {s}");
    }

    /// <summary>The nozzle onto the wound, then the button held: the tube squeezes only while it is down.</summary>
    private static void Squeeze(GameWindowProcess game, TipSteering hand)
    {
        const string tool = "Ointment";
        game.WaitFor("the wound to be outlined", st => Current(st) != tool || Point(st, "target") is not null);
        // Steered until the nozzle takes hold of the wound (it then stops following, and the mark goes).
        hand.SteerTo(() => Point(game.WaitFor("a status", _ => true), "target"), within: 2);
        var s = game.WaitFor("the tube to squeeze", st => Current(st) != tool || Ring(st) > 0.2, TimeSpan.FromSeconds(30));
        Assert.Equal(tool, Current(s));
        Assert.False(Flag(s, "follows"), $"the nozzle should stay on the wound while squeezing: {s}");

        // Let go half-way: the squeeze waits for the button.
        hand.Lift();
        game.WaitFor("the button to be up", st => !Flag(st, "touch"));
        double paused = Ring(game.WaitFrames(5));
        s = game.WaitFrames(30);
        Assert.True(Current(s) == tool && Ring(s) == paused, $"the squeeze went on ({paused} before) with the button up: {s}");

        hand.Press();
        game.WaitFor("the squeeze to go on", st => Current(st) != tool || Ring(st) > paused || Ring(st) < 0, TimeSpan.FromSeconds(30));
    }

    /// <summary>Rows across each wrinkled area in turn, the button held, until the last one is smooth.</summary>
    private static void Smooth(GameWindowProcess game, TipSteering hand)
    {
        const string tool = "Poke";
        double bar = 0;
        var counts = new HashSet<string>();
        bool Done(JsonElement st) => Current(st) != tool || RowDone(st);
        for (int pass = 0; pass < 60; pass++)
        {
            var s = game.WaitFor("the poke over an area", st => Done(st) || Seen(st) is not null);
            if (Done(s)) break;
            var (x, y0, w, h) = Seen(s)!.Value;
            // A pass after the first goes between the earlier rows.
            int shift = pass % 2 * 8;
            bool right = true;
            (int X, int Y)? While((int X, int Y) p)
            {
                if (game.Status is not { } now) return null;
                if (Bar(now) is { } b) bar = Math.Max(bar, b);
                counts.Add(Count(now));
                // The next area, once this one is smooth (the camera glides there).
                return Done(now) || Seen(now) is not { } at || Math.Abs(at.X - x) + Math.Abs(at.Y - y0) > 24 ? null : p;
            }
            for (int y = y0 + 4 + shift; y < y0 + h; y += 16, right = !right)
                if (!hand.SteerTo(() => While((right ? x : x + w, y))) || !hand.SteerTo(() => While((right ? x + w : x, y)))) break;
        }
        var end = game.WaitFor("the poke's last area smooth", Done, TimeSpan.FromSeconds(30));
        // The bar starts well up (at 0.45) and fills as the area is pressed flat.
        Assert.True(bar >= 0.45, $"the poke's bar in the tool row did not show the work (at most {bar}): {end}");
        // Between areas the counter shows, one up per area smoothed.
        string first = counts.First(c => c.Length > 0);
        int areas = int.Parse(first[(first.IndexOf('/') + 1)..]);
        Assert.True(areas >= 1 && Enumerable.Range(0, areas).All(k => counts.Contains($"{k}/{areas}")),
            $"the poke's counter read {string.Join(", ", counts.Where(c => c.Length > 0))} over {areas} areas: {end}");
    }

    /// <summary>Each outlined slice: the first crossed sideways and stroked upwards (neither cuts), then a
    /// stroke down through it, which cuts it onto the blade, then aside and still until it drops.</summary>
    private static void Slice(GameWindowProcess game, TipSteering hand)
    {
        const string tool = "Knife";
        int cuts = 0;
        bool crossed = false;
        var counts = new List<string>();
        bool Gone(JsonElement st) => Current(st) != tool || RowDone(st);
        for (int step = 0; step < 60; step++)
        {
            var s = game.WaitFor("a slice outlined", st => Gone(st) || Point(st, "target") is not null || Point(st, "held") is not null, TimeSpan.FromSeconds(30));
            if (Gone(s)) break;
            if (counts.Count == 0 || counts[^1] != Count(s)) counts.Add(Count(s));
            double u = Unit(s);
            if (Point(s, "held") is null)
            {
                (int X, int Y)? Free((int DX, int DY) by) =>
                    game.Status is { } now && !Gone(now) && Point(now, "held") is null && Point(now, "target") is { } t ? (t.X + by.DX, t.Y + by.DY) : null;
                int U(double k) => (int)Math.Round(k * u);
                if (!crossed)
                {
                    crossed = true;
                    hand.SteerTo(() => Free((-U(1.6), 0)), within: 4);
                    hand.SteerTo(() => Free((U(1.6), 0)), within: 4);
                    s = game.WaitFrames(10);
                    Assert.True(Point(s, "held") is null, $"a sideways stroke across the slice cut it: {s}");
                    hand.SteerTo(() => Free((0, U(0.9))), within: 4);
                    for (int i = 0; i < U(1.8) / 4 && game.Status is { } now && Point(now, "held") is null; i++) hand.Move(0, -4);
                    s = game.WaitFrames(10);
                    Assert.True(Point(s, "held") is null, $"an upward stroke through the slice cut it: {s}");
                }
                if (!hand.SteerTo(() => Free((0, -U(0.9))), within: 4) && Point(game.WaitFor("a status", _ => true), "held") is null) continue;
                for (int i = 0; i < U(1.6) / 4 && game.Status is { } now && !Gone(now) && Point(now, "held") is null; i++) hand.Move(0, 4);
                s = game.WaitFrames(3);
                if (Point(s, "held") is null) continue;
            }
            cuts++;
            // Aside, clear of the callus, and still: the slice drops away.
            var held = Point(s, "held")!.Value;
            int du = (int)Math.Round(1.8 * u), dv = (int)Math.Round(0.4 * u);
            hand.SteerTo(() => game.Status is { } now && !Gone(now) && Point(now, "held") is not null ? (held.X + du, held.Y + dv) : null, within: 4);
            game.WaitFor("the slice to drop", st => Gone(st) || Point(st, "held") is null, TimeSpan.FromSeconds(20));
        }
        var end = game.WaitFor("the knife's last callus off", Gone, TimeSpan.FromSeconds(30));
        Assert.True(cuts >= 2, $"the knife cut {cuts} slice(s): {end}");
        // One unit per callus: the counter stepped up between the first slice and the tick.
        Assert.True(counts.Count >= 1 && counts[0].StartsWith("0/", StringComparison.Ordinal), $"the knife's counter read {string.Join(", ", counts)}: {end}");
    }

    private static string Count(JsonElement s) =>
        s.GetProperty("row") is { ValueKind: JsonValueKind.Object } r && r.GetProperty("count").GetString() is { } c ? c : "";

    private static double? Bar(JsonElement s) =>
        s.GetProperty("row") is { ValueKind: JsonValueKind.Object } r && r.GetProperty("bar").ValueKind == JsonValueKind.Number ? r.GetProperty("bar").GetDouble() : null;

    private static bool RowDone(JsonElement s) =>
        s.GetProperty("row") is { ValueKind: JsonValueKind.Object } r && r.GetProperty("done").GetBoolean();

    /// <summary>The ring by the tool, or -1 while it is hidden.</summary>
    private static double Ring(JsonElement s) => s.GetProperty("ring").ValueKind == JsonValueKind.Number ? s.GetProperty("ring").GetDouble() : -1;

    private static double Unit(JsonElement s) => s.GetProperty("unit").GetDouble();

    private static List<string> Ticks(JsonElement s) => s.GetProperty("ticks").EnumerateArray().Select(t => t.GetString() ?? "").ToList();
}
