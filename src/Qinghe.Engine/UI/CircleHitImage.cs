using System.Numerics;

namespace Qinghe.Engine;

/// <summary>An image that takes pointer hits only inside a circle about its rectangle's centre
/// (round buttons and icons), so touches on its corners fall through.</summary>
public class CircleHitImage : Image
{
    /// <summary>The circle's radius in canvas pixels; null for the circle inside the rectangle.</summary>
    public float? HitRadius { get; set; }

    /// <summary>Only points inside the hit circle (by default the one that fits the rectangle) count as hits.</summary>
    public override bool IsRaycastLocationValid(Vector2 screenPoint, Vector2 localPoint)
    {
        var rect = Rect.Rect;
        float radius = HitRadius ?? MathF.Min(rect.Width, rect.Height) / 2f;
        return Vector2.DistanceSquared(localPoint, rect.Center) <= radius * radius;
    }
}
