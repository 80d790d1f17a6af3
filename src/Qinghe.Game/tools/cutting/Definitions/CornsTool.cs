using System.Numerics;

namespace Qinghe.Game;

/// <summary>The corn tool: a cutter that snaps onto each corn and works round it while held, then
/// tweezers that pull the core out while held.</summary>
public static class CornsTool
{
    public static readonly ToolDefinition Definition = new()
    {
        Mode = ToolMode.Corns,
        Template = CornTemplates.BuildTool,
        Look = new ToolLook { Speed = 6f, OrthographicSize = 11f, TranQu = new Vector3(0, 0, 24), ArtScale = 0.75f, RangeDiameter = 1f },
        Feel = new ToolFeel { ZoomAtStart = true },
        WorkSounds = [new WorkSound("Dig", 1f, WorkSoundWhen.Held)],
        Art = ToolArt.Of(ToolMode.Corns, -1.059f, 1.355f),
        Gesture = "Corns",
    };
}
