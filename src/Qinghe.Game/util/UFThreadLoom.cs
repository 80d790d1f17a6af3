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

    public static int maxThreads = 8;
    private static int numThreads;
    private static UFThreadLoom? _current;
    private static bool initialized;
    // The run the flag speaks for; a new run (tests start many) starts without a queue.
    private static Runtime? _initializedFor;

    private readonly List<Action> _actions = new();
    private readonly List<Action> _currentActions = new();
    private readonly List<DelayedQueueItem> _delayed = new();
    private readonly List<DelayedQueueItem> _currentDelayed = new();

    public static UFThreadLoom? Current
    {
        get
        {
            Initialize();
            return _current;
        }
    }

    public static int RunningThreads => Volatile.Read(ref numThreads);

    private static void Initialize()
    {
        var runtime = Runtime.Current;
        // A queue left from an earlier run is not this run's queue.
        if (_initializedFor != runtime) { _current = null; initialized = false; }
        if (initialized) return;
        if (runtime is null) return;
        initialized = true;
        _initializedFor = runtime;
        _current = runtime.CreateObject("UFThreadLoom").AddBehaviour<UFThreadLoom>();
    }

    protected override void Awake()
    {
        _current = this;
        initialized = true;
        _initializedFor = Runtime;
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
        while (Volatile.Read(ref numThreads) >= maxThreads) Thread.Sleep(1);
        Interlocked.Increment(ref numThreads);
        ThreadPool.QueueUserWorkItem(_ => RunAction(action));
        return null;
    }

    private static void RunAction(Action action)
    {
        try { action(); }
        catch (Exception) { /* pool work reports nothing back */ }
        finally { Interlocked.Decrement(ref numThreads); }
    }

    protected override void OnDisable()
    {
        if (_current == this) _current = null;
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
