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

    /// <summary>Where the tip is, or null once the tool has gone (its work is done).</summary>
    private (int X, int Y)? Tip() => game.Status is { } s ? Point(s, "tip") : null;

    /// <summary>Takes hold in the middle of the window, or near a given point kept clear of its edges.</summary>
    public void Press((int X, int Y)? near = null)
    {
        var (_, _, w, h) = game.Pointer.Geometry();
        _at = near is { } p ? (Math.Clamp(p.X, 20, w - 20), Math.Clamp(p.Y, 20, h - 20)) : (w / 2, h / 2);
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
        // A finger held over the tool row or a button moves no tool: the hand takes hold again in the middle.
        if (Flag(game.WaitFrames(2), "overUI"))
        {
            Lift();
            Press();
        }
    }

    /// <summary>Steers the tip to a window point; false when the tool went away first.</summary>
    public bool SteerTo((int X, int Y) target, int within = 5) => SteerTo(() => target, within);

    /// <summary>Steers the tip to a target read afresh at each step (the camera may still be gliding
    /// towards it); a target outside the window is waited for; false when the tool or target went away.</summary>
    public bool SteerTo(Func<(int X, int Y)?> targetNow, int within = 5)
    {
        (int X, int Y)? last = null;
        for (int i = 0; i < 300; i++)
        {
            if (Tip() is not { } tip || targetNow() is not { } target) return false;
            last = target;
            var (_, _, w, h) = game.Pointer.Geometry();
            if (target.X < 0 || target.Y < 0 || target.X > w || target.Y > h)
            {
                game.WaitFrames(2);
                continue;
            }
            int dx = target.X - tip.X, dy = target.Y - tip.Y;
            double d = Math.Sqrt(dx * dx + dy * dy);
            if (d <= within) return true;
            double k = Math.Min(1, 10 / d);
            Move((int)Math.Round(dx * k), (int)Math.Round(dy * k));
        }
        Assert.Fail($"the tip did not reach {last}; it is at {Tip()}, the pointer at {_at}; last status: {game.Status}");
        return false;
    }

    /// <summary>Straight down strokes side by side across a patch (the scraper scrapes downwards).</summary>
    public void StrokeDown((int X, int Y, int W, int H) patch, int apart = 14)
    {
        for (int x = patch.X + apart / 2; x < patch.X + patch.W; x += apart)
        {
            if (!SteerTo((x, patch.Y - 4))) return;
            for (int y = 0; y < patch.H + 8 && Tip() is not null; y += 6) Move(0, 6);
        }
    }

    /// <summary>Rows back and forth across a patch, the way a paste or a sponge is spread.</summary>
    public void SweepRows((int X, int Y, int W, int H) patch, int apart = 10)
    {
        bool right = true;
        for (int y = patch.Y + apart / 2; y < patch.Y + patch.H; y += apart)
        {
            int from = right ? patch.X : patch.X + patch.W, to = right ? patch.X + patch.W : patch.X;
            if (!SteerTo((from, y)) || !SteerTo((to, y))) return;
            right = !right;
        }
    }
}
