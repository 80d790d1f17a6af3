namespace Qinghe.Engine;

/// <summary>
/// Plays an <see cref="AnimatorController"/> on its object: one state at a time, its tracks written
/// to the nodes under this object every frame, its events sent as operations to this object's
/// behaviours, transitions taken on triggers, bools and exit times. Advanced by the
/// <see cref="AnimationSystem"/> while active and enabled, writing its tracks every frame (at speed 0
/// too, which holds the pose); disabling it stops it, and enabling it
/// again starts over from the default state with fresh parameters (unless
/// <see cref="KeepStateOnDisable"/> is set). Changes of state take effect at once: after
/// <see cref="Play(string, float)"/> the current state is the one played.
/// </summary>
public sealed partial class Animator : Behaviour, IAnimationEventSink, IAnimationPlayer
{
    /// <summary>Most transitions taken in one frame, so two states that lead to each other cannot spin.</summary>
    private const int MaxTransitionsPerFrame = 16;

    private readonly Dictionary<AnimationClip, ClipBinding> _bindings = new(ReferenceEqualityComparer.Instance);
    private AnimatorController? _controller;
    private AnimatorState? _state;
    private float _time;
    private bool _fresh;
    private int _version;
    private bool _everEnabled;
    private bool _registered;

    /// <summary>The states, parameters and transitions; setting it starts at its default state.</summary>
    public AnimatorController? Controller
    {
        get => _controller;
        set
        {
            if (ReferenceEquals(_controller, value)) return;
            _controller = value;
            _bindings.Clear();
            BindClips();
            ResetParameters();
            EnterDefaultState();
        }
    }

    // Every state's clip is bound when the controller arrives (its nodes are still found on first use),
    // so the first play of a state in the middle of a level makes no garbage.
    private void BindClips()
    {
        if (_controller is null) return;
        var states = _controller.States;
        for (int i = 0; i < states.Count; i++)
        {
            var clip = states[i].Clip;
            if (!_bindings.ContainsKey(clip)) _bindings[clip] = new ClipBinding(clip);
        }
    }

    /// <summary>Playback speed of every state (times the state's own speed); 0 freezes the pose.</summary>
    public float Speed { get; set; } = 1f;
    /// <summary>Whether states advance on scaled or unscaled time.</summary>
    public AnimatorUpdateMode UpdateMode { get; set; } = AnimatorUpdateMode.Normal;
    /// <summary>Keeps state, time and parameters across disable and enable.</summary>
    public bool KeepStateOnDisable { get; set; }

    /// <summary>The playing state's name, or null.</summary>
    public string? CurrentStateName => _state?.Name;
    /// <summary>The playing state's normalised time (see <see cref="AnimatorStateInfo.NormalizedTime"/>).</summary>
    public float NormalizedTime => _state is null ? 0 : _time / _state.Clip.PlayLength;

    /// <summary>Whether the controller has a state of that name.</summary>
    public bool HasState(string stateName) => _controller?.FindState(stateName) is not null;

    /// <summary>
    /// Plays a state from <paramref name="normalizedTime"/> (0 = its start; a state already playing
    /// restarts). <see cref="float.NegativeInfinity"/> keeps the time when that state is already playing.
    /// </summary>
    public void Play(string stateName, float normalizedTime = 0)
    {
        var state = _controller?.FindState(stateName);
        if (state is null)
        {
            Log.Warning($"Animator on '{SceneObject.Name}' has no state \"{stateName}\".");
            return;
        }
        if (float.IsNegativeInfinity(normalizedTime) || float.IsNaN(normalizedTime))
        {
            if (state == _state) return;
            normalizedTime = 0;
        }
        Enter(state, normalizedTime);
    }

    /// <summary>The same as <see cref="Play(string, float)"/>; there is one layer.</summary>
    public void Play(string stateName, int layer, float normalizedTime = 0) => Play(stateName, normalizedTime);

    /// <summary>The state playing on <paramref name="layer"/> (there is one layer, 0).</summary>
    public AnimatorStateInfo GetCurrentStateInfo(int layer = 0) => _state is null
        ? new AnimatorStateInfo("", 0, 0, Speed, false)
        : new AnimatorStateInfo(_state.Name, NormalizedTime, _state.Length, Speed * _state.Speed, _state.Loop);

    /// <summary>Always false: transitions switch states at once, without a blend.</summary>
    public bool IsInTransition(int layer = 0) => false;

