using System.Numerics;
using Qinghe.Engine;
using XnaRectangle = Microsoft.Xna.Framework.Rectangle;

namespace Qinghe.Desktop;

/// <summary>
/// The pixels an entry of a frame record paints opaquely, whatever lay under them: a clear's whole
/// area, or, for one quad lying square to the pixels with an untinted alpha, the part of it that shows
/// its texture's opaque band (all of it for an opaque texture or a plain colour).
/// </summary>
internal static class OpaqueCover
{
    private static readonly int[] QuadIndices = [0, 1, 2, 0, 2, 3];
    private const float Eps = 1e-3f;

    public static XnaRectangle Of(FrameRecord record, int i, GpuTextureCache textures)
    {
        ref readonly var e = ref record[i];
        if (e.Kind == FrameRecord.EntryKind.Clear) return e.Scissor;
        if (e.Kind != FrameRecord.EntryKind.Triangles || e.Count != 4 || !record.Indices(e).SequenceEqual(QuadIndices)) return XnaRectangle.Empty;
        var band = new RectF(0, 0, 1, 1);
        if (e.Texture is { } t)
        {
            if (textures.OpaqueBand(t) is not RectF known) return XnaRectangle.Empty;
            band = known;
        }
        bool whole = band.Width >= 1 && band.Height >= 1;
        // Sampling that wraps reads the far edge beside the band's.
        if (!whole && e.Wrap == WrapMode.Repeat) return XnaRectangle.Empty;
        var vertices = record.Vertices(e);
        Span<Vector2> p = stackalloc Vector2[4];
        for (int k = 0; k < 4; k++)
        {
            if (!(vertices[k].Color.A >= 1f)) return XnaRectangle.Empty;
            var clip = Vector4.Transform(new Vector4(vertices[k].Position, 1), e.Matrix);
            if (MathF.Abs(clip.W - 1) > 1e-5f) return XnaRectangle.Empty;
            p[k] = new(e.Viewport.X + (clip.X + 1) * 0.5f * e.Viewport.Width, e.Viewport.Y + (1 - clip.Y) * 0.5f * e.Viewport.Height);
        }
        // A rectangle square to the pixels, split along its diagonal from corner 0 to corner 2.
        static bool Near(Vector2 a, float x, float y) => MathF.Abs(a.X - x) <= Eps && MathF.Abs(a.Y - y) <= Eps;
        if (MathF.Abs(p[0].X - p[2].X) <= Eps || MathF.Abs(p[0].Y - p[2].Y) <= Eps) return XnaRectangle.Empty;
        bool square = (Near(p[1], p[2].X, p[0].Y) && Near(p[3], p[0].X, p[2].Y)) || (Near(p[1], p[0].X, p[2].Y) && Near(p[3], p[2].X, p[0].Y));
        if (!square) return XnaRectangle.Empty;
        float minX = MathF.Min(p[0].X, p[2].X), maxX = MathF.Max(p[0].X, p[2].X);
        float minY = MathF.Min(p[0].Y, p[2].Y), maxY = MathF.Max(p[0].Y, p[2].Y);
        XnaRectangle cover;
        if (whole) cover = Inside(minX - Eps, minY - Eps, maxX + Eps, maxY + Eps);
        else
        {
            // Where the band lands: the texture's mapping onto the quad, the same on both triangles.
            var t0 = vertices[0].UV;
            var d1 = vertices[1].UV - t0;
            var d2 = vertices[2].UV - t0;
            if (Vector2.Distance(t0 + vertices[2].UV, vertices[1].UV + vertices[3].UV) > 1e-5f) return XnaRectangle.Empty;
            float det = d1.X * d2.Y - d1.Y * d2.X;
            if (MathF.Abs(det) < 1e-12f) return XnaRectangle.Empty;
            Vector2 p0 = p[0], e1 = p[1] - p[0], e2 = p[2] - p[0];
            Vector2 At(float u, float v)
            {
                var q = new Vector2(u, v) - t0;
                float a = (q.X * d2.Y - q.Y * d2.X) / det;
                float b = (d1.X * q.Y - d1.Y * q.X) / det;
                return p0 + a * e1 + b * e2;
            }
            var c0 = At(band.X, band.Y);
            var cu = At(band.X + band.Width, band.Y) - c0;
            var cv = At(band.X, band.Y + band.Height) - c0;
            // The band's sides must lie along the pixels' rows and columns too.
            if (MathF.Min(MathF.Abs(cu.X), MathF.Abs(cu.Y)) > Eps || MathF.Min(MathF.Abs(cv.X), MathF.Abs(cv.Y)) > Eps) return XnaRectangle.Empty;
            var c1 = c0 + cu + cv;
            cover = Inside(MathF.Max(minX, MathF.Min(c0.X, c1.X)), MathF.Max(minY, MathF.Min(c0.Y, c1.Y)),
                MathF.Min(maxX, MathF.Max(c0.X, c1.X)), MathF.Min(maxY, MathF.Max(c0.Y, c1.Y)));
        }
        return XnaRectangle.Intersect(cover, e.Scissor);
    }

    // The pixels whose every point lies in the rectangle.
    private static XnaRectangle Inside(float x0, float y0, float x1, float y1)
    {
        int l = (int)MathF.Ceiling(x0), t = (int)MathF.Ceiling(y0), r = (int)MathF.Floor(x1), b = (int)MathF.Floor(y1);
        return r > l && b > t ? new XnaRectangle(l, t, r - l, b - t) : XnaRectangle.Empty;
    }
}
