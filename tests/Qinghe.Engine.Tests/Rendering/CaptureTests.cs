/*
 * Checks that a camera's view can be turned into PNG bytes, or drawn into a texture, without
 * disturbing the screen. A capture passes through stages: it is requested, its pixels are taken in
 * the render phase of a later Host.Step, the PNG is encoded on a worker, and the result is handed
 * over through a task or a main-loop callback. The tests must therefore step the host after
 * asking, and those using a callback must go on stepping until it has run. A request that cannot
 * be met ends in null instead of an exception.
 */
using System.Numerics;
using Qinghe.Engine;

namespace Qinghe.Engine.Tests.Rendering;

public class CaptureTests
{
    /// <summary>
    /// Steps one frame so the pixels are taken, then blocks until the encoding is done. This suits
    /// the task form only: a callback needs further steps, which cannot happen while this waits.
    /// </summary>
    private static byte[]? Await(RenderScene scene, Task<byte[]?> task)
    {
        scene.Host.Step(); // pixels are taken in the render phase
        Assert.True(task.Wait(TimeSpan.FromSeconds(30)), "the PNG encoding never finished");
        return task.Result;
    }

    [Fact]
    public void A_capture_gives_a_decodable_png_of_the_requested_size_showing_the_camera_view()
    {
        using var scene = new RenderScene();
        scene.AddCamera(); // the screen camera is not what is photographed
        var photoObj = scene.Runtime.CreateObject("photo camera");
        photoObj.Node.Position = new Vector3(0, 0, -10);
        var photo = photoObj.AddBehaviour<Camera>(c => { c.OrthographicSize = 4; c.BackgroundColor = new Color(0, 0, 1, 1); });
        // The sprite spans x -4 to 0 and y -2 to 2. At 512 / 8 = 64 pixels per unit, pixel (128,
        // 256) is world (-2, 0), inside it; (384, 256) is (2, 0), to its right; and (128, 10) is
        // about y -3.8, below it.
        scene.AddSprite("red", new Color32(255, 0, 0, 255), new Vector2(-2, 0), units: 4);

        var png = Await(scene, scene.Renderer.Capture.CaptureAsync(photo, 512, 512));

        Assert.NotNull(png);
        var picture = Texture2D.FromPng(png);
        Assert.Equal((512, 512), (picture.Width, picture.Height));
        // The square camera shows 8 x 8 units: the red square covers the left half's middle.
        Assert.Equal(new Color32(255, 0, 0, 255), picture.GetPixel32(128, 256));
        Assert.Equal(new Color32(0, 0, 255, 255), picture.GetPixel32(384, 256));
        Assert.Equal(new Color32(0, 0, 255, 255), picture.GetPixel32(128, 10));
        Assert.Null(photo.TargetTexture); // the camera is left as it was
    }

    [Fact]
    public void A_rectangle_of_the_picture_is_cut_out_with_bottom_left_origin()
    {
        using var scene = new RenderScene();
        var camera = scene.AddCamera(size: 4, background: Color.Green);
        scene.AddSprite("red", new Color32(255, 0, 0, 255), new Vector2(-2, -2), units: 4); // lower-left quarter of an 8 x 8 view
        // The whole picture is 128 x 128 for 8 units, so 16 pixels per unit, and red fills pixels
        // 0 to 64 both ways from the bottom left. The 64 x 32 cut lies wholly inside, so one pixel
        // of another colour would betray a wrong origin.
        var png = Await(scene, scene.Renderer.Capture.CaptureAsync(camera, new RectInt(0, 0, 64, 32), 128, 128));
        var part = Texture2D.FromPng(png!);
        Assert.Equal((64, 32), (part.Width, part.Height));
        Assert.All(part.GetPixels32(), p => Assert.Equal(new Color32(255, 0, 0, 255), p));
    }

