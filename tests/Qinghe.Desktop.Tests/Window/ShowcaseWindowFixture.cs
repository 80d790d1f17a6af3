using System.Numerics;
using Qinghe.Engine;
using Qinghe.Showcase;

namespace Qinghe.Desktop.Tests;

/// <summary>
/// The showcase scene run once in the window (640 x 1000, so the picture is letterboxed between bars at a
/// scale of 0.52) and once headless, both stepped <see cref="ShowcaseScene.Frames"/> frames of 1/60 s.
/// Both pictures are read back from PNG files; with QINGHE_RENDER_DUMP set to a folder they are copied
/// there as showcase-window.png and showcase-headless.png, with showcase-window-diff.png showing where
/// they differ.
/// </summary>
public sealed class ShowcaseWindowFixture
{
    public const int WindowWidth = 640, WindowHeight = 1000;

    public ShowcaseWindowFixture()
    {
        if (!DisplayCheck.LooksAvailable(out _)) return;

        var uploads = new List<(int Frame, int Rows, int Calls)>();
        Window = WindowRun.RunScene("showcase", runtime => ShowcaseScene.Build(runtime), ShowcaseScene.Frames, WindowWidth, WindowHeight,
            onFrame: w => uploads.Add((w.FramesRun, w.Renderer!.Textures.RowsUploadedLastFrame, w.Renderer.Textures.UploadsLastFrame)));
        Uploads = uploads;
        Box = new Letterbox(Window.Width, Window.Height, 1080, 1920);

        using (var host = new HeadlessHost(new RuntimeOptions { Seed = 7, LogToFile = false }))
        {
            ShowcaseScene.Build(host.Runtime);
            host.Step(ShowcaseScene.Frames);
            var screen = new CpuCompositor(host.Runtime).Compose(SceneRenderer.Of(host.Runtime).LastFrame);
            HeadlessPath = Path.Combine(WindowRun.ShotFolder, "showcase-headless.png");
            Directory.CreateDirectory(WindowRun.ShotFolder);
            screen.SavePng(HeadlessPath);
        }
        var (w, h, rgba) = PngFile.Read(HeadlessPath);
        Headless = new Picture(w, h, rgba);

        if (Environment.GetEnvironmentVariable("QINGHE_RENDER_DUMP") is { Length: > 0 } dump)
        {
            Directory.CreateDirectory(dump);
            File.Copy(Path.Combine(WindowRun.ShotFolder, "showcase.png"), Path.Combine(dump, "showcase-window.png"), overwrite: true);
            File.Copy(HeadlessPath, Path.Combine(dump, "showcase-headless.png"), overwrite: true);
            ShowcaseComparison.WriteDiff(this, Path.Combine(dump, "showcase-window-diff.png"));
        }
    }

    /// <summary>The window's screenshot, top row first, bars included.</summary>
    public Picture? Window { get; }
    /// <summary>The headless picture of the virtual screen, top row first.</summary>
    public Picture Headless { get; } = new(0, 0, []);
    public string HeadlessPath { get; } = "";
    public Letterbox Box { get; }
    /// <summary>Per drawn frame: rows uploaded and upload calls.</summary>
    public IReadOnlyList<(int Frame, int Rows, int Calls)> Uploads { get; } = [];

    /// <summary>The window pixel showing a virtual point (bottom-left origin, y up).</summary>
    public (int X, int Y) ToWindow(Vector2 v)
    {
        var (px, py, pw, ph) = Box.Picture;
        return ((int)MathF.Floor(px + v.X * pw / 1080f), (int)MathF.Floor(py + ph - v.Y * ph / 1920f));
    }

    /// <summary>The headless colour at a virtual pixel (bottom-left origin, y up), clamped to the screen.</summary>
    public (int R, int G, int B) HeadlessAt(int vx, int vy) => Headless.At(Math.Clamp(vx, 0, Headless.Width - 1), Headless.Height - 1 - Math.Clamp(vy, 0, Headless.Height - 1));
}

/// <summary>A window check of the showcase's labels: skipped, with the reason, without a display or without
/// a Latin and a Chinese font.</summary>
public sealed class ShowcaseLabelFactAttribute : FactAttribute
{
    public ShowcaseLabelFactAttribute()
    {
        if (!DisplayCheck.LooksAvailable(out string reason))
            Skip = $"Window test skipped: {reason} Run under xvfb-run -a, or with SDL_VIDEODRIVER=offscreen.";
        else if (ShowcaseFonts.MissingReason is { } missing)
            Skip = missing;
    }
}
