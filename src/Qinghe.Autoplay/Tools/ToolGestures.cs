using Qinghe.Engine;
using Qinghe.Game;

namespace Qinghe.Autoplay;

/// <summary>Which gesture plays which tool.</summary>
public static class ToolGestures
{
    public static ToolGesture For(Runtime runtime, Finger finger, ToolManager tool) => tool.mode switch
    {
        ToolMode.Scraper => new ScraperGesture(runtime, finger, tool),
        ToolMode.Sprinkler => new SprinklerGesture(runtime, finger, tool),
        ToolMode.FootGrinder => new FootGrinderGesture(runtime, finger, tool),
        ToolMode.Sponge => new SpongeGesture(runtime, finger, tool),
        ToolMode.Foam => new FoamGesture(runtime, finger, tool),
        ToolMode.ToePaste => new ToePasteGesture(runtime, finger, tool),
        ToolMode.NailRemoval => new NailRemovalGesture(runtime, finger, tool),
        ToolMode.GrindingMachine => new GrindingMachineGesture(runtime, finger, tool),
        ToolMode.Hairbrush => new HairbrushGesture(runtime, finger, tool),
        ToolMode.Rub => new RubGesture(runtime, finger, tool),
        ToolMode.Towel => new TowelGesture(runtime, finger, tool),
        ToolMode.Ointment => new OintmentGesture(runtime, finger, tool),
        ToolMode.Poke => new PokeGesture(runtime, finger, tool),
        _ => new UnknownToolGesture(runtime, finger, tool),
    };

    /// <summary>The tools the autoplayer can play.</summary>
    public static readonly IReadOnlyList<ToolMode> Known =
        [ToolMode.Scraper, ToolMode.Sprinkler, ToolMode.FootGrinder, ToolMode.Sponge, ToolMode.Foam, ToolMode.ToePaste, ToolMode.NailRemoval,
         ToolMode.GrindingMachine, ToolMode.Hairbrush, ToolMode.Rub, ToolMode.Towel, ToolMode.Ointment, ToolMode.Poke];
}
