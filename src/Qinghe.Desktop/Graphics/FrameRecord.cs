using System.Numerics;
using System.Runtime.InteropServices;
using Qinghe.Engine;
using XnaColor = Microsoft.Xna.Framework.Color;
using XnaRectangle = Microsoft.Xna.Framework.Rectangle;

namespace Qinghe.Desktop;

/// <summary>
/// What one frame drew on the screen: an entry per pass clear and per command, with its own copies of
/// the vertices, indices and text lines, so the next frame can be compared with it after the draw
/// lists have been refilled. Two entries are the same when they would put the same pixels in the same
/// places; where an entry lands (its bounds in target pixels) is worked out only when asked for.
/// Buffers are kept from frame to frame.
/// </summary>
internal sealed class FrameRecord
{
    public enum EntryKind : byte { Clear, Triangles, Text }

    public struct Entry
    {
        public EntryKind Kind;
        public Qinghe.Engine.Texture2D? Texture;
        /// <summary>The GPU contents of <see cref="Texture"/> (a stamp from the texture cache).</summary>
        public long Stamp;
        public FilterMode Filter;
        public WrapMode Wrap;
        public Matrix4x4 Matrix;
        public XnaRectangle Viewport;
        /// <summary>Where the entry may draw: its viewport, narrowed by the command's clip.</summary>
        public XnaRectangle Scissor;
        public XnaColor ClearColor;
        /// <summary>Into this record's vertices and indices; for text, its lines.</summary>
        public int First, Count, FirstIndex, IndexCount;
        public float FontSize;
        public Color TextColor;
        public Matrix4x4 TextTransform;
        public bool Bold;
        public XnaRectangle Bounds;
        public bool HasBounds;
    }

    /// <summary>One screen pass's entries: which pass of the frame, and where its entries start.</summary>
    public readonly record struct PassSpan(int PassIndex, int FirstEntry, int EntryCount, XnaRectangle Viewport, Matrix4x4 Matrix, bool HasClear);

    private Entry[] _entries = new Entry[256];
    private DrawVertex[] _vertices = new DrawVertex[4096];
    private int[] _indices = new int[6144];
    private TextLine[] _lines = new TextLine[64];
    private PassSpan[] _passes = new PassSpan[8];
    private int _count, _vertexCount, _indexCount, _lineCount, _passCount;

    public int Count => _count;
    public ref Entry this[int i] => ref _entries[i];
    public int PassCount => _passCount;
    public PassSpan Pass(int i) => _passes[i];
    public ReadOnlySpan<DrawVertex> Vertices(in Entry e) => _vertices.AsSpan(e.First, e.Count);
    public ReadOnlySpan<int> Indices(in Entry e) => _indices.AsSpan(e.FirstIndex, e.IndexCount);
    public ReadOnlySpan<TextLine> Lines(in Entry e) => _lines.AsSpan(e.First, e.Count);

    public void Clear()
    {
        // Let go of textures and strings that leave the screen.
        Array.Clear(_entries, 0, _count);
        Array.Clear(_lines, 0, _lineCount);
        _count = _vertexCount = _indexCount = _lineCount = _passCount = 0;
    }

    public void BeginPass(int passIndex, XnaRectangle viewport, Matrix4x4 matrix, bool hasClear)
    {
        if (_passCount == _passes.Length) Array.Resize(ref _passes, _passes.Length * 2);
        _passes[_passCount++] = new PassSpan(passIndex, _count, 0, viewport, matrix, hasClear);
    }

    private void EndEntry()
    {
        ref var span = ref _passes[_passCount - 1];
        span = span with { EntryCount = span.EntryCount + 1 };
    }

    public void AddClear(XnaRectangle viewport, XnaColor color)
    {
        ref var e = ref NewEntry(EntryKind.Clear, viewport, viewport, default);
        e.ClearColor = color;
        e.Bounds = viewport;
        e.HasBounds = true;
    }

