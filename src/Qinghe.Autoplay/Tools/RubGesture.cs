/*
 * Supplies the base gesture with the tool's useTarget, or null for other tool types.
 */
using System.Numerics;
using Qinghe.Engine;
using Qinghe.Game;

namespace Qinghe.Autoplay;

public sealed class RubGesture(Runtime runtime, Finger finger, ToolManager tool) : AreaGesture(runtime, finger, tool)
{
    protected override PolishPoint? Area => (Tool as SmearToolBase)?.useTarget;
}
