namespace Qinghe.Engine;

public sealed partial class Runtime
{
    /// <summary>Frames stepped so far.</summary>
    public int FrameCount => Clock.FrameCount;

    /// <summary>
    /// Runs one frame: input, fixed steps, first-frame hooks, per-frame hooks, routines, timed calls,
    /// animation, late hooks, drawing, end-of-frame routines, then deferred destruction and scene loads.
    /// </summary>
    public void Step(float frameTime)
    {
        Current = this;
        MainThread.MainThreadId = Environment.CurrentManagedThreadId;
        if (Paused)
        {
            StepPaused();
            return;
        }
        Clock.BeginFrame(frameTime);
        Input.BeginFrame();
        MainThread.RunPending();

        RunFixedSteps();
        RunSystems(SystemPhase.PointerEvents);

        // First-frame hooks: every behaviour that is active and enabled and has not started yet.
        var pending = Snapshot(_pendingStart);
        bool startedAny = false;
        foreach (var b in pending)
        {
            if (b.Started || !b.IsActiveAndEnabled || !b.Awoken) continue;
            b.Started = true;
            startedAny = true;
            if ((b.Hooks & HookMask.Start) != 0) b.CallStart();
        }
        if (startedAny) _pendingStart.RemoveAll(static b => b.Started || b.IsDestroyed);

        foreach (var b in Snapshot(_updaters))
            if (b.Started && b.IsActiveAndEnabled) b.CallUpdate();

        Routines.RunFramePhase();
        TimedCalls.RunDue();
        RunSystems(SystemPhase.Animate);

        foreach (var b in Snapshot(_lateUpdaters))
            if (b.Started && b.IsActiveAndEnabled) b.CallLateUpdate();

        ProcessDestroys();
        RunSystems(SystemPhase.Render);
        Routines.RunEndOfFramePhase();
        ProcessDestroys();
        Scenes.ProcessPending();
        RasterPacker.FrameEnded();
        if (Settings.IsDirty) Settings.Flush();
        EndFramePause();
    }

    private void RunFixedSteps()
    {
        float step = Clock.FixedDeltaTime;
        if (step <= 0) return;
        // Catch the fixed clock up with the frame clock in whole steps.
        while (Clock.FixedTimeAsDouble + step <= Clock.TimeAsDouble + Clock.DueTolerance)
        {
            Clock.FixedTimeAsDouble += step;
            Clock.InFixedStep = true;
            try
            {
                foreach (var b in Snapshot(_fixedUpdaters))
                    if (b.Started && b.IsActiveAndEnabled) b.CallFixedUpdate();
                Routines.RunFixedStepPhase();
                RunSystems(SystemPhase.FixedStep);
            }
            finally { Clock.InFixedStep = false; }
        }
    }
}
