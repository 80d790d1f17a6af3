namespace Qinghe.Engine;

/// <summary>The kind of an animator parameter.</summary>
public enum AnimatorParameterType
{
    /// <summary>Set until a transition uses it.</summary>
    Trigger,
    /// <summary>True or false.</summary>
    Bool,
    /// <summary>A number.</summary>
    Float,
    /// <summary>A whole number.</summary>
    Int,
}

/// <summary>A named parameter of an animator controller and its starting value.</summary>
public sealed record AnimatorParameter(string Name, AnimatorParameterType Type, float Default = 0);

/// <summary>How a transition condition reads its parameter.</summary>
public enum AnimatorConditionMode
{
    /// <summary>The trigger (or bool) is set; a taken transition resets its triggers.</summary>
    Trigger,
    /// <summary>The bool is true.</summary>
    If,
    /// <summary>The bool is false.</summary>
    IfNot,
    /// <summary>The number is above the threshold.</summary>
    Greater,
    /// <summary>The number is below the threshold.</summary>
    Less,
    /// <summary>The number equals the threshold.</summary>
    Equals,
    /// <summary>The number differs from the threshold.</summary>
    NotEqual,
}

/// <summary>One condition of a transition.</summary>
/// <param name="Mode">How the parameter is read.</param>
/// <param name="Parameter">The parameter's name.</param>
/// <param name="Threshold">What a number is compared with.</param>
public sealed record AnimatorCondition(AnimatorConditionMode Mode, string Parameter, float Threshold = 0);

/// <summary>
/// A move from one state (or from any state, when <see cref="From"/> is null) to another. It is taken
/// at once when all its conditions hold and, with an exit time, once the source state's normalised
/// time reaches <see cref="ExitTime"/>; time left over past the exit point carries into the new state.
/// </summary>
public sealed class AnimatorTransition
{
    /// <summary>A transition from a state (null for any state) to another.</summary>
    public AnimatorTransition(string? from, string to)
    {
        From = from;
        To = to;
    }

    /// <summary>The source state; null for any state.</summary>
    public string? From { get; }
    /// <summary>The state it goes to.</summary>
    public string To { get; }
    /// <summary>Every condition must hold for it to be taken.</summary>
    public List<AnimatorCondition> Conditions { get; } = new();
    /// <summary>Normalised time of the source state from which the transition may be taken; null for none.
    /// It counts over the whole playback, so in a looping state 0.5 is passed once, half-way through the first loop.</summary>
    public float? ExitTime { get; set; }
    /// <summary>Lets an any-state transition restart the state it leads to.</summary>
    public bool CanTransitionToSelf { get; set; }
    /// <summary>Normalised time the destination state starts at.</summary>
    public float Offset { get; set; }

    /// <inheritdoc/>
    public override string ToString() => $"{From ?? "any state"} -> {To}";
}

/// <summary>A named state: a clip played at a speed, once or looping; without a clip, an empty state of one second.</summary>
public sealed class AnimatorState
{
    /// <summary>A state playing a clip (an empty one without).</summary>
    public AnimatorState(string name, AnimationClip? clip = null)
    {
        Name = name;
        Clip = clip ?? new AnimationClip(name) { Length = 1f };
        Loop = Clip.WrapMode == ClipWrapMode.Loop;
    }

    /// <summary>The state's name.</summary>
    public string Name { get; }
    /// <summary>The clip it plays.</summary>
    public AnimationClip Clip { get; }
    /// <summary>How fast the clip plays.</summary>
    public float Speed { get; set; } = 1f;
    /// <summary>Whether the clip loops in this state.</summary>
    public bool Loop { get; set; }
    /// <summary>The clip's length in seconds.</summary>
    public float Length => Clip.Length;

    /// <inheritdoc/>
    public override string ToString() => Name;
}

