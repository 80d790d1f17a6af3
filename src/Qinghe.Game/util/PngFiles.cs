using System.Runtime.InteropServices;
using Qinghe.Engine;
using SkiaSharp;

namespace Qinghe.Game;

/// <summary>Pictures to and from image files (PNG, JPEG...) through Skia, headless; rows flipped to
/// the engine's bottom-row-first order.</summary>
public static class PngFiles
{
    /// <summary>Pictures larger than this on a side are refused.</summary>
    public const int MaxSide = 8192;

    /// <summary>The picture in the bytes, or null when they hold no picture this can read.</summary>
    public static Texture2D? Decode(ReadOnlySpan<byte> bytes, string name = "")
    {
        if (bytes.IsEmpty) return null;
        using var data = SKData.CreateCopy(bytes);
        using var codec = SKCodec.Create(data);
        if (codec is null) return null;
        int w = codec.Info.Width, h = codec.Info.Height;
        if (w <= 0 || h <= 0 || w > MaxSide || h > MaxSide) return null;
        var info = new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        using var bitmap = new SKBitmap(info);
        var result = codec.GetPixels(info, bitmap.GetPixels());
        if (result is not (SKCodecResult.Success or SKCodecResult.IncompleteInput)) return null;

        var texture = new Texture2D(w, h, name);
        var src = MemoryMarshal.Cast<byte, Color32>(bitmap.GetPixelSpan());
        var dst = texture.Pixels;
        for (int row = 0; row < h; row++)
            src.Slice((h - 1 - row) * w, w).CopyTo(dst.Slice(row * w, w));
        texture.Apply();
        return texture;
    }

    /// <summary>The size an image's header gives, read without decoding a pixel; null when the bytes hold no image.</summary>
    public static (int Width, int Height)? ReadSize(ReadOnlySpan<byte> bytes)
    {
        if (bytes.IsEmpty) return null;
        using var data = SKData.CreateCopy(bytes);
        using var codec = SKCodec.Create(data);
        return codec is null ? null : (codec.Info.Width, codec.Info.Height);
    }

    /// <summary>The picture as PNG bytes.</summary>
    public static byte[] EncodePng(Texture2D texture)
    {
        int w = texture.Width, h = texture.Height;
        var info = new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        using var bitmap = new SKBitmap(info);
        var dst = MemoryMarshal.Cast<byte, Color32>(bitmap.GetPixelSpan());
        var src = texture.ReadPixels;
        for (int row = 0; row < h; row++)
            src.Slice(row * w, w).CopyTo(dst.Slice((h - 1 - row) * w, w));
        using var image = SKImage.FromBitmap(bitmap);
        using var png = image.Encode(SKEncodedImageFormat.Png, 100);
        return png.ToArray();
    }
}
