using System.Numerics;
using Qinghe.Engine;
using Qinghe.Game;

namespace Qinghe.Autoplay;

/// <summary>The machine grinds only with the head on the area and the finger down.</summary>
public sealed class GrindingMachineGesture(Runtime runtime, Finger finger, ToolManager tool) : AreaGesture(runtime, finger, tool)
{
    protected override PolishPoint? Area => (Tool as GrindingMachine)?.useTarget;
}
