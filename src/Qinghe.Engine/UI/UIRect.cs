using System.Numerics;

namespace Qinghe.Engine;

/// <summary>
/// The rectangle of a UI element inside its parent's rectangle: anchors (fractions of the parent),
/// a pivot (fraction of itself), the pivot's offset from the anchors and the size beyond the anchors.
/// Units are canvas pixels; the node's local position is kept in step with the layout, and a node
/// moved from outside (a tween, a drag) moves the anchored position with it.
/// </summary>
public sealed class UIRect : Behaviour
{
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _anchoredPosition;
    private Vector2 _sizeDelta = new(100, 100);
    private Vector2 _writtenLocal;
    private Vector2 _writtenReference;
    private bool _synced;
    private Node? _syncedParent;

    /// <summary>The bottom-left anchor as a fraction of the parent's rectangle.</summary>
    public Vector2 AnchorMin { get => _anchorMin; set { SyncUpwards(); _anchorMin = value; Sync(); } }
    /// <summary>The top-right anchor as a fraction of the parent's rectangle.</summary>
    public Vector2 AnchorMax { get => _anchorMax; set { SyncUpwards(); _anchorMax = value; Sync(); } }
    /// <summary>The point the element is placed, rotated and scaled about, as a fraction of its own rectangle.</summary>
    public Vector2 Pivot { get => _pivot; set { SyncUpwards(); _pivot = value; Sync(); } }
    /// <summary>The pivot's offset from the anchors' reference point, in canvas pixels.</summary>
    public Vector2 AnchoredPosition { get { SyncUpwards(); return _anchoredPosition; } set { SyncUpwards(); _anchoredPosition = value; Sync(); } }
    /// <summary>How much larger the element is than the distance between its anchors.</summary>
    public Vector2 SizeDelta { get => _sizeDelta; set { SyncUpwards(); _sizeDelta = value; Sync(); } }

