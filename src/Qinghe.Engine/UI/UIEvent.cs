namespace Qinghe.Engine;

/// <summary>A list of listeners a UI control calls (a button's click). A listener that throws is
/// logged and the others still run.</summary>
public class UIEvent
{
    private readonly List<Action> _listeners = new();
    // What a click runs: made again only when the listeners change, so a click makes no copy, and a
    // listener added or removed by a click takes effect from the next one.
    private Action[]? _calling;

    /// <summary>How many listeners there are.</summary>
    public int ListenerCount => _listeners.Count;
    /// <summary>Adds a listener; it runs each time the event does.</summary>
    public void AddListener(Action listener) { _listeners.Add(listener ?? throw new ArgumentNullException(nameof(listener))); _calling = null; }
    /// <summary>Removes a listener.</summary>
    public void RemoveListener(Action listener) { if (_listeners.Remove(listener)) _calling = null; }
    /// <summary>Removes every listener.</summary>
    public void RemoveAllListeners() { _listeners.Clear(); _calling = null; }

    /// <summary>Calls every listener, in the order added.</summary>
    public void Invoke()
    {
        foreach (var listener in _calling ??= _listeners.ToArray())
        {
            try { listener(); }
            catch (Exception e) { Report(e, listener); }
        }
    }

    internal static void Report(Exception e, Delegate listener)
    {
        string where = $"UI listener {listener.Method.DeclaringType?.Name}.{listener.Method.Name}";
        if (Runtime.Current?.Log is { } log) log.Exception(e, where);
        else Console.Error.WriteLine($"{e.GetType().Name} in {where}: {e.Message}");
    }
}

/// <summary>A list of listeners that take a value (a toggle's new state).</summary>
public class UIEvent<T>
{
    private readonly List<Action<T>> _listeners = new();
    // as in UIEvent: a copy made only when the listeners change
    private Action<T>[]? _calling;

    /// <summary>How many listeners there are.</summary>
    public int ListenerCount => _listeners.Count;
    /// <summary>Adds a listener; it runs each time the event does.</summary>
    public void AddListener(Action<T> listener) { _listeners.Add(listener ?? throw new ArgumentNullException(nameof(listener))); _calling = null; }
    /// <summary>Removes a listener.</summary>
    public void RemoveListener(Action<T> listener) { if (_listeners.Remove(listener)) _calling = null; }
    /// <summary>Removes every listener.</summary>
    public void RemoveAllListeners() { _listeners.Clear(); _calling = null; }

    /// <summary>Runs every listener with the value; a listener that throws is logged and the others still run.</summary>
    public void Invoke(T value)
    {
        foreach (var listener in _calling ??= _listeners.ToArray())
        {
            try { listener(value); }
            catch (Exception e) { UIEvent.Report(e, listener); }
        }
    }
}
