using System.Collections;

namespace Qinghe.Engine;

/// <summary>A handle to a running delayed routine. Yield it from another routine to wait for it.</summary>
public sealed class Routine
{
    internal Routine(Behaviour? owner, IEnumerator? body)
    {
        Owner = owner;
        Body = body;
    }

    internal Behaviour? Owner { get; private set; }
    // Started for a routine that yielded a body: nobody else holds it, so it is used again once spent.
    internal bool Nested;
    internal IEnumerator? Body { get; private set; }
    // In the scheduler's list of routines (a finished one stays there until the end of the phase).
    internal bool Listed;
    internal WaitKind Kind;
    internal double Deadline;
    internal IRoutineCondition? Condition;
    internal int YieldFrame;
    internal long YieldFixedStep;
    // Routines waiting for this one: the first in a field (nearly always the only one, a parent that
    // yielded it), any others in a list.
    internal Routine? FirstWaiter;
    internal List<Routine>? Waiters;

    /// <summary>True once the routine has finished or was stopped.</summary>
    public bool IsDone { get; internal set; }
    /// <summary>True when the routine was stopped rather than run to its end.</summary>
    public bool WasStopped { get; internal set; }

    /// <summary>Takes a new body in this handle, as a new routine would start.</summary>
    internal void Restart(IEnumerator body)
    {
        Body = body;
        Kind = WaitKind.Frame;
        Deadline = 0;
        Condition = null;
        YieldFrame = 0;
        YieldFixedStep = 0;
        IsDone = false;
        WasStopped = false;
    }

    /// <summary>Takes another owner and body, for a spent nested routine handed out again.</summary>
    internal void Restart(Behaviour owner, IEnumerator body)
    {
        Owner = owner;
        Restart(body);
    }

    internal static Routine Finished() => new(null, null) { IsDone = true };
}

internal enum WaitKind
{
    Frame,
    ScaledSeconds,
    RealSeconds,
    Condition,
    Routine,
    FixedStep,
    EndOfFrame,
}
