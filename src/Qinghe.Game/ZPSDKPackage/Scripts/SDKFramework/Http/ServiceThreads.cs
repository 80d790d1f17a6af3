using Qinghe.Engine;

namespace Qinghe.Game;

/// <summary>Hands work from a request's worker thread to the main loop of the run that made the request.</summary>
public static class ServiceThreads
{
    /// <summary>
    /// Queues <paramref name="action"/> on the main-thread queue of <paramref name="owner"/>. The hop goes
    /// through the run's own loop queue first, so the queue's object is only ever touched (or made) on
    /// the main thread, and a reply that outlives its run is dropped with it.
    /// </summary>
    public static void ToMainThread(Runtime? owner, Action action)
    {
        if (owner is null) return;
        owner.MainThread.Post(() => UFThreadLoom.QueueOnMainThread(action));
    }
}
