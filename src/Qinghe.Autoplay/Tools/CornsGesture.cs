using System.Numerics;
using Qinghe.Engine;
using Qinghe.Game;

namespace Qinghe.Autoplay;

/// <summary>The corn tool: move it onto a corn's spinning ring until it snaps, then keep the finger down
/// through the cut, the opening and the pull until the core is out; then the next ring.</summary>
public sealed class CornsGesture(Runtime runtime, Finger finger, ToolManager tool) : ToolGesture(runtime, finger, tool)
{
    // The tool snaps with its own position, not a tip.
    protected override Vector3 SteeredWorld => Tool.Node.Position;

    private List<AcneMarks> Corns()
    {
        var places = Foot?.GetOPSpritesByToolMode(ToolMode.Corns) ?? [];
        return places.Select(p => p.GetBehaviourInChildren<AcneMarks>()).OfType<AcneMarks>().ToList();
    }

    protected override IEnumerable<object?> Work()
    {
        for (int attempt = 0; attempt < 40 && Working; attempt++)
        {
            var left = Corns().Where(c => c.VirtualBox is { } ring && ring.SceneObject.ActiveInHierarchy && c._tran is not null)
                .OrderByDescending(c => c._tran!.Position.Y).ToList();
            if (left.Count == 0)
            {
                Detail = "no ring left; holding until the tool is done";
                foreach (var f in Hold()) yield return f;
                foreach (var f in Idle(20)) yield return f;
                yield break;
            }
            var corn = left[0];
            Detail = $"cutting out the corn {corn.Node.Parent?.Name ?? corn.Name} ({left.Count} left)";
            var at = corn._tran!.Position;
            float ppu = ScreenGeometry.PixelsPerUnit(at);
            foreach (var f in SteerTo(ScreenGeometry.WorldToScreen(at), 30f, 0.2f * ppu)) yield return f;
            // Held through the cut, the opening and the pull; the ring hides when the tool snaps.
            for (int i = 0; i < 60 * 15 && Working && !corn.isBeShove; i++)
            {
                if (i > 30 && corn.VirtualBox is { } ring && ring.SceneObject.ActiveInHierarchy) break; // it did not snap
                foreach (var f in Hold()) yield return f;
            }
        }
    }
}
