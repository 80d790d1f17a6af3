using System.Numerics;

namespace Qinghe.Game;

/// <summary>The poke: presses the wrinkles of the instep smooth, one patch after another.</summary>
public static class PokeTool
{
    public static readonly ToolDefinition Definition = new()
    {
        Mode = ToolMode.Poke,
        Template = CompressToolTemplates.Poke,
        Look = new ToolLook { Speed = 8f, OrthographicSize = 8f, TranQu = new Vector3(0, 0, 24), ArtScale = 0.8f },
        WorkSounds = [new WorkSound("Friction2", 0.45f, WorkSoundWhen.Painted)],
        Art = ToolArt.Of(ToolMode.Poke, -1.093f, 1.505f),
        Gesture = "Poke",
    };
}
