using System.Numerics;
using Qinghe.Engine;
using Qinghe.Game;

namespace Qinghe.Autoplay;

/// <summary>
/// The gesture of the tools that work patches of skin pixel by pixel: sweep the brush over every patch
/// the tool is for, then, where the patch shows what is left (an erasing tool leaves holes a player can
/// see), go back over those spots. Passes repeat with their rows shifted until the tool is done.
/// </summary>
public abstract class PatchGesture(Runtime runtime, Finger finger, ToolManager tool) : ToolGesture(runtime, finger, tool)
{
    /// <summary>Passes before the gesture gives up and lets the autoplayer start it over.</summary>
    public const int MaxPasses = 12;

    /// <summary>How wide the tool's mark looks, in texels of the patch (a player's feel for the brush).</summary>
    protected abstract Vector2 BrushTexels { get; }

    /// <summary>Sweep speed as a share of the brush's width per frame.</summary>
    protected virtual float SweepSpeed => 0.35f;

    /// <summary>Rows apart as a share of the brush's height.</summary>
    protected virtual float RowSpacing => 0.55f;

    /// <summary>True when what is left of a patch shows as its remaining pixels (the erasing tools).</summary>
    protected virtual bool LeftoversShow => false;

    /// <summary>Travel speed between patches and spots, screen pixels per frame.</summary>
    protected virtual float TravelSpeed => 45f;

    /// <summary>The patches the tool works on, as the foot shows them.</summary>
    protected virtual IEnumerable<PaintedSprite> Patches()
    {
        List<SceneObject> objects;
        try { objects = Foot?.GetOPSpritesByToolMode(Tool.mode) ?? []; }
        catch (InvalidOperationException) { objects = []; }
        return objects.Select(o => new PaintedSprite(o)).Where(p => p.IsShown && p.Texture is not null);
    }

    protected Vector2 BrushOnScreen(PaintedSprite patch) => BrushTexels * patch.TexelSize;

    protected override IEnumerable<object?> Work()
    {
        for (int pass = 0; pass < MaxPasses && Working; pass++)
        {
            var patches = Patches().OrderByDescending(p => p.ScreenRect.YMax).ToList();
            if (patches.Count == 0)
            {
                Detail = "nothing left to work on; waiting for the tool to finish";
                foreach (var f in Idle(30)) yield return f;
                yield break;
            }
            for (int i = 0; i < patches.Count && Working; i++)
            {
                Detail = $"pass {pass + 1}, patch {i + 1} of {patches.Count} ({patches[i].Object.Name}), progress {ShownProgress:P0}";
                foreach (var f in Sweep(patches[i], pass)) yield return f;
            }
            if (LeftoversShow && Working)
                foreach (var f in Leftovers(patches, pass)) yield return f;
        }
    }

    /// <summary>One pass of the brush over a patch.</summary>
    protected virtual IEnumerable<object?> Sweep(PaintedSprite patch, int pass)
    {
        var brush = BrushOnScreen(patch);
        var rows = Coverage.Rows(patch.ScreenRect, brush.Y * RowSpacing, brush.X * 0.3f, phase: pass * 0.5f);
        foreach (var f in SteerTo(rows[0], TravelSpeed, brush.Y * 0.25f)) yield return f;
        foreach (var f in Follow(rows, MathF.Max(2f, brush.X * SweepSpeed), brush.Y * 0.2f)) yield return f;
    }

    /// <summary>Goes back over the spots that still show.</summary>
    protected IEnumerable<object?> Leftovers(List<PaintedSprite> patches, int pass)
    {
        var spots = new List<(Vector2 At, PaintedSprite Patch)>();
        foreach (var patch in patches.Where(p => p.IsShown))
        {
            var brush = BrushOnScreen(patch);
            int step = Math.Max(2, (int)(MathF.Min(BrushTexels.X, BrushTexels.Y) / 4));
            foreach (var p in Coverage.Thin(patch.Showing(step), MathF.Min(brush.X, brush.Y) * 0.4f)) spots.Add((p, patch));
        }
        if (spots.Count == 0) yield break;
        var walk = Coverage.NearestFirst(spots.Select(s => s.At), PredictedTip);
        int n = 0;
        foreach (var at in walk)
        {
            if (!Working) yield break;
            var patch = spots.First(s => s.At == at).Patch;
            Detail = $"pass {pass + 1}, going back over spot {++n} of {walk.Count}, progress {ShownProgress:P0}";
            foreach (var f in Dab(at, BrushOnScreen(patch))) yield return f;
        }
    }

    /// <summary>Works one spot; by default a short rub through it.</summary>
    protected virtual IEnumerable<object?> Dab(Vector2 at, Vector2 brush)
    {
        var across = new Vector2(brush.X * 0.3f, 0);
        foreach (var f in SteerTo(at - across, TravelSpeed, brush.Y * 0.2f)) yield return f;
        foreach (var f in Follow([at + across, at - across, at], MathF.Max(2f, brush.X * SweepSpeed), brush.Y * 0.2f)) yield return f;
    }
}
