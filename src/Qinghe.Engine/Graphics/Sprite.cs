using System.Numerics;

namespace Qinghe.Engine;

/// <summary>A part of a texture shown in the world: its pixel rectangle, its pivot and its scale.</summary>
public sealed class Sprite
{
    /// <summary>A sprite showing a rectangle of a texture (the whole of it by default) around a pivot (0..1, the centre by default) at so many pixels per world unit.</summary>
    public Sprite(Texture2D texture, RectInt? rect = null, Vector2? pivot = null, float pixelsPerUnit = 100f, string? name = null)
    {
        Texture = texture;
        Rect = rect ?? new RectInt(0, 0, texture.Width, texture.Height);
        if (Rect.X < 0 || Rect.Y < 0 || Rect.XMax > texture.Width || Rect.YMax > texture.Height || Rect.IsEmpty)
            throw new ArgumentOutOfRangeException(nameof(rect), $"Sprite rectangle {Rect} is outside texture '{texture.Name}' of {texture.Width} x {texture.Height}.");
        Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        PixelsPerUnit = pixelsPerUnit <= 0 ? 100f : pixelsPerUnit;
        Name = name ?? texture.Name;
    }

    /// <summary>The texture it shows.</summary>
    public Texture2D Texture { get; }
    /// <summary>The sprite's pixels within the texture, bottom-left origin.</summary>
    public RectInt Rect { get; }
    /// <summary>The sprite's origin as a fraction of its rectangle: (0.5, 0.5) is the centre.</summary>
    public Vector2 Pivot { get; }
    /// <summary>Texture pixels per world unit.</summary>
    public float PixelsPerUnit { get; }
    /// <summary>The sprite's name, its resource name when loaded.</summary>
    public string Name { get; set; }

    /// <summary>Size in world units at scale 1.</summary>
    public Vector2 Size => new(Rect.Width / PixelsPerUnit, Rect.Height / PixelsPerUnit);

    /// <summary>Local bounds in world units, relative to the pivot.</summary>
    public RectF Bounds => new(-Pivot.X * Size.X, -Pivot.Y * Size.Y, Size.X, Size.Y);

    /// <summary>Texture coordinates (0..1, bottom-left origin) of the sprite's rectangle.</summary>
    public RectF UV => new(Rect.X / (float)Texture.Width, Rect.Y / (float)Texture.Height, Rect.Width / (float)Texture.Width, Rect.Height / (float)Texture.Height);

    /// <inheritdoc/>
    public override string ToString() => Name;
}
