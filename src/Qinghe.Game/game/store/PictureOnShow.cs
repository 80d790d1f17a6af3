using System.Numerics;
using Qinghe.Engine;

namespace Qinghe.Game;

/// <summary>
/// A tool box picture loaded the first time it is shown, scaled to fit its place. Every tool has a
/// silhouette and a coloured picture of 512 x 512 pixels and only one of them is ever on show, so the
/// other half of the box (about 24 MB) is never made.
/// </summary>
public sealed class PictureOnShow : Behaviour
{
    public string SpriteName = "";
    /// <summary>The longer side of the picture in the holder's units.</summary>
    public float Side;
    public int Order;

    /// <summary>The picture's renderer once shown; null before, or when the art is missing.</summary>
    public SpriteRenderer? Renderer { get; private set; }

    protected override void OnEnable()
    {
        if (Renderer is not null || UiArt.Art(Runtime, SpriteName) is not { } sprite) return;
        var size = sprite.Size;
        float scale = Side / MathF.Max(0.01f, MathF.Max(size.X, size.Y));
        Node.LocalScale = new Vector3(scale, scale, 1);
        Renderer = SceneObject.AddBehaviour<SpriteRenderer>(r => { r.Sprite = sprite; r.SortingOrder = Order; });
    }
}
