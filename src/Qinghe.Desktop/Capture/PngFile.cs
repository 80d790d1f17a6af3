/*
 * Converts between PNG files and packed arrays of four bytes a pixel; Write and Read share one
 * layout, so what Read returns can be handed straight to Write.
 */
using System.Runtime.InteropServices;
using SkiaSharp;

namespace Qinghe.Desktop;

/// <summary>PNG files through Skia (RGBA bytes, top row first, straight alpha).</summary>
public static class PngFile
{
    public static void Write(string path, int width, int height, byte[] rgba)
    {
        // A longer array passes, and only its first width * height * 4 bytes are used: a 2 x 3
        // picture takes 24.
        if (rgba.Length < width * height * 4) throw new ArgumentException($"{rgba.Length} bytes given for {width} x {height} pixels.", nameof(rgba));
        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        using var bitmap = new SKBitmap(info);
        Marshal.Copy(rgba, 0, bitmap.GetPixels(), width * height * 4);
        using var data = bitmap.Encode(SKEncodedImageFormat.Png, 100) ?? throw new IOException($"Skia could not encode {path} as PNG.");
        string? folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        // The picture is written beside its destination and closed before the move, so a write
        // that breaks off midway leaves an older file at path untouched.
        string temp = path + ".tmp";
        using (var file = File.Create(temp)) data.SaveTo(file);
        File.Move(temp, path, overwrite: true);
    }

    /// <summary>Reads a PNG as RGBA bytes, top row first.</summary>
    public static (int Width, int Height, byte[] Rgba) Read(string path)
    {
        using var codec = SKCodec.Create(path) ?? throw new IOException($"{path} is not a picture Skia can read.");
        // Asking for this layout makes Skia convert whatever colour type the file has.
        var info = new SKImageInfo(codec.Info.Width, codec.Info.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        using var bitmap = SKBitmap.Decode(codec, info) ?? throw new IOException($"{path} could not be decoded.");
        var bytes = new byte[info.BytesSize];
        Marshal.Copy(bitmap.GetPixels(), bytes, 0, bytes.Length);
        return (info.Width, info.Height, bytes);
    }
}
