using System.Numerics;
using Qinghe.Engine;

namespace Qinghe.Game;

// Photos travel as PNG bytes; the end screen turns them back into pictures.
public sealed partial class Screenshot
{
    /// <summary>A texture from encoded image bytes; the image's own size wins over the size asked for.
    /// Null (logged) when the bytes are not an image.</summary>
    public static Texture2D? ConversionTexture2D(byte[]? bytes, int width, int height)
    {
        if (bytes is null || bytes.Length == 0)
        {
            Runtime.Current?.Log.Warning($"A {width} x {height} photo came without any image bytes.");
            return null;
        }
        if (!Texture2D.TryFromPng(bytes, out var texture, out var error, "photo") || texture is null)
        {
            Runtime.Current?.Log.Warning($"A {width} x {height} photo could not be read: {error}");
            return null;
        }
        return texture;
    }

    /// <summary>The photo as a sprite over the whole texture, pivot at the bottom-left corner, 100 pixels per unit.</summary>
    public static Sprite? ConversionSprite(byte[]? bytes, int width, int height)
    {
        var texture = ConversionTexture2D(bytes, width, height);
        return texture is null ? null : new Sprite(texture, pivot: Vector2.Zero, pixelsPerUnit: 100f, name: "photo");
    }
}
