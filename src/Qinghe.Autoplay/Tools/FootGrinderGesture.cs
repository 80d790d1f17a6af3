using System.Numerics;
using Qinghe.Engine;
using Qinghe.Game;

namespace Qinghe.Autoplay;

/// <summary>The foot grinder files the dead skin wherever it passes: rows back and forth over the patch.</summary>
public sealed class FootGrinderGesture(Runtime runtime, Finger finger, ToolManager tool) : PatchGesture(runtime, finger, tool)
{
    protected override Vector2 BrushTexels => new(36, 26);
}
