using Qinghe.Engine;
using Qinghe.Game;

namespace Qinghe.Autoplay;

/// <summary>The pliers: the jaws to the marked grip point, then the finger held down through the twist
/// and the pull until the edge is out.</summary>
public sealed class PliersGesture(Runtime runtime, Finger finger, ToolManager tool) : HandToolGesture(runtime, finger, tool)
{
    protected override IEnumerable<object?> Work()
    {
        var pliers = (Pliers)Tool;
        for (int attempt = 0; attempt < 8 && Alive; attempt++)
        {
            foreach (var f in WaitToFollow()) yield return f;
            if (pliers.CurrentEdge is not { } edge || edge.Node.ChildCount < 2) break;
            var grip = edge.Node.GetChild(1);
            Detail = $"gripping the {edge.Name}";
            foreach (var f in SteerTip(Xy(grip.Position), 0.12f, () => pliers.Gripping)) yield return f;
            foreach (var f in SteerTip(Xy(grip.Position), 0.02f, () => pliers.Gripping, 0.005f, 60)) yield return f;
            Detail = $"pulling the {edge.Name} out";
            foreach (var f in HoldWhile(() => pliers.Gripping)) yield return f;
        }
        foreach (var f in Idle(60)) yield return f;
    }
}
