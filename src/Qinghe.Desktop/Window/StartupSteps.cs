using System.Diagnostics;

namespace Qinghe.Desktop;

/// <summary>
/// The window's start-up work, done in order behind the loading picture a little per frame, so the
/// window shows at once and stays responsive while the game is set up. A step either runs once or
/// waits for work on other threads; each frame runs steps until its time is used.
/// </summary>
public sealed class StartupSteps
{
    private readonly List<(string Name, Action? Run, Func<Task?>? Await)> _steps = new();
    private readonly Stopwatch _clock = new();
    private int _next;
    private Task? _awaiting;
    private double _stepStarted;

    /// <summary>Frames that ran start-up work.</summary>
    public int Frames { get; private set; }
    /// <summary>The longest frame's start-up work, in milliseconds, and what ran in it last.</summary>
    public double LongestFrameMs { get; private set; }
    public string? LongestFrameStep { get; private set; }
    /// <summary>Milliseconds from the first step's start to the last one's end.</summary>
    public double ElapsedMs => _clock.Elapsed.TotalMilliseconds;
    /// <summary>Each finished step and how long it took from its start to its end, in order.</summary>
    public List<(string Name, double Ms)> Finished { get; } = new();

    public bool Done => _next >= _steps.Count;

    /// <summary>From 0 to 1: the share of steps done.</summary>
    public float Progress => _steps.Count == 0 ? 1f : (float)_next / _steps.Count;

    /// <summary>A step that runs once, on the main thread.</summary>
    public StartupSteps Add(string name, Action run)
    {
        _steps.Add((name, run, null));
        return this;
    }

    /// <summary>A step that waits for work on other threads; null from <paramref name="work"/> waits for nothing.
    /// A fault of the work is thrown here, on the main thread.</summary>
    public StartupSteps Await(string name, Func<Task?> work)
    {
        _steps.Add((name, null, work));
        return this;
    }

    /// <summary>Runs steps until <paramref name="budgetMs"/> have passed (at least one step, unless a
    /// wait is still pending at the end of the budget).</summary>
    public void RunFrame(double budgetMs)
    {
        if (Done) return;
        _clock.Start();
        double frameStart = ElapsedMs;
        string? last = null;
        Frames++;
        while (!Done)
        {
            var (name, run, work) = _steps[_next];
            last = name;
            if (run is not null)
            {
                _stepStarted = ElapsedMs;
                run();
                Finish(name);
            }
            else
            {
                if (_awaiting is null)
                {
                    _stepStarted = ElapsedMs;
                    _awaiting = work!() ?? Task.CompletedTask;
                }
                // Waits out the rest of the frame's time at most; the next frame looks again.
                int left = (int)Math.Max(0, budgetMs - (ElapsedMs - frameStart));
                if (!_awaiting.IsCompleted) ((IAsyncResult)_awaiting).AsyncWaitHandle.WaitOne(left);
                if (!_awaiting.IsCompleted) break;
                var finished = _awaiting;
                _awaiting = null;
                finished.GetAwaiter().GetResult();
                Finish(name);
            }
            if (ElapsedMs - frameStart >= budgetMs) break;
        }
        double took = ElapsedMs - frameStart;
        if (took > LongestFrameMs) { LongestFrameMs = took; LongestFrameStep = last; }
        if (Done) _clock.Stop();
    }

    private void Finish(string name)
    {
        Finished.Add((name, ElapsedMs - _stepStarted));
        _next++;
    }
}
