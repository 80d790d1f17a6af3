using System.Numerics;

namespace Qinghe.Engine;

/// <summary>How a line's texture runs: stretched once over its length, or repeated per world unit.</summary>
public enum LineTextureMode { Stretch, Tile }

/// <summary>
/// A strip of quads through a list of points (open or closed), its width running from start to end,
/// drawn with a material (a dash texture tiled along it for the target outline) on a sorting layer.
/// Points are in world space, or in the node's space when <see cref="UseWorldSpace"/> is off.
/// </summary>
public sealed class LineRenderer : Behaviour, IWorldDrawable, ITintable
{
    private readonly List<Vector3> _positions = new();
    private DrawVertex[] _vertices = new DrawVertex[64];
    private int[] _indices = new int[96];
    private string _sortingLayerName = "Default";
    private int _sortingLayerIndex;

    public Material? Material { get; set; }
    public bool Loop { get; set; }
    public bool UseWorldSpace { get; set; } = true;
    public float StartWidth { get; set; } = 0.1f;
    public float EndWidth { get; set; } = 0.1f;
    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = Color.White;
    public LineTextureMode TextureMode { get; set; } = LineTextureMode.Stretch;
    /// <summary>Kept for templates; corners are mitred (bevelled when very sharp).</summary>
    public int NumCornerVertices { get; set; }

    /// <summary>Both ends' colour at once; reads the start colour.</summary>
    public Color Color
    {
        get => StartColor;
        set { StartColor = value; EndColor = value; }
    }

    /// <summary>Sets both widths at once; reads the start width.</summary>
    public float Width
    {
        get => StartWidth;
        set { StartWidth = value; EndWidth = value; }
    }

    public string SortingLayerName
    {
        get => _sortingLayerName;
        set { _sortingLayerName = value ?? "Default"; _sortingLayerIndex = SortingLayers.IndexOf(_sortingLayerName); }
    }

    public int SortingLayerIndex => _sortingLayerIndex;
    public int SortingOrder { get; set; }

    public int PositionCount
    {
        get => _positions.Count;
        set
        {
            value = Math.Max(0, value);
            while (_positions.Count > value) _positions.RemoveAt(_positions.Count - 1);
            while (_positions.Count < value) _positions.Add(_positions.Count > 0 ? _positions[^1] : Vector3.Zero);
        }
    }

    public Vector3 GetPosition(int index) => _positions[index];
    public void SetPosition(int index, Vector3 position) => _positions[index] = position;

    public void SetPositions(ReadOnlySpan<Vector3> positions)
    {
        _positions.Clear();
        foreach (var p in positions) _positions.Add(p);
    }

    public void SetPositions(IEnumerable<Vector3> positions)
    {
        _positions.Clear();
        _positions.AddRange(positions);
    }

    public bool IsVisible => IsActiveAndEnabled && _positions.Count >= 2 && (StartColor.A > 0 || EndColor.A > 0);

    /// <summary>World-space box around the points (widths not included).</summary>
    public RectF Bounds
    {
        get
        {
            if (_positions.Count == 0) return default;
            var min = new Vector2(float.MaxValue); var max = new Vector2(float.MinValue);
            foreach (var p in _positions)
            {
                var w = WorldPoint(p);
                min = Vector2.Min(min, new Vector2(w.X, w.Y)); max = Vector2.Max(max, new Vector2(w.X, w.Y));
            }
            return RectF.FromMinMax(min, max);
        }
    }

    public void Draw(DrawList list)
    {
        int n = _positions.Count;
        if (n < 2) return;
        bool loop = Loop && n > 2;
        int segments = loop ? n : n - 1;
        int corners = segments + 1; // a closed loop repeats its first point so the texture runs on
        Ensure(ref _vertices, corners * 2);
        Ensure(ref _indices, segments * 6);

        float total = 0;
        for (int s = 0; s < segments; s++) total += Vector3.Distance(WorldPoint(_positions[s]), WorldPoint(_positions[(s + 1) % n]));
        if (total <= 0) return;

        var material = Material;
        var tint = material?.Color ?? Color.White;
        var offset = material?.MainTextureOffset ?? Vector2.Zero;
        var scale = material?.MainTextureScale ?? Vector2.One;
        float along = 0;
        for (int c = 0; c < corners; c++)
        {
            int i = c % n;
            var p = WorldPoint(_positions[i]);
            if (c > 0) along += Vector3.Distance(WorldPoint(_positions[(c - 1) % n]), p);
            float t = along / total;
            float half = (StartWidth + (EndWidth - StartWidth) * t) * 0.5f;
            var normal = CornerNormal(c, n, loop, out float miter);
            var side = new Vector3(normal * half * miter, 0);
            float u = TextureMode == LineTextureMode.Tile ? along : t;
            u = u * scale.X + offset.X;
            var color = Color.Lerp(StartColor, EndColor, t) * tint;
            _vertices[c * 2] = new DrawVertex(p - side, new Vector2(u, offset.Y), color);
            _vertices[c * 2 + 1] = new DrawVertex(p + side, new Vector2(u, scale.Y + offset.Y), color);
        }
        for (int s = 0; s < segments; s++)
        {
            int a = s * 2, b = s * 2 + 1, c = s * 2 + 3, d = s * 2 + 2;
            _indices[s * 6 + 0] = a; _indices[s * 6 + 1] = d; _indices[s * 6 + 2] = c;
            _indices[s * 6 + 3] = a; _indices[s * 6 + 4] = c; _indices[s * 6 + 5] = b;
        }
        list.AddTriangles(material?.MainTexture, _vertices.AsSpan(0, corners * 2), _indices.AsSpan(0, segments * 6));
    }

    private Vector3 WorldPoint(Vector3 p) => UseWorldSpace ? p : Node.TransformPoint(p);

    /// <summary>The unit normal at a corner (left of the direction of travel) and how far to push out along it.</summary>
    private Vector2 CornerNormal(int corner, int n, bool loop, out float miter)
    {
        int i = corner % n;
        Vector2 Dir(int from, int to)
        {
            var a = WorldPoint(_positions[from]); var b = WorldPoint(_positions[to]);
            var d = new Vector2(b.X - a.X, b.Y - a.Y);
            float len = d.Length();
            return len < 1e-6f ? Vector2.Zero : d / len;
        }
        Vector2 inDir = Vector2.Zero, outDir = Vector2.Zero;
        if (loop || i > 0) inDir = Dir((i - 1 + n) % n, i);
        if (loop || i < n - 1) outDir = Dir(i, (i + 1) % n);
        if (!loop && corner == n - 1) outDir = Vector2.Zero;
        if (inDir == Vector2.Zero) inDir = outDir;
        if (outDir == Vector2.Zero) outDir = inDir;
        var nIn = new Vector2(-inDir.Y, inDir.X);
        var nOut = new Vector2(-outDir.Y, outDir.X);
        var sum = nIn + nOut;
        if (sum.LengthSquared() < 1e-8f) { miter = 1f; return nOut; }
        var normal = Vector2.Normalize(sum);
        float cos = Vector2.Dot(normal, nOut);
        // Very sharp corners would shoot far out; cap the mitre.
        miter = cos < 0.25f ? 4f : 1f / cos;
        return normal;
    }

    private static void Ensure<T>(ref T[] array, int needed)
    {
        if (array.Length < needed) Array.Resize(ref array, Math.Max(needed, array.Length * 2));
    }
}
