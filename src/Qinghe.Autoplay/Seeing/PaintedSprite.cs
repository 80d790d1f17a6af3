using System.Numerics;
using Qinghe.Engine;

namespace Qinghe.Autoplay;

/// <summary>
/// A patch of the foot a tool works on (a cocoon, a stain, the dead skin), as the player sees it: where
/// it is on the glass and which of its pixels still show.
/// </summary>
public sealed class PaintedSprite(SceneObject obj)
{
    public SceneObject Object { get; } = obj;
    public SpriteRenderer? Renderer => Object.GetBehaviour<SpriteRenderer>();
    public Texture2D? Texture => Renderer?.Sprite?.Texture;

    /// <summary>On the foot now (a paste not yet spread is there, if still transparent).</summary>
    public bool IsShown => SceneObject.Exists(Object) && Object.ActiveInHierarchy && Renderer is { Sprite: not null, Enabled: true };

    /// <summary>What it covers on the screen now.</summary>
    public RectF ScreenRect => Renderer is { } r ? ScreenGeometry.ScreenRect(r) : default;

    /// <summary>Screen pixels per texel (the larger axis).</summary>
    public float TexelSize
    {
        get
        {
            if (Texture is not { } t || t.Width == 0) return 1f;
            var r = ScreenRect;
            return MathF.Max(r.Width / t.Width, r.Height / t.Height);
        }
    }

    /// <summary>The screen point of a texel's centre.</summary>
    public Vector2 ScreenOf(int x, int y)
    {
        var t = Texture!;
        var r = ScreenRect;
        float fx = (x + 0.5f) / t.Width, fy = (y + 0.5f) / t.Height;
        // A mirrored patch shows its texture right to left.
        if (Object.Node.LossyScale.X < 0) fx = 1 - fx;
        return new Vector2(r.X + fx * r.Width, r.Y + fy * r.Height);
    }

    /// <summary>Screen points of the texels (sampled every <paramref name="step"/> texels) whose alpha is
    /// above <paramref name="alpha"/>: what still shows of the patch.</summary>
    public List<Vector2> Showing(int step, float alpha = 0.05f)
    {
        var list = new List<Vector2>();
        if (Texture is not { } t) return list;
        var pixels = t.ReadPixels;
        byte min = (byte)Math.Clamp(alpha * 255f, 0, 255);
        for (int y = step / 2; y < t.Height; y += step)
            for (int x = step / 2; x < t.Width; x += step)
                if (pixels[y * t.Width + x].A > min) list.Add(ScreenOf(x, y));
        return list;
    }

    /// <summary>How many of the texels sampled every <paramref name="step"/> texels still show (the count of
    /// <see cref="Showing"/>, without making the list).</summary>
    public int CountShowing(int step, float alpha = 0.05f)
    {
        if (Texture is not { } t) return 0;
        var pixels = t.ReadPixels;
        byte min = (byte)Math.Clamp(alpha * 255f, 0, 255);
        int count = 0;
        for (int y = step / 2; y < t.Height; y += step)
            for (int x = step / 2; x < t.Width; x += step)
                if (pixels[y * t.Width + x].A > min) count++;
        return count;
    }

    /// <summary>The share of sampled texels that still show.</summary>
    public float ShowingShare(int step, float alpha = 0.05f)
    {
        if (Texture is not { } t) return 0;
        int total = 0;
        int shown = CountShowing(step, alpha);
        for (int y = step / 2; y < t.Height; y += step)
            for (int x = step / 2; x < t.Width; x += step) total++;
        return total == 0 ? 0 : shown / (float)total;
    }
}
