namespace Qinghe.Engine;

/// <summary>One visible drawable with its sort keys, read once per frame.</summary>
internal struct DrawItem
{
    public IWorldDrawable Drawable;
    public int Layer;
    public int SortingLayer;
    public int SortingOrder;
    /// <summary>Depth-first position in the scene tree (unique), the last tie-breaker.</summary>
    public int Sequence;
}

/// <summary>Sorting layer, then sorting order, then hierarchy order.</summary>
internal readonly struct DrawItemOrder : IComparer<DrawItem>
{
    public int Compare(DrawItem a, DrawItem b)
    {
        if (a.SortingLayer != b.SortingLayer) return a.SortingLayer < b.SortingLayer ? -1 : 1;
        if (a.SortingOrder != b.SortingOrder) return a.SortingOrder < b.SortingOrder ? -1 : 1;
        return a.Sequence.CompareTo(b.Sequence);
    }

    /// <summary>The same order as one number: 3 bits of layer, 32 of order, 28 of hierarchy position.</summary>
    public static long KeyOf(in DrawItem item)
    {
        long layer = Math.Clamp(item.SortingLayer, 0, 7);
        long order = (uint)(item.SortingOrder ^ int.MinValue);
        long sequence = Math.Min(item.Sequence, (1 << 28) - 1);
        return (layer << 60) | (order << 28) | sequence;
    }
}

/// <summary>
/// Finds the world drawables in scene-tree order. The tree is flattened depth first once per change
/// of <see cref="Runtime.HierarchyVersion"/>; each frame walks the flat list, skipping inactive
/// subtrees, without allocating.
/// </summary>
internal sealed class DrawableCollector
{
    private readonly Runtime _runtime;
    private (SceneObject Obj, int SubtreeEnd)[] _flat = new (SceneObject, int)[256];
    private int _flatCount;
    private int _version = -1;
    private Scene? _scene;
    private DrawItem[] _items = new DrawItem[256];

    public DrawableCollector(Runtime runtime) => _runtime = runtime;

    public int Count { get; private set; }
    public ReadOnlySpan<DrawItem> Items => _items.AsSpan(0, Count);

    /// <summary>Gathers the drawables that are visible now.</summary>
    public void Collect()
    {
        if (_version != _runtime.HierarchyVersion || _scene != _runtime.Scenes.ActiveScene) Flatten();
        Count = 0;
        int sequence = 0;
        for (int i = 0; i < _flatCount; i++)
        {
            var (obj, end) = _flat[i];
            if (!obj.ActiveSelf || obj.IsDestroyed) { i = end - 1; continue; }
            var behaviours = obj.Behaviours;
            for (int k = 0; k < behaviours.Count; k++)
            {
                if (behaviours[k] is not IWorldDrawable d || !d.IsVisible) continue;
                if (Count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
                _items[Count++] = new DrawItem { Drawable = d, Layer = obj.Layer, SortingLayer = d.SortingLayerIndex, SortingOrder = d.SortingOrder, Sequence = sequence++ };
            }
        }
    }

    private void Flatten()
    {
        _flatCount = 0;
        _version = _runtime.HierarchyVersion;
        _scene = _runtime.Scenes.ActiveScene;
        foreach (var root in _runtime.Scenes.ActiveScene.Roots) Add(root.Node);
        foreach (var root in _runtime.Scenes.SurviveScene.Roots) Add(root.Node);
    }

    private void Add(Node node)
    {
        int index = _flatCount++;
        if (index == _flat.Length) Array.Resize(ref _flat, _flat.Length * 2);
        _flat[index] = (node.SceneObject, 0);
        for (int c = 0; c < node.ChildCount; c++) Add(node.GetChild(c));
        _flat[index].SubtreeEnd = _flatCount;
    }
}
