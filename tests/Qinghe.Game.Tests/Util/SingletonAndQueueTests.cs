/*
 * Checks the lazily created singletons and the queue that carries work between threads, each test
 * on its own small headless host with no game installed. Queued work runs only when the host steps
 * a frame, so the tests queue first, check that nothing has happened, then step and look at the
 * result. The pool test works with real threads and uses events and long time limits to stay
 * independent of machine speed.
 */
using Qinghe.Engine;
using Qinghe.Game;

namespace Qinghe.Game.Tests;

public sealed class SDKServiceProbe : Singleton<SDKServiceProbe> { }

/// <summary>
/// A separate type from the probe above, so each has its own Instance and the test that places an
/// object by hand is not met by one created elsewhere.
/// </summary>
public sealed class PlacedSingleton : Singleton<PlacedSingleton> { }

public class SingletonAndQueueTests
{
    /// <summary>
    /// Registers an empty scene named Other, so that a test can change scenes. The caller owns the
    /// host and must dispose of it.
    /// </summary>
    private static HeadlessHost NewHost()
    {
        var host = GameSession.Start(new GameSessionOptions { Seed = 3, Assets = false, Install = SessionInstall.Nothing });
        host.Runtime.Scenes.Register("Other", _ => { });
        return host;
    }

    [Fact]
    public void The_first_access_creates_one_surviving_instance_named_after_the_type()
    {
        using var host = NewHost();
        var first = SDKServiceProbe.Instance;
        Assert.Equal("SDKServiceProbe", first.SceneObject.Name);
        Assert.Same(first, SDKServiceProbe.Instance);

        host.Runtime.Scenes.LoadScene("Other");
        // The step lets the scene change go through before the checks.
        host.Step();
        Assert.Same(first, SDKServiceProbe.Instance);
        Assert.True(SceneObject.Exists(first.SceneObject));
        Assert.Single(host.Runtime.FindBehaviours<SDKServiceProbe>());
    }

    [Fact]
    public void An_existing_behaviour_is_found_and_nothing_is_created()
    {
        using var host = NewHost();
        var placed = host.Runtime.CreateObject("Placed here").AddBehaviour<PlacedSingleton>();
        Assert.Same(placed, PlacedSingleton.Instance);
        // A created instance would carry the type's name, so finding no such object proves that
        // the placed one was used. The first access also moved it to the surviving scene.
        Assert.Null(host.Runtime.FindObject("PlacedSingleton"));
        Assert.Equal(host.Runtime.Scenes.SurviveScene, placed.SceneObject.Scene);
    }

    [Fact]
    public void Work_queued_from_other_threads_runs_next_frame_on_the_main_thread_in_order()
    {
        using var host = NewHost();
        _ = UFThreadLoom.Current; // the queue exists before workers use it
        var ran = new List<(int Value, int Thread)>();
        int main = Environment.CurrentManagedThreadId;

        var workers = Enumerable.Range(0, 8).Select(w => new Thread(() =>
        {
            for (int i = 0; i < 100; i++)
            {
                // A fresh local for each item: capturing i itself would make queued actions read
                // its later value. The worker number sits in the thousands, so item 42 of worker 3
                // is 3042 and dividing by 1000 gives back 3.
                int v = w * 1000 + i;
                UFThreadLoom.QueueOnMainThread(() => ran.Add((v, Environment.CurrentManagedThreadId)));
            }
        })).ToArray();
        foreach (var t in workers) t.Start();
        // Joining first means that all 800 items are queued before the frame runs. The list needs
        // no lock, since only the main thread adds to it.
        foreach (var t in workers) t.Join();
        Assert.Empty(ran); // not at once
        host.Step();

        Assert.Equal(800, ran.Count);
        Assert.All(ran, r => Assert.Equal(main, r.Thread));
        // Each worker's items keep the order they were queued in.
        foreach (var group in ran.GroupBy(r => r.Value / 1000))
            Assert.Equal(group.Select(g => g.Value).Order(), group.Select(g => g.Value));
    }

    [Fact]
    public void Work_queued_while_the_queue_runs_waits_for_the_next_frame()
    {
        using var host = NewHost();
        var order = new List<string>();
        UFThreadLoom.QueueOnMainThread(() =>
        {
            order.Add("first");
            // Queued from inside a running item, so it must miss the current frame, although
            // "second" was queued outside and still runs in it.
            UFThreadLoom.QueueOnMainThread(() => order.Add("queued by first"));
        });
        UFThreadLoom.QueueOnMainThread(() => order.Add("second"));
        host.Step();
        Assert.Equal(["first", "second"], order);
        host.Step();
        Assert.Equal(["first", "second", "queued by first"], order);
    }

    [Fact]
    public void A_delayed_item_runs_in_the_first_frame_at_or_after_its_time()
    {
        using var host = NewHost();
        host.FrameTime = 0.1f;
        _ = UFThreadLoom.Current;
        host.Step(100); // engine time 10.0
        Assert.Equal(10.0f, host.Runtime.Clock.Time, 3);
        float? ranAt = null;
        UFThreadLoom.QueueOnMainThread(() => ranAt = host.Runtime.Clock.Time, 0.5f);
        // The item is due at 10.5. Four steps reach 10.4, too early; two more reach 10.6. The
        // range below allows for rounding in the summed frame times.
        host.Step(4);
        Assert.Null(ranAt);
        host.Step(2);
        Assert.NotNull(ranAt);
        Assert.InRange(ranAt!.Value, 10.5f - 1e-3f, 10.6f);
    }

    [Fact]
    public void The_pool_runs_at_most_max_threads_at_once()
    {
        using var host = NewHost();
        using var release = new ManualResetEventSlim(false);
        int peak = 0, running = 0;
        void Work()
        {
            int now = Interlocked.Increment(ref running);
            int p;
            // Raises peak to now without a lock. If another thread changed peak in between, the
            // exchange fails and the loop reads it again; it ends once peak is at least now.
            while ((p = Volatile.Read(ref peak)) < now && Interlocked.CompareExchange(ref peak, now, p) != p) { }
            // Keeps the slot occupied until the test sets the event, so the pool stays full for as
            // long as needed.
            release.Wait();
            Interlocked.Decrement(ref running);
        }
        for (int i = 0; i < UFThreadLoom.maxThreads; i++) UFThreadLoom.RunAsync(Work);
        // the pool may take a moment to start all eight when other tests keep it busy
        Assert.True(SpinWait.SpinUntil(() => Volatile.Read(ref running) == UFThreadLoom.maxThreads, 30_000));
        using var ninthQueued = new ManualResetEventSlim(false);
        // RunAsync blocks its caller when the pool is full, so the ninth call gets its own thread.
        // Made on the test thread, it would wait for a release that comes only later.
        var ninth = new Thread(() => { UFThreadLoom.RunAsync(Work); ninthQueued.Set(); });
        ninth.Start();
        Assert.False(ninthQueued.Wait(200)); // blocked while eight are busy
        release.Set();
        Assert.True(ninthQueued.Wait(60_000));
        // The peak is read after the pool has drained, so the ninth item is included in it too.
        SpinWait.SpinUntil(() => UFThreadLoom.RunningThreads == 0, 60_000);
        Assert.Equal(UFThreadLoom.maxThreads, peak);

        // A failing pool action is swallowed and still frees its slot.
        UFThreadLoom.RunAsync(() => throw new InvalidOperationException("pool failure"));
        Assert.True(SpinWait.SpinUntil(() => UFThreadLoom.RunningThreads == 0, 60_000));
    }
}
