using Qinghe.Autoplay;
using Qinghe.Engine;
using Qinghe.Game;

namespace Qinghe.Desktop;

/// <summary>
/// The host's --autoplay: headless, it plays a number of levels as fast as the machine allows and
/// prints one JSON line per level; in the window it plays on and on as an attract mode. Either way
/// it plays on a data folder of its own unless --data-dir names one, so a player's progress is
/// never spent by the autoplayer.
/// </summary>
internal static class AutoplayRunner
{
    /// <summary>Headless: the levels as JSON lines on standard output; 0 when all finished, 1 with a report when one did not.</summary>
    public static int RunHeadless(CommandLine options, string[] args)
    {
        int levels = options.Levels ?? 1;
        string data = DataFolder(options);
        if (!Program.HoldDataFolder(data, showBox: false, out var hold)) return 2;
        using var held = hold;
        var runtimeOptions = QingheGame.CreateOptions(data, options.Seed, headless: true, logToConsole: false, args);
        using var host = new HeadlessHost(runtimeOptions, r =>
        {
            QingheGame.Install(r);
            AutoplaySession.PrepareHeadless(r);
        }, QingheGame.FirstScene);
        var session = new AutoplaySession(host);
        session.Player.Shop = options.Shop;
        if (options.Frames is int budget && budget > 0) session.FrameBudgetPerLevel = budget;
        var result = session.Play(levels, record => Console.WriteLine(record.ToJson()));
        // Photos still being written (--photos-dir) are waited for, however long they take.
        if (PhotoExport.Of(host.Runtime) is { } photos && !host.WaitFor(() => photos.Pending == 0, TimeSpan.FromMinutes(2)))
            Console.Error.WriteLine("autoplay: a level's photo was still being written when the run ended.");
        if (result.Finished) return 0;
        Console.Error.WriteLine($"autoplay: level {result.Levels.Count + 1} could not be finished within {session.FrameBudgetPerLevel} frames.");
        Console.Error.WriteLine($"autoplay: {result.Stuck}");
        Console.Error.WriteLine($"autoplay: the game's log is in {Path.Combine(data, "logs", "qinghe.log")}");
        return 1;
    }

    /// <summary>The window: after the host has read its mouse each frame, the autoplayer's finger takes over.</summary>
    public static void Attach(QingheWindow window, bool shop = false)
    {
        var pointer = new PointerOverride();
        var player = new Autoplayer(window.Runtime, pointer) { Shop = shop };
        window.InputSampled += w =>
        {
            player.BeforeFrame();
            pointer.Apply(w.Runtime.Input);
        };
    }

    /// <summary>--data-dir, or a fresh folder for this run.</summary>
    public static string DataFolder(CommandLine options) =>
        options.DataDir is { Length: > 0 } dir ? Path.GetFullPath(dir) : Directory.CreateTempSubdirectory("qinghe-autoplay-").FullName;
}
