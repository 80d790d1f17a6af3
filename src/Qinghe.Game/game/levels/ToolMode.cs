namespace Qinghe.Game;

/// <summary>The tool kinds. The values are stored in configuration and settings and never change.</summary>
public enum ToolMode
{
    Scraper = 0,
    Sprinkler = 1,
    FootGrinder = 2,
    Sponge = 3,
    Foam = 4,
    Corns = 5,
    ToePaste = 6,
    NailRemoval = 7,
    GrindingMachine = 10,
    Hairbrush = 11,
    Rub = 12,
    Towel = 13,
    NailClippers = 14,
    Orthotics = 16,
    Tweezers = 17,
    Pliers = 18,
    Scissors = 19,
    CottonSwab = 20,
    Ointment = 21,
    Poke = 22,
    Knife = 23,
    Needle = 24,
    Cotton_swab = 25,
    Razor = 26,
}