    public void AddTriangles(DrawList list, in DrawCommand command, long stamp, Matrix4x4 matrix, XnaRectangle viewport, XnaRectangle scissor)
    {
        ref var e = ref NewEntry(EntryKind.Triangles, viewport, scissor, matrix);
        e.Texture = command.Texture;
        e.Stamp = stamp;
        if (command.Texture is { } t) { e.Filter = t.FilterMode; e.Wrap = t.WrapMode; }
        if (command.IndexCount < 3 || command.VertexCount == 0 || scissor.IsEmpty) return;
        var vertices = list.Vertices.Slice(command.FirstVertex, command.VertexCount);
        var indices = list.Indices.Slice(command.FirstIndex, command.IndexCount);
        Ensure(ref _vertices, _vertexCount + vertices.Length);
        Ensure(ref _indices, _indexCount + indices.Length);
        vertices.CopyTo(_vertices.AsSpan(_vertexCount));
        var copy = _indices.AsSpan(_indexCount, indices.Length);
        for (int i = 0; i < indices.Length; i++) copy[i] = indices[i] - command.FirstVertex;
        e.First = _vertexCount; e.Count = vertices.Length;
        e.FirstIndex = _indexCount; e.IndexCount = indices.Length;
        _vertexCount += vertices.Length;
        _indexCount += indices.Length;
    }

    public void AddText(TextDraw text, Matrix4x4 matrix, XnaRectangle viewport, XnaRectangle scissor)
    {
        ref var e = ref NewEntry(EntryKind.Text, viewport, scissor, matrix);
        e.FontSize = text.FontSize;
        e.TextColor = text.Color;
        e.TextTransform = text.Transform;
        e.Bold = text.Bold;
        if (scissor.IsEmpty) return;
        var lines = text.Lines;
        Ensure(ref _lines, _lineCount + lines.Count);
        for (int i = 0; i < lines.Count; i++) _lines[_lineCount + i] = lines[i];
        e.First = _lineCount; e.Count = lines.Count;
        _lineCount += lines.Count;
    }

    private ref Entry NewEntry(EntryKind kind, XnaRectangle viewport, XnaRectangle scissor, Matrix4x4 matrix)
    {
        if (_count == _entries.Length) Array.Resize(ref _entries, _entries.Length * 2);
        EndEntry();
        ref var e = ref _entries[_count++];
        e = default;
        e.Kind = kind;
        e.Viewport = viewport;
        e.Scissor = scissor;
        e.Matrix = matrix;
        return ref e;
    }

    /// <summary>True when entry <paramref name="i"/> of <paramref name="a"/> draws exactly what entry
    /// <paramref name="j"/> of <paramref name="b"/> does.</summary>
    public static bool Same(FrameRecord a, int i, FrameRecord b, int j) => Same(a, i, b, j, sameTexels: true);

    /// <summary>True when the two entries draw the same triangles from the same texture, whatever its
    /// texels hold now.</summary>
    public static bool SameTriangles(FrameRecord a, int i, FrameRecord b, int j) =>
        a._entries[i].Kind == EntryKind.Triangles && a._entries[i].Texture is not null && Same(a, i, b, j, sameTexels: false);

    private static bool Same(FrameRecord a, int i, FrameRecord b, int j, bool sameTexels)
    {
        ref readonly var x = ref a._entries[i];
        ref readonly var y = ref b._entries[j];
        if (x.Kind != y.Kind || x.Viewport != y.Viewport || x.Scissor != y.Scissor || x.Count != y.Count) return false;
        switch (x.Kind)
        {
            case EntryKind.Clear:
                return x.ClearColor == y.ClearColor;
            case EntryKind.Triangles:
                return ReferenceEquals(x.Texture, y.Texture) && (x.Stamp == y.Stamp || !sameTexels) && x.Filter == y.Filter && x.Wrap == y.Wrap
                    && x.IndexCount == y.IndexCount && x.Matrix == y.Matrix
                    && MemoryMarshal.AsBytes(a.Vertices(x)).SequenceEqual(MemoryMarshal.AsBytes(b.Vertices(y)))
                    && a.Indices(x).SequenceEqual(b.Indices(y));
            default:
                if (x.FontSize != y.FontSize || x.TextColor != y.TextColor || x.Bold != y.Bold || x.TextTransform != y.TextTransform || x.Matrix != y.Matrix) return false;
                var la = a.Lines(x);
                var lb = b.Lines(y);
                for (int k = 0; k < la.Length; k++)
                    if (la[k].BaselineStart != lb[k].BaselineStart || la[k].Width != lb[k].Width || !string.Equals(la[k].Text, lb[k].Text, StringComparison.Ordinal)) return false;
                return true;
        }
    }

    private static void Ensure<T>(ref T[] array, int needed)
    {
        if (needed <= array.Length) return;
        Array.Resize(ref array, Math.Max(needed, array.Length * 2));
    }
}
