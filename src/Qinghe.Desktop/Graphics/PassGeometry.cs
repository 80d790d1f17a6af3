using System.Numerics;
using Qinghe.Engine;
using Rectangle = Microsoft.Xna.Framework.Rectangle;

namespace Qinghe.Desktop;

/// <summary>
/// Viewports, scissors and matrices for one pass, in MonoGame's terms: pixel rectangles with a top-left
/// origin, and textures and render targets that hold their top row first. Our textures keep row 0 at
/// the bottom; uploads flip the rows as they copy them (the copy is made anyway, to premultiply), and
/// the renderer samples with v = 1 - v. A pass into a render target is drawn the ordinary way up, which
/// leaves the target top row first like an uploaded texture; reading it back flips it again.
/// </summary>
public static class PassGeometry
{
    /// <summary>A pass's viewport in pixels of its target: <paramref name="fraction"/> counts from the
    /// bottom-left of <paramref name="area"/>, the picture in the window or the whole render target.</summary>
    public static Rectangle Viewport(RectF fraction, Rectangle area)
    {
        int x0 = area.X + (int)MathF.Round(fraction.X * area.Width);
        int x1 = area.X + (int)MathF.Round(fraction.XMax * area.Width);
        int y0 = area.Y + (int)MathF.Round((1 - fraction.YMax) * area.Height);
        int y1 = area.Y + (int)MathF.Round((1 - fraction.Y) * area.Height);
        var r = new Rectangle(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
        return Rectangle.Intersect(r, area);
    }

    /// <summary>The matrix the GPU draws with: the pass's view-projection with clip depth flattened, as
    /// 2D draws in list order and no layer may fall behind a near or far plane.</summary>
    public static Matrix4x4 DrawMatrix(Matrix4x4 viewProjection)
    {
        var m = viewProjection;
        m.M13 = 0; m.M23 = 0; m.M33 = 0; m.M43 = 0;
        return m;
    }

    /// <summary>Maps a point of the pass's space to target pixels (top-left origin, fractional).</summary>
    public static Vector2 ToPixels(Vector3 point, Matrix4x4 drawMatrix, Rectangle viewport)
    {
        var clip = Vector4.Transform(new Vector4(point, 1), drawMatrix);
        float w = MathF.Abs(clip.W) < 1e-12f ? 1e-12f : clip.W;
        float nx = clip.X / w, ny = clip.Y / w;
        return new Vector2(viewport.X + (nx + 1) * 0.5f * viewport.Width, viewport.Y + (1 - ny) * 0.5f * viewport.Height);
    }

    /// <summary>The scissor for a clip rectangle given in the pass's space: its bounds in target
    /// pixels, inside the viewport. Empty when nothing of it is visible.</summary>
    public static Rectangle Scissor(RectF clip, Matrix4x4 drawMatrix, Rectangle viewport)
    {
        Span<Vector2> corners =
        [
            ToPixels(new Vector3(clip.X, clip.Y, 0), drawMatrix, viewport),
            ToPixels(new Vector3(clip.XMax, clip.Y, 0), drawMatrix, viewport),
            ToPixels(new Vector3(clip.XMax, clip.YMax, 0), drawMatrix, viewport),
            ToPixels(new Vector3(clip.X, clip.YMax, 0), drawMatrix, viewport),
        ];
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        foreach (var c in corners)
        {
            minX = MathF.Min(minX, c.X); maxX = MathF.Max(maxX, c.X);
            minY = MathF.Min(minY, c.Y); maxY = MathF.Max(maxY, c.Y);
        }
        int x0 = (int)MathF.Round(minX), y0 = (int)MathF.Round(minY), x1 = (int)MathF.Round(maxX), y1 = (int)MathF.Round(maxY);
        var r = Rectangle.Intersect(new Rectangle(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0)), viewport);
        return r.Width <= 0 || r.Height <= 0 ? Rectangle.Empty : r;
    }

    /// <summary>The target pixels that triangles through these points can touch: their bounds rounded
    /// out, with a pixel to spare for filtering and rounding, inside the viewport. The whole viewport
    /// when a point lies behind the eye.</summary>
    public static Rectangle PixelBounds(ReadOnlySpan<DrawVertex> points, Matrix4x4 drawMatrix, Rectangle viewport)
    {
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        foreach (ref readonly var v in points)
        {
            if (!Extend(v.Position, drawMatrix, viewport, ref minX, ref minY, ref maxX, ref maxY)) return viewport;
        }
        return Rounded(minX, minY, maxX, maxY, viewport);
    }

    /// <summary><see cref="PixelBounds(ReadOnlySpan{DrawVertex}, Matrix4x4, Rectangle)"/> for MonoGame vertices.</summary>
    public static Rectangle PixelBounds(ReadOnlySpan<Microsoft.Xna.Framework.Graphics.VertexPositionColorTexture> points, Matrix4x4 drawMatrix, Rectangle viewport)
    {
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        foreach (ref readonly var v in points)
        {
            if (!Extend(new Vector3(v.Position.X, v.Position.Y, v.Position.Z), drawMatrix, viewport, ref minX, ref minY, ref maxX, ref maxY)) return viewport;
        }
        return Rounded(minX, minY, maxX, maxY, viewport);
    }