    /// <summary>The lower-left corner's offset from the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - _sizeDelta * _pivot;
        set
        {
            var change = value - OffsetMin;
            _sizeDelta -= change;
            AnchoredPosition += change * (Vector2.One - _pivot);
        }
    }

    /// <summary>The upper-right corner's offset from the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            var change = value - OffsetMax;
            _sizeDelta += change;
            AnchoredPosition += change * _pivot;
        }
    }

    /// <summary>The canvas that holds this element (nearest above, or on this object).</summary>
    public Canvas? Canvas => SceneObject.GetBehaviourInParent<Canvas>();

    /// <summary>The rectangle of the parent element, or null at the top of a UI tree.</summary>
    public UIRect? ParentRect => Node.Parent?.SceneObject.LayoutRect;

    /// <summary>The element's rectangle in its own local space (the pivot is the origin).</summary>
    public RectF Rect
    {
        get
        {
            var size = Size;
            return new RectF(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
        }
    }

    /// <summary>The element's size in canvas pixels.</summary>
    public Vector2 Size
    {
        get
        {
            if (DrivingCanvas is { } canvas) return canvas.CanvasSize;
            var parent = ParentRect?.Rect ?? default;
            return parent.Size * (_anchorMax - _anchorMin) + _sizeDelta;
        }
    }

    // Rect when the parent's rectangle is already known, as a walk down the tree knows it.
    private RectF RectWithin(RectF parent)
    {
        var size = DrivingCanvas is { } canvas ? canvas.CanvasSize : parent.Size * (_anchorMax - _anchorMin) + _sizeDelta;
        return new RectF(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
    }

    /// <summary>Sets the size along the anchors as they are (the size delta absorbs the difference).</summary>
    public void SetSize(Vector2 size)
    {
        var parent = ParentRect?.Rect ?? default;
        SizeDelta = size - parent.Size * (_anchorMax - _anchorMin);
    }

    /// <summary>Fills the parent, less the given margins in canvas pixels.</summary>
    public void SetStretch(float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        SyncUpwards();
        _anchorMin = Vector2.Zero;
        _anchorMax = Vector2.One;
        _sizeDelta = new Vector2(-(left + right), -(bottom + top));
        _anchoredPosition = new Vector2(left - right, bottom - top) * 0.5f + (_pivot - new Vector2(0.5f)) * _sizeDelta;
        Sync();
    }

    /// <summary>Anchors the element at one point of the parent (default its centre) with a fixed size,
    /// the pivot at the same fraction of itself, offset by <paramref name="position"/>.</summary>
    public void SetAnchored(Vector2 size, Vector2 position = default, Vector2? anchor = null)
    {
        var a = anchor ?? new Vector2(0.5f, 0.5f);
        SyncUpwards();
        _anchorMin = a;
        _anchorMax = a;
        _pivot = a;
        _sizeDelta = size;
        _anchoredPosition = position;
        Sync();
    }

    /// <summary>Centred in the parent with a fixed size, offset by <paramref name="position"/>.</summary>
    public void SetCentered(Vector2 size, Vector2 position = default) => SetAnchored(size, position);

    /// <summary>The four corners in world space, counter-clockwise from the bottom-left
    /// (bottom-left, bottom-right, top-right, top-left).</summary>
    public Vector3[] GetWorldCorners()
    {
        var corners = new Vector3[4];
        GetWorldCorners(corners);
        return corners;
    }

    /// <inheritdoc cref="GetWorldCorners()"/>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4) throw new ArgumentException("Four corners need room for four points.", nameof(corners));
        SyncUpwards();
        var r = Rect;
        var m = Node.LocalToWorld;
        corners[0] = Vector3.Transform(new Vector3(r.X, r.Y, 0), m);
        corners[1] = Vector3.Transform(new Vector3(r.XMax, r.Y, 0), m);
        corners[2] = Vector3.Transform(new Vector3(r.XMax, r.YMax, 0), m);
        corners[3] = Vector3.Transform(new Vector3(r.X, r.YMax, 0), m);
    }

    /// <summary>The screen point (virtual pixels) in this element's local space, on its plane;
    /// false when the view ray misses the plane.</summary>
    public bool ScreenPointToLocal(Vector2 screenPoint, out Vector2 local)
    {
        local = default;
        var canvas = Canvas;
        SyncUpwards();
        if (!UIRaycast.ScreenRay(canvas, screenPoint, out var origin, out var direction)) return false;
        return UIRaycast.ToLocal(Node.LocalToWorld, origin, direction, out local);
    }

    /// <summary>The world point on this element's plane under the screen point.</summary>
    public bool ScreenPointToWorld(Vector2 screenPoint, out Vector3 world)
    {
        world = default;
        if (!ScreenPointToLocal(screenPoint, out var local)) return false;
        world = Vector3.Transform(new Vector3(local, 0), Node.LocalToWorld);
        return true;
    }

    /// <summary>True when the screen point falls inside the rectangle.</summary>
    public bool ContainsScreenPoint(Vector2 screenPoint) => ScreenPointToLocal(screenPoint, out var local) && Rect.Contains(local);

    // ---- layout ----

    /// <summary>A root canvas sizes and places its own rectangle.</summary>
    private Canvas? DrivingCanvas
    {
        get
        {
            var canvas = SceneObject.LayoutCanvas;
            return canvas is not null && canvas.DrivesOwnRect ? canvas : null;
        }
    }

    /// <summary>Brings this element and every element above it up to date.</summary>
    internal void SyncUpwards()
    {
        ParentRect?.SyncUpwards();
        Sync();
    }

    /// <summary>Puts the node where the layout says, after taking in any move made from outside.</summary>
    internal void Sync()
    {
        if (IsDestroyed) return;
        if (DrivingCanvas is { } canvas) { canvas.ApplyPlacement(); return; }
        Place(ParentRect?.Rect ?? default);
    }

    /// <summary><see cref="Sync"/> with the parent's rectangle given (the walk down a canvas knows it);
    /// gives this element's rectangle afterwards, for its children.</summary>
    internal RectF SyncWithin(RectF parent)
    {
        if (IsDestroyed) return RectWithin(parent);
        if (DrivingCanvas is { } canvas) canvas.ApplyPlacement();
        else Place(parent);
        return RectWithin(parent);
    }

    private void Place(RectF parent)
    {
        var anchorLow = parent.Min + parent.Size * _anchorMin;
        var anchorHigh = parent.Min + parent.Size * _anchorMax;
        var reference = anchorLow + (anchorHigh - anchorLow) * _pivot;
        var local = Node.LocalPosition;
        var current = new Vector2(local.X, local.Y);
        // A new parent, or a first look: the node stays where it is and the anchored position follows.
        if (!_synced || _syncedParent != Node.Parent) _anchoredPosition = current - reference;
        else if (current != _writtenLocal) _anchoredPosition = current - _writtenReference;
        var wanted = reference + _anchoredPosition;
        if (wanted != current) Node.LocalPosition = new Vector3(wanted, local.Z);
        _writtenLocal = wanted;
        _writtenReference = reference;
        _syncedParent = Node.Parent;
        _synced = true;
    }
}
