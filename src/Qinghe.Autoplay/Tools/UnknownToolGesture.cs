using Qinghe.Engine;
using Qinghe.Game;

namespace Qinghe.Autoplay;

/// <summary>A tool the autoplayer has no gesture for: it waits, and says so, so a stuck level names the tool.</summary>
public sealed class UnknownToolGesture(Runtime runtime, Finger finger, ToolManager tool) : ToolGesture(runtime, finger, tool)
{
    protected override IEnumerable<object?> Work()
    {
        Detail = $"no gesture for the tool {Tool.mode}";
        foreach (var f in Idle(60)) yield return f;
    }
}