    private static bool Extend(Vector3 point, Matrix4x4 drawMatrix, Rectangle viewport, ref float minX, ref float minY, ref float maxX, ref float maxY)
    {
        var clip = Vector4.Transform(new Vector4(point, 1), drawMatrix);
        if (!(clip.W > 1e-6f)) return false;
        float x = viewport.X + (clip.X / clip.W + 1) * 0.5f * viewport.Width;
        float y = viewport.Y + (1 - clip.Y / clip.W) * 0.5f * viewport.Height;
        if (!float.IsFinite(x) || !float.IsFinite(y)) return false;
        minX = MathF.Min(minX, x); maxX = MathF.Max(maxX, x);
        minY = MathF.Min(minY, y); maxY = MathF.Max(maxY, y);
        return true;
    }

    private static Rectangle Rounded(float minX, float minY, float maxX, float maxY, Rectangle viewport)
    {
        if (minX > maxX) return Rectangle.Empty;
        // Clamped before the casts: far-off points must not overflow an int.
        const float Far = 1 << 24;
        int x0 = (int)MathF.Floor(Math.Clamp(minX, -Far, Far)) - 1, y0 = (int)MathF.Floor(Math.Clamp(minY, -Far, Far)) - 1;
        int x1 = (int)MathF.Ceiling(Math.Clamp(maxX, -Far, Far)) + 1, y1 = (int)MathF.Ceiling(Math.Clamp(maxY, -Far, Far)) + 1;
        var r = Rectangle.Intersect(new Rectangle(x0, y0, x1 - x0, y1 - y0), viewport);
        return r.Width <= 0 || r.Height <= 0 ? Rectangle.Empty : r;
    }

    /// <summary>The most target pixels that one texel of a <paramref name="texelsWide"/> x
    /// <paramref name="texelsHigh"/> texture spans along either of its axes, over the triangles
    /// <paramref name="indices"/> make of <paramref name="vertices"/>; 0 when none maps texels to pixels, and
    /// infinity when a projection divides by depth (the scale then varies over the triangle).</summary>
    public static float PixelsPerTexel(ReadOnlySpan<DrawVertex> vertices, ReadOnlySpan<int> indices, Matrix4x4 drawMatrix, Rectangle viewport, int texelsWide, int texelsHigh)
    {
        float most = 0;
        float sx = viewport.Width * 0.5f, sy = viewport.Height * 0.5f;
        for (int k = 0; k + 2 < indices.Length; k += 3)
        {
            ref readonly var a = ref vertices[indices[k]];
            ref readonly var b = ref vertices[indices[k + 1]];
            ref readonly var c = ref vertices[indices[k + 2]];
            var pa = Vector4.Transform(new Vector4(a.Position, 1), drawMatrix);
            var pb = Vector4.Transform(new Vector4(b.Position, 1), drawMatrix);
            var pc = Vector4.Transform(new Vector4(c.Position, 1), drawMatrix);
            if (MathF.Abs(pa.W - 1) > 1e-5f || MathF.Abs(pb.W - 1) > 1e-5f || MathF.Abs(pc.W - 1) > 1e-5f) return float.PositiveInfinity;
            // Edges in pixels and in texels; the texel-to-pixel map's columns are each texel axis on screen.
            float p1x = (pb.X - pa.X) * sx, p1y = (pb.Y - pa.Y) * sy, p2x = (pc.X - pa.X) * sx, p2y = (pc.Y - pa.Y) * sy;
            float t1x = (b.UV.X - a.UV.X) * texelsWide, t1y = (b.UV.Y - a.UV.Y) * texelsHigh;
            float t2x = (c.UV.X - a.UV.X) * texelsWide, t2y = (c.UV.Y - a.UV.Y) * texelsHigh;
            float det = t1x * t2y - t2x * t1y;
            if (!(MathF.Abs(det) > 1e-6f)) continue;
            float ux = (p1x * t2y - p2x * t1y) / det, uy = (p1y * t2y - p2y * t1y) / det;
            float vx = (p2x * t1x - p1x * t2x) / det, vy = (p2y * t1x - p1y * t2x) / det;
            float scale = MathF.Max(MathF.Sqrt(ux * ux + uy * uy), MathF.Sqrt(vx * vx + vy * vy));
            if (!float.IsFinite(scale)) return float.PositiveInfinity;
            most = MathF.Max(most, scale);
        }
        return most;
    }

    public static Microsoft.Xna.Framework.Matrix ToXna(in Matrix4x4 m) => new(
        m.M11, m.M12, m.M13, m.M14,
        m.M21, m.M22, m.M23, m.M24,
        m.M31, m.M32, m.M33, m.M34,
        m.M41, m.M42, m.M43, m.M44);
}
