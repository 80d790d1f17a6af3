namespace Qinghe.Engine;

/// <summary>
/// The engine's one clock. The host advances it once per frame; everything else reads it.
/// Real time and wall-clock time come from injected sources so headless runs are repeatable.
/// </summary>
public sealed class Clock
{
    /// <summary>The fixed step's length unless a run sets another.</summary>
    public const float DefaultFixedDeltaTime = 0.02f;

    private float _deltaTime;
    private Func<double> _realTime;
    private Func<DateTime> _now;

    /// <summary>A clock whose real time and wall clock come from the sources given; without them real time is the sum of frame times and the wall clock the machine's.</summary>
    public Clock(Func<double>? realTime = null, Func<DateTime>? now = null)
    {
        _realTime = realTime ?? (() => UnscaledTimeAsDouble);
        _now = now ?? (() => SystemNow);
    }

    /// <summary>The machine's local time: the one reading of the wall clock, for a clock without an
    /// injected source and for code that runs with no runtime at all.</summary>
#pragma warning disable RS0030
    public static DateTime SystemNow => DateTime.Now;
#pragma warning restore RS0030

    /// <summary>Scaled seconds since the run started.</summary>
    public float Time => (float)TimeAsDouble;
    /// <summary>Scaled seconds since the run started, summed in double precision.</summary>
    public double TimeAsDouble { get; private set; }
    /// <summary>Waits and timed calls count as due this close to their deadline, so a 0.5 s wait
    /// at 0.1 s frames ends after exactly five frames despite float rounding.</summary>
    public const double DueTolerance = 1e-5;
    /// <summary>Scaled seconds of this frame; inside a fixed step, the fixed step.</summary>
    public float DeltaTime => InFixedStep ? FixedDeltaTime : _deltaTime;
    /// <summary>Seconds since the run started, whatever the time scale.</summary>
    public float UnscaledTime => (float)UnscaledTimeAsDouble;
    /// <summary>Seconds since the run started, whatever the time scale, in double precision.</summary>
    public double UnscaledTimeAsDouble { get; private set; }
    /// <summary>This frame's length, whatever the time scale.</summary>
    public float UnscaledDeltaTime { get; private set; }
    /// <summary>The fixed step's length in scaled seconds.</summary>
    public float FixedDeltaTime { get; set; } = DefaultFixedDeltaTime;
    /// <summary>Scaled time of the last fixed step that ran.</summary>
    public float FixedTime => (float)FixedTimeAsDouble;
    internal double FixedTimeAsDouble { get; set; }
    /// <summary>True while the fixed steps of the frame run.</summary>
    public bool InFixedStep { get; internal set; }
    /// <summary>Frames begun so far.</summary>
    public int FrameCount { get; private set; }
    /// <summary>Frame times above this are clamped, so a stall does not run a burst of fixed steps.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;
    /// <summary>How fast scaled time runs; 0 pauses it.</summary>
    public float TimeScale { get; set; } = 1f;
    /// <summary>A request to the host; the headless host ignores it.</summary>
    public int TargetFrameRate { get; set; } = 60;

    /// <summary>Seconds since start-up on the real clock (the host's stopwatch; simulated headless).</summary>
    public double RealTimeSinceStartup => _realTime();
    /// <summary>Wall-clock date and time; injectable so day changes can be tested.</summary>
    public DateTime Now => _now();

    /// <summary>Replaces the real-time source.</summary>
    public void SetRealTimeSource(Func<double> source) => _realTime = source;
    /// <summary>Replaces the wall-clock source (tests cross a day with it).</summary>
    public void SetNowSource(Func<DateTime> source) => _now = source;

    internal void BeginFrame(float unscaledDelta)
    {
        if (unscaledDelta < 0 || float.IsNaN(unscaledDelta)) unscaledDelta = 0;
        unscaledDelta = MathF.Min(unscaledDelta, MaximumDeltaTime);
        FrameCount++;
        UnscaledDeltaTime = unscaledDelta;
        UnscaledTimeAsDouble += unscaledDelta;
        _deltaTime = unscaledDelta * MathF.Max(0, TimeScale);
        TimeAsDouble += _deltaTime;
    }
}
