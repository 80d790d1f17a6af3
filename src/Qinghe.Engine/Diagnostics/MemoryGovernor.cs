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

    /// <summary>A look falls due every <see cref="CheckFrames"/> frames but waits while the frame is busy
    /// (its step took longer than this, or <see cref="Busy"/> says so): the request's own pause comes
    /// in the frame that asks, so it goes to one with room for it.</summary>
    public const double BusyStepMs = 4;

    /// <summary>Frames a due look waits at most for a frame that is not busy.</summary>
    public const int MaxDeferredFrames = 90;

    private static readonly Lock Gate = new();
    private static int _followUps, _checksSinceAsked;
    private static LookTiming _timing;
    private static long _allocatedAtLast;
    private static long _dropped;

    /// <summary>Whether runs look at all (a process with one game in it sets this; a process of many
    /// short games, such as a test run, leaves the collector to itself).</summary>
    public static bool Enabled { get; set; }

    /// <summary>Full collections asked for so far.</summary>
    public static int Requested { get; private set; }

    /// <summary>Says whether the host's frame is busy now (the window: pictures going up, the last frame
    /// long); null: never.</summary>
    public static Func<bool>? Busy { get; set; }

    /// <summary>Called by every run at the end of its frames, with the milliseconds its step took so far.</summary>
    public static void FrameEnded(double stepMs = 0)
    {
        if (!Enabled) return;
        bool look;
        lock (Gate) look = _timing.Count() && _timing.Take(stepMs > BusyStepMs || Busy?.Invoke() == true);
        if (look) Check();
    }

    /// <summary>Which frames look: one every <see cref="CheckFrames"/>, put off while frames are busy, for
    /// at most <see cref="MaxDeferredFrames"/>.</summary>
    internal struct LookTiming
    {
        private int _frames, _deferred;
        private bool _due;

        /// <summary>Counts a frame; true when a look is due (then ask <see cref="Take"/>).</summary>
        public bool Count()
        {
            if (++_frames % CheckFrames == 0) _due = true;
            return _due;
        }

        /// <summary>True when the due look is taken in this frame: it is not busy, or waited long enough.</summary>
        public bool Take(bool busy)
        {
            if (busy && ++_deferred < MaxDeferredFrames) return false;
            _due = false;
            _deferred = 0;
            return true;
        }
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
