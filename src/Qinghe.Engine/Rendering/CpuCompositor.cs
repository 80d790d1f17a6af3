using System.Buffers;
using System.IO.Compression;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using SkiaSharp;

namespace Qinghe.Engine;

/// <summary>
/// Draws draw lists into textures on the CPU with Skia, the way the window's GPU renderer draws them
/// on screen: textured triangles (straight-alpha textures premultiplied before sampling, so edges
/// filter cleanly), vertex tints, source-over blending, in the order given; text with the typefaces of
/// the runtime's <see cref="IFontProvider"/>, skipped quietly when there is none.
/// </summary>
public sealed class CpuCompositor
{
    private sealed class CachedImage(SKImage image, int version)
    {
        public SKImage Image = image;
        public int Version = version;
        public long LastUsed;
    }

    // Skia images live outside the managed heap, which the collector does not feel: images of
    // textures that are gone, and the least used beyond a budget, are disposed here rather than
    // left to finalizers (a headless run would otherwise keep every level's pictures).
    private const long ImageBudget = 16L * 1024 * 1024;
    private readonly ConditionalWeakTable<Texture2D, CachedImage> _images = new();
    private readonly List<(WeakReference<Texture2D> Texture, CachedImage Image)> _kept = new();
    private long _keptBytes, _tick, _passStart;
    private readonly List<Texture2D> _missing = new();

    /// <param name="fonts">The fonts for text; null draws no text.</param>
    public CpuCompositor(IFontProvider? fonts = null) => Fonts = fonts;

    /// <summary>A compositor that takes its fonts from the runtime's services (looked up at each draw).</summary>
    public CpuCompositor(Runtime runtime) => _runtime = runtime;

    private readonly Runtime? _runtime;
    private IFontProvider? _fonts;

    /// <summary>The fonts text is drawn with; the run's unless set.</summary>
    public IFontProvider? Fonts
    {
        get => _fonts ?? _runtime?.GetService<IFontProvider>();
        set => _fonts = value;
    }

    /// <summary>Draws a whole frame: passes with a target into their textures, the others into <paramref name="screen"/>.</summary>
    public void Compose(FrameDrawData frame, Texture2D screen)
    {
        foreach (var pass in frame.Passes) DrawPass(pass, pass.Target ?? screen);
    }

    /// <summary>Draws a whole frame onto a new texture of the frame's screen size.</summary>
    public Texture2D Compose(FrameDrawData frame)
    {
        var screen = new Texture2D(frame.ScreenWidth, frame.ScreenHeight, "screen");
        Compose(frame, screen);
        return screen;
    }

    /// <summary>Draws one pass into <paramref name="target"/> (whatever the pass's own target), changing only
    /// the pixels inside <paramref name="region"/> when one is given.</summary>
    public void DrawPass(RenderPass pass, Texture2D target, RectInt? region = null)
    {
        int w = target.Width, h = target.Height;
        var vp = pass.Viewport;
        var viewport = new RectInt((int)MathF.Round(vp.X * w), (int)MathF.Round(vp.Y * h), (int)MathF.Round(vp.Width * w), (int)MathF.Round(vp.Height * h));
        var touched = viewport.Intersect(new RectInt(0, 0, w, h));
        if (region is { } r) touched = touched.Intersect(r);
        if (touched.IsEmpty) return;
        _passStart = ++_tick;

        var info = new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var bitmap = new SKBitmap(info);
        CopyIn(target, bitmap, touched);
        using (var canvas = new SKCanvas(bitmap))
        {
            // Skia's rows run top-down; ours bottom-up.
            canvas.ClipRect(SKRect.Create(touched.X, h - touched.YMax, touched.Width, touched.Height));
            if (pass.ClearColor is { } clear)
            {
                using var clearPaint = new SKPaint { Color = ToSk(clear), BlendMode = SKBlendMode.Src };
                canvas.DrawRect(SKRect.Create(0, 0, w, h), clearPaint);
            }
            var mapping = new PassMapping(pass.ViewProjection, vp.X * w, vp.Y * h, vp.Width * w, vp.Height * h, h);
            var draws = pass.Draws;
            PrepareImages(draws);
            foreach (var command in draws.Commands)
            {
                canvas.Save();
                if (command.Clip is { } clip) ClipTo(canvas, mapping, clip);
                if (command.Text is { } text) DrawText(canvas, mapping, text);
                else DrawTriangles(canvas, mapping, draws, command);
                canvas.Restore();
            }
        }
        CopyOut(bitmap, target, touched);
    }

