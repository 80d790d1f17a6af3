using System.Numerics;
using Qinghe.Engine;
using Qinghe.Game;

namespace Qinghe.Autoplay;

/// <summary>
/// The sprinkler wets the dead skin a little with every moment it is held over it (a spot needs about
/// ten sprays), so it is held down and moved slowly back and forth over the whole patch, pass after pass.
/// </summary>
public sealed class SprinklerGesture(Runtime runtime, Finger finger, ToolManager tool) : PatchGesture(runtime, finger, tool)
{
    protected override Vector2 BrushTexels => new(40, 40);
    protected override float SweepSpeed => 0.12f;
    protected override float RowSpacing => 0.4f;
}
