namespace Qinghe.Engine;

/// <summary>How a texture is sampled between its pixels.</summary>
public enum FilterMode
{
    /// <summary>The nearest pixel.</summary>
    Point,
    /// <summary>The four nearest pixels, blended.</summary>
    Bilinear,
}

/// <summary>How a texture is sampled outside 0..1.</summary>
public enum WrapMode
{
    /// <summary>The edge pixels carry on.</summary>
    Clamp,
    /// <summary>The texture repeats.</summary>
    Repeat,
}

/// <summary>
/// A readable, writable picture held on the CPU: straight-alpha RGBA bytes, row 0 at the bottom.
/// Writes are plain array access; <see cref="Apply"/> marks what changed so a host uploads only
/// that region, once, before the next draw.
/// </summary>
public sealed partial class Texture2D
{
    // Null while packed (see Texture2D.Packing.cs); read through Live.
    private Color32[]? _pixels;
    private RectInt _pendingWrite;
    private RectInt _dirty;

    /// <summary>A transparent texture of the size given.</summary>
    public Texture2D(int width, int height, string name = "")
    {
        if (width <= 0 || height <= 0 || (long)width * height > 16384L * 16384L)
            throw new ArgumentOutOfRangeException(nameof(width), $"A texture of {width} x {height} pixels cannot be made.");
        Width = width;
        Height = height;
        Name = name;
        _pixels = new Color32[width * height];
        _dirty = new RectInt(0, 0, width, height);
    }

    /// <summary>Width in pixels.</summary>
    public int Width { get; }
    /// <summary>Height in pixels.</summary>
    public int Height { get; }
    /// <summary>A name for logs and errors.</summary>
    public string Name { get; set; }
    /// <summary>How the texture is sampled between pixels.</summary>
    public FilterMode FilterMode { get; set; } = FilterMode.Bilinear;
    /// <summary>How the texture is sampled outside 0..1.</summary>
    public WrapMode WrapMode { get; set; } = WrapMode.Clamp;
    /// <summary>Bumped on every <see cref="Apply"/> that changed something.</summary>
    public int Version { get; private set; }
    /// <summary>Host-side handle (a GPU texture); the engine never looks inside.</summary>
    public object? HostHandle { get; set; }

    /// <summary>The pixels, row by row from the bottom. Write through this and call <see cref="Apply"/>
    /// (or <see cref="MarkWritten"/> with the rectangle) so the change is uploaded.</summary>
    public Span<Color32> Pixels => Writable();
    /// <summary>The pixels, row by row from the bottom, without a copy.</summary>
    public ReadOnlySpan<Color32> ReadPixels => Live;

    /// <summary>The pixel at (x, y), (0, 0) the bottom-left one.</summary>
    public Color32 GetPixel32(int x, int y) => Live[Index(x, y)];
    /// <summary>The pixel at (x, y) as floats.</summary>
    public Color GetPixel(int x, int y) => Live[Index(x, y)].ToColor();

    /// <summary>Reads with clamping at the edges, the way a sampler clamps.</summary>
    public Color32 GetPixelClamped(int x, int y) => Live[Math.Clamp(y, 0, Height - 1) * Width + Math.Clamp(x, 0, Width - 1)];

    /// <summary>Sets the pixel at (x, y); call <see cref="Apply"/> to upload.</summary>
    public void SetPixel(int x, int y, Color c) => SetPixel32(x, y, c.ToColor32());

    /// <summary>Sets the pixel at (x, y); call <see cref="Apply"/> to upload.</summary>
    public void SetPixel32(int x, int y, Color32 c)
    {
        Writable()[Index(x, y)] = c;
        MarkWritten(new RectInt(x, y, 1, 1));
    }

    /// <summary>A copy of every pixel as floats.</summary>
    public Color[] GetPixels() => GetPixels(0, 0, Width, Height);

    /// <summary>A copy of a block of pixels as floats, row by row from the bottom.</summary>
    public Color[] GetPixels(int x, int y, int w, int h)
    {
        Validate(x, y, w, h);
        var result = new Color[w * h];
        var pixels = Live;
        for (int row = 0; row < h; row++)
            for (int col = 0; col < w; col++)
                result[row * w + col] = pixels[(y + row) * Width + x + col].ToColor();
        return result;
    }

