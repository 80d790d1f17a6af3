using System.Numerics;

namespace Qinghe.Engine;

/// <summary>
/// A picture in a UI rectangle: a sprite (or plain colour without one) tinted by <see cref="Graphic.Color"/>,
/// drawn simple, nine-sliced or filled (horizontal, vertical, radial bars with a fill amount).
/// </summary>
public class Image : Graphic, ISpriteHolder
{
    private float _fillAmount = 1f;

    /// <summary>The sprite shown; none draws the colour alone.</summary>
    public Sprite? Sprite { get; set; }
    /// <summary>How the sprite covers the rectangle.</summary>
    public ImageType Type { get; set; } = ImageType.Simple;
    /// <summary>Keeps the sprite's aspect inside the rectangle (simple and filled images).</summary>
    public bool PreserveAspect { get; set; }
    /// <summary>Draws the centre piece of a sliced image.</summary>
    public bool FillCenter { get; set; } = true;
    /// <summary>Borders of the nine slices in sprite pixels: left, bottom, right, top.</summary>
    public Vector4 Border { get; set; }
    /// <summary>Scales the sliced borders: 2 draws them at half size.</summary>
    public float PixelsPerUnitMultiplier { get; set; } = 1f;
    /// <summary>How a filled image grows with its fill amount.</summary>
    public FillMethod FillMethod { get; set; } = FillMethod.Radial360;
    /// <summary>Where the fill starts; see <see cref="OriginHorizontal"/>, <see cref="OriginVertical"/>,
    /// <see cref="Origin90"/>, <see cref="Origin180"/> and <see cref="Origin360"/>.</summary>
    public int FillOrigin { get; set; }
    /// <summary>How much of a filled image shows, 0..1.</summary>
    public float FillAmount { get => _fillAmount; set => _fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f); }
    /// <summary>Radial fills turn clockwise from their origin.</summary>
    public bool FillClockwise { get; set; } = true;

    /// <inheritdoc/>
    public override Texture2D? MainTexture => Sprite?.Texture;

    /// <summary>Sizes the rectangle to the sprite's pixels (at the canvas's reference pixels per unit).</summary>
    public void SetNativeSize()
    {
        if (Sprite is null) return;
        Rect.SizeDelta = new Vector2(Sprite.Rect.Width, Sprite.Rect.Height) * CanvasPerSpritePixel(Canvas);
        Rect.AnchorMax = Rect.AnchorMin;
    }

    /// <summary>Canvas pixels per sprite pixel: the canvas's reference pixels per unit over the sprite's.</summary>
    protected float CanvasPerSpritePixel(Canvas? canvas)
    {
        float reference = canvas?.ReferencePixelsPerUnit ?? 100f;
        float ppu = (Sprite?.PixelsPerUnit ?? 100f) * (PixelsPerUnitMultiplier > 0 ? PixelsPerUnitMultiplier : 1f);
        return reference / ppu;
    }

    /// <inheritdoc/>
    protected override bool IsEmpty => base.IsEmpty || (Type == ImageType.Filled && _fillAmount <= 0f);

    /// <inheritdoc/>
    protected internal override void PopulateMesh(UIMesh mesh, Canvas canvas)
    {
        var rect = Rect.Rect;
        var uv = Sprite?.UV ?? new RectF(0, 0, 1, 1);
        var spritePixels = Sprite is null ? Vector2.Zero : new Vector2(Sprite.Rect.Width, Sprite.Rect.Height);
        if (PreserveAspect && Sprite is not null && Type != ImageType.Sliced) rect = ImageGeometry.PreserveAspect(rect, spritePixels, Rect.Pivot);
        switch (Type)
        {
            case ImageType.Sliced when Sprite is not null && Border != Vector4.Zero:
                ImageGeometry.AddSliced(mesh, rect, uv, spritePixels, Border, CanvasPerSpritePixel(canvas), FillCenter, Color);
                break;
            case ImageType.Filled:
                ImageGeometry.AddFilled(mesh, rect, uv, FillMethod, FillOrigin, _fillAmount, FillClockwise, Color);
                break;
            default:
                mesh.AddQuad(rect, uv, Color);
                break;
        }
    }
}
