using System.Numerics;
using Qinghe.Engine;
using Qinghe.Game;

namespace Qinghe.Autoplay;

/// <summary>
/// What the gestures of the hand tools share. These tools follow the finger one to one through the
/// camera that shows them (<see cref="TipSteering.SteerFollowing"/>).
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
    protected IEnumerable<object?> SteerTip(Vector2 goal, float unitsPerFrame, Func<bool>? until = null, float tolerance = 0.02f, int maxFrames = 600) =>
        Steering.SteerFollowing(goal, unitsPerFrame, until, tolerance, maxFrames);

    /// <summary>Keeps the finger down and still while the condition holds.</summary>
    protected IEnumerable<object?> HoldWhile(Func<bool> condition, int maxFrames = 900)
    {
        for (int i = 0; i < maxFrames && Alive && condition(); i++)
            foreach (var f in Hold()) yield return f;
    }

    protected static Vector2 Xy(Vector3 v) => new(v.X, v.Y);
}
