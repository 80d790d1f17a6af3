using Microsoft.Xna.Framework.Graphics;
using Qinghe.Engine;
using XnaColor = Microsoft.Xna.Framework.Color;
using XnaRectangle = Microsoft.Xna.Framework.Rectangle;

namespace Qinghe.Desktop;

/// <summary>
/// Draws a frame's passes on the GPU: for each pass its viewport (a fraction of the letterboxed picture
/// or of its render target), its clear, then its commands in order — triangles with one BasicEffect
/// (vertex colour times texture; straight-alpha tints premultiplied into the vertex colour, textures
/// premultiplied at upload, blended with premultiplied alpha), clip rectangles as scissors, and text.
/// </summary>
public sealed class GpuRenderer : IDisposable
{
    private readonly GraphicsDevice _device;
    private readonly BasicEffect _effect;
    private readonly RasterizerState _plain = new() { CullMode = CullMode.None, ScissorTestEnable = false };
    private readonly RasterizerState _clipped = new() { CullMode = CullMode.None, ScissorTestEnable = true };
    private VertexPositionColorTexture[] _vertices = new VertexPositionColorTexture[1024];
    private int[] _indices = new int[1536];
    private RenderTarget2D? _screen;

    /// <param name="stats">Where texture upload counts go (the scene renderer's), if anywhere.</param>
    public GpuRenderer(GraphicsDevice device, Func<TextureUploadStats?>? stats = null)
    {
        _device = device;
        _effect = new BasicEffect(device) { VertexColorEnabled = true, TextureEnabled = false, LightingEnabled = false };
        Textures = new GpuTextureCache(device, stats);
    }

    public GpuTextureCache Textures { get; }
    /// <summary>Draws text commands; none until fonts are given.</summary>
    public TextRenderer? Text { get; private set; }
    public GraphicsDevice Device => _device;

    /// <summary>Text is drawn with these fonts from now on.</summary>
    public void UseFonts(FontChain fonts) => Text = new TextRenderer(_device, fonts);
    /// <summary>Draw calls issued in the last frame.</summary>
    public int DrawCallsLastFrame { get; private set; }

    /// <summary>Draws every pass. <paramref name="picture"/> is where the virtual screen sits on
    /// <paramref name="screen"/> (top-left origin; null is the back buffer); passes with a target draw
    /// into that texture's render target.</summary>
    public void Render(FrameDrawData frame, XnaRectangle picture, RenderTarget2D? screen = null)
    {
        _screen = screen;
        Textures.BeginFrame();
        DrawCallsLastFrame = 0;
        // Every upload happens before the first draw of the frame.
        foreach (var pass in frame.Passes) PrepareTextures(pass);
        foreach (var pass in frame.Passes)
        {
            if (pass.Target is { } target) DrawIntoTarget(pass, target);
            else
            {
                _device.SetRenderTarget(_screen);
                DrawInto(pass, picture);
            }
        }
        _device.SetRenderTarget(_screen);
    }

    /// <summary>Uploads what changed of the pass's target and of the textures it draws.</summary>
    public void PrepareTextures(RenderPass pass)
    {
        if (pass.Target is { } target) Textures.PrepareTarget(target, ClearsAll(pass));
        foreach (var command in pass.Draws.Commands)
            if (command.Texture is not null) Textures.Prepare(command.Texture);
    }

    /// <summary>Draws a pass into the render target of <paramref name="target"/> (whatever the pass's own target).</summary>
    public RenderTarget2D DrawIntoTarget(RenderPass pass, Qinghe.Engine.Texture2D target)
    {
        var rt = Textures.PrepareTarget(target, ClearsAll(pass));
        _device.SetRenderTarget(rt);
        DrawInto(pass, new XnaRectangle(0, 0, rt.Width, rt.Height));
        return rt;
    }

    private static bool ClearsAll(RenderPass pass) =>
        pass.ClearColor is not null && pass.Viewport.X <= 0 && pass.Viewport.Y <= 0 && pass.Viewport.XMax >= 1 && pass.Viewport.YMax >= 1;

