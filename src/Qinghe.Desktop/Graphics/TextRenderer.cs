using System.Numerics;
using FontStashSharp.Interfaces;
using Microsoft.Xna.Framework.Graphics;
using Qinghe.Engine;
using Texture2D = Microsoft.Xna.Framework.Graphics.Texture2D;
using XnaColor = Microsoft.Xna.Framework.Color;
using XnaRectangle = Microsoft.Xna.Framework.Rectangle;

namespace Qinghe.Desktop;

/// <summary>
/// Draws the engine's laid-out text lines with FontStashSharp. Each glyph quad FontStashSharp makes is
/// carried from its own top-down layout onto the line's baseline, through the text's transform into
/// the pass's space, and drawn with the pass's matrix like any other triangles. Glyphs are rasterised
/// at the size they appear on screen, so small windows stay crisp.
/// </summary>
public sealed class TextRenderer : IFontStashRenderer2
{
    private readonly FontChain _fonts;
    private VertexPositionColorTexture[] _vertices = new VertexPositionColorTexture[1024];
    private readonly List<(Texture2D Texture, int FirstVertex, int QuadCount)> _runs = new();
    private int _vertexCount;
    private Matrix4x4 _toPass = Matrix4x4.Identity;
    private bool _discard;
    private short[] _quadIndices = [];
    private const int MaxQuadsPerCall = short.MaxValue / 4;

    public TextRenderer(GraphicsDevice device, FontChain fonts)
    {
        GraphicsDevice = device;
        _fonts = fonts;
    }

    public GraphicsDevice GraphicsDevice { get; }
    public FontChain Fonts => _fonts;

    /// <summary>Rasterises the glyphs of these strings now, so their first draw does not stall a frame
    /// (a CJK glyph costs tens of milliseconds the first time).</summary>
    public void Warm(IEnumerable<string> texts, IEnumerable<int> pixelSizes)
    {
        if (!_fonts.HasFonts) return;
        var sizes = pixelSizes.Distinct().ToArray();
        _discard = true;
        try
        {
            foreach (var text in texts)
                foreach (int size in sizes)
                    _fonts.Font(size).DrawText(this, text, Microsoft.Xna.Framework.Vector2.Zero, XnaColor.White);
        }
        finally { _discard = false; _vertexCount = 0; _runs.Clear(); }
    }

    /// <summary>The pixel size to rasterise text of <paramref name="fontSize"/> at, when one text pixel
    /// covers <paramref name="screenPixelsPerTextPixel"/> pixels of the target.</summary>
    public static int RasterSize(float fontSize, float screenPixelsPerTextPixel) =>
        Math.Clamp((int)MathF.Round(fontSize * screenPixelsPerTextPixel), 4, 256);

    /// <summary>Draws one text command with the pass's matrix into the current viewport.</summary>
    public void Draw(TextDraw text, Matrix4x4 drawMatrix, XnaRectangle viewport, BasicEffect effect)
    {
        if (!_fonts.HasFonts || text.Lines.Count == 0 || text.FontSize <= 0) return;
        var tint = GpuRenderer.Premultiplied(text.Color);
        if (tint.A == 0) return;
        var toScreen = text.Transform * drawMatrix;
        _vertexCount = 0;
        _runs.Clear();
        for (int i = 0; i < text.Lines.Count; i++) LayOut(text.Lines[i], text.FontSize, text.Transform, text.Bold, toScreen, viewport, tint);
        Flush(effect);
    }

    /// <summary>The target pixels the text would draw on (glyph quads, a pixel of filtering around
    /// them), without drawing; empty when it draws nothing.</summary>
    public XnaRectangle Measure(ReadOnlySpan<TextLine> lines, float fontSize, Qinghe.Engine.Color color, Matrix4x4 transform, bool bold,
        Matrix4x4 drawMatrix, XnaRectangle viewport)
    {
        if (!_fonts.HasFonts || lines.Length == 0 || fontSize <= 0) return XnaRectangle.Empty;
        var tint = GpuRenderer.Premultiplied(color);
        if (tint.A == 0) return XnaRectangle.Empty;
        var toScreen = transform * drawMatrix;
        _vertexCount = 0;
        _runs.Clear();
        foreach (var line in lines) LayOut(line, fontSize, transform, bold, toScreen, viewport, tint);
        var bounds = PassGeometry.PixelBounds(_vertices.AsSpan(0, _vertexCount), drawMatrix, viewport);
        _vertexCount = 0;
        _runs.Clear();
        return bounds;
    }

