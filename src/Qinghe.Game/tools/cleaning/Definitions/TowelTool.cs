namespace Qinghe.Game;

/// <summary>The hot towel: held on the instep until the grubby skin comes away.</summary>
public static class TowelTool
{
    public static readonly ToolDefinition Definition = new()
    {
        Mode = ToolMode.Towel,
        Template = CompressToolTemplates.Towel,
        Look = new ToolLook { Speed = 8f, OrthographicSize = 17.7f, ArtScale = 2f },
        WorkSounds = [new WorkSound("WipeTheSkin", 0.7f, WorkSoundWhen.Held)],
        Art = ToolArt.Of(ToolMode.Towel, 0f, 0f),
        Gesture = "Towel",
    };
}
