namespace Qinghe.Engine;

/// <summary>A list of listeners a UI control calls (a button's click). A listener that throws is
/// logged and the others still run.</summary>
public class UIEvent
{
    private readonly List<Action> _listeners = new();

    /// <summary>How many listeners there are.</summary>
    public int ListenerCount => _listeners.Count;
    /// <summary>Adds a listener; it runs each time the event does.</summary>
    public void AddListener(Action listener) => _listeners.Add(listener ?? throw new ArgumentNullException(nameof(listener)));
    /// <summary>Removes a listener.</summary>
    public void RemoveListener(Action listener) => _listeners.Remove(listener);
    /// <summary>Removes every listener.</summary>
    public void RemoveAllListeners() => _listeners.Clear();

    /// <summary>Calls every listener, in the order added.</summary>
    public void Invoke()
    {
        foreach (var listener in _listeners.ToArray())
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

    /// <summary>How many listeners there are.</summary>
    public int ListenerCount => _listeners.Count;
    /// <summary>Adds a listener; it runs each time the event does.</summary>
    public void AddListener(Action<T> listener) => _listeners.Add(listener ?? throw new ArgumentNullException(nameof(listener)));
    /// <summary>Removes a listener.</summary>
    public void RemoveListener(Action<T> listener) => _listeners.Remove(listener);
    /// <summary>Removes every listener.</summary>
    public void RemoveAllListeners() => _listeners.Clear();

    /// <summary>Runs every listener with the value; a listener that throws is logged and the others still run.</summary>
    public void Invoke(T value)
    {
        foreach (var listener in _listeners.ToArray())
        {
            try { listener(value); }
            catch (Exception e) { UIEvent.Report(e, listener); }
        }
    }
}
