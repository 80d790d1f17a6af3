using System.Numerics;

namespace Qinghe.Game;

/// <summary>The nail clippers: guided to each overgrown nail piece, they snap on and clip it.</summary>
public static class NailClippersTool
{
    public static readonly ToolDefinition Definition = new()
    {
        Mode = ToolMode.NailClippers,
        Template = NailClippersTemplate.Build,
        // Follows the finger one to one through its own mover; the camera frames each target.
        Look = new ToolLook { Speed = 5f, OrthographicSize = 11f, TranQu = new Vector3(0, 0, 24), ArtScale = 0.72f, IsUseToe = true },
        Art = ToolArt.Of(ToolMode.NailClippers, -1.221f, 1.455f),
        Gesture = "NailClippers",
    };
}
