/*
 * Holds a collider's geometry in world space as fixed 2D values, so queries and contact steps can
 * test it without going back to the node. Box and Circle read the node's transform, while Probe
 * takes world values directly; each ends in a private constructor that also fills the bounds.
 * Contains, Overlap and Raycast then branch on IsCircle, with shared helpers for edges and
 * projections. A shape does not follow its node, so it must be built again after a move.
 */
using System.Numerics;

namespace Qinghe.Engine;

/// <summary>
/// A collider placed in the world: a circle, or a box as four corners (a parallelogram once a
/// parent's non-uniform scale meets a rotation). Touching counts as overlapping.
/// </summary>
internal readonly struct WorldShape2D
{
    /// <summary>
    /// Slack that lets touching count. Circle tests add it to squared distances, so a zero-radius
    /// circle still contains points about 0.003 away.
    /// </summary>
    private const float Epsilon = 1e-5f;

    /// <summary>
    /// Box corners in order around the outline; the edge loops pair each with the next. A circle
    /// sets all four to its centre.
    /// </summary>
    private readonly Vector2 _p0, _p1, _p2, _p3;

    private WorldShape2D(Vector2 center, float radius, float z)
    {
        IsCircle = true;
        Center = center;
        Radius = radius;
        Z = z;
        Min = center - new Vector2(radius);
        Max = center + new Vector2(radius);
        _p0 = _p1 = _p2 = _p3 = center;
    }

    private WorldShape2D(Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, float z)
    {
        IsCircle = false;
        _p0 = p0; _p1 = p1; _p2 = p2; _p3 = p3;
        Center = (p0 + p2) * 0.5f;
        Radius = 0;
        Z = z;
        Min = Vector2.Min(Vector2.Min(p0, p1), Vector2.Min(p2, p3));
        Max = Vector2.Max(Vector2.Max(p0, p1), Vector2.Max(p2, p3));
    }

    public bool IsCircle { get; }
    public Vector2 Center { get; }
    public float Radius { get; }
    /// <summary>World z of the collider's centre; queries prefer the lowest.</summary>
    public float Z { get; }
    public Vector2 Min { get; }
    public Vector2 Max { get; }

    public static WorldShape2D Box(Node node, Vector2 offset, Vector2 size)
    {
        var m = node.LocalToWorld;
        var h = size * 0.5f;
        var c = Vector3.Transform(new Vector3(offset, 0), m);
        return new WorldShape2D(
            Flat(Vector3.Transform(new Vector3(offset.X - h.X, offset.Y - h.Y, 0), m)),
            Flat(Vector3.Transform(new Vector3(offset.X + h.X, offset.Y - h.Y, 0), m)),
            Flat(Vector3.Transform(new Vector3(offset.X + h.X, offset.Y + h.Y, 0), m)),
            Flat(Vector3.Transform(new Vector3(offset.X - h.X, offset.Y + h.Y, 0), m)),
            c.Z);
    }

    public static WorldShape2D Circle(Node node, Vector2 offset, float radius)
    {
        var c = node.TransformPoint(new Vector3(offset, 0));
        var s = node.LossyScale;
        // A circle stays a circle under uneven scale: radius 0.5 at scale (2, -3) becomes 1.5. The
        // absolute values keep mirrored nodes from giving a negative radius.
        return new WorldShape2D(Flat(c), MathF.Abs(radius) * MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Y)), c.Z);
    }

    /// <summary>
    /// A negative radius becomes 0, a point probe. The z of 0 is a filler, as Overlap does not read
    /// it.
    /// </summary>
    public static WorldShape2D Probe(Vector2 center, float radius) => new(center, MathF.Max(0, radius), 0);

    public Vector2 Corner(int i) => i switch { 0 => _p0, 1 => _p1, 2 => _p2, _ => _p3 };

    public bool BoundsOverlap(in WorldShape2D o) =>
        Min.X <= o.Max.X + Epsilon && o.Min.X <= Max.X + Epsilon && Min.Y <= o.Max.Y + Epsilon && o.Min.Y <= Max.Y + Epsilon;

    public bool Contains(Vector2 p)
    {
        if (IsCircle) return Vector2.DistanceSquared(p, Center) <= Radius * Radius + Epsilon;
        // Needed for more than speed: a zero-size box has zero cross products, so the side test
        // alone would accept any point.
        if (p.X < Min.X - Epsilon || p.X > Max.X + Epsilon || p.Y < Min.Y - Epsilon || p.Y > Max.Y + Epsilon) return false;
        // Inside a convex polygon: on the same side of every edge, whichever way the corners wind.
        bool anyPositive = false, anyNegative = false;
        for (int i = 0; i < 4; i++)
        {
            var a = Corner(i);
            var b = Corner((i + 1) & 3);
            float cross = Cross(b - a, p - a);
            // The cross product is edge length times distance from the edge's line, so the
            // tolerance grows with the length.
            float tolerance = Epsilon * MathF.Max(1, (b - a).Length());
            if (cross > tolerance) anyPositive = true;
            else if (cross < -tolerance) anyNegative = true;
        }
        return !(anyPositive && anyNegative);
    }

    public static bool Overlap(in WorldShape2D a, in WorldShape2D b)
    {
        if (!a.BoundsOverlap(b)) return false;
        if (a.IsCircle && b.IsCircle)
        {
            float r = a.Radius + b.Radius;
            return Vector2.DistanceSquared(a.Center, b.Center) <= r * r + Epsilon;
        }
        if (a.IsCircle) return b.OverlapsCircle(a.Center, a.Radius);
        if (b.IsCircle) return a.OverlapsCircle(b.Center, b.Radius);
        // Both boxes' axes are needed. A square from (0,0) to (1,1) and a diamond of half-diagonal
        // 1 at (1.8,1.8) overlap on the square's axes; only the diamond's diagonal shows the gap,
        // 2 against 2.6.
        return !a.SeparatedOnOwnAxes(b) && !b.SeparatedOnOwnAxes(a);
    }

    /// <summary>The first point where a ray from <paramref name="origin"/> meets the shape; a ray
    /// starting inside hits at distance 0.</summary>
    public bool Raycast(Vector2 origin, Vector2 direction, float maxDistance, out float distance, out Vector2 normal)
    {
        distance = 0;
        normal = -direction;
        if (Contains(origin)) return true;
        if (IsCircle)
        {
            // Solves for the nearer crossing, which needs a unit direction. From (-3,0) along
            // (1,0) to a unit circle at the origin: b = -3, c = 8, disc = 1, distance 2.
            var m = origin - Center;
            float b = Vector2.Dot(m, direction);
            float c = m.LengthSquared() - Radius * Radius;
            float disc = b * b - c;
            if (b > 0 || disc < 0) return false;
            distance = -b - MathF.Sqrt(disc);
            if (distance > maxDistance) return false;
            normal = Vector2.Normalize(origin + direction * distance - Center);
            return true;
        }
        float best = float.PositiveInfinity;
        for (int i = 0; i < 4; i++)
        {
            var a = Corner(i);
            var e = Corner((i + 1) & 3) - a;
            float denom = Cross(direction, e);
            if (MathF.Abs(denom) < 1e-12f) continue;
            var ao = a - origin;
            float t = Cross(ao, e) / denom;
            float u = Cross(ao, direction) / denom;
            // t runs along the ray and u along the edge from 0 to 1; the slack on u stops a ray
            // slipping between two edges at their corner.
            if (t < 0 || u < -Epsilon || u > 1 + Epsilon || t >= best) continue;
            best = t;
            var n = Vector2.Normalize(new Vector2(e.Y, -e.X));
            // Turned against the ray, so the corners' winding does not matter.
            normal = Vector2.Dot(n, direction) > 0 ? -n : n;
        }
        // Infinity is tested separately because an unlimited cast has an infinite maxDistance,
        // which a miss would not exceed.
        if (float.IsPositiveInfinity(best) || best > maxDistance) return false;
        distance = best;
        return true;
    }

    private bool OverlapsCircle(Vector2 center, float radius)
    {
        // Catches a circle deep inside the box, out of reach of the edges.
        if (Contains(center)) return true;
        float r2 = radius * radius + Epsilon;
        for (int i = 0; i < 4; i++)
            if (DistanceSquaredToSegment(center, Corner(i), Corner((i + 1) & 3)) <= r2) return true;
        return false;
    }

    private bool SeparatedOnOwnAxes(in WorldShape2D other)
    {
        // Two edges suffice, since opposite sides of a parallelogram are parallel.
        for (int i = 0; i < 2; i++)
        {
            var e = Corner(i + 1) - Corner(i);
            var axis = new Vector2(-e.Y, e.X);
            if (axis.LengthSquared() < 1e-12f) continue;
            Project(this, axis, out float minA, out float maxA);
            Project(other, axis, out float minB, out float maxB);
            float tolerance = Epsilon * axis.Length();
            if (maxA < minB - tolerance || maxB < minA - tolerance) return true;
        }
        return false;
    }

    private static void Project(in WorldShape2D s, Vector2 axis, out float min, out float max)
    {
        min = max = Vector2.Dot(s.Corner(0), axis);
        for (int i = 1; i < 4; i++)
        {
            float d = Vector2.Dot(s.Corner(i), axis);
            if (d < min) min = d;
            if (d > max) max = d;
        }
    }

    private static float DistanceSquaredToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        // Clamping keeps the nearest point on the segment; a segment of almost no length counts as
        // point a, avoiding division by zero.
        float t = len2 < 1e-12f ? 0 : Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0, 1);
        return Vector2.DistanceSquared(p, a + ab * t);
    }

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;
    private static Vector2 Flat(Vector3 v) => new(v.X, v.Y);
}
