namespace Qinghe.Engine;

#pragma warning disable CS1591 // the values are the states the control summary describes
/// <summary>The state a control shows.</summary>
public enum SelectionState { Normal, Highlighted, Pressed, Disabled }
#pragma warning restore CS1591

/// <summary>
/// A control the pointer can press: whether it takes input (<see cref="interactable"/>) and how it
/// shows normal, highlighted (pointer over), pressed (down and still over) and disabled states,
/// by tinting its target graphic.
/// </summary>
public abstract class Selectable : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    private bool _interactable = true;
    private Graphic? _target;
    private bool _targetLooked;

    /// <summary>Whether the control reacts to the pointer; a control that does not shows its disabled tint.</summary>
    public bool interactable
    {
        get => _interactable;
        set
        {
            if (_interactable == value) return;
            _interactable = value;
            if (!value) IsPointerDown = false;
            ApplyState();
        }
    }

    /// <summary>The graphic tinted by state; the graphic on the same object unless set.</summary>
    public Graphic? TargetGraphic
    {
        get
        {
            if (!_targetLooked && _target is null) { _target = GetBehaviour<Graphic>(); _targetLooked = true; }
            return _target;
        }
        set { _target = value; _targetLooked = true; ApplyState(); }
    }

    /// <summary>How the control shows its state.</summary>
    public SelectableTransition Transition { get; set; } = SelectableTransition.ColorTint;
    /// <summary>The tints of the states.</summary>
    public ColorBlock Colors { get; set; } = ColorBlock.Default;

    /// <summary>True while the pointer that went down on the control is held.</summary>
    protected bool IsPointerDown { get; private set; }
    /// <summary>True while the pointer is over the control.</summary>
    protected bool IsPointerInside { get; private set; }

    /// <summary>Whether it takes input now: interactable, enabled and active.</summary>
    public bool IsInteractable() => _interactable && IsActiveAndEnabled;

    /// <summary>The state shown now.</summary>
    public SelectionState CurrentState =>
        !IsInteractable() ? SelectionState.Disabled
        : IsPointerDown && IsPointerInside ? SelectionState.Pressed
        : IsPointerInside ? SelectionState.Highlighted
        : SelectionState.Normal;

    /// <summary>Shows the current state.</summary>
    protected override void OnEnable() => ApplyState();

    /// <summary>Forgets the pointer and shows the normal state.</summary>
    protected override void OnDisable()
    {
        IsPointerDown = false;
        IsPointerInside = false;
        if (TargetGraphic is { } g && Transition == SelectableTransition.ColorTint) g.TransitionTint = Colors.Normal;
    }

    /// <inheritdoc/>
    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (!IsInteractable()) return;
        IsPointerDown = true;
        ApplyState();
    }

    /// <inheritdoc/>
    public virtual void OnPointerUp(PointerEventData eventData)
    {
        IsPointerDown = false;
        ApplyState();
    }

    /// <inheritdoc/>
    public virtual void OnPointerEnter(PointerEventData eventData)
    {
        IsPointerInside = true;
        ApplyState();
    }

    /// <inheritdoc/>
    public virtual void OnPointerExit(PointerEventData eventData)
    {
        IsPointerInside = false;
        ApplyState();
    }

    /// <summary>Tints the target graphic for the current state.</summary>
    protected void ApplyState()
    {
        if (Transition != SelectableTransition.ColorTint || TargetGraphic is not { } g) return;
        g.TransitionTint = CurrentState switch
        {
            SelectionState.Disabled => Colors.Disabled,
            SelectionState.Pressed => Colors.Pressed,
            SelectionState.Highlighted => Colors.Highlighted,
            _ => Colors.Normal,
        };
    }
}
