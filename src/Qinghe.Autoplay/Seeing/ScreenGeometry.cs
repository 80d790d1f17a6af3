using System.Numerics;
using Qinghe.Engine;
using Qinghe.Game;

namespace Qinghe.Autoplay;

/// <summary>
/// Where things are on the glass, in virtual screen pixels: UI elements through their canvas, foot and
/// tools through the camera that draws them. Also whether a point would land on the UI or on the scene.
/// </summary>
public static class ScreenGeometry
{
    /// <summary>The screen point of a world point on a UI element's canvas.</summary>
    public static Vector2 UIToScreen(Canvas? canvas, Vector3 world)
    {
        var root = canvas?.RootCanvas;
        if (root is null) return new Vector2(world.X, world.Y);
        var camera = root.EffectiveRenderMode switch
        {
            CanvasRenderMode.ScreenSpaceOverlay => null,
            CanvasRenderMode.WorldSpace => root.WorldCamera ?? Camera.MainOf(root.Runtime),
            _ => root.WorldCamera,
        };
        if (camera is null) return new Vector2(world.X, world.Y);
        var s = camera.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    /// <summary>A UI element's rectangle on the screen (its corners' bounding box).</summary>
    public static RectF ScreenRect(UIRect rect)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        rect.GetWorldCorners(corners);
        var canvas = rect.Canvas;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var c in corners)
        {
            var s = UIToScreen(canvas, c);
            min = Vector2.Min(min, s);
            max = Vector2.Max(max, s);
        }
        return RectF.FromMinMax(min, max);
    }

    public static Vector2 Center(RectF r) => new(r.X + r.Width / 2, r.Y + r.Height / 2);

    /// <summary>The screen point of a world point of the foot or a tool.</summary>
    public static Vector2 WorldToScreen(Vector3 world)
    {
        var s = ToolCameras.WorldToScreen(world);
        return new Vector2(s.X, s.Y);
    }

    /// <summary>What a sprite covers on the screen.</summary>
    public static RectF ScreenRect(SpriteRenderer renderer)
    {
        var b = renderer.Bounds;
        var z = renderer.Node.Position.Z;
        var a = WorldToScreen(new Vector3(b.X, b.Y, z));
        var c = WorldToScreen(new Vector3(b.XMax, b.YMax, z));
        return RectF.FromMinMax(Vector2.Min(a, c), Vector2.Max(a, c));
    }

    /// <summary>Screen pixels per world unit at a world point (how big the foot looks).</summary>
    public static float PixelsPerUnit(Vector3 at) => Vector2.Distance(WorldToScreen(at), WorldToScreen(at + Vector3.UnitX));

    /// <summary>True when a touch at the point would reach the object (it is the topmost UI element there, or its child).</summary>
    public static bool Reaches(SceneObject target, Vector2 point)
    {
        if (EventSystem.Current?.Raycast(point) is not { } hit) return false;
        var node = hit.SceneObject.Node;
        return node == target.Node || node.IsChildOf(target.Node);
    }

    /// <summary>True when a touch at the point would land on the scene, not on any UI element.</summary>
    public static bool IsOffTheUI(Vector2 point) => EventSystem.Current?.Raycast(point) is null;

    /// <summary>A point on a UI element that a touch would reach: its centre if it is not covered, else
    /// the first uncovered point of a grid over it; null when it cannot be reached at all.</summary>
    public static Vector2? TapPoint(SceneObject element)
    {
        if (!element.ActiveInHierarchy || element.GetBehaviour<UIRect>() is not { } rect) return null;
        var r = ScreenRect(rect);
        var centre = Center(r);
        if (OnScreen(centre) && Reaches(element, centre)) return centre;
        for (int i = 1; i <= 4; i++)
            for (int j = 1; j <= 4; j++)
            {
                var p = new Vector2(r.X + r.Width * i / 5f, r.Y + r.Height * j / 5f);
                if (OnScreen(p) && Reaches(element, p)) return p;
            }
        return null;
    }

    /// <summary>A button a player could press now: shown, taking input and not covered.</summary>
    public static Vector2? TapPoint(Button? button) =>
        button is not null && !button.IsDestroyed && button.IsInteractable() ? TapPoint(button.SceneObject) : null;

    public static bool OnScreen(Vector2 p)
    {
        var size = Runtime.Current?.Input.ScreenSize ?? new Vector2(1080, 1920);
        return p.X >= 0 && p.Y >= 0 && p.X < size.X && p.Y < size.Y;
    }
}
