using System.Buffers;
using System.Numerics;

namespace Qinghe.Engine;

/// <summary>
/// The 2D colliders of one runtime: queries, trigger contacts and mouse presses. There are no
/// bodies: nothing moves or blocks, colliders only report.
/// <para>Trigger contacts, after each fixed step's hooks and routines: a pair of active, enabled
/// colliders of which at least one is a trigger, on different objects that are not each other's
/// ancestors (one body), reports <c>OnTriggerEnter2D(Collider2D other)</c> when it starts to
/// overlap, <c>OnTriggerStay2D</c> at each later step, and <c>OnTriggerExit2D</c> when it stops,
/// also when either collider is disabled, deactivated or destroyed (at the next fixed step).
/// Exits come before enters; within a pair the collider enabled first hears first.</para>
/// <para>Mouse presses, once a frame after the fixed steps and before the first-frame and per-frame
/// hooks: when the first touch begins over a collider (the lowest in world z, trigger or not, on
/// <see cref="PointerLayers"/>; the touch's world point from the main camera, or from
/// <see cref="ScreenToWorld"/> when set), that object hears <c>OnMouseDown()</c>, then <c>OnMouseDrag()</c> each
/// frame while the touch is held, and <c>OnMouseUp()</c> when it ends (then
/// <c>OnMouseUpAsButton()</c> if it ended over the same collider). The up reaches the object even if
/// it was deactivated meanwhile, so a press always ends; only destruction cancels it.</para>
/// <para>The operations are called by name on every behaviour of the object (enabled or not), like
/// <see cref="SceneObject.SendMessage"/> but silent when nobody has them; inactive objects hear
/// nothing but the up.</para>
/// </summary>
public sealed class PhysicsWorld2D
{
    private readonly Runtime _runtime;
    private readonly List<Collider2D> _colliders = new();
    private List<Contact> _contacts = new(), _next = new();
    private HashSet<(long, long)> _contactKeys = new(), _nextKeys = new();
    private WorldShape2D[] _shapes = new WorldShape2D[16];
    private long _nextId = 1;
    private Collider2D? _pressed;
    private bool _warnedNoScreenToWorld;

    private readonly record struct Contact(Collider2D A, Collider2D B)
    {
        public (long, long) Key => (A.Id, B.Id);
    }

    private PhysicsWorld2D(Runtime runtime) => _runtime = runtime;

    /// <summary>Adds the world to the runtime once (trigger contacts and mouse presses); later calls return it.</summary>
    public static PhysicsWorld2D Install(Runtime runtime)
    {
        var existing = runtime.GetService<PhysicsWorld2D>();
        if (existing is not null) return existing;
        var world = new PhysicsWorld2D(runtime);
        runtime.SetService(world);
        runtime.AddSystem(SystemPhase.FixedStep, world.StepContacts);
        runtime.AddSystem(SystemPhase.PointerEvents, world.StepPointer);
        return world;
    }

    /// <summary>Turns a screen point (virtual pixels) into a world point for mouse presses; unset, the
    /// main camera's conversion serves, and without a main camera colliders get no presses.</summary>
    public Func<Vector2, Vector2>? ScreenToWorld { get; set; }
    /// <summary>Layers whose colliders take mouse presses.</summary>
    public int PointerLayers { get; set; } = Physics2D.DefaultRaycastLayers;
    /// <summary>Whether queries see triggers.</summary>
    public bool QueriesHitTriggers { get; set; } = true;
    /// <summary>Active, enabled colliders, in the order they were enabled.</summary>
    public ListView<Collider2D> Colliders => _colliders;
    /// <summary>The collider the current press went down on, if any.</summary>
    public Collider2D? PressedCollider => _pressed;

    internal void Register(Collider2D c)
    {
        if (c.Id == 0) c.Id = _nextId++;
        // Kept in id order, so pairs and reports come in a fixed order.
        int i = _colliders.Count;
        while (i > 0 && _colliders[i - 1].Id > c.Id) i--;
        _colliders.Insert(i, c);
    }

    internal void Unregister(Collider2D c) => _colliders.Remove(c);

    // ---- queries ----