    // ---- triangles ----

    private void DrawTriangles(SKCanvas canvas, in PassMapping mapping, DrawList list, DrawCommand command)
    {
        if (command.IndexCount == 0) return;
        var vertices = list.Vertices.Slice(command.FirstVertex, command.VertexCount);
        var indices = list.Indices.Slice(command.FirstIndex, command.IndexCount);
        var texture = command.Texture;

        // Without a texture the paint colour stands in for it, so it must be white for the tints to show as they are.
        using var paint = new SKPaint { IsAntialias = false, Color = SKColors.White };
        if (texture is not null)
        {
            var image = ImageOf(texture);
            var tile = texture.WrapMode == WrapMode.Repeat ? SKShaderTileMode.Repeat : SKShaderTileMode.Clamp;
            var sampling = new SKSamplingOptions(texture.FilterMode == FilterMode.Point ? SKFilterMode.Nearest : SKFilterMode.Linear);
            paint.Shader = image.ToShader(tile, tile, sampling);
        }

        // Skia indexes with 16 bits: big commands go as runs of whole triangles.
        const int maxCorners = 65535 - 65535 % 3;
        if (vertices.Length <= ushort.MaxValue)
        {
            var positions = new SKPoint[vertices.Length];
            var colors = new SKColor[vertices.Length];
            var texs = texture is null ? null : new SKPoint[vertices.Length];
            for (int i = 0; i < vertices.Length; i++) Fill(mapping, texture, vertices[i], positions, texs, colors, i);
            var idx = new ushort[indices.Length];
            for (int i = 0; i < indices.Length; i++) idx[i] = (ushort)(indices[i] - command.FirstVertex);
            canvas.DrawVertices(SKVertexMode.Triangles, positions, texs, colors, SKBlendMode.Modulate, idx, paint);
            return;
        }
        for (int start = 0; start < indices.Length; start += maxCorners)
        {
            int n = Math.Min(maxCorners, indices.Length - start);
            var positions = new SKPoint[n];
            var colors = new SKColor[n];
            var texs = texture is null ? null : new SKPoint[n];
            var idx = new ushort[n];
            for (int i = 0; i < n; i++)
            {
                Fill(mapping, texture, vertices[indices[start + i] - command.FirstVertex], positions, texs, colors, i);
                idx[i] = (ushort)i;
            }
            canvas.DrawVertices(SKVertexMode.Triangles, positions, texs, colors, SKBlendMode.Modulate, idx, paint);
        }
    }

    private static void Fill(in PassMapping mapping, Texture2D? texture, in DrawVertex v, SKPoint[] positions, SKPoint[]? texs, SKColor[] colors, int i)
    {
        positions[i] = mapping.ToDevice(v.Position);
        colors[i] = ToSk(v.Color);
        // Texture coordinates are in the image's pixels, whose rows Skia counts from the top.
        if (texs is not null) texs[i] = new SKPoint(v.UV.X * texture!.Width, (1f - v.UV.Y) * texture.Height);
    }

