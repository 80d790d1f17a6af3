using SkiaSharp;

namespace Qinghe.Engine;

/// <summary>
/// Process-wide rasters of SVG files, by file, its change time and the asked size. Every run in the
/// process shares one raster per picture: loaded art is never painted in place (a painting tool
/// paints on its own copy), so nobody needs a copy of their own. The most recently used rasters are
/// held up to a budget; beyond it a raster stays findable for as long as some sprite still holds it.
/// </summary>
internal static class RasterCache
{
    // About two feet's pictures beyond those in use: a foot's body alone is 12 MB at its own size,
    // and every raster kept here costs its size again on the GPU once drawn.
    private const long Budget = 48L * 1024 * 1024;
    private static readonly object Lock = new();
    private static readonly Dictionary<(string Path, DateTime Changed, int Size), Entry> Entries = new();
    private static long _heldBytes, _tick;

    private sealed class Entry(Texture2D texture, SKSize own)
    {
        public readonly WeakReference<Texture2D> Weak = new(texture);
        public Texture2D? Held = texture;
        public readonly SKSize Own = own;
        public readonly long Bytes = (long)texture.Width * texture.Height * 4;
        public long Used;
    }

    public static (string, DateTime, int)? KeyOf(string path, int? longerSide)
    {
        try { return (Path.GetFullPath(path), File.GetLastWriteTimeUtc(path), longerSide ?? 0); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException) { return null; }
    }

    public static bool TryGet((string, DateTime, int) key, out Texture2D texture, out SKSize own)
    {
        lock (Lock)
        {
            if (Entries.TryGetValue(key, out var e) && e.Weak.TryGetTarget(out var t))
            {
                e.Used = ++_tick;
                if (e.Held is null) Hold(e, t);
                texture = t;
                own = e.Own;
                return true;
            }
        }
        texture = null!;
        own = default;
        return false;
    }

    /// <summary>Adds a raster; when another thread added the same picture first, that one is returned.</summary>
    public static Texture2D Add((string, DateTime, int) key, Texture2D texture, SKSize own)
    {
        lock (Lock)
        {
            if (Entries.TryGetValue(key, out var existing) && existing.Weak.TryGetTarget(out var first))
            {
                existing.Used = ++_tick;
                return first;
            }
            if (existing?.Held is not null) _heldBytes -= existing.Bytes;
            var e = new Entry(texture, own) { Held = null, Used = ++_tick };
            Entries[key] = e;
            Hold(e, texture);
            if (Entries.Count % 64 == 0) DropCollected();
            return texture;
        }
    }

    /// <summary>The bytes the cache itself keeps alive (rasters still in use by sprites come on top).</summary>
    public static long HeldBytes
    {
        get { lock (Lock) return _heldBytes; }
    }

    private static void Hold(Entry e, Texture2D texture)
    {
        if (e.Bytes > Budget / 2) return;
        e.Held = texture;
        _heldBytes += e.Bytes;
        while (_heldBytes > Budget)
        {
            Entry? oldest = null;
            foreach (var other in Entries.Values)
                if (other.Held is not null && other != e && (oldest is null || other.Used < oldest.Used)) oldest = other;
            if (oldest is null) break;
            oldest.Held = null;
            _heldBytes -= oldest.Bytes;
        }
    }

    private static void DropCollected()
    {
        List<(string, DateTime, int)>? gone = null;
        foreach (var (k, e) in Entries)
            if (!e.Weak.TryGetTarget(out _)) (gone ??= new()).Add(k);
        if (gone is not null) foreach (var k in gone) Entries.Remove(k);
    }
}
