namespace Qinghe.Engine;

/// <summary>A loaded scene: its root objects in order. The survive-load scene holds what outlives loads.</summary>
public sealed class Scene
{
    private readonly List<SceneObject> _roots = new();
    private readonly Runtime _runtime;

    internal Scene(Runtime runtime, string name)
    {
        _runtime = runtime;
        Name = name;
    }

    /// <summary>The name the scene was registered under.</summary>
    public string Name { get; }
    /// <summary>The scene's root objects, in order.</summary>
    public ListView<SceneObject> Roots => _roots;

    internal void AddRoot(SceneObject obj)
    {
        _roots.Add(obj);
        _runtime.MarkHierarchyOrderChanged();
    }

    internal void RemoveRoot(SceneObject obj)
    {
        _roots.Remove(obj);
        _runtime.MarkHierarchyOrderChanged();
    }

    internal int RootIndexOf(SceneObject obj) => _roots.IndexOf(obj);

    internal void SetRootIndex(SceneObject obj, int index)
    {
        if (!_roots.Remove(obj)) return;
        _roots.Insert(Math.Clamp(index, 0, _roots.Count), obj);
        _runtime.MarkHierarchyOrderChanged();
    }

    /// <summary>A root object by name, inactive ones included.</summary>
    public SceneObject? FindRoot(string name) => _roots.FirstOrDefault(r => r.Name == name);

    /// <inheritdoc/>
    public override string ToString() => Name;
}