    private static void ClipTo(SKCanvas canvas, in PassMapping mapping, RectF clip)
    {
        var a = mapping.ToDevice(new Vector3(clip.X, clip.Y, 0));
        var b = mapping.ToDevice(new Vector3(clip.XMax, clip.YMax, 0));
        canvas.ClipRect(new SKRect(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y)));
    }

    // ---- text ----

    private void DrawText(SKCanvas canvas, in PassMapping mapping, TextDraw text)
    {
        var fonts = Fonts;
        if (fonts is null || text.Lines.Count == 0 || text.Color.A <= 0f) return;
        canvas.SetMatrix(mapping.AffineOf(text.Transform));
        using var paint = new SKPaint { Color = ToSk(text.Color), IsAntialias = true };
        foreach (var line in text.Lines)
        {
            if (string.IsNullOrEmpty(line.Text)) continue;
            canvas.Save();
            // Text space is y up; glyphs are drawn y down, so flip about the baseline.
            canvas.Translate(line.BaselineStart.X, line.BaselineStart.Y);
            canvas.Scale(1f, -1f);
            DrawRuns(canvas, fonts, line.Text, text, paint);
            canvas.Restore();
        }
    }

    /// <summary>Draws a line as runs of characters that share a typeface.</summary>
    private static void DrawRuns(SKCanvas canvas, IFontProvider fonts, string s, TextDraw text, SKPaint paint)
    {
        float x = 0;
        int runStart = 0;
        SKTypeface? runFace = null;
        int i = 0;
        while (i <= s.Length)
        {
            SKTypeface? face = null;
            int step = 1;
            if (i < s.Length)
            {
                int cp = char.IsSurrogatePair(s, i) ? char.ConvertToUtf32(s, i) : s[i];
                step = cp > 0xFFFF ? 2 : 1;
                face = fonts.TypefaceFor(cp);
            }
            if (i == s.Length || face != runFace)
            {
                if (i > runStart)
                {
                    var run = s.Substring(runStart, i - runStart);
                    if (runFace is not null)
                    {
                        using var font = new SKFont(runFace, text.FontSize) { Embolden = text.Bold, Subpixel = true };
                        canvas.DrawText(run, x, 0, SKTextAlign.Left, font, paint);
                        x += font.MeasureText(run, paint);
                    }
                }
                runStart = i;
                runFace = face;
            }
            i += step;
        }
    }

    // ---- pixels in and out ----

    /// <summary>The texture as a premultiplied Skia image, rebuilt when the texture's version moves.</summary>
    private SKImage ImageOf(Texture2D texture)
    {
        if (_images.TryGetValue(texture, out var cached) && cached.Version == texture.Version)
        {
            cached.LastUsed = ++_tick;
            return cached.Image;
        }
        var image = MakeImage(texture);
        Keep(texture, image, cached);
        return image;
    }

    // A photo meets a foot's dozen pictures at once, each inflated and premultiplied from scratch
    // (tens of milliseconds, most of a headless photo): the ones a pass lacks are made side by side
    // on the pool's threads before it draws. Nothing changes the textures while the main loop waits.
    private void PrepareImages(DrawList draws)
    {
        _missing.Clear();
        foreach (var command in draws.Commands)
        {
            if (command.Texture is not { } texture || command.Text is not null || command.IndexCount == 0) continue;
            if (_images.TryGetValue(texture, out var cached) && cached.Version == texture.Version) continue;
            if (!_missing.Contains(texture)) _missing.Add(texture);
        }
        if (_missing.Count < 2) return;
        var made = new SKImage[_missing.Count];
        Parallel.For(0, made.Length, i => made[i] = MakeImage(_missing[i]));
        for (int i = 0; i < made.Length; i++)
        {
            _images.TryGetValue(_missing[i], out var cached);
            Keep(_missing[i], made[i], cached);
        }
        _missing.Clear();
    }

    private static SKImage MakeImage(Texture2D texture)
    {
        int w = texture.Width, h = texture.Height;
        // The image takes the bitmap's own pixels (outside the managed heap, let go with the image):
        // no buffer of the largest picture's size stays with the compositor.
        SKImage? image;
        using (var bitmap = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul)))
        {
            var dst = MemoryMarshal.Cast<byte, uint>(bitmap.GetPixelSpan());
            if (texture.PackedPixels is { } deflated) PremultiplyDeflated(deflated, w, h, dst);
            else
            {
                var src = texture.ReadPixels;
                for (int y = 0; y < h; y++)
                    AlphaRows.Premultiply(src.Slice((h - 1 - y) * w, w), dst.Slice(y * w, w));
            }
            bitmap.SetImmutable();
            image = SKImage.FromBitmap(bitmap);
        }
        return image ?? throw new InvalidOperationException($"Skia could not take the pixels of '{texture.Name}'.");
    }

    // A packed picture is inflated a band of rows at a time and stays packed: no array of its whole
    // size is made for one pass over it.
    private static void PremultiplyDeflated(byte[] deflated, int w, int h, Span<uint> dst)
    {
        int rows = Math.Max(1, 16384 / w);
        var band = ArrayPool<Color32>.Shared.Rent(rows * w);
        try
        {
            using var z = new ZLibStream(new MemoryStream(deflated, writable: false), CompressionMode.Decompress);
            for (int y = 0; y < h; y += rows)
            {
                int n = Math.Min(rows, h - y);
                var pixels = band.AsSpan(0, n * w);
                z.ReadExactly(MemoryMarshal.AsBytes(pixels));
                for (int r = 0; r < n; r++)
                    AlphaRows.Premultiply(pixels.Slice(r * w, w), dst.Slice((h - 1 - y - r) * w, w));
            }
        }
        finally { ArrayPool<Color32>.Shared.Return(band); }
    }

    private void Keep(Texture2D texture, SKImage image, CachedImage? cached)
    {
        int w = texture.Width, h = texture.Height;
        if (cached is null)
        {
            cached = new CachedImage(image, texture.Version);
            _images.Add(texture, cached);
            _kept.Add((new WeakReference<Texture2D>(texture), cached));
            _keptBytes += (long)w * h * 4;
        }
        else { cached.Image.Dispose(); cached.Image = image; cached.Version = texture.Version; }
        cached.LastUsed = ++_tick;
        if (_keptBytes > ImageBudget || _kept.Count % 32 == 0) TrimImages();
    }

    /// <summary>Bytes of the Skia images kept for textures (tests watch it stay within the budget).</summary>
    internal long KeptImageBytes => _keptBytes;

    private void TrimImages()
    {
        for (int i = _kept.Count - 1; i >= 0; i--)
            if (!_kept[i].Texture.TryGetTarget(out _)) Drop(i, null);
        while (_keptBytes > ImageBudget)
        {
            int oldest = -1;
            for (int i = 0; i < _kept.Count; i++)
                if (_kept[i].Image.LastUsed < _passStart && (oldest < 0 || _kept[i].Image.LastUsed < _kept[oldest].Image.LastUsed)) oldest = i;
            if (oldest < 0) break; // everything left is drawn by this pass
            _kept[oldest].Texture.TryGetTarget(out var texture);
            Drop(oldest, texture);
        }
    }

    private void Drop(int index, Texture2D? texture)
    {
        var (_, image) = _kept[index];
        _keptBytes -= (long)image.Image.Width * image.Image.Height * 4;
        image.Image.Dispose();
        if (texture is not null) _images.Remove(texture);
        _kept.RemoveAt(index);
    }

    private static void CopyIn(Texture2D texture, SKBitmap bitmap, RectInt rect)
    {
        int w = texture.Width, h = texture.Height;
        var dst = MemoryMarshal.Cast<byte, uint>(bitmap.GetPixelSpan());
        var src = texture.ReadPixels;
        for (int y = rect.Y; y < rect.YMax; y++)
            AlphaRows.Premultiply(src.Slice(y * w + rect.X, rect.Width), dst.Slice((h - 1 - y) * w + rect.X, rect.Width));
    }

    private static void CopyOut(SKBitmap bitmap, Texture2D texture, RectInt rect)
    {
        int w = texture.Width, h = texture.Height;
        var src = MemoryMarshal.Cast<byte, uint>(bitmap.GetPixelSpan());
        var dst = texture.Pixels;
        for (int y = rect.Y; y < rect.YMax; y++)
            AlphaRows.Unpremultiply(src.Slice((h - 1 - y) * w + rect.X, rect.Width), dst.Slice(y * w + rect.X, rect.Width));
        texture.MarkWritten(rect);
        texture.Apply();
    }

    internal static byte Premultiply(byte c, byte a) => (byte)((c * a + 127) / 255);
    internal static byte Unpremultiply(byte c, byte a) => (byte)Math.Min(255, (c * 255 + a / 2) / a);

    private static SKColor ToSk(Color c)
    {
        var c32 = c.ToColor32();
        return new SKColor(c32.R, c32.G, c32.B, c32.A);
    }

    /// <summary>From a pass's space to Skia's pixels (top-left origin) of the target.</summary>
    private readonly struct PassMapping(Matrix4x4 viewProjection, float vx, float vy, float vw, float vh, int targetHeight)
    {
        public SKPoint ToDevice(Vector3 p)
        {
            var clip = Vector4.Transform(new Vector4(p, 1f), viewProjection);
            float iw = MathF.Abs(clip.W) < 1e-12f ? 1f : 1f / clip.W;
            float x = vx + (clip.X * iw + 1f) * 0.5f * vw;
            float yUp = vy + (clip.Y * iw + 1f) * 0.5f * vh;
            return new SKPoint(x, targetHeight - yUp);
        }

        /// <summary>The 2D affine part of (transform, then the pass's projection, then the viewport), for text.</summary>
        public SKMatrix AffineOf(Matrix4x4 transform)
        {
            var m = transform * viewProjection;
            float a = vw * 0.5f, b = vx + vw * 0.5f, c = -vh * 0.5f, d = targetHeight - vy - vh * 0.5f;
            return new SKMatrix(a * m.M11, a * m.M21, a * m.M41 + b, c * m.M12, c * m.M22, c * m.M42 + d, 0, 0, 1);
        }
    }
}
