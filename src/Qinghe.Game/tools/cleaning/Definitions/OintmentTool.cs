using System.Numerics;

namespace Qinghe.Game;

/// <summary>The ointment: squeezed onto the wound; the clock shows it working and the sore toe heals.</summary>
public static class OintmentTool
{
    public static readonly ToolDefinition Definition = new()
    {
        Mode = ToolMode.Ointment,
        Template = OintmentTemplate.Build,
        Look = new ToolLook { Speed = 8f, OrthographicSize = 8f, TranQu = new Vector3(0, 0, 24), ArtScale = 0.8f },
        WorkSounds = [new WorkSound("ExtrudePus", 0.2f, WorkSoundWhen.Held)],
        Art = ToolArt.Of(ToolMode.Ointment, -0.74f, 1.663f),
        Gesture = "Ointment",
    };
}
