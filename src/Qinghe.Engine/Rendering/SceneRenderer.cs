namespace Qinghe.Engine;

/// <summary>
/// Builds each frame's <see cref="FrameDrawData"/> in the render phase: one pass per enabled camera
/// (cameras drawing into textures first, then screen cameras, each lowest depth first) holding the
/// camera's visible world drawables sorted by sorting layer, order and hierarchy, then the passes of
/// the registered overlay sources (screen UI). Buffers are reused frame after frame.
/// </summary>
public sealed class SceneRenderer
{
    private readonly Runtime _runtime;
    private readonly DrawableCollector _collector;
    private readonly List<RenderPass> _cameraPasses = new();
    private readonly List<Camera> _cameraOrder = new();
    private readonly List<IOverlayDrawSource> _overlays = new();
    private readonly HashSet<object> _failed = new(ReferenceEqualityComparer.Instance);
    private DrawItem[] _sorted = new DrawItem[256];
    private long[] _keys = new long[256];
    private CpuCaptureBackend? _cpuBackend;

    private SceneRenderer(Runtime runtime)
    {
        _runtime = runtime;
        _collector = new DrawableCollector(runtime);
        Capture = new CaptureService(runtime, this);
    }

    /// <summary>Installs the renderer (once) as a service of the runtime, adds it to the render phase, and installs
    /// the sprite loader (<see cref="SvgSprites"/>).</summary>
    public static SceneRenderer Install(Runtime runtime)
    {
        if (runtime.GetService<SceneRenderer>() is { } existing) return existing;
        var renderer = new SceneRenderer(runtime);
        runtime.SetService(renderer);
        runtime.SetService(renderer.Capture);
        runtime.SetService(renderer.Uploads);
        runtime.AddSystem(SystemPhase.Render, renderer.RenderFrame);
        SvgSprites.Install(runtime);
        return renderer;
    }

    /// <summary>The runtime's renderer, installed on first use.</summary>
    public static SceneRenderer Of(Runtime runtime) => runtime.GetService<SceneRenderer>() ?? Install(runtime);

    /// <summary>What the last render phase built; the host draws this.</summary>
    public FrameDrawData LastFrame { get; } = new();

    /// <summary>Frames built so far.</summary>
    public int FramesBuilt { get; private set; }

    /// <summary>Photos of cameras, taken in the render phase.</summary>
    public CaptureService Capture { get; }

    /// <summary>Counts of texture pixels prepared for upload, for the host to show.</summary>
    public TextureUploadStats Uploads { get; } = new();

    /// <summary>The backend that draws single passes into textures: the host's, or the CPU compositor.</summary>
    public ICaptureBackend Backend => _runtime.GetService<ICaptureBackend>() ?? (_cpuBackend ??= new CpuCaptureBackend(_runtime));

    /// <summary>Adds a source of whole passes drawn after the cameras (lower <see cref="IOverlayDrawSource.OverlayOrder"/> first).</summary>
    public void Register(IOverlayDrawSource source)
    {
        if (!_overlays.Contains(source)) _overlays.Add(source);
    }

    /// <summary>Removes a source of overlay passes.</summary>
    public void Unregister(IOverlayDrawSource source) => _overlays.Remove(source);

    /// <summary>The sources of overlay passes.</summary>
    public IReadOnlyList<IOverlayDrawSource> OverlaySources => _overlays;

    /// <summary>
    /// False for a run nobody watches (headless autoplay): <see cref="LastFrame"/> stays empty, while
    /// everything drawing does besides the pictures still happens (UI layout, GUI hooks) and photos
    /// are taken as ever.
    /// </summary>
    public bool BuildsFrames { get; set; } = true;

    /// <summary>Builds <see cref="LastFrame"/> now (the render phase calls this every frame).</summary>
    public void RenderFrame()
    {
        var frame = LastFrame;
        frame.Passes.Clear();
        Uploads.NextFrame();
        frame.ScreenWidth = Math.Max(1, _runtime.Input.ScreenWidth);
        frame.ScreenHeight = Math.Max(1, _runtime.Input.ScreenHeight);
        if (!BuildsFrames)
        {
            LayOutWithoutDrawing(frame);
            Capture.RunPending();
            return;
        }

        _collector.Collect();
        OrderCameras();
        for (int c = 0; c < _cameraOrder.Count; c++)
        {
            if (c == _cameraPasses.Count) _cameraPasses.Add(new RenderPass());
            var pass = _cameraPasses[c];
            var camera = _cameraOrder[c];
            var (w, h) = camera.TargetSize;
            FillPass(camera, pass, camera.TargetTexture, w, h);
            frame.Passes.Add(pass);
        }

        SortOverlays();
        for (int i = 0; i < _overlays.Count; i++)
        {
            var source = _overlays[i];
            try { source.AddPasses(frame); }
            catch (Exception e) { if (_failed.Add(source)) _runtime.Log.Exception(e, $"overlay passes of {source}"); }
        }
        FramesBuilt++;
        Capture.RunPending();
    }

