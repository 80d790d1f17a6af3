using Qinghe.Engine;

namespace Qinghe.Game;

/// <summary>
/// The registry of tool definitions: every tool the game can build is listed here once, in
/// <see cref="ToolMode"/> order. The definitions are immutable, so every run in a process shares them.
/// </summary>
public static class ToolDefinitions
{
    /// <summary>Every defined tool.</summary>
    public static readonly IReadOnlyList<ToolDefinition> All =
    [
        ScraperTool.Definition,
        SprinklerTool.Definition,
        FootGrinderTool.Definition,
        SpongeTool.Definition,
        FoamTool.Definition,
        CornsTool.Definition,
        ToePasteTool.Definition,
        NailRemovalTool.Definition,
        GrindingMachineTool.Definition,
        HairbrushTool.Definition,
        RubTool.Definition,
        TowelTool.Definition,
        NailClippersTool.Definition,
        OrthoticsTool.Definition,
        TweezersTool.Definition,
        PliersTool.Definition,
        ScissorsTool.Definition,
        CottonSwabTool.Definition,
        OintmentTool.Definition,
        PokeTool.Definition,
        KnifeTool.Definition,
        NeedleTool.Definition,
        Cotton_swabTool.Definition,
        RazorTool.Definition,
    ];

    private static readonly Dictionary<ToolMode, ToolDefinition> ByMode = Index(All);

    /// <summary>The definition of a mode, or none for a tool not (yet) defined.</summary>
    public static ToolDefinition? Of(ToolMode mode) => ByMode.GetValueOrDefault(mode);

    /// <summary>Registers every defined tool's template under its path.</summary>
    public static void RegisterTemplates(Runtime runtime)
    {
        foreach (var definition in All)
            runtime.Resources.RegisterTemplate(definition.TemplatePath, r => definition.Template(r, definition));
    }

    private static Dictionary<ToolMode, ToolDefinition> Index(IReadOnlyList<ToolDefinition> all)
    {
        var byMode = new Dictionary<ToolMode, ToolDefinition>();
        foreach (var d in all)
            if (!byMode.TryAdd(d.Mode, d)) throw new InvalidOperationException($"The tool {d.Mode} is defined twice.");
        return byMode;
    }
}
