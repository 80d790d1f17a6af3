using System.Numerics;

namespace Qinghe.Game;

/// <summary>The pliers: they bite the two ingrown edges of the big toenail and pull them out.</summary>
public static class PliersTool
{
    public static readonly ToolDefinition Definition = new()
    {
        Mode = ToolMode.Pliers,
        Template = PliersTemplate.Build,
        // Follows the finger one to one through its own mover; the camera frames each target.
        Look = new ToolLook { Speed = 5f, OrthographicSize = 9f, TranQu = new Vector3(0, 0, 24), ArtScale = 0.72f, IsUseToe = true },
        Art = ToolArt.Of(ToolMode.Pliers, -1.152f, 1.586f),
        Gesture = "Pliers",
    };
}