    /// <summary>The collider under a world point, the lowest in world z; null if none.</summary>
    public Collider2D? OverlapPoint(Vector2 point, int layerMask = Physics2D.DefaultRaycastLayers)
    {
        Collider2D? best = null;
        float bestZ = float.PositiveInfinity;
        foreach (var c in _colliders)
        {
            if (!Selectable(c, layerMask)) continue;
            var s = c.WorldShape();
            if (s.Z < bestZ && s.Contains(point)) { best = c; bestZ = s.Z; }
        }
        return best;
    }

    /// <summary>Every collider under a world point, lowest world z first.</summary>
    public Collider2D[] OverlapPointAll(Vector2 point, int layerMask = Physics2D.DefaultRaycastLayers) =>
        Collect(layerMask, s => s.Contains(point));

    /// <summary>The collider overlapping a world circle, the lowest in world z; null if none.</summary>
    public Collider2D? OverlapCircle(Vector2 center, float radius, int layerMask = Physics2D.DefaultRaycastLayers)
    {
        var probe = WorldShape2D.Probe(center, radius);
        Collider2D? best = null;
        float bestZ = float.PositiveInfinity;
        foreach (var c in _colliders)
        {
            if (!Selectable(c, layerMask)) continue;
            var s = c.WorldShape();
            if (s.Z < bestZ && WorldShape2D.Overlap(probe, s)) { best = c; bestZ = s.Z; }
        }
        return best;
    }

    /// <summary>Every collider that overlaps the circle.</summary>
    public Collider2D[] OverlapCircleAll(Vector2 center, float radius, int layerMask = Physics2D.DefaultRaycastLayers)
    {
        var probe = WorldShape2D.Probe(center, radius);
        return Collect(layerMask, s => WorldShape2D.Overlap(probe, s));
    }

