using System.Numerics;
using Qinghe.Engine;

namespace Qinghe.Game;

/// <summary>The camera that shows the foot and the tools, for screen and world conversions.</summary>
public static class ToolCameras
{
    /// <summary>The focal camera while it is on (it draws the foot zoomed), else the main camera.</summary>
    public static Camera? Current
    {
        get
        {
            var focal = CameraSize.instance?.focalCamera;
            if (focal is not null && !focal.IsDestroyed && focal.IsActiveAndEnabled) return focal;
            return Camera.Main;
        }
    }

    public static Vector3 WorldToScreen(Vector3 world) => Current?.WorldToScreenPoint(world) ?? Vector3.Zero;

    public static Vector3 ScreenToWorld(Vector3 screen) => Current?.ScreenToWorldPoint(screen) ?? Vector3.Zero;
}
