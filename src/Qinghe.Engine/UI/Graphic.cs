using System.Numerics;

namespace Qinghe.Engine;

/// <summary>
/// A visible UI element: a colour, whether it takes pointer hits, and the triangles or text it
/// draws inside its <see cref="UIRect"/>. Its canvas draws it in hierarchy order (later on top).
/// </summary>
public abstract class Graphic : Behaviour, ITintable
{
    private UIRect? _rect;
    private readonly List<IMeshModifier> _modifiers = new();
    // One scratch mesh per thread: runtimes on different threads (parallel tests) draw at once.
    [ThreadStatic] private static UIMesh? _scratchMesh;
    private Color _tint = Color.White;

    /// <summary>The element's colour; multiplies its picture.</summary>
    public virtual Color Color { get; set; } = Color.White;

    /// <summary>Whether the element takes pointer hits (and so blocks what lies beneath it).</summary>
    public bool raycastTarget { get; set; } = true;

    /// <summary>A second colour a button's transition multiplies in, kept apart from <see cref="Color"/>
    /// so a fade and a pressed look do not fight.</summary>
    public Color TransitionTint { get => _tint; set => _tint = value; }

    /// <summary>The element's rectangle (added when missing).</summary>
    public UIRect Rect
    {
        get
        {
            if (_rect is null || _rect.IsDestroyed) _rect = GetBehaviour<UIRect>() ?? SceneObject.AddBehaviour<UIRect>();
            return _rect;
        }
    }

    /// <summary>The canvas that draws this element.</summary>
    public Canvas? Canvas => SceneObject.GetBehaviourInParent<Canvas>();

    /// <summary>The texture the triangles sample; null draws plain colour.</summary>
    public virtual Texture2D? MainTexture => null;

    /// <summary>Builds the element's triangles in local space; the default fills its rectangle.</summary>
    protected internal virtual void PopulateMesh(UIMesh mesh, Canvas canvas) => mesh.AddQuad(Rect.Rect, new RectF(0, 0, 1, 1), Color);

    /// <summary>Whether a pointer at this point hits the element, once it is inside the rectangle.
    /// Override for shaped hit areas.</summary>
    public virtual bool IsRaycastLocationValid(Vector2 screenPoint, Vector2 localPoint) => true;

    /// <summary>Nothing to draw: skipped by the canvas (still hit-tested).</summary>
    protected virtual bool IsEmpty => Color.A <= 0 || TransitionTint.A <= 0;

    /// <summary>Makes sure the graphic has its rectangle.</summary>
    protected override void Awake() => _ = Rect;

    /// <summary>Appends this element to a pass in world space (screen pixels for a screen overlay).</summary>
    internal virtual void Draw(DrawList list, Canvas canvas)
    {
        if (IsEmpty) return;
        var mesh = _scratchMesh ??= new UIMesh();
        mesh.Clear();
        PopulateMesh(mesh, canvas);
        if (mesh.IndexCount == 0) return;

        _modifiers.Clear();
        foreach (var b in SceneObject.Behaviours)
            if (b is IMeshModifier m && b.IsActiveAndEnabled) _modifiers.Add(m);
        foreach (var m in _modifiers)
        {
            try { m.ModifyMesh(mesh); }
            catch (Exception e) { Log.Exception(e, $"mesh effect {m.GetType().Name} on '{Name}'"); }
        }

        var toWorld = Node.LocalToWorld;
        var tint = _tint;
        var vertices = mesh.Vertices;
        for (int i = 0; i < vertices.Length; i++)
        {
            vertices[i].Position = Vector3.Transform(vertices[i].Position, toWorld);
            vertices[i].Color *= tint;
        }
        list.AddTriangles(MainTexture, vertices, mesh.Indices);
    }

    /// <summary>The pointer test: inside the rectangle, the element's own test and every filter above it.</summary>
    internal bool Hit(Vector2 screenPoint, Vector3 rayOrigin, Vector3 rayDirection)
    {
        if (!UIRaycast.ToLocal(Node.LocalToWorld, rayOrigin, rayDirection, out var local)) return false;
        if (!Rect.Rect.Contains(local)) return false;
        if (!IsRaycastLocationValid(screenPoint, local)) return false;
        for (var n = Node; n is not null; n = n.Parent)
        {
            foreach (var b in n.SceneObject.Behaviours)
                if (b is IRaycastFilter f && b.IsActiveAndEnabled && !f.IsRaycastLocationValid(screenPoint, this)) return false;
            if (n.SceneObject.LayoutCanvas is { IsRootCanvas: true }) break;
        }
        return true;
    }
}
