namespace Qinghe.Engine;

public sealed partial class Runtime
{
    private readonly List<SceneObject> _objects = new();
    private readonly List<Behaviour> _behaviours = new();
    private readonly List<Behaviour> _pendingStart = new();
    private readonly List<Behaviour> _fixedUpdaters = new();
    private readonly List<Behaviour> _updaters = new();
    private readonly List<Behaviour> _lateUpdaters = new();
    // The GUI hooks are asked for every frame; a cast of every behaviour to find them cost more than the hooks.
    private readonly List<Behaviour> _guiHandlers = new();
    private readonly List<Behaviour> _iteration = new();
    private readonly List<Behaviour> _deferredCreation = new();
    private readonly List<SceneObject> _toDestroy = new();
    private readonly List<(SceneObject Obj, double At)> _delayedDestroy = new();
    private int _deferDepth;
    private bool _anyDestroyed;

    /// <summary>Bumped whenever the order of objects in the hierarchy changes (drawing order).</summary>
    public int HierarchyVersion { get; private set; }
    internal void MarkHierarchyOrderChanged() => HierarchyVersion++;

    /// <summary>Every live object of the run, in creation order.</summary>
    public ListView<SceneObject> AllObjects => _objects;

    /// <summary>Creates a scene object, at the scene root or under <paramref name="parent"/>.</summary>
    public SceneObject CreateObject(string name, Node? parent = null) => new(this, name, parent);

    internal void Track(SceneObject obj) => _objects.Add(obj);

    internal void Track(Behaviour b)
    {
        _behaviours.Add(b);
        _pendingStart.Add(b);
        if ((b.Hooks & HookMask.FixedUpdate) != 0) _fixedUpdaters.Add(b);
        if ((b.Hooks & HookMask.Update) != 0) _updaters.Add(b);
        if ((b.Hooks & HookMask.LateUpdate) != 0) _lateUpdaters.Add(b);
        if (b is IGuiHandler) _guiHandlers.Add(b);
        if (b.SceneObject.ActiveInHierarchy) b.HandleActivated();
    }

    /// <summary>
    /// Runs the first-frame hook of <paramref name="b"/> again at the next first-frame phase, after
    /// those of behaviours made before this call, just as for a newly made behaviour: for pools that
    /// hand an object out again and want it set up at the moment a new one would be.
    /// </summary>
    public void StartAgain(Behaviour b)
    {
        if (b.IsDestroyed) return;
        // One made earlier and kept inactive has not started yet: it moves behind the newer ones.
        if (!b.Started) _pendingStart.Remove(b);
        b.Started = false;
        _pendingStart.Add(b);
    }

    // ---- creation hooks held back while a template or scene is built ----

    internal bool IsDeferringCreation => _deferDepth > 0;

    internal void DeferCreation(Behaviour b)
    {
        if (!_deferredCreation.Contains(b)) _deferredCreation.Add(b);
    }

    /// <summary>Holds back creation and enable hooks until the returned scope ends, so a builder can
    /// set template values first.</summary>
    public IDisposable DeferCreationHooks()
    {
        _deferDepth++;
        return new DeferScope(this);
    }

    private sealed class DeferScope(Runtime runtime) : IDisposable
    {
        private bool _done;
        public void Dispose()
        {
            if (_done) return;
            _done = true;
            if (--runtime._deferDepth > 0) return;
            var queued = runtime._deferredCreation.ToArray();
            runtime._deferredCreation.Clear();
            foreach (var b in queued)
                if (!b.IsDestroyed && b.SceneObject.ActiveInHierarchy) b.HandleActivated();
        }
    }

    // ---- lookups among the scene's objects ----

    /// <summary>The first behaviour of type T on an active object, in creation order.</summary>
    public T? FindBehaviour<T>(bool includeInactive = false) where T : class
    {
        foreach (var b in _behaviours)
            if (b is T t && !b.IsDestroyed && !b.SceneObject.DestroyPending && (includeInactive || b.SceneObject.ActiveInHierarchy)) return t;
        return null;
    }

