namespace Qinghe.Engine;

/// <summary>What happened to a voice of a <see cref="RecordingAudioDevice"/>.</summary>
public enum AudioEventKind
{
    /// <summary>A voice started.</summary>
    Play,
    /// <summary>A voice was stopped while it still sounded.</summary>
    Stop,
    /// <summary>A playing voice's volume changed.</summary>
    Volume,
}

/// <summary>One recorded event: the frame it happened in, the voice, its clip and its volume then.</summary>
public readonly record struct AudioEvent(AudioEventKind Kind, int Frame, double Time, int Voice, string Clip, float Volume, bool Loop);

/// <summary>
/// The headless sound output: records every play, stop and volume change with its frame and
/// clip name, so tests can say "the scraper sound started in frame 12 and played once".
/// </summary>
public sealed class RecordingAudioDevice : VirtualAudioDevice
{
    private readonly Func<int> _frame;
    private readonly List<AudioEvent> _events = new();

    /// <summary>Records with the frame number and time the sources give.</summary>
    public RecordingAudioDevice(Func<double> time, Func<int> frame) : base(time) => _frame = frame;

    /// <summary>Records by the runtime's frame counter and unscaled clock.</summary>
    public RecordingAudioDevice(Runtime runtime) : base(runtime) => _frame = () => runtime.Clock.FrameCount;

    /// <summary>How many events are kept; older ones fall off so a long headless run stays small.</summary>
    public int Capacity { get; set; } = 20_000;

    /// <summary>Every recorded event, oldest first.</summary>
    public IReadOnlyList<AudioEvent> Events => _events;

    /// <summary>The play events, in order.</summary>
    public IReadOnlyList<AudioEvent> Plays => _events.Where(e => e.Kind == AudioEventKind.Play).ToList();

    /// <summary>How many times a clip of that name started.</summary>
    public int PlayCount(string clip) => _events.Count(e => e.Kind == AudioEventKind.Play && e.Clip == clip);

    /// <summary>Forgets the recorded events (voices keep playing).</summary>
    public void Clear() => _events.Clear();

    /// <inheritdoc/>
    protected override void OnPlayed(VoiceState voice) => Add(AudioEventKind.Play, voice);

    /// <inheritdoc/>
    protected override void OnStopped(VoiceState voice, bool wasSounding)
    {
        // A voice that had already run out ended on its own; only audible stops are news.
        if (wasSounding) Add(AudioEventKind.Stop, voice);
    }

    /// <inheritdoc/>
    protected override void OnVolumeChanged(VoiceState voice) => Add(AudioEventKind.Volume, voice);

    private void Add(AudioEventKind kind, VoiceState v)
    {
        // Room for the whole record at once, so recording never grows the list in the middle of play.
        if (_events.Capacity < Capacity) _events.Capacity = Capacity;
        if (_events.Count >= Capacity && Capacity > 0) _events.RemoveRange(0, Math.Max(1, Capacity / 10));
        _events.Add(new AudioEvent(kind, _frame(), Now, v.Id, v.Clip.Name, v.Volume, v.Loop));
    }
}
