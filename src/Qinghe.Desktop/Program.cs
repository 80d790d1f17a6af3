using Qinghe.Engine;
using Qinghe.Game;

namespace Qinghe.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        NativeHeap.Tune();
        var options = CommandLine.Parse(args, out string? error);
        if (error is not null)
        {
            Console.Error.WriteLine(error);
            Console.Error.WriteLine(CommandLine.Usage);
            return 2;
        }
        if (options.Help)
        {
            Console.WriteLine(CommandLine.Usage);
            return 0;
        }
        if (options.Validate) return Validate(options, args);
        // One game a process: pictures nobody reads for a while are kept deflated (the window's, once
        // it is open).
        if (options.Headless) SvgRaster.PackUnreadPictures = true;
        // A window's frames allocate nothing, so the collector is asked for a background collection while
        // a level's pictures come and go (see MemoryGovernor). A headless run churns levels far faster
        // than real time and needs no asking. QINGHE_GC_UNASKED=1 leaves the window's collector to itself, to compare.
        MemoryGovernor.Enabled = !options.Headless && Environment.GetEnvironmentVariable("QINGHE_GC_UNASKED") != "1";
        int code = options.Headless && options.Autoplay ? AutoplayRunner.RunHeadless(options, args)
            : options.Headless ? RunHeadless(options, args) : RunWindow(options, args);
        // A run of a few frames ends while a first run's music is still being made: it is finished
        // and kept, so the next run reads it instead of making it again.
        GameSounds.Shared.FinishMusic(TimeSpan.FromSeconds(10));
        return code;
    }

    /// <summary>Loads every configuration asset and template; one line per fault, status 1 when there is any.</summary>
    private static int Validate(CommandLine options, string[] args)
    {
        var runtimeOptions = QingheGame.CreateOptions(dataFolder: null, options.Seed, headless: true, logToConsole: false, args);
        using var host = new HeadlessHost(runtimeOptions, QingheGame.Install);
        var faults = GameValidation.Run(host.Runtime);
        foreach (var fault in faults) Console.WriteLine(fault);
        Console.WriteLine(faults.Count == 0 ? "configuration and templates: no faults" : $"{faults.Count} fault(s)");
        return faults.Count == 0 ? 0 : 1;
    }

    /// <summary>
    /// Checks the data folder and takes its lock; false (after one line naming the path and the reason,
    /// and in an interactive window a message box too) when the game must not start on it.
    /// </summary>
    internal static bool HoldDataFolder(string folder, bool showBox, out DataFolderLock? hold)
    {
        hold = DataFolderLock.TryTake(folder, out string? error);
        if (hold is not null) return true;
        Console.Error.WriteLine(error);
        if (showBox) StartupMessageBox.Show("Qinghe", error!);
        return false;
    }

    private static int RunHeadless(CommandLine options, string[] args)
    {
        string data = DataFolders.Resolve(options.DataDir);
        if (!HoldDataFolder(data, showBox: false, out var hold)) return 2;
        using var held = hold;
        var runtimeOptions = QingheGame.CreateOptions(data, options.Seed, headless: true, logToConsole: true, args);
        using var host = new HeadlessHost(runtimeOptions, QingheGame.Install, QingheGame.FirstScene);
        host.Step(options.Frames ?? 120);
        Console.WriteLine($"ran {host.Frame} frames headless");
        return 0;
    }

    private static int RunWindow(CommandLine options, string[] args)
    {
        if (!DisplayCheck.LooksAvailable(out string reason))
        {
            Console.Error.WriteLine($"Cannot open the game's window: {reason}");
            Console.Error.WriteLine(DisplayCheck.Advice);
            return 1;
        }

        // The texture cache keeps the packed pictures' GPU copies and has workers inflate them when a
        // copy must go up; a picture is packed once its copy is made, not before, but for those made
        // ahead to be drawn (the start-up's, the box's), which stay packed until their upload.
        // QINGHE_WINDOW_UNPACKED=1 leaves the window's pictures as they are, to compare.
        SvgRaster.PackUnreadPictures = Environment.GetEnvironmentVariable("QINGHE_WINDOW_UNPACKED") != "1";
        SvgRaster.PackKeptPicturesAtOnce = false;
        string data = options.Autoplay ? AutoplayRunner.DataFolder(options) : DataFolders.Resolve(options.DataDir);
        bool scripted = options.Frames is not null || options.ScreenshotPath is not null;
        if (!HoldDataFolder(data, showBox: !scripted, out var hold)) return 2;
        using var held = hold;
        var runtimeOptions = QingheGame.CreateOptions(data, options.Seed, headless: false, logToConsole: true, args);
        var windowOptions = new WindowOptions
        {
            Runtime = runtimeOptions,
            Install = QingheGame.Install,
            Preload = r => QingheGame.StartPreload(r, QingheGame.WarmArt(r)),
            BeforeFirstScene = [("text table", r => Localization.Of(r)), .. QingheGame.WarmTemplates.Select(t => ($"warm {t}", (Action<Runtime>)(r => r.Resources.Warm(t))))],
            FirstScene = QingheGame.FirstScene,
            Width = options.Size?.Width ?? 540,
            Height = options.Size?.Height ?? 960,
            Frames = options.Frames ?? (options.ScreenshotPath is not null ? 60 : null),
            ScreenshotPath = options.ScreenshotPath,
            Deterministic = scripted,
            PlacementFile = scripted ? null : Path.Combine(data, WindowPlacement.FileName),
            RememberSize = options.Size is null,
            PauseOnFocusLoss = !scripted && options.StatusFile is null && !options.Autoplay,
        };

        QingheWindow window;
        LineWriter? levelLines = null;
        try
        {
            window = new QingheWindow(windowOptions);
            // The title bar speaks the game's language too, once the game is set up.
            window.Started += titled =>
            {
                var localization = Localization.Of(titled.Runtime);
                titled.Window.Title = localization.Get("game.title");
                localization.LanguageChanged += _ => titled.Window.Title = localization.Get("game.title");
            };
            // Each long frame goes to the log with what it was made of.
            window.Timings.Where = () => FrameWhere.Describe(window.Runtime);
            window.Timings.LongFrame += frame => window.Runtime.Log.Info(frame.Describe());
            // Long frames count once the first level is up; start-up has a figure of its own.
            window.FrameDrawn += w =>
            {
                if (!w.Timings.Counting && GameManager.instance?.GameState is GameState.Start or GameState.Playing) w.Timings.StartCounting();
            };
            if (options.Autoplay) levelLines = AutoplayRunner.Attach(window, options.Levels, options.Shop);
            if (options.StatusFile is { } status) StatusReport.Attach(window, status);
        }
        catch (Exception e)
        {
            Console.Error.WriteLine($"Cannot open the game's window: {e.Message}");
            Console.Error.WriteLine(DisplayCheck.Advice);
            return 1;
        }

        using (window)
        {
            try
            {
                window.Run();
            }
            catch (Exception e) when (!window.GraphicsReady)
            {
                // Failing before the GL device exists means the window or its context could not be made.
                window.Runtime.Log.Write(LogLevel.Error, $"The window failed to open: {e}");
                Console.Error.WriteLine($"Cannot open the game's window: {e.Message}");
                Console.Error.WriteLine(DisplayCheck.Advice);
                return 1;
            }
            catch (Exception e) when (window.FramesRun == 0)
            {
                window.Runtime.Log.Write(LogLevel.Error, $"The game failed to start: {e}");
                Console.Error.WriteLine($"The game could not start: {e.Message}");
                return 1;
            }
            finally
            {
                // The autoplayed levels' lines are written on a worker; the last ones are still due.
                if (levelLines?.Flush(TimeSpan.FromMinutes(1)) == false) Console.Error.WriteLine("autoplay: the last level's line was not written within a minute.");
            }
            window.WaitForScreenshot();
            if (window.ScreenshotError is not null) return 1;
        }
        return 0;
    }
}
