using System.Numerics;
using Qinghe.Engine;

namespace Qinghe.Game;

/// <summary>A UI image whose hits are also limited to the circle collider on its object; on a screen
/// canvas the collider lies in screen pixels, so the screen point is tested as it is.</summary>
public class TestImageCustomCollideerRect : Image
{
    public CircleCollider2D? collider2d;

    protected override void Start() => collider2d = GetBehaviour<CircleCollider2D>();

    public override bool IsRaycastLocationValid(Vector2 screenPoint, Vector2 localPoint) =>
        base.IsRaycastLocationValid(screenPoint, localPoint) && (collider2d is null || collider2d.OverlapPoint(screenPoint));
}
