using System.Numerics;
using Qinghe.Engine;

namespace Qinghe.Game;

/// <summary>The hit areas with which tools decide whether their tip is over a target, in world units.</summary>
public sealed class ScopeMonitoring : Behaviour
{
    /// <summary>A convex quadrilateral given by its four corners; edges count as inside.</summary>
    public sealed class Rectangle
    {
        public Vector2 left_top_point, right_top_point, left_bottom_point, right_bottom_point;

        public Rectangle(Vector2 lt, Vector2 rt, Vector2 lb, Vector2 rb)
        {
            left_top_point = lt;
            right_top_point = rt;
            left_bottom_point = lb;
            right_bottom_point = rb;
        }

        /// <summary>The axis-aligned box drawn by the first sprite renderer on the node or under it,
        /// at its own drawing size (the node's scale is not applied); corners stay zero without one.</summary>
        public Rectangle(Node node, out bool success)
        {
            var renderer = node.SceneObject.GetBehaviourInChildren<SpriteRenderer>(includeInactive: true);
            success = renderer?.DrawSize is not null;
            if (!success) return;
            var size = renderer!.DrawSize!.Value;
            var c = new Vector2(node.Position.X, node.Position.Y);
            float hw = size.X / 2, hh = size.Y / 2;
            left_top_point = new Vector2(c.X - hw, c.Y + hh);
            right_top_point = new Vector2(c.X + hw, c.Y + hh);
            left_bottom_point = new Vector2(c.X - hw, c.Y - hh);
            right_bottom_point = new Vector2(c.X + hw, c.Y - hh);
        }

        public bool IsPointInRectangle(Vector2 p) =>
            GetCross(right_bottom_point, left_bottom_point, p) * GetCross(right_top_point, left_top_point, p) <= 0
            && GetCross(right_bottom_point, right_top_point, p) * GetCross(left_bottom_point, left_top_point, p) <= 0;

        /// <summary>The z of (p2 − p1) × (p − p1): which side of the line p1→p2 the point p is on.</summary>
        public static float GetCross(Vector2 p1, Vector2 p2, Vector2 p) =>
            (p2.X - p1.X) * (p.Y - p1.Y) - (p2.Y - p1.Y) * (p.X - p1.X);
    }

    /// <summary>A circle; the rim counts as inside.</summary>
    public sealed class Circular
    {
        public Vector2 center_point;
        public float radius;

        public Circular(Vector2 center, float radius)
        {
            center_point = center;
            this.radius = radius;
        }

        /// <summary>Centred where the node is now; the circle does not follow the node later.</summary>
        public Circular(Node node, float radius) : this(new Vector2(node.Position.X, node.Position.Y), radius) { }

        public bool IsPointInCircular(Vector2 p) => Vector2.DistanceSquared(p, center_point) <= radius * radius;

        /// <summary>The point of the rim at angle <paramref name="t"/> radians.</summary>
        public Vector2 Eval(float t) => new(center_point.X + radius * MathF.Cos(t), center_point.Y + radius * MathF.Sin(t));
    }

    /// <summary>Three points; tools read them, nothing tests against them.</summary>
    public sealed class Triangle
    {
        public Vector2 vertex, left_bottom_point, right_bottom_point;

        public Triangle(Vector2 vertex, Vector2 lb, Vector2 rb)
        {
            this.vertex = vertex;
            left_bottom_point = lb;
            right_bottom_point = rb;
        }
    }
}
