namespace Qinghe.Engine;

/// <summary>Authors one animator state: its clip (tracks, events, length), loop flag and speed.</summary>
public sealed class AnimatorStateBuilder : ClipBuilderBase<AnimatorStateBuilder>
{
    private bool? _loop;
    private float _speed = 1f;

    internal AnimatorStateBuilder(string name) : base(new AnimationClip(name)) { }

    /// <summary>Whether the state's clip loops.</summary>
    public AnimatorStateBuilder Loop(bool loop = true) { _loop = loop; return this; }
    /// <summary>How fast the state's clip plays.</summary>
    public AnimatorStateBuilder Speed(float speed) { _speed = speed; return this; }
    /// <summary>Plays an existing clip (shared with other states or clip players) instead of authoring one here.</summary>
    public AnimatorStateBuilder UseClip(AnimationClip clip) { Clip = clip; return this; }

    internal AnimatorState Build(string name) => new(name, Clip) { Speed = _speed, Loop = _loop ?? Clip.WrapMode == ClipWrapMode.Loop };
}

/// <summary>Authors a transition's conditions.</summary>
public sealed class TransitionBuilder
{
    internal TransitionBuilder(AnimatorTransition transition) => Transition = transition;

    /// <summary>The transition being built.</summary>
    public AnimatorTransition Transition { get; }

    /// <summary>Taken when the trigger is set.</summary>
    public TransitionBuilder Trigger(string name) { Transition.Conditions.Add(new(AnimatorConditionMode.Trigger, name)); return this; }
    /// <summary>Taken when the bool is true.</summary>
    public TransitionBuilder If(string boolName) { Transition.Conditions.Add(new(AnimatorConditionMode.If, boolName)); return this; }
    /// <summary>Taken when the bool is false.</summary>
    public TransitionBuilder IfNot(string boolName) { Transition.Conditions.Add(new(AnimatorConditionMode.IfNot, boolName)); return this; }
    /// <summary>Taken when the parameter is above the threshold.</summary>
    public TransitionBuilder Greater(string name, float threshold) { Transition.Conditions.Add(new(AnimatorConditionMode.Greater, name, threshold)); return this; }
    /// <summary>Taken when the parameter is below the threshold.</summary>
    public TransitionBuilder Less(string name, float threshold) { Transition.Conditions.Add(new(AnimatorConditionMode.Less, name, threshold)); return this; }
    /// <summary>Taken when the parameter equals the value.</summary>
    public TransitionBuilder EqualTo(string name, float value) { Transition.Conditions.Add(new(AnimatorConditionMode.Equals, name, value)); return this; }
    /// <summary>Taken when the parameter differs from the value.</summary>
    public TransitionBuilder NotEqualTo(string name, float value) { Transition.Conditions.Add(new(AnimatorConditionMode.NotEqual, name, value)); return this; }
    /// <summary>Waits until the source state's normalised time reaches this (1 = its end).</summary>
    public TransitionBuilder ExitTime(float normalizedTime = 1f) { Transition.ExitTime = normalizedTime; return this; }
    /// <summary>Where in the new state's clip it starts, normalised.</summary>
    public TransitionBuilder Offset(float normalizedTime) { Transition.Offset = normalizedTime; return this; }
    /// <summary>Whether a transition from any state may go to the state it is already in.</summary>
    public TransitionBuilder ToSelf(bool allowed = true) { Transition.CanTransitionToSelf = allowed; return this; }
}

/// <summary>
/// Builds an animator controller in code, the same data the JSON files describe:
/// <code>
/// new AnimatorControllerBuilder("Curtain")
///     .Trigger("Open")
///     .State("idle", s => s.Length(1).Loop())
///     .State("open", s => s.Length(0.5f).Position("Left", (0, a), (0.5f, b)).Event(0.5f, "Finish"))
///     .Transition("idle", "open", t => t.Trigger("Open"))
///     .Transition("open", "idle", t => t.ExitTime(1))
///     .Build();
/// </code>
/// </summary>
public sealed class AnimatorControllerBuilder
{
    private readonly AnimatorController _controller;

    /// <summary>A builder of a new controller of that name.</summary>
    public AnimatorControllerBuilder(string name) => _controller = new AnimatorController(name);

    /// <summary>Adds a trigger parameter.</summary>
    public AnimatorControllerBuilder Trigger(string name) => Parameter(name, AnimatorParameterType.Trigger, 0);
    /// <summary>Adds a bool parameter.</summary>
    public AnimatorControllerBuilder Bool(string name, bool initial = false) => Parameter(name, AnimatorParameterType.Bool, initial ? 1 : 0);
    /// <summary>Adds a float parameter.</summary>
    public AnimatorControllerBuilder Float(string name, float initial = 0) => Parameter(name, AnimatorParameterType.Float, initial);
    /// <summary>Adds an integer parameter.</summary>
    public AnimatorControllerBuilder Int(string name, int initial = 0) => Parameter(name, AnimatorParameterType.Int, initial);

    /// <summary>Adds a parameter of a type with its starting value.</summary>
    public AnimatorControllerBuilder Parameter(string name, AnimatorParameterType type, float initial)
    {
        _controller.AddParameter(new AnimatorParameter(name, type, initial));
        return this;
    }

    /// <summary>Adds a state, set up by <paramref name="configure"/> (its clip, loop and speed).</summary>
    public AnimatorControllerBuilder State(string name, Action<AnimatorStateBuilder>? configure = null)
    {
        var b = new AnimatorStateBuilder(name);
        configure?.Invoke(b);
        _controller.AddState(b.Build(name));
        return this;
    }

    /// <summary>A state that plays an existing clip.</summary>
    public AnimatorControllerBuilder State(string name, AnimationClip clip, bool? loop = null, float speed = 1f)
    {
        _controller.AddState(new AnimatorState(name, clip) { Loop = loop ?? clip.WrapMode == ClipWrapMode.Loop, Speed = speed });
        return this;
    }

    /// <summary>Makes a state the default.</summary>
    public AnimatorControllerBuilder Default(string stateName)
    {
        _controller.DefaultState = stateName;
        return this;
    }

    /// <summary>Adds a transition between two states.</summary>
    public AnimatorControllerBuilder Transition(string from, string to, Action<TransitionBuilder>? configure = null) => AddTransition(from, to, configure);

    /// <summary>A transition from whatever state is playing.</summary>
    public AnimatorControllerBuilder AnyState(string to, Action<TransitionBuilder>? configure = null) => AddTransition(null, to, configure);

    private AnimatorControllerBuilder AddTransition(string? from, string to, Action<TransitionBuilder>? configure)
    {
        var t = new AnimatorTransition(from, to);
        configure?.Invoke(new TransitionBuilder(t));
        _controller.AddTransition(t);
        return this;
    }

    /// <summary>The controller; parameters used by conditions but not declared are declared (bools, or triggers for trigger conditions).</summary>
    public AnimatorController Build()
    {
        _controller.DeclareUsedParameters();
        _controller.Validate();
        return _controller;
    }
}
