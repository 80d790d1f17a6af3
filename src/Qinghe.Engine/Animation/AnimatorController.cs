namespace Qinghe.Engine;

public enum AnimatorParameterType { Trigger, Bool, Float, Int }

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
    Greater,
    Less,
    Equals,
    NotEqual,
}

public sealed record AnimatorCondition(AnimatorConditionMode Mode, string Parameter, float Threshold = 0);

/// <summary>
/// A move from one state (or from any state, when <see cref="From"/> is null) to another. It is taken
/// at once when all its conditions hold and, with an exit time, once the source state's normalised
/// time reaches <see cref="ExitTime"/>; time left over past the exit point carries into the new state.
/// </summary>
public sealed class AnimatorTransition
{
    public AnimatorTransition(string? from, string to)
    {
        From = from;
        To = to;
    }

    /// <summary>The source state; null for any state.</summary>
    public string? From { get; }
    public string To { get; }
    public List<AnimatorCondition> Conditions { get; } = new();
    /// <summary>Normalised time of the source state from which the transition may be taken; null for none.
    /// It counts over the whole playback, so in a looping state 0.5 is passed once, half-way through the first loop.</summary>
    public float? ExitTime { get; set; }
    /// <summary>Lets an any-state transition restart the state it leads to.</summary>
    public bool CanTransitionToSelf { get; set; }
    /// <summary>Normalised time the destination state starts at.</summary>
    public float Offset { get; set; }

    public override string ToString() => $"{From ?? "any state"} -> {To}";
}

/// <summary>A named state: a clip played at a speed, once or looping; without a clip, an empty state of one second.</summary>
public sealed class AnimatorState
{
    public AnimatorState(string name, AnimationClip? clip = null)
    {
        Name = name;
        Clip = clip ?? new AnimationClip(name) { Length = 1f };
        Loop = Clip.WrapMode == ClipWrapMode.Loop;
    }

    public string Name { get; }
    public AnimationClip Clip { get; }
    public float Speed { get; set; } = 1f;
    public bool Loop { get; set; }
    public float Length => Clip.Length;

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

    public AnimatorController(string name) => Name = name ?? "";

    public string Name { get; }
    public IReadOnlyList<AnimatorState> States => _states;
    public IReadOnlyList<AnimatorParameter> Parameters => _parameters;
    public IReadOnlyList<AnimatorTransition> Transitions => _transitions;

    /// <summary>The state an animator enters when it starts; the first state unless set.</summary>
    public string? DefaultState
    {
        get => _defaultState ?? (_states.Count > 0 ? _states[0].Name : null);
        set => _defaultState = value;
    }

    public AnimatorState? FindState(string name) => _byName.GetValueOrDefault(name);

    public AnimatorState AddState(AnimatorState state)
    {
        if (!_byName.TryAdd(state.Name, state)) throw new ArgumentException($"Animator controller \"{Name}\" already has a state \"{state.Name}\".");
        _states.Add(state);
        return state;
    }

    public AnimatorParameter AddParameter(AnimatorParameter parameter)
    {
        _parameters.RemoveAll(p => p.Name == parameter.Name);
        _parameters.Add(parameter);
        return parameter;
    }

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

    public override string ToString() => Name;
}
