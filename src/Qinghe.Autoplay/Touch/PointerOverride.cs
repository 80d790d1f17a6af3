using System.Numerics;
using Qinghe.Engine;

namespace Qinghe.Autoplay;

/// <summary>
/// A touch screen for hosts that sample their own pointer (the window): it holds the finger and, once the
/// host has sampled its mouse for the frame, writes the finger over it with <see cref="Apply"/>.
/// </summary>
public sealed class PointerOverride : ITouchScreen
{
    public Vector2 Position { get; private set; } = new(540, 960);
    public bool Held { get; private set; }

    public void Press(Vector2 at) { Position = at; Held = true; }
    public void MoveTo(Vector2 to) => Position = to;
    public void Release() => Held = false;

    /// <summary>Puts the finger into this frame's raw input (after the host's own sampling).</summary>
    public void Apply(InputState input) => input.SetPointer(Position, Held);
}
