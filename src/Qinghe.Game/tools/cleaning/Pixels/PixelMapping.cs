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
        if (pictureSize.X == 0) return Vector2.Zero;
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
    public static Vector2 GetWorldToScreenSize(Vector2 worldPosition, Vector2 boundsSize, Func<Vector3, Vector2> worldToScreen) =>
        GetWorldToScreenSize(new Vector3(worldPosition, 0f), boundsSize, worldToScreen);

    /// <inheritdoc cref="GetWorldToScreenSize(Vector2, Vector2, Func{Vector3, Vector2})"/>
    public static Vector2 GetWorldToScreenSize(Vector3 worldPosition, Vector2 boundsSize, Func<Vector3, Vector2> worldToScreen)
    {
        var half = new Vector3(boundsSize / 2f, 0f);
        return worldToScreen(worldPosition + half) - worldToScreen(worldPosition - half);
    }

    /// <summary>
    /// Whether a sprite's on-screen box is its texture: not turned (z within 0.01° of upright), not
    /// mirrored, and scaled evenly. Only then does the straight screen mapping apply.
    /// </summary>
    public static bool IsUpright(Vector3 lossyScale, float eulerZ)
    {
        bool even = MathF.Abs(lossyScale.X - lossyScale.Y) <= 1e-4f * MathF.Max(MathF.Abs(lossyScale.X), MathF.Abs(lossyScale.Y));
        return (eulerZ < 0.01f || eulerZ > 359.99f) && lossyScale.X > 0 && lossyScale.Y > 0 && even;
    }

    /// <summary>
    /// The texel under a point given in a sprite's own space (centred, in world units at the sprite's
    /// drawn size): its fraction of the drawn size times the texture size, strictly inside, else (0, 0);
    /// (0, 0) too for a sprite drawn at no size.
    /// </summary>
    public static Vector2 LocalToTexture(Vector3 local, Vector2 drawSize, int textureWidth, int textureHeight)
    {
        if (drawSize.X <= 0 || drawSize.Y <= 0) return Vector2.Zero;
        var p = new Vector2((local.X / drawSize.X + 0.5f) * textureWidth, (local.Y / drawSize.Y + 0.5f) * textureHeight);
        return StrictlyInside(p, textureWidth, textureHeight) ? p : Vector2.Zero;
    }

    private static bool StrictlyInside(Vector2 p, int width, int height) => p.X > 0 && p.X < width && p.Y > 0 && p.Y < height;
}
