using System.Numerics;

namespace Qinghe.Game;

/// <summary>The knife: it slices a callus layer by layer.</summary>
public static class KnifeTool
{
    public static readonly ToolDefinition Definition = new()
    {
        Mode = ToolMode.Knife,
        Template = KnifeTemplate.Build,
        // Follows the finger one to one through its own mover; the camera frames each target.
        Look = new ToolLook { Speed = 5f, OrthographicSize = 9f, TranQu = new Vector3(0, 0, 24), ArtScale = 0.7f },
        Art = ToolArt.Of(ToolMode.Knife, -1.315f, 1.64f),
        Gesture = "Knife",
    };
}
