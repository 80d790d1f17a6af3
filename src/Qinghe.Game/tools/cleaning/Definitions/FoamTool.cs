/*
 * Describes the foam tool as data: one shared definition, made once when the field is first
 * needed, that names ToolTemplates.Build as its builder. The Motion lambda is stored here and runs
 * when it is called with a pivot, not while the definition is made.
 */
using System.Numerics;
using static Qinghe.Game.FootEnum;

namespace Qinghe.Game;

/// <summary>The foam bottle: covers the stains with soap foam for the sponge.</summary>
public static class FoamTool
{
    /// <summary>
    /// Mode and Art take the same ToolMode, so change them together. Pointed has its own display
    /// scale, 5.5 beside the general 5.
    /// </summary>
    public static readonly ToolDefinition Definition = new()
    {
        Mode = ToolMode.Foam,
        Template = ToolTemplates.Build,
        Look = new ToolLook
        {
            Speed = 8.3f, OrthographicSize = 16f, TranQu = new Vector3(0, 0, 22),
            ArtScale = 0.85f, RangeDiameter = 2f, Effect = WorkEffect.Foam,
            Motion = pivot => ToolMotions.AddSqueeze(pivot, "Foam", 0.3f, new Vector3(0.95f, 1.04f, 1f)),
        },
        Paint = new PaintToolLook { SmearMode = SmearMode.Fill, BrushWidth = 40, BrushHeight = 40, KeepsWorkShown = true },
        Rules = new ToolRules
        {
            CompleteSchedule = 0.98f, DisplayScale = 5f,
            DisplayScaleOn = new Dictionary<FootName, float> { [FootName.Pointed] = 5.5f },
        },
        Feel = new ToolFeel { ZoomAtStart = true, Press = new AnimatorCue("Click", "Idle"), Release = new AnimatorCue("Idle", "Click") },
        WorkSounds = [new WorkSound("SqueezeWaterSpray", 0.6f, WorkSoundWhen.Held)],
        Art = ToolArt.Of(ToolMode.Foam, -1.767f, 0.805f),
        Gesture = "Foam",
    };
}
