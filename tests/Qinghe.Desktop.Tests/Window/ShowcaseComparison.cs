using Qinghe.Engine;
using Qinghe.Showcase;

namespace Qinghe.Desktop.Tests;

/// <summary>
/// Compares the window's picture with the headless one pixel by pixel, allowing for resampling: a window
/// pixel shows about two virtual pixels each way, and the two renderers round an edge to whole pixels
/// each their own way, so a window pixel must lie (per channel) within the range of the headless colours
/// near the virtual point it shows, give or take a tolerance. On flat colour the range is one colour and
/// the check is tight; across an edge anything between its two sides passes, as any filter would make.
/// </summary>
public static class ShowcaseComparison
{
    /// <summary>How far beyond the range of the headless colours within <paramref name="windowPixels"/> (each way)
    /// of its virtual point a window pixel lies: the largest channel excess, 0 inside it.</summary>
    public static int Excess(ShowcaseWindowFixture f, int wx, int wy, float windowPixels = 0.5f)
    {
        var v = f.Box.ToVirtual(wx, wy);
        float reach = windowPixels / f.Box.Scale;
        int x0 = (int)MathF.Floor(v.X - reach), x1 = (int)MathF.Floor(v.X + reach);
        int y0 = (int)MathF.Floor(v.Y - reach), y1 = (int)MathF.Floor(v.Y + reach);
        int rMin = 255, gMin = 255, bMin = 255, rMax = 0, gMax = 0, bMax = 0;
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                var (r, g, b) = f.HeadlessAt(x, y);
                rMin = Math.Min(rMin, r); rMax = Math.Max(rMax, r);
                gMin = Math.Min(gMin, g); gMax = Math.Max(gMax, g);
                bMin = Math.Min(bMin, b); bMax = Math.Max(bMax, b);
            }
        var (wr, wg, wb) = f.Window!.At(wx, wy);
        static int Out(int c, int min, int max) => c < min ? min - c : c > max ? c - max : 0;
        return Math.Max(Out(wr, rMin, rMax), Math.Max(Out(wg, gMin, gMax), Out(wb, bMin, bMax)));
    }

    /// <summary>Whether a window pixel shows part of a label's rectangle (virtual pixels), with a margin.</summary>
    public static bool InLabel(ShowcaseWindowFixture f, int wx, int wy, float margin = 8)
    {
        var v = f.Box.ToVirtual(wx, wy);
        foreach (var r in new[] { ShowcaseScene.ChineseLabel, ShowcaseScene.LatinLabel })
            if (v.X >= r.X - margin && v.X <= r.XMax + margin && v.Y >= r.Y - margin && v.Y <= r.YMax + margin) return true;
        return false;
    }

    /// <summary>The window picture's pixels (a one-pixel rim left out), top row first.</summary>
    public static IEnumerable<(int X, int Y)> PicturePixels(ShowcaseWindowFixture f, int step = 1)
    {
        var (px, py, pw, ph) = f.Box.Picture;
        for (int y = py + 1; y < py + ph - 1; y += step)
            for (int x = px + 1; x < px + pw - 1; x += step)
                yield return (x, y);
    }

    /// <summary>The window's picture in grey with every pixel beyond the headless range marked, red by how far.</summary>
    public static void WriteDiff(ShowcaseWindowFixture f, string path)
    {
        var window = f.Window!;
        var rgba = new byte[window.Width * window.Height * 4];
        for (int y = 0; y < window.Height; y++)
            for (int x = 0; x < window.Width; x++)
            {
                var (r, g, b) = window.At(x, y);
                int grey = (r + g + b) / 3 / 2 + 128;
                int i = (y * window.Width + x) * 4;
                rgba[i] = rgba[i + 1] = rgba[i + 2] = (byte)grey;
                rgba[i + 3] = 255;
                if (!f.Box.IsOnPicture(x, y)) continue;
                int excess = Excess(f, x, y);
                if (excess <= 2) continue;
                rgba[i] = 255;
                rgba[i + 1] = rgba[i + 2] = (byte)Math.Max(0, 160 - 4 * excess);
            }
        PngFile.Write(path, window.Width, window.Height, rgba);
    }
}
