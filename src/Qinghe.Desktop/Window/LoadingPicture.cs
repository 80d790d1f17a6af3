using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace Qinghe.Desktop;

/// <summary>
/// What the window shows while the game is set up: the room's mint, as the game's own first frames
/// show it, with three soft dots below the middle that fill as start-up goes on. Drawn by the host
/// with shapes made in code, so nothing has to be loaded before it.
/// </summary>
public sealed class LoadingPicture : IDisposable
{
    /// <summary>The dots' mint when done, and while still to come.</summary>
    public static readonly XnaColor DotColor = new(0x7f, 0xcb, 0xb0);
    public static readonly XnaColor DotPending = new(0xb8, 0xdd, 0xcf);
    private const int DiscSize = 64;
    /// <summary>Dot diameter and spacing in the virtual screen's pixels.</summary>
    private const float Diameter = 34f, Spacing = 66f, BelowMiddle = 260f;

    private readonly GraphicsDevice _device;
    private Texture2D? _disc;

    public LoadingPicture(GraphicsDevice device) => _device = device;

    /// <summary>Draws the picture into the back buffer. The very first one is the mint alone, so
    /// nothing stands before the window's first frame; the dots come from the next one on.</summary>
    public void Draw(SpriteBatch batch, Letterbox box, float progress, bool plain)
    {
        _device.SetRenderTarget(null);
        _device.Clear(QingheWindow.BarColor);
        if (plain) return;
        _disc ??= MakeDisc(_device);
        var (px, py, pw, ph) = box.Picture;
        float scale = box.Scale;
        float d = Diameter * scale, step = Spacing * scale;
        float cx = px + pw / 2f, cy = py + ph / 2f + BelowMiddle * scale;
        int lit = (int)MathF.Floor(Math.Clamp(progress, 0f, 1f) * 3f);
        batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp, DepthStencilState.None, RasterizerState.CullNone);
        for (int i = 0; i < 3; i++)
        {
            float x = cx + (i - 1) * step - d / 2f;
            batch.Draw(_disc, new Rectangle((int)MathF.Round(x), (int)MathF.Round(cy - d / 2f), Math.Max(1, (int)d), Math.Max(1, (int)d)),
                i < lit ? DotColor : DotPending);
        }
        batch.End();
    }

    /// <summary>A white disc with a one-pixel soft rim, premultiplied.</summary>
    private static Texture2D MakeDisc(GraphicsDevice device)
    {
        var pixels = new XnaColor[DiscSize * DiscSize];
        float r = DiscSize / 2f;
        for (int y = 0; y < DiscSize; y++)
            for (int x = 0; x < DiscSize; x++)
            {
                float dx = x + 0.5f - r, dy = y + 0.5f - r;
                float a = Math.Clamp(r - MathF.Sqrt(dx * dx + dy * dy), 0f, 1f);
                byte v = (byte)(a * 255);
                pixels[y * DiscSize + x] = new XnaColor(v, v, v, v);
            }
        var disc = new Texture2D(device, DiscSize, DiscSize);
        disc.SetData(pixels);
        return disc;
    }

    public void Dispose() => _disc?.Dispose();
}
