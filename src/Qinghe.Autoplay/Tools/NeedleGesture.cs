using System.Numerics;
using Qinghe.Engine;
using Qinghe.Game;

namespace Qinghe.Autoplay;

/// <summary>The needle: bring the tip onto the spinning marker, keep the finger there until the marker
/// moves to the next spot, and so on until the needle leaves.</summary>
public sealed class NeedleGesture(Runtime runtime, Finger finger, ToolManager tool) : FollowingToolGesture(runtime, finger, tool)
{
    private Node? Marker => (Tool as Needle)?.tips is { } tips && tips.SceneObject.ActiveInHierarchy ? tips.Node : null;

    protected override IEnumerable<object?> Work()
    {
        foreach (var f in WaitUntilFollowing()) yield return f;
        for (int spot = 0; spot < 100 && Working; spot++)
        {
            if (Marker is not { } marker)
            {
                Detail = "no marker left; waiting for the needle to leave";
                foreach (var f in Idle(30)) yield return f;
                yield break;
            }
            Detail = $"piercing the spot under the marker ({spot + 1})";
            var at = marker.Position;
            float ppu = ScreenGeometry.PixelsPerUnit(at);
            foreach (var f in SteerTo(ScreenGeometry.WorldToScreen(at), 30f, 0.3f * ppu)) yield return f;
            // The needle holds still a second on the spot, then the marker moves on.
            for (int i = 0; i < 120 && Working && Marker is { } m && Vector3.Distance(m.Position, at) < 1e-3f; i++)
                foreach (var f in Hold()) yield return f;
        }
    }
}
