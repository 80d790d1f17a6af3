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
    private uint[] _sums = new uint[256];

    /// <summary>Where the uploads are counted, if anywhere.</summary>
    public TextureUploadStats? Stats { get; } = stats;

    /// <summary>Takes and prepares what changed since the last upload; false when nothing did. The data is valid
    /// until the next call.</summary>
    public bool TryPrepareDirty(Texture2D texture, out TextureUpload upload) => TryPrepareDirty(texture, 1, out upload);

    /// <summary>As <see cref="TryPrepareDirty(Texture2D, out TextureUpload)"/> for a copy that keeps one
    /// texel per <paramref name="divisor"/> x <paramref name="divisor"/> block (see <see cref="ScaledSize"/>).</summary>
    public bool TryPrepareDirty(Texture2D texture, int divisor, out TextureUpload upload)
    {
        if (!texture.TakeDirtyRegion(out var region)) { upload = default; return false; }
        upload = Prepare(texture, region, divisor);
        return true;
    }

    /// <summary>Prepares the whole texture (a first upload), clearing its dirty region.</summary>
    public TextureUpload PrepareAll(Texture2D texture) => PrepareAll(texture, 1);

    /// <summary>Prepares the whole texture at one texel per <paramref name="divisor"/> x <paramref name="divisor"/>
    /// block, clearing its dirty region.</summary>
    public TextureUpload PrepareAll(Texture2D texture, int divisor)
    {
        texture.TakeDirtyRegion(out _);
        return Prepare(texture, new RectInt(0, 0, texture.Width, texture.Height), divisor);
    }

    /// <summary>Prepares a region (row 0 at the bottom) of a copy at <paramref name="divisor"/>, leaving the
    /// dirty region as it is; with one taken from the texture, a host can send the same change to two copies.</summary>
    public TextureUpload PrepareRegion(Texture2D texture, RectInt region, int divisor) => Prepare(texture, region, divisor);

    /// <summary>Prepares the rows <paramref name="fromTop"/> to <paramref name="fromTop"/> + <paramref name="rows"/>
    /// of the copy (its rows counted from the top, at <paramref name="divisor"/>), leaving the dirty region as it is.</summary>
    public TextureUpload PrepareRows(Texture2D texture, int divisor, int fromTop, int rows)
    {
        var (_, h) = ScaledSize(texture, divisor);
        fromTop = Math.Clamp(fromTop, 0, h);
        rows = Math.Clamp(rows, 0, h - fromTop);
        int yMax = texture.Height - fromTop * divisor;
        int yMin = Math.Max(0, texture.Height - (fromTop + rows) * divisor);
        return Prepare(texture, new RectInt(0, yMin, texture.Width, yMax - yMin), divisor);
    }

    /// <summary>The size of a copy at one texel per <paramref name="divisor"/> x <paramref name="divisor"/> block:
    /// blocks count from the top-left (the GPU's first texel), and a last, partial block keeps a texel of its own.</summary>
    public static (int Width, int Height) ScaledSize(Texture2D texture, int divisor) =>
        ((texture.Width + divisor - 1) / divisor, (texture.Height + divisor - 1) / divisor);

    private TextureUpload Prepare(Texture2D texture, RectInt region, int divisor)
    {
        if (divisor > 1) return PrepareScaled(texture, region, divisor);
        region = region.Intersect(new RectInt(0, 0, texture.Width, texture.Height));
        int bytes = region.Width * region.Height * 4;
        var scratch = Scratch(bytes);
        var src = texture.PixelArray;
        int w = texture.Width;
        if (Big(region.Height, region.Width)) PremultiplyOnWorkers(src, w, region, scratch);
        else Premultiply(src, w, region, scratch, 0, region.Height);
        Stats?.Count(region.Height, region.Width * region.Height);
        return new TextureUpload(region, region.X, texture.Height - region.YMax, region.Width, region.Height, _scratch, bytes);
    }

    // A whole large picture (a foot's first upload) takes milliseconds of one core; its rows are
    // shared out over workers, so the frame that first draws it waits less.
    private const int SplitTexels = 1024 * 1024;

    private static bool Big(int rows, long texelsPerRow) => rows * texelsPerRow >= SplitTexels && Environment.ProcessorCount >= 2;

    private static int Chunks(int rows) => Math.Min(Math.Min(Environment.ProcessorCount, 8), rows);

    // Apart from the small uploads' path, which a painting frame takes and which must make no garbage.
    private static void PremultiplyOnWorkers(Color32[] src, int w, RectInt region, byte[] scratch)
    {
        int rows = region.Height, chunks = Chunks(rows);
        Parallel.For(0, chunks, i => Premultiply(src, w, region, scratch, rows * i / chunks, rows * (i + 1) / chunks));
    }

    private static void MeanOnWorkers(Blocks block, Color32[] src, byte[] scratch, int r0, int rows)
    {
        int chunks = Chunks(rows);
        Parallel.For(0, chunks, i => block.Mean(src, scratch, new uint[block.OutW * 4], r0 + rows * i / chunks, r0 + rows * (i + 1) / chunks));
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    private static void Premultiply(Color32[] pixels, int w, RectInt region, byte[] scratch, int fromRow, int toRow)
    {
        var dst = MemoryMarshal.Cast<byte, uint>(scratch.AsSpan(0, region.Width * region.Height * 4));
        ReadOnlySpan<Color32> src = pixels;
        for (int row = fromRow; row < toRow; row++)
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
    }

    private byte[] Scratch(int bytes)
    {
        if (_scratch.Length < bytes) _scratch = new byte[bytes <= KeptBytes ? Math.Min(Math.Max(bytes, _scratch.Length * 2), KeptBytes) : bytes];
        else if (_scratch.Length > KeptBytes && bytes <= KeptBytes) _scratch = new byte[KeptBytes];
        return _scratch;
    }

    // Each texel of the copy is the mean of its block's premultiplied texels (the blocks of the region
    // widened to whole blocks), which is what sampling the whole picture at that scale blends anyway.
    private TextureUpload PrepareScaled(Texture2D texture, RectInt region, int divisor)
    {
        int w = texture.Width, h = texture.Height, d = divisor;
        region = region.Intersect(new RectInt(0, 0, w, h));
        var (sw, sh) = ScaledSize(texture, d);
        int c0 = region.X / d, c1 = Math.Min(sw, (region.XMax + d - 1) / d);
        // Rows of the copy count from the top.
        int r0 = (h - region.YMax) / d, r1 = Math.Min(sh, (h - region.Y + d - 1) / d);
        int outW = Math.Max(0, c1 - c0), outH = Math.Max(0, r1 - r0);
        int bytes = outW * outH * 4;
        var scratch = Scratch(bytes);
        var src = texture.PixelArray;
        var block = new Blocks(w, h, d, c0, c1, r0, outW);
        if (Big(outH, (long)outW * d * d)) MeanOnWorkers(block, src, scratch, r0, outH);
        else
        {
            if (_sums.Length < outW * 4) _sums = new uint[outW * 4];
            block.Mean(src, scratch, _sums, r0, r1);
        }
        Stats?.Count(outH, outW * outH);
        // The source texels these blocks cover, row 0 at the bottom.
        int yTop = h - r0 * d, yBottom = Math.Max(0, h - r1 * d);
        var covered = new RectInt(c0 * d, yBottom, Math.Min(w, c1 * d) - c0 * d, yTop - yBottom);
        return new TextureUpload(covered, c0, r0, outW, outH, _scratch, bytes);
    }

    /// <summary>Block columns <see cref="C0"/> to <see cref="C1"/> of a picture's copy at divisor <see cref="D"/>,
    /// into rows of <see cref="OutW"/> texels starting at copy row <see cref="R0"/>.</summary>
    private readonly record struct Blocks(int W, int H, int D, int C0, int C1, int R0, int OutW)
    {
        [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
        public void Mean(Color32[] pixels, byte[] scratch, uint[] sumBuffer, int fromRow, int toRow)
        {
            var src = MemoryMarshal.Cast<Color32, uint>(pixels.AsSpan());
            var dst = MemoryMarshal.Cast<byte, uint>(scratch.AsSpan());
            var sums = sumBuffer.AsSpan(0, OutW * 4);
            int w = W, h = H, d = D, c0 = C0, c1 = C1;
            for (int r = fromRow; r < toRow; r++)
            {
                sums.Clear();
                int topFirst0 = r * d, topFirst1 = Math.Min(h, topFirst0 + d);
                int blockRows = topFirst1 - topFirst0;
                for (int t = topFirst0; t < topFirst1; t++)
                {
                    var line = src.Slice((h - 1 - t) * w, w);
                    for (int c = c0; c < c1; c++)
                    {
                        int x0 = c * d, x1 = Math.Min(w, x0 + d);
                        uint sr = 0, sg = 0, sb = 0, sa = 0;
                        for (int x = x0; x < x1; x++)
                        {
                            uint p = line[x];
                            uint a = p >> 24;
                            if (a == 0) continue;
                            sr += (p & 0xff) * a; sg += ((p >> 8) & 0xff) * a; sb += ((p >> 16) & 0xff) * a; sa += a;
                        }
                        int k = (c - c0) * 4;
                        sums[k] += sr; sums[k + 1] += sg; sums[k + 2] += sb; sums[k + 3] += sa;
                    }
                }
                var outLine = dst.Slice((r - R0) * OutW, OutW);
                for (int c = c0; c < c1; c++)
                {
                    int k = (c - c0) * 4;
                    uint n = (uint)(blockRows * (Math.Min(w, c * d + d) - c * d));
                    uint colourDiv = n * 255;
                    uint red = (sums[k] + colourDiv / 2) / colourDiv, green = (sums[k + 1] + colourDiv / 2) / colourDiv;
                    uint blue = (sums[k + 2] + colourDiv / 2) / colourDiv, alpha = (sums[k + 3] + n / 2) / n;
                    outLine[c - c0] = red | (green << 8) | (blue << 16) | (alpha << 24);
                }
            }
        }
    }
}
