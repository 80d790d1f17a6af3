using static Qinghe.Desktop.Tests.GameWindowProcess;

namespace Qinghe.Desktop.Tests;

/// <summary>
/// A hand on the mouse steering a tool: the tools follow the finger's movement, not its place, so
/// the hand watches the tip (in the status file) and moves the pointer by what is left to go, taking
/// hold again in the middle when the pointer nears the window's edge.
/// </summary>
public sealed class TipSteering(GameWindowProcess game)
{
    private (int X, int Y)? _at;

    private (int X, int Y) Tip() => Point(game.WaitFor("the tool's tip", st => Point(st, "tip") is not null), "tip")!.Value;

    public void Press()
    {
        var (_, _, w, h) = game.Pointer.Geometry();
        _at = (w / 2, h / 2);
        game.Pointer.MoveTo(_at.Value.X, _at.Value.Y);
        game.Pointer.Down();
        game.WaitFrames(3);
    }

    public void Lift()
    {
        if (_at is null) return;
        game.Pointer.Up();
        _at = null;
        game.WaitFrames(3);
    }

    /// <summary>Moves the pointer by a step and lets the game take it.</summary>
    public void Move(int dx, int dy)
    {
        if (_at is null) Press();
        var (_, _, w, h) = game.Pointer.Geometry();
        var (x, y) = _at!.Value;
        if (x + dx < 10 || x + dx > w - 10 || y + dy < 10 || y + dy > h - 10)
        {
            Lift();
            Press();
            (x, y) = _at!.Value;
        }
        _at = (x + dx, y + dy);
        game.Pointer.MoveTo(x + dx, y + dy);
        game.WaitFrames(2);
    }

    /// <summary>Steers the tip to a window point.</summary>
    public void SteerTo((int X, int Y) target, int within = 5)
    {
        for (int i = 0; i < 300; i++)
        {
            var tip = Tip();
            int dx = target.X - tip.X, dy = target.Y - tip.Y;
            double d = Math.Sqrt(dx * dx + dy * dy);
            if (d <= within) return;
            double k = Math.Min(1, 10 / d);
            Move((int)Math.Round(dx * k), (int)Math.Round(dy * k));
        }
        Assert.Fail($"the tip did not reach {target}; it is at {Tip()}");
    }

    /// <summary>Straight down strokes side by side across a patch (the scraper scrapes downwards).</summary>
    public void StrokeDown((int X, int Y, int W, int H) patch, int apart = 14)
    {
        for (int x = patch.X + apart / 2; x < patch.X + patch.W; x += apart)
        {
            SteerTo((x, patch.Y - 4));
            for (int y = 0; y < patch.H + 8; y += 6) Move(0, 6);
        }
    }
}
