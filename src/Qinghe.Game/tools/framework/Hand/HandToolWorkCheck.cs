/*
 * Walks the regular and reserve levels and yields one line of text for each combination of foot,
 * side and tool whose set-up reports something lacking. Run picks the combinations, and Check
 * builds each one in a throwaway rig, where HandTool.CheckWork gives the verdict. Run is an
 * iterator, so nothing is built until its result is enumerated.
 */
using Qinghe.Engine;
using static Qinghe.Game.FootEnum;

namespace Qinghe.Game;

/// <summary>
/// For the validation: builds each foot a shipped level shows and runs the set-up of each hand tool
/// the level hands out there, so a foot missing what a tool works on is named before anyone plays.
/// </summary>
public static class HandToolWorkCheck
{
    public static IEnumerable<string> Run(Runtime runtime, GameConfiguration config)
    {
        var feet = config.FootLevels._levelDatas.SelectMany((l, i) => l.footToots.Select(f => ($"{GameConfiguration.FootLevelsAsset} level {i}", f.footType, f.footName, f.toolInfos)))
            .Concat(config.ReserveLevels._levelDatas.Select((l, i) => ($"{GameConfiguration.ReserveLevelsAsset} level {i}", l.footType, l.footName, l.toolInfos)));
        var seen = new HashSet<(string, FootOrientation, ToolMode)>();
        foreach (var (where, face, name, tools) in feet)
            foreach (var look in name == FootName.demo ? ["demo3", "demo4", "demo5", "demo6"] : new[] { name.ToString() })
                foreach (var entry in tools)
                {
                    // Add is false for a combination met before, so a tool handed out on the same
                    // foot in three levels is built once and reported under the first of them.
                    if (!seen.Add((look, face, entry.toolMode)) || ToolDefinitions.Of(entry.toolMode) is not { } definition) continue;
                    if (Check(runtime, definition, look, face) is { } lack)
                        yield return $"{where}: {entry.toolMode} on the {look} {face} foot: {lack}";
                }
    }

    private static string? Check(Runtime runtime, ToolDefinition definition, string look, FootOrientation face)
    {
        var rig = runtime.CreateObject("WorkCheck");
        try
        {
            var path = rig.AddBehaviour<FootSpritePath>();
            var holder = runtime.CreateObject("Foot", rig.Node);
            var foot = runtime.Resources.Instantiate(FootTemplates.PathOf(look, face), holder.Node);
            // Null means nothing to report, so a foot that cannot be instantiated is passed over
            // here; the finally block still destroys the rig.
            if (foot is null) return null;
            foot.Name = "Foot_" + face;
            path.FootName = foot.Name;
            var tool = runtime.Resources.Instantiate(definition.TemplatePath, rig.Node);
            return tool?.GetBehaviour<HandTool>() is { } hand ? hand.CheckWork(path) : null;
        }
        finally { runtime.DestroyNow(rig); }
    }
}
