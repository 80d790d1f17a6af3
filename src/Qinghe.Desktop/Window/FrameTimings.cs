using System.Diagnostics;
using Qinghe.Engine;

namespace Qinghe.Desktop;

/// <summary>
/// Wall-clock figures of the window's frames: when the first one was shown (from the process's
/// start), the longest frame, and how many frames took longer than <see cref="LongFrameMs"/>, so a
/// run can say whether anything froze. Long frames are counted from <see cref="StartCounting"/> on
/// (the first level in play), so start-up, which has its own figure, does not hide a level's freeze.
/// Each long frame is kept with its <see cref="FrameBreakdown"/>, so a run can also say what froze.
/// </summary>
public sealed class FrameTimings
{
    /// <summary>A frame longer than this is seen as a stall (three frames at 60 fps).</summary>
    public const double LongFrameMs = 50;

    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private double _lastFrameStart = -1;
    private FrameBreakdown _current;
    private readonly List<FrameBreakdown> _longFrames = new();
    private int _gen0, _gen1, _gen2;
    private TimeSpan _gcPause;

    /// <summary>Says what the game is doing; asked only when a frame was long.</summary>
    public Func<string>? Where { get; set; }
    /// <summary>Raised with each long frame counted.</summary>
    public event Action<FrameBreakdown>? LongFrame;
    /// <summary>The long frames since <see cref="ResetLongest"/>, oldest first.</summary>
    public IReadOnlyList<FrameBreakdown> LongFrameDetails => _longFrames;
    /// <summary>The frame being timed.</summary>
    public ref FrameBreakdown Current => ref _current;

    /// <summary>Milliseconds from the process's start to the first shown frame; null until then.</summary>
    public double? FirstFrameMs { get; private set; }
    /// <summary>The longest gap between two frame starts since <see cref="ResetLongest"/>, in milliseconds.</summary>
    public double LongestFrameMs { get; private set; }
    /// <summary>Frames longer than <see cref="LongFrameMs"/> since <see cref="ResetLongest"/>.</summary>
    public int LongFrames { get; private set; }
    /// <summary>True once <see cref="StartCounting"/> was called.</summary>
    public bool Counting { get; private set; }
    /// <summary>The longest frame since counting started.</summary>
    public double RunLongestFrameMs { get; private set; }
    /// <summary>Frames longer than <see cref="LongFrameMs"/> since counting started.</summary>
    public int RunLongFrames { get; private set; }
    /// <summary>The last gap between two frame starts, in milliseconds (0 before the second frame).</summary>
    public double LastFrameMs { get; private set; }
    /// <summary>Frames timed since counting started.</summary>
    public int RunFrames { get; private set; }
    /// <summary>The longest game step (the frame's work without its drawing) since <see cref="ResetLongest"/>;
    /// on a loaded machine with software GL the drawing alone can pass the mark.</summary>
    public double LongestStepMs { get; private set; }
    /// <summary>The longest game step since counting started.</summary>
    public double RunLongestStepMs { get; private set; }

    /// <summary>Called with the milliseconds a frame's game step took.</summary>
    public void StepTook(double ms)
    {
        _current.StepMs = ms;
        if (!Counting) return;
        LongestStepMs = Math.Max(LongestStepMs, ms);
        RunLongestStepMs = Math.Max(RunLongestStepMs, ms);
    }

    /// <summary>Called with the step's parts once it has run.</summary>
    public void StepProfiled(StepProfile profile)
    {
        for (int i = 0; i < StepProfile.PartCount; i++) _current.Parts[i] = profile.Ms((StepPart)i);
    }

    /// <summary>Called once the frame is drawn, with the upload and drawing times and the renderer's counts.</summary>
    public void DrawTook(double uploadMs, double drawMs, long pixels, int drawCalls, int rows, int uploads)
    {
        _current.UploadMs = uploadMs;
        _current.DrawMs = drawMs;
        _current.RedrawnPixels = pixels;
        _current.DrawCalls = drawCalls;
        _current.RowsUploaded = rows;
        _current.Uploads = uploads;
    }

    /// <summary>Called once the frame has been handed to the screen.</summary>
    public void PresentTook(double ms) => _current.PresentMs = ms;

    /// <summary>Called at the start of each frame's update.</summary>
    public void FrameStarted()
    {
        // The collections since the last frame's start fell in that frame.
        int g0 = GC.CollectionCount(0), g1 = GC.CollectionCount(1), g2 = GC.CollectionCount(2);
        var pause = GC.GetTotalPauseDuration();
        // A collection of an older generation counts in the younger ones' counts too.
        _current.Gen2 = g2 - _gen2;
        _current.Gen1 = g1 - _gen1 - _current.Gen2;
        _current.Gen0 = g0 - _gen0 - (g1 - _gen1);
        _current.GcPauseMs = (pause - _gcPause).TotalMilliseconds;
        (_gen0, _gen1, _gen2, _gcPause) = (g0, g1, g2, pause);
        FrameStartedAt(_clock.Elapsed.TotalMilliseconds);
    }

    /// <summary>As <see cref="FrameStarted"/>, at a given time in milliseconds (for tests).</summary>
    public void FrameStartedAt(double now)
    {
        if (_lastFrameStart >= 0) LastFrameMs = now - _lastFrameStart;
        if (_lastFrameStart >= 0 && Counting)
        {
            double ms = now - _lastFrameStart;
            RunFrames++;
            LongestFrameMs = Math.Max(LongestFrameMs, ms);
            RunLongestFrameMs = Math.Max(RunLongestFrameMs, ms);
            if (ms > LongFrameMs)
            {
                LongFrames++;
                RunLongFrames++;
                _current.FrameMs = ms;
                _current.Where = Where?.Invoke();
                // A level that stalls on every frame must not fill the memory with its reports.
                if (_longFrames.Count < MaxDetailsPerLevel) _longFrames.Add(_current);
                LongFrame?.Invoke(_current);
            }
        }
        _lastFrameStart = now;
        _current = default;
    }

    /// <summary>Long frames kept with their breakdown per level; later ones are only counted.</summary>
    public const int MaxDetailsPerLevel = 64;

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

    /// <summary>Start-up is over: frames from the next one on are counted.</summary>
    public void StartCounting() => Counting = true;

    public void ResetLongest()
    {
        LongestFrameMs = 0;
        LongFrames = 0;
        LongestStepMs = 0;
        _longFrames.Clear();
    }

    /// <summary>The run's figures for the log.</summary>
    public string Summary() => Counting
        ? $"Frames after start-up: {RunFrames}, {RunLongFrames} longer than {LongFrameMs:0} ms, the longest {RunLongestFrameMs:0} ms (the longest game step {RunLongestStepMs:0} ms)."
        : "Frames after start-up: none (no level was reached).";
}
