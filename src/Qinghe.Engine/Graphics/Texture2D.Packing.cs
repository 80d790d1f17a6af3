using System.IO.Compression;
using System.Runtime.InteropServices;

namespace Qinghe.Engine;

public sealed partial class Texture2D
{
    // A shared picture that nobody writes (an SVG's raster) may let go of its pixel array while no one
    // reads it and keep them deflated instead: the tool box's icons, the room and a foot's raster
    // behind its painted copy are read once (copied, uploaded) and then only held. The next read
    // inflates them again, the very same pixels.
    private readonly Lock _packing = new();
    private bool _packable;
    private byte[]? _packed;
    private int _readAt;
    private Task? _inflating;
    // Not packed before a host has made its GPU copy (see ReadDone): a window would inflate it again to draw it.
    private bool _untilUploaded;
    // Inflated for a host's copy alone: packed again the moment that copy is made, so a start-up that
    // uploads many pictures holds only those going up now.
    private bool _forHost;
    // The game itself has read the pixels (a copy to paint, a count): a prefetch inflates them ahead.
    private bool _readByGame;
    // A host has made its copy once.
    private bool _hostHasCopy;

    // Made packed, from a kept raster's zlib stream: the pixels are inflated only when first read.
    private Texture2D(int width, int height, string name, byte[] deflated)
    {
        Width = width;
        Height = height;
        Name = name;
        _packed = deflated;
        _packable = true;
        _readAt = RasterPacker.Clock;
        _dirty = new RectInt(0, 0, width, height);
    }

    /// <summary>A shared picture held packed from the start (see <see cref="RasterPacker.Register(Texture2D, byte[])"/>).</summary>
    internal static Texture2D Packed(int width, int height, string name, byte[] deflated) => new(width, height, name, deflated);

    /// <summary>Whether the pixels are held deflated just now (the next read inflates them).</summary>
    public bool IsPacked => _pixels is null;

    /// <summary>The bytes the pixels take while packed; 0 while they are not packed.</summary>
    public long PackedBytes => _pixels is null ? _packed?.LongLength ?? 0 : 0;

    // Every read of the game goes through here: the array, inflated first when it was let go.
    private Color32[] Live
    {
        get
        {
            _readAt = RasterPacker.Clock;
            _readByGame = true;
            _forHost = false;
            return _pixels ?? Unpack();
        }
    }

    // A host's read for its GPU copy: pixels it inflates are let go again once the copy is made.
    private Color32[] HostLive
    {
        get
        {
            _readAt = RasterPacker.Clock;
            if (_pixels is { } pixels) return pixels;
            pixels = Inflated(countWait: true, out bool made);
            if (made && !_readByGame) _forHost = true;
            return pixels;
        }
    }

    // A write makes the picture the writer's own: it is never packed again.
    private Color32[] Writable()
    {
        if (!_packable) return Live;
        lock (_packing)
        {
            var pixels = _pixels ?? UnpackLocked();
            _packable = false;
            _packed = null;
            return pixels;
        }
    }

    // A reader waiting on the pixels: counted, as a window frame should never be one.
    private Color32[] Unpack() => Inflated(countWait: true, out _);

    // Inflates outside the lock, so a host asking whether the pixels are ready never waits on it.
    // The pixels of a packable picture never change, so two inflating at once make the same array.
    private Color32[] Inflated(bool countWait, out bool made)
    {
        made = false;
        byte[] packed;
        lock (_packing)
        {
            if (_pixels is not null) return _pixels;
            packed = _packed!;
        }
        if (countWait) RasterPacker.CountWaitedInflation((long)Width * Height * 4);
        var pixels = Inflate(packed);
        lock (_packing)
        {
            made = _pixels is null;
            return _pixels ??= pixels;
        }
    }

    /// <summary>For a prefetch on a worker, where a host draws: inflates the pixels now when the game is
    /// likely to read them soon (it read them before, or no host has drawn them yet), so its read finds
    /// them at hand. A run that never draws (pictures packed at once) reads them when it needs them.</summary>
    internal void InflateForReaders()
    {
        if (RasterPacker.PackAtOnce || !_packable || _pixels is not null || (_hostHasCopy && !_readByGame)) return;
        _readAt = RasterPacker.Clock;
        Inflated(countWait: false, out _);
    }

