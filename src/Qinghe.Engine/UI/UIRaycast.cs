using System.Numerics;

namespace Qinghe.Engine;

/// <summary>Rays from screen points into UI planes.</summary>
internal static class UIRaycast
{
    /// <summary>The view ray through a screen point for a canvas: straight into the screen for an
    /// overlay, from the canvas's camera otherwise. False when a camera is needed and missing.</summary>
    public static bool ScreenRay(Canvas? canvas, Vector2 screenPoint, out Vector3 origin, out Vector3 direction)
    {
        var root = canvas?.RootCanvas;
        var camera = root?.EventCamera;
        if (root is null || camera is null)
        {
            origin = new Vector3(screenPoint, 0);
            direction = Vector3.UnitZ;
            return root is null || root.RenderMode != CanvasRenderMode.WorldSpace;
        }
        origin = camera.ScreenToWorldPoint(new Vector3(screenPoint, 0));
        direction = Vector3.Transform(Vector3.UnitZ, camera.Node.Rotation);
        return true;
    }

    /// <summary>Where a world ray crosses the z = 0 plane of a local space, in that space.</summary>
    public static bool ToLocal(Matrix4x4 localToWorld, Vector3 origin, Vector3 direction, out Vector2 local)
    {
        local = default;
        if (!Matrix4x4.Invert(localToWorld, out var toLocal)) return false;
        var o = Vector3.Transform(origin, toLocal);
        var d = Vector3.TransformNormal(direction, toLocal);
        if (MathF.Abs(d.Z) < 1e-9f) return false;
        float t = -o.Z / d.Z;
        local = new Vector2(o.X + d.X * t, o.Y + d.Y * t);
        return true;
    }
}
