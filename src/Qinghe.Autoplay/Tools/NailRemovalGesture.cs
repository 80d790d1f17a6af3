using System.Numerics;
using Qinghe.Engine;
using Qinghe.Game;

namespace Qinghe.Autoplay;

/// <summary>
/// The nail removal lifts each toe cover (each shows its guide box): bring the tool onto the cover's
/// pick-up point with the finger down, then keep the finger down, still, until the cover has come off
/// (its clip runs only while the finger is held).
/// </summary>
public sealed class NailRemovalGesture(Runtime runtime, Finger finger, ToolManager tool) : ToolGesture(runtime, finger, tool)
{
    /// <summary>Within this share of the tool's reach (0.3 units) the cover counts as under the tool.</summary>
    private const float ReachShare = 0.4f;
    private const float Reach = 0.3f;

    // The tool picks covers up with its own position, not a tip.
    protected override Vector3 SteeredWorld => Tool.Node.Position;

    private List<FootToeCover> Covers()
    {
        List<SceneObject> objects;
        try { objects = Foot?.GetOPSpritesByToolMode(ToolMode.NailRemoval) ?? []; }
        catch (InvalidOperationException) { objects = []; }
        return objects.Select(o => o.GetBehaviour<FootToeCover>()).OfType<FootToeCover>().ToList();
    }

    protected override IEnumerable<object?> Work()
    {
        for (int attempt = 0; attempt < 40 && Working; attempt++)
        {
            var left = Covers().Where(c => !c.isCom && c.Point is not null && c.SceneObject.ActiveInHierarchy)
                .OrderBy(c => ScreenGeometry.WorldToScreen(c.Point!.Position).X).ToList();
            if (left.Count == 0)
            {
                Detail = "every cover is off; waiting for the tool to finish";
                foreach (var f in Idle(30)) yield return f;
                yield break;
            }
            var cover = left[0];
            Detail = $"lifting the cover of {cover.Node.Parent?.Name ?? cover.Name} ({left.Count} left)";
            var point = cover.Point!;
            float ppu = ScreenGeometry.PixelsPerUnit(point.Position);
            foreach (var f in SteerTo(ScreenGeometry.WorldToScreen(point.Position), 30f, Reach * ReachShare * ppu)) yield return f;
            // Keep the finger down until the cover is off, or it turns out none was picked up.
            for (int still = 0; still < 60 * 5 && Working && !cover.isCom; still++)
            {
                if (!Tool.isPlayAni && still > 20) break;
                foreach (var f in Hold()) yield return f;
            }
        }
    }
}
