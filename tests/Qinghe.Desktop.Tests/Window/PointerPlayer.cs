using System.Text.Json;
using static Qinghe.Desktop.Tests.GameWindowProcess;

namespace Qinghe.Desktop.Tests;

/// <summary>
/// Plays levels through the X pointer as a person at the mouse does: quick clicks on buttons, the
/// bath ball dragged into the water, the tool steered over what the status file says is left to work,
/// strips peeled with a drag. Everything goes through xdotool; nothing is fed to the engine.
/// </summary>
public sealed class PointerPlayer(GameWindowProcess game)
{
    private readonly TipSteering _hand = new(game);
    private int _round;

    /// <summary>Plays until the game has shown this many end screens and the last one waits.</summary>
    public JsonElement PlayUntilEndScreens(int count, TimeSpan perLevel)
    {
        var until = DateTime.UtcNow + perLevel * count;
        while (DateTime.UtcNow < until)
        {
            var s = game.WaitFor("a screen that asks for a touch",
                st => Screen(st) is "start" or "curtain" or "washing" or "tool" or "peel" or "end" || Point(st, "close") is not null);
            if (Screen(s) != "tool") _hand.Lift();
            if (Point(s, "close") is { } close)
            {
                game.ClickUntil("close", "the advert to close", st => Point(st, "close") is null);
                continue;
            }
            switch (Screen(s))
            {
                case "end" when Number(s, "endScreens") >= count:
                    return s;
                case "end":
                    game.ClickUntil("next", "the end screen to go", st => Screen(st) != "end");
                    break;
                case "tool":
                    Work(s);
                    break;
                case "peel":
                    Peel(s);
                    break;
                default:
                    game.PlayToFirstTool();
                    break;
            }
        }
        Assert.Fail($"{count} levels were not played within {(perLevel * count).TotalSeconds} s; last status: {game.Status}");
        return default;
    }

    /// <summary>The tools the player has had in the hand.</summary>
    public HashSet<string> ToolsSeen { get; } = new();

    private void Work(JsonElement s)
    {
        string current = s.GetProperty("tool").GetString() ?? "";
        ToolsSeen.Add(current);
        if (Point(s, "mark") is { } mark)
        {
            FollowMark(current, mark);
            return;
        }
        var patches = Patches(s);
        if (patches.Count == 0 || Point(s, "tip") is null)
        {
            _hand.Lift();
            game.WaitFrames(10);
            return;
        }
        string tool = s.GetProperty("tool").GetString() ?? "";
        // Rounds after the first go between the earlier strokes.
        int shift = _round++ % 2 * 5;
        foreach (var (x, y, w, h) in patches)
        {
            if (tool == "Scraper") _hand.StrokeDown((x + shift, y, w, h));
            else _hand.SweepRows((x, y + shift, w, h));
            if (Screen(game.WaitFor("a status", _ => true)) != "tool") return;
        }
    }

    /// <summary>Brings the tip onto the mark the tool shows and keeps the button down until it moves on.</summary>
    private void FollowMark(string tool, (int X, int Y) mark)
    {
        bool Gone(JsonElement st) => Screen(st) != "tool" || st.GetProperty("tool").GetString() != tool;
        // Steered by hand, not to a fixed closeness: the swab and the tweezers take hold (and stop
        // following) a little short of the mark's middle, and the mark goes when they do.
        double best = double.MaxValue;
        int sinceBest = 0;
        for (int step = 0; step < 400; step++)
        {
            var st = game.WaitFor("a status", _ => true);
            if (Gone(st) || Point(st, "mark") is not { } m || m != mark || Point(st, "tip") is not { } tip) break;
            int dx = m.X - tip.X, dy = m.Y - tip.Y;
            double d = Math.Sqrt(dx * dx + dy * dy);
            if (d <= 3) break;
            if (d < best - 1) (best, sinceBest) = (d, 0);
            else if (++sinceBest >= 30)
            {
                // No closer for a while: the pointer's way crosses the tool row or a button, where the
                // tool waits. Take hold again beside the tip, as a person would.
                _hand.Lift();
                _hand.Press((tip.X + 20, tip.Y + 40));
                (best, sinceBest) = (double.MaxValue, 0);
                continue;
            }
            double k = Math.Min(1, 8 / d);
            _hand.Move((int)Math.Round(dx * k), (int)Math.Round(dy * k));
        }
        // Held until the mark moves on (a spot pierced, a pustule emptied, a corn's core out) or the tool leaves.
        game.TryWaitFor("the mark to move on", st => Gone(st) || (Point(st, "mark") is { } next && next != mark), TimeSpan.FromSeconds(20));
    }

    private void Peel(JsonElement s)
    {
        _hand.Lift();
        var strips = s.GetProperty("peel");
        if (strips.GetArrayLength() == 0) return;
        // Let the camera settle on the strip before taking it.
        var settled = game.WaitFrames(40);
        if (settled.GetProperty("peel").GetArrayLength() == 0) return;
        var p = settled.GetProperty("peel")[0];
        int left = settled.GetProperty("peel").GetArrayLength();
        game.Pointer.Drag((p[0].GetInt32(), p[1].GetInt32()), (p[2].GetInt32(), p[3].GetInt32()), steps: 24);
        // A strip that did not come off is taken again on the next round.
        game.TryWaitFor("the strip to come off", st => Screen(st) != "peel" || st.GetProperty("peel").GetArrayLength() < left, TimeSpan.FromSeconds(10));
    }
}