    /// <summary>
    /// The first collider along a ray; a zero <paramref name="direction"/> asks what lies under
    /// <paramref name="origin"/>. A ray starting inside a collider hits it at distance 0.
    /// </summary>
    public RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = Physics2D.DefaultRaycastLayers)
    {
        RaycastHit2D best = default;
        float bestZ = float.PositiveInfinity;
        foreach (var c in _colliders)
            if (Selectable(c, layerMask) && Cast(c, origin, direction, distance, out var hit)
                && (best.Collider is null || hit.Distance < best.Distance || (hit.Distance == best.Distance && c.WorldShape().Z < bestZ)))
            {
                best = hit;
                bestZ = c.WorldShape().Z;
            }
        return best;
    }

    /// <summary>Every collider along a ray, nearest first.</summary>
    public RaycastHit2D[] RaycastAll(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = Physics2D.DefaultRaycastLayers)
    {
        var hits = new List<RaycastHit2D>();
        foreach (var c in _colliders)
            if (Selectable(c, layerMask) && Cast(c, origin, direction, distance, out var hit)) hits.Add(hit);
        return hits.OrderBy(h => h.Distance).ToArray();
    }

    private bool Selectable(Collider2D c, int layerMask) =>
        (layerMask & (1 << (c.Layer & 31))) != 0 && (QueriesHitTriggers || !c.IsTrigger) && !c.IsDestroyed;

    private static bool Cast(Collider2D c, Vector2 origin, Vector2 direction, float distance, out RaycastHit2D hit)
    {
        hit = default;
        float max = float.IsNaN(distance) ? 0 : MathF.Max(0, distance);
        var s = c.WorldShape();
        if (direction.LengthSquared() < 1e-12f)
        {
            if (!s.Contains(origin)) return false;
            hit = new RaycastHit2D(c, origin, Vector2.Zero, 0, 0);
            return true;
        }
        var dir = Vector2.Normalize(direction);
        if (!s.Raycast(origin, dir, max, out float d, out var normal)) return false;
        hit = new RaycastHit2D(c, origin + dir * d, normal, d, float.IsPositiveInfinity(max) || max == 0 ? 0 : d / max);
        return true;
    }

    private Collider2D[] Collect(int layerMask, Func<WorldShape2D, bool> test)
    {
        var found = new List<(Collider2D C, float Z)>();
        foreach (var c in _colliders)
        {
            if (!Selectable(c, layerMask)) continue;
            var s = c.WorldShape();
            if (test(s)) found.Add((c, s.Z));
        }
        return found.OrderBy(f => f.Z).Select(f => f.C).ToArray();
    }

    // ---- trigger contacts ----

    private void StepContacts()
    {
        int n = _colliders.Count;
        if (_shapes.Length < n) _shapes = new WorldShape2D[Math.Max(n, _shapes.Length * 2)];
        for (int i = 0; i < n; i++) _shapes[i] = _colliders[i].WorldShape();

        _next.Clear();
        _nextKeys.Clear();
        for (int i = 0; i < n; i++)
        {
            var a = _colliders[i];
            for (int j = i + 1; j < n; j++)
            {
                var b = _colliders[j];
                if (!a.IsTrigger && !b.IsTrigger) continue;
                if (!WorldShape2D.Overlap(_shapes[i], _shapes[j]) || OneBody(a, b)) continue;
                var contact = new Contact(a, b);
                _next.Add(contact);
                _nextKeys.Add(contact.Key);
            }
        }

        var ended = _contacts;
        var endedKeys = _contactKeys;
        (_contacts, _next) = (_next, _contacts);
        (_contactKeys, _nextKeys) = (_nextKeys, _contactKeys);
        // Reports may enable, disable or destroy colliders; that shows at the next step.
        foreach (var c in ended)
            if (!_contactKeys.Contains(c.Key)) Report(c, "OnTriggerExit2D");
        foreach (var c in _contacts)
            Report(c, endedKeys.Contains(c.Key) ? "OnTriggerStay2D" : "OnTriggerEnter2D");
    }

    private static bool OneBody(Collider2D a, Collider2D b) =>
        a.SceneObject == b.SceneObject || a.Node.IsChildOf(b.Node) || b.Node.IsChildOf(a.Node);

    private void Report(Contact c, string operation)
    {
        Send(c.A.SceneObject, operation, c.B, requireActive: true);
        Send(c.B.SceneObject, operation, c.A, requireActive: true);
    }

    // ---- mouse presses ----

    private void StepPointer()
    {
        if (!_runtime.Input.TryGetTouch(out var touch))
        {
            if (_pressed is not null) EndPress(null);
            return;
        }
        switch (touch.Phase)
        {
            case TouchPhase.Began:
                if (_pressed is not null) EndPress(null);
                if (ToWorld(touch.Position) is not { } world) return;
                _pressed = OverlapPoint(world, PointerLayers);
                if (_pressed is not null) Send(_pressed.SceneObject, "OnMouseDown", null, requireActive: true);
                break;
            case TouchPhase.Moved or TouchPhase.Stationary:
                if (_pressed is not null && _pressed.IsDestroyed) _pressed = null;
                if (_pressed is not null) Send(_pressed.SceneObject, "OnMouseDrag", null, requireActive: true);
                break;
            default:
                if (_pressed is not null) EndPress(touch.Phase == TouchPhase.Ended ? ToWorld(touch.Position) : null);
                break;
        }
    }

    private void EndPress(Vector2? releasedAt)
    {
        var pressed = _pressed!;
        _pressed = null;
        if (pressed.IsDestroyed || pressed.SceneObject.IsDestroyed) return;
        Send(pressed.SceneObject, "OnMouseUp", null, requireActive: false);
        if (releasedAt is { } at && pressed.IsActiveAndEnabled && OverlapPoint(at, PointerLayers) == pressed)
            Send(pressed.SceneObject, "OnMouseUpAsButton", null, requireActive: true);
    }

    private Vector2? ToWorld(Vector2 screen)
    {
        if (ScreenToWorld is { } convert) return convert(screen);
        if (Camera.MainOf(_runtime) is { } camera) return camera.ScreenToWorldPoint(screen);
        if (!_warnedNoScreenToWorld)
        {
            _warnedNoScreenToWorld = true;
            _runtime.Log.Warning("No main camera and no screen-to-world conversion; colliders get no mouse presses.");
        }
        return null;
    }

    /// <summary>Calls the operation on every behaviour of the object that has it; silent when none does.</summary>
    private void Send(SceneObject obj, string operation, object? argument, bool requireActive)
    {
        if (obj.IsDestroyed || (requireActive && !obj.ActiveInHierarchy)) return;
        var list = obj.Behaviours;
        int count = list.Count;
        var snapshot = ArrayPool<Behaviour>.Shared.Rent(count);
        try
        {
            for (int i = 0; i < count; i++) snapshot[i] = list[i];
            for (int i = 0; i < count; i++)
                if (!snapshot[i].IsDestroyed) MessageDispatch.Call(_runtime, snapshot[i], operation, argument);
        }
        finally { ArrayPool<Behaviour>.Shared.Return(snapshot, clearArray: true); }
    }
}
