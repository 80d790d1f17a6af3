using System.Numerics;
using Qinghe.Engine;

namespace Qinghe.Autoplay;

/// <summary>Paths that cover a patch of the screen with a brush: rows back and forth, or strokes down.</summary>
public static class Coverage
{
    /// <summary>
    /// Rows across a rectangle from its top, alternately left to right and right to left, <paramref name="spacing"/>
    /// apart and reaching <paramref name="margin"/> beyond both sides, so that every point of the rectangle is
    /// within half a spacing of a row; <paramref name="phase"/> (0 to 1) shifts the rows by part of a spacing so
    /// that a second pass lands between the first one's rows.
    /// </summary>
    public static List<Vector2> Rows(RectF r, float spacing, float margin, float phase = 0)
    {
        spacing = MathF.Max(1f, spacing);
        var points = new List<Vector2>();
        bool rightward = true;
        foreach (float y in Lines(r.YMax, r.Y, -spacing, phase))
        {
            float a = r.X - margin, b = r.XMax + margin;
            points.Add(new Vector2(rightward ? a : b, y));
            points.Add(new Vector2(rightward ? b : a, y));
            rightward = !rightward;
        }
        return points;
    }

    /// <summary>Strokes straight down a rectangle, one per column, <paramref name="spacing"/> apart, each starting
    /// <paramref name="margin"/> above the top and ending as far below the bottom; every point of the rectangle
    /// is within half a spacing of a stroke.</summary>
    public static List<(Vector2 Top, Vector2 Bottom)> Columns(RectF r, float spacing, float margin, float phase = 0)
    {
        spacing = MathF.Max(1f, spacing);
        return Lines(r.X, r.XMax, spacing, phase)
            .Select(x => (new Vector2(x, r.YMax + margin), new Vector2(x, r.Y - margin))).ToList();
    }

    /// <summary>
    /// Lines from <paramref name="from"/> towards <paramref name="to"/>, <paramref name="step"/> apart (its sign
    /// gives the direction), shifted by <paramref name="phase"/> of a step, so that every point between the two
    /// ends lies within half a step of a line.
    /// </summary>
    private static IEnumerable<float> Lines(float from, float to, float step, float phase)
    {
        float f = Frac(phase);
        float first = from + step * (f > 0.5f ? f - 1 : f);
        float span = MathF.Abs(to - from), half = MathF.Abs(step) / 2;
        for (float at = first; ; at += step)
        {
            yield return at;
            // Done once this line reaches within half a step of the far end.
            if ((at - from) * MathF.Sign(step) + half >= span) yield break;
        }
    }

    /// <summary>Keeps points at least <paramref name="distance"/> apart (the first of a cluster stays).</summary>
    public static List<Vector2> Thin(IEnumerable<Vector2> points, float distance)
    {
        var kept = new List<Vector2>();
        float d2 = distance * distance;
        foreach (var p in points)
            if (!kept.Any(k => Vector2.DistanceSquared(k, p) < d2)) kept.Add(p);
        return kept;
    }

    /// <summary>Orders points as a walk that always goes to the nearest one not yet visited.</summary>
    public static List<Vector2> NearestFirst(IEnumerable<Vector2> points, Vector2 from)
    {
        var left = points.ToList();
        var walk = new List<Vector2>(left.Count);
        var at = from;
        while (left.Count > 0)
        {
            int best = 0;
            float bestD = float.MaxValue;
            for (int i = 0; i < left.Count; i++)
            {
                float d = Vector2.DistanceSquared(at, left[i]);
                if (d < bestD) { bestD = d; best = i; }
            }
            at = left[best];
            walk.Add(at);
            left.RemoveAt(best);
        }
        return walk;
    }

    /// <summary>The rectangle that holds all of them.</summary>
    public static RectF Union(IEnumerable<RectF> rects)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var r in rects)
        {
            min = Vector2.Min(min, r.Min);
            max = Vector2.Max(max, r.Max);
        }
        return min.X > max.X ? default : RectF.FromMinMax(min, max);
    }

    private static float Frac(float x) => x - MathF.Floor(x);
}
