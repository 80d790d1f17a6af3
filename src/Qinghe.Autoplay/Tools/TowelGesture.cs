using System.Numerics;
using Qinghe.Engine;
using Qinghe.Game;

namespace Qinghe.Autoplay;

/// <summary>The towel is held on the foot until its steam has done its work.</summary>
public sealed class TowelGesture(Runtime runtime, Finger finger, ToolManager tool) : FollowerGesture(runtime, finger, tool)
{
    protected override IEnumerable<object?> Work()
    {
        foreach (var f in TakeHold()) yield return f;
        Detail = "holding the hot towel on the foot";
        while (Working) foreach (var f in Hold()) yield return f;
    }
}
