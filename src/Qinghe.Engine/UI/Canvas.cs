using System.Numerics;

namespace Qinghe.Engine;

/// <summary>
/// The root of a UI tree. A screen canvas covers the virtual screen (its rectangle is the screen
/// divided by the scale factor, so a layout made for the 1080 x 1920 reference fills any screen);
/// in front of a camera it stands at <see cref="PlaneDistance"/> filling that camera's view; in the
/// world it is placed like any object. Elements draw in hierarchy order; canvases by sort order.
/// </summary>
public sealed class Canvas : Behaviour, IWorldDrawable
{
    private static int _nextCreation;
    private readonly List<Graphic> _graphics = new();

    /// <summary>Where the canvas draws.</summary>
    public CanvasRenderMode RenderMode { get; set; } = CanvasRenderMode.ScreenSpaceOverlay;
    /// <summary>The camera a camera canvas stands in front of, and that turns pointer positions into rays
    /// for camera and world canvases (a world canvas without one uses the main camera). A camera canvas
    /// without one draws as an overlay.</summary>
    public ICanvasCamera? WorldCamera { get; set; }
    /// <summary>Distance in front of the camera, in world units, of a camera canvas.</summary>
    public float PlaneDistance { get; set; } = 100f;
    /// <summary>Higher draws later (on top) and is hit first.</summary>
    public int SortingOrder { get; set; }
    /// <summary>The sorting layer of a camera or world canvas among the world's drawables.</summary>
    public string SortingLayerName { get; set; } = "UI";
    /// <summary>A canvas inside another draws with it unless this is set; then it sorts on its own.</summary>
    public bool OverrideSorting { get; set; }

    /// <summary>How a screen canvas sizes its pixels.</summary>
    public CanvasScaleMode ScaleMode { get; set; } = CanvasScaleMode.ScaleWithScreenSize;
    /// <summary>The screen size the layout was made for.</summary>
    public Vector2 ReferenceResolution { get; set; } = new(1080, 1920);
    /// <summary>0 scales with the screen's width, 1 with its height, between blends the two.</summary>
    public float MatchWidthOrHeight { get; set; }
    /// <summary>The scale factor in constant pixel size mode.</summary>
    public float ConstantScaleFactor { get; set; } = 1f;
    /// <summary>Sprite pixels per canvas pixel are sprite pixels-per-unit over this.</summary>
    public float ReferencePixelsPerUnit { get; set; } = 100f;

    internal int CreationIndex { get; private set; }

    /// <summary>The canvas at the top of this UI tree (this one when it has no canvas above it).</summary>
    public Canvas RootCanvas
    {
        get
        {
            var root = this;
            for (var n = Node.Parent; n is not null; n = n.Parent)
                if (n.SceneObject.LayoutCanvas is { } c) root = c;
            return root;
        }
    }

    /// <summary>True for a canvas with no canvas above it.</summary>
    public bool IsRootCanvas => RootCanvas == this;

    /// <summary>Whether this canvas is drawn and hit-tested on its own (a root, or a nested one that sorts itself).</summary>
    internal bool IsDrawRoot => IsRootCanvas || OverrideSorting;

    /// <summary>The render mode that applies (a nested canvas follows its root).</summary>
    public CanvasRenderMode EffectiveRenderMode
    {
        get
        {
            var mode = RootCanvas.RenderMode;
            return mode == CanvasRenderMode.ScreenSpaceCamera && RootCanvas.WorldCamera is null ? CanvasRenderMode.ScreenSpaceOverlay : mode;
        }
    }

    /// <summary>The scene-object layer of canvases made by <see cref="UIObjects.CreateCanvas"/>: cameras
    /// that should not show the UI (photo cameras) leave it out of their culling mask.</summary>
    public const int UILayer = 5;

    /// <summary>The camera for pointer rays; null for overlays.</summary>
    internal ICanvasCamera? EventCamera => EffectiveRenderMode switch
    {
        CanvasRenderMode.ScreenSpaceOverlay => null,
        CanvasRenderMode.WorldSpace => RootCanvas.WorldCamera ?? Camera.MainOf(Runtime),
        _ => RootCanvas.WorldCamera,
    };

    /// <summary>The virtual screen's size in pixels.</summary>
    public Vector2 ScreenSize => new(Math.Max(1, Runtime.Input.ScreenWidth), Math.Max(1, Runtime.Input.ScreenHeight));

    /// <summary>Screen pixels per canvas pixel.</summary>
    public float ScaleFactor
    {
        get
        {
            if (ScaleMode == CanvasScaleMode.ConstantPixelSize) return ConstantScaleFactor > 0 ? ConstantScaleFactor : 1f;
            var screen = ScreenSize;
            var reference = ReferenceResolution;
            if (reference.X <= 0 || reference.Y <= 0) return 1f;
            // Blending in log space keeps the factor symmetric between shrinking and growing.
            float logW = MathF.Log2(screen.X / reference.X), logH = MathF.Log2(screen.Y / reference.Y);
            float match = Math.Clamp(MatchWidthOrHeight, 0f, 1f);
            return MathF.Pow(2f, logW + (logH - logW) * match);
        }
    }

