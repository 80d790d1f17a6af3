/*
 * Maps the gesture name in a tool's definition to a factory and builds the matching gesture for
 * one tool. Selection goes through a single table: the lookup first checks that the name is a key,
 * then calls the factory stored there. Keys compare ordinally, so case and underscores count:
 * "CottonSwab" and "Cotton_swab" lead to different gesture classes. A repeated key would silently
 * replace the earlier entry, because the table is filled through its indexer.
 */
using Qinghe.Engine;
using Qinghe.Game;

namespace Qinghe.Autoplay;

/// <summary>
/// The autoplayer's gestures by the name a tool's definition gives (<see cref="ToolDefinition.Gesture"/>).
/// A tool without a definition, or whose gesture is not here, gets the guessing gesture.
/// </summary>
public static class ToolGestures
{
    /// <summary>
    /// The table holds factories, not finished gestures, because a gesture is bound to one tool and
    /// keeps its own steering state, which two tools must not share.
    /// </summary>
    public delegate ToolGesture Factory(Runtime runtime, Finger finger, ToolManager tool);

    /// <summary>Every gesture, by name.</summary>
    public static readonly IReadOnlyDictionary<string, Factory> ByName = new Dictionary<string, Factory>(StringComparer.Ordinal)
    {
        ["Scraper"] = (r, f, t) => new ScraperGesture(r, f, t),
        ["Sprinkler"] = (r, f, t) => new SprinklerGesture(r, f, t),
        ["FootGrinder"] = (r, f, t) => new FootGrinderGesture(r, f, t),
        ["Sponge"] = (r, f, t) => new SpongeGesture(r, f, t),
        ["Foam"] = (r, f, t) => new FoamGesture(r, f, t),
        ["ToePaste"] = (r, f, t) => new ToePasteGesture(r, f, t),
        ["NailRemoval"] = (r, f, t) => new NailRemovalGesture(r, f, t),
        ["Corns"] = (r, f, t) => new CornsGesture(r, f, t),
        ["Tweezers"] = (r, f, t) => new HoldOnOutlineGesture(r, f, t),
        ["CottonSwab"] = (r, f, t) => new HoldOnOutlineGesture(r, f, t),
        ["Needle"] = (r, f, t) => new NeedleGesture(r, f, t),
        ["Cotton_swab"] = (r, f, t) => new Cotton_swabGesture(r, f, t),
        ["GrindingMachine"] = (r, f, t) => new GrindingMachineGesture(r, f, t),
        ["Hairbrush"] = (r, f, t) => new HairbrushGesture(r, f, t),
        ["Rub"] = (r, f, t) => new RubGesture(r, f, t),
        ["Towel"] = (r, f, t) => new TowelGesture(r, f, t),
        ["Ointment"] = (r, f, t) => new OintmentGesture(r, f, t),
        ["Poke"] = (r, f, t) => new PokeGesture(r, f, t),
        ["NailClippers"] = (r, f, t) => new NailClippersGesture(r, f, t),
        ["Orthotics"] = (r, f, t) => new OrthoticsGesture(r, f, t),
        ["Pliers"] = (r, f, t) => new PliersGesture(r, f, t),
        ["Scissors"] = (r, f, t) => new ScissorsGesture(r, f, t),
        ["Knife"] = (r, f, t) => new KnifeGesture(r, f, t),
        ["Razor"] = (r, f, t) => new RazorGesture(r, f, t),
    };

    /// <summary>
    /// Has rules out a null definition and a missing key, so neither the null-forgiving access nor
    /// the indexer can fail here. For example, "Sponge" yields a SpongeGesture, while "sponge"
    /// falls through to UnknownToolGesture. Each call builds a new gesture.
    /// </summary>
    public static ToolGesture For(Runtime runtime, Finger finger, ToolManager tool) =>
        Has(tool.Definition) ? ByName[tool.Definition!.Gesture](runtime, finger, tool) : new UnknownToolGesture(runtime, finger, tool);

    /// <summary>Whether a definition's gesture is one the autoplayer has.</summary>
    public static bool Has(ToolDefinition? definition) => definition is not null && ByName.ContainsKey(definition.Gesture);

}
