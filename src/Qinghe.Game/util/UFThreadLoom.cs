using Qinghe.Engine;

namespace Qinghe.Game;

/// <summary>
/// The main-thread queue: worker threads hand their continuations to it and it runs them in the
/// next frame on the main loop. Also a small bounded pool for work off the main loop.
/// </summary>
public sealed class UFThreadLoom : Behaviour
{
    public struct DelayedQueueItem
    {
        public float time;
        public Action action;
    }

    public static int maxThreads { get => _maxThreadsSlot.Value; set => _maxThreadsSlot.Value = value; }
    private static readonly RuntimeSlot<int> _maxThreadsSlot = new(() => 8);

    /// <summary>Each run's queue and the count of its pool work running.</summary>
    private sealed class Loom
    {
        public UFThreadLoom? Queue;
        public bool Initialized;
        public int Running;
    }

    private static readonly RuntimeSlot<Loom> _loomSlot = new(() => new Loom());
    private static Loom State => _loomSlot.Value;

    private readonly List<Action> _actions = new();
    private readonly List<Action> _currentActions = new();
    private readonly List<DelayedQueueItem> _delayed = new();
    private readonly List<DelayedQueueItem> _currentDelayed = new();

    public static UFThreadLoom? Current
    {
        get
        {
            Initialize();
            return State.Queue;
        }
    }

    public static int RunningThreads => Volatile.Read(ref State.Running);

    private static void Initialize()
    {
        var runtime = Runtime.Current;
        if (runtime is null) return;
        var state = _loomSlot.In(runtime);
        if (state.Initialized) return;
        state.Initialized = true;
        state.Queue = runtime.CreateObject("UFThreadLoom").AddBehaviour<UFThreadLoom>();
    }

    protected override void Awake()
    {
        var state = _loomSlot.In(Runtime);
        state.Queue = this;
        state.Initialized = true;
    }

    public static void QueueOnMainThread(Action action) => QueueOnMainThread(action, 0f);

    public static void QueueOnMainThread(Action action, float time)
    {
        var current = Current ?? throw new InvalidOperationException("The main-thread queue does not exist.");
        if (time != 0)
        {
            lock (current._delayed)
                current._delayed.Add(new DelayedQueueItem { time = current.Runtime.Clock.Time + time, action = action });
        }
        else
        {
            lock (current._actions) current._actions.Add(action);
        }
    }

    /// <summary>Runs the action on the pool, waiting while <see cref="maxThreads"/> are busy. Returns no handle.</summary>
    public static Thread? RunAsync(Action action)
    {
        Initialize();
        var state = State;
        int max = maxThreads;
        // The pool's bound blocks its caller, a worker thread: the game never hands it work from the main loop.
#pragma warning disable RS0030
        while (Volatile.Read(ref state.Running) >= max) Thread.Sleep(1);
#pragma warning restore RS0030
        Interlocked.Increment(ref state.Running);
        ThreadPool.QueueUserWorkItem(_ => RunAction(state, action));
        return null;
    }

    private static void RunAction(Loom state, Action action)
    {
        try { action(); }
        catch (Exception) { /* pool work reports nothing back */ }
        finally { Interlocked.Decrement(ref state.Running); }
    }

    protected override void OnDisable()
    {
        var state = _loomSlot.In(Runtime);
        if (state.Queue == this) state.Queue = null;
    }

    protected override void Update()
    {
        lock (_actions)
        {
            _currentActions.Clear();
            _currentActions.AddRange(_actions);
            _actions.Clear();
        }
        foreach (var a in _currentActions) a();

        float now = Runtime.Clock.Time;
        lock (_delayed)
        {
            _currentDelayed.Clear();
            foreach (var d in _delayed) if (d.time <= now) _currentDelayed.Add(d);
            foreach (var d in _currentDelayed) _delayed.Remove(d);
        }
        foreach (var d in _currentDelayed) d.action();
    }
}
