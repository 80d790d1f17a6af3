using System.Numerics;

namespace Qinghe.Game;

/// <summary>The acne swab: squeezes each pierced spot in the scene's order, then they all heal.</summary>
public static class Cotton_swabTool
{
    public static readonly ToolDefinition Definition = new()
    {
        Mode = ToolMode.Cotton_swab,
        Template = SpotToolTemplates.BuildAcneSwab,
        Look = new ToolLook { Speed = 5f, OrthographicSize = 11f, TranQu = new Vector3(0, 0, 20), ArtScale = 0.7f },
        Feel = new ToolFeel { ZoomAtStart = true },
        Art = ToolArt.Of(ToolMode.Cotton_swab, -0.964f, 1.327f),
        Gesture = "Cotton_swab",
    };
}
