using System.Numerics;

namespace Qinghe.Engine;

/// <summary>
/// Turns the first touch into pointer events on the topmost UI element under it: down, up, click,
/// enter, exit, begin-drag, drag, end-drag and drop. It runs once a frame in the pointer-events phase
/// (after the fixed steps, before first-frame and per-frame hooks, beside the colliders' mouse
/// events), so the game's per-frame hooks see what the handlers did with this frame's input. Code
/// that runs in fixed steps sees a new press before the handlers do, and should ask
/// <see cref="IsPointerOverUI()"/> (always answered fresh) rather than a flag a handler sets.
/// Its object "EventSystem" is made by <see cref="UISystem.Install"/> and survives scene loads;
/// disabling the behaviour stops the events.
/// Canvases are tried from the top: screen overlays by sort order, then camera and world canvases
/// by sorting layer and order; within a canvas the element drawn last is hit first. Inactive
/// objects, disabled elements and elements with <see cref="Graphic.raycastTarget"/> cleared are passed over.
/// </summary>
public sealed class EventSystem : Behaviour
{
    private const float DoubleClickSeconds = 0.3f;
    private readonly PointerEventData _data = new();
    private readonly List<Canvas> _canvases = new();
    private readonly List<Behaviour> _handlers = new();
    private Vector2 _lastPosition;
    private bool _hasLast;

    /// <summary>The event system of the running game, or null before <see cref="UISystem.Install"/>.</summary>
    public static EventSystem? Current => Runtime.Current?.GetService<EventSystem>();

    /// <summary>How far (virtual pixels) a press moves before it becomes a drag.</summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary>The pointer state the handlers last saw.</summary>
    public PointerEventData Pointer => _data;

    /// <summary>Whether the pointer (the first touch, or the mouse when nothing touches) is over a UI element
    /// that takes hits. False when there is no event system.</summary>
    public static bool IsPointerOverUI() => Current?.IsOverUI() ?? false;

    /// <summary>Whether the touch with this finger id is over a UI element; false when there is no such touch.</summary>
    public static bool IsPointerOverUI(int fingerId) => Current?.IsOverUI(fingerId) ?? false;

    /// <inheritdoc cref="IsPointerOverUI()"/>
    public bool IsOverUI()
    {
        var input = Runtime.Input;
        var at = input.TryGetTouch(out var touch) ? touch.Position : input.MousePosition;
        return Raycast(at) is not null;
    }

    /// <inheritdoc cref="IsPointerOverUI(int)"/>
    public bool IsOverUI(int fingerId)
    {
        if (fingerId < 0 || !Runtime.Input.TryGetTouch(out var touch) || touch.FingerId != fingerId) return false;
        return Raycast(touch.Position) is not null;
    }

    /// <summary>The topmost element that takes hits under a screen point, or null.</summary>
    public UIHit? Raycast(Vector2 screenPoint) => Visit(screenPoint, null, collected: false);

    /// <summary>Every element that takes hits under a screen point, topmost first.</summary>
    public List<UIHit> RaycastAll(Vector2 screenPoint)
    {
        var hits = new List<UIHit>();
        Visit(screenPoint, hits, collected: false);
        return hits;
    }

    // The first hit, or every hit into `all`; no callback, since a capturing lambda would be a new
    // object on each of the several ray casts a frame makes.
    // `collected`: every canvas has just laid itself out and listed its graphics, with nothing run since.
    private UIHit? Visit(Vector2 screenPoint, List<UIHit>? all, bool collected)
    {
        var system = UISystem.Of(Runtime);
        if (system is null) return null;
        system.DrawRootsTopFirst(_canvases);
        foreach (var canvas in _canvases)
        {
            if (!UIRaycast.ScreenRay(canvas, screenPoint, out var origin, out var direction)) continue;
            var graphics = collected ? canvas.Collected : canvas.Collect();
            for (int i = graphics.Count - 1; i >= 0; i--)
            {
                var g = graphics[i];
                if (!g.raycastTarget || !g.IsActiveAndEnabled) continue;
                if (!g.Hit(screenPoint, origin, direction)) continue;
                UIRaycast.ToLocal(g.Node.LocalToWorld, origin, direction, out var local);
                var hit = new UIHit(g, canvas, local);
                if (all is null) return hit;
                all.Add(hit);
            }
        }
        return null;
    }

    /// <summary>One frame of pointer events from this frame's input.</summary>
    internal void Process()
    {
        // Canvases take this frame's screen size and lay out before any hook reads or moves UI positions.
        if (UISystem.Of(Runtime) is { } system)
            foreach (var canvas in system.Canvases) canvas.Collect();
        var input = Runtime.Input;
        bool touching = input.TryGetTouch(out var touch);
        var position = touching ? touch.Position : input.MousePosition;
        var d = _data;
        d.Delta = _hasLast ? position - _lastPosition : Vector2.Zero;
        d.Position = position;
        _lastPosition = position;
        _hasLast = true;
        if (touching) d.PointerId = touch.FingerId;

        var hit = Visit(position, null, collected: UISystem.Of(Runtime) is not null);
        var over = hit?.SceneObject;
        d.PointerCurrentRaycast = over;

        if (touching && touch.Phase == TouchPhase.Began) Press(hit, over);
        Hover(over);
        if (touching && touch.Phase is TouchPhase.Began or TouchPhase.Moved or TouchPhase.Stationary) Drag();
        if (touching && touch.Phase is TouchPhase.Ended or TouchPhase.Canceled) Release(over, touch.Phase == TouchPhase.Canceled);
        if (!touching) d.PointerId = -1;
    }

