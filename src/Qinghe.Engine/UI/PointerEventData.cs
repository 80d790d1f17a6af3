using System.Numerics;

namespace Qinghe.Engine;

/// <summary>What a pointer event handler is told: where the pointer is, how far it moved this frame,
/// where it went down and what it pressed or drags. Positions are virtual screen pixels (origin
/// bottom-left, y up).</summary>
public sealed class PointerEventData
{
    /// <summary>The touch's finger id; -1 for a mouse pointer without a touch.</summary>
    public int PointerId { get; internal set; } = -1;
    /// <summary>Where the pointer is, in virtual screen pixels.</summary>
    public Vector2 Position { get; internal set; }
    /// <summary>Movement since the last frame.</summary>
    public Vector2 Delta { get; internal set; }
    /// <summary>Where the pointer went down.</summary>
    public Vector2 PressPosition { get; internal set; }
    /// <summary>The element the pointer is over now (the topmost hit), or null.</summary>
    public SceneObject? PointerCurrentRaycast { get; internal set; }
    /// <summary>The element hit when the pointer went down.</summary>
    public SceneObject? PointerPressRaycast { get; internal set; }
    /// <summary>The object that took the press (its down or click handler).</summary>
    public SceneObject? PointerPress { get; internal set; }
    /// <summary>The object that takes the drag events.</summary>
    public SceneObject? PointerDrag { get; internal set; }
    /// <summary>The object the pointer is over for enter and exit.</summary>
    public SceneObject? PointerEnter { get; internal set; }
    /// <summary>True once the pointer has moved far enough from the press to drag.</summary>
    public bool Dragging { get; internal set; }
    /// <summary>Cleared when a drag takes the press away: no click follows.</summary>
    public bool EligibleForClick { get; internal set; }
    /// <summary>Unscaled seconds at the last click; clicks within 0.3 s count up <see cref="ClickCount"/>.</summary>
    public float ClickTime { get; internal set; }
    /// <summary>Clicks in a row at this element.</summary>
    public int ClickCount { get; internal set; }
    /// <summary>The camera of the canvas hit at the press (null for overlays).</summary>
    public ICanvasCamera? PressEventCamera { get; internal set; }
    /// <summary>Set by a handler that has dealt with the event.</summary>
    public bool Used { get; private set; }

    /// <summary>Marks the event as handled.</summary>
    public void Use() => Used = true;
    internal void Reset() => Used = false;
}

/// <summary>One UI element under a screen point, topmost first in a list of hits.</summary>
public readonly record struct UIHit(Graphic Graphic, Canvas Canvas, Vector2 LocalPoint)
{
    /// <summary>The hit element's object.</summary>
    public SceneObject SceneObject => Graphic.SceneObject;
}
