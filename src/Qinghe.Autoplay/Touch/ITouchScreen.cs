using System.Numerics;

namespace Qinghe.Autoplay;

/// <summary>
/// The glass the autoplayer's finger touches: the host turns it into the engine's pointer, exactly as
/// it does for a real finger or mouse. Points are virtual screen pixels (1080 x 1920, origin bottom-left).
/// </summary>
public interface ITouchScreen
{
    /// <summary>The finger goes down at a point.</summary>
    void Press(Vector2 at);
    /// <summary>The finger (down or hovering) is now at a point.</summary>
    void MoveTo(Vector2 to);
    /// <summary>The finger comes up.</summary>
    void Release();
}
