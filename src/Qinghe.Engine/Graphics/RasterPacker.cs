namespace Qinghe.Engine;

/// <summary>
/// Packs shared pictures that nobody has read for a while (see <see cref="Texture2D.IsPacked"/>).
/// Runs count frames here; every <see cref="SweepFrames"/> of them a sweep lets go of the arrays of
/// pictures unread since the sweep before. A picture whose deflated form is not made yet gets it on
/// a worker and is packed at a later sweep.
/// </summary>
internal static class RasterPacker
{
    /// <summary>Frames between sweeps (two seconds of play): a picture in use is read far more often.</summary>
    public const int SweepFrames = 120;

    private static readonly Lock Gate = new();
    private static readonly List<WeakReference<Texture2D>> Pictures = new();
    private static readonly List<Texture2D> ToDeflate = new();
    private static int _frames, _clock = 1;
    private static bool _deflating;

    /// <summary>Counts sweeps; a read stamps the picture with it.</summary>
    public static int Clock => _clock;

    /// <summary>Lets a shared picture be packed; <paramref name="deflated"/> is its zlib stream when one is at hand.
    /// While sweeps run and <see cref="PackAtOnce"/> is set, such a picture is packed at once: many are
    /// made ahead (the next level's feet, the box's icons) and first read much later, if at all.</summary>
    public static void Register(Texture2D texture, byte[]? deflated = null) =>
        Register(texture, deflated, packNow: Enabled && PackAtOnce, untilUploaded: Enabled && !PackAtOnce);

    /// <param name="untilUploaded">Not packed before a host has made its GPU copy (<see cref="Texture2D.ReadDone"/>).</param>
    internal static void Register(Texture2D texture, byte[]? deflated, bool packNow, bool untilUploaded = false)
    {
        texture.AllowPacking(deflated, untilUploaded);
        if (packNow && deflated is not null) texture.TryPack(int.MaxValue);
        lock (Gate) Pictures.Add(new WeakReference<Texture2D>(texture));
    }

    /// <summary>Whether runs sweep at all (see <see cref="SvgRaster.PackUnreadPictures"/>).</summary>
    public static bool Enabled { get; set; }

    /// <summary>Whether a new picture that comes deflated is packed before anyone reads it (a run that
    /// never draws); else a picture is packed only once a host has its GPU copy, so no first draw of
    /// a picture inflates it.</summary>
    public static bool PackAtOnce { get; set; } = true;

    private static long _waitedInflations, _waitedBytes;

    /// <summary>Reads that had to wait for a packed picture to be inflated, and the bytes inflated so.</summary>
    public static (long Count, long Bytes) WaitedInflations => (Interlocked.Read(ref _waitedInflations), Interlocked.Read(ref _waitedBytes));

    internal static void CountWaitedInflation(long bytes)
    {
        Interlocked.Increment(ref _waitedInflations);
        Interlocked.Add(ref _waitedBytes, bytes);
    }

    /// <summary>Called by every run at the end of its frames.</summary>
    public static void FrameEnded()
    {
        if (Enabled && Interlocked.Increment(ref _frames) % SweepFrames == 0) Sweep();
    }

    /// <summary>The shared pictures still alive: bytes of those whose pixel arrays are held, and of the
    /// deflated forms of those packed (for the run's figures).</summary>
    public static (long HeldBytes, long PackedBytes) Figures()
    {
        long held = 0, packed = 0;
        lock (Gate)
            foreach (var weak in Pictures)
            {
                if (!weak.TryGetTarget(out var t) || !t.MayPack) continue;
                if (t.IsPacked) packed += t.PackedBytes;
                else held += (long)t.Width * t.Height * 4;
            }
        return (held, packed);
    }

    /// <summary>Packs now what has not been read since the last sweep; returns how many were let go.</summary>
    public static int Sweep()
    {
        int packed = 0;
        lock (Gate)
        {
            int unreadSince = _clock;
            Interlocked.Increment(ref _clock);
            for (int i = Pictures.Count - 1; i >= 0; i--)
            {
                if (!Pictures[i].TryGetTarget(out var t) || !t.MayPack)
                {
                    Pictures[i] = Pictures[^1];
                    Pictures.RemoveAt(Pictures.Count - 1);
                    continue;
                }
                if (t.IsPacked || !t.UnreadSince(unreadSince)) continue;
                if (t.HasDeflated && t.TryPack(unreadSince))
                {
                    packed++;
                    MemoryGovernor.Dropped(4L * t.Width * t.Height);
                }
                else if (!t.HasDeflated && !_deflating) ToDeflate.Add(t);
            }
            if (ToDeflate.Count > 0)
            {
                var work = ToDeflate.ToArray();
                ToDeflate.Clear();
                _deflating = true;
                Task.Run(() =>
                {
                    try { foreach (var t in work) t.Deflate(); }
                    finally { lock (Gate) _deflating = false; }
                });
            }
        }
        return packed;
    }
}
