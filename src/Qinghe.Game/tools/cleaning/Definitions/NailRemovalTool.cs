using System.Numerics;

namespace Qinghe.Game;

/// <summary>The nail removal: cleans the grime off each toe's cover and lifts the cover away; its clips finish it.</summary>
public static class NailRemovalTool
{
    public static readonly ToolDefinition Definition = new()
    {
        Mode = ToolMode.NailRemoval,
        Template = ToolTemplates.Build,
        Look = new ToolLook
        {
            Speed = 7.3f, OrthographicSize = 14f, TranQu = new Vector3(0, 0, 30), IsUseToe = true,
            ArtScale = 0.75f, RangeDiameter = 0.6f, Effect = WorkEffect.Grime,
        },
        Paint = new PaintToolLook { SmearMode = SmearMode.Hide, BrushWidth = 40, BrushHeight = 40, Targets = PaintTargets.Covers },
        Feel = new ToolFeel { ZoomAtStart = true },
        Art = ToolArt.Of(ToolMode.NailRemoval, -1.219f, 1.56f),
        Gesture = "NailRemoval",
    };
}
