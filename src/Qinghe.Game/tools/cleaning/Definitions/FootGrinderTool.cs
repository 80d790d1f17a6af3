/*
 * Describes the foot grinder as one shared definition, with ToolTemplates.Build as its builder and
 * a brush that paints in Hide mode.
 */
using System.Numerics;

namespace Qinghe.Game;

/// <summary>The foot grinder: a file whose pad, wider than tall, grinds the wetted dead skin away.</summary>
public static class FootGrinderTool
{
    /// <summary>
    /// The 40 by 30 brush is a third wider than it is tall. ToolMode.FootGrinder stands in both
    /// Mode and Art, so change the two together.
    /// </summary>
    public static readonly ToolDefinition Definition = new()
    {
        Mode = ToolMode.FootGrinder,
        Template = ToolTemplates.Build,
        Look = new ToolLook
        {
            Speed = 8.1f, OrthographicSize = 15.5f, TranQu = new Vector3(0, 0, -24),
            ArtScale = 0.85f, RangeDiameter = 1.9f, Effect = WorkEffect.Dust,
        },
        Paint = new PaintToolLook { SmearMode = SmearMode.Hide, BrushWidth = 40, BrushHeight = 30, BlanksPicture = true },
        Rules = new ToolRules { CompleteSchedule = 0.90f },
        Feel = new ToolFeel { ZoomAtStart = true },
        WorkSounds = [new WorkSound("ShovelSkin1", 0.2f, WorkSoundWhen.Moving)],
        Art = ToolArt.Of(ToolMode.FootGrinder, -0.591f, 0.756f),
        Gesture = "FootGrinder",
    };
}
