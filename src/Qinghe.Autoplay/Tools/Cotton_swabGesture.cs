/*
 * Steers the swab's tip from one dashed outline to the next, yielding frame by frame. Each round
 * waits for an outline, goes to its middle, then holds until it disappears. The work ends when no
 * outline shows within the wait, when the tool stops working, or after 100 rounds.
 */
using Qinghe.Engine;
using Qinghe.Game;

namespace Qinghe.Autoplay;

/// <summary>The acne swab: touch each dashed outline in turn with the swab's head; between spots the
/// next outline shows half a second later.</summary>
public sealed class Cotton_swabGesture(Runtime runtime, Finger finger, ToolManager tool) : FollowingToolGesture(runtime, finger, tool)
{
    protected override IEnumerable<object?> Work()
    {
        foreach (var f in WaitUntilFollowing()) yield return f;
        for (int spot = 0; spot < 100 && Working; spot++)
        {
            Detail = "waiting for the next outline";
            for (int i = 0; i < 90 && Working && OutlineCentre() is null; i++) foreach (var f in Hold()) yield return f;
            if (OutlineCentre() is not { } centre)
            {
                Detail = "no outline left; waiting for the swab to leave";
                foreach (var f in Idle(30)) yield return f;
                yield break;
            }
            Detail = $"squeezing the outlined spot ({spot + 1})";
            float ppu = ScreenGeometry.PixelsPerUnit(TipWorld);
            foreach (var f in SteerTo(centre, 30f, 0.3f * ppu)) yield return f;
            // Without this wait the next round would find the same outline still showing and count
            // it as a new spot.
            for (int i = 0; i < 30 && Working && OutlineCentre() is not null; i++) foreach (var f in Hold()) yield return f;
        }
    }
}
