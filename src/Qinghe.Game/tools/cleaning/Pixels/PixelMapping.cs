using System.Numerics;
using Qinghe.Engine;

namespace Qinghe.Game;

/// <summary>From screen points to texture pixels of a sprite on screen.</summary>
public static class PixelMapping
{
    /// <summary>
    /// The texel under a screen point for a sprite centred at picturePos with on-screen size pictureSize (pixels):
    /// (point − (picturePos − pictureSize / 2)) × (texture width / picture width), one factor for both axes.
    /// Strictly inside the texture it is returned; anywhere else (0, 0).
    /// </summary>
    public static Vector2 ReadScreenPositionTextureColor(Vector2 screenPoint, Vector2 picturePos, Vector2 pictureSize, Texture2D texture) =>
        ReadScreenPositionTextureColor(screenPoint, picturePos, pictureSize, texture.Width, texture.Height);

    /// <inheritdoc cref="ReadScreenPositionTextureColor(Vector2, Vector2, Vector2, Texture2D)"/>
    public static Vector2 ReadScreenPositionTextureColor(Vector2 screenPoint, Vector2 picturePos, Vector2 pictureSize, int textureWidth, int textureHeight)
    {
        var p = (screenPoint - (picturePos - pictureSize / 2f)) * (textureWidth / pictureSize.X);
        return StrictlyInside(p, textureWidth, textureHeight) ? p : Vector2.Zero;
    }

    /// <summary>
    /// The texel under a screen position for a UI rectangle of the given size, local scale and local position,
    /// centred on a screen of screenSize: the rectangle's own fraction of the point times the texture size,
    /// strictly inside, else (0, 0).
    /// </summary>
    public static Vector2 ReadScreenPositionTextureColor(Vector2 screenPosition, Vector2 rectSize, Vector2 localScale, Vector2 localPosition, Vector2 screenSize, Texture2D texture)
    {
        float w = rectSize.X * localScale.X, h = rectSize.Y * localScale.Y;
        float minX = localPosition.X + (screenSize.X - w) / 2f, minY = localPosition.Y + (screenSize.Y - h) / 2f;
        float maxX = localPosition.X + (w + screenSize.X) / 2f, maxY = localPosition.Y + (h + screenSize.Y) / 2f;
        var p = screenPosition;
        if (p.X > minX && p.X < maxX && p.Y > minY && p.Y < maxY)
            return new Vector2((p.X - minX) / w * texture.Width, (p.Y - minY) / h * texture.Height);
        return Vector2.Zero;
    }

    /// <summary>The on-screen size of a sprite at worldPosition whose bounds are boundsSize:
    /// screen(p + s / 2) − screen(p − s / 2).</summary>
    public static Vector2 GetWorldToScreenSize(Vector2 worldPosition, Vector2 boundsSize, Func<Vector3, Vector2> worldToScreen)
    {
        var half = boundsSize / 2f;
        var top = worldToScreen(new Vector3(worldPosition + half, 0f));
        var bottom = worldToScreen(new Vector3(worldPosition - half, 0f));
        return top - bottom;
    }

    private static bool StrictlyInside(Vector2 p, int width, int height) => p.X > 0 && p.X < width && p.Y > 0 && p.Y < height;
}
