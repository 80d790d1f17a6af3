using System.Numerics;

namespace Qinghe.Engine;

/// <summary>
/// An orthographic camera: it looks along +z from its node, shows <see cref="OrthographicSize"/>
/// world units above and below its centre, and draws into the screen (or a texture) each frame.
/// </summary>
public sealed class Camera : Behaviour, ICanvasCamera
{
    /// <summary>The tag that marks the main camera.</summary>
    public const string MainCameraTag = "MainCamera";

    private float _orthographicSize = 5f;
    private RectF _rect = new(0, 0, 1, 1);

    /// <summary>Half the visible height in world units.</summary>
    public float OrthographicSize
    {
        get => _orthographicSize;
        set => _orthographicSize = float.IsFinite(value) && value > 1e-4f ? value : 1e-4f;
    }

    /// <summary>Cameras draw from the lowest depth up.</summary>
    public float Depth { get; set; }

    /// <summary>The colour the camera clears its viewport with; null draws over what is there.</summary>
    public Color? BackgroundColor { get; set; } = new Color(0.19f, 0.3f, 0.47f, 1f);

    /// <summary>Bit mask of the scene-object layers this camera draws (all by default).</summary>
    public int CullingMask { get; set; } = -1;

    /// <summary>Where on its target the camera draws, as fractions (0..1, bottom-left origin).</summary>
    public RectF Rect
    {
        get => _rect;
        set
        {
            float x = Math.Clamp(value.X, 0f, 1f), y = Math.Clamp(value.Y, 0f, 1f);
            _rect = new RectF(x, y, Math.Clamp(value.Width, 0f, 1f - x), Math.Clamp(value.Height, 0f, 1f - y));
        }
    }

    /// <summary>Draws into this texture instead of the screen when set.</summary>
    public Texture2D? TargetTexture { get; set; }

    /// <summary>The nearest distance drawn, in front of the camera.</summary>
    public float NearClipPlane { get; set; } = 0.3f;
    /// <summary>The farthest distance drawn.</summary>
    public float FarClipPlane { get; set; } = 1000f;

    /// <summary>The camera's viewport in pixels of its target (bottom-left origin).</summary>
    public RectF PixelRect
    {
        get
        {
            var (w, h) = TargetSize;
            return new RectF(_rect.X * w, _rect.Y * h, _rect.Width * w, _rect.Height * h);
        }
    }

    /// <summary>The width in screen pixels of what the camera draws.</summary>
    public int PixelWidth => (int)MathF.Round(PixelRect.Width);
    /// <summary>The height in screen pixels of what the camera draws.</summary>
    public int PixelHeight => (int)MathF.Round(PixelRect.Height);

    /// <summary>The size of what the camera draws into: its target texture, or the virtual screen.</summary>
    public (int Width, int Height) TargetSize => TargetTexture is { } t ? (t.Width, t.Height) : (Math.Max(1, Input.ScreenWidth), Math.Max(1, Input.ScreenHeight));

    /// <summary>Width over height of the viewport.</summary>
    public float Aspect
    {
        get
        {
            var (w, h) = TargetSize;
            return AspectFor(w, h);
        }
    }

    /// <summary>The world rectangle the camera shows (ignoring its rotation).</summary>
    public RectF WorldRect
    {
        get
        {
            var p = Node.Position;
            float halfH = _orthographicSize, halfW = halfH * Aspect;
            return new RectF(p.X - halfW, p.Y - halfH, 2 * halfW, 2 * halfH);
        }
    }

    /// <summary>From world space to the camera's space (x right, y up, z forward).</summary>
    public Matrix4x4 WorldToCamera
    {
        get
        {
            var m = Matrix4x4.CreateFromQuaternion(Node.Rotation) * Matrix4x4.CreateTranslation(Node.Position);
            Matrix4x4.Invert(m, out var inverse);
            return inverse;
        }
    }

    /// <summary>From camera space to clip space (-1..1, y up; z 0 at the near plane, 1 at the far one).</summary>
    public Matrix4x4 Projection => ProjectionFor(Aspect);

    /// <summary>From world space to clip space.</summary>
    public Matrix4x4 ViewProjection => WorldToCamera * Projection;

    /// <summary>The main camera: the first enabled camera tagged "MainCamera" (by depth); without a tagged one,
    /// the first enabled camera that draws to the screen.</summary>
    public static Camera? Main => Runtime.Current is { } r ? CameraRegistry.Of(r).Main : null;

