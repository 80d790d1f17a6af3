namespace Qinghe.Engine;

/// <summary>How a tween with several loops repeats.</summary>
public enum LoopType
{
    /// <summary>Each loop starts again from the start value.</summary>
    Restart,
    /// <summary>Odd loops play backwards.</summary>
    Yoyo,
    /// <summary>Each loop goes on from where the last ended, by the same change.</summary>
    Incremental,
}

/// <summary>
/// A value moving from where it is (read when the tween starts, after its delay) to a target over a
/// duration, advanced in the Animate phase each frame. Made by the <c>Tween*</c> extensions of
/// <see cref="Node"/> and <see cref="ITintable"/> and by <see cref="Tweens"/>; set up with the
/// fluent setters of <see cref="TweenSettings"/>. A tween whose node, tint or linked object is
/// destroyed stops quietly, calling nothing. Yield a tween from a routine to wait for its end.
/// </summary>
public partial class Tween : IRoutineCondition
{
    private const int MaxStepsPerFrame = 1000;

    private float _elapsed;
    private bool _started;
    private bool _completeFired;
    private int _loop;
    internal Action? CompleteAction, UpdateAction, StepCompleteAction, KillAction;

    internal Tween(Runtime runtime, float duration)
    {
        Runtime = runtime;
        Duration = ValidDuration(duration);
    }

    private static float ValidDuration(float duration) => float.IsFinite(duration) ? MathF.Max(0, duration) : 0;

    /// <summary>Set by <see cref="TweenSettings.SetRecycle{T}"/>: the tween system takes the tween back once it ends.</summary>
    internal bool Recycles;

    /// <summary>Makes a spent tween new again, as the constructor leaves it, for the tween system's pool.</summary>
    internal void ResetForReuse(float duration)
    {
        Duration = ValidDuration(duration);
        _elapsed = 0;
        _started = false;
        _completeFired = false;
        _loop = 0;
        CompleteAction = UpdateAction = StepCompleteAction = KillAction = null;
        Parent = null;
        Delay = 0;
        Loops = 1;
        LoopType = LoopType.Restart;
        Ease = Ease.Linear;
        IsUnscaled = false;
        IsRelative = false;
        Target = null;
        Link = null;
        IsActive = true;
        IsComplete = false;
        IsPaused = false;
        Recycles = false;
        ResetValues();
    }

    internal Runtime Runtime { get; }
    /// <summary>Set while a sequence drives this tween instead of the tween system.</summary>
    internal Sequence? Parent { get; set; }

    /// <summary>Seconds one loop takes.</summary>
    public float Duration { get; private protected set; }
    /// <summary>Seconds before the tween starts.</summary>
    public float Delay { get; internal set; }
    /// <summary>Number of loops; -1 repeats for ever.</summary>
    public int Loops { get; internal set; } = 1;
    /// <summary>How a loop after the first one runs.</summary>
    public LoopType LoopType { get; internal set; }
    /// <summary>The shape of the progress over each loop.</summary>
    public Ease Ease { get; internal set; } = Ease.Linear;
    /// <summary>Advances on real time, whatever the time scale.</summary>
    public bool IsUnscaled { get; internal set; }
    /// <summary>The target values are changes from the start values.</summary>
    public bool IsRelative { get; internal set; }
    /// <summary>What <see cref="Tweens.Kill"/> finds this tween by.</summary>
    public object? Target { get; internal set; }
    /// <summary>When this object is destroyed the tween stops quietly.</summary>
    public SceneObject? Link { get; internal set; }

    /// <summary>True until it completes or is killed.</summary>
    public bool IsActive { get; private set; } = true;
    /// <summary>True once the tween has played to its end.</summary>
    public bool IsComplete { get; private set; }
    /// <summary>True while paused.</summary>
    public bool IsPaused { get; private set; }
    /// <summary>Active and not paused.</summary>
    public bool IsPlaying => IsActive && !IsPaused;
    /// <summary>Seconds played, the delay included.</summary>
    public float Elapsed => _elapsed;
    /// <summary>Delay plus all loops; infinite for endless loops.</summary>
    public float TotalLength => Loops < 0 ? float.PositiveInfinity : Delay + Duration * Loops;

    bool IRoutineCondition.KeepWaiting => IsActive && !(Parent is not null && _completeFired);

    /// <summary>For <c>yield return tween.WaitForCompletion();</c> in a routine.</summary>
    public Tween WaitForCompletion() => this;

