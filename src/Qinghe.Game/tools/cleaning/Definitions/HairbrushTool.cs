using System.Numerics;

namespace Qinghe.Game;

/// <summary>The hair brush: brushes the hair off the toes, one toe after another.</summary>
public static class HairbrushTool
{
    public static readonly ToolDefinition Definition = new()
    {
        Mode = ToolMode.Hairbrush,
        Template = BrushToolTemplates.Hairbrush,
        Look = new ToolLook { Speed = 8f, OrthographicSize = 7f, TranQu = new Vector3(0, 0, 24), ArtScale = 0.8f },
        WorkSounds = [new WorkSound("Sweep", 0.45f, WorkSoundWhen.Moving)],
        Art = ToolArt.Of(ToolMode.Hairbrush, -1.093f, 1.505f),
        Gesture = "Hairbrush",
    };
}
