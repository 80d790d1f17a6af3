using System.Numerics;

namespace Qinghe.Game;

/// <summary>The scissors: they snip loose flaps of dead skin along their bones.</summary>
public static class ScissorsTool
{
    public static readonly ToolDefinition Definition = new()
    {
        Mode = ToolMode.Scissors,
        Template = ScissorsTemplate.Build,
        // Follows the finger one to one through its own mover; the camera frames each target.
        Look = new ToolLook { Speed = 5f, OrthographicSize = 9f, TranQu = new Vector3(0, 0, 24), ArtScale = 0.7f },
        Art = ToolArt.Of(ToolMode.Scissors, -1.198f, 1.75f),
        Gesture = "Scissors",
    };
}
