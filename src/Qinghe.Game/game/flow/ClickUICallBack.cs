using Qinghe.Engine;

namespace Qinghe.Game;

/// <summary>
/// Marks a UI element or a clickable scene object: a touch that goes down on it belongs to the UI,
/// so the tools ignore it until it ends.
/// </summary>
public sealed class ClickUICallBack : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    public void OnPointerDown(PointerEventData eventData) => SetFlag(true);

    // The UI manager also clears the flag when the touch ends, for elements that are hidden or
    // destroyed by their own press and so never hear the release.
    public void OnPointerUp(PointerEventData eventData) => SetFlag(false);

    /// <summary>A press on this object's collider.</summary>
    public void OnMouseDown() => SetFlag(true);

    public void OnMouseUp() => SetFlag(false);

    private static void SetFlag(bool value)
    {
        if (UIManager.instance is { } manager) manager.isClickUI = value;
    }
}
