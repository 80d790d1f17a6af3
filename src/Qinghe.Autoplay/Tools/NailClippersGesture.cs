/*
 * Visits the clippers' tagTrans pieces in list order, treating a piece that is no longer active as
 * clipped. Each piece gets one visit, so one that outlasts its wait is left behind.
 */
using Qinghe.Engine;
using Qinghe.Game;

namespace Qinghe.Autoplay;

/// <summary>The clippers: bring the jaws onto each outlined nail piece in turn and let them clip.</summary>
public sealed class NailClippersGesture(Runtime runtime, Finger finger, ToolManager tool) : HandToolGesture(runtime, finger, tool)
{
    protected override IEnumerable<object?> Work()
    {
        var clippers = (NailClippers)Tool;
        foreach (var f in WaitToFollow()) yield return f;
        // The copy keeps this loop valid if the list changes between the yielded frames.
        foreach (var piece in clippers.tagTrans.ToList())
        {
            if (!Alive) yield break;
            if (!piece.SceneObject.ActiveSelf) continue;
            Detail = $"clipping the nail of {piece.Parent?.Parent?.Name}";
            foreach (var f in WaitToFollow()) yield return f;
            foreach (var f in SteerTip(Xy(piece.Position), 0.25f, () => !piece.SceneObject.ActiveSelf)) yield return f;
            // The steering may end on arrival with the piece still on, so the clip gets up to 90
            // frames.
            for (int i = 0; i < 90 && Alive && piece.SceneObject.ActiveSelf; i++) yield return null;
        }
        Detail = "every piece is off; waiting for the tool to finish";
        foreach (var f in Idle(60)) yield return f;
    }
}
