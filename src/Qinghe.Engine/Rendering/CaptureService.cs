using System.Collections.Concurrent;

namespace Qinghe.Engine;

/// <summary>
/// Photos of what a camera sees, as PNG bytes. A request's pixels are drawn in the next render
/// phase (after that frame's drawing is built); PNG encoding runs off the main loop.
/// </summary>
public sealed class CaptureService
{
    private sealed record Request(Camera Camera, RectInt Rect, int Width, int Height, TaskCompletionSource<byte[]?> Done);

    private readonly Runtime _runtime;
    private readonly SceneRenderer _renderer;
    private readonly ConcurrentQueue<Request> _pending = new();
    private int _inFlight;

    internal CaptureService(Runtime runtime, SceneRenderer renderer)
    {
        _runtime = runtime;
        _renderer = renderer;
    }

    /// <summary>Requests waiting for the next render phase.</summary>
    public int PendingCount => _pending.Count;

    /// <summary>Captures asked for and not yet handed over (waiting to be drawn, being encoded, or, for
    /// <see cref="Capture"/>, waiting for the main loop to deliver them): zero when no photo work is under way.</summary>
    public int InFlightCount => Volatile.Read(ref _inFlight);

    // Counted as under way from here; whoever hands the result over counts it done.
    private Task<byte[]?> Enqueue(Camera camera, RectInt rect, int width, int height)
    {
        Interlocked.Increment(ref _inFlight);
        var done = new TaskCompletionSource<byte[]?>(TaskCreationOptions.RunContinuationsAsynchronously);
        var clipped = rect.Intersect(new RectInt(0, 0, width, height));
        if (camera is null || width <= 0 || height <= 0 || width > PngCodec.MaxSide || height > PngCodec.MaxSide || clipped.IsEmpty)
        {
            _runtime.Log.Error($"Capture of {rect} from a {width} x {height} picture of camera '{camera?.Name}' cannot be made.");
            done.SetResult(null);
            return done.Task;
        }
        if (clipped != rect) _runtime.Log.Warning($"Capture rectangle {rect} reaches outside the {width} x {height} picture; {clipped} is taken.");
        _pending.Enqueue(new Request(camera, clipped, width, height, done));
        return done.Task;
    }

    /// <summary>Renders <paramref name="camera"/> into a picture of <paramref name="width"/> x <paramref name="height"/>
    /// pixels and gives the part <paramref name="rect"/> of it (bottom-left origin) as PNG bytes; null (logged) when
    /// the capture cannot be made.</summary>
    public Task<byte[]?> CaptureAsync(Camera camera, RectInt rect, int width, int height) => Counted(Enqueue(camera, rect, width, height));

    /// <summary>The whole of a <paramref name="width"/> x <paramref name="height"/> picture of the camera.</summary>
    public Task<byte[]?> CaptureAsync(Camera camera, int width, int height) => CaptureAsync(camera, new RectInt(0, 0, width, height), width, height);

    /// <summary>Renders the camera into a picture reaching to the rectangle's far corner, takes the rectangle, and hands
    /// the PNG bytes (null on failure) to <paramref name="onDone"/> on the main loop.</summary>
    public void Capture(Camera camera, RectInt rect, Action<byte[]?>? onDone)
    {
        var task = Enqueue(camera, rect, Math.Max(1, rect.XMax), Math.Max(1, rect.YMax));
        if (onDone is null)
        {
            _ = Counted(task);
            return;
        }
        _ = DeliverAsync(task, onDone);
    }

    private async Task DeliverAsync(Task<byte[]?> capture, Action<byte[]?> onDone)
    {
        byte[]? bytes = null;
        try { bytes = await capture.ConfigureAwait(false); }
        catch (Exception e) { _runtime.Log.Exception(e, "a camera capture"); }
        _runtime.MainThread.Post(() =>
        {
            try { onDone(bytes); }
            finally { Interlocked.Decrement(ref _inFlight); }
        });
    }

    // Counts the capture as under way until its bytes (or its failure) are there.
    private async Task<byte[]?> Counted(Task<byte[]?> capture)
    {
        try { return await capture.ConfigureAwait(false); }
        finally { Interlocked.Decrement(ref _inFlight); }
    }

    /// <summary>Serves the waiting requests; the renderer calls this in the render phase.</summary>
    internal void RunPending()
    {
        int count = _pending.Count;
        for (int i = 0; i < count && _pending.TryDequeue(out var request); i++) Serve(request);
    }

    private void Serve(Request request)
    {
        var (camera, rect, width, height, done) = request;
        if (!SceneObject.Exists(camera.SceneObject) || camera.IsDestroyed)
        {
            _runtime.Log.Warning("A capture was asked of a camera that no longer exists.");
            done.SetResult(null);
            return;
        }
        Color32[] pixels;
        try
        {
            var picture = new Texture2D(width, height, "capture");
            _renderer.Backend.RenderToTexture(_renderer.BuildPass(camera, picture), picture);
            if (rect == new RectInt(0, 0, width, height))
            {
                // The whole picture is the capture: nobody else has it, so the encoder takes it as it is
                // (and turns its rows over in place).
                pixels = picture.PixelArray;
            }
            else
            {
                pixels = new Color32[rect.Width * rect.Height];
                var src = picture.ReadPixels;
                for (int y = 0; y < rect.Height; y++)
                    src.Slice((rect.Y + y) * width + rect.X, rect.Width).CopyTo(pixels.AsSpan(y * rect.Width, rect.Width));
            }
        }
        catch (Exception e)
        {
            _runtime.Log.Exception(e, $"capturing camera '{camera.Name}'");
            done.SetResult(null);
            return;
        }
        var log = _runtime.Log;
        Task.Run(() =>
        {
            try { done.SetResult(PngCodec.EncodeSpent(pixels, rect.Width, rect.Height)); }
            catch (Exception e)
            {
                log.Exception(e, "encoding a capture");
                done.TrySetResult(null);
            }
        });
    }
}
