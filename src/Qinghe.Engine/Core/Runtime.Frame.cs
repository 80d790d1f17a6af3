namespace Qinghe.Engine;

public sealed partial class Runtime
{
    /// <summary>Frames stepped so far.</summary>
    public int FrameCount => Clock.FrameCount;

    /// <summary>Where the last step's time went.</summary>
    public StepProfile StepProfile { get; } = new();

    /// <summary>
    /// Runs one frame: input, fixed steps, first-frame hooks, per-frame hooks, routines, timed calls,
    /// animation, late hooks, drawing, end-of-frame routines, then deferred destruction and scene loads.
    /// </summary>
    public void Step(float frameTime)
    {
        Current = this;
        MainThread.MainThreadId = Environment.CurrentManagedThreadId;
        var profile = StepProfile;
        profile.Begin();
        if (Paused)
        {
            StepPaused();
            profile.End(StepPart.SceneLoad);
            return;
        }
        Clock.BeginFrame(frameTime);
        Input.BeginFrame();
        MainThread.RunPending();

        RunFixedSteps();
        profile.End(StepPart.FixedSteps);
        RunSystems(SystemPhase.PointerEvents);
        profile.End(StepPart.PointerEvents);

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
        profile.End(StepPart.Hooks);

        Routines.RunFramePhase();
        TimedCalls.RunDue();
        profile.End(StepPart.Routines);
        RunSystems(SystemPhase.Animate);
        profile.End(StepPart.Animate);

        foreach (var b in Snapshot(_lateUpdaters))
            if (b.Started && b.IsActiveAndEnabled) b.CallLateUpdate();

        ProcessDestroys();
        profile.End(StepPart.LateHooks);
        RunSystems(SystemPhase.Render);
        profile.End(StepPart.Render);
        Routines.RunEndOfFramePhase();
        ProcessDestroys();
        profile.End(StepPart.EndOfFrame);
        Scenes.ProcessPending();
        RasterPacker.FrameEnded();
        MemoryGovernor.FrameEnded(profile.ElapsedMs);
        if (Settings.IsDirty) Settings.FlushInBackground();
        profile.End(StepPart.SceneLoad);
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
