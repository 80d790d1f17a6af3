/*
 * Checks the tool configuration against the tool definitions, templates, pictures, reserve levels
 * and autoplay gestures, without playing a level. One test asks Missing for the gaps of each
 * configured tool, which in turn has Built instantiate the template to learn the mode it really
 * makes. The other goes the opposite way, from each definition to the tool its template builds,
 * and compares their values. Each test has its own host and installs the game on it before it
 * reads the configuration or instantiates a template.
 */
using Qinghe.Autoplay;
using Qinghe.Engine;
using Qinghe.Game;

namespace Qinghe.Game.Tests;

/// <summary>
/// Every tool of the tool configuration is playable: it has a definition, a template the level can
/// build, its pictures, a showcase level that hands it out, and an autoplay gesture.
/// </summary>
public class ToolCompletenessTests
{
    /// <summary>
    /// The tools still being built. Take a tool off this list when it lands: the test then holds it to
    /// everything above, and fails while a tool on the list is already complete.
    /// </summary>
    private static readonly HashSet<ToolMode> NotYetPlayable =
    [
    ];

    [Fact]
    public void Every_configured_tool_has_a_definition_template_art_showcase_level_and_gesture()
    {
        using var host = GameFixture.NewHost();
        QingheGame.Install(host.Runtime);
        var config = GameConfiguration.Load(host.Runtime.Resources);
        // A faulty configuration ends the test here with its own faults as the message, before any
        // tool is judged by it.
        Assert.True(config.IsValid, string.Join("\n", config.Faults));

        // Gaps are gathered over all tools and asserted after the loop, so one run names every
        // incomplete tool and not just the first.
        var incomplete = new List<string>();
        var completeButListed = new List<ToolMode>();
        foreach (var info in config.Tools.toolInfos)
        {
            var missing = Missing(host.Runtime, config, info);
            // The exemption list has to match exactly: a tool with gaps passes only while listed,
            // a complete one only while not listed. With the list empty, any gap fails the test.
            if (missing.Count == 0 && NotYetPlayable.Contains(info.toolMode)) completeButListed.Add(info.toolMode);
            if (missing.Count > 0 && !NotYetPlayable.Contains(info.toolMode)) incomplete.Add($"{info.toolMode}: {string.Join("; ", missing)}");
        }

        Assert.True(incomplete.Count == 0, "Tools missing parts:\n" + string.Join("\n", incomplete));
        Assert.True(completeButListed.Count == 0,
            $"Complete now, take them off {nameof(NotYetPlayable)}: {string.Join(", ", completeButListed)}");
    }

    /// <summary>What a configured tool still lacks, in words.</summary>
    private static List<string> Missing(Runtime runtime, GameConfiguration config, ToolInfo info)
    {
        var missing = new List<string>();
        var mode = info.toolMode;
        var definition = ToolDefinitions.Of(mode);
        // Without a definition the path, held picture and gesture checks have nothing to read and
        // are skipped; the checks further down need only the configuration and still run.
        if (definition is null) missing.Add($"no definition in {nameof(ToolDefinitions)}");
        else
        {
            if (definition.TemplatePath != info.PrefabPath) missing.Add($"the definition's template is {definition.TemplatePath}, the configuration names {info.PrefabPath}");
            if (runtime.Resources.Load<Sprite>(definition.Art.Sprite) is null) missing.Add($"no held picture {definition.Art.Sprite}");
            if (!ToolGestures.Has(definition)) missing.Add($"no autoplay gesture \"{definition.Gesture}\" in {nameof(ToolGestures)}");
        }

        // Built runs only when the template exists. Its null result differs from every mode, so a
        // template without a tool is reported too, as "no tool".
        if (!runtime.Resources.HasTemplate(info.PrefabPath)) missing.Add($"no template {info.PrefabPath}");
        else if (Built(runtime, info.PrefabPath) is var built && built != mode) missing.Add($"its template builds {built?.ToString() ?? "no tool"}");

        foreach (var (field, sprite) in new[] { ("UISprite", info.UISpriteName), ("UnclockSprite", info.UnclockSpriteName), ("ToolBoxSprite", info.ToolBoxSpriteName) })
            if (runtime.Resources.Load<Sprite>(sprite) is null) missing.Add($"no {field} picture {sprite}");

        var reserve = config.ReserveLevels._levelDatas;
        // This is a position in the reserve list, not a levelId, which is why the message below
        // gives both. The range is checked first, so the index cannot throw.
        int at = info.DesignatedLevel;
        if (at < 0 || at >= reserve.Count) missing.Add($"its showcase level {at} is not in the reserve list");
        else if (!reserve[at].toolInfos.Any(t => t.toolMode == mode)) missing.Add($"its showcase level {at} (levelId {reserve[at].levelId}) does not hand it out");
        return missing;
    }

    /// <summary>The mode of the tool a template builds, or none.</summary>
    private static ToolMode? Built(Runtime runtime, string path)
    {
        var obj = runtime.Resources.Instantiate(path);
        var mode = obj?.GetBehaviour<ToolManager>()?.mode;
        // The mode is already copied out, so the instance can go at once and does not pile up in
        // the host while the other tools are checked.
        if (obj is not null) runtime.DestroyNow(obj);
        return mode;
    }

    [Fact]
    public void A_template_gives_its_tool_the_definitions_values()
    {
        using var host = GameFixture.NewHost();
        QingheGame.Install(host.Runtime);
        foreach (var definition in ToolDefinitions.All)
        {
            var obj = host.Runtime.Resources.Instantiate(definition.TemplatePath);
            var tool = obj?.GetBehaviour<ToolManager>();
            Assert.True(tool is not null, $"{definition.Mode}: the template builds no tool");
            Assert.Equal(definition.Mode, tool.mode);
            // The tool must hold the very same definition object, not an equal one.
            Assert.Same(definition, tool.Definition);
            Assert.Equal(definition.Look.Speed, tool.speed);
            Assert.Equal(definition.Look.OrthographicSize, tool.orthographicSize);
            Assert.Equal(definition.Look.IsUseToe, tool.isUseToe);
            // IsType accepts exactly SmearPixels, not a subclass. Definitions without Paint skip
            // this check, so their tool may be any ToolManager.
            if (definition.Paint is { } paint) Assert.Equal(paint.SmearMode, Assert.IsType<SmearPixels>(tool).smearMode);
            host.Runtime.DestroyNow(obj!);
        }
    }
}
