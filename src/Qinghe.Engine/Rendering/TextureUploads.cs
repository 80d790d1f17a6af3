using System.Runtime.InteropServices;

namespace Qinghe.Engine;

/// <summary>How much texture data hosts prepared for upload: since the last frame was built, and before it.</summary>
public sealed class TextureUploadStats
{
    private int _textures, _rows;
    private long _pixels;

    /// <summary>Textures prepared since the last frame was built.</summary>
    public int Textures => _textures;
    /// <summary>Rows prepared since the last frame was built.</summary>
    public int Rows => _rows;
    /// <summary>Pixels prepared since the last frame was built.</summary>
    public long Pixels => _pixels;
    /// <summary>The counts of the frame before (what a host shows).</summary>
    public int LastFrameTextures { get; private set; }
    /// <summary>Rows prepared for the frame before.</summary>
    public int LastFrameRows { get; private set; }
    /// <summary>Pixels prepared for the frame before.</summary>
    public long LastFramePixels { get; private set; }
    /// <summary>Pixels prepared over the whole run.</summary>
    public long TotalPixels { get; private set; }

    /// <summary>Closes a frame's counts; the renderer calls this as it builds each frame.</summary>
    public void NextFrame()
    {
        LastFrameTextures = _textures;
        LastFrameRows = _rows;
        LastFramePixels = _pixels;
        _textures = 0;
        _rows = 0;
        _pixels = 0;
    }

    internal void Count(int rows, int pixels)
    {
        Interlocked.Increment(ref _textures);
        Interlocked.Add(ref _rows, rows);
        Interlocked.Add(ref _pixels, pixels);
        TotalPixels += pixels;
    }
}

/// <summary>A region ready for the GPU: where it goes (top-left origin, rows top first) and its premultiplied bytes.</summary>
public readonly record struct TextureUpload(RectInt Region, int GpuX, int GpuY, int Width, int Height, byte[] Data, int ByteCount);

/// <summary>
/// Prepares texture changes for a GPU upload: takes a texture's dirty region and copies it, alpha
/// premultiplied (so filtering leaves no fringes), top row first, into one reused scratch buffer.
/// One per host; not thread-safe.
/// </summary>
public sealed class TextureUploader(TextureUploadStats? stats = null)
{
    // A whole foot's picture needs 14 MB once, when it first goes up; the frames after upload a few
    // rows, so a buffer grown past this is let go at the next smaller upload.
    private const int KeptBytes = 4 * 1024 * 1024;
    private byte[] _scratch = new byte[64 * 1024];

    /// <summary>Where the uploads are counted, if anywhere.</summary>
    public TextureUploadStats? Stats { get; } = stats;

    /// <summary>Takes and prepares what changed since the last upload; false when nothing did. The data is valid
    /// until the next call.</summary>
    public bool TryPrepareDirty(Texture2D texture, out TextureUpload upload)
    {
        if (!texture.TakeDirtyRegion(out var region)) { upload = default; return false; }
        upload = Prepare(texture, region);
        return true;
    }

    /// <summary>Prepares the whole texture (a first upload), clearing its dirty region.</summary>
    public TextureUpload PrepareAll(Texture2D texture)
    {
        texture.TakeDirtyRegion(out _);
        return Prepare(texture, new RectInt(0, 0, texture.Width, texture.Height));
    }

    private TextureUpload Prepare(Texture2D texture, RectInt region)
    {
        region = region.Intersect(new RectInt(0, 0, texture.Width, texture.Height));
        int bytes = region.Width * region.Height * 4;
        if (_scratch.Length < bytes) _scratch = new byte[bytes <= KeptBytes ? Math.Min(Math.Max(bytes, _scratch.Length * 2), KeptBytes) : bytes];
        else if (_scratch.Length > KeptBytes && bytes <= KeptBytes) _scratch = new byte[KeptBytes];
        var dst = MemoryMarshal.Cast<byte, uint>(_scratch.AsSpan(0, bytes));
        var src = texture.ReadPixels;
        int w = texture.Width;
        for (int row = 0; row < region.Height; row++)
        {
            int y = region.YMax - 1 - row; // the GPU's first row is our top row
            var line = src.Slice(y * w + region.X, region.Width);
            var outLine = dst.Slice(row * region.Width, region.Width);
            for (int x = 0; x < line.Length; x++)
            {
                var c = line[x];
                outLine[x] = c.A == 255 ? c.Packed : new Color32(CpuCompositor.Premultiply(c.R, c.A), CpuCompositor.Premultiply(c.G, c.A), CpuCompositor.Premultiply(c.B, c.A), c.A).Packed;
            }
        }
        Stats?.Count(region.Height, region.Width * region.Height);
        return new TextureUpload(region, region.X, texture.Height - region.YMax, region.Width, region.Height, _scratch, bytes);
    }
}
