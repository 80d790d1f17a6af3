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
            // While the game installs and looks for its fonts.
            _ = GameConfiguration.WarmUp(r.Resources);
            QingheGame.Install(r);
            AutoplaySession.PrepareHeadless(r);
        }, QingheGame.FirstScene);
        // Nobody looks at a headless run's frames; its photos are still taken.
        SceneRenderer.Of(host.Runtime).BuildsFrames = false;
        var session = new AutoplaySession(host);
        session.Player.Shop = options.Shop;
        if (options.Frames is int budget && budget > 0) session.FrameBudgetPerLevel = budget;
        var result = session.Play(levels, record => Console.WriteLine(WithProcessFigures(record, null)));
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
    /// <returns>The level lines' writer: they are made and written on a worker, so a level's end costs
    /// its frame nothing; wait for it once the window has closed.</returns>
    public static LineWriter Attach(QingheWindow window, int? levels, bool shop = false)
    {
        var pointer = new PointerOverride();
        var player = new Autoplayer(window.Runtime, pointer) { Shop = shop };
        _ = CodeWarmup.Start();
        int finished = 0;
        var drawn = new DrawCounts();
        var lines = new LineWriter();
        window.FrameDrawn += drawn.Add;
        player.LevelFinished += record =>
        {
            var figures = WindowFigures.Of(window.Timings, drawn, window.Allocations);
            lines.Write(() => WithProcessFigures(record, figures));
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
        return lines;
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

    /// <summary>What the window measured over a level, taken on the main thread when it ends.</summary>
    private sealed record WindowFigures(double LongestFrameMs, int LongFrames, double LongestStepMs, FrameBreakdown[] LongFrameList,
        double? WindowBytesPerFrame, double? StepBytesPerFrame, double? GpuTextureMiB, int? GpuTextures, int? DrawInflations,
        long Frames, long Pixels, long Filled, long Draws, long Rows, double LongestUploadMs, int LongUploads)
    {
        public static WindowFigures Of(FrameTimings timings, DrawCounts drawn, FrameAllocations allocations)
        {
            var a = allocations;
            var gpu = drawn.Window?.Renderer;
            return new WindowFigures(timings.LongestFrameMs, timings.LongFrames, timings.LongestStepMs, [.. timings.LongFrameDetails],
                a.Frames > 0 ? (double)a.WindowBytes / a.Frames : null, a.Frames > 0 ? (double)a.Bytes(FrameAllocations.Part.Step) / a.Frames : null,
                gpu is null ? null : gpu.Textures.GpuBytes / 1048576.0, gpu?.Textures.TextureCount, gpu?.Textures.InflatedForDraws,
                drawn.Frames, drawn.Pixels, drawn.Filled, drawn.Draws, drawn.Rows, drawn.LongestUploadMs, drawn.LongUploads);
        }
    }

    /// <summary>The level's line with the process's memory (and the window's longest frame, frames over 50 ms and what each was made of), for bench/ to read.</summary>
    private static string WithProcessFigures(LevelRecord record, WindowFigures? window)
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
        line["gcAskedFor"] = MemoryGovernor.Requested;
        var (held, packed) = SvgRaster.PictureBytes();
        line["artHeldMiB"] = Math.Round(held / 1048576.0, 1);
        line["artPackedMiB"] = Math.Round(packed / 1048576.0, 1);
        var (waits, waitedBytes) = SvgRaster.WaitedInflations;
        line["artInflationsWaited"] = waits;
        line["artInflatedWaitedMiB"] = Math.Round(waitedBytes / 1048576.0, 1);
        if (window is not { } w) return line.ToJsonString();
        line["longestFrameMs"] = Math.Round(w.LongestFrameMs, 1);
        line["longFrames"] = w.LongFrames;
        line["longestStepMs"] = Math.Round(w.LongestStepMs, 1);
        var details = new JsonArray();
        foreach (var frame in w.LongFrameList) details.Add(frame.ToJson());
        line["longFrameList"] = details;
        // The window's own main-thread garbage a frame (the autoplayer's looking is left out) and the game step's part of it.
        if (w.WindowBytesPerFrame is double windowBytes) line["windowBytesPerFrame"] = Math.Round(windowBytes, 1);
        if (w.StepBytesPerFrame is double stepBytes) line["stepBytesPerFrame"] = Math.Round(stepBytes, 1);
        if (w.GpuTextureMiB is double gpuMiB)
        {
            line["gpuTextureMiB"] = Math.Round(gpuMiB, 1);
            line["gpuTextures"] = w.GpuTextures;
            line["drawInflations"] = w.DrawInflations;
        }
        if (w.Frames > 0)
        {
            line["redrawnPixelsPerFrame"] = w.Pixels / w.Frames;
            line["filledPixelsPerFrame"] = w.Filled / w.Frames;
            line["drawCallsPerFrame"] = Math.Round((double)w.Draws / w.Frames, 1);
            line["rowsUploadedPerFrame"] = Math.Round((double)w.Rows / w.Frames, 1);
            line["longestUploadMs"] = Math.Round(w.LongestUploadMs, 1);
            line["longUploads"] = w.LongUploads;
        }
        return line.ToJsonString();
    }

    /// <summary>--data-dir, or a fresh folder for this run.</summary>
    public static string DataFolder(CommandLine options) =>
        options.DataDir is { Length: > 0 } dir ? Path.GetFullPath(dir) : Directory.CreateTempSubdirectory("qinghe-autoplay-").FullName;
}
