/*
 * Steps iterator bodies from wait to wait. Start runs a new body at once up to its first wait, and
 * Advance records on the handle what it waits for. The three phase methods each copy the running
 * list, advance the entries whose wait is over and then compact the list. When a body ends,
 * Complete takes it from its owner's list and resumes the routines waiting for it, which can run
 * further bodies within the same call.
 */
using System.Collections;

namespace Qinghe.Engine;

/// <summary>Runs delayed routines at their points of the frame.</summary>
public sealed class RoutineScheduler
{
    private readonly Runtime _runtime;
    private readonly List<Routine> _active = new();
    /// <summary>
    /// The phases loop over this copy, because a body advanced in the loop can start routines and
    /// so add to the running list.
    /// </summary>
    private readonly List<Routine> _scratch = new();
    /// <summary>
    /// An owner has an entry only while at least one of its routines is unfinished.
    /// </summary>
    private readonly Dictionary<Behaviour, List<Routine>> _byOwner = new(ReferenceEqualityComparer.Instance);
    // An owner's list goes back here when its last routine ends, for the next owner to take.
    private readonly Stack<List<Routine>> _freeLists = new();
    // Spent nested routines (a body yielded from a routine), handed out again for the next one.
    private readonly Stack<Routine> _spareNested = new();
    private bool _anyFinished;
    private long _fixedSteps;

    internal RoutineScheduler(Runtime runtime) => _runtime = runtime;

    /// <summary>How many routines are running.</summary>
    public int Count => _active.Count(r => !r.IsDone);

    /// <summary>
    /// The returned handle can already be done: the body may end before its first wait, or the
    /// owner may be inactive.
    /// </summary>
    internal Routine Start(Behaviour owner, IEnumerator body, Routine? finished = null, bool nested = false)
    {
        if (owner.IsDestroyed || !owner.SceneObject.ActiveInHierarchy)
        {
            _runtime.Log.Warning($"Routine not started: '{owner.SceneObject.Name}' is inactive ({owner.GetType().Name}).");
            return Routine.Finished();
        }
        // A handle still in this phase's list would be run again by it: such a one is not taken.
        Routine routine;
        if (finished is { IsDone: true, Listed: false, FirstWaiter: null, Waiters: null } && finished.Owner == owner)
        {
            // This overload keeps the owner and the waiters as they are, hence the test for the
            // same owner and no waiters.
            finished.Restart(body);
            routine = finished;
        }
        else if (nested && _spareNested.TryPop(out var spare))
        {
            spare.Restart(owner, body);
            routine = spare;
        }
        else routine = new Routine(owner, body);
        routine.Nested = nested;
        routine.Listed = true;
        _active.Add(routine);
        if (!_byOwner.TryGetValue(owner, out var list)) _byOwner[owner] = list = _freeLists.Count > 0 ? _freeLists.Pop() : new List<Routine>();
        list.Add(routine);
        // Comes after the registration, so that a body which stops its owner's routines, or ends
        // at once, is found in both lists.
        Advance(routine);
        return routine;
    }

    /// <summary>
    /// Runs no game code: waiters are only set to resume in a later frame.
    /// </summary>
    internal void Stop(Routine routine)
    {
        if (routine.IsDone) return;
        routine.WasStopped = true;
        Complete(routine, resumeWaiters: false);
    }

    internal void StopAll(Behaviour owner)
    {
        if (!_byOwner.TryGetValue(owner, out var list)) return;
        // From the end, without a copy: each stop takes its routine out of the list and runs no game code.
        for (int i = list.Count - 1; i >= 0; i--)
            if (i < list.Count) Stop(list[i]);
    }

    internal void RunFramePhase()
    {
        int frame = _runtime.Clock.FrameCount;
        double time = _runtime.Clock.TimeAsDouble + Clock.DueTolerance;
        double real = _runtime.Clock.RealTimeSinceStartup + Clock.DueTolerance;
        Snapshot();
        foreach (var r in _scratch)
        {
            // A routine that yielded in this frame waits for a later one, even with a wait of zero
            // seconds: yielded in frame 10, it resumes in frame 11 at the earliest.
            if (r.IsDone || r.YieldFrame >= frame) continue;
            bool due = r.Kind switch
            {
                WaitKind.Frame => true,
                WaitKind.ScaledSeconds => time >= r.Deadline,
                WaitKind.RealSeconds => real >= r.Deadline,
                WaitKind.Condition => !SafeKeepWaiting(r),
                _ => false,
            };
            if (due) Advance(r);
        }
        Compact();
    }

    internal void RunFixedStepPhase()
    {
        // Counted before the loop, so a yield made during step 6 records 6 and fails 6 < 6 until
        // step 7.
        _fixedSteps++;
        Snapshot();
        foreach (var r in _scratch)
            if (!r.IsDone && r.Kind == WaitKind.FixedStep && r.YieldFixedStep < _fixedSteps) Advance(r);
        Compact();
    }

