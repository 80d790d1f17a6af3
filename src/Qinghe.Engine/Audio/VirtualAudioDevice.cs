namespace Qinghe.Engine;

/// <summary>
/// An audio device with no speaker: voices start and end on a clock, exactly as long as their
/// clips, so game logic that waits for a sound behaves as it does with real output.
/// </summary>
public abstract class VirtualAudioDevice : IAudioDevice
{
    private readonly Func<double> _time;
    private readonly Dictionary<int, VoiceState> _voices = new();
    // Voices that ended, kept to be reused: a work sound starts many times a second.
    private readonly Stack<VoiceState> _free = new();
    private int _nextId = 1;
    private float _masterVolume = 1f;

    /// <param name="time">Seconds on the clock the voices run by (for a runtime, its unscaled time).</param>
    protected VirtualAudioDevice(Func<double> time) => _time = time;

    /// <summary>A device that runs by the runtime's unscaled clock, as sound does (it ignores time scale).</summary>
    protected VirtualAudioDevice(Runtime runtime) : this(() => runtime.Clock.UnscaledTimeAsDouble) { }

    /// <inheritdoc />
    public float MasterVolume
    {
        get => _masterVolume;
        set => _masterVolume = Clamp01(value);
    }

    /// <summary>Voices that are sounding now.</summary>
    public int PlayingCount
    {
        get
        {
            Prune();
            return _voices.Count;
        }
    }

    /// <inheritdoc />
    public int Play(AudioClip clip, float volume, bool loop)
    {
        ArgumentNullException.ThrowIfNull(clip);
        Prune();
        int id = _nextId++;
        var state = _free.Count > 0 ? _free.Pop() : new VoiceState();
        state.Start(id, clip, Clamp01(volume), loop, _time());
        _voices[id] = state;
        OnPlayed(state);
        return id;
    }

    /// <inheritdoc />
    public void Stop(int voice)
    {
        if (!_voices.Remove(voice, out var state)) return;
        bool wasSounding = Sounding(state);
        OnStopped(state, wasSounding);
        Recycle(state);
    }

    /// <inheritdoc />
    public void StopAll()
    {
        foreach (var id in _voices.Keys.ToArray()) Stop(id);
    }

    /// <inheritdoc />
    public void SetVolume(int voice, float volume)
    {
        if (!_voices.TryGetValue(voice, out var state) || !Sounding(state)) return;
        float v = Clamp01(volume);
        if (v == state.Volume) return;
        state.Volume = v;
        OnVolumeChanged(state);
    }

    /// <inheritdoc />
    public bool IsPlaying(int voice) => _voices.TryGetValue(voice, out var state) && Sounding(state);

    /// <inheritdoc />
    public double GetPosition(int voice)
    {
        if (!_voices.TryGetValue(voice, out var state) || !Sounding(state)) return 0;
        double elapsed = _time() - state.StartTime;
        double length = state.Clip.LengthSeconds;
        return state.Loop && length > 0 ? elapsed % length : Math.Min(elapsed, length);
    }

    /// <summary>The volume a voice was last given, or null when it is not playing.</summary>
    public float? VolumeOf(int voice) => _voices.TryGetValue(voice, out var s) && Sounding(s) ? s.Volume : null;

    /// <summary>The clip a voice plays, or null when it is not playing.</summary>
    public AudioClip? ClipOf(int voice) => _voices.TryGetValue(voice, out var s) && Sounding(s) ? s.Clip : null;

    /// <summary>Seconds on the device's clock.</summary>
    protected double Now => _time();

    /// <summary>A voice started.</summary>
    protected virtual void OnPlayed(VoiceState voice) { }
    /// <summary>A voice was stopped; <paramref name="wasSounding"/> is false when it had already run out.</summary>
    protected virtual void OnStopped(VoiceState voice, bool wasSounding) { }
    /// <summary>A voice's volume changed.</summary>
    protected virtual void OnVolumeChanged(VoiceState voice) { }

    private bool Sounding(VoiceState s) => s.Loop ? s.Clip.FrameCount > 0 : _time() - s.StartTime < s.Clip.LengthSeconds;

    private void Prune()
    {
        // Removing while enumerating is allowed for a dictionary and needs no list of the ended.
        foreach (var (id, s) in _voices)
            if (!Sounding(s))
            {
                _voices.Remove(id);
                Recycle(s);
            }
    }

    private void Recycle(VoiceState state)
    {
        state.Clip = null!;
        if (_free.Count < MaxFreeVoices) _free.Push(state);
    }

    private const int MaxFreeVoices = 64;

    private static float Clamp01(float v) => float.IsNaN(v) ? 0f : Math.Clamp(v, 0f, 1f);

    /// <summary>One voice of a virtual device.</summary>
    /// <remarks>The device reuses a voice's state once it has ended: read it in the hooks, do not keep it.</remarks>
    protected sealed class VoiceState
    {
        /// <summary>The voice's number.</summary>
        public int Id { get; private set; }
        /// <summary>The clip it plays.</summary>
        public AudioClip Clip { get; internal set; } = null!;
        /// <summary>Its volume, 0 to 1.</summary>
        public float Volume { get; set; }
        /// <summary>Whether it loops.</summary>
        public bool Loop { get; private set; }
        /// <summary>When it started, in seconds of the device's clock.</summary>
        public double StartTime { get; private set; }

        internal void Start(int id, AudioClip clip, float volume, bool loop, double startTime)
        {
            Id = id;
            Clip = clip;
            Volume = volume;
            Loop = loop;
            StartTime = startTime;
        }
    }
}
