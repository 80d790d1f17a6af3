/*
 * Plays a seeded headless game and pictures the frames that Moments names, then tiles them into
 * one sheet. Arguments are read first. A BeforeFrame handler then joins the host to the list of
 * pictures, and it has to be attached before Play, which drives the frames. A run that stops early
 * still yields a sheet of what was gathered. The exit code is 0 for a finished run, 1 for one cut
 * short and 2 for a bad argument.
 */
using System.Globalization;
using Qinghe.Autoplay;
using Qinghe.ContactSheet;
using Qinghe.Engine;
using Qinghe.Game;

// One PNG of the game's screens and each tool at work, from a seeded headless run: a change in the
// look is seen at a glance. The pictures are also written one by one beside the sheet.
string output = "contact-sheet.png";
int levels = 12, seed = 1;
string? language = null;
for (int i = 0; i < args.Length; i++)
{
    // Moves i onto the value, so the loop's own step then passes it. As the last argument, --out
    // keeps its default and --language stays null.
    string? Next() => i + 1 < args.Length ? args[++i] : null;
    switch (args[i])
    {
        case "--out": output = Next() ?? output; break;
        // A missing or refused value fails the guard and falls to the default case, so "--levels
        // 0" and "--levels -3" both end with exit code 2.
        case "--levels" when int.TryParse(args.ElementAtOrDefault(i + 1), NumberStyles.None, CultureInfo.InvariantCulture, out var l) && l > 0: levels = l; i++; break;
        case "--seed" when int.TryParse(args.ElementAtOrDefault(i + 1), NumberStyles.Integer, CultureInfo.InvariantCulture, out var s): seed = s; i++; break;
        case "--language": language = Next(); break;
        case "--help" or "-h":
            Console.WriteLine("usage: dotnet run --project tools/ContactSheet -c Release -- [--out sheet.png] [--levels N] [--seed N] [--language Chinese|English]");
            return 0;
        default:
            Console.Error.WriteLine($"contactsheet: unknown or incomplete argument \"{args[i]}\" (try --help)");
            return 2;
    }
}

string data = Directory.CreateTempSubdirectory("qinghe-sheet-").FullName;
var gameArgs = language is null ? Array.Empty<string>() : new[] { "--language", language };
var options = QingheGame.CreateOptions(data, seed, headless: true, args: gameArgs);
using var host = new HeadlessHost(options, r =>
{
    QingheGame.Install(r);
    AutoplaySession.PrepareHeadless(r);
}, QingheGame.FirstScene);
var session = new AutoplaySession(host);
var moments = new Moments(host.Runtime);
var pictures = new List<(string Name, Texture2D Picture)>();
var folder = Path.Combine(Path.GetDirectoryName(Path.GetFullPath(output))!, Path.GetFileNameWithoutExtension(output));
Directory.CreateDirectory(folder);
host.BeforeFrame += h =>
{
    // Now counts frames as well as naming moments, so call it exactly once per frame.
    if (moments.Now() is not { } name) return;
    // The frame just drawn, as the window would show it.
    var picture = new CpuCompositor(h.Runtime).Compose(SceneRenderer.Of(h.Runtime).LastFrame);
    pictures.Add((name, picture));
    picture.SavePng(Path.Combine(folder, $"{pictures.Count:00} {name}.png"));
};
var result = session.Play(levels);
if (!result.Finished) Console.Error.WriteLine($"contactsheet: the run stopped early: {result.Stuck}");

var sheet = Sheet.Tile(pictures.Select(p => p.Picture).ToList(), columns: 6, tileWidth: 270);
sheet.SavePng(output);
for (int i = 0; i < pictures.Count; i++) Console.WriteLine($"{i + 1,3}  {pictures[i].Name}");
Console.WriteLine($"wrote {Path.GetFullPath(output)} ({pictures.Count} pictures; one by one in {folder})");
// A failed delete is ignored so that the exit code still tells how the run went.
try { Directory.Delete(data, recursive: true); } catch (IOException) { }
return result.Finished ? 0 : 1;
