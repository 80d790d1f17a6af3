using System.Buffers;
using System.Runtime.InteropServices;
using SkiaSharp;

namespace Qinghe.Engine;

/// <summary>
/// PNG (and any other format Skia reads) to and from textures. Pixels are asked for as straight-alpha
/// RGBA bytes, and rows are flipped: the file's top row is the texture's top row (row 0 is the bottom).
/// </summary>
public static class PngCodec
{
    /// <summary>Textures larger than this on a side are refused, so a bad header cannot ask for gigabytes.</summary>
    public const int MaxSide = 16384;

    /// <summary>Encodes the texture as PNG bytes.</summary>
    public static byte[] Encode(Texture2D texture) => Encode(texture.ReadPixels, texture.Width, texture.Height);

    /// <summary>Encodes straight-alpha pixels (row 0 at the bottom) as PNG bytes.</summary>
    public static byte[] Encode(ReadOnlySpan<Color32> pixels, int width, int height)
    {
        if (width <= 0 || height <= 0 || pixels.Length != width * height)
            throw new ArgumentException($"{pixels.Length} pixels do not make a picture of {width} x {height}.", nameof(pixels));
        var rows = new byte[width * height * 4];
        var source = MemoryMarshal.AsBytes(pixels);
        int stride = width * 4;
        for (int y = 0; y < height; y++)
            source.Slice((height - 1 - y) * stride, stride).CopyTo(rows.AsSpan(y * stride, stride));
        return EncodeRows(rows, width, height);
    }

    /// <summary>As <see cref="Encode(ReadOnlySpan{Color32}, int, int)"/> for pixels nobody reads after it: their rows
    /// are turned over where they are instead of into a copy, which leaves the array upside down.</summary>
    internal static byte[] EncodeSpent(Color32[] pixels, int width, int height)
    {
        if (width <= 0 || height <= 0 || pixels.Length < width * height)
            throw new ArgumentException($"{pixels.Length} pixels do not make a picture of {width} x {height}.", nameof(pixels));
        TurnOver(pixels.AsSpan(0, width * height), width, height);
        return EncodeRows(pixels, width, height);
    }

    // The array holds the rows top first, as the file lists them, from its start.
    private static byte[] EncodeRows(Array rows, int width, int height)
    {
        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        var handle = GCHandle.Alloc(rows, GCHandleType.Pinned);
        try
        {
            using var pixmap = new SKPixmap(info, handle.AddrOfPinnedObject(), width * 4);
            using var data = pixmap.Encode(SKEncodedImageFormat.Png, 100)
                ?? throw new InvalidOperationException($"Skia could not encode a PNG of {width} x {height}.");
            return data.ToArray();
        }
        finally { handle.Free(); }
    }

    /// <summary>Decodes an image into a new texture; throws <see cref="InvalidDataException"/> naming the fault on bad data.</summary>
    public static Texture2D Decode(ReadOnlySpan<byte> encoded, string name = "")
    {
        using var data = SKData.CreateCopy(encoded);
        using var codec = Open(data, encoded, name, out int width, out int height);
        // Straight into the texture's own pixels: no rows or pixel array of the image's size besides it.
        var texture = new Texture2D(width, height, name);
        DecodeInto(codec, texture.PixelArray, width, height, name, encoded.Length);
        texture.ApplyAll();
        return texture;
    }

    /// <summary>Decodes an image; false with a message on bad data.</summary>
    public static bool TryDecode(ReadOnlySpan<byte> encoded, out Texture2D? texture, out string? error, string name = "")
    {
        try
        {
            texture = Decode(encoded, name);
            error = null;
            return true;
        }
        catch (InvalidDataException e)
        {
            texture = null;
            error = e.Message;
            return false;
        }
    }

    /// <summary>Reads and decodes an image file; throws <see cref="InvalidDataException"/> or an I/O error naming the file.</summary>
    public static Texture2D ReadFile(string path, string? name = null)
    {
        byte[] bytes;
        try { bytes = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new IOException($"Image file {path} could not be read: {e.Message}", e);
        }
        try { return Decode(bytes, name ?? Path.GetFileNameWithoutExtension(path)); }
        catch (InvalidDataException e) { throw new InvalidDataException($"{path}: {e.Message}", e); }
    }

    /// <summary>Writes the texture as a PNG file (atomically, so a crash never leaves half a file).</summary>
    public static void WriteFile(Texture2D texture, string path) => AtomicFile.WriteAllBytes(path, Encode(texture));

    /// <summary>The pixels of an encoded image, straight alpha, row 0 at the bottom.</summary>
    public static (Color32[] Pixels, int Width, int Height) DecodePixels(ReadOnlySpan<byte> encoded, string name = "")
    {
        using var data = SKData.CreateCopy(encoded);
        using var codec = Open(data, encoded, name, out int width, out int height);
        var pixels = new Color32[width * height];
        DecodeInto(codec, pixels, width, height, name, encoded.Length);
        return (pixels, width, height);
    }

    private static string What(string name) => string.IsNullOrEmpty(name) ? "Image" : $"Image '{name}'";

    private static SKCodec Open(SKData data, ReadOnlySpan<byte> encoded, string name, out int width, out int height)
    {
        if (encoded.IsEmpty) throw new InvalidDataException($"{What(name)} is empty (0 bytes).");
        var codec = SKCodec.Create(data)
            ?? throw new InvalidDataException($"{What(name)} is not an image Skia can read ({encoded.Length} bytes that start {Preview(encoded)}).");
        width = codec.Info.Width;
        height = codec.Info.Height;
        if (width <= 0 || height <= 0 || width > MaxSide || height > MaxSide)
        {
            codec.Dispose();
            throw new InvalidDataException($"{What(name)} says it is {width} x {height} pixels, which is not a size a texture can have.");
        }
        return codec;
    }

    // Skia writes the file's rows top first; they are then turned over in place, row 0 the bottom one.
    private static void DecodeInto(SKCodec codec, Color32[] pixels, int width, int height, string name, int length)
    {
        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        SKCodecResult result;
        var handle = GCHandle.Alloc(pixels, GCHandleType.Pinned);
        try { result = codec.GetPixels(info, handle.AddrOfPinnedObject()); }
        finally { handle.Free(); }
        var target = pixels.AsSpan(0, width * height);
        if (result != SKCodecResult.Success)
            throw new InvalidDataException($"{What(name)} could not be decoded: {result} ({width} x {height}, {length} bytes).");
        TurnOver(target, width, height);
    }

    // Swaps row y with row height - 1 - y; an odd height's middle row stays.
    private static void TurnOver(Span<Color32> pixels, int width, int height)
    {
        var spare = ArrayPool<Color32>.Shared.Rent(width);
        try
        {
            var row = spare.AsSpan(0, width);
            for (int top = 0, bottom = height - 1; top < bottom; top++, bottom--)
            {
                var a = pixels.Slice(top * width, width);
                var b = pixels.Slice(bottom * width, width);
                a.CopyTo(row);
                b.CopyTo(a);
                row.CopyTo(b);
            }
        }
        finally { ArrayPool<Color32>.Shared.Return(spare); }
    }

    private static string Preview(ReadOnlySpan<byte> bytes) => Convert.ToHexString(bytes[..Math.Min(8, bytes.Length)]);
}
