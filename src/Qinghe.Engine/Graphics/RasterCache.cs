using SkiaSharp;

namespace Qinghe.Engine;

/// <summary>Process-wide rasters of SVG files, by file, its change time and the asked size; callers get copies.</summary>
internal static class RasterCache
{
    private const long Budget = 256L * 1024 * 1024;
    private static readonly object Lock = new();
    private static readonly Dictionary<(string Path, DateTime Changed, int Size), (Texture2D Texture, SKSize Own, long Used)> Entries = new();
    private static long _bytes, _tick;

    public static (string, DateTime, int)? KeyOf(string path, int? longerSide)
    {
        try { return (Path.GetFullPath(path), File.GetLastWriteTimeUtc(path), longerSide ?? 0); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException) { return null; }
    }

    public static bool TryGet((string, DateTime, int) key, out Texture2D copy, out SKSize own)
    {
        lock (Lock)
        {
            if (Entries.TryGetValue(key, out var e))
            {
                Entries[key] = e with { Used = ++_tick };
                copy = e.Texture.Clone();
                own = e.Own;
                return true;
            }
        }
        copy = null!;
        own = default;
        return false;
    }

    public static void Add((string, DateTime, int) key, Texture2D texture, SKSize own)
    {
        long size = (long)texture.Width * texture.Height * 4;
        if (size > Budget / 4) return;
        var master = texture.Clone();
        lock (Lock)
        {
            if (Entries.ContainsKey(key)) return;
            while (_bytes + size > Budget && Entries.Count > 0)
            {
                var oldest = Entries.MinBy(p => p.Value.Used);
                _bytes -= (long)oldest.Value.Texture.Width * oldest.Value.Texture.Height * 4;
                Entries.Remove(oldest.Key);
            }
            Entries[key] = (master, own, ++_tick);
            _bytes += size;
        }
    }
}
