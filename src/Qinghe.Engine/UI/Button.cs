namespace Qinghe.Engine;

/// <summary>A control that calls its <see cref="onClick"/> listeners when pressed and released on it
/// (a drag that some other element takes, or a release outside it, is no click).</summary>
public class Button : Selectable, IPointerClickHandler
{
    /// <summary>Called on each click while the button is interactable.</summary>
    public UIEvent onClick { get; } = new();

    /// <summary>Clicks the button when it takes input: <see cref="Button.onClick"/> runs.</summary>
    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (!IsInteractable()) return;
        onClick.Invoke();
    }
}