    // What building a frame does to the game besides its lists: canvases drawn by a camera lay
    // themselves out, and the overlay sources do their part.
    private void LayOutWithoutDrawing(FrameDrawData frame)
    {
        _collector.Collect();
        OrderCameras();
        foreach (var camera in _cameraOrder)
            foreach (ref readonly var item in _collector.Items)
                if (item.Drawable is Canvas canvas && camera.Draws(item.Layer)) canvas.Collect();
        SortOverlays();
        for (int i = 0; i < _overlays.Count; i++)
        {
            var source = _overlays[i];
            try { source.AddNothing(frame); }
            catch (Exception e) { if (_failed.Add(source)) _runtime.Log.Exception(e, $"overlay passes of {source}"); }
        }
    }

    /// <summary>Draws one camera into a texture now, through <see cref="Backend"/>.</summary>
    public bool RenderCameraInto(Camera camera, Texture2D target)
    {
        try
        {
            var pass = BuildPass(camera, target);
            Backend.RenderToTexture(pass, target);
            return true;
        }
        catch (Exception e)
        {
            _runtime.Log.Exception(e, $"drawing camera '{camera.Name}' into '{target.Name}'");
            return false;
        }
    }

    /// <summary>A fresh pass with what the camera shows, as if it drew into <paramref name="target"/>.</summary>
    public RenderPass BuildPass(Camera camera, Texture2D target)
    {
        var pass = new RenderPass();
        _collector.Collect();
        FillPass(camera, pass, target, target.Width, target.Height);
        return pass;
    }

    private void FillPass(Camera camera, RenderPass pass, Texture2D? target, int targetWidth, int targetHeight)
    {
        pass.Name = camera.SceneObject.Name;
        pass.ViewProjection = camera.WorldToCamera * camera.ProjectionFor(camera.AspectFor(targetWidth, targetHeight));
        pass.ClearColor = camera.BackgroundColor;
        pass.Viewport = camera.Rect;
        pass.Target = target;
        var list = pass.Draws;
        list.Clear();

        var items = _collector.Items;
        if (_sorted.Length < items.Length)
        {
            _sorted = new DrawItem[Math.Max(items.Length, _sorted.Length * 2)];
            _keys = new long[_sorted.Length];
        }
        int n = 0;
        foreach (ref readonly var item in items)
        {
            if (!camera.Draws(item.Layer)) continue;
            _keys[n] = DrawItemOrder.KeyOf(item);
            _sorted[n++] = item;
        }
        var span = _sorted.AsSpan(0, n);
        // Sorting by packed keys allocates nothing (a comparer would be boxed on every sort).
        _keys.AsSpan(0, n).Sort(span);
        foreach (ref readonly var item in span)
        {
            try { item.Drawable.Draw(list); }
            catch (Exception e) { if (_failed.Add(item.Drawable)) _runtime.Log.Exception(e, $"drawing {item.Drawable}"); }
            list.CurrentClip = null;
        }
        span.Clear(); // let go of drawables that leave the scene
    }

    private void OrderCameras()
    {
        _cameraOrder.Clear();
        var cameras = CameraRegistry.Of(_runtime).Sorted;
        // Cameras that draw into textures go first, so screen cameras can show what they drew.
        for (int i = 0; i < cameras.Count; i++)
            if (cameras[i].IsActiveAndEnabled && cameras[i].TargetTexture is not null) _cameraOrder.Add(cameras[i]);
        for (int i = 0; i < cameras.Count; i++)
            if (cameras[i].IsActiveAndEnabled && cameras[i].TargetTexture is null) _cameraOrder.Add(cameras[i]);
    }

    private void SortOverlays()
    {
        for (int i = 1; i < _overlays.Count; i++)
        {
            var s = _overlays[i];
            int j = i - 1;
            while (j >= 0 && _overlays[j].OverlayOrder > s.OverlayOrder) { _overlays[j + 1] = _overlays[j]; j--; }
            _overlays[j + 1] = s;
        }
    }
}
