using System.Numerics;

namespace Qinghe.Engine;

/// <summary>How a line's texture runs: stretched once over its length, or repeated per world unit.</summary>
public enum LineTextureMode
{
    /// <summary>Once over the whole line.</summary>
    Stretch,
    /// <summary>Repeated every world unit.</summary>
    Tile,
}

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

    /// <summary>The texture and tint along the line; plain white without one.</summary>
    public Material? Material { get; set; }
    /// <summary>Joins the last point back to the first.</summary>
    public bool Loop { get; set; }
    /// <summary>The points are world positions; otherwise local to the node.</summary>
    public bool UseWorldSpace { get; set; } = true;
    /// <summary>Width at the first point, in world units.</summary>
    public float StartWidth { get; set; } = 0.1f;
    /// <summary>Width at the last point, in world units.</summary>
    public float EndWidth { get; set; } = 0.1f;
    /// <summary>Colour at the first point.</summary>
    public Color StartColor { get; set; } = Color.White;
    /// <summary>Colour at the last point.</summary>
    public Color EndColor { get; set; } = Color.White;
    /// <summary>How the texture runs along the line.</summary>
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

    /// <summary>The sorting layer by name.</summary>
    public string SortingLayerName
    {
        get => _sortingLayerName;
        set { _sortingLayerName = value ?? "Default"; _sortingLayerIndex = SortingLayers.IndexOf(_sortingLayerName); }
    }

    /// <inheritdoc/>
    public int SortingLayerIndex => _sortingLayerIndex;
    /// <inheritdoc/>
    public int SortingOrder { get; set; }

    /// <summary>How many points the line has; growing it repeats the last point (the origin for the first).</summary>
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

    /// <summary>The point at an index.</summary>
    public Vector3 GetPosition(int index) => _positions[index];
    /// <summary>Moves the point at an index.</summary>
    public void SetPosition(int index, Vector3 position) => _positions[index] = position;

    /// <summary>Replaces every point.</summary>
    public void SetPositions(ReadOnlySpan<Vector3> positions)
    {
        _positions.Clear();
        foreach (var p in positions) _positions.Add(p);
    }

    /// <summary>Replaces every point.</summary>
    public void SetPositions(IEnumerable<Vector3> positions)
    {
        _positions.Clear();
        _positions.AddRange(positions);
    }

    /// <inheritdoc/>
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

    /// <inheritdoc/>
    public void Draw(DrawList list)
    {
        int n = _positions.Count;
        if (n < 2) return;
        bool loop = Loop && n > 2;
        int segments = loop ? n : n - 1;
        // Each segment is its own rectangle, so dashes stay square; corners are filled on their outer side.
        Ensure(ref _vertices, segments * 8);
        Ensure(ref _indices, segments * 12);

        float total = 0;
        for (int s = 0; s < segments; s++) total += Vector3.Distance(WorldPoint(_positions[s]), WorldPoint(_positions[(s + 1) % n]));
        if (total <= 0) return;

        var material = Material;
        var tint = material?.Color ?? Color.White;
        var offset = material?.MainTextureOffset ?? Vector2.Zero;
        var scale = material?.MainTextureScale ?? Vector2.One;
        float v0 = offset.Y, v1 = scale.Y + offset.Y, vMid = (v0 + v1) * 0.5f;
        int vc = 0, ic = 0;
        float along = 0;
        Vector2 prevNormal = default;
        for (int s = 0; s < segments; s++)
        {
            var a = WorldPoint(_positions[s]);
            var b = WorldPoint(_positions[(s + 1) % n]);
            float length = Vector3.Distance(a, b);
            var d = new Vector2(b.X - a.X, b.Y - a.Y);
            var normal = length < 1e-6f ? prevNormal : new Vector2(-d.Y, d.X) / MathF.Max(1e-6f, d.Length());
            float ta = along / total, tb = (along + length) / total;
            float ha = HalfWidth(ta), hb = HalfWidth(tb);
            float ua = U(along, ta, scale.X, offset.X), ub = U(along + length, tb, scale.X, offset.X);
            var ca = Color.Lerp(StartColor, EndColor, ta) * tint;
            var cb = Color.Lerp(StartColor, EndColor, tb) * tint;

            if (s > 0) AddJoin(a, prevNormal, normal, ha, ua, v0, v1, vMid, ca, ref vc, ref ic);
            int first = vc;
            _vertices[vc++] = new DrawVertex(a - new Vector3(normal * ha, 0), new Vector2(ua, v0), ca);
            _vertices[vc++] = new DrawVertex(b - new Vector3(normal * hb, 0), new Vector2(ub, v0), cb);
            _vertices[vc++] = new DrawVertex(b + new Vector3(normal * hb, 0), new Vector2(ub, v1), cb);
            _vertices[vc++] = new DrawVertex(a + new Vector3(normal * ha, 0), new Vector2(ua, v1), ca);
            AddQuadIndices(first, ref ic);
            along += length;
            prevNormal = normal;
        }
        if (loop)
        {
            var start = WorldPoint(_positions[0]);
            var d = WorldPoint(_positions[1]) - start;
            var firstNormal = Vector2.Normalize(new Vector2(-d.Y, d.X) + new Vector2(1e-12f, 0));
            AddJoin(start, prevNormal, firstNormal, HalfWidth(1f), U(total, 1f, scale.X, offset.X), v0, v1, vMid, Color.Lerp(StartColor, EndColor, 1f) * tint, ref vc, ref ic);
        }
        list.AddTriangles(material?.MainTexture, _vertices.AsSpan(0, vc), _indices.AsSpan(0, ic));
    }

    private float HalfWidth(float t) => (StartWidth + (EndWidth - StartWidth) * t) * 0.5f;

    private float U(float distance, float t, float scale, float offset) => (TextureMode == LineTextureMode.Tile ? distance : t) * scale + offset;

    /// <summary>Fills the wedge on the outer side of a corner between two segment rectangles (mitred, or bevelled when sharp).</summary>
    private void AddJoin(Vector3 p, Vector2 nIn, Vector2 nOut, float half, float u, float v0, float v1, float vMid, Color color, ref int vc, ref int ic)
    {
        float cross = nIn.X * nOut.Y - nIn.Y * nOut.X;
        if (MathF.Abs(cross) < 1e-5f && Vector2.Dot(nIn, nOut) > 0) return; // straight on
        float side = cross > 0 ? -1f : 1f; // a left turn opens a gap on the right
        float v = side > 0 ? v1 : v0;
        var sum = nIn + nOut;
        Ensure(ref _vertices, vc + 4);
        Ensure(ref _indices, ic + 6);
        int first = vc;
        _vertices[vc++] = new DrawVertex(p, new Vector2(u, vMid), color);
        _vertices[vc++] = new DrawVertex(p + new Vector3(nIn * half * side, 0), new Vector2(u, v), color);
        float cos = sum.LengthSquared() < 1e-8f ? 0f : Vector2.Dot(Vector2.Normalize(sum), nOut);
        if (cos > 0.25f)
        {
            var miter = Vector2.Normalize(sum) * (half / cos) * side;
            _vertices[vc++] = new DrawVertex(p + new Vector3(miter, 0), new Vector2(u, v), color);
            _vertices[vc++] = new DrawVertex(p + new Vector3(nOut * half * side, 0), new Vector2(u, v), color);
            _indices[ic++] = first; _indices[ic++] = first + 1; _indices[ic++] = first + 2;
            _indices[ic++] = first; _indices[ic++] = first + 2; _indices[ic++] = first + 3;
        }
        else
        {
            _vertices[vc++] = new DrawVertex(p + new Vector3(nOut * half * side, 0), new Vector2(u, v), color);
            _indices[ic++] = first; _indices[ic++] = first + 1; _indices[ic++] = first + 2;
        }
    }

    private void AddQuadIndices(int first, ref int ic)
    {
        _indices[ic++] = first; _indices[ic++] = first + 1; _indices[ic++] = first + 2;
        _indices[ic++] = first; _indices[ic++] = first + 2; _indices[ic++] = first + 3;
    }

    private Vector3 WorldPoint(Vector3 p) => UseWorldSpace ? p : Node.TransformPoint(p);

    private static void Ensure<T>(ref T[] array, int needed)
    {
        if (array.Length < needed) Array.Resize(ref array, Math.Max(needed, array.Length * 2));
    }
}
