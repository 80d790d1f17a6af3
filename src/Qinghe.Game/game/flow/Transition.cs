using Qinghe.Engine;

namespace Qinghe.Game;

/// <summary>The curtain between the start screen and the level and before a reload. Lives across loads.</summary>
public sealed class Transition : Behaviour
{
    public enum State { open = 0, close = 1, gradualChange = 2, idle = 3 }

    public static Action<State, Action?>? OnTransition { get => _onTransitionSlot.Value; set => _onTransitionSlot.Value = value; }
    private static readonly RuntimeSlot<Action<State, Action?>?> _onTransitionSlot = new();
    public Animator? _animator;
    public Action? FinishAction;
    public Button? openBut;

    protected override void Awake()
    {
        Runtime.Scenes.MarkSurviveLoad(SceneObject);
        OnTransition = DoTransition;
        _animator = GetBehaviour<Animator>();
        openBut?.onClick.AddListener(OnClickOpen);
    }

    protected override void Start() => SceneObject.SetActive(false);

    protected override void OnDestroy()
    {
        if (OnTransition == DoTransition) OnTransition = null;
    }

    public void DoTransition(State state, Action? action)
    {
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
