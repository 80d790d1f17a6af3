/*
 * Describes the rub as one shared definition with BrushToolTemplates.Rub as its builder.
 */
using System.Numerics;

namespace Qinghe.Game;

/// <summary>The rub: smooths the rough, flaking skin of each toe.</summary>
public static class RubTool
{
    /// <summary>
    /// Paint, Rules and Feel are not set here, so they keep whatever ToolDefinition gives them.
    /// </summary>
    public static readonly ToolDefinition Definition = new()
    {
        Mode = ToolMode.Rub,
        Template = BrushToolTemplates.Rub,
        Look = new ToolLook { Speed = 8f, OrthographicSize = 7f, TranQu = new Vector3(0, 0, 24), ArtScale = 0.7f },
        WorkSounds = [new WorkSound("Friction1", 0.5f, WorkSoundWhen.Moving)],
        Art = ToolArt.Of(ToolMode.Rub, 0f, 0f),
        Gesture = "Rub",
    };
}
