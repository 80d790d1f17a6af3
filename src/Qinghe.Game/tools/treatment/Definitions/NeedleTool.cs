using System.Numerics;

namespace Qinghe.Game;

/// <summary>The needle: pierces each acne spot on the instep in turn, guided by a spinning marker.</summary>
public static class NeedleTool
{
    public static readonly ToolDefinition Definition = new()
    {
        Mode = ToolMode.Needle,
        Template = SpotToolTemplates.BuildNeedle,
        // It follows the finger one to one (its own drag), so the speed is only the base class's.
        Look = new ToolLook { Speed = 5f, OrthographicSize = 11f, TranQu = new Vector3(0, 0, 24), ArtScale = 0.7f },
        Feel = new ToolFeel { ZoomAtStart = true },
        Art = ToolArt.Of(ToolMode.Needle, -1.328f, 1.828f),
        Gesture = "Needle",
    };
}