    private Color32[] Inflate(byte[] packed)
    {
        var pixels = GC.AllocateUninitializedArray<Color32>(Width * Height);
        using (var z = new ZLibStream(new MemoryStream(packed, writable: false), CompressionMode.Decompress))
            z.ReadExactly(MemoryMarshal.AsBytes(pixels.AsSpan()));
        return pixels;
    }

    private Color32[] UnpackLocked() => _pixels = Inflate(_packed!);

    /// <summary>The deflated pixels while packed, else null: a reader that passes over them once (a
    /// photo) inflates them through a small buffer of its own, and the picture stays packed.</summary>
    internal byte[]? PackedPixels
    {
        get { lock (_packing) return _pixels is null ? _packed : null; }
    }

    /// <summary>Lets the pixels be packed while unread; <paramref name="deflated"/>, when given, is their
    /// zlib stream already made (a raster read from disk), so packing costs nothing.</summary>
    internal void AllowPacking(byte[]? deflated, bool untilUploaded = false)
    {
        lock (_packing)
        {
            _packable = true;
            _packed ??= deflated;
            _untilUploaded = untilUploaded;
            // New counts as read: it gets a sweep's time to reach its first reader unpacked.
            _readAt = RasterPacker.Clock;
            // Its making (drawing, keeping it on disk) is no read of the game's.
            _readByGame = false;
        }
    }

    /// <summary>Whether nobody writes the pixels, so they may be held deflated while unread (a shared
    /// picture from an SVG file); a GPU copy of it never has to take changes.</summary>
    public bool MayPack => _packable;

    /// <summary>True when the pixels are at hand now; else they are inflated on a worker (once, however
    /// often this is asked) and a later call says true. For a host that must not stall a frame on them.</summary>
    public bool ReadyToRead()
    {
        if (_pixels is not null) return true;
        if (_inflating is { IsCompleted: false }) return false;
        lock (_packing)
        {
            if (_pixels is not null) return true;
            if (_inflating is null || _inflating.IsCompleted)
                _inflating = Task.Run(() =>
                {
                    _readAt = RasterPacker.Clock;
                    Inflated(countWait: false, out bool made);
                    if (made && !_readByGame) _forHost = true;
                });
        }
        return false;
    }

    /// <summary>Says the last reader for now is done (its GPU copy is made): unless read again, the
    /// pixels are packed at the next sweep instead of a sweep later.</summary>
    public void ReadDone()
    {
        if (!_packable) return;
        _readAt = RasterPacker.Clock - 1;
        _untilUploaded = false;
        _hostHasCopy = true;
        if (!_forHost) return;
        bool dropped;
        lock (_packing)
        {
            dropped = _forHost && _packed is not null && _pixels is not null;
            if (dropped) _pixels = null;
            _forHost = false;
        }
        if (dropped) MemoryGovernor.Dropped(4L * Width * Height);
    }

    /// <summary>Whether the pixels were last read before <paramref name="clock"/>.</summary>
    internal bool UnreadSince(int clock) => _readAt < clock && !_untilUploaded;

    /// <summary>Whether packing now would only drop the array (the deflated form is made already).</summary>
    internal bool HasDeflated => _packed is not null;

    /// <summary>Makes the deflated form (on a worker: it takes a while for a big picture); false when
    /// the picture became writable meanwhile.</summary>
    internal bool Deflate()
    {
        Color32[]? pixels;
        lock (_packing)
        {
            if (!_packable || _packed is not null) return _packable;
            pixels = _pixels;
        }
        if (pixels is null) return true;
        var bytes = new MemoryStream(pixels.Length / 4);
        using (var z = new ZLibStream(bytes, CompressionLevel.Fastest, leaveOpen: true))
            z.Write(MemoryMarshal.AsBytes(pixels.AsSpan()));
        lock (_packing)
        {
            if (!_packable) return false;
            _packed ??= bytes.ToArray();
            return true;
        }
    }

    /// <summary>Lets go of the array when the picture may be packed, its deflated form is made and
    /// nobody read it since <paramref name="clock"/>. A reader that already has the array keeps it.</summary>
    internal bool TryPack(int clock)
    {
        lock (_packing)
        {
            if (!_packable || _packed is null || _pixels is null || _readAt >= clock || _untilUploaded) return false;
            _pixels = null;
            return true;
        }
    }
}
