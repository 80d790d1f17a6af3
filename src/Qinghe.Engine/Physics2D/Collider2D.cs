using System.Numerics;

namespace Qinghe.Engine;

/// <summary>
/// A 2D shape on a scene object, placed by its node (position, rotation, scale, parents), on the
/// object's layer. While active and enabled it answers point, circle and ray queries, takes mouse
/// presses and, as a trigger (or against one), reports overlaps to the behaviours of both objects:
/// <c>OnTriggerEnter2D(Collider2D other)</c>, <c>OnTriggerStay2D</c>, <c>OnTriggerExit2D</c>
/// (see <see cref="PhysicsWorld2D"/>).
/// </summary>
public abstract class Collider2D : Behaviour
{
    private bool _registered;

    /// <summary>Centre of the shape in the node's local units.</summary>
    public Vector2 Offset { get; set; }
    /// <summary>Reports overlaps instead of blocking (there is no blocking here; only triggers report).</summary>
    public bool IsTrigger { get; set; }
    /// <summary>The collision layer: the layer of the collider's object.</summary>
    public int Layer => SceneObject.Layer;
    /// <summary>Order of first enabling; orders contact reports.</summary>
    internal long Id { get; set; }

    internal abstract WorldShape2D WorldShape();

    /// <summary>The world-space box around the shape.</summary>
    public RectF Bounds
    {
        get
        {
            var s = WorldShape();
            return RectF.FromMinMax(s.Min, s.Max);
        }
    }

    /// <summary>Whether the world point lies in the shape (edges included).</summary>
    public bool OverlapPoint(Vector2 point) => WorldShape().Contains(point);

    /// <summary>Whether this shape and <paramref name="other"/> overlap now.</summary>
    public bool IsTouching(Collider2D other) => IsActiveAndEnabled && other.IsActiveAndEnabled && WorldShape2D.Overlap(WorldShape(), other.WorldShape());

    /// <inheritdoc/>
    protected override void OnEnable()
    {
        if (_registered) return;
        PhysicsWorld2D.Install(Runtime).Register(this);
        _registered = true;
    }

    /// <inheritdoc/>
    protected override void OnDisable()
    {
        if (!_registered) return;
        PhysicsWorld2D.Install(Runtime).Unregister(this);
        _registered = false;
    }
}

/// <summary>A box of <see cref="Size"/> local units around <see cref="Collider2D.Offset"/>.</summary>
public sealed class BoxCollider2D : Collider2D
{
    /// <summary>Width and height in the node's local units.</summary>
    public Vector2 Size { get; set; } = Vector2.One;

    internal override WorldShape2D WorldShape() => WorldShape2D.Box(Node, Offset, Size);
}

/// <summary>A circle of <see cref="Radius"/> local units; the larger of the x and y scales sizes it.</summary>
public sealed class CircleCollider2D : Collider2D
{
    /// <summary>Radius in the node's local units.</summary>
    public float Radius { get; set; } = 0.5f;

    internal override WorldShape2D WorldShape() => WorldShape2D.Circle(Node, Offset, Radius);
}

/// <summary>What a ray cast found; false (no collider) when it hit nothing.</summary>
public readonly record struct RaycastHit2D(Collider2D? Collider, Vector2 Point, Vector2 Normal, float Distance, float Fraction)
{
    /// <summary>The hit collider's node, or none.</summary>
    public Node? Node => Collider?.Node;
    /// <summary>The hit collider's object, or none.</summary>
    public SceneObject? SceneObject => Collider?.SceneObject;
    /// <summary>True when the cast hit a collider.</summary>
    public static implicit operator bool(RaycastHit2D hit) => hit.Collider is not null;
}
