namespace Qinghe.Engine;

/// <summary>What a clip player does at the end of a clip.</summary>
public enum ClipWrapMode
{
    /// <summary>Stops at the end and rewinds (the last pose stays).</summary>
    Once,
    /// <summary>Starts again from the beginning.</summary>
    Loop,
    /// <summary>Holds the last pose and keeps playing.</summary>
    ClampForever,
}

/// <summary>
/// Keyframed tracks and events over a length in seconds. Animator states and the clip player
/// share clips; a clip holds no playback state, so one clip can drive any number of objects.
/// </summary>
public sealed class AnimationClip
{
    private readonly List<AnimationTrack> _tracks = new();
    private readonly List<AnimationEvent> _events = new();
    private bool _eventsSorted = true;
    private float _length = -1;

    /// <summary>An empty clip of that name.</summary>
    public AnimationClip(string name) => Name = name ?? "";

    /// <summary>The clip's name, by which players play it.</summary>
    public string Name { get; }
    /// <summary>What a player does at the clip's end.</summary>
    public ClipWrapMode WrapMode { get; set; } = ClipWrapMode.Once;
    /// <summary>The keyframed tracks.</summary>
    public ListView<AnimationTrack> Tracks => _tracks;

    /// <summary>The events, by time.</summary>
    public IReadOnlyList<AnimationEvent> Events
    {
        get
        {
            if (!_eventsSorted)
            {
                var ordered = _events.OrderBy(e => e.Time).ToList();
                _events.Clear();
                _events.AddRange(ordered);
                _eventsSorted = true;
            }
            return _events;
        }
    }

    /// <summary>Seconds; unless set, the time of the last key or event.</summary>
    public float Length
    {
        get
        {
            if (_length >= 0) return _length;
            float end = 0;
            foreach (var t in _tracks) end = MathF.Max(end, t.LastKeyTime);
            foreach (var e in _events) end = MathF.Max(end, e.Time);
            return end;
        }
        set => _length = float.IsFinite(value) && value >= 0 ? value : -1;
    }

    /// <summary>The length used for playback: never zero, so normalised time stays defined.</summary>
    internal float PlayLength => MathF.Max(Length, 1e-4f);

    /// <summary>Adds a track.</summary>
    public AnimationClip AddTrack(AnimationTrack track)
    {
        _tracks.Add(track);
        return this;
    }

    /// <summary>Adds an event.</summary>
    public AnimationClip AddEvent(AnimationEvent e)
    {
        if (_events.Count > 0 && e.Time < _events[^1].Time) _eventsSorted = false;
        _events.Add(e);
        return this;
    }

    /// <summary>Adds an event that calls the named operation at a time, with an optional argument.</summary>
    public AnimationClip AddEvent(float time, string function, object? argument = null) => AddEvent(new AnimationEvent(time, function, argument));

    /// <inheritdoc/>
    public override string ToString() => Name;
}
