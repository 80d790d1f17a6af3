using Qinghe.Engine;

namespace Qinghe.Desktop;

/// <summary>
/// The largest band of a picture whose every texel is opaque: a run of whole rows or of whole columns
/// (a curtain with a hem, a panel with a soft edge). Where it lies on the screen nothing drawn before
/// it can show, so the kept-frame renderer skips that. In texture coordinates (v = 0 at the bottom
/// row), shrunk by a texel on its inner sides so filtering there reads opaque texels only.
/// </summary>
internal static class OpaqueInterior
{
    // A band smaller than this share of the picture is not worth the splitting it brings.
    private const float MinShare = 0.25f;

    /// <summary>The band of <paramref name="rgba"/> (rows top first); null when there is none worth having.</summary>
    public static RectF? Of(ReadOnlySpan<byte> rgba, int width, int height)
    {
        if (width < 3 || height < 3 || rgba.Length < width * height * 4) return null;
        Span<bool> columns = width <= 4096 ? stackalloc bool[width] : new bool[width];
        columns.Fill(true);
        int bestRow0 = 0, bestRows = 0, run0 = 0, run = 0;
        for (int y = 0; y < height; y++)
        {
            var row = rgba.Slice(y * width * 4, width * 4);
            bool whole = true;
            for (int x = 0; x < width; x++)
                if (row[x * 4 + 3] != 255) { whole = false; columns[x] = false; }
            if (whole)
            {
                if (run == 0) run0 = y;
                run++;
                if (run > bestRows) { bestRows = run; bestRow0 = run0; }
            }
            else run = 0;
        }
        int bestCol0 = 0, bestCols = 0;
        run = 0;
        for (int x = 0; x < width; x++)
        {
            if (!columns[x]) { run = 0; continue; }
            if (run == 0) run0 = x;
            run++;
            if (run > bestCols) { bestCols = run; bestCol0 = x - run + 1; }
        }
        // Texels: x0..x1, rows top first y0..y1 (ends exclusive).
        int x0, x1, y0, y1;
        if ((long)bestRows * width >= (long)bestCols * height) (x0, x1, y0, y1) = (0, width, bestRow0, bestRow0 + bestRows);
        else (x0, x1, y0, y1) = (bestCol0, bestCol0 + bestCols, 0, height);
        if (x0 > 0) x0++;
        if (x1 < width) x1--;
        if (y0 > 0) y0++;
        if (y1 < height) y1--;
        if (x1 <= x0 || y1 <= y0 || (float)(x1 - x0) * (y1 - y0) < MinShare * width * height) return null;
        return new RectF((float)x0 / width, 1f - (float)y1 / height, (float)(x1 - x0) / width, (float)(y1 - y0) / height);
    }
}
