/*
 * Checks Premultiply.CopyRegion, which cuts a rectangle out of a row-major pixel array and writes
 * it, colours multiplied by alpha, into a destination array.
 */
using Qinghe.Engine;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace Qinghe.Desktop.Tests;

public sealed class PremultiplyTests
{
    /// <summary>
    /// Each channel becomes channel * alpha / 255 and alpha is kept: 200 * 51 / 255 = 40, while 1 *
    /// 1 / 255 comes out as 0.
    /// </summary>
    [Theory]
    [InlineData(255, 255, 255, 0, 0, 0, 0)]        // an erased pixel carries no colour into filtering
    [InlineData(255, 128, 0, 255, 255, 128, 0)]
    [InlineData(255, 255, 255, 128, 128, 128, 128)]
    [InlineData(200, 100, 50, 51, 40, 20, 10)]
    [InlineData(1, 1, 1, 1, 0, 0, 0)]
    public void Colours_are_scaled_by_their_alpha(byte r, byte g, byte b, byte a, byte er, byte eg, byte eb)
    {
        var dest = new XnaColor[1];
        Premultiply.CopyRegion([new Color32(r, g, b, a)], 1, new RectInt(0, 0, 1, 1), dest);
        Assert.Equal(new XnaColor(er, eg, eb, a), dest[0]);
    }

    [Fact]
    public void A_region_is_copied_row_by_row_from_the_bottom()
    {
        // 4 x 3 texture: pixel (x, y) has red = 10 y + x.
        var pixels = new Color32[12];
        for (int y = 0; y < 3; y++)
            for (int x = 0; x < 4; x++) pixels[y * 4 + x] = new Color32((byte)(10 * y + x), 0, 0, 255);
        var dest = new XnaColor[6];
        Premultiply.CopyRegion(pixels, 4, new RectInt(1, 1, 3, 2), dest);
        // Columns 1 to 3 of rows 1 and 2, packed without the source's width of 4 between rows.
        Assert.Equal(new byte[] { 11, 12, 13, 21, 22, 23 }, dest.Select(c => c.R).ToArray());
    }

    [Fact]
    public void A_buffer_too_small_for_the_region_is_refused()
    {
        // The region needs 4 * 4 = 16 entries, one more than the destination has.
        Assert.Throws<ArgumentException>(() => Premultiply.CopyRegion(new Color32[16], 4, new RectInt(0, 0, 4, 4), new XnaColor[15]));
    }
}
