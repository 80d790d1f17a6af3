using System.Runtime.CompilerServices;

namespace Qinghe.Engine;

/// <summary>
/// A value kept once per runtime behind a static name: a game's "instance", hubs and records read
/// and write <see cref="Value"/> of the current runtime (<see cref="Runtime.Current"/>), so two runs
/// in one process never see each other's. Without a running runtime the slot keeps one value of its
/// own. A runtime's values go with it.
/// </summary>
public sealed class RuntimeSlot<T>
{
    private readonly Func<T> _initial;
    private readonly Func<object, object> _make;
    private readonly StrongBox<T> _detached;

    /// <param name="initial">The value each runtime starts with; default(T) without one.</param>
    public RuntimeSlot(Func<T>? initial = null)
    {
        _initial = initial ?? (static () => default!);
        _make = _ => new StrongBox<T>(_initial());
        _detached = new StrongBox<T>(_initial());
    }

    /// <summary>The current runtime's value.</summary>
    public T Value
    {
        get => Box(Runtime.Current).Value!;
        set => Box(Runtime.Current).Value = value;
    }

    /// <summary>The value of a given runtime.</summary>
    public T In(Runtime runtime) => Box(runtime).Value!;

    /// <summary>Sets the value of a given runtime.</summary>
    public void Set(Runtime runtime, T value) => Box(runtime).Value = value;

    private StrongBox<T> Box(Runtime? runtime) => runtime is null ? _detached : (StrongBox<T>)runtime.SlotBox(this, _make);
}
