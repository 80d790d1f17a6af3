/*
 * Steers to the scissors' NextBone, round after round, using the loss of following as the sign
 * that a snip has begun. Up to 40 rounds run while the tool is shown, idle ones included.
 */
using Qinghe.Engine;
using Qinghe.Game;

namespace Qinghe.Autoplay;

/// <summary>The scissors: to each marked bone of each flap in turn, waiting while the blades snip.</summary>
public sealed class ScissorsGesture(Runtime runtime, Finger finger, ToolManager tool) : HandToolGesture(runtime, finger, tool)
{
    protected override IEnumerable<object?> Work()
    {
        var scissors = (Scissors)Tool;
        for (int cut = 0; cut < 40 && Alive; cut++)
        {
            foreach (var f in WaitToFollow()) yield return f;
            if (scissors.NextBone is not { } bone) { foreach (var f in Idle(10)) yield return f; continue; }
            Detail = $"snipping at {bone.Parent?.Name}/{bone.Name}";
            foreach (var f in SteerTip(Xy(bone.Position), 0.25f, () => !Follows)) yield return f;
            // Waits for following to return, so that NextBone is read after the snip.
            for (int i = 0; i < 90 && Alive && !Follows; i++) yield return null;
        }
    }
}