    private void LayOut(in TextLine line, float fontSize, Matrix4x4 transform, bool bold, Matrix4x4 toScreen, XnaRectangle viewport, XnaColor tint)
    {
        if (string.IsNullOrEmpty(line.Text)) return;
        // How big one text pixel is on the target, measured along the line's vertical.
        var a = PassGeometry.ToPixels(new Vector3(line.BaselineStart, 0), toScreen, viewport);
        var b = PassGeometry.ToPixels(new Vector3(line.BaselineStart + Vector2.UnitY, 0), toScreen, viewport);
        float pixels = Vector2.Distance(a, b);
        if (!(pixels > 1e-4f)) return;
        int size = RasterSize(fontSize, pixels);
        float k = fontSize / size;
        float ascent = _fonts.Ascent(line.Text, size);
        DrawLine(line.Text, size, k, ascent, line.BaselineStart, transform, tint);
        if (bold) DrawLine(line.Text, size, k, ascent, line.BaselineStart + new Vector2(MathF.Max(1f, fontSize * 0.045f), 0), transform, tint);
    }

    private void DrawLine(string s, int size, float k, float ascent, Vector2 baseline, Matrix4x4 transform, XnaColor tint)
    {
        // FontStashSharp's layout: x right, y down, baseline at y = ascent, in pixels at `size`.
        var local = new Matrix4x4(
            k, 0, 0, 0,
            0, -k, 0, 0,
            0, 0, 1, 0,
            baseline.X, baseline.Y + ascent * k, 0, 1);
        _toPass = local * transform;
        _fonts.Font(size).DrawText(this, s, Microsoft.Xna.Framework.Vector2.Zero, tint);
    }

    void IFontStashRenderer2.DrawQuad(Texture2D texture, ref VertexPositionColorTexture topLeft, ref VertexPositionColorTexture topRight,
        ref VertexPositionColorTexture bottomLeft, ref VertexPositionColorTexture bottomRight)
    {
        if (_discard) return;
        if (_vertexCount + 4 > _vertices.Length) Array.Resize(ref _vertices, _vertices.Length * 2);
        int first = _vertexCount;
        _vertices[_vertexCount++] = ToPass(topLeft);
        _vertices[_vertexCount++] = ToPass(topRight);
        _vertices[_vertexCount++] = ToPass(bottomRight);
        _vertices[_vertexCount++] = ToPass(bottomLeft);
        if (_runs.Count > 0 && _runs[^1].Texture == texture)
            _runs[^1] = (texture, _runs[^1].FirstVertex, _runs[^1].QuadCount + 1);
        else
            _runs.Add((texture, first, 1));
    }

    private VertexPositionColorTexture ToPass(in VertexPositionColorTexture v)
    {
        var p = Vector3.Transform(new Vector3(v.Position.X, v.Position.Y, 0), _toPass);
        return new VertexPositionColorTexture(new Microsoft.Xna.Framework.Vector3(p.X, p.Y, p.Z), v.Color, v.TextureCoordinate);
    }

    private void Flush(BasicEffect effect)
    {
        if (_runs.Count == 0) return;
        effect.TextureEnabled = true;
        foreach (var (texture, firstVertex, quads) in _runs)
        {
            effect.Texture = texture;
            effect.CurrentTechnique.Passes[0].Apply();
            GraphicsDevice.SamplerStates[0] = SamplerState.LinearClamp;
            // 16-bit indices reach 8191 quads per call.
            for (int done = 0; done < quads; done += MaxQuadsPerCall)
            {
                int n = Math.Min(MaxQuadsPerCall, quads - done);
                EnsureQuadIndices(n);
                GraphicsDevice.DrawUserIndexedPrimitives(PrimitiveType.TriangleList, _vertices, firstVertex + done * 4, n * 4, _quadIndices, 0, n * 2);
            }
        }
        _runs.Clear();
        _vertexCount = 0;
    }

    private void EnsureQuadIndices(int quads)
    {
        if (_quadIndices.Length >= quads * 6) return;
        int n = Math.Clamp(Math.Max(quads, _quadIndices.Length / 3), 256, MaxQuadsPerCall);
        _quadIndices = new short[n * 6];
        for (int q = 0; q < n; q++)
        {
            int v = q * 4, i = q * 6;
            _quadIndices[i] = (short)v; _quadIndices[i + 1] = (short)(v + 1); _quadIndices[i + 2] = (short)(v + 2);
            _quadIndices[i + 3] = (short)v; _quadIndices[i + 4] = (short)(v + 2); _quadIndices[i + 5] = (short)(v + 3);
        }
    }
}