    /// <summary>Advances by <paramref name="deltaTime"/> seconds now (the system does this each frame) and writes the pose.</summary>
    public void Evaluate(float deltaTime)
    {
        if (_state is null || _controller is null) return;
        int version = _version;
        TryTransition();
        float budget = deltaTime * Speed * _state.Speed;
        if (budget < 0) _time = MathF.Max(0, _time + budget);
        for (int taken = 0; budget > 0 && taken < MaxTransitionsPerFrame;)
        {
            float length = _state.Clip.PlayLength;
            float exitAt = NextExitPoint(length);
            float step = MathF.Min(budget, exitAt - _time);
            bool atExit = step >= exitAt - _time;
            if (!ClipTiming.Advance(_state.Clip, _state.Loop, ref _time, ref _fresh, step, this)) return;
            if (version != _version) return; // an event played another state
            budget -= step;
            if (atExit)
            {
                _time = exitAt;
                // The leaving state's end pose lands before the next state takes over.
                Sample();
                if (version != _version) return;
                if (TryTransition()) { taken++; version = _version; continue; }
            }
            if (!atExit) break;
        }
        Sample();
    }

    /// <summary>Writes the current state's pose at its current time.</summary>
    private void Sample()
    {
        if (_state is null) return;
        if (!_bindings.TryGetValue(_state.Clip, out var binding)) _bindings[_state.Clip] = binding = new ClipBinding(_state.Clip);
        binding.Apply(Node, ClipTiming.ClipTime(_time, _state.Clip.PlayLength, _state.Loop));
    }

    /// <summary>The soonest exit time (seconds) after now among the current state's transitions.</summary>
    private float NextExitPoint(float length)
    {
        float best = float.PositiveInfinity;
        var transitions = _controller!.Transitions;
        for (int i = 0; i < transitions.Count; i++)
        {
            var t = transitions[i];
            if (t.ExitTime is not { } exit || t.From != _state!.Name) continue;
            float at = exit * length;
            if (at > _time && at < best) best = at;
        }
        return best;
    }

    /// <summary>Takes the first transition whose conditions hold: any-state ones first, then the current state's.</summary>
    private bool TryTransition()
    {
        var transitions = _controller!.Transitions;
        for (int pass = 0; pass < 2; pass++)
            for (int i = 0; i < transitions.Count; i++)
            {
                var t = transitions[i];
                bool any = t.From is null;
                if (any != (pass == 0)) continue;
                if (!any && t.From != _state!.Name) continue;
                if (any && t.To == _state!.Name && !t.CanTransitionToSelf) continue;
                if (!Holds(t)) continue;
                foreach (var c in t.Conditions)
                    if (c.Mode == AnimatorConditionMode.Trigger && ParameterType(c.Parameter) == AnimatorParameterType.Trigger) _values[c.Parameter] = 0;
                var to = _controller.FindState(t.To);
                if (to is null) return false;
                Enter(to, t.Offset);
                return true;
            }
        return false;
    }

    private bool Holds(AnimatorTransition t)
    {
        if (t.ExitTime is { } exit && NormalizedTime < exit - 1e-5f) return false;
        foreach (var c in t.Conditions)
        {
            float v = _values.GetValueOrDefault(c.Parameter);
            bool ok = c.Mode switch
            {
                AnimatorConditionMode.Trigger or AnimatorConditionMode.If => v != 0,
                AnimatorConditionMode.IfNot => v == 0,
                AnimatorConditionMode.Greater => v > c.Threshold,
                AnimatorConditionMode.Less => v < c.Threshold,
                AnimatorConditionMode.Equals => v == c.Threshold,
                AnimatorConditionMode.NotEqual => v != c.Threshold,
                _ => false,
            };
            if (!ok) return false;
        }
        return true;
    }

    private void Enter(AnimatorState state, float normalizedTime)
    {
        _state = state;
        _time = MathF.Max(0, normalizedTime) * state.Clip.PlayLength;
        _fresh = true;
        _version++;
    }

    private void EnterDefaultState()
    {
        var name = _controller?.DefaultState;
        var state = name is null ? null : _controller!.FindState(name);
        if (state is null) { _state = null; _version++; return; }
        Enter(state, 0);
    }

    bool IAnimationEventSink.Fire(AnimationEvent e)
    {
        int version = _version;
        SceneObject.SendMessage(e.Function, e.Argument);
        return version == _version && IsActiveAndEnabled;
    }

    void IAnimationPlayer.Tick(float scaledDelta, float unscaledDelta) =>
        Evaluate(UpdateMode == AnimatorUpdateMode.UnscaledTime ? unscaledDelta : scaledDelta);

    /// <summary>Joins the run's animation; starts again from the default state unless it keeps its state.</summary>
    protected override void OnEnable()
    {
        if (!_everEnabled || !KeepStateOnDisable)
        {
            ResetParameters();
            EnterDefaultState();
        }
        _everEnabled = true;
        if (!_registered) { AnimationSystem.Install(Runtime).Add(this); _registered = true; }
    }

    /// <summary>Leaves the run's animation: it stops advancing.</summary>
    protected override void OnDisable()
    {
        if (_registered) { AnimationSystem.Install(Runtime).Remove(this); _registered = false; }
    }

    /// <inheritdoc/>
    public override string ToString() => $"Animator on {SceneObject.Name} ({_state?.Name ?? "no state"})";
}
