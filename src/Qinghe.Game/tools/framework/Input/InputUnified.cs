using System.Numerics;
using Qinghe.Engine;

namespace Qinghe.Game;

/// <summary>
/// The one finger the game is played with: the first touch of the running game, seen the same way
/// whether it comes from a touch screen or from the mouse.
/// </summary>
public static class InputUnified
{
    private static InputState? Input => Runtime.Current?.Input;

    /// <summary>How many touches there are this frame.</summary>
    public static int InputCount => Input?.TouchCount ?? 0;

    /// <summary>A finger is on the screen (a cancelled touch still counts as held).</summary>
    public static bool IsTouching => TryFirst(out var t) && t.Phase != TouchPhase.Ended;

    /// <summary>The first touch began this frame.</summary>
    public static bool GetMouseDown => TryFirst(out var t) && t.Phase == TouchPhase.Began;

    /// <summary>The first touch ended this frame.</summary>
    public static bool GetMouseUp => TryFirst(out var t) && t.Phase == TouchPhase.Ended;

    /// <summary>The first touch's screen position, z = 0. Without a touch: where the pointer last was.</summary>
    public static Vector3 MousePosition
    {
        get
        {
            if (TryFirst(out var t)) return new Vector3(t.Position, 0);
            return new Vector3(Input?.MousePosition ?? Vector2.Zero, 0);
        }
    }

    /// <summary>How far the first touch moved on the screen since the last frame; zero without a touch.</summary>
    public static Vector2 MouseDelta => TryFirst(out var t) ? t.DeltaPosition : Vector2.Zero;

    /// <summary>The movement in inches of the physical screen; zero when the screen's density is unknown.</summary>
    public static Vector2 MouseRealDelta
    {
        get
        {
            float dpi = Input?.Dpi ?? 0f;
            return dpi > 0f ? MouseDelta / dpi : Vector2.Zero;
        }
    }

    /// <summary>The camera's world point under the finger, with its z replaced by <paramref name="z"/>.
    /// Without a camera, the tool camera serves.</summary>
    public static Vector3 WorldPosition(Camera? camera, float z)
    {
        camera ??= ToolCamera;
        if (camera is null || camera.IsDestroyed) return new Vector3(0, 0, z);
        var world = camera.ScreenToWorldPoint(MousePosition);
        return new Vector3(world.X, world.Y, z);
    }

    /// <summary>The finger is over a UI element. Never throws: a failing test is logged and reads as not over.</summary>
    public static bool IsOverUI
    {
        get
        {
            var runtime = Runtime.Current;
            if (runtime is null || EventSystem.Current is not { } events || !TryFirst(out var t)) return false;
            try { return events.IsOverUI(t.FingerId); }
            catch (Exception e)
            {
                runtime.Log.Error($"InputUnified.IsOverUI: {e.Message}");
                return false;
            }
        }
    }

    /// <summary>The first touch with that finger id; false for a negative id or when nothing touches.</summary>
    public static bool GetTouchByFingerId(int fingerId, out Touch touch)
    {
        touch = default;
        var input = Input;
        if (fingerId < 0 || input is null || input.TouchCount == 0) return false;
        for (int i = 0; i < input.TouchCount; i++)
        {
            var t = input.GetTouch(i);
            if (t.FingerId != fingerId) continue;
            touch = t;
            return true;
        }
        return false;
    }

    /// <summary>The camera that shows the tools, of the running game only (a camera left over from
    /// another runtime in the same process is passed over).</summary>
    internal static Camera? ToolCamera
    {
        get
        {
            var runtime = Runtime.Current;
            if (runtime is null) return null;
            var camera = ToolCameras.Current;
            return camera is not null && !camera.IsDestroyed && camera.Runtime == runtime ? camera : Camera.MainOf(runtime);
        }
    }

    /// <summary>A marked UI control of the running game took the current touch.</summary>
    internal static bool UIPressed =>
        UIManager.instance is { } ui && !ui.IsDestroyed && ui.Runtime == Runtime.Current && ui.isClickUI;

    private static bool TryFirst(out Touch touch)
    {
        touch = default;
        return Input is { } input && input.TryGetTouch(out touch);
    }
}