    private void Press(UIHit? hit, SceneObject? over)
    {
        var d = _data;
        d.Reset();
        d.Delta = Vector2.Zero;
        d.EligibleForClick = true;
        d.Dragging = false;
        d.PressPosition = d.Position;
        d.PointerPressRaycast = over;
        d.PressEventCamera = hit?.Canvas.EventCamera;

        var press = ExecuteHierarchy<IPointerDownHandler>(over, static (h, e) => h.OnPointerDown(e)) ?? FindHandler<IPointerClickHandler>(over);
        float now = Runtime.Clock.UnscaledTime;
        if (press is not null && press == d.PointerPress && now - d.ClickTime < DoubleClickSeconds) d.ClickCount++;
        else d.ClickCount = 1;
        d.ClickTime = now;
        d.PointerPress = press;
        d.PointerDrag = FindHandler<IDragHandler>(over);
    }

    private void Drag()
    {
        var d = _data;
        if (d.PointerDrag is null) return;
        if (!SceneObject.Exists(d.PointerDrag) || !d.PointerDrag.ActiveInHierarchy) { d.PointerDrag = null; d.Dragging = false; return; }
        if (!d.Dragging && Vector2.DistanceSquared(d.Position, d.PressPosition) >= DragThreshold * DragThreshold)
        {
            ExecuteOn<IBeginDragHandler>(d.PointerDrag, static (h, e) => h.OnBeginDrag(e));
            d.Dragging = true;
            // A drag that some other object handles takes the press away: no click will follow.
            if (d.PointerPress != d.PointerDrag && d.PointerPress is not null)
            {
                ExecuteOn<IPointerUpHandler>(d.PointerPress, static (h, e) => h.OnPointerUp(e));
                d.PointerPress = null;
                d.EligibleForClick = false;
            }
        }
        if (d.Dragging && d.PointerDrag is not null && d.Delta != Vector2.Zero)
            ExecuteOn<IDragHandler>(d.PointerDrag, static (h, e) => h.OnDrag(e));
    }

    private void Release(SceneObject? over, bool canceled)
    {
        var d = _data;
        ExecuteOn<IPointerUpHandler>(d.PointerPress, static (h, e) => h.OnPointerUp(e));
        var clickHandler = FindHandler<IPointerClickHandler>(over);
        if (!canceled && d.PointerPress is not null && d.PointerPress == clickHandler && d.EligibleForClick)
            ExecuteOn<IPointerClickHandler>(d.PointerPress, static (h, e) => h.OnPointerClick(e));
        else if (!canceled && d.Dragging && d.PointerDrag is not null)
            ExecuteHierarchy<IDropHandler>(over, static (h, e) => h.OnDrop(e));
        if (d.Dragging && d.PointerDrag is not null)
            ExecuteOn<IEndDragHandler>(d.PointerDrag, static (h, e) => h.OnEndDrag(e));
        d.PointerPress = null;
        d.PointerDrag = null;
        d.Dragging = false;
        d.EligibleForClick = false;
    }

    private void Hover(SceneObject? over)
    {
        var d = _data;
        var old = d.PointerEnter;
        if (old is not null && !SceneObject.Exists(old)) old = null;
        if (old == over) { d.PointerEnter = over; return; }
        var common = CommonAncestor(old, over);
        for (var n = old?.Node; n is not null && n.SceneObject != common; n = n.Parent)
            ExecuteOn<IPointerExitHandler>(n.SceneObject, static (h, e) => h.OnPointerExit(e));
        d.PointerEnter = over;
        for (var n = over?.Node; n is not null && n.SceneObject != common; n = n.Parent)
            ExecuteOn<IPointerEnterHandler>(n.SceneObject, static (h, e) => h.OnPointerEnter(e));
    }

    private static SceneObject? CommonAncestor(SceneObject? a, SceneObject? b)
    {
        if (a is null || b is null) return null;
        for (var x = a.Node; x is not null; x = x.Parent)
            if (b.Node.IsChildOf(x)) return x.SceneObject;
        return null;
    }

    // ---- delivery ----

    /// <summary>The nearest object from <paramref name="start"/> upward with an enabled handler of type T.</summary>
    internal static SceneObject? FindHandler<T>(SceneObject? start) where T : class, IEventSystemHandler
    {
        for (var n = start?.Node; n is not null; n = n.Parent)
            foreach (var b in n.SceneObject.Behaviours)
                if (b is T && b.IsActiveAndEnabled) return n.SceneObject;
        return null;
    }

    private SceneObject? ExecuteHierarchy<T>(SceneObject? start, Action<T, PointerEventData> call) where T : class, IEventSystemHandler
    {
        var target = FindHandler<T>(start);
        ExecuteOn(target, call);
        return target;
    }

    private void ExecuteOn<T>(SceneObject? target, Action<T, PointerEventData> call) where T : class, IEventSystemHandler
    {
        if (target is null || !SceneObject.Exists(target) || !target.ActiveInHierarchy) return;
        // A copy: handlers may add or remove behaviours.
        int start = _handlers.Count;
        foreach (var b in target.Behaviours)
            if (b is T && b.IsActiveAndEnabled) _handlers.Add(b);
        int end = _handlers.Count;
        for (int i = start; i < end; i++)
        {
            var b = _handlers[i];
            if (!b.IsActiveAndEnabled) continue;
            try { call((T)(object)b, _data); }
            catch (Exception e) { Log.Exception(e, $"{typeof(T).Name} of {b}"); }
        }
        _handlers.RemoveRange(start, end - start);
    }
}
