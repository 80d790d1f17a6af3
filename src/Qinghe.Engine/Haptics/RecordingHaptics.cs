namespace Qinghe.Engine;

/// <summary>One recorded haptic pulse.</summary>
public readonly record struct HapticPulse(HapticKind Kind, int Frame, double Time);

/// <summary>Headless haptics: records each pulse with its frame, so tests can check when the game buzzed.</summary>
public sealed class RecordingHaptics : IHaptics
{
    private readonly Func<int> _frame;
    private readonly Func<double> _time;
    // Room for a few levels of pulses, so recording does not grow the list in the middle of play.
    private readonly List<HapticPulse> _pulses = new(1024);

    /// <summary>Records pulses stamped with the frame and time the sources give.</summary>
    public RecordingHaptics(Func<int> frame, Func<double> time)
    {
        _frame = frame;
        _time = time;
    }

    /// <summary>Records by the runtime's frame counter and unscaled clock.</summary>
    public RecordingHaptics(Runtime runtime) : this(() => runtime.Clock.FrameCount, () => runtime.Clock.UnscaledTimeAsDouble) { }

    /// <summary>How many pulses are kept; older ones fall off in a long run.</summary>
    public int Capacity { get; set; } = 20_000;

    /// <summary>Every recorded pulse, oldest first.</summary>
    public IReadOnlyList<HapticPulse> Pulses => _pulses;

    /// <summary>Raised after each pulse is recorded.</summary>
    public event Action<HapticPulse>? Pulsed;

    /// <inheritdoc />
    public void Pulse(HapticKind kind)
    {
        if (_pulses.Count >= Capacity && Capacity > 0) _pulses.RemoveRange(0, Math.Max(1, Capacity / 10));
        var pulse = new HapticPulse(kind, _frame(), _time());
        _pulses.Add(pulse);
        Pulsed?.Invoke(pulse);
    }

    /// <summary>How many pulses of that kind were sent.</summary>
    public int Count(HapticKind kind) => _pulses.Count(p => p.Kind == kind);

    /// <summary>Forgets the recorded pulses.</summary>
    public void Clear() => _pulses.Clear();
}
