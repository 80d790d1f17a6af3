using System.Diagnostics;

namespace Qinghe.Desktop;

/// <summary>
/// Wall-clock figures of the window's frames: when the first one was shown (from the process's
/// start) and the longest frame since the last reset, so a run can say whether anything froze.
/// </summary>
public sealed class FrameTimings
{
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private double _lastFrameStart = -1;

    /// <summary>Milliseconds from the process's start to the first shown frame; null until then.</summary>
    public double? FirstFrameMs { get; private set; }
    /// <summary>The longest gap between two frame starts since <see cref="ResetLongest"/>, in milliseconds.</summary>
    public double LongestFrameMs { get; private set; }

    /// <summary>Called at the start of each frame's update.</summary>
    public void FrameStarted()
    {
        double now = _clock.Elapsed.TotalMilliseconds;
        if (_lastFrameStart >= 0) LongestFrameMs = Math.Max(LongestFrameMs, now - _lastFrameStart);
        _lastFrameStart = now;
    }

    /// <summary>Milliseconds from the process's start to the first game frame shown (after the loading
    /// picture); null until then.</summary>
    public double? FirstGameFrameMs { get; private set; }

    /// <summary>Called once a frame has been handed to the screen; true the first time.</summary>
    public bool FrameShown()
    {
        if (FirstFrameMs is not null) return false;
        FirstFrameMs = SinceProcessStartMs();
        return true;
    }

    /// <summary>Called once a game frame has been handed to the screen; true the first time.</summary>
    public bool GameFrameShown()
    {
        if (FirstGameFrameMs is not null) return false;
        FirstGameFrameMs = SinceProcessStartMs();
        return true;
    }

    private static double SinceProcessStartMs()
    {
        using var self = Process.GetCurrentProcess();
        return (DateTime.UtcNow - self.StartTime.ToUniversalTime()).TotalMilliseconds;
    }

    public void ResetLongest() => LongestFrameMs = 0;
}
