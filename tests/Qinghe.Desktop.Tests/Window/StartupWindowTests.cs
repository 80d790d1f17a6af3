using System.Diagnostics;
using Qinghe.Engine;

namespace Qinghe.Desktop.Tests;

/// <summary>The window's start-up: the loading picture first, the game set up behind it, and only
/// then the game's frames, counted as the headless host counts them.</summary>
public sealed class StartupWindowTests
{
    [WindowFact]
    public void The_loading_picture_is_shown_before_the_game_is_set_up_and_the_first_scene_waits_for_the_preload()
    {
        double? installedAtMs = null;
        bool preloadDoneAtBuild = false;
        int? firstDrawnFrame = null, stepsAtBuild = null;
        int frameCountAtFirstDraw = -1;
        var preload = Task.Run(() => Thread.SpinWait(20_000_000));
        var setUp = new WindowSetUp { Preload = _ => preload, FirstScene = "probe" };
        var picture = WindowRun.Run("startup", build: null, frames: 3,
            onFrame: w =>
            {
                if (firstDrawnFrame is not null) return;
                firstDrawnFrame = w.FramesRun;
                frameCountAtFirstDraw = w.Runtime.FrameCount;
            },
            install: runtime =>
            {
                using var self = Process.GetCurrentProcess();
                installedAtMs = (DateTime.UtcNow - self.StartTime.ToUniversalTime()).TotalMilliseconds;
                runtime.Scenes.Register("probe", r =>
                {
                    preloadDoneAtBuild = preload.IsCompleted;
                    stepsAtBuild = r.FrameCount;
                });
            },
            setUp: setUp);

        var window = setUp.Window!;
        Assert.NotNull(window.Timings.FirstFrameMs);
        Assert.True(window.Timings.FirstFrameMs <= installedAtMs, $"first frame at {window.Timings.FirstFrameMs} ms, the game installed at {installedAtMs} ms");
        Assert.True(window.Startup!.Done);
        Assert.True(window.Startup.Frames >= 2, "the set-up ran in frames after the loading picture");
        Assert.True(preloadDoneAtBuild, "the first scene was built before its preload was done");
        // The loading frames stepped nothing: the scene was built before the first step, and the first
        // frame handed to the game's listeners is its first step.
        Assert.Equal(0, stepsAtBuild);
        Assert.Equal(1, firstDrawnFrame);
        Assert.Equal(1, frameCountAtFirstDraw);
        Assert.Equal(3, window.FramesRun);
        Assert.Equal(QingheWindow.BarColor.R, picture.At(270, 480).R);
    }

    [WindowFact]
    public void Closing_the_window_while_it_loads_ends_the_run_cleanly_before_any_game_frame()
    {
        bool drawn = false;
        QingheWindow? window = null;
        var options = new WindowOptions
        {
            Runtime = new RuntimeOptions { DataFolder = Directory.CreateTempSubdirectory("qinghe-window-").FullName, Seed = 7, Headless = false },
            Install = r => r.Scenes.Register("probe", _ => { }),
            // The player closes the window half-way through the set-up.
            BeforeFirstScene = [("close", _ => window!.Exit())],
            FirstScene = "probe",
            Frames = 3,
            Deterministic = true,
        };
        window = new QingheWindow(options);
        window.FrameDrawn += _ => drawn = true;
        WindowRun.Keep(window);
        window.Run();
        window.Runtime.Dispose();

        // The loading picture was up; no game frame was stepped or handed on.
        Assert.NotNull(window.Timings.FirstFrameMs);
        Assert.Equal(0, window.FramesRun);
        Assert.False(drawn);
    }
}
