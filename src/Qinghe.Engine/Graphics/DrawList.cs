using System.Numerics;

namespace Qinghe.Engine;

/// <summary>One corner of a drawn triangle: position in the pass's space, texture coordinate
/// (0..1, bottom-left origin) and a straight-alpha tint.</summary>
public struct DrawVertex(Vector3 position, Vector2 uv, Color color)
{
    /// <summary>Position in the pass's space.</summary>
    public Vector3 Position = position;
    /// <summary>Texture coordinate, 0..1 from the bottom-left.</summary>
    public Vector2 UV = uv;
    /// <summary>Straight-alpha tint.</summary>
    public Color Color = color;
}

/// <summary>Where each line sits across its rectangle.</summary>
public enum TextAlign
{
    /// <summary>Against the left edge.</summary>
    Left,
    /// <summary>In the middle.</summary>
    Center,
    /// <summary>Against the right edge.</summary>
    Right,
}

/// <summary>Where the block of lines sits up and down its rectangle.</summary>
public enum TextVerticalAlign
{
    /// <summary>Against the top.</summary>
    Top,
    /// <summary>In the middle.</summary>
    Middle,
    /// <summary>Against the bottom.</summary>
    Bottom,
}

/// <summary>One laid-out line of text: its characters and where its baseline starts, in text space.</summary>
public readonly record struct TextLine(string Text, Vector2 BaselineStart, float Width);

/// <summary>
/// Text to draw: lines already laid out (both hosts draw the same lines), a size in pixels of text
/// space, and the transform from text space (pixels, y up) into the pass's space. A text element
/// keeps one and changes it as it moves or fades, so hosts read it while drawing the frame it was
/// added in and keep no reference to it past that frame.
/// </summary>
public sealed class TextDraw
{
    /// <summary>The laid-out lines.</summary>
    public required IReadOnlyList<TextLine> Lines { get; set; }
    /// <summary>The em size in pixels of text space.</summary>
    public float FontSize { get; set; } = 32;
    /// <summary>The text's colour.</summary>
    public Color Color { get; set; } = Color.Black;
    /// <summary>From text space (pixels, y up) into the pass's space.</summary>
    public Matrix4x4 Transform { get; set; } = Matrix4x4.Identity;
    /// <summary>Drawn in the bold face where there is one.</summary>
    public bool Bold { get; set; }
}

/// <summary>What to draw next: textured triangles, or text.</summary>
public readonly struct DrawCommand
{
    internal DrawCommand(Texture2D? texture, int firstVertex, int vertexCount, int firstIndex, int indexCount, TextDraw? text, RectF? clip)
    {
        Texture = texture; FirstVertex = firstVertex; VertexCount = vertexCount; FirstIndex = firstIndex; IndexCount = indexCount; Text = text; Clip = clip;
    }

    /// <summary>The texture to sample; null draws the vertices' colours.</summary>
    public Texture2D? Texture { get; }
    /// <summary>The first vertex of the triangles.</summary>
    public int FirstVertex { get; }
    /// <summary>How many vertices the triangles use.</summary>
    public int VertexCount { get; }
    /// <summary>The first index of the triangles.</summary>
    public int FirstIndex { get; }
    /// <summary>How many indices (three a triangle).</summary>
    public int IndexCount { get; }
    /// <summary>Set for text; the triangle fields are then unused.</summary>
    public TextDraw? Text { get; }
    /// <summary>Optional clip rectangle in the pass's space.</summary>
    public RectF? Clip { get; }
}

/// <summary>
/// An ordered list of things to draw in one pass. The scene (sprites, lines, particles, UI) writes
/// into it; the window's GPU renderer and the headless compositor both read it, so the picture is
/// the same in both. Reused frame after frame: <see cref="Clear"/> keeps its buffers.
/// </summary>
public sealed class DrawList
{
    private DrawVertex[] _vertices = new DrawVertex[1024];
    private int[] _indices = new int[1536];
    // Room for as many commands as the vertices hold quads: a scene whose pieces pile up (flakes,
    // coins) then never grows the list in the middle of play.
    private readonly List<DrawCommand> _commands = new(256);
    private int _vertexCount, _indexCount;

    /// <summary>The vertices written so far.</summary>
    public ReadOnlySpan<DrawVertex> Vertices => _vertices.AsSpan(0, _vertexCount);
    /// <summary>The triangle indices written so far.</summary>
    public ReadOnlySpan<int> Indices => _indices.AsSpan(0, _indexCount);
    /// <summary>The commands in drawing order.</summary>
    public ListView<DrawCommand> Commands => _commands;
    /// <summary>The clip rectangle given to the commands added from now on; none draws unclipped.</summary>
    public RectF? CurrentClip { get; set; }

