using System.Collections;

namespace Qinghe.Engine;

/// <summary>
/// The clip player: named clips played one at a time on this object and the nodes under it, each
/// with its own time, speed and wrap mode; events go to this object's behaviours. A clip played
/// with <see cref="Play(string)"/> stops the others; playing the one already playing does not
/// rewind it. <see cref="ClipWrapMode.Once"/> clips stop and rewind at their end (the last pose
/// stays). Advanced by the <see cref="AnimationSystem"/> while active and enabled; a disabled player
/// keeps its clips' times.
/// </summary>
public sealed class Animation : Behaviour, IAnimationEventSink, IAnimationPlayer, IEnumerable<AnimationState>
{
    private readonly List<AnimationState> _states = new();
    private bool _registered;
    private int _version;

    /// <summary>The clip <see cref="Play()"/> plays, and the one started on enable with <see cref="PlayAutomatically"/>.</summary>
    public string? DefaultClip { get; set; }
    /// <summary>Plays the default clip each time the player is enabled.</summary>
    public bool PlayAutomatically { get; set; }
    /// <summary>Whether clips advance on scaled or unscaled time.</summary>
    public AnimatorUpdateMode UpdateMode { get; set; } = AnimatorUpdateMode.Normal;

    /// <summary>True while any clip plays.</summary>
    public bool IsPlaying
    {
        get
        {
            foreach (var s in _states) if (s.IsPlaying) return true;
            return false;
        }
    }

    /// <summary>How many clips the player holds.</summary>
    public int ClipCount => _states.Count;

    /// <summary>The state of the clip of that name, or null.</summary>
    public AnimationState? this[string name]
    {
        get
        {
            foreach (var s in _states) if (s.Name == name) return s;
            return null;
        }
    }

    /// <summary>Adds a clip under its own name (or <paramref name="name"/>), replacing one of that name.</summary>
    public AnimationState AddClip(AnimationClip clip, string? name = null)
    {
        name ??= clip.Name;
        _states.RemoveAll(s => s.Name == name);
        var state = new AnimationState(this, name, clip);
        _states.Add(state);
        DefaultClip ??= name;
        return state;
    }

    /// <summary>Removes the clip of that name.</summary>
    public void RemoveClip(string name) => _states.RemoveAll(s => s.Name == name);

    /// <summary>Whether the clip of that name is playing.</summary>
    public bool IsClipPlaying(string name) => this[name]?.IsPlaying ?? false;

    /// <summary>Plays the default clip.</summary>
    public bool Play() => DefaultClip is not null && Play(DefaultClip);

    /// <summary>Plays the named clip from its current time, stopping the others; false when there is no such clip.</summary>
    public bool Play(string name)
    {
        var state = this[name];
        if (state is null)
        {
            Log.Warning($"Animation on '{SceneObject.Name}' has no clip \"{name}\".");
            return false;
        }
        foreach (var s in _states)
            if (s != state && s.IsPlaying) StopState(s);
        if (!state.IsPlaying) { state.IsPlaying = true; _version++; }
        return true;
    }

    /// <summary>Stops every clip and rewinds it.</summary>
    public void Stop()
    {
        foreach (var s in _states) StopState(s);
        _version++;
    }

    /// <summary>Stops the clip of that name.</summary>
    public void Stop(string name)
    {
        if (this[name] is { } s) { StopState(s); _version++; }
    }

    /// <summary>Puts the clip of that name back to its start.</summary>
    public void Rewind(string name)
    {
        if (this[name] is { } s) s.Time = 0;
    }

    /// <summary>Writes the pose of every playing clip at its current time, now.</summary>
    public void Sample()
    {
        foreach (var s in _states)
            if (s.IsPlaying) ApplyPose(s);
    }

    /// <summary>Advances the playing clip by <paramref name="deltaTime"/> seconds now (the system does this each frame).</summary>
    public void Evaluate(float deltaTime)
    {
        for (int i = 0; i < _states.Count; i++)
        {
            var s = _states[i];
            if (!s.IsPlaying) continue;
            int version = _version;
            bool loop = s.WrapMode == ClipWrapMode.Loop;
            if (!ClipTiming.Advance(s.Clip, loop, ref s.RawTime, ref s.Fresh, deltaTime * s.Speed, this) || version != _version) return;
            ApplyPose(s);
            if (s.WrapMode == ClipWrapMode.Once && s.RawTime >= s.Clip.PlayLength) StopState(s);
        }
    }

    private void ApplyPose(AnimationState s) =>
        s.Binding.Apply(Node, ClipTiming.ClipTime(s.RawTime, s.Clip.PlayLength, s.WrapMode == ClipWrapMode.Loop));

    private static void StopState(AnimationState s)
    {
        s.IsPlaying = false;
        s.Time = 0;
    }

    bool IAnimationEventSink.Fire(AnimationEvent e)
    {
        int version = _version;
        SceneObject.SendMessage(e.Function, e.Argument);
        return version == _version && IsActiveAndEnabled;
    }

    void IAnimationPlayer.Tick(float scaledDelta, float unscaledDelta) =>
        Evaluate(UpdateMode == AnimatorUpdateMode.UnscaledTime ? unscaledDelta : scaledDelta);

    /// <summary>Joins the run's animation and plays the default clip when it is to play automatically.</summary>
    protected override void OnEnable()
    {
        if (!_registered) { AnimationSystem.Install(Runtime).Add(this); _registered = true; }
        if (PlayAutomatically && !IsPlaying) Play();
    }

    /// <summary>Leaves the run's animation; the clips hold where they are.</summary>
    protected override void OnDisable()
    {
        if (_registered) { AnimationSystem.Install(Runtime).Remove(this); _registered = false; }
    }

    /// <summary>The clips' states, in the order they were added.</summary>
    public IEnumerator<AnimationState> GetEnumerator() => _states.GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    /// <inheritdoc/>
    public override string ToString() => $"Animation on {SceneObject.Name}";
}