    /// <summary>Every behaviour of type <typeparamref name="T"/> on the run's objects; inactive ones only when asked.</summary>
    public List<T> FindBehaviours<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        FindBehaviours(list, includeInactive);
        return list;
    }

    /// <summary>Adds every behaviour of type <typeparamref name="T"/> to <paramref name="into"/>, for callers that reuse one list each frame.</summary>
    public void FindBehaviours<T>(List<T> into, bool includeInactive = false) where T : class
    {
        foreach (var b in _behaviours)
            if (b is T t && !b.IsDestroyed && !b.SceneObject.DestroyPending && (includeInactive || b.SceneObject.ActiveInHierarchy)) into.Add(t);
    }

    /// <summary>An active object by name, or by path from a root ("Canvas/StartUI/Button").</summary>
    public SceneObject? FindObject(string nameOrPath)
    {
        if (nameOrPath.Contains('/'))
        {
            var parts = nameOrPath.Split('/', 2);
            foreach (var scene in new[] { Scenes.ActiveScene, Scenes.SurviveScene })
                foreach (var root in scene.Roots)
                    if (root.Name == parts[0] && root.ActiveInHierarchy && root.Node.Find(parts[1]) is { } n && n.SceneObject.ActiveInHierarchy)
                        return n.SceneObject;
            return null;
        }
        foreach (var o in _objects)
            if (o.Name == nameOrPath && o.ActiveInHierarchy && !o.DestroyPending) return o;
        return null;
    }

    // ---- destruction ----

    /// <summary>Destroys the object and everything beneath it at the end of this frame (or after a delay).</summary>
    public void Destroy(SceneObject? obj, float delay = 0f)
    {
        if (obj is null || obj.IsDestroyed) return;
        if (delay > 0) { _delayedDestroy.Add((obj, Clock.TimeAsDouble + delay)); return; }
        if (obj.DestroyPending) return;
        obj.DestroyPending = true;
        _toDestroy.Add(obj);
    }

    /// <summary>Removes one behaviour from its object at once.</summary>
    public void Destroy(Behaviour? b)
    {
        if (b is null || b.IsDestroyed) return;
        b.CallDestroy();
        b.SceneObject.RemoveBehaviour(b);
        _anyDestroyed = true;
    }

    /// <summary>Destroys at once; prefer <see cref="Destroy(SceneObject?, float)"/> inside hooks.</summary>
    public void DestroyNow(SceneObject obj)
    {
        if (obj.IsDestroyed) return;
        foreach (var child in obj.Node.Children.ToArray()) DestroyNow(child.SceneObject);
        foreach (var b in obj.Behaviours.ToArray())
            if (!b.IsDestroyed) b.CallDestroy();
        if (obj.Node.Parent is null) obj.Scene.RemoveRoot(obj);
        else obj.Node.DetachFromParentForDestroy();
        obj.IsDestroyed = true;
        obj.DestroyPending = false;
        _anyDestroyed = true;
        MarkHierarchyOrderChanged();
    }

    /// <summary>Destroys every object of every scene, so their destroy hooks let go of what they hold.</summary>
    public void DestroyAll()
    {
        foreach (var scene in new[] { Scenes.ActiveScene, Scenes.SurviveScene })
            foreach (var root in scene.Roots.ToArray()) DestroyNow(root);
        ProcessDestroys();
    }

    private void ProcessDestroys()
    {
        if (_delayedDestroy.Count > 0)
        {
            double now = Clock.TimeAsDouble + Clock.DueTolerance;
            for (int i = _delayedDestroy.Count - 1; i >= 0; i--)
                if (_delayedDestroy[i].At <= now) { Destroy(_delayedDestroy[i].Obj); _delayedDestroy.RemoveAt(i); }
        }
        while (_toDestroy.Count > 0)
        {
            var batch = _toDestroy.ToArray();
            _toDestroy.Clear();
            foreach (var obj in batch) DestroyNow(obj);
        }
        if (!_anyDestroyed) return;
        _anyDestroyed = false;
        _objects.RemoveAll(static o => o.IsDestroyed);
        _behaviours.RemoveAll(static b => b.IsDestroyed);
        _pendingStart.RemoveAll(static b => b.IsDestroyed);
        _fixedUpdaters.RemoveAll(static b => b.IsDestroyed);
        _updaters.RemoveAll(static b => b.IsDestroyed);
        _lateUpdaters.RemoveAll(static b => b.IsDestroyed);
        _guiHandlers.RemoveAll(static b => b.IsDestroyed);
    }

    /// <summary>As <c>FindBehaviours&lt;IGuiHandler&gt;</c>, in the same order, without looking at every behaviour.</summary>
    internal void FindGuiHandlers(List<IGuiHandler> into)
    {
        foreach (var b in _guiHandlers)
            if (!b.IsDestroyed && !b.SceneObject.DestroyPending && b.SceneObject.ActiveInHierarchy) into.Add((IGuiHandler)b);
    }

    // ---- messages ----

    internal void SendMessage(SceneObject obj, string operation, object? argument)
    {
        bool any = false;
        foreach (var b in obj.Behaviours.ToArray())
            if (!b.IsDestroyed && MessageDispatch.Call(this, b, operation, argument)) any = true;
        if (!any) Log.Warning($"No operation '{operation}' on '{obj.Name}'.");
    }

    private List<Behaviour> SnapshotBehaviours() => new(_behaviours);

    private List<Behaviour> Snapshot(List<Behaviour> source)
    {
        _iteration.Clear();
        _iteration.AddRange(source);
        return _iteration;
    }
}