    // A field, not a span literal: unoptimised builds make a new array for the literal on every call.
    private static readonly int[] QuadIndices = [0, 1, 2, 0, 2, 3];

    /// <summary>Empties the list, keeping its buffers.</summary>
    public void Clear()
    {
        _vertexCount = 0;
        _indexCount = 0;
        _commands.Clear();
        CurrentClip = null;
    }

    /// <summary>A textured quad from four corners given counter-clockwise from the bottom-left.</summary>
    public void AddQuad(Texture2D? texture, Vector3 bottomLeft, Vector3 bottomRight, Vector3 topRight, Vector3 topLeft, RectF uv, Color color)
    {
        Span<DrawVertex> v = stackalloc DrawVertex[4];
        v[0] = new(bottomLeft, new Vector2(uv.X, uv.Y), color);
        v[1] = new(bottomRight, new Vector2(uv.XMax, uv.Y), color);
        v[2] = new(topRight, new Vector2(uv.XMax, uv.YMax), color);
        v[3] = new(topLeft, new Vector2(uv.X, uv.YMax), color);
        AddTriangles(texture, v, QuadIndices);
    }

    /// <summary>Triangles with indices into the given vertices.</summary>
    public void AddTriangles(Texture2D? texture, ReadOnlySpan<DrawVertex> vertices, ReadOnlySpan<int> indices)
    {
        if (indices.Length == 0) return;
        Ensure(ref _vertices, _vertexCount + vertices.Length);
        Ensure(ref _indices, _indexCount + indices.Length);
        int baseVertex = _vertexCount;
        vertices.CopyTo(_vertices.AsSpan(_vertexCount));
        _vertexCount += vertices.Length;
        for (int k = 0; k < indices.Length; k++)
        {
            if ((uint)indices[k] >= (uint)vertices.Length) throw new ArgumentOutOfRangeException(nameof(indices), $"Index {indices[k]} is past the {vertices.Length} vertices given.");
            _indices[_indexCount + k] = indices[k] + baseVertex;
        }

        // Runs of the same texture and clip join one command, so a host draws them in one batch.
        if (_commands.Count > 0)
        {
            var last = _commands[^1];
            if (last.Text is null && last.Texture == texture && last.Clip == CurrentClip)
            {
                _commands[^1] = new DrawCommand(texture, last.FirstVertex, last.VertexCount + vertices.Length, last.FirstIndex, last.IndexCount + indices.Length, null, CurrentClip);
                _indexCount += indices.Length;
                return;
            }
        }
        _commands.Add(new DrawCommand(texture, baseVertex, vertices.Length, _indexCount, indices.Length, null, CurrentClip));
        _indexCount += indices.Length;
    }

    /// <summary>Adds text, clipped by the current clip.</summary>
    public void AddText(TextDraw text) => _commands.Add(new DrawCommand(null, 0, 0, 0, 0, text, CurrentClip));

    private static void Ensure<T>(ref T[] array, int needed)
    {
        if (needed <= array.Length) return;
        Array.Resize(ref array, Math.Max(needed, array.Length * 2));
    }
}

/// <summary>One camera's drawing (or the UI's): where it goes and what it shows.</summary>
public sealed class RenderPass
{
    /// <summary>A name for logs and pictures.</summary>
    public string Name { get; set; } = "";
    /// <summary>From the pass's space (world units, or virtual screen pixels for screen UI) to clip
    /// space (-1..1 on both axes, y up).</summary>
    public Matrix4x4 ViewProjection { get; set; } = Matrix4x4.Identity;
    /// <summary>Colour to clear the viewport with first; null keeps what is there.</summary>
    public Color? ClearColor { get; set; }
    /// <summary>Where in the target this pass draws, as fractions of the target (0..1, bottom-left origin).</summary>
    public RectF Viewport { get; set; } = new(0, 0, 1, 1);
    /// <summary>A texture to draw into instead of the screen.</summary>
    public Texture2D? Target { get; set; }
    /// <summary>What the pass draws.</summary>
    public DrawList Draws { get; } = new();
}

/// <summary>Everything one frame draws, pass after pass.</summary>
public sealed class FrameDrawData
{
    /// <summary>The passes, drawn in order.</summary>
    public List<RenderPass> Passes { get; } = new();
    /// <summary>The virtual screen the passes draw onto.</summary>
    public int ScreenWidth { get; set; } = 1080;
    /// <summary>The virtual screen's height.</summary>
    public int ScreenHeight { get; set; } = 1920;
}