    internal void RunEndOfFramePhase()
    {
        Snapshot();
        foreach (var r in _scratch)
            if (!r.IsDone && r.Kind == WaitKind.EndOfFrame) Advance(r);
        Compact();
    }

    private void Snapshot()
    {
        _scratch.Clear();
        _scratch.AddRange(_active);
    }

    /// <summary>
    /// Slides the unfinished routines down in order: A, B (done), C becomes A, C with kept at 2,
    /// and the one left over is cut. Handles become reusable only here, once the phase's loop is
    /// over.
    /// </summary>
    private void Compact()
    {
        if (!_anyFinished) return;
        _anyFinished = false;
        int kept = 0;
        for (int i = 0; i < _active.Count; i++)
        {
            var r = _active[i];
            if (!r.IsDone) { _active[kept++] = r; continue; }
            r.Listed = false;
            if (r.Nested && r.FirstWaiter is null && r.Waiters is null) _spareNested.Push(r);
        }
        _active.RemoveRange(kept, _active.Count - kept);
    }

    private bool SafeKeepWaiting(Routine r)
    {
        try { return r.Condition!.KeepWaiting; }
        catch (Exception e)
        {
            _runtime.Log.Exception(e, $"wait condition of a routine on '{r.Owner?.SceneObject.Name}'");
            // The throwing condition ends its routine; returning true then keeps both callers from
            // advancing it.
            Complete(r, resumeWaiters: true);
            return true;
        }
    }

    /// <summary>Runs the routine to its next wait (or its end) and records what it waits for.</summary>
    private void Advance(Routine r)
    {
        // Goes round again, without waiting a frame, when the thing yielded is already over.
        while (!r.IsDone)
        {
            bool more;
            try { more = r.Body!.MoveNext(); }
            catch (Exception e)
            {
                _runtime.Log.Exception(e, $"routine of {r.Owner}");
                // A body that throws counts as ended, so its waiters go on and WasStopped stays
                // false.
                more = false;
            }
            if (r.IsDone) return; // stopped from inside its own body
            if (!more) { Complete(r, resumeWaiters: true); return; }

            r.YieldFrame = _runtime.Clock.FrameCount;
            switch (r.Body!.Current)
            {
                case null:
                    r.Kind = WaitKind.Frame; return;
                case WaitSeconds s:
                    // Measured from the moment of the yield, so lateness adds up: a half-second
                    // wait due at 10.50 but resumed at 10.52 is next due at 11.02.
                    r.Kind = WaitKind.ScaledSeconds; r.Deadline = _runtime.Clock.TimeAsDouble + s.Seconds; return;
                case WaitRealSeconds s:
                    r.Kind = WaitKind.RealSeconds; r.Deadline = _runtime.Clock.RealTimeSinceStartup + s.Seconds; return;
                case WaitFixedStep:
                    r.Kind = WaitKind.FixedStep; r.YieldFixedStep = _fixedSteps; return;
                case WaitEndOfFrame:
                    r.Kind = WaitKind.EndOfFrame; return;
                case IRoutineCondition c:
                    r.Kind = WaitKind.Condition; r.Condition = c;
                    if (SafeKeepWaiting(r)) return;
                    continue;
                case Routine other:
                    if (other.IsDone) continue;
                    r.Kind = WaitKind.Routine; AddWaiter(other, r); return;
                case IEnumerator nested:
                    if (r.Owner is null) { r.Kind = WaitKind.Frame; return; }
                    // The child shares the owner, so StopAll reaches both. It has run its first
                    // step when Start returns.
                    var child = Start(r.Owner, nested, nested: true);
                    if (child.IsDone) continue;
                    r.Kind = WaitKind.Routine; AddWaiter(child, r); return;
                default:
                    r.Kind = WaitKind.Frame; return;
            }
        }
    }

    private void Complete(Routine r, bool resumeWaiters)
    {
        r.IsDone = true;
        _anyFinished = true;
        if (r.Owner is not null && _byOwner.TryGetValue(r.Owner, out var list))
        {
            list.Remove(r);
            if (list.Count == 0)
            {
                _byOwner.Remove(r.Owner);
                _freeLists.Push(list);
            }
        }
        var first = r.FirstWaiter;
        var rest = r.Waiters;
        // Detached before any waiter resumes, since a resumed body can run code that comes back
        // into the scheduler.
        r.FirstWaiter = null;
        r.Waiters = null;
        if (first is not null) Resume(first, resumeWaiters);
        if (rest is null) return;
        foreach (var w in rest) Resume(w, resumeWaiters);
    }

    private void Resume(Routine waiter, bool advance)
    {
        if (waiter.IsDone) return;
        if (advance) Advance(waiter);
        else { waiter.Kind = WaitKind.Frame; waiter.YieldFrame = _runtime.Clock.FrameCount; }
    }

    private static void AddWaiter(Routine on, Routine waiter)
    {
        if (on.FirstWaiter is null && on.Waiters is null) on.FirstWaiter = waiter;
        else (on.Waiters ??= new()).Add(waiter);
    }
}
