using Qinghe.Engine;

namespace Qinghe.Game;

/// <summary>
/// Behaviours on an object and under it along active children. The object's own state and its
/// parents' do not count: a level sets its tools up while the foot is still hidden.
/// </summary>
public static class ActiveBelow
{
    public static T? First<T>(SceneObject obj) where T : class
    {
        if (obj.GetBehaviour<T>() is { } own) return own;
        foreach (var child in obj.Node.Children)
            if (child.SceneObject.ActiveSelf && First<T>(child.SceneObject) is { } found) return found;
        return null;
    }

    /// <summary>Every one, in hierarchy order (all of a kind on one object too).</summary>
    public static List<T> All<T>(SceneObject obj) where T : class
    {
        var list = new List<T>();
        Collect(obj, list);
        return list;
    }

    private static void Collect<T>(SceneObject o, List<T> into) where T : class
    {
        foreach (var b in o.Behaviours) if (b is T t && !b.IsDestroyed) into.Add(t);
        foreach (var child in o.Node.Children)
            if (child.SceneObject.ActiveSelf) Collect(child.SceneObject, into);
    }
}