    /// <summary>The rectangle's size of a root screen or camera canvas, in canvas pixels.</summary>
    public Vector2 CanvasSize => ScreenSize / ScaleFactor;

    /// <summary>True when the canvas sizes and places its own rectangle (a root that is not in the world).</summary>
    internal bool DrivesOwnRect => RenderMode != CanvasRenderMode.WorldSpace && IsRootCanvas;

    /// <summary>The canvas's rectangle, added when missing.</summary>
    public UIRect Rect => GetBehaviour<UIRect>() ?? SceneObject.AddBehaviour<UIRect>();

    /// <summary>Makes sure the canvas has its rectangle.</summary>
    protected override void Awake()
    {
        CreationIndex = Interlocked.Increment(ref _nextCreation);
        _ = Rect;
    }

    /// <summary>Joins the run's UI.</summary>
    protected override void OnEnable()
    {
        UISystem.For(Runtime).Register(this);
        ApplyPlacement();
    }
    /// <summary>Leaves the run's UI.</summary>
    protected override void OnDisable() => UISystem.Of(Runtime)?.Unregister(this);
    /// <summary>Leaves the run's UI.</summary>
    protected override void OnDestroy() => UISystem.Of(Runtime)?.Unregister(this);

    /// <summary>Places the root canvas over the screen, or in front of its camera.</summary>
    internal void ApplyPlacement()
    {
        if (!DrivesOwnRect) return;
        float scale = ScaleFactor;
        var screen = ScreenSize;
        var camera = EffectiveRenderMode == CanvasRenderMode.ScreenSpaceCamera ? WorldCamera : null;
        Vector3 position;
        Quaternion rotation;
        if (camera is null)
        {
            position = new Vector3(screen / 2, Node.Position.Z);
            rotation = Quaternion.Identity;
        }
        else
        {
            // Fill the camera's view: world units per screen pixel from its orthographic height.
            rotation = camera.Node.Rotation;
            position = camera.Node.Position + Vector3.Transform(Vector3.UnitZ, rotation) * PlaneDistance;
            scale *= 2f * camera.OrthographicSize / screen.Y;
        }
        var parentScale = Node.Parent?.LossyScale ?? Vector3.One;
        var localScale = new Vector3(scale / SafeScale(parentScale.X), scale / SafeScale(parentScale.Y), 1f / SafeScale(parentScale.Z));
        if (Node.LocalScale != localScale) Node.LocalScale = localScale;
        if (Node.Rotation != rotation) Node.Rotation = rotation;
        if (Node.Position != position) Node.Position = position;
    }

    private static float SafeScale(float s) => MathF.Abs(s) < 1e-12f ? 1f : s;

    /// <summary>What the last <see cref="Collect"/> listed.</summary>
    internal List<Graphic> Collected => _graphics;

    /// <summary>Brings every element of this canvas up to date and lists the graphics in draw order.</summary>
    internal List<Graphic> Collect()
    {
        _graphics.Clear();
        var rect = Rect;
        rect.SyncUpwards();
        CollectFrom(Node, _graphics, top: true, rect.ParentRect?.Rect ?? default);
        return _graphics;
    }

    // Each element's rectangle is handed down to its children, so none is worked out again from the top.
    private void CollectFrom(Node node, List<Graphic> into, bool top, RectF parentRect)
    {
        var obj = node.SceneObject;
        if (!obj.ActiveSelf || obj.IsDestroyed) return;
        if (!top && obj.LayoutCanvas is { } nested && nested.IsActiveAndEnabled && nested.OverrideSorting) return;
        var own = obj.LayoutRect is { } element ? element.SyncWithin(parentRect) : default;
        foreach (var b in obj.Behaviours)
            if (b is Graphic g && g.IsActiveAndEnabled) into.Add(g);
        foreach (var child in node.Children) CollectFrom(child, into, top: false, own);
    }

    /// <summary>Appends every element in draw order, in world space (screen pixels for an overlay).</summary>
    internal void DrawInto(DrawList list)
    {
        foreach (var g in Collect())
        {
            try { g.Draw(list, this); }
            catch (Exception e) { Log.Exception(e, $"drawing UI element '{g.Name}'"); }
        }
    }

    // ---- drawn by a camera when in front of it or in the world ----

    SceneObject IWorldDrawable.SceneObject => SceneObject;
    /// <inheritdoc/>
    public int SortingLayerIndex => SortingLayers.IndexOf(SortingLayerName);
    int IWorldDrawable.SortingOrder => SortingOrder;
    /// <inheritdoc/>
    public bool IsVisible => IsActiveAndEnabled && IsDrawRoot && EffectiveRenderMode != CanvasRenderMode.ScreenSpaceOverlay;
    void IWorldDrawable.Draw(DrawList list) => DrawInto(list);
}
