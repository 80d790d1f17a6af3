using Qinghe.Engine;
using Qinghe.Game;

namespace Qinghe.Autoplay;

/// <summary>
/// The pustule swab and the scar tweezers: steer the tip into the middle of the dashed outline; once
/// the tool takes hold (the outline goes), keep the finger down until the work is done and the tool leaves.
/// </summary>
public sealed class HoldOnOutlineGesture(Runtime runtime, Finger finger, ToolManager tool) : FollowingToolGesture(runtime, finger, tool)
{
    protected override IEnumerable<object?> Work()
    {
        foreach (var f in WaitUntilFollowing()) yield return f;
        for (int attempt = 0; attempt < 10 && Working; attempt++)
        {
            if (OutlineCentre() is not { } centre)
            {
                Detail = "holding until the work is done";
                for (int i = 0; i < 60 * 12 && Working && Following == false && OutlineCentre() is null; i++)
                    foreach (var f in Hold()) yield return f;
                if (OutlineCentre() is null) yield break;
                continue;
            }
            Detail = "bringing the tip into the outline";
            float ppu = ScreenGeometry.PixelsPerUnit(TipWorld);
            // The tool takes hold within a third of a unit of the middle and stops following there, so
            // the outline going is the sign to stop steering.
            for (int leg = 0; leg < 80 && Working && OutlineCentre() is { } c; leg++)
                foreach (var f in SteerTo(c, 20f, 0.1f * ppu, 4)) yield return f;
        }
    }
}
