using System.Numerics;

namespace Qinghe.Engine;

/// <summary>
/// Draws a sprite at its node: tinted, optionally mirrored, on a sorting layer and order. With a
/// <see cref="SpriteSkin"/> on the same object the picture bends with the skin's bones.
/// </summary>
public sealed class SpriteRenderer : Behaviour, IWorldDrawable, ITintable, ISpriteHolder
{
    private string _sortingLayerName = "Default";
    private int _sortingLayerIndex;
    private Vector2? _size;

    /// <summary>The picture; null draws nothing.</summary>
    public Sprite? Sprite { get; set; }

    /// <summary>Multiplies the sprite's colours; its alpha fades the whole picture.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Mirrors the picture left to right about its pivot.</summary>
    public bool FlipX { get; set; }
    /// <summary>Mirrors the picture top to bottom about its pivot.</summary>
    public bool FlipY { get; set; }

    /// <summary>One of "Default", "Foot", "Tool", "UI"; unknown names sort as "Default".</summary>
    public string SortingLayerName
    {
        get => _sortingLayerName;
        set
        {
            _sortingLayerName = value ?? "Default";
            _sortingLayerIndex = SortingLayers.IndexOf(_sortingLayerName);
        }
    }

    /// <inheritdoc/>
    public int SortingLayerIndex => _sortingLayerIndex;

    /// <summary>Order within the sorting layer; higher draws later (in front).</summary>
    public int SortingOrder { get; set; }

    /// <summary>The drawn size in local units; defaults to the sprite's own size. Setting null goes back to it.</summary>
    public Vector2? DrawSize
    {
        get => _size ?? Sprite?.Size;
        set => _size = value;
    }

    /// <summary>The drawn rectangle in local units, relative to the node (the pivot is at the origin), flips applied.</summary>
    public RectF LocalBounds
    {
        get
        {
            if (Sprite is not { } s) return default;
            var size = _size ?? s.Size;
            float x0 = -s.Pivot.X * size.X, y0 = -s.Pivot.Y * size.Y;
            if (FlipX) x0 = -(x0 + size.X);
            if (FlipY) y0 = -(y0 + size.Y);
            return new RectF(x0, y0, size.X, size.Y);
        }
    }

    /// <summary>World-space box around what is drawn (the bent mesh when skinned).</summary>
    public RectF Bounds
    {
        get
        {
            if (Sprite is null) return new RectF(Node.Position.X, Node.Position.Y, 0, 0);
            if (ActiveSkin() is { } skin && skin.TryGetBounds(this, out var bent)) return bent;
            var local = LocalBounds;
            var m = Node.LocalToWorld;
            var a = Vector3.Transform(new Vector3(local.X, local.Y, 0), m);
            var b = Vector3.Transform(new Vector3(local.XMax, local.Y, 0), m);
            var c = Vector3.Transform(new Vector3(local.XMax, local.YMax, 0), m);
            var d = Vector3.Transform(new Vector3(local.X, local.YMax, 0), m);
            var min = Vector2.Min(Vector2.Min(new Vector2(a.X, a.Y), new Vector2(b.X, b.Y)), Vector2.Min(new Vector2(c.X, c.Y), new Vector2(d.X, d.Y)));
            var max = Vector2.Max(Vector2.Max(new Vector2(a.X, a.Y), new Vector2(b.X, b.Y)), Vector2.Max(new Vector2(c.X, c.Y), new Vector2(d.X, d.Y)));
            return RectF.FromMinMax(min, max);
        }
    }

    /// <inheritdoc/>
    public bool IsVisible => Sprite is not null && Color.A > 0f && IsActiveAndEnabled;

    /// <inheritdoc/>
    public void Draw(DrawList list)
    {
        var sprite = Sprite;
        if (sprite is null) return;
        if (ActiveSkin() is { } skin && skin.Draw(this, list)) return;

        var local = LocalBounds;
        var m = Node.LocalToWorld;
        list.AddQuad(sprite.Texture,
            Vector3.Transform(new Vector3(local.X, local.Y, 0), m),
            Vector3.Transform(new Vector3(local.XMax, local.Y, 0), m),
            Vector3.Transform(new Vector3(local.XMax, local.YMax, 0), m),
            Vector3.Transform(new Vector3(local.X, local.YMax, 0), m),
            UVWithFlips(sprite), Color);
    }

    /// <summary>The sprite's texture rectangle, mirrored with the flips (a negative width or height runs backwards),
    /// to lay over <see cref="LocalBounds"/>.</summary>
    internal RectF UVWithFlips(Sprite sprite)
    {
        var uv = sprite.UV;
        if (FlipX) uv = new RectF(uv.XMax, uv.Y, -uv.Width, uv.Height);
        if (FlipY) uv = new RectF(uv.X, uv.YMax, uv.Width, -uv.Height);
        return uv;
    }

    private SpriteSkin? ActiveSkin()
    {
        var skin = SceneObject.GetBehaviour<SpriteSkin>();
        return skin is { Enabled: true } ? skin : null;
    }
}
