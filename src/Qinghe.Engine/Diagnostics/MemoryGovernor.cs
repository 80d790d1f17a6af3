namespace Qinghe.Engine;

/// <summary>
/// Asks the collector for a background full collection once the process has allocated a good deal
/// since the last full one. A game's steady frames allocate nothing, so left alone the collector runs
/// only when a level's pictures come and go, and until then keeps the memory they freed committed
/// (over a hundred megabytes after start-up). A background collection does not stop the game. The
/// collector gives freed regions back a part at a time, collection by collection, so each request is
/// followed by a few more a second apart.
/// </summary>
public static class MemoryGovernor
{
    /// <summary>Frames between looks at the allocation count (half a second of play).</summary>
    public const int CheckFrames = 30;

    /// <summary>Bytes allocated since the last collection asked for that call for the next one.</summary>
    public const long Threshold = 4L << 20;

    /// <summary>Requests that follow one asked for by allocation, a second apart, while nothing new comes.</summary>
    public const int FollowUps = 6;

    private static readonly Lock Gate = new();
    private static int _followUps, _checksSinceAsked;
    private static int _frames;
    private static long _allocatedAtLast;
    private static long _dropped;

    /// <summary>Whether runs look at all (a process with one game in it sets this; a process of many
    /// short games, such as a test run, leaves the collector to itself).</summary>
    public static bool Enabled { get; set; }

    /// <summary>Full collections asked for so far.</summary>
    public static int Requested { get; private set; }

    /// <summary>Called by every run at the end of its frames.</summary>
    public static void FrameEnded()
    {
        if (Enabled && Interlocked.Increment(ref _frames) % CheckFrames == 0) Check();
    }

    /// <summary>Counts big arrays let go of without anything allocated (pictures packed): their memory
    /// comes back only with a collection, and an idle game allocates nothing that would start one.</summary>
    public static void Dropped(long bytes) => Interlocked.Add(ref _dropped, bytes);

    /// <summary>Bytes let go of since the last look that asked for a collection.</summary>
    internal static long DroppedSinceAsked => Interlocked.Read(ref _dropped);

    /// <summary>Asks for a background full collection when enough was allocated or let go of since the
    /// last one asked for; true when it did.</summary>
    public static bool Check()
    {
        lock (Gate)
        {
            long allocated = GC.GetTotalAllocatedBytes();
            _checksSinceAsked++;
            bool due = allocated - _allocatedAtLast + Interlocked.Read(ref _dropped) >= Threshold;
            bool followUp = !due && _followUps > 0 && _checksSinceAsked * CheckFrames >= 60;
            if (!due && !followUp) return false;
            _followUps = due ? FollowUps : _followUps - 1;
            _checksSinceAsked = 0;
            _allocatedAtLast = allocated;
            Interlocked.Exchange(ref _dropped, 0);
            Requested++;
            GC.Collect(2, GCCollectionMode.Forced, blocking: false, compacting: false);
            return true;
        }
    }
}