    /// <summary>Draws a pass into <paramref name="area"/> of the render target that is set.</summary>
    public void DrawInto(RenderPass pass, XnaRectangle area)
    {
        var viewport = PassGeometry.Viewport(pass.Viewport, area);
        if (viewport.Width <= 0 || viewport.Height <= 0) return;
        _device.Viewport = new Viewport(viewport);
        if (pass.ClearColor is Color clear)
        {
            // GL clears the whole target whatever the viewport; with the scissor test on, MonoGame
            // limits the clear to the viewport.
            _device.RasterizerState = _clipped;
            _device.ScissorRectangle = viewport;
            _device.Clear(Premultiplied(clear));
        }
        _device.RasterizerState = _plain;

        var matrix = PassGeometry.DrawMatrix(pass.ViewProjection);
        _effect.World = Microsoft.Xna.Framework.Matrix.Identity;
        _effect.View = Microsoft.Xna.Framework.Matrix.Identity;
        _effect.Projection = PassGeometry.ToXna(matrix);
        _device.BlendState = BlendState.AlphaBlend;
        _device.DepthStencilState = DepthStencilState.None;

        var list = pass.Draws;
        foreach (var command in list.Commands)
        {
            if (command.Clip is RectF clip)
            {
                var scissor = PassGeometry.Scissor(clip, matrix, viewport);
                if (scissor.IsEmpty) continue;
                _device.ScissorRectangle = scissor;
                _device.RasterizerState = _clipped;
            }
            else _device.RasterizerState = _plain;

            if (command.Text is not null)
            {
                if (Text is null) continue;
                _effect.VertexColorEnabled = true;
                Text.Draw(command.Text, matrix, viewport, _effect);
                DrawCallsLastFrame++;
            }
            else DrawTriangles(list, command);
        }
        _device.RasterizerState = _plain;
    }

    private void DrawTriangles(DrawList list, DrawCommand command)
    {
        if (command.IndexCount < 3 || command.VertexCount == 0) return;
        var source = list.Vertices.Slice(command.FirstVertex, command.VertexCount);
        if (_vertices.Length < source.Length) _vertices = new VertexPositionColorTexture[Math.Max(source.Length, _vertices.Length * 2)];
        for (int i = 0; i < source.Length; i++)
        {
            ref readonly var v = ref source[i];
            _vertices[i] = new VertexPositionColorTexture(
                new Microsoft.Xna.Framework.Vector3(v.Position.X, v.Position.Y, v.Position.Z),
                Premultiplied(v.Color),
                // The GPU holds our rows top first.
                new Microsoft.Xna.Framework.Vector2(v.UV.X, 1f - v.UV.Y));
        }
        var indices = list.Indices.Slice(command.FirstIndex, command.IndexCount);
        if (_indices.Length < indices.Length) _indices = new int[Math.Max(indices.Length, _indices.Length * 2)];
        for (int i = 0; i < indices.Length; i++) _indices[i] = indices[i] - command.FirstVertex;

        if (command.Texture is { } texture)
        {
            _effect.TextureEnabled = true;
            _effect.Texture = Textures.Prepare(texture);
        }
        else
        {
            _effect.TextureEnabled = false;
            _effect.Texture = null;
        }
        _effect.CurrentTechnique.Passes[0].Apply();
        if (command.Texture is { } t) _device.SamplerStates[0] = SamplerFor(t);
        _device.DrawUserIndexedPrimitives(PrimitiveType.TriangleList, _vertices, 0, source.Length, _indices, 0, indices.Length / 3);
        DrawCallsLastFrame++;
    }

    private static SamplerState SamplerFor(Qinghe.Engine.Texture2D t) => (t.FilterMode, t.WrapMode) switch
    {
        (FilterMode.Point, WrapMode.Repeat) => SamplerState.PointWrap,
        (FilterMode.Point, _) => SamplerState.PointClamp,
        (_, WrapMode.Repeat) => SamplerState.LinearWrap,
        _ => SamplerState.LinearClamp,
    };

    /// <summary>A straight-alpha colour as the premultiplied colour the blend expects.</summary>
    public static XnaColor Premultiplied(Color c)
    {
        float a = Math.Clamp(c.A, 0f, 1f);
        return new XnaColor(Math.Clamp(c.R, 0f, 1f) * a, Math.Clamp(c.G, 0f, 1f) * a, Math.Clamp(c.B, 0f, 1f) * a, a);
    }

    public void Dispose()
    {
        Textures.Dispose();
        _effect.Dispose();
        _plain.Dispose();
        _clipped.Dispose();
    }
}