/// <summary>
/// The data an <see cref="Animator"/> plays: states, parameters and transitions. Built in code with
/// <see cref="AnimatorControllerBuilder"/> or read from JSON with <see cref="AnimationJson"/>; one
/// controller can be shared by any number of animators.
/// </summary>
public sealed class AnimatorController
{
    private readonly Dictionary<string, AnimatorState> _byName = new(StringComparer.Ordinal);
    private readonly List<AnimatorState> _states = new();
    private readonly List<AnimatorParameter> _parameters = new();
    private readonly List<AnimatorTransition> _transitions = new();
    private string? _defaultState;

    /// <summary>An empty controller of that name.</summary>
    public AnimatorController(string name) => Name = name ?? "";

    /// <summary>The controller's name.</summary>
    public string Name { get; }
    /// <summary>The states.</summary>
    public IReadOnlyList<AnimatorState> States => _states;
    /// <summary>The parameters.</summary>
    public IReadOnlyList<AnimatorParameter> Parameters => _parameters;
    /// <summary>The transitions, tried in order.</summary>
    public IReadOnlyList<AnimatorTransition> Transitions => _transitions;

    /// <summary>The state an animator enters when it starts; the first state unless set.</summary>
    public string? DefaultState
    {
        get => _defaultState ?? (_states.Count > 0 ? _states[0].Name : null);
        set => _defaultState = value;
    }

    /// <summary>The state of that name, or none.</summary>
    public AnimatorState? FindState(string name) => _byName.GetValueOrDefault(name);

    /// <summary>Adds a state; throws when one of that name is already there.</summary>
    public AnimatorState AddState(AnimatorState state)
    {
        if (!_byName.TryAdd(state.Name, state)) throw new ArgumentException($"Animator controller \"{Name}\" already has a state \"{state.Name}\".");
        _states.Add(state);
        return state;
    }

    /// <summary>Adds a parameter.</summary>
    public AnimatorParameter AddParameter(AnimatorParameter parameter)
    {
        _parameters.RemoveAll(p => p.Name == parameter.Name);
        _parameters.Add(parameter);
        return parameter;
    }

    /// <summary>Adds a transition.</summary>
    public AnimatorTransition AddTransition(AnimatorTransition transition)
    {
        _transitions.Add(transition);
        return transition;
    }

    /// <summary>Declares the parameters that conditions use but the list lacks: triggers, bools, or floats.</summary>
    internal void DeclareUsedParameters()
    {
        foreach (var t in _transitions)
            foreach (var c in t.Conditions)
                if (!_parameters.Exists(p => p.Name == c.Parameter))
                    _parameters.Add(new AnimatorParameter(c.Parameter, c.Mode switch
                    {
                        AnimatorConditionMode.Trigger => AnimatorParameterType.Trigger,
                        AnimatorConditionMode.If or AnimatorConditionMode.IfNot => AnimatorParameterType.Bool,
                        _ => AnimatorParameterType.Float,
                    }));
    }

    /// <summary>Checks that every name a transition or the default state uses exists; the message names the fault.</summary>
    public void Validate()
    {
        if (_defaultState is not null && !_byName.ContainsKey(_defaultState))
            throw new FormatException($"Animator controller \"{Name}\": default state \"{_defaultState}\" does not exist.");
        var parameters = new HashSet<string>(_parameters.Select(p => p.Name), StringComparer.Ordinal);
        for (int i = 0; i < _transitions.Count; i++)
        {
            var t = _transitions[i];
            if (t.From is not null && !_byName.ContainsKey(t.From))
                throw new FormatException($"Animator controller \"{Name}\", transition {i} ({t}): state \"{t.From}\" does not exist.");
            if (!_byName.ContainsKey(t.To))
                throw new FormatException($"Animator controller \"{Name}\", transition {i} ({t}): state \"{t.To}\" does not exist.");
            foreach (var c in t.Conditions)
                if (!parameters.Contains(c.Parameter))
                    throw new FormatException($"Animator controller \"{Name}\", transition {i} ({t}): parameter \"{c.Parameter}\" is not declared.");
        }
    }

    /// <inheritdoc/>
    public override string ToString() => Name;
}
