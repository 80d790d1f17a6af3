using System.Numerics;

namespace Qinghe.Game;

/// <summary>The razor: its blade unfolds and smooths the clipped corners of the nails.</summary>
public static class RazorTool
{
    public static readonly ToolDefinition Definition = new()
    {
        Mode = ToolMode.Razor,
        Template = RazorTemplate.Build,
        // Follows the finger one to one through its own mover; the camera frames each target.
        Look = new ToolLook { Speed = 5f, OrthographicSize = 7.5f, TranQu = new Vector3(0, 0, 24), ArtScale = 0.68f, IsUseToe = true },
        Art = ToolArt.Of(ToolMode.Razor, -0.999f, 1.375f),
        Gesture = "Razor",
    };
}
