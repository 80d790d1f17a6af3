using System.Numerics;

namespace Qinghe.Game;

/// <summary>The scar tweezers: grip the scab and hold to pull it off.</summary>
public static class TweezersTool
{
    public static readonly ToolDefinition Definition = new()
    {
        Mode = ToolMode.Tweezers,
        Template = SpotToolTemplates.BuildTweezers,
        Look = new ToolLook { Speed = 5f, OrthographicSize = 8.5f, TranQu = new Vector3(0, 0, 18), ArtScale = 0.7f },
        Feel = new ToolFeel { Hurts = true },
        Art = ToolArt.Of(ToolMode.Tweezers, -1.34f, 1.573f),
        Gesture = "Tweezers",
    };
}
