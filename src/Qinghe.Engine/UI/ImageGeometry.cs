using System.Numerics;

namespace Qinghe.Engine;

/// <summary>The triangles of images: simple, nine-sliced and filled (bars and radial wedges).
/// Pure functions of rectangles, so tests can check the geometry directly.</summary>
public static class ImageGeometry
{
    private const float Epsilon = 1e-5f;

    /// <summary>The largest rectangle of the sprite's aspect inside <paramref name="rect"/>, placed by the pivot.</summary>
    public static RectF PreserveAspect(RectF rect, Vector2 spriteSize, Vector2 pivot)
    {
        if (spriteSize.X <= 0 || spriteSize.Y <= 0 || rect.Width <= 0 || rect.Height <= 0) return rect;
        float spriteRatio = spriteSize.X / spriteSize.Y, rectRatio = rect.Width / rect.Height;
        if (spriteRatio > rectRatio)
        {
            float h = rect.Width / spriteRatio;
            return new RectF(rect.X, rect.Y + (rect.Height - h) * pivot.Y, rect.Width, h);
        }
        float w = rect.Height * spriteRatio;
        return new RectF(rect.X + (rect.Width - w) * pivot.X, rect.Y, w, rect.Height);
    }

    /// <summary>
    /// Nine pieces over <paramref name="rect"/>. <paramref name="border"/> is left, bottom, right, top in
    /// the sprite's pixels; <paramref name="canvasPerSpritePixel"/> turns them into rectangle units. When
    /// the rectangle is smaller than its borders, the borders shrink in proportion.
    /// </summary>
    public static void AddSliced(UIMesh mesh, RectF rect, RectF uv, Vector2 spritePixels, Vector4 border, float canvasPerSpritePixel, bool fillCenter, Color color)
    {
        if (spritePixels.X <= 0 || spritePixels.Y <= 0) { mesh.AddQuad(rect, uv, color); return; }
        float l = border.X * canvasPerSpritePixel, b = border.Y * canvasPerSpritePixel, r = border.Z * canvasPerSpritePixel, t = border.W * canvasPerSpritePixel;
        if (l + r > rect.Width && l + r > 0) { float k = rect.Width / (l + r); l *= k; r *= k; }
        if (b + t > rect.Height && b + t > 0) { float k = rect.Height / (b + t); b *= k; t *= k; }

        Span<float> xs = [rect.X, rect.X + l, rect.XMax - r, rect.XMax];
        Span<float> ys = [rect.Y, rect.Y + b, rect.YMax - t, rect.YMax];
        Span<float> us = [uv.X, uv.X + uv.Width * border.X / spritePixels.X, uv.XMax - uv.Width * border.Z / spritePixels.X, uv.XMax];
        Span<float> vs = [uv.Y, uv.Y + uv.Height * border.Y / spritePixels.Y, uv.YMax - uv.Height * border.W / spritePixels.Y, uv.YMax];
        for (int row = 0; row < 3; row++)
            for (int col = 0; col < 3; col++)
            {
                if (!fillCenter && row == 1 && col == 1) continue;
                if (xs[col + 1] - xs[col] <= Epsilon || ys[row + 1] - ys[row] <= Epsilon) continue;
                mesh.AddQuad(new RectF(xs[col], ys[row], xs[col + 1] - xs[col], ys[row + 1] - ys[row]),
                    new RectF(us[col], vs[row], us[col + 1] - us[col], vs[row + 1] - vs[row]), color);
            }
    }

    /// <summary>The part of <paramref name="rect"/> a fill amount shows (0 none, 1 all).</summary>
    public static void AddFilled(UIMesh mesh, RectF rect, RectF uv, FillMethod method, int origin, float amount, bool clockwise, Color color)
    {
        amount = Math.Clamp(amount, 0f, 1f);
        if (amount <= 0f || rect.Width <= 0 || rect.Height <= 0) return;
        switch (method)
        {
            case FillMethod.Horizontal:
            {
                float w = rect.Width * amount, uw = uv.Width * amount;
                bool fromRight = origin == (int)OriginHorizontal.Right;
                mesh.AddQuad(new RectF(fromRight ? rect.XMax - w : rect.X, rect.Y, w, rect.Height),
                    new RectF(fromRight ? uv.XMax - uw : uv.X, uv.Y, uw, uv.Height), color);
                return;
            }
            case FillMethod.Vertical:
            {
                float h = rect.Height * amount, uh = uv.Height * amount;
                bool fromTop = origin == (int)OriginVertical.Top;
                mesh.AddQuad(new RectF(rect.X, fromTop ? rect.YMax - h : rect.Y, rect.Width, h),
                    new RectF(uv.X, fromTop ? uv.YMax - uh : uv.Y, uv.Width, uh), color);
                return;
            }
        }
        if (amount >= 1f) { mesh.AddQuad(rect, uv, color); return; }

        // A wedge about a centre: from the start direction, the fill's share of the method's arc,
        // clockwise (turning towards smaller angles, y up) or the other way.
        Vector2 centre;
        float low, arc;
        switch (method)
        {
            case FillMethod.Radial90:
                arc = 90;
                (centre, low) = (Origin90)(origin & 3) switch
                {
                    Origin90.BottomLeft => (rect.Min, 0f),
                    Origin90.TopLeft => (new Vector2(rect.X, rect.YMax), -90f),
                    Origin90.TopRight => (rect.Max, 180f),
                    _ => (new Vector2(rect.XMax, rect.Y), 90f),
                };
                break;
            case FillMethod.Radial180:
                arc = 180;
                (centre, low) = (Origin180)(origin & 3) switch
                {
                    Origin180.Bottom => (new Vector2(rect.Center.X, rect.Y), 0f),
                    Origin180.Left => (new Vector2(rect.X, rect.Center.Y), -90f),
                    Origin180.Top => (new Vector2(rect.Center.X, rect.YMax), 180f),
                    _ => (new Vector2(rect.XMax, rect.Center.Y), 90f),
                };
                break;
            default:
                arc = 360;
                centre = rect.Center;
                float start360 = (Origin360)(origin & 3) switch
                {
                    Origin360.Bottom => -90f,
                    Origin360.Right => 0f,
                    Origin360.Top => 90f,
                    _ => 180f,
                };
                AddWedge(mesh, rect, uv, centre, start360, clockwise ? -360f * amount : 360f * amount, color);
                return;
        }
        float startAngle = clockwise ? low + arc : low;
        AddWedge(mesh, rect, uv, centre, startAngle, (clockwise ? -arc : arc) * amount, color);
    }

