using Qinghe.Engine;

namespace Qinghe.Desktop;

/// <summary>
/// The largest rectangle of a picture whose every texel is opaque: a curtain above its hem, a panel
/// inside its soft edge, the skin inside a foot's outline. Where it lies on the screen nothing drawn
/// before it can show, so the kept-frame renderer skips that. In texture coordinates (v = 0 at the
/// bottom row), shrunk by a texel on its inner sides so filtering there reads opaque texels only.
/// </summary>
internal static class OpaqueInterior
{
    // A rectangle smaller than this share of the picture is not worth the splitting it brings.
    private const float MinShare = 0.25f;

    /// <summary>The rectangle of <paramref name="rgba"/> (rows top first); null when there is none worth having.</summary>
    public static RectF? Of(ReadOnlySpan<byte> rgba, int width, int height)
    {
        if (width < 3 || height < 3 || rgba.Length < width * height * 4) return null;
        // Per column, the opaque texels ending at the current row; each row's best rectangle is the
        // largest under that skyline, found with a stack of rising columns.
        var runs = new int[width];
        var rising = new int[width];
        long best = 0;
        int x0 = 0, x1 = 0, y0 = 0, y1 = 0;
        for (int y = 0; y < height; y++)
        {
            var row = rgba.Slice(y * width * 4, width * 4);
            for (int x = 0; x < width; x++) runs[x] = row[x * 4 + 3] == 255 ? runs[x] + 1 : 0;
            int top = 0;
            for (int x = 0; x <= width; x++)
            {
                int h = x < width ? runs[x] : 0;
                while (top > 0 && runs[rising[top - 1]] >= h)
                {
                    int tall = runs[rising[--top]];
                    int left = top > 0 ? rising[top - 1] + 1 : 0;
                    long area = (long)tall * (x - left);
                    if (area > best) (best, x0, x1, y0, y1) = (area, left, x, y + 1 - tall, y + 1);
                }
                if (x < width) rising[top++] = x;
            }
        }
        if (best == 0) return null;
        // Texels: x0..x1, rows top first y0..y1 (ends exclusive).
        if (x0 > 0) x0++;
        if (x1 < width) x1--;
        if (y0 > 0) y0++;
        if (y1 < height) y1--;
        if (x1 <= x0 || y1 <= y0 || (float)(x1 - x0) * (y1 - y0) < MinShare * width * height) return null;
        return new RectF((float)x0 / width, 1f - (float)y1 / height, (float)(x1 - x0) / width, (float)(y1 - y0) / height);
    }
}