    /// <summary>Every enabled camera of the current runtime, lowest depth first.</summary>
    public static IReadOnlyList<Camera> AllCameras => Runtime.Current is { } r ? CameraRegistry.Of(r).Sorted : Array.Empty<Camera>();

    /// <summary>The main camera of a given runtime.</summary>
    public static Camera? MainOf(Runtime runtime) => CameraRegistry.Of(runtime).Main;

    /// <summary>Every enabled camera of a given runtime, lowest depth first.</summary>
    public static ListView<Camera> AllOf(Runtime runtime) => CameraRegistry.Of(runtime).Sorted;

    internal float AspectFor(int targetWidth, int targetHeight)
    {
        float w = _rect.Width * targetWidth, h = _rect.Height * targetHeight;
        return h <= 0 || w <= 0 ? 1f : w / h;
    }

    internal Matrix4x4 ProjectionFor(float aspect)
    {
        float halfH = _orthographicSize, halfW = halfH * aspect;
        float near = NearClipPlane, far = FarClipPlane;
        float depth = MathF.Abs(far - near) < 1e-6f ? 1f : far - near;
        return new Matrix4x4(
            1f / halfW, 0, 0, 0,
            0, 1f / halfH, 0, 0,
            0, 0, 1f / depth, 0,
            0, 0, -near / depth, 1);
    }

    /// <summary>A world point to screen pixels of the camera's target (bottom-left origin); z is the
    /// distance in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var view = Vector3.Transform(world, WorldToCamera);
        var clip = Vector4.Transform(new Vector4(view, 1f), Projection);
        var px = PixelRect;
        return new Vector3(px.X + (clip.X + 1f) * 0.5f * px.Width, px.Y + (clip.Y + 1f) * 0.5f * px.Height, view.Z);
    }

    /// <summary>Screen pixels (z the distance in front of the camera) back to a world point.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var px = PixelRect;
        float cx = px.Width <= 0 ? 0 : (screen.X - px.X) / px.Width * 2f - 1f;
        float cy = px.Height <= 0 ? 0 : (screen.Y - px.Y) / px.Height * 2f - 1f;
        float halfH = _orthographicSize, halfW = halfH * Aspect;
        var local = new Vector3(cx * halfW, cy * halfH, screen.Z);
        return Vector3.Transform(local, Matrix4x4.CreateFromQuaternion(Node.Rotation) * Matrix4x4.CreateTranslation(Node.Position));
    }

    /// <summary>A world point on the screen, z left out.</summary>
    public Vector2 WorldToScreenPoint(Vector2 world) { var s = WorldToScreenPoint(new Vector3(world, 0)); return new Vector2(s.X, s.Y); }
    /// <summary>A screen point in the world, on the camera's own plane (distance 0), z left out.</summary>
    public Vector2 ScreenToWorldPoint(Vector2 screen) { var w = ScreenToWorldPoint(new Vector3(screen, 0)); return new Vector2(w.X, w.Y); }

    /// <summary>A world point to viewport fractions (0..1 over the camera's rectangle).</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var view = Vector3.Transform(world, WorldToCamera);
        var clip = Vector4.Transform(new Vector4(view, 1f), Projection);
        return new Vector3((clip.X + 1f) * 0.5f, (clip.Y + 1f) * 0.5f, view.Z);
    }

    /// <summary>Whether this camera draws objects on the given layer.</summary>
    public bool Draws(int layer) => (uint)layer < 32 && (CullingMask & (1 << layer)) != 0;

    /// <summary>Draws this camera once into its <see cref="TargetTexture"/> now (on the CPU headless, or
    /// through the host's capture backend); false when it has no target.</summary>
    public bool Render()
    {
        if (TargetTexture is null) { Log.Warning($"Camera on '{Name}' has no target texture to render into."); return false; }
        return SceneRenderer.Of(Runtime).RenderCameraInto(this, TargetTexture);
    }

    /// <summary>Joins the run's cameras.</summary>
    protected override void OnEnable() => CameraRegistry.Of(Runtime).Add(this);
    /// <summary>Leaves the run's cameras.</summary>
    protected override void OnDisable() => CameraRegistry.Of(Runtime).Remove(this);
    /// <summary>Leaves the run's cameras.</summary>
    protected override void OnDestroy() => CameraRegistry.Of(Runtime).Remove(this);
}
