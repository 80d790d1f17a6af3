using System.Diagnostics;

namespace Qinghe.Engine;

/// <summary>The parts of a frame's step, in the order they run.</summary>
public enum StepPart
{
    /// <summary>Input, queued main-thread work and the fixed steps.</summary>
    FixedSteps,
    /// <summary>Presses on colliders.</summary>
    PointerEvents,
    /// <summary>First-frame and per-frame hooks.</summary>
    Hooks,
    /// <summary>Routines and timed calls.</summary>
    Routines,
    /// <summary>Tweens and animators.</summary>
    Animate,
    /// <summary>Late hooks and destruction.</summary>
    LateHooks,
    /// <summary>Draw lists and photos.</summary>
    Render,
    /// <summary>End-of-frame routines and destruction.</summary>
    EndOfFrame,
    /// <summary>A scene load due this frame and the settings written.</summary>
    SceneLoad,
}

/// <summary>
/// Where the last step's time went, part by part, so a host can say what a slow frame was doing.
/// A timestamp per part; nothing is allocated.
/// </summary>
public sealed class StepProfile
{
    /// <summary>How many parts a step has.</summary>
    public const int PartCount = (int)StepPart.SceneLoad + 1;
    private readonly long[] _marks = new long[PartCount + 1];
    private int _next = PartCount + 1;

    internal void Begin()
    {
        _marks[0] = Stopwatch.GetTimestamp();
        _next = 1;
    }

    /// <summary>Milliseconds since the step began.</summary>
    internal double ElapsedMs => (Stopwatch.GetTimestamp() - _marks[0]) * 1000.0 / Stopwatch.Frequency;

    /// <summary>The part that has just ended.</summary>
    internal void End(StepPart part)
    {
        int i = (int)part + 1;
        long now = Stopwatch.GetTimestamp();
        // Parts a paused frame skips take no time.
        for (; _next <= i; _next++) _marks[_next] = now;
    }

    /// <summary>Milliseconds the part took in the last step (0 when it did not run).</summary>
    public double Ms(StepPart part)
    {
        int i = (int)part + 1;
        if (i >= _next) return 0;
        return (_marks[i] - _marks[i - 1]) * 1000.0 / Stopwatch.Frequency;
    }
}
