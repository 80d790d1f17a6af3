using System.Numerics;

namespace Qinghe.Engine;

/// <summary>
/// The UI of one runtime: its canvases, the event system, the fonts and text layout, and the
/// immediate-mode GUI. Screen canvases are drawn as one overlay pass ("UI"), the GUI as a last
/// pass ("Gui") over everything, both registered with the <see cref="SceneRenderer"/>; canvases in
/// front of a camera or in the world are drawn by the cameras. Pointer events run in the
/// pointer-events phase. A canvas installs this on first use; hosts call <see cref="Install"/> at start-up.
/// </summary>
public sealed class UISystem : IOverlayDrawSource
{
    /// <summary>Overlay order of the screen canvases' pass.</summary>
    public const int UIOverlayOrder = 100;
    /// <summary>Overlay order of the immediate-mode GUI's pass (over everything).</summary>
    public const int GuiOverlayOrder = 10_000;

    private readonly List<Canvas> _canvases = new();
    private readonly List<Canvas> _scratch = new();
    private readonly RenderPass _pass = new() { Name = "UI" };
    private TextLayout? _textLayout;
    private IFontProvider? _layoutFonts;

    private UISystem(Runtime runtime) => Runtime = runtime;

    /// <summary>The run this UI belongs to.</summary>
    public Runtime Runtime { get; }
    /// <summary>Pointer events for the UI; lives on a scene object that survives loads.</summary>
    public EventSystem EventSystem { get; private set; } = null!;
    /// <summary>The immediate-mode GUI's frame pass.</summary>
    public GuiSystem Gui { get; private set; } = null!;
    /// <summary>Canvases that are enabled, in the order they were enabled.</summary>
    public ListView<Canvas> Canvases => _canvases;
    /// <summary>The overlay sources to register with a renderer: the screen canvases, then the GUI.</summary>
    public IReadOnlyList<IOverlayDrawSource> OverlaySources => [this, Gui];

    /// <summary>The fonts text is measured and drawn with: the runtime's font service.</summary>
    public IFontProvider? Fonts => Runtime.GetService<IFontProvider>();

    /// <summary>Lays text out with <see cref="Fonts"/>; rebuilt when the font service changes.</summary>
    public TextLayout TextLayout
    {
        get
        {
            var fonts = Fonts ?? EmptyFontProvider.Instance;
            if (_textLayout is null || _layoutFonts != fonts) { _textLayout = new TextLayout(fonts); _layoutFonts = fonts; }
            return _textLayout;
        }
    }

    /// <summary>The runtime's UI system, or null when none was installed.</summary>
    public static UISystem? Of(Runtime runtime) => runtime.GetService<UISystem>();

    /// <summary>The runtime's UI system, installed on first use.</summary>
    public static UISystem For(Runtime runtime) => Of(runtime) ?? Install(runtime);

    /// <summary>
    /// Sets up the UI of a runtime (once; later calls return the same system): a system font provider
    /// as the runtime's <see cref="IFontProvider"/> unless one is set, the event system on a scene
    /// object "EventSystem" that survives loads, the GUI, and the overlay passes.
    /// </summary>
    public static UISystem Install(Runtime runtime, FontSearchOptions? fonts = null)
    {
        if (Of(runtime) is { } existing) return existing;
        var system = new UISystem(runtime);
        runtime.SetService(system);
        if (runtime.GetService<IFontProvider>() is null)
            runtime.SetService<IFontProvider>(SystemFontProvider.Discover(runtime.Log, FontCacheFolder(runtime), fonts));

        var obj = runtime.CreateObject("EventSystem");
        runtime.Scenes.MarkSurviveLoad(obj);
        var events = system.EventSystem = obj.AddBehaviour<EventSystem>();
        runtime.SetService(events);
        runtime.AddSystem(SystemPhase.PointerEvents, () => { if (events.IsActiveAndEnabled) events.Process(); });

        system.Gui = new GuiSystem(runtime);
        runtime.SetService(system.Gui);
        runtime.AddSystem(SystemPhase.Render, system.Gui.RunFrame);

        // The screen canvases and the GUI are drawn after the cameras.
        var renderer = SceneRenderer.Of(runtime);
        foreach (var source in system.OverlaySources) renderer.Register(source);
        return system;
    }

    /// <summary>Starts the search for the system's fonts that <see cref="Install"/> makes, on a worker, so
    /// a host can do other work meanwhile.</summary>
    public static Task PrefetchFonts(Runtime runtime) => SystemFontProvider.Prefetch(FontCacheFolder(runtime));

    /// <summary>Where faces taken out of font collections are kept: the data folder's "fonts", or a
    /// folder of this process when there is no data folder.</summary>
    private static string? FontCacheFolder(Runtime runtime) =>
        runtime.Options.DataFolder is { } data ? Path.Combine(data, "fonts") : null;

    internal void Register(Canvas canvas)
    {
        if (!_canvases.Contains(canvas)) _canvases.Add(canvas);
    }

    internal void Unregister(Canvas canvas) => _canvases.Remove(canvas);

    /// <summary>The canvases drawn on their own, topmost first: screen overlays by sort order, then
    /// camera and world canvases by sorting layer and order. Ties go to the later created.</summary>
    internal void DrawRootsTopFirst(List<Canvas> into)
    {
        into.Clear();
        foreach (var c in _canvases)
            if (c.IsActiveAndEnabled && c.IsDrawRoot) into.Add(c);
        into.Sort(static (a, b) =>
        {
            bool ao = a.EffectiveRenderMode == CanvasRenderMode.ScreenSpaceOverlay, bo = b.EffectiveRenderMode == CanvasRenderMode.ScreenSpaceOverlay;
            if (ao != bo) return ao ? -1 : 1;
            if (!ao)
            {
                int layer = b.SortingLayerIndex.CompareTo(a.SortingLayerIndex);
                if (layer != 0) return layer;
            }
            int order = b.SortingOrder.CompareTo(a.SortingOrder);
            return order != 0 ? order : b.CreationIndex.CompareTo(a.CreationIndex);
        });
    }

    // ---- the screen canvases' pass ----

    int IOverlayDrawSource.OverlayOrder => UIOverlayOrder;

    /// <summary>Adds the "UI" pass: every screen overlay canvas, lowest sort order first, in screen pixels.</summary>
    public void AddPasses(FrameDrawData frame)
    {
        DrawRootsTopFirst(_scratch);
        _pass.Draws.Clear();
        _pass.ViewProjection = ScreenProjection(frame.ScreenWidth, frame.ScreenHeight);
        for (int i = _scratch.Count - 1; i >= 0; i--)
        {
            var canvas = _scratch[i];
            if (canvas.EffectiveRenderMode == CanvasRenderMode.ScreenSpaceOverlay) canvas.DrawInto(_pass.Draws);
        }
        if (_pass.Draws.Commands.Count > 0) frame.Passes.Add(_pass);
    }

    /// <summary>Lays out the screen canvases drawing would lay out, and draws nothing.</summary>
    public void AddNothing(FrameDrawData frame)
    {
        DrawRootsTopFirst(_scratch);
        for (int i = _scratch.Count - 1; i >= 0; i--)
            if (_scratch[i].EffectiveRenderMode == CanvasRenderMode.ScreenSpaceOverlay) _scratch[i].Collect();
    }

    /// <summary>From virtual screen pixels (origin bottom-left, y up) to clip space.</summary>
    public static Matrix4x4 ScreenProjection(float width, float height) =>
        Matrix4x4.CreateOrthographicOffCenter(0, Math.Max(1, width), 0, Math.Max(1, height), -100_000f, 100_000f);
}
