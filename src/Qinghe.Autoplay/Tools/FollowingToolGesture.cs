using System.Numerics;
using Qinghe.Engine;
using Qinghe.Game;

namespace Qinghe.Autoplay;

/// <summary>
/// The tools that fly in and then follow the finger one to one (the needle, the swabs, the tweezers):
/// wait until the tool has come in, then steer its tip onto what the screen marks next — a spinning
/// marker or a dashed outline.
/// </summary>
public abstract class FollowingToolGesture(Runtime runtime, Finger finger, ToolManager tool) : ToolGesture(runtime, finger, tool)
{
    private MoveTool? Mover => Tool.GetBehaviour<MoveTool>();

    // The tool keeps the finger's offset, so the tip moves as far on the screen as the finger does.
    protected override float Gain => 1f;

    /// <summary>The tool has flown in and follows the finger.</summary>
    protected bool Following => Working && Mover is { follow: true };

    protected IEnumerable<object?> WaitUntilFollowing(int maxFrames = 300)
    {
        Detail = "waiting for the tool to fly in";
        for (int i = 0; i < maxFrames && Working && !Following; i++) yield return null;
    }

    /// <summary>The middle of the dashed outline the tool draws round its target, while it shows.</summary>
    protected Vector2? OutlineCentre()
    {
        var line = Tool.GetBehaviour<DrawDashedLine>();
        if (line?.line is not { } obj || !obj.ActiveInHierarchy || line.m_line is not { PositionCount: > 0 } renderer) return null;
        var sum = Vector3.Zero;
        for (int i = 0; i < renderer.PositionCount; i++) sum += renderer.GetPosition(i);
        return ScreenGeometry.WorldToScreen(sum / renderer.PositionCount);
    }
}