    /// <summary>Holds the tween where it is.</summary>
    public void Pause() => IsPaused = true;
    /// <summary>Lets a paused tween go on.</summary>
    public void Play() => IsPaused = false;

    /// <summary>Stops the tween. With <paramref name="complete"/> it first jumps to its end and calls its completion action.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive) return;
        if (complete)
        {
            Goto(Loops < 0 ? _elapsed + Delay + Duration : TotalLength, forceEnd: true);
            if (!IsActive) { Invoke(KillAction); return; }
        }
        End();
        Invoke(KillAction);
    }

    /// <summary>Jumps to the end and completes (the same as <c>Kill(complete: true)</c>).</summary>
    public void Complete() => Kill(complete: true);

    /// <summary>Called by the tween system each frame.</summary>
    internal void Tick(float scaledDelta, float unscaledDelta)
    {
        if (!IsActive || IsPaused || Parent is not null) return;
        if (TargetGone()) { End(); return; }
        _elapsed += IsUnscaled ? unscaledDelta : scaledDelta;
        Goto(_elapsed, forceEnd: false);
    }

    /// <summary>Shows the tween at <paramref name="elapsed"/> seconds since it was made (delay included).</summary>
    internal void Goto(float elapsed, bool forceEnd)
    {
        _elapsed = elapsed;
        float t = elapsed - Delay;
        if (t < 0 && !forceEnd)
        {
            if (!_started) return;
            t = 0; // a sequence playing backwards has come back past our start
        }
        if (!_started)
        {
            _started = true;
            if (!CaptureStart()) { End(); return; }
        }

        int loop;
        float progress;
        bool done;
        int lastLoop = Loops < 0 ? int.MaxValue : Math.Max(1, Loops) - 1;
        if (Duration <= 0 || forceEnd)
        {
            loop = Loops < 0 ? Math.Max(_loop, 0) : lastLoop;
            progress = 1;
            done = true;
        }
        else
        {
            double raw = t / (double)Duration;
            done = Loops >= 0 && raw >= Loops;
            loop = done ? lastLoop : (int)Math.Min(raw, int.MaxValue - 1);
            progress = done ? 1 : (float)(raw - loop);
        }

        // Finish each loop passed over, so step actions see its end value.
        if (loop > _loop)
        {
            if (loop - _loop > MaxStepsPerFrame) _loop = loop - MaxStepsPerFrame;
            while (_loop < loop)
            {
                ApplyLoop(1, _loop);
                Invoke(StepCompleteAction);
                if (!IsActive) return;
                _loop++;
                OnLoopStarted();
            }
        }
        else if (loop < _loop) _loop = loop;

        ApplyLoop(progress, loop);
        Invoke(UpdateAction);
        if (!done || !IsActive) return;
        if (Parent is not null)
        {
            if (_completeFired) return;
            _completeFired = true;
            Invoke(StepCompleteAction);
            Invoke(CompleteAction);
            return;
        }
        IsComplete = true;
        End();
        Invoke(StepCompleteAction);
        if (!_completeFired) { _completeFired = true; Invoke(CompleteAction); }
    }

    /// <summary>Lets a sequence play this tween again from its start on its next loop.</summary>
    internal void RewindForParentLoop()
    {
        _completeFired = false;
        _loop = 0;
    }

    private void ApplyLoop(float progress, int loop)
    {
        if (LoopType == LoopType.Yoyo && (loop & 1) == 1) progress = 1 - progress;
        try { ApplyProgress(progress, loop); }
        catch (Exception e) { Runtime.Log.Exception(e, $"tween of {Target ?? Link}"); End(); }
    }

    /// <summary>Sets the value for one loop's progress 0..1 (before easing).</summary>
    private protected virtual void ApplyProgress(float progress, int loop)
    {
        float eased = Easing.Evaluate(Ease, progress);
        if (LoopType == LoopType.Incremental) eased += loop;
        ApplyEased(eased);
    }

    private protected virtual void OnLoopStarted() { }

    internal void EndFromParent()
    {
        if (IsActive) End();
    }

    private void End()
    {
        IsActive = false;
        OnEnded();
    }

    /// <summary>Called once when the tween stops for good (completed, killed or its target gone).</summary>
    private protected virtual void OnEnded() { }

    private protected void Invoke(Action? action)
    {
        if (action is null) return;
        try { action(); }
        catch (Exception e) { Runtime.Log.Exception(e, $"tween action of {Target ?? Link}"); }
    }
}
