using Qinghe.Engine;

namespace Qinghe.Game;

/// <summary>
/// The player's comfort choices, stored with the other settings: less motion (no screen shake for the
/// haptic pulses, quicker camera moves) and the mouse pointer hidden while a tool follows it.
/// </summary>
public static class Comfort
{
    public const string ReduceMotionKey = "ReduceMotion", HidePointerKey = "HidePointer";

    public static bool ReduceMotion(Runtime runtime) => runtime.Settings.GetInt(ReduceMotionKey, 0) == 1;
    public static bool HidePointer(Runtime runtime) => runtime.Settings.GetInt(HidePointerKey, 1) == 1;

    public static void SetReduceMotion(Runtime runtime, bool on)
    {
        runtime.Settings.SetInt(ReduceMotionKey, on ? 1 : 0);
        Apply(runtime);
    }

    public static void SetHidePointer(Runtime runtime, bool on) => runtime.Settings.SetInt(HidePointerKey, on ? 1 : 0);

    /// <summary>Applies the stored choices to the haptics and the camera of the scene in play.</summary>
    public static void Apply(Runtime runtime)
    {
        bool calm = ReduceMotion(runtime);
        if (runtime.GetService<IHaptics>() is ScreenShakeHaptics shake) shake.Strength = calm ? 0f : 1f;
        if (CameraSize.instance is { } camera && camera.Runtime == runtime) camera.UseCalmMoves(calm);
    }
}
