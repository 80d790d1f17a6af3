namespace Qinghe.Engine;

/// <summary>Operations called by name after a delay, optionally repeating. They run even while
/// their object is inactive and are cancelled when it is destroyed.</summary>
public sealed class TimedCalls
{
    private sealed class Entry
    {
        public required Behaviour Owner;
        public required string Operation;
        public double Due;
        public float Interval;
        public long Order;
        public bool Cancelled;
    }

    private readonly Runtime _runtime;
    private readonly List<Entry> _entries = new();
    private readonly List<Entry> _due = new();
    private long _order;

    internal TimedCalls(Runtime runtime) => _runtime = runtime;

    internal void Schedule(Behaviour owner, string operation, float delay, float interval)
    {
        if (MessageDispatch.Find(owner.GetType(), operation, allowArgument: false) is null)
        {
            _runtime.Log.Error($"Timed call '{operation}' not found on {owner.GetType().Name}.");
            return;
        }
        _entries.Add(new Entry { Owner = owner, Operation = operation, Due = _runtime.Clock.TimeAsDouble + Math.Max(0, delay), Interval = interval, Order = _order++ });
    }

    internal void Cancel(Behaviour owner, string? operation)
    {
        foreach (var e in _entries)
            if (e.Owner == owner && (operation is null || e.Operation == operation)) e.Cancelled = true;
        _entries.RemoveAll(static e => e.Cancelled);
    }

    internal bool IsPending(Behaviour owner, string operation) =>
        _entries.Exists(e => !e.Cancelled && e.Owner == owner && e.Operation == operation);

    internal void RunDue()
    {
        double now = _runtime.Clock.TimeAsDouble + Clock.DueTolerance;
        _due.Clear();
        foreach (var e in _entries) if (!e.Cancelled && e.Due <= now) _due.Add(e);
        if (_due.Count == 0) return;
        _due.Sort(static (a, b) => a.Due != b.Due ? a.Due.CompareTo(b.Due) : a.Order.CompareTo(b.Order));
        foreach (var e in _due)
        {
            if (e.Cancelled || e.Owner.IsDestroyed) { e.Cancelled = true; continue; }
            if (e.Interval > 0) e.Due += e.Interval;
            else e.Cancelled = true;
            MessageDispatch.Call(_runtime, e.Owner, e.Operation, null);
        }
        _entries.RemoveAll(static e => e.Cancelled);
    }
}