    /// <summary>The part of the rectangle swept by a ray from <paramref name="centre"/> turning from
    /// <paramref name="startDegrees"/> through <paramref name="sweepDegrees"/> (positive counter-clockwise).</summary>
    public static void AddWedge(UIMesh mesh, RectF rect, RectF uv, Vector2 centre, float startDegrees, float sweepDegrees, Color color)
    {
        float span = MathF.Abs(sweepDegrees);
        if (span < 1e-4f) return;
        float sign = MathF.Sign(sweepDegrees);
        span = MathF.Min(span, 360f);

        Span<Vector2> corners = [rect.Min, new Vector2(rect.XMax, rect.Y), rect.Max, new Vector2(rect.X, rect.YMax)];
        Span<(float Along, Vector2 Point)> inside = stackalloc (float, Vector2)[4];
        int count = 0;
        foreach (var c in corners)
        {
            var d = c - centre;
            if (d.LengthSquared() < Epsilon * Epsilon) continue;
            float angle = MathF.Atan2(d.Y, d.X) * 180f / MathF.PI;
            float along = ((angle - startDegrees) * sign % 360f + 360f) % 360f;
            if (along > 1e-3f && along < span - 1e-3f) inside[count++] = (along, c);
        }
        // Four at most: a tiny insertion sort by how far along the sweep each corner lies.
        for (int i = 1; i < count; i++)
            for (int j = i; j > 0 && inside[j].Along < inside[j - 1].Along; j--)
                (inside[j], inside[j - 1]) = (inside[j - 1], inside[j]);

        int centreIndex = Vertex(mesh, centre, rect, uv, color);
        int previous = Vertex(mesh, RayToEdge(rect, centre, startDegrees), rect, uv, color);
        for (int i = 0; i < count; i++)
        {
            int next = Vertex(mesh, inside[i].Point, rect, uv, color);
            Triangle(mesh, centreIndex, previous, next, sign);
            previous = next;
        }
        int last = Vertex(mesh, RayToEdge(rect, centre, startDegrees + sign * span), rect, uv, color);
        Triangle(mesh, centreIndex, previous, last, sign);
    }

    /// <summary>Where a ray from a point inside (or on the edge of) the rectangle leaves it.</summary>
    public static Vector2 RayToEdge(RectF rect, Vector2 from, float degrees)
    {
        float rad = degrees * MathF.PI / 180f;
        var d = new Vector2(MathF.Cos(rad), MathF.Sin(rad));
        float t = float.PositiveInfinity;
        if (d.X > 1e-6f) t = MathF.Min(t, (rect.XMax - from.X) / d.X);
        else if (d.X < -1e-6f) t = MathF.Min(t, (rect.X - from.X) / d.X);
        if (d.Y > 1e-6f) t = MathF.Min(t, (rect.YMax - from.Y) / d.Y);
        else if (d.Y < -1e-6f) t = MathF.Min(t, (rect.Y - from.Y) / d.Y);
        if (float.IsInfinity(t) || t < 0) t = 0;
        var p = from + d * t;
        return new Vector2(Math.Clamp(p.X, rect.X, rect.XMax), Math.Clamp(p.Y, rect.Y, rect.YMax));
    }

    private static int Vertex(UIMesh mesh, Vector2 p, RectF rect, RectF uv, Color color)
    {
        var f = new Vector2((p.X - rect.X) / rect.Width, (p.Y - rect.Y) / rect.Height);
        return mesh.AddVertex(p, uv.Min + f * uv.Size, color);
    }

    // Triangles wound counter-clockwise whichever way the wedge turns.
    private static void Triangle(UIMesh mesh, int centre, int a, int b, float sign)
    {
        if (sign > 0) mesh.AddTriangle(centre, a, b);
        else mesh.AddTriangle(centre, b, a);
    }
}
