using System.Numerics;
using Qinghe.Engine;

namespace Qinghe.Desktop.Tests;

/// <summary>The engine's own scene drawn by the window: a camera showing the whole virtual screen at
/// 100 pixels a unit, a red square low on the left and a blue one high on the right.</summary>
public sealed class SceneWindowTests
{
    private static readonly Color Mint = Color.FromHex("#e8f4ef");

    private static Camera Build(Runtime runtime)
    {
        SceneRenderer.Install(runtime);
        var cameraObject = runtime.CreateObject("Main Camera");
        cameraObject.Tag = Camera.MainCameraTag;
        cameraObject.Node.Position = new Vector3(0, 0, -10);
        var camera = cameraObject.AddBehaviour<Camera>(c => { c.OrthographicSize = 9.6f; c.BackgroundColor = Mint; });
        Square(runtime, "red", new Color32(255, 0, 0, 255), new Vector2(-3, -6));
        Square(runtime, "blue", new Color32(0, 0, 255, 255), new Vector2(3, 6));
        return camera;
    }

    private static void Square(Runtime runtime, string name, Color32 colour, Vector2 at)
    {
        var texture = new Texture2D(8, 8, name);
        texture.Fill(colour);
        texture.Apply();
        var obj = runtime.CreateObject(name);
        obj.Node.Position = new Vector3(at, 0);
        obj.AddBehaviour<SpriteRenderer>(r => r.Sprite = new Sprite(texture, pixelsPerUnit: 8f));
    }

    [WindowFact]
    public void The_scene_renderers_frame_is_what_the_window_shows()
    {
        var picture = WindowRun.RunScene("scene-renderer", r => Build(r), frames: 3);
        // World (x, y) is virtual (540 + 100 x, 960 + 100 y), at half scale in the 540 x 960 window.
        Assert.Equal((255, 0, 0), picture.At(120, 780));
        Assert.Equal((0, 0, 255), picture.At(420, 180));
        Assert.True(Picture.Near((232, 244, 239), picture.At(270, 480)));
    }

    [WindowFact]
    public void A_photo_taken_in_the_window_matches_the_one_the_headless_host_takes()
    {
        Task<byte[]?>? windowPhoto = null;
        WindowRun.RunScene("photo", runtime =>
        {
            var camera = Build(runtime);
            // Ask in frame 2; the picture is drawn in that frame's render phase.
            runtime.AddSystem(SystemPhase.Animate, () =>
            {
                if (runtime.FrameCount == 2) windowPhoto = SceneRenderer.Of(runtime).Capture.CaptureAsync(camera, 270, 480);
            });
        }, frames: 4);
        Assert.NotNull(windowPhoto);
        Assert.True(windowPhoto!.Wait(TimeSpan.FromSeconds(30)), "the photo was never encoded");
        var gpu = Texture2D.FromPng(windowPhoto.Result!);

        using var host = new HeadlessHost(new RuntimeOptions { Seed = 7, LogToFile = false });
        var headlessCamera = Build(host.Runtime);
        var task = SceneRenderer.Of(host.Runtime).Capture.CaptureAsync(headlessCamera, 270, 480);
        host.Step();
        Assert.True(task.Wait(TimeSpan.FromSeconds(30)), "the headless photo was never encoded");
        var cpu = Texture2D.FromPng(task.Result!);

        Assert.Equal((270, 480), (gpu.Width, gpu.Height));
        // Row 0 is the bottom in both: the red square is low on the left.
        Assert.Equal(new Color32(255, 0, 0, 255), gpu.GetPixel32(60, 90));
        Assert.Equal(new Color32(0, 0, 255, 255), gpu.GetPixel32(210, 390));
        for (int y = 5; y < 480; y += 20)
            for (int x = 5; x < 270; x += 20)
            {
                var a = gpu.GetPixel32(x, y);
                var b = cpu.GetPixel32(x, y);
                Assert.True(Math.Abs(a.R - b.R) <= 3 && Math.Abs(a.G - b.G) <= 3 && Math.Abs(a.B - b.B) <= 3 && a.A == b.A,
                    $"window and headless photos differ at ({x}, {y}): {a} against {b}");
            }
    }
}
