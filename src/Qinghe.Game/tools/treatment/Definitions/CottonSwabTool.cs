using System.Numerics;

namespace Qinghe.Game;

/// <summary>The pustule swab: pressed and held on the pustule by the big toe until it is empty.</summary>
public static class CottonSwabTool
{
    public static readonly ToolDefinition Definition = new()
    {
        Mode = ToolMode.CottonSwab,
        Template = SpotToolTemplates.BuildPustuleSwab,
        Look = new ToolLook { Speed = 5f, OrthographicSize = 8.5f, TranQu = new Vector3(0, 0, 18), ArtScale = 0.7f },
        WorkSounds = [new WorkSound("ExtrudePus", 0.2f, WorkSoundWhen.Held)],
        Art = ToolArt.Of(ToolMode.CottonSwab, -1.199f, 1.65f),
        Gesture = "CottonSwab",
    };
}
