/*
 * Turns the JSON assets for levels, tools and tool pairing into objects and gathers every mistake
 * found as a ConfigFault instead of throwing on bad JSON. Load reads all the assets first, then
 * runs the cross-checks only if the reads left no fault, because the checks compare assets with
 * each other. Both stages append to the one Faults list, and Load returns the object even when it
 * has faults, so a caller must look at IsValid. WarmUp is separate: it runs the same parsing on a
 * worker thread and keeps nothing.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using Qinghe.Engine;

namespace Qinghe.Game;

/// <summary>
/// The level and tool configuration assets, read by resource name and checked as a whole: a level
/// that would fail half-way through (a mode without a tool record, a gap in the sequence, a foot
/// with no playable tool, no playable reserve level) is refused here with its asset and place named.
/// </summary>
public sealed class GameConfiguration
{
    public const string FootLevelsAsset = "LevelFootFile";
    public const string ReserveLevelsAsset = "LevelConfigurationFileReserve";
    public const string UnlockedLevelsAsset = "LevelByUnclockTool";
    public const string ToolsAsset = "ToolConfigurationFile";
    public const string PairingAsset = "ToolPairing";

    /// <summary>
    /// The configuration classes hold their data in public fields, which the serializer skips
    /// without IncludeFields. Disallowing unmapped members turns a misspelt name into a fault
    /// instead of a silently ignored value. Enums may be written as names or integers, and an
    /// integer with no matching name still parses, which is why the checks call Enum.IsDefined.
    /// </summary>
    public static readonly JsonSerializerOptions JsonOptions = new()
    {
        IncludeFields = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        Converters = { new JsonStringEnumConverter(allowIntegerValues: true) },
        WriteIndented = true,
    };

    public LevelConFile FootLevels { get; private set; } = new();
    public LevelConFile ReserveLevels { get; private set; } = new();
    public LevelConFile UnlockedLevels { get; private set; } = new();
    public ToolConFile Tools { get; private set; } = new();
    /// <summary>
    /// Null when the asset is missing or does not parse; either case also records a fault, so it is
    /// set whenever IsValid is true.
    /// </summary>
    public ToolPairing? Pairing { get; private set; }
    public List<ConfigFault> Faults { get; } = new();
    public bool IsValid => Faults.Count == 0;

    /// <summary>Reads the four level and tool assets (and the pairing) and checks them.</summary>
    public static GameConfiguration Load(ResourceStore resources, Func<string, bool>? templateExists = null)
    {
        // A failed read is replaced by an empty object, so the level and tool properties are never
        // left null by Load, even when the result is invalid.
        var c = new GameConfiguration();
        c.FootLevels = c.Read<LevelConFile>(resources, FootLevelsAsset) ?? new();
        c.ReserveLevels = c.Read<LevelConFile>(resources, ReserveLevelsAsset) ?? new();
        // Optional, so a missing asset leaves an empty list without a fault; one that is present
        // but malformed still counts as a fault.
        c.UnlockedLevels = c.Read<LevelConFile>(resources, UnlockedLevelsAsset, optional: true) ?? new();
        c.Tools = c.Read<ToolConFile>(resources, ToolsAsset) ?? new();
        c.Pairing = c.Read<ToolPairing>(resources, PairingAsset);
        // Skipped after a failed read, since the empty replacement would set off misleading
        // follow-on faults, such as each level's tool modes having no record.
        if (c.IsValid) c.Check(templateExists);
        return c;
    }

    /// <summary>
    /// Reads the text table and the level and tool assets once on a worker and throws the result
    /// away: the serializer's first read of each type builds its metadata and compiles its code (a
    /// tenth of a second), which the main loop's own reads then find made. A fault is left for them.
    /// </summary>
    public static Task WarmUp(ResourceStore resources) => Task.Run(() =>
    {
        // A list of its own, so that the worker never touches the Faults of a configuration being
        // loaded on another thread.
        var faults = new List<ConfigFault>();
        try
        {
            // A missing asset is parsed as "{}" so that the type's metadata is still built. The
            // serializer caches metadata per options instance, so the gain depends on Parse using
            // the same JsonOptions here and in Load.
            Localization.Parse(resources.LoadText(Localization.Asset) ?? "{}", faults);
            foreach (var asset in new[] { FootLevelsAsset, ReserveLevelsAsset, UnlockedLevelsAsset })
                Parse<LevelConFile>(asset, resources.LoadText(asset) ?? "{}", faults);
            Parse<ToolConFile>(ToolsAsset, resources.LoadText(ToolsAsset) ?? "{}", faults);
            Parse<ToolPairing>(PairingAsset, resources.LoadText(PairingAsset) ?? "{}", faults);
        }
        catch (Exception) { }
    });

    /// <summary>Parses one asset's text; faults name the asset, the JSON path and the line.</summary>
    public static T? Parse<T>(string asset, string text, List<ConfigFault> faults) where T : class
    {
        try
        {
            var value = JsonSerializer.Deserialize<T>(text, JsonOptions);
            // Reached when the text is the JSON literal null; text with nothing in it throws a
            // JsonException and is reported below.
            if (value is null) faults.Add(new ConfigFault(asset, "", "the file is empty (null)"));
            return value;
        }
        catch (JsonException e)
        {
            string where = e.Path is { Length: > 0 } p ? $"{p} (line {e.LineNumber + 1})" : $"line {e.LineNumber + 1}";
            faults.Add(new ConfigFault(asset, where, Clean(e.Message)));
            return null;
        }
    }

    private T? Read<T>(ResourceStore resources, string asset, bool optional = false) where T : class
    {
        string? text = resources.LoadText(asset);
        if (text is null)
        {
            if (!optional) Faults.Add(new ConfigFault(asset, "", "the asset is missing"));
            return null;
        }
        return Parse<T>(asset, text, Faults);
    }

    private static string Clean(string message)
    {
        // The serializer appends its own path and zero-based line to the message. They are cut off
        // because the fault's place already gives them.
        int cut = message.IndexOf(" Path:", StringComparison.Ordinal);
        return cut > 0 ? message[..cut] : message;
    }

    private void Check(Func<string, bool>? templateExists)
    {
        CheckTools(templateExists);
        CheckFootLevels();
        CheckReserveLevels();
    }

    private void CheckTools(Func<string, bool>? templateExists)
    {
        var tools = Tools.toolInfos;
        if (tools.Count == 0) { Faults.Add(new ConfigFault(ToolsAsset, "toolInfos", "there are no tools")); return; }
        var nums = tools.Select(t => t.ToolNum).Order().ToList();
        // Only 0 to Count - 1 are looked for, yet a number outside that range also shows up, as it
        // leaves a gap inside. Three tools numbered 0, 2, 2 give one fault for the missing 1 and,
        // below, one for the shared 2.
        for (int n = 0; n < tools.Count; n++)
            if (!nums.Contains(n)) Faults.Add(new ConfigFault(ToolsAsset, $"ToolNum {n}", $"no tool has ToolNum {n}; the numbers must run 0 to {tools.Count - 1} without gaps"));
        foreach (var dup in tools.GroupBy(t => t.ToolNum).Where(g => g.Count() > 1))
            Faults.Add(new ConfigFault(ToolsAsset, $"ToolNum {dup.Key}", $"{dup.Count()} tools share it ({string.Join(", ", dup.Select(t => t.toolMode))})"));
        foreach (var dup in tools.GroupBy(t => t.toolMode).Where(g => g.Count() > 1))
            Faults.Add(new ConfigFault(ToolsAsset, $"{dup.Key}", $"the mode has {dup.Count()} tool records"));
        foreach (var t in tools)
        {
            string where = $"tool {t.toolMode} (ToolNum {t.ToolNum})";
            if (!Enum.IsDefined(t.toolMode)) Faults.Add(new ConfigFault(ToolsAsset, where, $"{(int)t.toolMode} names no tool"));
            if (!t.PrefabPath.StartsWith("Prefab/Tool/", StringComparison.Ordinal))
                Faults.Add(new ConfigFault(ToolsAsset, where, $"PrefabPath \"{t.PrefabPath}\" must start with \"Prefab/Tool/\""));
            else if (templateExists is not null && !templateExists(t.PrefabPath))
                Faults.Add(new ConfigFault(ToolsAsset, where, $"no template at PrefabPath \"{t.PrefabPath}\""));
            // Math.Max lets level 0 pass when the reserve list is empty, so that mistake is
            // reported by CheckReserveLevels and not again for each tool that names level 0.
            if (t.DesignatedLevel < 0 || t.DesignatedLevel >= Math.Max(1, ReserveLevels._levelDatas.Count))
                Faults.Add(new ConfigFault(ToolsAsset, where, $"DesignatedLevel {t.DesignatedLevel} is not a level of {ReserveLevelsAsset} (it has {ReserveLevels._levelDatas.Count})"));
        }
    }

    private void CheckFootLevels()
    {
        var levels = FootLevels._levelDatas;
        if (levels.Count == 0) Faults.Add(new ConfigFault(FootLevelsAsset, "_levelDatas", "there are no levels"));
        for (int l = 0; l < levels.Count; l++)
        {
            var feet = levels[l].footToots;
            if (feet.Count == 0) Faults.Add(new ConfigFault(FootLevelsAsset, $"level {l}", "the level has no feet (footToots)"));
            // The foot lookup names a foot by its face, so a second foot of the same face would be unreachable.
            foreach (var face in feet.GroupBy(f => f.footType).Where(g => g.Count() > 1))
                Faults.Add(new ConfigFault(FootLevelsAsset, $"level {l}", $"{face.Count()} feet show the {face.Key} face; a level shows each face at most once"));
            for (int f = 0; f < feet.Count; f++)
            {
                string where = $"level {l}, foot {f} ({feet[f].footType})";
                CheckSequence(FootLevelsAsset, where, feet[f].toolInfos);
                CheckFootName(FootLevelsAsset, where, feet[f].footName, feet[f].footType);
                // Locked tools are dropped, so a foot needs one tool that is playable from the start.
                if (feet[f].toolInfos.Count > 0 && !feet[f].toolInfos.Any(t => IsAlwaysPlayable(t.toolMode)))
                    Faults.Add(new ConfigFault(FootLevelsAsset, where, $"on a fresh install every tool of this foot is locked and dropped; add one of {AlwaysUnlockedNames()}"));
            }
        }
    }

    private void CheckReserveLevels()
    {
        var levels = ReserveLevels._levelDatas;
        if (levels.Count == 0) { Faults.Add(new ConfigFault(ReserveLevelsAsset, "_levelDatas", "there are no levels")); return; }
        for (int l = 0; l < levels.Count; l++)
        {
            string where = $"level {l} (levelId {levels[l].levelId})";
            // A reserve level keeps its tools and foot on the level itself, not in footToots, so
            // there is one sequence to check per level.
            CheckSequence(ReserveLevelsAsset, where, levels[l].toolInfos);
            CheckFootName(ReserveLevelsAsset, where, levels[l].footName, levels[l].footType);
        }
        // Here every tool must be usable or a companion (isLinkage), whereas a foot above needs
        // just one usable tool. The Count test matters because All is true for an empty list.
        bool anyPlayable = levels.Any(l => l.toolInfos.Count > 0 && l.toolInfos.All(t => IsAlwaysPlayable(t.toolMode) || Tools.GetToolInfo(t.toolMode)?.isLinkage == true));
        if (!anyPlayable)
            Faults.Add(new ConfigFault(ReserveLevelsAsset, "_levelDatas", $"no level is playable on a fresh install; one needs only the always-unlocked tools ({AlwaysUnlockedNames()}) or companions"));
    }

    private void CheckSequence(string asset, string where, List<ToolList> tools)
    {
        if (tools.Count == 0) { Faults.Add(new ConfigFault(asset, where, "no tools (toolInfos is empty)")); return; }
        // Ids are counted wherever they stand, so the entries may be in any order. Ids 0, 2, 2
        // give "no entry has toolId 1" and "2 entries have toolId 2".
        for (int id = 0; id < tools.Count; id++)
        {
            int count = tools.Count(t => t.toolId == id);
            if (count == 0) Faults.Add(new ConfigFault(asset, where, $"no entry has toolId {id}; toolId must run 0 to {tools.Count - 1} without gaps"));
            else if (count > 1) Faults.Add(new ConfigFault(asset, where, $"{count} entries have toolId {id}"));
        }
        for (int i = 0; i < tools.Count; i++)
            if (Tools.GetToolInfo(tools[i].toolMode) is null)
                Faults.Add(new ConfigFault(asset, $"{where}, entry {i}", $"tool mode {tools[i].toolMode} has no record in {ToolsAsset}"));
    }

    private void CheckFootName(string asset, string where, FootEnum.FootName name, FootEnum.FootOrientation face)
    {
        if (!Enum.IsDefined(name)) Faults.Add(new ConfigFault(asset, where, $"footName {(int)name} names no foot"));
        if (!Enum.IsDefined(face)) Faults.Add(new ConfigFault(asset, where, $"footType {(int)face} names no face"));
    }

    /// <summary>
    /// AlwaysUnlocked holds ToolNum values, so the mode is first resolved to its record; a mode
    /// without one counts as not playable.
    /// </summary>
    private bool IsAlwaysPlayable(ToolMode mode) =>
        Tools.GetToolInfo(mode) is { } info && ToolConFile.AlwaysUnlocked.Contains(info.ToolNum);

    /// <summary>
    /// A number with no tool record is shown as "#" and the number, so the fault text can be built
    /// even from an incomplete tool list.
    /// </summary>
    private string AlwaysUnlockedNames() =>
        string.Join(", ", ToolConFile.AlwaysUnlocked.Select(n => Tools.GetToolInfo(n)?.toolMode.ToString() ?? $"#{n}"));
}
