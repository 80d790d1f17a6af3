using System.Numerics;
using Qinghe.Engine;

namespace Qinghe.Game;

/// <summary>The particles a tool gives off while it works.</summary>
public enum WorkEffect { None, Crumbs, Spray, Dust, Bubbles, Foam, Paste, Grime }

/// <summary>
/// The template values every tool has. Speeds are chosen so the tool follows the finger one to one
/// at its camera size: the input loop moves it speed × 0.002 world units per finger pixel, and the
/// camera shows 2 × size / 1920 units per pixel.
/// </summary>
public sealed record ToolLook
{
    /// <summary>Finger-following speed (the base class's <c>speed</c>).</summary>
    public required float Speed { get; init; }
    /// <summary>The focal camera's size while the tool works.</summary>
    public required float OrthographicSize { get; init; }
    /// <summary>The euler angles the tool enters at before it turns upright.</summary>
    public Vector3 TranQu { get; init; }
    public bool IsUseToe { get; init; }
    /// <summary>The held picture's scale under the tool's pivot.</summary>
    public float ArtScale { get; init; } = 1f;
    /// <summary>World diameter of the range marker around the tip.</summary>
    public float RangeDiameter { get; init; } = 1f;
    public WorkEffect Effect { get; init; }
    /// <summary>Adds the tool's animator to its pivot (the squeeze of a bottle, the sponge's wipe); none for a still tool.</summary>
    public Func<SceneObject, Animator>? Motion { get; init; }
}
