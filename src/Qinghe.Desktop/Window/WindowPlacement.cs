using System.Text.Json;
using System.Text.Json.Serialization;

namespace Qinghe.Desktop;

/// <summary>A rectangle of the desktop in pixels: a monitor's usable area.</summary>
public readonly record struct ScreenArea(int X, int Y, int Width, int Height);

/// <summary>
/// Where the window was and how big, and whether it was fullscreen: kept in a file of its own in the
/// data folder (window.json), apart from the game's settings, and brought back onto a monitor that
/// exists now.
/// </summary>
public sealed record WindowPlacement(int X, int Y, int Width, int Height, bool Fullscreen)
{
    public const string FileName = "window.json";
    public const int MinWidth = 270, MinHeight = 480;

    private static readonly JsonSerializerOptions Json = new() { WriteIndented = true, PropertyNamingPolicy = JsonNamingPolicy.CamelCase };

    /// <summary>
    /// The placement moved and shrunk to fit one of <paramref name="monitors"/>: the one it overlaps most,
    /// else the first (the primary). No monitors known: unchanged.
    /// </summary>
    public WindowPlacement ClampOnto(IReadOnlyList<ScreenArea> monitors)
    {
        if (monitors.Count == 0) return this;
        var best = monitors[0];
        long bestOverlap = -1;
        foreach (var m in monitors)
        {
            long w = Math.Max(0, Math.Min(X + Width, m.X + m.Width) - Math.Max(X, m.X));
            long h = Math.Max(0, Math.Min(Y + Height, m.Y + m.Height) - Math.Max(Y, m.Y));
            if (w * h > bestOverlap) { bestOverlap = w * h; best = m; }
        }
        int width = Math.Clamp(Width, Math.Min(MinWidth, best.Width), best.Width);
        int height = Math.Clamp(Height, Math.Min(MinHeight, best.Height), best.Height);
        int x = Math.Clamp(X, best.X, best.X + best.Width - width);
        int y = Math.Clamp(Y, best.Y, best.Y + best.Height - height);
        return this with { X = x, Y = y, Width = width, Height = height };
    }

    /// <summary>The stored placement, or null when there is none or it cannot be read (which is said once in the log).</summary>
    public static WindowPlacement? Load(string path, Action<string> warn)
    {
        if (!File.Exists(path)) return null;
        try
        {
            var stored = JsonSerializer.Deserialize<Stored>(File.ReadAllText(path), Json);
            if (stored is null || stored.Width <= 0 || stored.Height <= 0 || stored.Width > 100_000 || stored.Height > 100_000)
            {
                warn($"The window file {path} holds no usable size; the window opens at its default size.");
                return null;
            }
            return new WindowPlacement(stored.X, stored.Y, stored.Width, stored.Height, stored.Fullscreen);
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            warn($"The window file {path} cannot be read ({e.Message}); the window opens at its default size.");
            return null;
        }
    }

    /// <summary>Writes the placement through a temporary file, so a crash never leaves half a file.</summary>
    public void Save(string path, Action<string> warn)
    {
        try
        {
            var temp = path + ".tmp";
            File.WriteAllText(temp, JsonSerializer.Serialize(new Stored { X = X, Y = Y, Width = Width, Height = Height, Fullscreen = Fullscreen }, Json));
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            warn($"The window's place could not be kept in {path}: {e.Message}");
        }
    }

    private sealed class Stored
    {
        public int X { get; set; }
        public int Y { get; set; }
        public int Width { get; set; }
        public int Height { get; set; }
        public bool Fullscreen { get; set; }
    }
}
