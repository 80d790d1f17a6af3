/*
 * Collects the faults of all configuration checks and template builds into one list of text lines,
 * which is empty when nothing was found. Run loads the configuration first, since the later
 * lookup, tool and hand-work checks take it as input. Each template is then built and destroyed in
 * turn.
 */
using Qinghe.Engine;

namespace Qinghe.Game;

/// <summary>
/// Loads every configuration asset and builds every template once, so that whoever edits the JSON
/// or the templates sees each mistake on its own line before playing.
/// </summary>
public static class GameValidation
{
    public static IReadOnlyList<string> Run(Runtime runtime)
    {
        var faults = new List<string>();
        var config = GameConfiguration.Load(runtime.Resources, runtime.Resources.HasTemplate);
        faults.AddRange(config.Faults.Select(f => f.ToString()));
        faults.AddRange(Localization.Check(runtime.Resources).Select(f => f.ToString()));
        faults.AddRange(ServiceSettingsValidation.Check(runtime.Resources).Select(f => f.ToString()));

        // Ordinal order keeps the report the same from run to run, and ToList takes a snapshot
        // before any template is built.
        foreach (var path in runtime.Resources.TemplatePaths.Order(StringComparer.Ordinal).ToList())
        {
            // Building can log an error without throwing, so the log's length is noted here and
            // only entries added after it are charged to this template.
            int before = runtime.Log.Captured.Count;
            SceneObject? made = null;
            try { made = runtime.Resources.Instantiate(path); }
            catch (Exception e) { faults.Add($"template \"{path}\": {e.GetType().Name}: {e.Message}"); }
            foreach (var entry in runtime.Log.Captured.Skip(before))
                if (entry.Level == LogLevel.Error) faults.Add($"template \"{path}\": {FirstLine(entry.Message)}");
            if (made is not null) runtime.DestroyNow(made);
        }

        faults.AddRange(LevelLookupValidation.Check(runtime, config));

        // Every tool a level names needs a template that carries a tool behaviour.
        foreach (var tool in config.Tools.toolInfos)
        {
            // A missing template is for the configuration's own tool check to report, so it is
            // passed over here.
            if (!runtime.Resources.HasTemplate(tool.PrefabPath)) continue;
            var obj = runtime.Resources.Instantiate(tool.PrefabPath);
            if (obj?.GetBehaviour<ToolManager>() is null) faults.Add($"template \"{tool.PrefabPath}\": no tool behaviour on its root");
            else if (obj.GetBehaviour<ToolManager>()!.mode != tool.toolMode)
                faults.Add($"template \"{tool.PrefabPath}\": its tool is {obj.GetBehaviour<ToolManager>()!.mode}, the record says {tool.toolMode}");
            // Destroyed at once, so no instance is left behind when the next is built.
            if (obj is not null) runtime.DestroyNow(obj);
        }
        faults.AddRange(HandToolWorkCheck.Run(runtime, config));
        return faults;
    }

    private static string FirstLine(string text) => text.Split('\n')[0];
}
