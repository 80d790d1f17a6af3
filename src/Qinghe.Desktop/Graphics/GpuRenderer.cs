using System.Numerics;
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
    // The whole viewport in clip space, for filling an area.
    private readonly VertexPositionColorTexture[] _fill =
    [
        new(new Microsoft.Xna.Framework.Vector3(-1, -1, 0), XnaColor.White, default),
        new(new Microsoft.Xna.Framework.Vector3(1, -1, 0), XnaColor.White, default),
        new(new Microsoft.Xna.Framework.Vector3(1, 1, 0), XnaColor.White, default),
        new(new Microsoft.Xna.Framework.Vector3(-1, 1, 0), XnaColor.White, default),
    ];
    private static readonly short[] FillIndices = [0, 1, 2, 0, 2, 3];

    /// <param name="stats">Where texture upload counts go (the scene renderer's), if anywhere.</param>
    public GpuRenderer(GraphicsDevice device, Func<TextureUploadStats?>? stats = null)
    {
        _device = device;
        _effect = new BasicEffect(device) { VertexColorEnabled = true, TextureEnabled = false, LightingEnabled = false };
        Textures = new GpuTextureCache(device, stats);
        ScreenDamage = new ScreenDamage(this);
    }

    public GpuTextureCache Textures { get; }
    /// <summary>Draws text commands; none until fonts are given.</summary>
    public TextRenderer? Text { get; private set; }
    public GraphicsDevice Device => _device;

    /// <summary>Text is drawn with these fonts from now on.</summary>
    public void UseFonts(FontChain fonts)
    {
        Text = new TextRenderer(_device, fonts);
        ForgetKeptFrame();
    }

    /// <summary>Milliseconds the last frame's texture uploads took, before its first draw.</summary>
    public double UploadMsLastFrame { get; private set; }
    /// <summary>Draw calls issued in the last frame.</summary>
    public int DrawCallsLastFrame { get; internal set; }
    /// <summary>False draws every frame whole, each pass in order over the cleared screen, as a
    /// reference for the kept frame.</summary>
    public bool KeepFrame { get; set; } = true;
    /// <summary>Pixels of the screen target redrawn in the last frame (all of it when drawn whole).</summary>
    public long RedrawnPixelsLastFrame { get; private set; }
    /// <summary>Pixels the last kept frame's clears and draws covered, overdraw counted (0 when drawn whole).</summary>
    public long FilledPixelsLastFrame { get; private set; }
    /// <summary>Finds where a frame differs from the last one kept and redraws only there.</summary>
    internal ScreenDamage ScreenDamage { get; }

    /// <summary>Draws every pass. <paramref name="picture"/> is where the virtual screen sits on
    /// <paramref name="screen"/> (top-left origin; null is the back buffer); passes with a target draw
    /// into that texture's render target. With a <paramref name="background"/> the screen is a kept
    /// target: it is cleared with that colour and drawn only where this frame can differ from the one
    /// drawn into it last (see <see cref="ScreenDamage"/>).</summary>
    public void Render(FrameDrawData frame, XnaRectangle picture, RenderTarget2D? screen = null, XnaColor? background = null)
    {
        _screen = screen;
        // Every upload happens before the first draw of the frame (pictures warmed ahead included).
        long uploadStart = System.Diagnostics.Stopwatch.GetTimestamp();
        Textures.BeginFrame();
        DrawCallsLastFrame = 0;
        foreach (var pass in frame.Passes) DemandScales(pass, pass.Target is { } t ? new XnaRectangle(0, 0, t.Width, t.Height) : picture);
        foreach (var pass in frame.Passes) PrepareTextures(pass);
        UploadMsLastFrame = System.Diagnostics.Stopwatch.GetElapsedTime(uploadStart).TotalMilliseconds;
        if (!KeepFrame || screen is null || background is not XnaColor bars || !TargetsComeFirst(frame))
        {
            ForgetKeptFrame();
            if (background is XnaColor clear) { _device.SetRenderTarget(_screen); _device.Clear(clear); }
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
            var whole = screen is null ? _device.PresentationParameters.Bounds : screen.Bounds;
            RedrawnPixelsLastFrame = (long)whole.Width * whole.Height;
            FilledPixelsLastFrame = 0;
            return;
        }

        foreach (var pass in frame.Passes)
            if (pass.Target is { } target) DrawIntoTarget(pass, target);
        _device.SetRenderTarget(screen);
        ScreenDamage.Redraw(frame, picture, screen, bars);
        RedrawnPixelsLastFrame = ScreenDamage.Damage.Area;
        FilledPixelsLastFrame = ScreenDamage.FilledPixels;
    }

    /// <summary>The next frame is drawn whole (the kept screen target was drawn over by someone else).</summary>
    public void ForgetKeptFrame() => ScreenDamage.Forget();

    // A pass into a texture after a screen pass could change what that screen pass sampled; such frames
    // are drawn whole, in order.
    private static bool TargetsComeFirst(FrameDrawData frame)
    {
        bool screenSeen = false;
        foreach (var pass in frame.Passes)
        {
            if (pass.Target is null) screenSeen = true;
            else if (screenSeen) return false;
        }
        return true;
    }

    /// <summary>Notes how large the pass shows each texture it draws, so a texture's GPU copy keeps no
    /// more texels than its draws can show (<see cref="GpuTextureCache.Demand"/>). <paramref name="area"/>
    /// is what the pass's viewport is a fraction of: the picture in the window, or its target.</summary>
    public void DemandScales(RenderPass pass, XnaRectangle area)
    {
        var commands = pass.Draws.Commands;
        var viewport = PassGeometry.Viewport(pass.Viewport, area);
        if (viewport.Width <= 0 || viewport.Height <= 0) return;
        var matrix = PassGeometry.DrawMatrix(pass.ViewProjection);
        var vertices = pass.Draws.Vertices;
        var indices = pass.Draws.Indices;
        for (int i = 0; i < commands.Count; i++)
        {
            var command = commands[i];
            if (command.Texture is not { } texture || !Textures.WantsScale(texture)) continue;
            if (command.IndexCount < 3 || command.VertexCount == 0) continue;
            Textures.Demand(texture, PassGeometry.PixelsPerTexel(vertices, indices.Slice(command.FirstIndex, command.IndexCount), matrix, viewport, texture.Width, texture.Height));
        }
    }

    /// <summary>Uploads what changed of the pass's target and of the textures it draws.</summary>
    public void PrepareTextures(RenderPass pass)
    {
        if (pass.Target is { } target) Textures.PrepareTarget(target, ClearsAll(pass));
        // Indexed: a foreach over the read-only list would box its enumerator every frame.
        var commands = pass.Draws.Commands;
        for (int i = 0; i < commands.Count; i++)
            if (commands[i].Texture is { } texture) Textures.Prepare(texture);
    }

    /// <summary>Draws a pass into the render target of <paramref name="target"/> (whatever the pass's own target).</summary>
    public RenderTarget2D DrawIntoTarget(RenderPass pass, Qinghe.Engine.Texture2D target)
    {
        var rt = Textures.PrepareTarget(target, ClearsAll(pass));
        _device.SetRenderTarget(rt);
        DrawInto(pass, new XnaRectangle(0, 0, rt.Width, rt.Height));
        Textures.MarkDrawn(target);
        return rt;
    }

    private static bool ClearsAll(RenderPass pass) =>
        pass.ClearColor is not null && pass.Viewport.X <= 0 && pass.Viewport.Y <= 0 && pass.Viewport.XMax >= 1 && pass.Viewport.YMax >= 1;

    /// <summary>Draws a pass into <paramref name="area"/> of the render target that is set.</summary>
    public void DrawInto(RenderPass pass, XnaRectangle area)
    {
        var viewport = PassGeometry.Viewport(pass.Viewport, area);
        if (viewport.Width <= 0 || viewport.Height <= 0) return;
        var matrix = PassGeometry.DrawMatrix(pass.ViewProjection);
        if (pass.ClearColor is Color clear) ClearArea(viewport, Premultiplied(clear));
        BeginPass(viewport, matrix);
        var list = pass.Draws;
        var commands = list.Commands;
        for (int i = 0; i < commands.Count; i++)
        {
            var command = commands[i];
            var scissor = command.Clip is RectF clip ? PassGeometry.Scissor(clip, matrix, viewport) : viewport;
            DrawCommand(list, command, matrix, viewport, scissor);
        }
        _device.RasterizerState = _plain;
    }

    /// <summary>Fills <paramref name="area"/> of the target that is set with <paramref name="color"/>.
    /// MonoGame's Clear turns the scissor test off and clears the whole target, so this draws an opaque
    /// quad over the area instead.</summary>
    internal void ClearArea(XnaRectangle area, XnaColor color)
    {
        if (area.Width <= 0 || area.Height <= 0) return;
        _device.Viewport = new Viewport(area);
        _device.RasterizerState = _clipped;
        _device.ScissorRectangle = area;
        _device.BlendState = BlendState.Opaque;
        _device.DepthStencilState = DepthStencilState.None;
        for (int i = 0; i < 4; i++) _fill[i].Color = color;
        _effect.World = Microsoft.Xna.Framework.Matrix.Identity;
        _effect.View = Microsoft.Xna.Framework.Matrix.Identity;
        _effect.Projection = Microsoft.Xna.Framework.Matrix.Identity;
        _effect.TextureEnabled = false;
        _effect.Texture = null;
        _effect.CurrentTechnique.Passes[0].Apply();
        _device.DrawUserIndexedPrimitives(PrimitiveType.TriangleList, _fill, 0, 4, FillIndices, 0, 2);
        DrawCallsLastFrame++;
    }

    /// <summary>Sets the viewport, matrix and states a pass draws with.</summary>
    internal void BeginPass(XnaRectangle viewport, Matrix4x4 drawMatrix)
    {
        _device.Viewport = new Viewport(viewport);
        _effect.World = Microsoft.Xna.Framework.Matrix.Identity;
        _effect.View = Microsoft.Xna.Framework.Matrix.Identity;
        _effect.Projection = PassGeometry.ToXna(drawMatrix);
        _device.BlendState = BlendState.AlphaBlend;
        _device.DepthStencilState = DepthStencilState.None;
        _device.RasterizerState = _clipped;
    }

    /// <summary>Draws one command, cut to <paramref name="scissor"/> (target pixels).</summary>
    internal void DrawCommand(DrawList list, in DrawCommand command, Matrix4x4 drawMatrix, XnaRectangle viewport, XnaRectangle scissor)
    {
        if (scissor.Width <= 0 || scissor.Height <= 0) return;
        _device.ScissorRectangle = scissor;
        if (command.Text is not null)
        {
            if (Text is null) return;
            _effect.VertexColorEnabled = true;
            Text.Draw(command.Text, drawMatrix, viewport, _effect);
            DrawCallsLastFrame++;
        }
        else DrawTriangles(list, command);
    }

    private void DrawTriangles(DrawList list, in DrawCommand command)
    {
        if (command.IndexCount < 3 || command.VertexCount == 0) return;
        var source = list.Vertices.Slice(command.FirstVertex, command.VertexCount);
        if (_vertices.Length < source.Length) _vertices = new VertexPositionColorTexture[Math.Max(source.Length, _vertices.Length * 2)];
        var (su, sv) = command.Texture is { } scaled ? Textures.UvScale(scaled) : (1f, 1f);
        for (int i = 0; i < source.Length; i++)
        {
            ref readonly var v = ref source[i];
            _vertices[i] = new VertexPositionColorTexture(
                new Microsoft.Xna.Framework.Vector3(v.Position.X, v.Position.Y, v.Position.Z),
                Premultiplied(v.Color),
                // The GPU holds our rows top first.
                new Microsoft.Xna.Framework.Vector2(v.UV.X * su, (1f - v.UV.Y) * sv));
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
