using System.Runtime.InteropServices;
using System.Text;
using System.Xml;
using SkiaSharp;
using Svg;
using Svg.Skia;

namespace Qinghe.Engine;

/// <summary>
/// SVG pictures rasterised into textures with Svg.Skia. The SVG's own size (its width and height,
/// else its view box) is its size in pixels at 100 pixels per world unit.
/// </summary>
public static class SvgRaster
{
    /// <summary>No raster is made larger than this on its longer side.</summary>
    public const int MaxSide = 4096;

    /// <summary>Entities may expand to at most this many characters in one SVG (the art uses none).</summary>
    public const int MaxEntityCharacters = 64 * 1024;

    // No DTD or entity is fetched, and an entity bomb stops at the bound instead of eating memory.
    private static readonly XmlReaderSettings ReaderSettings = new()
    {
        DtdProcessing = DtdProcessing.Parse,
        XmlResolver = null,
        MaxCharactersFromEntities = MaxEntityCharacters,
    };

    /// <summary>
    /// Whether pictures from SVG files and the kept rasters let go of their pixel arrays while nobody
    /// reads them, keeping them deflated until the next read (a process with one game in it sets this;
    /// a process of many short runs, which reads the same pictures again and again, is better without).
    /// </summary>
    public static bool PackUnreadPictures
    {
        get => RasterPacker.Enabled;
        set => RasterPacker.Enabled = value;
    }

    /// <summary>Whether a picture read back from the kept rasters is packed before its first reader (true,
    /// for runs that never draw); false packs pictures only once their GPU copy is made (a window), but
    /// for those made ahead to be drawn only (see <see cref="SvgSprites.Prefetch"/>).</summary>
    public static bool PackKeptPicturesAtOnce
    {
        get => RasterPacker.PackAtOnce;
        set => RasterPacker.PackAtOnce = value;
    }

    /// <summary>Reads that waited for a packed picture to be inflated (none should be a window's drawing
    /// frame), and the bytes inflated so.</summary>
    public static (long Count, long Bytes) WaitedInflations => RasterPacker.WaitedInflations;

    /// <summary>The pictures from SVG files and kept rasters still alive: bytes of the pixel arrays held,
    /// and of the deflated forms of those packed just now.</summary>
    public static (long HeldBytes, long PackedBytes) PictureBytes() => RasterPacker.Figures();

    /// <summary>Draws a tiny picture on a worker: the SVG reader's first use (its element tables and
    /// code) is costly, and a picture made in code on the main thread later finds it done.</summary>
    public static Task WarmUp() => Task.Run(() =>
    {
        const string tiny = "<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"4\" height=\"4\"><defs><linearGradient id=\"g\">"
            + "<stop offset=\"0\" stop-color=\"#fff\"/><stop offset=\"1\" stop-color=\"#000\"/></linearGradient></defs>"
            + "<rect width=\"4\" height=\"4\" rx=\"1\" fill=\"url(#g)\" stroke=\"#000\"/><circle cx=\"2\" cy=\"2\" r=\"1\"/></svg>";
        try { Rasterize(tiny, null, "warm-up"); }
        catch (InvalidDataException) { }
    });

    /// <summary>Rasterises SVG text; the longer side gets <paramref name="longerSide"/> pixels (the SVG's own size when null),
    /// the other follows the aspect. Throws <see cref="InvalidDataException"/> naming <paramref name="name"/> on a bad SVG.</summary>
    public static Texture2D Rasterize(string svgText, int? longerSide = null, string name = "svg") =>
        Rasterize(svgText, longerSide, name, out _);

