using System.Numerics;
using Qinghe.Engine;
using Qinghe.Game;

namespace Qinghe.Autoplay;

/// <summary>The sponge wipes the stains and the foam away: rub over each, then over the bits still showing.</summary>
public sealed class SpongeGesture(Runtime runtime, Finger finger, ToolManager tool) : PatchGesture(runtime, finger, tool)
{
    protected override Vector2 BrushTexels => new(40, 32);
    protected override bool LeftoversShow => true;
}
