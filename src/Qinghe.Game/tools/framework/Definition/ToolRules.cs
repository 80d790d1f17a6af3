using static Qinghe.Game.FootEnum;

namespace Qinghe.Game;

/// <summary>Which finger strokes make a tool work.</summary>
public enum StrokeRule
{
    /// <summary>Any movement.</summary>
    Any,
    /// <summary>Only strokes 45° or less from straight down; any other stroke ends the frame's work.</summary>
    DownOnly,
}

/// <summary>A tool's rules: when it is done, how big the objects it works on are shown, which strokes count.</summary>
public sealed record ToolRules
{
    public static readonly ToolRules Default = new();

    /// <summary>The fraction of its work that completes the tool.</summary>
    public float CompleteSchedule { get; init; } = 0.90f;

    /// <summary>The display scale of the objects the tool works on; 0 leaves their scale alone.</summary>
    public float DisplayScale { get; init; }

    /// <summary>Feet on which the objects are shown at another scale than <see cref="DisplayScale"/>.</summary>
    public IReadOnlyDictionary<FootName, float> DisplayScaleOn { get; init; } = new Dictionary<FootName, float>();

    public StrokeRule Stroke { get; init; } = StrokeRule.Any;

    public float DisplayScaleFor(FootName foot) => DisplayScaleOn.TryGetValue(foot, out var s) ? s : DisplayScale;
}
