namespace Qinghe.Engine;

public sealed partial class Texture2D
{
    /// <summary>This picture as PNG bytes (straight alpha; the bottom row is the file's last row).</summary>
    public byte[] EncodeToPng() => PngCodec.Encode(this);

    /// <summary>Writes this picture as a PNG file.</summary>
    public void SavePng(string path) => PngCodec.WriteFile(this, path);

    /// <summary>A new readable, writable texture from PNG (or other image) bytes; throws
    /// <see cref="InvalidDataException"/> that names the fault on bad data.</summary>
    public static Texture2D FromPng(ReadOnlySpan<byte> encoded, string name = "") => PngCodec.Decode(encoded, name);

    /// <summary>A new texture from image bytes, or false with a message on bad data.</summary>
    public static bool TryFromPng(ReadOnlySpan<byte> encoded, out Texture2D? texture, out string? error, string name = "") =>
        PngCodec.TryDecode(encoded, out texture, out error, name);

    /// <summary>A new texture from an image file; throws naming the file on a read or decode fault.</summary>
    public static Texture2D FromPngFile(string path) => PngCodec.ReadFile(path);

    /// <summary>Replaces this texture's pixels with an image of the same size; false (and unchanged) when the
    /// bytes are bad or the size differs.</summary>
    public bool LoadPng(ReadOnlySpan<byte> encoded, out string? error)
    {
        try
        {
            var (pixels, w, h) = PngCodec.DecodePixels(encoded, Name);
            if (w != Width || h != Height)
            {
                error = $"Image of {w} x {h} does not fit texture '{Name}' of {Width} x {Height}.";
                return false;
            }
            SetPixels32(pixels);
            Apply();
            error = null;
            return true;
        }
        catch (InvalidDataException e)
        {
            error = e.Message;
            return false;
        }
    }
}
