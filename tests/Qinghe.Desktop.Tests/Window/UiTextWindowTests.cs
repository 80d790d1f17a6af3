using System.Numerics;
using Qinghe.Engine;

namespace Qinghe.Desktop.Tests;

/// <summary>A UI label drawn by the window and by the headless compositor, with the same fonts: the ink
/// must sit in the same place at the same size, since both draw the lines the engine laid out.</summary>
public sealed class UiTextWindowTests
{
    private static void Build(Runtime runtime)
    {
        EngineSystems.Install(runtime);
        var cameraObject = runtime.CreateObject("Main Camera");
        cameraObject.Tag = Camera.MainCameraTag;
        cameraObject.Node.Position = new Vector3(0, 0, -10);
        cameraObject.AddBehaviour<Camera>(c => { c.OrthographicSize = 9.6f; c.BackgroundColor = Color.White; });
        var canvas = UIObjects.CreateCanvas(runtime);
        var label = UIObjects.CreateText(canvas.Node, "Title", "Qinghe 123", 120).At(new Vector2(900, 300), new Vector2(0, 200));
        label.Alignment = TextAlign.Center;
        label.VerticalAlignment = TextVerticalAlign.Middle;
        label.Color = Color.Black;
    }

    /// <summary>Left, top, right and bottom ink rows/columns (top-left origin) in a picture.</summary>
    private static (int L, int T, int R, int B) InkBox(int w, int h, Func<int, int, bool> ink)
    {
        int l = w, t = h, r = -1, b = -1;
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
                if (ink(x, y)) { l = Math.Min(l, x); r = Math.Max(r, x); t = Math.Min(t, y); b = Math.Max(b, y); }
        return (l, t, r, b);
    }

    [WindowFact]
    public void A_label_lands_where_the_headless_compositor_puts_it()
    {
        var window = WindowRun.RunScene("ui-text", Build, frames: 3, width: 540, height: 960);
        var gpu = InkBox(540, 960, (x, y) => window.At(x, y) is var (r, g, b) && r + g + b < 300);

        using var host = new HeadlessHost(new RuntimeOptions { Seed = 7, LogToFile = false });
        Build(host.Runtime);
        host.Step(3);
        var screen = new CpuCompositor(host.Runtime).Compose(SceneRenderer.Of(host.Runtime).LastFrame);
        // The compositor's picture is 1080 x 1920 with row 0 at the bottom; halve it into window pixels.
        var cpuFull = InkBox(1080, 1920, (x, y) => screen.GetPixel32(x, 1919 - y) is var c && c.R + c.G + c.B < 300);
        var cpu = (cpuFull.L / 2, cpuFull.T / 2, cpuFull.R / 2, cpuFull.B / 2);

        Assert.True(gpu.R > gpu.L, "the window drew no text");
        Assert.True(Math.Abs(gpu.L - cpu.Item1) <= 2 && Math.Abs(gpu.T - cpu.Item2) <= 2 && Math.Abs(gpu.R - cpu.Item3) <= 2 && Math.Abs(gpu.B - cpu.Item4) <= 2,
            $"window ink {gpu} against headless ink {cpu}");
    }
}
