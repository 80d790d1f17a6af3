using System.Collections.Concurrent;

namespace Qinghe.Engine;

/// <summary>Lets any thread hand work to the main loop; it runs at the start of the next frame.</summary>
public sealed class MainLoopQueue
{
    private readonly ConcurrentQueue<Action> _queue = new();
    private readonly Log _log;

    internal MainLoopQueue(Log log) => _log = log;

    /// <summary>The thread that steps the frames.</summary>
    public int MainThreadId { get; internal set; } = Environment.CurrentManagedThreadId;
    /// <summary>Whether the caller is on the main loop's thread.</summary>
    public bool IsMainThread => Environment.CurrentManagedThreadId == MainThreadId;

    /// <summary>Work queued and not yet run.</summary>
    public int PendingCount => _queue.Count;

    /// <summary>Queues work from any thread; it runs at the start of the next frame, in order.</summary>
    public void Post(Action action) => _queue.Enqueue(action);

    internal void RunPending()
    {
        // Only what was queued before this point runs now; the rest waits a frame.
        int count = _queue.Count;
        for (int i = 0; i < count && _queue.TryDequeue(out var action); i++)
        {
            try { action(); }
            catch (Exception e) { _log.Exception(e, "work posted to the main loop"); }
        }
    }
}
