using System.Diagnostics;
using System.Text.Json.Nodes;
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
        // Nobody looks at a headless run's frames; its photos are still taken.
        SceneRenderer.Of(host.Runtime).BuildsFrames = false;
        var session = new AutoplaySession(host);
        session.Player.Shop = options.Shop;
        if (options.Frames is int budget && budget > 0) session.FrameBudgetPerLevel = budget;
        var result = session.Play(levels, record => Console.WriteLine(WithProcessFigures(record, null, null)));
        // Photos still being written (--photos-dir) are waited for, however long they take.
        // The last level's photo may not even be taken yet when its line is printed.
        if (PhotoExport.Of(host.Runtime) is { } photos && options.PhotosDir is not null
            && !host.WaitFor(() => photos.AfterPhotos >= result.Levels.Count && photos.Pending == 0, TimeSpan.FromMinutes(2)))
            Console.Error.WriteLine("autoplay: a level's photo was still being written when the run ended.");
        if (options.Pacing) Console.Write(Pacing.Table(Pacing.Of(result.Levels)));
        if (result.Finished) return 0;
        Console.Error.WriteLine($"autoplay: level {result.Levels.Count + 1} could not be finished within {session.FrameBudgetPerLevel} frames.");
        Console.Error.WriteLine($"autoplay: {result.Stuck}");
        Console.Error.WriteLine($"autoplay: the game's log is in {Path.Combine(data, "logs", "qinghe.log")}");
        return 1;
    }

    /// <summary>The window: after the host has read its mouse each frame, the autoplayer's finger takes over.</summary>
    /// <remarks>Each level finished prints its line as headless, with the longest frame of the level;
    /// with --levels the window closes after that many.</remarks>
    public static void Attach(QingheWindow window, int? levels, bool shop = false)
    {
        var pointer = new PointerOverride();
        var player = new Autoplayer(window.Runtime, pointer) { Shop = shop };
        int finished = 0;
        var drawn = new DrawCounts();
        window.FrameDrawn += drawn.Add;
        player.LevelFinished += record =>
        {
            Console.WriteLine(WithProcessFigures(record, window.Timings, drawn, window.Allocations));
            window.Timings.ResetLongest();
            window.Runtime.Log.Info(window.Allocations.Summary());
            window.Allocations.Reset();
            drawn.Reset();
            if (levels is int n && ++finished >= n) window.Runtime.Quit();
        };
        window.InputSampled += w =>
        {
            player.BeforeFrame();
            pointer.Apply(w.Runtime.Input);
        };
    }

    /// <summary>What the window's renderer did over a level's frames, for bench/ to read.</summary>
    private sealed class DrawCounts
    {
        public long Frames, Pixels, Filled, Draws, Rows;
        public double LongestUploadMs;
        public int LongUploads;
        public QingheWindow? Window;

        public void Add(QingheWindow window)
        {
            Window = window;
            if (window.Renderer is not { } r) return;
            Frames++;
            Pixels += r.RedrawnPixelsLastFrame;
            Filled += r.FilledPixelsLastFrame;
            Draws += r.DrawCallsLastFrame;
            Rows += r.Textures.RowsUploadedLastFrame;
            LongestUploadMs = Math.Max(LongestUploadMs, r.UploadMsLastFrame);
            if (r.UploadMsLastFrame > 50) LongUploads++;
        }

        public void Reset()
        {
            Frames = Pixels = Filled = Draws = Rows = 0;
            LongestUploadMs = 0;
            LongUploads = 0;
        }
    }

    /// <summary>The level's line with the process's memory (and the window's longest frame, frames over 50 ms and what each was made of), for bench/ to read.</summary>
    private static string WithProcessFigures(LevelRecord record, FrameTimings? timings, DrawCounts? drawn, FrameAllocations? allocations = null)
    {
        var line = JsonNode.Parse(record.ToJson())!.AsObject();
        using var self = Process.GetCurrentProcess();
        line["memoryMiB"] = Math.Round(self.WorkingSet64 / 1048576.0, 1);
        line["peakMemoryMiB"] = Math.Round(self.PeakWorkingSet64 / 1048576.0, 1);
        line["managedMiB"] = Math.Round(GC.GetTotalMemory(false) / 1048576.0, 1);
        // The heap after the last collection, the free holes in it and the large-object part (pictures and
        // sounds), so what is committed beyond the live data can be told apart.
        var gc = GC.GetGCMemoryInfo();
        line["gcCommittedMiB"] = Math.Round(gc.TotalCommittedBytes / 1048576.0, 1);
        line["gcHeapMiB"] = Math.Round(gc.HeapSizeBytes / 1048576.0, 1);
        line["gcFragmentedMiB"] = Math.Round(gc.FragmentedBytes / 1048576.0, 1);
        line["gcLargeObjectMiB"] = Math.Round(gc.GenerationInfo[3].SizeAfterBytes / 1048576.0, 1);
        if (timings is not null)
        {
            line["longestFrameMs"] = Math.Round(timings.LongestFrameMs, 1);
            line["longFrames"] = timings.LongFrames;
            line["longestStepMs"] = Math.Round(timings.LongestStepMs, 1);
            var details = new JsonArray();
            foreach (var frame in timings.LongFrameDetails) details.Add(frame.ToJson());
            line["longFrameList"] = details;
        }
        if (allocations is { Frames: > 0 } a)
        {
            // The window's own main-thread garbage a frame (the autoplayer's looking is left out) and the game step's part of it.
            line["windowBytesPerFrame"] = Math.Round((double)a.WindowBytes / a.Frames, 1);
            line["stepBytesPerFrame"] = Math.Round((double)a.Bytes(FrameAllocations.Part.Step) / a.Frames, 1);
        }
        if (drawn?.Window?.Renderer is { } gpu)
        {
            line["gpuTextureMiB"] = Math.Round(gpu.Textures.GpuBytes / 1048576.0, 1);
            line["gpuTextures"] = gpu.Textures.TextureCount;
        }
        if (drawn is { Frames: > 0 } d)
        {
            line["redrawnPixelsPerFrame"] = d.Pixels / d.Frames;
            line["filledPixelsPerFrame"] = d.Filled / d.Frames;
            line["drawCallsPerFrame"] = Math.Round((double)d.Draws / d.Frames, 1);
            line["rowsUploadedPerFrame"] = Math.Round((double)d.Rows / d.Frames, 1);
            line["longestUploadMs"] = Math.Round(d.LongestUploadMs, 1);
            line["longUploads"] = d.LongUploads;
        }
        return line.ToJsonString();
    }

    /// <summary>--data-dir, or a fresh folder for this run.</summary>
    public static string DataFolder(CommandLine options) =>
        options.DataDir is { Length: > 0 } dir ? Path.GetFullPath(dir) : Directory.CreateTempSubdirectory("qinghe-autoplay-").FullName;
}
