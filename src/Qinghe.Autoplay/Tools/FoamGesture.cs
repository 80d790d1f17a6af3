using System.Numerics;
using Qinghe.Engine;
using Qinghe.Game;

namespace Qinghe.Autoplay;

/// <summary>The foam is spread over the foam spots: close rows over each spot until it is covered.</summary>
public sealed class FoamGesture(Runtime runtime, Finger finger, ToolManager tool) : PatchGesture(runtime, finger, tool)
{
    protected override Vector2 BrushTexels => new(36, 36);
    protected override float RowSpacing => 0.45f;
}
