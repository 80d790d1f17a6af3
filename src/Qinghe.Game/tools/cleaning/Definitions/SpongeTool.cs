/*
 * Describes the sponge as one shared definition built through ToolTemplates.Build. It paints in
 * Hide mode, where the foam tool uses Fill, and hands over AddWipe itself as its Motion, with no
 * settings of its own.
 */
using System.Numerics;
using static Qinghe.Game.FootEnum;

namespace Qinghe.Game;

/// <summary>The sponge: wipes the stains, the dirt and the foam off.</summary>
public static class SpongeTool
{
    /// <summary>
    /// Press and Release name the same two states in swapped order, so a renamed state must change
    /// in both. The completion share and display scales equal the foam tool's: 0.98, 5, and 5.5 for
    /// Pointed.
    /// </summary>
    public static readonly ToolDefinition Definition = new()
    {
        Mode = ToolMode.Sponge,
        Template = ToolTemplates.Build,
        Look = new ToolLook
        {
            Speed = 8.3f, OrthographicSize = 16f, TranQu = new Vector3(0, 0, 16),
            ArtScale = 0.9f, RangeDiameter = 2.2f, Effect = WorkEffect.Bubbles,
            Motion = ToolMotions.AddWipe,
        },
        Paint = new PaintToolLook { SmearMode = SmearMode.Hide, BrushWidth = 44, BrushHeight = 36 },
        Rules = new ToolRules
        {
            CompleteSchedule = 0.98f, DisplayScale = 5f,
            DisplayScaleOn = new Dictionary<FootName, float> { [FootName.Pointed] = 5.5f },
        },
        Feel = new ToolFeel { ZoomAtStart = true, Press = new AnimatorCue("Working", "End"), Release = new AnimatorCue("End", "Working") },
        WorkSounds = [new WorkSound("WipeTheSkin", 2f, WorkSoundWhen.Moving)],
        Art = ToolArt.Of(ToolMode.Sponge, 0.034f, -0.136f),
        Gesture = "Sponge",
    };
}
