using System.Numerics;
using Qinghe.Engine;

namespace Qinghe.Game;

/// <summary>The per-mode numbers of the pixel-painting tools and their progress rule.</summary>
public static class PixelToolRules
{
    /// <summary>The fraction of coloured pixels that completes the tool (per strip for the toe paste).
    /// The nail removal finishes by its clips and never asks.</summary>
    public static float CompleteSchedule(ToolMode mode) => mode switch
    {
        ToolMode.Scraper => 0.95f,
        ToolMode.Sprinkler => 0.90f,
        ToolMode.FootGrinder => 0.90f,
        ToolMode.Sponge => 0.98f,
        ToolMode.Foam => 0.98f,
        ToolMode.ToePaste => 0.85f,
        _ => 0.90f,
    };

    /// <summary>The display scale of the operable objects; 0 leaves their scale alone.</summary>
    public static float Scacle(ToolMode mode, FootEnum.FootName foot) => mode switch
    {
        ToolMode.Scraper => 1.5f,
        ToolMode.Sprinkler => 4.8f,
        ToolMode.Sponge or ToolMode.Foam => foot == FootEnum.FootName.Pointed ? 5.5f : 5f,
        _ => 0f,
    };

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

    /// <summary>Only the scraper cares which way the finger moves: it stamps on strokes 45° or less from straight down.</summary>
    public static bool StampsOnStroke(ToolMode mode, Vector2 vec) => mode != ToolMode.Scraper || StrokeAngles.Of(vec).IsDown;
}
