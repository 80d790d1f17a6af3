using System.Numerics;
using Qinghe.Engine;

namespace Qinghe.Game;

/// <summary>A UI element that follows a dragging finger while <see cref="isDrag"/> is set.</summary>
public sealed class ImageDrap : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public bool isDrag;
    public UIRect? rect;
    /// <summary>The last world point the element was dragged to.</summary>
    public Vector3 pos;

    protected override void Awake() => rect ??= GetBehaviour<UIRect>();

    public void OnBeginDrag(PointerEventData eventData) { }

    public void OnDrag(PointerEventData eventData)
    {
        if (!isDrag || rect is null) return;
        if (!rect.ScreenPointToWorld(eventData.Position, out var world)) return;
        pos = world;
        Node.Position = world;
    }

    public void OnEndDrag(PointerEventData eventData) { }
}
