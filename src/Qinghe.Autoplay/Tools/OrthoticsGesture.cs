using Qinghe.Engine;
using Qinghe.Game;

namespace Qinghe.Autoplay;

/// <summary>The brace: onto the outlined crooked toe, then the finger held down until it has done its work.</summary>
public sealed class OrthoticsGesture(Runtime runtime, Finger finger, ToolManager tool) : HandToolGesture(runtime, finger, tool)
{
    protected override IEnumerable<object?> Work()
    {
        var brace = (Orthotics_Tool)Tool;
        foreach (var f in WaitToFollow()) yield return f;
        if (brace._Foot is { } toe)
        {
            Detail = "putting the brace on the crooked toe";
            foreach (var f in SteerTip(Xy(toe.Node.Position), 0.25f, () => brace.OnToe)) yield return f;
            Detail = "holding while the brace straightens the toe";
            foreach (var f in HoldWhile(() => brace.OnToe)) yield return f;
        }
        Finger.Lift();
        foreach (var f in Idle(60)) yield return f;
    }
}