    [Fact]
    public void The_callback_form_hands_the_bytes_over_on_the_main_loop()
    {
        using var scene = new RenderScene();
        var camera = scene.AddCamera(size: 4);
        byte[]? received = null;
        int? thread = null;
        scene.Renderer.Capture.Capture(camera, new RectInt(0, 0, 32, 32), bytes => { received = bytes; thread = Environment.CurrentManagedThreadId; });
        // Encoding runs on a worker, so give it real time as well as frames.
        var watch = System.Diagnostics.Stopwatch.StartNew();
        // Both halves of the loop matter: the step takes the pixels and later runs the callback,
        // while the sleep leaves the worker time to encode. The time limit ends the loop if the
        // callback never comes.
        while (received is null && watch.Elapsed < TimeSpan.FromSeconds(20))
        {
            scene.Host.Step();
            Thread.Sleep(1);
        }
        Assert.NotNull(received);
        Assert.Equal(Environment.CurrentManagedThreadId, thread);
        Assert.Equal(32, Texture2D.FromPng(received).Width);
    }

    [Fact]
    public async Task A_capture_counts_as_under_way_until_it_is_handed_over_failed_ones_included()
    {
        using var scene = new RenderScene();
        var capture = scene.Renderer.Capture;
        var camera = scene.AddCamera(size: 4);
        bool delivered = false;
        capture.Capture(camera, new RectInt(0, 0, 32, 32), _ => delivered = true);
        var task = capture.CaptureAsync(camera, 16, 16);
        // The rectangle starts at 600, outside the 64 x 64 picture, so the request is turned down
        // before any frame is stepped.
        var refused = capture.CaptureAsync(camera, new RectInt(600, 600, 10, 10), 64, 64);
        Assert.Equal(2, capture.InFlightCount); // the refused one is over at once

        Assert.NotNull(Await(scene, task));
        // The awaited task may finish before the callback has run, so more frames are stepped
        // until nothing is under way.
        Assert.True(scene.Host.WaitFor(() => capture.InFlightCount == 0, TimeSpan.FromSeconds(20)));
        Assert.True(delivered); // the callback's capture ends only once the main loop has handed it over
        Assert.True(refused.IsCompleted);
        Assert.Null(await refused);
    }

    [Fact]
    public async Task A_camera_destroyed_before_its_photo_gives_null_and_a_warning_not_a_crash()
    {
        using var scene = new RenderScene();
        var camera = scene.AddCamera(size: 4);
        var task = scene.Renderer.Capture.CaptureAsync(camera, 64, 64);
        // Destroyed between the request and the frame that would take the pixels, so the capture
        // finds its camera gone only when its turn comes.
        scene.Runtime.DestroyNow(camera.SceneObject);
        Assert.Null(Await(scene, task));
        Assert.True(scene.Runtime.Log.Contains("no longer exists"));

        var bad = scene.Renderer.Capture.CaptureAsync(scene.AddCamera(), new RectInt(600, 600, 10, 10), 512, 512);
        Assert.True(bad.IsCompleted);
        Assert.Null(await bad);
    }

    [Fact]
    public void Camera_render_fills_its_target_texture()
    {
        using var scene = new RenderScene();
        var camera = scene.AddCamera(size: 4, background: Color.Blue);
        scene.AddSprite("red", new Color32(255, 0, 0, 255), Vector2.Zero, units: 2);
        camera.TargetTexture = new Texture2D(100, 100, "rt");
        Assert.True(camera.Render());
        // The view is 8 units over 100 pixels, so the 2-unit sprite covers about pixels 37 to 62:
        // (50, 50) is inside and (5, 5) shows the background.
        Assert.Equal(new Color32(255, 0, 0, 255), camera.TargetTexture.GetPixel32(50, 50));
        Assert.Equal(new Color32(0, 0, 255, 255), camera.TargetTexture.GetPixel32(5, 5));
    }

    private sealed class RecordingBackend : ICaptureBackend
    {
        public int Calls;
        /// <summary>
        /// Ignores the pass and fills the target with a colour the scene would not give, so finding
        /// it in the PNG proves that the pixels came from here.
        /// </summary>
        public void RenderToTexture(RenderPass pass, Texture2D target) { Calls++; target.Fill(new Color32(1, 2, 3, 255)); target.Apply(); }
    }

    [Fact]
    public void A_host_backend_set_as_a_service_takes_over_captures()
    {
        using var scene = new RenderScene();
        var backend = new RecordingBackend();
        scene.Runtime.SetService<ICaptureBackend>(backend);
        var png = Await(scene, scene.Renderer.Capture.CaptureAsync(scene.AddCamera(), 8, 8));
        Assert.Equal(1, backend.Calls);
        Assert.Equal(new Color32(1, 2, 3, 255), Texture2D.FromPng(png!).GetPixel32(0, 0));
    }
}