    /// <summary>As <see cref="Rasterize(string, int?, string)"/>, also giving the SVG's own size in pixels.</summary>
    public static Texture2D Rasterize(string svgText, int? longerSide, string name, out SKSize ownSize)
    {
        using var svg = new SKSvg();
        SKPicture? picture;
        try
        {
            using var reader = XmlReader.Create(new StringReader(svgText), ReaderSettings);
            var document = SvgDocument.Open<SvgDocument>(reader);
            // Art is self-contained: an <image> or <use> pointing at a file or an address is never
            // fetched (a refused image draws the library's grey placeholder); data: images still draw.
            document.LoadOptions = new SvgDocumentLoadOptions { ExternalResources = SvgExternalResourcePolicy.SameDocumentAndDataOnly };
            picture = svg.FromSvgDocument(document);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            throw new InvalidDataException($"SVG '{name}' could not be read: {e.Message}", e);
        }
        if (picture is null) throw new InvalidDataException($"SVG '{name}' could not be read: it holds no picture.");
        var cull = picture.CullRect;
        if (!(cull.Width > 0) || !(cull.Height > 0) || !float.IsFinite(cull.Width) || !float.IsFinite(cull.Height))
            throw new InvalidDataException($"SVG '{name}' has no size ({cull.Width} x {cull.Height}); give it a width and height or a viewBox.");
        ownSize = new SKSize(cull.Width, cull.Height);

        float longer = MathF.Max(cull.Width, cull.Height);
        float target = longerSide is > 0 ? longerSide.Value : longer;
        target = MathF.Min(target, MaxSide);
        float scale = target / longer;
        int w = Math.Clamp((int)MathF.Round(cull.Width * scale), 1, MaxSide);
        int h = Math.Clamp((int)MathF.Round(cull.Height * scale), 1, MaxSide);

        using var bitmap = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul));
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            canvas.Scale(w / cull.Width, h / cull.Height);
            canvas.Translate(-cull.Left, -cull.Top);
            canvas.DrawPicture(picture);
        }
        return ToTexture(bitmap, name);
    }

    /// <summary>As <see cref="Rasterize(string, int?, string)"/> for pictures drawn in code, read back from
    /// the machine's kept rasters when an earlier run drew the very same text (see <see cref="RasterDiskCache"/>).</summary>
    public static Texture2D RasterizeKept(string svgText, int? longerSide = null, string name = "svg") =>
        RasterizeKept(RasterDiskCache.Folder, Encoding.UTF8.GetBytes(svgText), longerSide, name, out _);

    /// <summary>Rasterises an SVG file; errors name the file.</summary>
    public static Texture2D RasterizeFile(string path, int? longerSide = null) => RasterizeFile(path, longerSide, out _);

    /// <summary>Rasterises an SVG file, and gives the size the file gives itself; errors name the file.</summary>
    public static Texture2D RasterizeFile(string path, int? longerSide, out SKSize ownSize) => RasterizeFile(path, longerSide, out ownSize, packed: false);

    /// <summary>As <see cref="RasterizeFile(string, int?, out SKSize)"/>; <paramref name="packed"/> reads a kept
    /// raster packed when pictures may pack (made ahead on a worker and only drawn: inflated for its upload).</summary>
    internal static Texture2D RasterizeFile(string path, int? longerSide, out SKSize ownSize, bool packed)
    {
        // Rasterising is the slow part of building a scene; every run in the process (tests start
        // many) shares the pixels. The texture returned is shared: paint on a copy of it.
        var key = RasterCache.KeyOf(path, longerSide);
        if (key is not { } k) return RasterizeFileUncached(path, longerSide, out ownSize, packed);
        if (RasterCache.TryGet(k, out var cached, out ownSize)) return cached;

        // A picture being rasterised on another thread (a prefetch) is waited for, not made twice.
        TaskCompletionSource<(Texture2D, SKSize)>? mine = null;
        Task<(Texture2D, SKSize)>? theirs;
        lock (InFlight)
        {
            if (RasterCache.TryGet(k, out cached, out ownSize)) return cached;
            if (!InFlight.TryGetValue(k, out theirs))
            {
                mine = new TaskCompletionSource<(Texture2D, SKSize)>(TaskCreationOptions.RunContinuationsAsynchronously);
                InFlight[k] = mine.Task;
            }
        }
        if (mine is null)
        {
            (var shared, ownSize) = theirs!.GetAwaiter().GetResult();
            return shared;
        }
        try
        {
            var texture = RasterCache.Add(k, RasterizeFileUncached(path, longerSide, out ownSize, packed), ownSize);
            mine.SetResult((texture, ownSize));
            return texture;
        }
        catch (Exception e)
        {
            mine.SetException(e);
            throw;
        }
        finally
        {
            lock (InFlight) InFlight.Remove(k);
        }
    }

    private static readonly Dictionary<(string, DateTime, int), Task<(Texture2D, SKSize)>> InFlight = new();

    private static Texture2D RasterizeFileUncached(string path, int? longerSide, out SKSize ownSize, bool packed)
    {
        byte[] bytes;
        try { bytes = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new IOException($"SVG file {path} could not be read: {e.Message}", e);
        }
        return RasterizeKept(RasterDiskCache.Folder, bytes, longerSide, path, out ownSize, packed);
    }

    /// <summary>Rasterises SVG bytes, or reads back the raster an earlier run kept of the very same
    /// bytes in <paramref name="folder"/> (none when null); a new raster is kept there.</summary>
    internal static Texture2D RasterizeKept(string? folder, byte[] bytes, int? longerSide, string path, out SKSize ownSize, bool packed = false)
    {
        string? key = folder is null ? null : RasterDiskCache.KeyOf(bytes, longerSide ?? 0);
        packed |= RasterPacker.Enabled && RasterPacker.PackAtOnce;
        if (key is not null && RasterDiskCache.TryRead(folder!, key, Path.GetFileNameWithoutExtension(path), packed, out ownSize, out var deflated) is { } kept)
        {
            RasterPacker.Register(kept, deflated);
            return kept;
        }
        string text;
        using (var reader = new StreamReader(new MemoryStream(bytes), Encoding.UTF8, detectEncodingFromByteOrderMarks: true))
            text = reader.ReadToEnd();
        var texture = Rasterize(text, longerSide, path, out ownSize);
        // Written before anyone holds the texture, so no painting can reach the file.
        var written = key is not null ? RasterDiskCache.Write(folder!, key, texture, ownSize) : null;
        if (packed && written is not null) RasterPacker.Register(texture, written, packNow: true);
        else RasterPacker.Register(texture, written);
        return texture;
    }

    /// <summary>A premultiplied Skia raster into a straight-alpha texture (row 0 at the bottom).</summary>
    private static Texture2D ToTexture(SKBitmap bitmap, string name)
    {
        int w = bitmap.Width, h = bitmap.Height;
        var texture = new Texture2D(w, h, Path.GetFileNameWithoutExtension(name));
        var src = MemoryMarshal.Cast<byte, uint>(bitmap.GetPixelSpan());
        var dst = texture.Pixels;
        for (int y = 0; y < h; y++)
            AlphaRows.Unpremultiply(src.Slice((h - 1 - y) * w, w), dst.Slice(y * w, w));
        texture.ApplyAll();
        return texture;
    }
}
