namespace Qinghe.Engine;

/// <summary>
/// A thing in the scene: a name, a layer, an active flag, a <see cref="Node"/> that places it,
/// and the behaviours attached to it.
/// </summary>
public sealed partial class SceneObject
{
    private readonly List<Behaviour> _behaviours = new();
    private bool _activeSelf = true;

    /// <summary>Creates an object at the root of the active scene of the current runtime.</summary>
    public SceneObject(string name = "New Object") : this(Runtime.Current ?? throw new InvalidOperationException("No runtime is running."), name, null) { }

    internal SceneObject(Runtime runtime, string name, Node? parent)
    {
        Runtime = runtime;
        Name = name;
        Node = new Node(this);
        Scene = runtime.Scenes.ActiveScene;
        if (parent is null) Scene.AddRoot(this);
        else Node.SetParent(parent, keepWorldPose: false);
        runtime.Track(this);
    }

    /// <summary>The run this object belongs to.</summary>
    public Runtime Runtime { get; }
    /// <summary>The object's name, the segment of its node path.</summary>
    public string Name { get; set; }
    /// <summary>The node that places the object and holds its children.</summary>
    public Node Node { get; }
    /// <summary>The scene the object is in (the survive scene once marked to survive loads).</summary>
    public Scene Scene { get; private set; }
    /// <summary>0..31; ray casts and cameras select by layer mask.</summary>
    public int Layer { get; set; }
    /// <summary>A tag to find the object by ("MainCamera", ...).</summary>
    public string Tag { get; set; } = "Untagged";
    /// <summary>True once the object has been destroyed.</summary>
    public bool IsDestroyed { get; internal set; }
    internal bool DestroyPending { get; set; }
    /// <summary>The object's behaviours in the order they were added.</summary>
    public ListView<Behaviour> Behaviours => _behaviours;

    /// <summary>The object's own active flag.</summary>
    public bool ActiveSelf => _activeSelf;

    /// <summary>Active itself and every ancestor active: only then do its behaviours run.</summary>
    public bool ActiveInHierarchy
    {
        get
        {
            for (var n = Node; n is not null; n = n.Parent)
                if (!n.SceneObject._activeSelf) return false;
            return !IsDestroyed;
        }
    }

    /// <summary>True when the object exists: neither destroyed nor waiting to be.</summary>
    public static bool Exists(SceneObject? obj) => obj is not null && !obj.IsDestroyed && !obj.DestroyPending;

    /// <summary>Sets the own active flag; the enable and disable hooks of the behaviours affected run at once.</summary>
    public void SetActive(bool active)
    {
        if (_activeSelf == active || IsDestroyed) return;
        bool was = ActiveInHierarchy;
        _activeSelf = active;
        OnHierarchyActiveChanged(was);
    }

    /// <summary>Adds a new behaviour of type <typeparamref name="T"/>; its creation hook runs at once.</summary>
    public T AddBehaviour<T>() where T : Behaviour, new() => (T)AddBehaviour(new T());

    /// <summary>Adds a behaviour, letting <paramref name="configure"/> set its values before its creation hook runs.</summary>
    public T AddBehaviour<T>(Action<T> configure) where T : Behaviour, new()
    {
        var b = new T();
        b.Attach(this);
        configure(b);
        _behaviours.Add(b);
        _layoutKnown = false;
        Runtime.Track(b);
        return b;
    }

    /// <summary>Adds a behaviour; its creation hook runs at once.</summary>
    public Behaviour AddBehaviour(Behaviour behaviour)
    {
        behaviour.Attach(this);
        _behaviours.Add(behaviour);
        _layoutKnown = false;
        Runtime.Track(behaviour);
        return behaviour;
    }

    /// <summary>The first behaviour of type <typeparamref name="T"/> on this object, or none.</summary>
    public T? GetBehaviour<T>() where T : class
    {
        foreach (var b in _behaviours) if (b is T t && !b.IsDestroyed) return t;
        return null;
    }

