using System.Numerics;

namespace Qinghe.Desktop;

/// <summary>
/// Where the game's virtual screen sits in the window: scaled to fit, centred, bars on the long side.
/// Window pixels have their origin top-left with y down; virtual pixels bottom-left with y up.
/// </summary>
public readonly record struct Letterbox(int WindowWidth, int WindowHeight, int VirtualWidth, int VirtualHeight)
{
    /// <summary>Window pixels per virtual pixel.</summary>
    public float Scale => WindowWidth <= 0 || WindowHeight <= 0
        ? 0f
        : MathF.Min(WindowWidth / (float)VirtualWidth, WindowHeight / (float)VirtualHeight);

    /// <summary>The picture in window pixels (top-left origin), whole pixels, centred.</summary>
    public (int X, int Y, int Width, int Height) Picture
    {
        get
        {
            float s = Scale;
            int w = Math.Clamp((int)MathF.Round(VirtualWidth * s), 0, Math.Max(0, WindowWidth));
            int h = Math.Clamp((int)MathF.Round(VirtualHeight * s), 0, Math.Max(0, WindowHeight));
            return ((WindowWidth - w) / 2, (WindowHeight - h) / 2, w, h);
        }
    }

    /// <summary>A mouse position (window pixel, top-left origin) as a virtual screen point. The
    /// pixel's centre is used, so the picture's first and last pixels map just inside its edges.</summary>
    public Vector2 ToVirtual(int windowX, int windowY)
    {
        var (px, py, pw, ph) = Picture;
        if (pw == 0 || ph == 0) return Vector2.Zero;
        float x = (windowX + 0.5f - px) * VirtualWidth / pw;
        float y = (py + ph - (windowY + 0.5f)) * VirtualHeight / ph;
        return new Vector2(x, y);
    }

    /// <summary>The window pixel a virtual screen point falls on (the inverse of <see cref="ToVirtual"/>).</summary>
    public (int X, int Y) ToWindow(Vector2 p)
    {
        var (px, py, pw, ph) = Picture;
        return ((int)MathF.Floor(px + p.X * pw / VirtualWidth), (int)MathF.Floor(py + ph - p.Y * ph / VirtualHeight));
    }

    /// <summary>True when the window pixel lies on the picture, not on a bar or outside the window.</summary>
    public bool IsOnPicture(int windowX, int windowY)
    {
        var (px, py, pw, ph) = Picture;
        return windowX >= px && windowX < px + pw && windowY >= py && windowY < py + ph;
    }

    /// <summary>Clamps a virtual point onto the virtual screen.</summary>
    public Vector2 ClampToScreen(Vector2 p) => new(Math.Clamp(p.X, 0, VirtualWidth), Math.Clamp(p.Y, 0, VirtualHeight));
}
