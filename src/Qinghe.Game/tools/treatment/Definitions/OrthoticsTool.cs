using System.Numerics;

namespace Qinghe.Game;

/// <summary>The brace: it clicks onto a crooked toe and straightens it while the finger is held.</summary>
public static class OrthoticsTool
{
    public static readonly ToolDefinition Definition = new()
    {
        Mode = ToolMode.Orthotics,
        Template = OrthoticsTemplate.Build,
        // Follows the finger one to one through its own mover; the camera frames each target.
        Look = new ToolLook { Speed = 5f, OrthographicSize = 14f, TranQu = new Vector3(0, 0, 24), ArtScale = 0.7f },
        Art = ToolArt.Of(ToolMode.Orthotics, -0.208f, 0.834f),
        Gesture = "Orthotics",
    };
}