    /// <summary>The first behaviour of type <typeparamref name="T"/> on this object; false when there is none.</summary>
    public bool TryGetBehaviour<T>(out T behaviour) where T : class
    {
        behaviour = GetBehaviour<T>()!;
        return behaviour is not null;
    }

    /// <summary>Every behaviour of type <typeparamref name="T"/> on this object.</summary>
    public List<T> GetBehaviours<T>() where T : class
    {
        var list = new List<T>();
        foreach (var b in _behaviours) if (b is T t && !b.IsDestroyed) list.Add(t);
        return list;
    }

    /// <summary>First behaviour of type T on this object or beneath it, depth first.</summary>
    public T? GetBehaviourInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetBehaviour<T>();
        if (own is not null) return own;
        foreach (var child in Node.Children)
        {
            if (!includeInactive && !child.SceneObject.ActiveSelf) continue;
            var found = child.SceneObject.GetBehaviourInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>Every behaviour of type <typeparamref name="T"/> on this object and below it, depth first.</summary>
    public List<T> GetBehavioursInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetBehavioursInChildren(list, includeInactive);
        return list;
    }

    /// <summary>Adds every behaviour of type <typeparamref name="T"/> on this object and below it to
    /// <paramref name="into"/>, depth first: for callers that reuse one list.</summary>
    public void GetBehavioursInChildren<T>(List<T> into, bool includeInactive = false) where T : class
    {
        if (includeInactive || ActiveInHierarchy) CollectInChildren(into, includeInactive);
    }

    private void CollectInChildren<T>(List<T> into, bool includeInactive) where T : class
    {
        foreach (var b in _behaviours) if (b is T t && !b.IsDestroyed) into.Add(t);
        foreach (var child in Node.Children)
            if (includeInactive || child.SceneObject.ActiveSelf) child.SceneObject.CollectInChildren(into, includeInactive);
    }

    /// <summary>First behaviour of type T on this object or above it.</summary>
    public T? GetBehaviourInParent<T>() where T : class
    {
        for (var n = Node; n is not null; n = n.Parent)
        {
            var found = n.SceneObject.GetBehaviour<T>();
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>Calls the parameterless (or one-argument) operation of that name on every behaviour here.</summary>
    public void SendMessage(string operation, object? argument = null) => Runtime.SendMessage(this, operation, argument);

    internal void RemoveBehaviour(Behaviour b)
    {
        _behaviours.Remove(b);
        _layoutKnown = false;
    }

    internal void MoveToScene(Scene scene)
    {
        Scene = scene;
        foreach (var child in Node.Children) child.SceneObject.MoveToScene(scene);
    }

    /// <summary>Called after anything that may have changed whether this subtree is active.</summary>
    internal void OnHierarchyActiveChanged(bool wasActive)
    {
        bool now = ActiveInHierarchy;
        if (now == wasActive) return;
        Propagate(now);
    }

    private void Propagate(bool active)
    {
        // Copies, since hooks may add or remove behaviours and children; rented, since screens and
        // pools show and hide objects all through play.
        int count = _behaviours.Count;
        var behaviours = System.Buffers.ArrayPool<Behaviour>.Shared.Rent(count);
        _behaviours.CopyTo(behaviours);
        try
        {
            for (int i = 0; i < count; i++)
            {
                if (active) behaviours[i].HandleActivated();
                else behaviours[i].HandleDeactivated();
            }
        }
        finally { System.Buffers.ArrayPool<Behaviour>.Shared.Return(behaviours, clearArray: true); }
        int childCount = Node.ChildCount;
        if (childCount == 0) return;
        var children = System.Buffers.ArrayPool<Node>.Shared.Rent(childCount);
        Node.CopyChildrenTo(children);
        try
        {
            for (int i = 0; i < childCount; i++)
                if (children[i].SceneObject._activeSelf) children[i].SceneObject.Propagate(active);
        }
        finally { System.Buffers.ArrayPool<Node>.Shared.Return(children, clearArray: true); }
    }

    /// <inheritdoc/>
    public override string ToString() => Node.ToString();
}
