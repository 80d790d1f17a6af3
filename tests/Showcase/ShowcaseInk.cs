using Qinghe.Engine;

namespace Qinghe.Showcase;

/// <summary>Where the dark pixels of text lie within a rectangle of a picture.</summary>
public readonly record struct InkBox(int Count, float Left, float Bottom, float Right, float Top)
{
    public float CentreX => (Left + Right) / 2;
    public float CentreY => (Bottom + Top) / 2;
    public float Width => Right - Left;
    public float Height => Top - Bottom;
}

public static class ShowcaseInk
{
    /// <summary>A pixel dark enough to be the labels' ink on the white panel.</summary>
    public static bool IsInk(Color32 c) => c.R + c.G + c.B < 300;

    /// <summary>The ink of a rectangle (virtual pixels) of the virtual screen, row 0 at the bottom.</summary>
    public static InkBox Box(Texture2D screen, RectF rect) => Box((int)rect.X, (int)rect.Y, (int)rect.XMax, (int)rect.YMax, (x, y) => IsInk(screen.GetPixel32(x, y)));

    /// <summary>The ink of the pixels x0 &lt;= x &lt; x1, y0 &lt;= y &lt; y1 (y up); an empty box has a count of 0.</summary>
    public static InkBox Box(int x0, int y0, int x1, int y1, Func<int, int, bool> ink)
    {
        int count = 0, l = int.MaxValue, b = int.MaxValue, r = int.MinValue, t = int.MinValue;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                if (!ink(x, y)) continue;
                count++;
                l = Math.Min(l, x); r = Math.Max(r, x + 1);
                b = Math.Min(b, y); t = Math.Max(t, y + 1);
            }
        return count == 0 ? default : new InkBox(count, l, b, r, t);
    }
}
