using System.Numerics;

namespace Qinghe.Game;

/// <summary>The scraper: a wide, thin blade that takes the calluses off, only on strokes down.</summary>
public static class ScraperTool
{
    public static readonly ToolDefinition Definition = new()
    {
        Mode = ToolMode.Scraper,
        Template = ToolTemplates.Build,
        Look = new ToolLook
        {
            Speed = 7.8f, OrthographicSize = 15f, TranQu = new Vector3(0, 0, 28),
            ArtScale = 0.8f, RangeDiameter = 0.75f, Effect = WorkEffect.Crumbs,
        },
        // a wide, thin blade mark
        Paint = new PaintToolLook { SmearMode = SmearMode.Hide, BrushWidth = 48, BrushHeight = 30, GrowsCurl = true },
        Rules = new ToolRules { CompleteSchedule = 0.95f, DisplayScale = 1.5f, Stroke = StrokeRule.DownOnly },
        Feel = new ToolFeel { ZoomAtStart = true, Hurts = true },
        Art = ToolArt.Of(ToolMode.Scraper, -0.985f, 1.261f),
        Gesture = "Scraper",
    };
}
