namespace Qinghe.Engine;

/// <summary>Operations called by name after a delay, optionally repeating. They run even while
/// their object is inactive and are cancelled when it is destroyed.</summary>
public sealed class TimedCalls
{
    private sealed class Entry
    {
        public Behaviour Owner = null!;
        public string Operation = "";
        public double Due;
        public float Interval;
        public long Order;
        public bool Cancelled;
    }

    private readonly Runtime _runtime;
    private readonly List<Entry> _entries = new();
    private readonly List<Entry> _due = new();
    // spent entries, used again by the next call scheduled: a wash or a tool step schedules many
    private readonly Stack<Entry> _spare = new();
    private bool _running;
    private long _order;

    internal TimedCalls(Runtime runtime) => _runtime = runtime;

    internal void Schedule(Behaviour owner, string operation, float delay, float interval)
    {
        if (MessageDispatch.Find(owner.GetType(), operation, allowArgument: false) is null)
        {
            _runtime.Log.Error($"Timed call '{operation}' not found on {owner.GetType().Name}.");
            return;
        }
        var entry = _spare.TryPop(out var spare) ? spare : new Entry();
        entry.Owner = owner;
        entry.Operation = operation;
        entry.Due = _runtime.Clock.TimeAsDouble + Math.Max(0, delay);
        entry.Interval = interval;
        entry.Order = _order++;
        entry.Cancelled = false;
        _entries.Add(entry);
    }

    internal void Cancel(Behaviour owner, string? operation)
    {
        foreach (var e in _entries)
            if (e.Owner == owner && (operation is null || e.Operation == operation)) e.Cancelled = true;
        RemoveCancelled();
    }

    internal bool IsPending(Behaviour owner, string operation)
    {
        foreach (var e in _entries)
            if (!e.Cancelled && e.Owner == owner && e.Operation == operation) return true;
        return false;
    }

    private void RemoveCancelled()
    {
        int kept = 0;
        for (int i = 0; i < _entries.Count; i++)
        {
            var e = _entries[i];
            if (!e.Cancelled) { _entries[kept++] = e; continue; }
            // while the due calls run, their list still holds the entry: it goes back after the pass
            if (_running) continue;
            e.Owner = null!;
            _spare.Push(e);
        }
        _entries.RemoveRange(kept, _entries.Count - kept);
    }

    internal void RunDue()
    {
        double now = _runtime.Clock.TimeAsDouble + Clock.DueTolerance;
        _due.Clear();
        foreach (var e in _entries) if (!e.Cancelled && e.Due <= now) _due.Add(e);
        if (_due.Count == 0) return;
        _due.Sort(ByDue);
        _running = true;
        try
        {
            foreach (var e in _due)
            {
                if (e.Cancelled || e.Owner.IsDestroyed) { e.Cancelled = true; continue; }
                if (e.Interval > 0) e.Due += e.Interval;
                else e.Cancelled = true;
                MessageDispatch.Call(_runtime, e.Owner, e.Operation, null);
            }
        }
        finally { _running = false; }
        RemoveCancelled();
        // the due ones cancelled during the pass left the list without going back: they go back now
        foreach (var e in _due)
            if (e.Cancelled && e.Owner is not null) { e.Owner = null!; _spare.Push(e); }
        _due.Clear();
    }

    private static readonly Comparison<Entry> ByDue = static (a, b) => a.Due != b.Due ? a.Due.CompareTo(b.Due) : a.Order.CompareTo(b.Order);
}
