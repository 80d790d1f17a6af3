using System.Numerics;
using Qinghe.Engine;

namespace Qinghe.Game;

/// <summary>
/// Draws the props' stand-in pictures from signed-distance shapes (negative inside), with a one-pixel
/// soft edge, onto a transparent texture in straight alpha. Pixel coordinates run from the bottom-left.
/// </summary>
internal sealed class PropPainter
{
    public PropPainter(int width, int height, string name)
    {
        Texture = new Texture2D(width, height, name);
        Texture.Fill(new Color32(255, 255, 255, 0));
    }

    public Texture2D Texture { get; }

    /// <summary>Fills where <paramref name="sdf"/> is below zero.</summary>
    public void Fill(Func<Vector2, float> sdf, Color color) => Paint(sdf, _ => color);

    /// <summary>Fills with a colour that may change across the shape.</summary>
    public void Paint(Func<Vector2, float> sdf, Func<Vector2, Color> color)
    {
        var t = Texture;
        for (int y = 0; y < t.Height; y++)
            for (int x = 0; x < t.Width; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                float coverage = Math.Clamp(0.5f - sdf(p), 0f, 1f);
                if (coverage > 0) Blend(x, y, color(p), coverage);
            }
    }

    /// <summary>A band of <paramref name="width"/> pixels along the shape's edge.</summary>
    public void Outline(Func<Vector2, float> sdf, float width, Color color) => Fill(p => MathF.Abs(sdf(p)) - width / 2f, color);

    /// <summary>A stroke along a polyline, round-capped.</summary>
    public void Stroke(IReadOnlyList<Vector2> points, float width, Color color) => Fill(p => Polyline(p, points) - width / 2f, color);

    private void Blend(int x, int y, Color c, float coverage)
    {
        var dst = Texture.GetPixel(x, y);
        float a = c.A * coverage;
        float outA = a + dst.A * (1 - a);
        if (outA <= 0) return;
        float r = (c.R * a + dst.R * dst.A * (1 - a)) / outA;
        float g = (c.G * a + dst.G * dst.A * (1 - a)) / outA;
        float b = (c.B * a + dst.B * dst.A * (1 - a)) / outA;
        Texture.SetPixel(x, y, new Color(r, g, b, outA));
    }

    public Sprite ToSprite(Vector2? pivot = null, float pixelsPerUnit = 100f)
    {
        Texture.ApplyAll();
        return new Sprite(Texture, pivot: pivot ?? new Vector2(0.5f, 0.5f), pixelsPerUnit: pixelsPerUnit, name: Texture.Name);
    }

    // ---- shapes ----

    public static float Circle(Vector2 p, Vector2 centre, float radius) => Vector2.Distance(p, centre) - radius;

    public static float Ellipse(Vector2 p, Vector2 centre, Vector2 radii)
    {
        var q = (p - centre) / radii;
        return (q.Length() - 1f) * MathF.Min(radii.X, radii.Y);
    }

    public static float RoundRect(Vector2 p, Vector2 centre, Vector2 half, float radius)
    {
        var q = Vector2.Abs(p - centre) - half + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0) - radius;
    }

    public static float Segment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float t = ab.LengthSquared() < 1e-6f ? 0 : Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, a + ab * t);
    }

    public static float Polyline(Vector2 p, IReadOnlyList<Vector2> points)
    {
        float best = float.MaxValue;
        for (int i = 0; i + 1 < points.Count; i++) best = MathF.Min(best, Segment(p, points[i], points[i + 1]));
        return points.Count == 1 ? Vector2.Distance(p, points[0]) : best;
    }

    /// <summary>A closed polygon: distance to its edges, negative inside (even-odd).</summary>
    public static float Polygon(Vector2 p, IReadOnlyList<Vector2> points)
    {
        float best = float.MaxValue;
        bool inside = false;
        for (int i = 0, j = points.Count - 1; i < points.Count; j = i++)
        {
            Vector2 a = points[j], b = points[i];
            best = MathF.Min(best, Segment(p, a, b));
            if ((b.Y > p.Y) != (a.Y > p.Y) && p.X < (a.X - b.X) * (p.Y - b.Y) / (a.Y - b.Y) + b.X) inside = !inside;
        }
        return inside ? -best : best;
    }

    /// <summary>Points along a circular arc, angles in degrees counter-clockwise from +x.</summary>
    public static Vector2[] Arc(Vector2 centre, float radius, float fromDegrees, float toDegrees, int segments = 14)
    {
        var points = new Vector2[segments + 1];
        for (int i = 0; i <= segments; i++)
        {
            float a = (fromDegrees + (toDegrees - fromDegrees) * i / segments) * MathF.PI / 180f;
            points[i] = centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius;
        }
        return points;
    }
}
