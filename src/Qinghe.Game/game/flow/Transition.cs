using Qinghe.Engine;

namespace Qinghe.Game;

/// <summary>The curtain between the start screen and the level and before a reload. Lives across loads.</summary>
public sealed class Transition : Behaviour
{
    public enum State { open = 0, close = 1, gradualChange = 2, idle = 3 }

    public static Action<State, Action?>? OnTransition { get => _onTransitionSlot.Value; set => _onTransitionSlot.Value = value; }
    private static readonly RuntimeSlot<Action<State, Action?>?> _onTransitionSlot = new();
    /// <summary>The run's curtain, once made.</summary>
    public static Transition? instance { get => _instanceSlot.Value; set => _instanceSlot.Value = value; }
    private static readonly RuntimeSlot<Transition?> _instanceSlot = new();
    public Animator? _animator;
    public Action? FinishAction;
    public Button? openBut;

    protected override void Awake()
    {
        Runtime.Scenes.MarkSurviveLoad(SceneObject);
        OnTransition = DoTransition;
        instance = this;
        _animator = GetBehaviour<Animator>();
        openBut?.onClick.AddListener(OnClickOpen);
    }

    protected override void Start() => SceneObject.SetActive(false);

    protected override void OnDestroy()
    {
        if (OnTransition == DoTransition) OnTransition = null;
        if (instance == this) instance = null;
        // Whatever waited for the curtain to shut is not left waiting.
        RunWhenShut();
    }

    private Action? _whenShut;
    /// <summary>True while a covered change waits for <see cref="Reveal"/>.</summary>
    public bool Covering { get; private set; }

    /// <summary>
    /// Closes the curtain over a change of scene: <paramref name="whenShut"/> runs once the halves
    /// meet, and the curtain stays shut until <see cref="Reveal"/> (the next level is built), then
    /// opens as it always does.
    /// </summary>
    public void Cover(Action whenShut)
    {
        DoTransition(State.close, null);
        _whenShut = whenShut;
        Covering = true;
    }

    /// <summary>The closing curtain's event when the halves meet.</summary>
    public void Shut() => RunWhenShut();

    /// <summary>The closing curtain's event at the end of its shut moment: it waits here while the change is not ready.</summary>
    public void HoldShut()
    {
        if (Covering && _whenShut is null && _animator is { } a) a.Speed = 0;
    }

    /// <summary>The change behind the curtain is ready: a waiting curtain opens.</summary>
    public void Reveal()
    {
        Covering = false;
        if (_animator is { } a) a.Speed = 1;
    }

    private void RunWhenShut()
    {
        var action = _whenShut;
        _whenShut = null;
        action?.Invoke();
    }

    public void DoTransition(State state, Action? action)
    {
        // A change still waiting for the curtain to shut happens now rather than never.
        RunWhenShut();
        Covering = false;
        if (_animator is { } a) a.Speed = 1;
        FinishAction = action;
        SceneObject.SetActive(true);
        switch (state)
        {
            case State.open:
                openBut?.SceneObject.SetActive(true);
                _animator?.Play(nameof(State.gradualChange));
                break;
            case State.close:
                openBut?.SceneObject.SetActive(false);
                _animator?.Play(nameof(State.close));
                break;
            default:
                _animator?.Play(state.ToString());
                break;
        }
    }

    public void OnClickOpen()
    {
        _animator?.Play(nameof(State.open));
        openBut?.SceneObject.SetActive(false);
    }

    /// <summary>Called by the opening curtain's end event.</summary>
    public void Finish()
    {
        _animator?.Play(nameof(State.idle));
        SceneObject.SetActive(false);
        var action = FinishAction;
        action?.Invoke();
    }
}
