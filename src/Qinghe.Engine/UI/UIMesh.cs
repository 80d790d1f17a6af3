using System.Numerics;

namespace Qinghe.Engine;

/// <summary>The triangles one UI element draws, in its local space (canvas pixels, pivot at the
/// origin), before mesh effects recolour them and the canvas moves them into its pass.</summary>
public sealed class UIMesh
{
    private DrawVertex[] _vertices = new DrawVertex[16];
    private int[] _indices = new int[24];

    /// <summary>Vertices added so far.</summary>
    public int VertexCount { get; private set; }
    /// <summary>Indices added so far.</summary>
    public int IndexCount { get; private set; }
    /// <summary>The vertices, writable in place (mesh effects change their colours).</summary>
    public Span<DrawVertex> Vertices => _vertices.AsSpan(0, VertexCount);
    /// <summary>The triangle indices.</summary>
    public ReadOnlySpan<int> Indices => _indices.AsSpan(0, IndexCount);

    /// <summary>Empties the mesh, keeping its buffers.</summary>
    public void Clear()
    {
        VertexCount = 0;
        IndexCount = 0;
    }

    /// <summary>Adds a vertex in the rectangle's space; its index.</summary>
    public int AddVertex(Vector2 position, Vector2 uv, Color color)
    {
        if (VertexCount == _vertices.Length) Array.Resize(ref _vertices, _vertices.Length * 2);
        _vertices[VertexCount] = new DrawVertex(new Vector3(position, 0), uv, color);
        return VertexCount++;
    }

    /// <summary>Adds a triangle of three vertex indices.</summary>
    public void AddTriangle(int a, int b, int c)
    {
        if (IndexCount + 3 > _indices.Length) Array.Resize(ref _indices, _indices.Length * 2);
        _indices[IndexCount++] = a;
        _indices[IndexCount++] = b;
        _indices[IndexCount++] = c;
    }

    /// <summary>An axis-aligned quad over <paramref name="rect"/> with texture coordinates <paramref name="uv"/>.</summary>
    public void AddQuad(RectF rect, RectF uv, Color color)
    {
        int i = AddVertex(rect.Min, uv.Min, color);
        AddVertex(new Vector2(rect.XMax, rect.Y), new Vector2(uv.XMax, uv.Y), color);
        AddVertex(rect.Max, uv.Max, color);
        AddVertex(new Vector2(rect.X, rect.YMax), new Vector2(uv.X, uv.YMax), color);
        AddTriangle(i, i + 1, i + 2);
        AddTriangle(i, i + 2, i + 3);
    }
}

/// <summary>A behaviour beside a UI element that changes its triangles after they are built
/// (a gradient, a shadow). Called every time the element is drawn, in the order of the behaviours.</summary>
public interface IMeshModifier
{
    /// <summary>Changes the mesh after the graphic has built it.</summary>
    void ModifyMesh(UIMesh mesh);
}

/// <summary>A behaviour on a UI element or above it that can refuse a pointer hit at a point.</summary>
public interface IRaycastFilter
{
    /// <param name="screenPoint">The pointer in virtual screen pixels.</param>
    /// <param name="element">The element being hit.</param>
    bool IsRaycastLocationValid(Vector2 screenPoint, Graphic element);
}
