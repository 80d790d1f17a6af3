using System.Numerics;
using Qinghe.Engine;

namespace Qinghe.Game;

/// <summary>
/// Everything the game knows about one tool, in one place: how its template is built and with which
/// values, its rules, how it answers the finger, its work sounds, its art and the autoplayer's gesture
/// for it. The base class, the painter and the autoplayer read this instead of asking which mode a
/// tool is; a new tool is a new definition, its art and its gesture.
/// </summary>
public sealed record ToolDefinition
{
    public const string TemplatePrefix = "Prefab/Tool/";

    public required ToolMode Mode { get; init; }

    /// <summary>Builds the tool's template; registered under <see cref="TemplatePath"/>.</summary>
    public required Func<Runtime, ToolDefinition, SceneObject> Template { get; init; }

    /// <summary>The values the template gives the tool.</summary>
    public required ToolLook Look { get; init; }

    /// <summary>The painter's values, for a tool that paints into the foot's pixels; none otherwise.</summary>
    public PaintToolLook? Paint { get; init; }

    public ToolRules Rules { get; init; } = ToolRules.Default;

    public ToolFeel Feel { get; init; } = ToolFeel.Still;

    /// <summary>Played while the tool works, each with its own cool-down.</summary>
    public IReadOnlyList<WorkSound> WorkSounds { get; init; } = [];

    public required ToolArt Art { get; init; }

    /// <summary>The name under which the autoplayer keeps this tool's gesture.</summary>
    public required string Gesture { get; init; }

    /// <summary>"Prefab/Tool/&lt;Mode&gt;", the template path the tool configuration names.</summary>
    public string TemplatePath => TemplatePrefix + Mode;

    public static string TemplatePathOf(ToolMode mode) => TemplatePrefix + mode;
}

/// <summary>
/// The tool's picture as held in play ("tool/&lt;Mode&gt;") and its working point: the blade, nozzle
/// or bristles, in world units from the picture's centre at scale 1, y up. The tool's position is
/// this point, so it is where the tool works.
/// </summary>
public sealed record ToolArt(string Sprite, Vector2 Tip)
{
    public static ToolArt Of(ToolMode mode, float tipX, float tipY) => new("tool/" + mode, new Vector2(tipX, tipY));
}
