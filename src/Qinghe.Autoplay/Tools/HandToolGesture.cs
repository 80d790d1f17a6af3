using System.Numerics;
using Qinghe.Engine;
using Qinghe.Game;

namespace Qinghe.Autoplay;

/// <summary>
/// What the gestures of the hand tools share. These tools follow the finger one to one through the
/// camera that shows them, so the finger moves by the screen distance the tip still has to go; a
/// frame's move stays within the finger's usual limits, and near the glass's edge it takes hold again.
/// </summary>
public abstract class HandToolGesture(Runtime runtime, Finger finger, ToolManager tool) : ToolGesture(runtime, finger, tool)
{
    protected HandTool Hand => (HandTool)Tool;

    /// <summary>Shown, not gone: the routine is still the player's to finish.</summary>
    protected bool Alive => SceneObject.Exists(Tool.SceneObject) && Tool.SceneObject.ActiveInHierarchy;

    protected bool Follows => Hand.moveTool?.follow == true;

    protected IEnumerable<object?> WaitToFollow(int frames = 240)
    {
        for (int i = 0; i < frames && Alive && !Follows; i++) yield return null;
    }

    /// <summary>Steers the tip to a world point at up to <paramref name="unitsPerFrame"/>; ends there, when
    /// <paramref name="until"/> holds, when the tool stops following, or after <paramref name="maxFrames"/>.</summary>
    protected IEnumerable<object?> SteerTip(Vector2 goal, float unitsPerFrame, Func<bool>? until = null, float tolerance = 0.02f, int maxFrames = 600)
    {
        for (int frame = 0; frame < maxFrames && Alive && Follows && until?.Invoke() != true; frame++)
        {
            var tip = Hand.ToolPoint;
            var error = goal - tip;
            if (error.Length() <= tolerance) yield break;
            var step = error.Length() > unitsPerFrame ? Vector2.Normalize(error) * unitsPerFrame : error;
            var delta = ScreenGeometry.WorldToScreen(new Vector3(tip + step, 0)) - ScreenGeometry.WorldToScreen(new Vector3(tip, 0));
            float len = delta.Length();
            if (len > MaxFingerStep) delta *= MaxFingerStep / len;
            // The tool stops following while the finger is over the UI (and jumps when it comes off):
            // take hold again elsewhere first, as a person would.
            if (Finger.IsDown && !ScreenGeometry.IsOffTheUI(Finger.Position + delta))
                foreach (var f in Steering.RegrabClearOfTheUI(delta)) yield return f;
            foreach (var f in MoveFinger(delta)) yield return f;
        }
    }

    /// <summary>Keeps the finger down and still while the condition holds.</summary>
    protected IEnumerable<object?> HoldWhile(Func<bool> condition, int maxFrames = 900)
    {
        for (int i = 0; i < maxFrames && Alive && condition(); i++)
            foreach (var f in Hold()) yield return f;
    }

    protected static Vector2 Xy(Vector3 v) => new(v.X, v.Y);
}
