using System.Numerics;

namespace Qinghe.Engine;

/// <summary>2D queries on the running runtime's colliders (see <see cref="PhysicsWorld2D"/>), and the layer masks.</summary>
public static class Physics2D
{
    /// <summary>A mask of every layer.</summary>
    public const int AllLayers = -1;
    /// <summary>The layer that queries leave out unless asked.</summary>
    public const int IgnoreRaycastLayer = 2;
    /// <summary>Every layer but "Ignore Raycast" (2): the default of every query.</summary>
    public const int DefaultRaycastLayers = ~(1 << IgnoreRaycastLayer);

    /// <summary>The current runtime's world (installed on first use).</summary>
    public static PhysicsWorld2D World => PhysicsWorld2D.Install(Runtime.Current ?? throw new InvalidOperationException("No runtime is running."));

    /// <summary>Installs the world into <paramref name="runtime"/> (idempotent).</summary>
    public static PhysicsWorld2D Install(Runtime runtime) => PhysicsWorld2D.Install(runtime);

    /// <summary>Screen (virtual pixels) to world for mouse presses on colliders; unset, the main camera's.</summary>
    public static Func<Vector2, Vector2>? ScreenToWorld
    {
        get => World.ScreenToWorld;
        set => World.ScreenToWorld = value;
    }

    /// <summary>A mask of the given layers.</summary>
    public static int LayerMask(params ReadOnlySpan<int> layers)
    {
        int mask = 0;
        foreach (int l in layers) mask |= 1 << (l & 31);
        return mask;
    }

    /// <summary>The first collider that contains the point, in the order they were enabled.</summary>
    public static Collider2D? OverlapPoint(Vector2 point, int layerMask = DefaultRaycastLayers) => World.OverlapPoint(point, layerMask);
    /// <summary>Every collider that contains the point.</summary>
    public static Collider2D[] OverlapPointAll(Vector2 point, int layerMask = DefaultRaycastLayers) => World.OverlapPointAll(point, layerMask);
    /// <summary>The first collider that overlaps the circle.</summary>
    public static Collider2D? OverlapCircle(Vector2 center, float radius, int layerMask = DefaultRaycastLayers) => World.OverlapCircle(center, radius, layerMask);
    /// <summary>Every collider that overlaps the circle.</summary>
    public static Collider2D[] OverlapCircleAll(Vector2 center, float radius, int layerMask = DefaultRaycastLayers) => World.OverlapCircleAll(center, radius, layerMask);

    /// <summary>The first collider along a ray; direction zero asks what lies under the point.</summary>
    public static RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        World.Raycast(origin, direction, distance, layerMask);

    /// <summary>Every collider along a ray, nearest first.</summary>
    public static RaycastHit2D[] RaycastAll(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        World.RaycastAll(origin, direction, distance, layerMask);
}
