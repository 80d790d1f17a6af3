/*
 * Turns the argument array into an immutable record of options. Parse walks the arguments once,
 * left to right, replacing the record with a changed copy for each option, so a repeated option
 * keeps its last value. Options that take a value pull it from the array through the local
 * function Next, which moves the loop's index along. The first problem ends the walk and is
 * reported through the error text, not by an exception.
 */
using System.Globalization;

namespace Qinghe.Desktop;

/// <summary>The host's command-line options.</summary>
public sealed record CommandLine
{
    public bool Headless { get; init; }
    /// <summary>
    /// Null when the option was not given, which callers can tell from an explicit 0; Parse lets no
    /// negative number through.
    /// </summary>
    public int? Frames { get; init; }
    public int? Seed { get; init; }
    public string? DataDir { get; init; }
    public string? ScreenshotPath { get; init; }
    public string? StatusFile { get; init; }
    /// <summary>Where saved photos and screenshots go (headless autoplay also saves every level's photos there).</summary>
    public string? PhotosDir { get; init; }
    /// <summary>
    /// Null unless given; a size set by Parse is at least 100 each way.
    /// </summary>
    public (int Width, int Height)? Size { get; init; }
    public bool Autoplay { get; init; }
    /// <summary>The autoplayer also opens the store and buys what it can afford.</summary>
    public bool Shop { get; init; }
    /// <summary>Headless autoplay ends with a table of when each unlocked tool was first used.</summary>
    public bool Pacing { get; init; }
    public int? Levels { get; init; }
    public bool Validate { get; init; }
    public bool DevPanel { get; init; }
    public bool Help { get; init; }
    /// <summary>"Chinese" or "English" for this run; the stored choice stays as it was.</summary>
    public string? Language { get; init; }

    public const string Usage =
        "usage: Qinghe [--headless] [--frames N] [--seed N] [--data-dir DIR] [--screenshot PATH] [--size WxH]\n" +
        "              [--status-file PATH] [--photos-dir DIR] [--autoplay [--shop] [--pacing]] [--levels N] [--validate] [--dev-panel]\n" +
        "              [--language Chinese|English] [--help]";

    /// <summary>
    /// Check error before using the result: when it is set, the record holds only what was read up
    /// to the bad argument. An empty array gives the defaults and no error.
    /// </summary>
    public static CommandLine Parse(string[] args, out string? error)
    {
        error = null;
        var result = new CommandLine();
        for (int i = 0; i < args.Length; i++)
        {
            string arg = args[i];
            // Steps i onto the value so that the loop's own i++ passes it: with "--seed 7" at i =
            // 0, i becomes 1 and the loop goes on at 2. Null when the arguments have run out.
            string? Next()
            {
                if (i + 1 < args.Length) return args[++i];
                return null;
            }
            int? NextInt(string name, out string? err)
            {
                err = null;
                var text = Next();
                // The invariant culture keeps parsing the same under every system locale. A
                // negative number falls through to the error like text does.
                if (text is not null && int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) && v >= 0) return v;
                err = $"{name} needs a whole number, got '{text ?? "nothing"}'.";
                return null;
            }
            switch (arg)
            {
                case "--headless": result = result with { Headless = true }; break;
                case "--autoplay": result = result with { Autoplay = true }; break;
                case "--shop": result = result with { Shop = true }; break;
                case "--pacing": result = result with { Pacing = true }; break;
                case "--validate": result = result with { Validate = true }; break;
                case "--dev-panel": result = result with { DevPanel = true }; break;
                case "--help" or "-h": result = result with { Help = true }; break;
                case "--frames": result = result with { Frames = NextInt(arg, out error) }; break;
                case "--seed": result = result with { Seed = NextInt(arg, out error) }; break;
                case "--levels": result = result with { Levels = NextInt(arg, out error) }; break;
                case "--data-dir": result = result with { DataDir = Next() ?? Fail(ref error, "--data-dir needs a folder.") }; break;
                case "--status-file": result = result with { StatusFile = Next() ?? Fail(ref error, "--status-file needs a file path.") }; break;
                case "--photos-dir": result = result with { PhotosDir = Next() ?? Fail(ref error, "--photos-dir needs a folder.") }; break;
                case "--screenshot": result = result with { ScreenshotPath = Next() ?? Fail(ref error, "--screenshot needs a file path.") }; break;
                case "--language":
                    var name = Next();
                    // A null language is taken as a refusal and becomes the error below.
                    result = result with { Language = Qinghe.Game.NumberManager.ParseLanguage(name) };
                    if (result.Language is null) error = $"--language needs Chinese or English, got '{name ?? "nothing"}'.";
                    break;
                case "--size":
                    var size = Next();
                    var parts = size?.Split('x', 'X');
                    // "800x600" splits into two parts and gives (800, 600); "800", "800x600x2" and
                    // "800x50" end in the error, as does a missing value, which leaves parts null.
                    if (parts is { Length: 2 } && int.TryParse(parts[0], out int w) && int.TryParse(parts[1], out int h) && w >= 100 && h >= 100)
                        result = result with { Size = (w, h) };
                    else error = $"--size needs WIDTHxHEIGHT of at least 100x100, got '{size ?? "nothing"}'.";
                    break;
                default: error = $"Unknown option '{arg}'."; break;
            }
            // Must follow each option directly: NextInt clears error when it starts, so a later
            // "--seed 3" would wipe out an earlier failure.
            if (error is not null) return result;
        }
        return result;
    }

    /// <summary>
    /// Returns null typed as a string so that it can stand to the right of ?? and set the error
    /// within the same expression.
    /// </summary>
    private static string? Fail(ref string? error, string message)
    {
        error = message;
        return null;
    }
}
