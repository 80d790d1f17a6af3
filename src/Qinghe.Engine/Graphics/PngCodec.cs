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
        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        var rows = new byte[width * height * 4];
        var source = MemoryMarshal.AsBytes(pixels);
        int stride = width * 4;
        for (int y = 0; y < height; y++)
            source.Slice((height - 1 - y) * stride, stride).CopyTo(rows.AsSpan(y * stride, stride));
        var handle = GCHandle.Alloc(rows, GCHandleType.Pinned);
        try
        {
            using var pixmap = new SKPixmap(info, handle.AddrOfPinnedObject(), stride);
            using var data = pixmap.Encode(SKEncodedImageFormat.Png, 100)
                ?? throw new InvalidOperationException($"Skia could not encode a PNG of {width} x {height}.");
            return data.ToArray();
        }
        finally { handle.Free(); }
    }

    /// <summary>Decodes an image into a new texture; throws <see cref="InvalidDataException"/> naming the fault on bad data.</summary>
    public static Texture2D Decode(ReadOnlySpan<byte> encoded, string name = "")
    {
        var (pixels, width, height) = DecodePixels(encoded, name);
        var texture = new Texture2D(width, height, name);
        pixels.CopyTo(texture.Pixels);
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
        string what = string.IsNullOrEmpty(name) ? "Image" : $"Image '{name}'";
        if (encoded.IsEmpty) throw new InvalidDataException($"{what} is empty (0 bytes).");
        using var data = SKData.CreateCopy(encoded);
        using var codec = SKCodec.Create(data);
        if (codec is null) throw new InvalidDataException($"{what} is not an image Skia can read ({encoded.Length} bytes that start {Preview(encoded)}).");
        int width = codec.Info.Width, height = codec.Info.Height;
        if (width <= 0 || height <= 0 || width > MaxSide || height > MaxSide)
            throw new InvalidDataException($"{what} says it is {width} x {height} pixels, which is not a size a texture can have.");
        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        var rows = new byte[width * height * 4];
        var result = codec.GetPixels(info, rows);
        if (result != SKCodecResult.Success)
            throw new InvalidDataException($"{what} could not be decoded: {result} ({width} x {height}, {encoded.Length} bytes).");
        var pixels = new Color32[width * height];
        var target = MemoryMarshal.AsBytes(pixels.AsSpan());
        int stride = width * 4;
        for (int y = 0; y < height; y++)
            rows.AsSpan(y * stride, stride).CopyTo(target.Slice((height - 1 - y) * stride, stride));
        return (pixels, width, height);
    }

    private static string Preview(ReadOnlySpan<byte> bytes) => Convert.ToHexString(bytes[..Math.Min(8, bytes.Length)]);
}
