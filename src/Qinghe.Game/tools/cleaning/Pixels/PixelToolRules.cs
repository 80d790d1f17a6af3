using System.Numerics;
using Qinghe.Engine;

namespace Qinghe.Game;

/// <summary>The per-mode numbers of the pixel-painting tools and their progress rule.</summary>
public static class PixelToolRules
{
    /// <summary>The fraction of coloured pixels that completes the tool (per strip for the toe paste),
    /// from its definition; 0.90 for a tool without one. The nail removal finishes by its clips and never asks.</summary>
    public static float CompleteSchedule(ToolMode mode) => RulesOf(mode).CompleteSchedule;

    /// <summary>The display scale of the operable objects; 0 leaves their scale alone.</summary>
    public static float Scacle(ToolMode mode, FootEnum.FootName foot) => RulesOf(mode).DisplayScaleFor(foot);

    private static ToolRules RulesOf(ToolMode mode) => ToolDefinitions.Of(mode)?.Rules ?? ToolRules.Default;

    /// <summary>The local scale an operable object gets: (±1, 1, 1) × scacle, keeping a mirrored object mirrored;
    /// the current scale when scacle is not above 0.</summary>
    public static Vector3 ScaledLocalScale(Vector3 current, float scacle)
    {
        if (!(scacle > 0)) return current;
        return new Vector3(current.X > 0 ? 1f : -1f, 1f, 1f) * scacle;
    }

    /// <summary>current / total, or 0 when there is nothing to paint (the bar never sees NaN).</summary>
    public static float FillRatio(float current, float total) => total > 0 ? current / total : 0f;

    /// <summary>Whether the progress completes: a ratio equal to the threshold does; a zero total never does.</summary>
    public static bool Completes(float current, float total, float threshold) => total > 0 && current / total >= threshold;

    /// <summary>The threshold test of a whole tool of the given mode.</summary>
    public static bool Completes(ToolMode mode, float current, float total) => Completes(current, total, CompleteSchedule(mode));

    /// <summary>Whether a stroke makes the tool work: any does, unless its rule asks for strokes 45° or less
    /// from straight down (the scraper).</summary>
    public static bool StampsOnStroke(ToolMode mode, Vector2 vec) => StampsOnStroke(RulesOf(mode).Stroke, vec);

    public static bool StampsOnStroke(StrokeRule rule, Vector2 vec) => StampsOnStroke(rule, StrokeAngles.Of(vec));

    public static bool StampsOnStroke(StrokeRule rule, StrokeAngles stroke) => rule != StrokeRule.DownOnly || stroke.IsDown;
}
