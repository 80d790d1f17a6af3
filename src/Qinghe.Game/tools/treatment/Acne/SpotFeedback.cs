using Qinghe.Engine;

namespace Qinghe.Game;

/// <summary>What the spot tools ask of the sound player, the haptics, the foot's bubble and the camera,
/// each in one place; without the run's players (a scene built on its own) the props' stand-ins answer.</summary>
internal static class SpotFeedback
{
    public static void PlaySound(Runtime runtime, string clip, float coolTime)
    {
        if (SourceBase.instance is { IsDestroyed: false } player && player.Runtime == runtime) player.PlaySound(GameSounds.Shared.Get(clip), coolTime);
        else PropFeedback.PlaySound(runtime, clip, coolTime);
    }

    /// <summary>The definition's sounds for a held finger, each within its own cool-down.</summary>
    public static void PlayHeldSounds(ToolManager tool)
    {
        if (tool.Definition is not { } definition) return;
        // by index: the list is an interface, and foreach over it would box an enumerator each frame
        for (int i = 0; i < definition.WorkSounds.Count; i++)
        {
            var sound = definition.WorkSounds[i];
            if (sound.When == WorkSoundWhen.Held) PlaySound(tool.Runtime, sound.Clip, sound.CoolTime);
        }
    }

    public static void Impact(Runtime runtime, HapticKind kind)
    {
        if (VibrationController.instance is { IsDestroyed: false } vibration && vibration.Runtime == runtime) vibration.Impact(kind);
        else PropFeedback.Of(runtime).Pulse(kind);
    }

    public static void ShowEmoji(Runtime runtime, EmojiType type, bool refresh)
    {
        if (EmojiScript.instance is { IsDestroyed: false } bubble && bubble.Runtime == runtime) bubble.ShowEmoji(type, refresh);
    }

    /// <summary>Distance on the screen's plane: the foot's layers sit at slightly different depths.</summary>
    public static float Distance(System.Numerics.Vector3 a, System.Numerics.Vector3 b) => System.Numerics.Vector2.Distance(new(a.X, a.Y), new(b.X, b.Y));

    /// <summary>The camera eases to <paramref name="size"/> and, when given, centres on <paramref name="on"/>.</summary>
    public static void Frame(float size, Node? on)
    {
        CameraSize.OnChangeFocusing?.Invoke(size, 0, null);
        if (on is not null) CameraSize.OnChangePosition?.Invoke(on, 0, null);
    }

    public static void ResetCamera() => CameraSize.OnReset?.Invoke(true, null);

    /// <summary>Zoom 5 % closer while the finger is down, for tools that frame their own target.</summary>
    public static void FocusWhileHeld(float size)
    {
        bool held = InputUnified.IsTouching && !InputUnified.IsOverUI;
        CameraSize.OnChangeFocusing?.Invoke(held ? size * CameraSize._zoomSize : size, CameraSize._zoomSpeed, null);
    }
}
