/*
 * Parses the options, then handles clips and mixes in two passes, each saving WAV files and
 * printing one table row per sound. Both passes draw on the same GameSounds instance, so the seed
 * shapes the mixes as well as the clips. The exit code is 0 on success or help and 2 for a bad
 * argument.
 */
using System.Globalization;
using Qinghe.Engine;
using Qinghe.Game;

// Renders every clip and music loop as the game makes them, writes each to a WAV file and prints its
// figures, then renders the mixes of a minute of play and prints their output peak.
var output = "sound-check";
int seed = GameSounds.DefaultSeed;
for (int i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        // An option without its value fails the guard and reaches the default case, as does a seed
        // that is not an integer.
        case "--out" when i + 1 < args.Length:
            output = args[++i];
            break;
        case "--seed" when i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var s):
            seed = s;
            i++;
            break;
        case "--help" or "-h":
            Console.WriteLine("usage: dotnet run --project tools/SoundCheck -c Release -- [--out DIR] [--seed N]");
            return 0;
        default:
            Console.Error.WriteLine($"soundcheck: unknown argument \"{args[i]}\" (try --help)");
            return 2;
    }
}

Directory.CreateDirectory(output);
var sounds = new GameSounds(seed);
var inv = CultureInfo.InvariantCulture;
Console.WriteLine($"{"clip",-22} {"takes",5} {"s",6} {"peak dB",8} {"LUFS",7} {"end dB",7} {"seam",7} {"median",7}");
foreach (var name in GameSounds.AllNames.Concat(WashSounds.Names))
{
    // Names come from both lists, so one the game sounds do not know is looked up in WashSounds.
    var clip = sounds.Get(name) ?? WashSounds.Get(name)!;
    var takes = clip.Takes;
    // A single take is saved as name.wav; three become name.1.wav to name.3.wav.
    for (int t = 0; t < takes.Count; t++)
        takes[t].SaveWav(Path.Combine(output, takes.Count == 1 ? $"{name}.wav" : $"{name}.{t + 1}.wav"));
    var f = SoundFigures.Of(clip);
    // Column widths repeat those of the header above, and the floor of -99 keeps a silent ending
    // from printing as minus infinity.
    Console.WriteLine(string.Format(inv, "{0,-22} {1,5} {2,6:0.00} {3,8:0.0} {4,7:0.0} {5,7:0} {6,7:0.0000} {7,7:0.0000}",
        name, takes.Count, f.Seconds, f.PeakDb, f.LoudnessLufs, Math.Max(-99, f.EndDb), f.SeamStep, f.MedianStep));
}

Console.WriteLine();
Console.WriteLine($"{"mix",-34} {"s",6} {"peak dB",8} {"LUFS",7}");
foreach (var scene in MixScenes.All)
{
    var mix = scene.Render(sounds);
    mix.SaveWav(Path.Combine(output, $"mix-{scene.Name}.wav"));
    var f = SoundFigures.Of(mix);
    Console.WriteLine(string.Format(inv, "{0,-34} {1,6:0.0} {2,8:0.0} {3,7:0.0}", scene.Name, f.Seconds, f.PeakDb, f.LoudnessLufs));
}
Console.WriteLine($"wrote WAV files to {Path.GetFullPath(output)}");
return 0;
