using System.Numerics;
using Qinghe.Engine;
using Qinghe.Game;

namespace Qinghe.Autoplay;

/// <summary>
/// The scraper takes the cocoons off with strokes straight down (it scrapes nothing moving up or
/// sideways): a stroke down each column of every cocoon, then short strokes down through what is left.
/// </summary>
public sealed class ScraperGesture(Runtime runtime, Finger finger, ToolManager tool) : PatchGesture(runtime, finger, tool)
{
    protected override Vector2 BrushTexels => new(40, 22);
    protected override bool LeftoversShow => true;

    protected override IEnumerable<object?> Sweep(PaintedSprite patch, int pass)
    {
        var brush = BrushOnScreen(patch);
        var strokes = Coverage.Columns(patch.ScreenRect, brush.X * 0.55f, brush.Y * 0.8f, phase: pass * 0.5f);
        foreach (var (top, bottom) in strokes)
        {
            if (!Working) yield break;
            foreach (var f in Stroke(top, bottom, brush)) yield return f;
        }
    }

    protected override IEnumerable<object?> Dab(Vector2 at, Vector2 brush) =>
        Stroke(at + new Vector2(0, brush.Y * 1.2f), at - new Vector2(0, brush.Y * 1.2f), brush);

    /// <summary>Up to the top (scraping nothing), then straight down.</summary>
    private IEnumerable<object?> Stroke(Vector2 top, Vector2 bottom, Vector2 brush)
    {
        foreach (var f in SteerTo(top, TravelSpeed, brush.Y * 0.3f)) yield return f;
        foreach (var f in SteerTo(bottom, MathF.Max(3f, brush.Y * 0.45f), brush.Y * 0.3f)) yield return f;
    }
}
