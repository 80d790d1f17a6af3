using System.Numerics;
using Qinghe.Engine;

namespace Qinghe.Desktop.Tests;

/// <summary>A decoded screenshot, top row first.</summary>
public sealed record Picture(int Width, int Height, byte[] Rgba)
{
    public (int R, int G, int B) At(int x, int y)
    {
        int i = (y * Width + x) * 4;
        return (Rgba[i], Rgba[i + 1], Rgba[i + 2]);
    }

    public static bool Near((int R, int G, int B) a, (int R, int G, int B) b, int tolerance = 6) =>
        Math.Abs(a.R - b.R) <= tolerance && Math.Abs(a.G - b.G) <= tolerance && Math.Abs(a.B - b.B) <= tolerance;
}

/// <summary>More of a test window's set-up, and the window once it is made.</summary>
public sealed class WindowSetUp
{
    public Func<Runtime, Task?>? Preload { get; init; }
    public string? FirstScene { get; init; }
    public QingheWindow? Window { get; set; }
}

/// <summary>Runs the real window on a test scene for some frames and returns its screenshot. The
/// scene draws straight into a frame's draw lists from the render phase, as the scene renderer does.</summary>
public static class WindowRun
{
    private static readonly List<QingheWindow> Kept = new();

    /// <summary>The virtual screen as a pass's space: pixels, origin bottom-left, y up.</summary>
    public static Matrix4x4 ScreenSpace => Matrix4x4.CreateOrthographicOffCenter(0, 1080, 0, 1920, -1, 1);

    /// <summary>Screenshots stay beside the test binaries, for a look by eye.</summary>
    public static string ShotFolder => Path.Combine(AppContext.BaseDirectory, "window-shots");

    /// <summary>Runs a scene that draws through the engine's own scene renderer (cameras, sprites, UI).</summary>
    public static Picture RunScene(string name, Action<Runtime> install, int frames, int width = 540, int height = 960, Action<QingheWindow>? onFrame = null) =>
        Run(name, null, frames, width, height, onFrame, install);

    public static Picture Run(string name, Action<FrameDrawData, int>? build, int frames, int width = 540, int height = 960,
        Action<QingheWindow>? onFrame = null, Action<Runtime>? install = null, WindowSetUp? setUp = null)
    {
        string data = Directory.CreateTempSubdirectory("qinghe-window-").FullName;
        string shot = Path.Combine(ShotFolder, name + ".png");
        if (File.Exists(shot)) File.Delete(shot);
        var frame = new FrameDrawData();
        setUp ??= new WindowSetUp();
        var options = new WindowOptions
        {
            Runtime = new RuntimeOptions { DataFolder = data, Seed = 7, Headless = false },
            Install = runtime =>
            {
                install?.Invoke(runtime);
                if (build is null) return;
                runtime.AddSystem(SystemPhase.Render, () =>
                {
                    frame.Passes.Clear();
                    build(frame, runtime.FrameCount);
                });
            },
            FrameSource = build is null ? null : _ => frame,
            Preload = setUp.Preload,
            FirstScene = setUp.FirstScene,
            Width = width,
            Height = height,
            Frames = frames,
            ScreenshotPath = shot,
            Deterministic = true,
        };
        setUp.Window = new QingheWindow(options);
        var window = setUp.Window;
        // MonoGame's DesktopGL crashes deleting an earlier game's GL context once another game has
        // made its own (MonoGame bug 7353), so a test window is never disposed or finalised: it is
        // kept, and only its runtime is closed. The game itself opens one window per process.
        Kept.Add(window);
        if (onFrame is not null) window.FrameDrawn += onFrame;
        window.Run();
        window.WaitForScreenshot();
        window.Runtime.Dispose();
        Assert.Null(window.ScreenshotError);
        var (w, h, rgba) = PngFile.Read(shot);
        return new Picture(w, h, rgba);
    }

    /// <summary>Keeps a window a test made itself, as every test window is kept.</summary>
    public static void Keep(QingheWindow window) => Kept.Add(window);

    /// <summary>A rectangle of the virtual screen as a quad.</summary>
    public static void Quad(DrawList list, Texture2D? texture, float x0, float y0, float x1, float y1, Color color, RectF? uv = null) =>
        list.AddQuad(texture, new Vector3(x0, y0, 0), new Vector3(x1, y0, 0), new Vector3(x1, y1, 0), new Vector3(x0, y1, 0), uv ?? new RectF(0, 0, 1, 1), color);
}
