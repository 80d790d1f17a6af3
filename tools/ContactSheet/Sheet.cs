using Qinghe.Engine;

namespace Qinghe.ContactSheet;

/// <summary>Pictures shrunk and laid out in rows on the room's cream, reading left to right.</summary>
internal static class Sheet
{
    private const int Gap = 12;
    private static readonly Color32 Paper = new(248, 241, 231, 255);

    public static Texture2D Tile(IReadOnlyList<Texture2D> pictures, int columns, int tileWidth)
    {
        if (pictures.Count == 0) return new Texture2D(1, 1, "sheet");
        int tileHeight = (int)Math.Round(tileWidth * pictures[0].Height / (double)pictures[0].Width);
        int rows = (pictures.Count + columns - 1) / columns;
        int cols = Math.Min(columns, pictures.Count);
        var sheet = new Texture2D(Gap + cols * (tileWidth + Gap), Gap + rows * (tileHeight + Gap), "sheet");
        for (int y = 0; y < sheet.Height; y++)
            for (int x = 0; x < sheet.Width; x++) sheet.SetPixel32(x, y, Paper);
        for (int i = 0; i < pictures.Count; i++)
        {
            int col = i % columns, row = i / columns;
            // Texture rows run bottom-up, so the first row of tiles sits at the top.
            int left = Gap + col * (tileWidth + Gap);
            int bottom = sheet.Height - (Gap + (row + 1) * (tileHeight + Gap)) + Gap;
            Shrink(pictures[i], sheet, left, bottom, tileWidth, tileHeight);
        }
        return sheet;
    }

    // A box filter: every source pixel under a tile pixel counts the same.
    private static void Shrink(Texture2D from, Texture2D into, int left, int bottom, int width, int height)
    {
        for (int ty = 0; ty < height; ty++)
            for (int tx = 0; tx < width; tx++)
            {
                int x0 = tx * from.Width / width, x1 = Math.Max(x0 + 1, (tx + 1) * from.Width / width);
                int y0 = ty * from.Height / height, y1 = Math.Max(y0 + 1, (ty + 1) * from.Height / height);
                long r = 0, g = 0, b = 0, n = 0;
                for (int y = y0; y < y1; y++)
                    for (int x = x0; x < x1; x++)
                    {
                        var c = from.GetPixel32(x, y);
                        r += c.R; g += c.G; b += c.B; n++;
                    }
                into.SetPixel32(left + tx, bottom + ty, new Color32((byte)(r / n), (byte)(g / n), (byte)(b / n), 255));
            }
    }
}
