using Microsoft.Xna.Framework.Graphics;
using Qinghe.Engine;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace Qinghe.Desktop;

/// <summary>
/// Captures on the GPU: the pass is drawn into a render target of the texture's size, read back, and
/// written into the texture's pixels (straight alpha, row 0 at the bottom). The capture service then
/// encodes the PNG off the main loop.
/// </summary>
public sealed class GpuCaptureBackend : ICaptureBackend
{
    private readonly GpuRenderer _renderer;
    private XnaColor[] _readback = [];

    public GpuCaptureBackend(GpuRenderer renderer) => _renderer = renderer;

    public void RenderToTexture(RenderPass pass, Qinghe.Engine.Texture2D target)
    {
        var device = _renderer.Device;
        var previous = device.GetRenderTargets();
        RenderTarget2D rt;
        try
        {
            // Captures run while the game steps: whatever changed since the last frame goes up first,
            // and a picture the photo shows larger than its GPU copy goes up finer at once.
            _renderer.Textures.Urgent = true;
            _renderer.DemandScales(pass, new Microsoft.Xna.Framework.Rectangle(0, 0, target.Width, target.Height));
            _renderer.PrepareTextures(pass);
            rt = _renderer.DrawIntoTarget(pass, target);
        }
        finally
        {
            _renderer.Textures.Urgent = false;
            device.SetRenderTargets(previous);
        }

        int w = rt.Width, h = rt.Height;
        if (_readback.Length < w * h) _readback = new XnaColor[w * h];
        rt.GetData(_readback, 0, w * h);
        var pixels = target.Pixels;
        for (int row = 0; row < h; row++)
        {
            // The render target's first row is our top row.
            int from = row * w, to = (h - 1 - row) * w;
            for (int x = 0; x < w; x++) pixels[to + x] = Unpremultiply(_readback[from + x]);
        }
        target.ApplyAll();
        // The GPU already holds this picture; it need not go up again.
        target.TakeDirtyRegion(out _);
    }

    /// <summary>A premultiplied GPU colour as the straight-alpha colour textures hold.</summary>
    public static Color32 Unpremultiply(XnaColor c)
    {
        int a = c.A;
        if (a == 255) return new Color32(c.R, c.G, c.B, 255);
        if (a == 0) return new Color32(0, 0, 0, 0);
        return new Color32(Div(c.R, a), Div(c.G, a), Div(c.B, a), (byte)a);
    }

    private static byte Div(int c, int a) => (byte)Math.Min(255, (c * 255 + a / 2) / a);
}