    /// <summary>A copy of every pixel.</summary>
    public Color32[] GetPixels32() => (Color32[])Live.Clone();

    /// <summary>Replaces every pixel.</summary>
    public void SetPixels(Color[] colors) => SetPixels(0, 0, Width, Height, colors);

    /// <summary>Replaces a block of pixels, row by row from the bottom.</summary>
    public void SetPixels(int x, int y, int w, int h, ReadOnlySpan<Color> colors)
    {
        Validate(x, y, w, h);
        if (colors.Length != w * h) throw new ArgumentException($"{colors.Length} colours given for a block of {w} x {h} in '{Name}'.", nameof(colors));
        var pixels = Writable();
        for (int row = 0; row < h; row++)
            for (int col = 0; col < w; col++)
                pixels[(y + row) * Width + x + col] = colors[row * w + col].ToColor32();
        MarkWritten(new RectInt(x, y, w, h));
    }

    /// <summary>Replaces every pixel.</summary>
    public void SetPixels32(ReadOnlySpan<Color32> colors)
    {
        if (colors.Length != Width * Height) throw new ArgumentException($"{colors.Length} colours given for '{Name}' of {Width} x {Height}.", nameof(colors));
        colors.CopyTo(Writable());
        MarkWritten(new RectInt(0, 0, Width, Height));
    }

    /// <summary>Replaces a block of pixels, row by row from the bottom.</summary>
    public void SetPixels32(int x, int y, int w, int h, ReadOnlySpan<Color32> colors)
    {
        Validate(x, y, w, h);
        if (colors.Length != w * h) throw new ArgumentException($"{colors.Length} colours given for a block of {w} x {h} in '{Name}'.", nameof(colors));
        var pixels = Writable();
        for (int row = 0; row < h; row++)
            colors.Slice(row * w, w).CopyTo(pixels.AsSpan((y + row) * Width + x, w));
        MarkWritten(new RectInt(x, y, w, h));
    }

    /// <summary>Sets every pixel to one colour.</summary>
    public void Fill(Color32 c)
    {
        Array.Fill(Writable(), c);
        MarkWritten(new RectInt(0, 0, Width, Height));
    }

    /// <summary>Records that a rectangle was written through <see cref="Pixels"/>.</summary>
    public void MarkWritten(RectInt rect) => _pendingWrite = _pendingWrite.Union(rect.Intersect(new RectInt(0, 0, Width, Height)));

    /// <summary>Makes the writes since the last call visible: they join the region to upload.</summary>
    public void Apply()
    {
        if (_pendingWrite.IsEmpty) return;
        _dirty = _dirty.Union(_pendingWrite);
        _pendingWrite = default;
        Version++;
    }

    /// <summary>Marks the whole picture changed (after writing through <see cref="Pixels"/> without a rectangle).</summary>
    public void ApplyAll()
    {
        _pendingWrite = new RectInt(0, 0, Width, Height);
        Apply();
    }

    /// <summary>The region changed since the host last uploaded; empty when nothing changed.</summary>
    public RectInt DirtyRegion => _dirty;

    /// <summary>For hosts: takes the region to upload and clears it.</summary>
    public bool TakeDirtyRegion(out RectInt region)
    {
        region = _dirty;
        _dirty = default;
        return !region.IsEmpty;
    }

    /// <summary>A copy with its own pixels.</summary>
    public Texture2D Clone(string? name = null)
    {
        var copy = new Texture2D(Width, Height, name ?? Name) { FilterMode = FilterMode, WrapMode = WrapMode };
        Live.CopyTo(copy._pixels!, 0);
        return copy;
    }

    private int Index(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
            throw new ArgumentOutOfRangeException(nameof(x), $"Pixel ({x}, {y}) is outside '{Name}' of {Width} x {Height}.");
        return y * Width + x;
    }

    private void Validate(int x, int y, int w, int h)
    {
        if (w < 0 || h < 0 || x < 0 || y < 0 || x + w > Width || y + h > Height)
            throw new ArgumentOutOfRangeException(nameof(x), $"Block ({x}, {y}, {w} x {h}) is outside '{Name}' of {Width} x {Height}.");
    }
}
