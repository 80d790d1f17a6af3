/*
 * Describes the sprinkler as one shared definition built through ToolTemplates.Build. It paints in
 * Fill mode with FadesIn set, and its Motion lambda passes the squeeze settings on once a pivot is
 * given.
 */
using System.Numerics;

namespace Qinghe.Game;

/// <summary>The sprinkler: a round mist that wets the dead skin; each pixel needs ten passes of it.</summary>
public static class SprinklerTool
{
    /// <summary>
    /// The brush is square, 44 by 44. Press and Release swap the states Click and Idle, so rename
    /// them in both cues. Rules ask for a 0.90 share, less than the foam's 0.98.
    /// </summary>
    public static readonly ToolDefinition Definition = new()
    {
        Mode = ToolMode.Sprinkler,
        Template = ToolTemplates.Build,
        Look = new ToolLook
        {
            Speed = 8.3f, OrthographicSize = 16f, TranQu = new Vector3(0, 0, 22),
            ArtScale = 0.85f, RangeDiameter = 2.1f, Effect = WorkEffect.Spray,
            Motion = pivot => ToolMotions.AddSqueeze(pivot, "Sprinkler", 0.22f, new Vector3(0.96f, 1.03f, 1f)),
        },
        Paint = new PaintToolLook { SmearMode = SmearMode.Fill, BrushWidth = 44, BrushHeight = 44, FadesIn = true, KeepsWorkShown = true },
        Rules = new ToolRules { CompleteSchedule = 0.90f, DisplayScale = 4.8f },
        Feel = new ToolFeel { ZoomAtStart = true, Press = new AnimatorCue("Click", "Idle"), Release = new AnimatorCue("Idle", "Click") },
        WorkSounds = [new WorkSound("SqueezeWaterSpray", 0.5f, WorkSoundWhen.Held)],
        Art = ToolArt.Of(ToolMode.Sprinkler, -1.629f, 0.737f),
        Gesture = "Sprinkler",
    };
}
