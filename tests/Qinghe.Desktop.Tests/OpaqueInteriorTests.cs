using Qinghe.Desktop;
using Qinghe.Engine;

namespace Qinghe.Desktop.Tests;

public class OpaqueInteriorTests
{
    /// <summary>A picture from rows of characters, top row first: '#' opaque, '+' half transparent, '.' empty.</summary>
    private static (byte[] Rgba, int Width, int Height) Picture(params string[] rows)
    {
        int w = rows[0].Length, h = rows.Length;
        var rgba = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
                rgba[(y * w + x) * 4 + 3] = rows[y][x] switch { '#' => 255, '+' => 128, _ => 0 };
        return (rgba, w, h);
    }

    /// <summary>Texels x0..x1, rows top first y0..y1 (ends exclusive) of a rectangle in texture coordinates.</summary>
    private static (int X0, int X1, int Y0, int Y1) Texels(RectF r, int w, int h) =>
        ((int)MathF.Round(r.X * w), (int)MathF.Round(r.XMax * w), (int)MathF.Round((1 - r.YMax) * h), (int)MathF.Round((1 - r.Y) * h));

    public static TheoryData<string, string[], int, int, int, int> Cases => new()
    {
        // Whole rows above a ragged hem: full width (no inner side there), a row off the hem.
        { "a curtain with a hem", ["######", "######", "######", "######", "#+#.#+", ".+.+.."], 0, 6, 0, 3 },
        // No whole row or column is opaque, yet the skin inside the outline is.
        { "a round shape", ["..####..", ".######.", "########", "########", "########", "########", ".######.", "..####.."], 2, 6, 2, 6 },
        // The larger of two opaque blocks, a texel in from its inner sides.
        { "two blocks", ["######..", "######..", "######..", "######..", "######..", "######..", "........", "########"], 0, 5, 0, 5 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_largest_opaque_rectangle_comes_back_a_texel_in_from_its_inner_sides(string what, string[] rows, int x0, int x1, int y0, int y1)
    {
        var (rgba, w, h) = Picture(rows);
        var found = OpaqueInterior.Of(rgba, w, h);
        Assert.True(found is not null, what);
        Assert.Equal((x0, x1, y0, y1), Texels(found!.Value, w, h));
    }

    public static TheoryData<string, string[]> Without => new()
    {
        { "a frame: thin opaque strips only", ["######", "#....#", "#....#", "#....#", "#....#", "######"] },
        { "translucent throughout", ["++++", "++++", "++++", "++++"] },
        { "scattered opaque texels", ["#.#.#.", ".#.#.#", "#.#.#.", ".#.#.#"] },
    };

    [Theory]
    [MemberData(nameof(Without))]
    public void A_picture_without_a_good_share_of_opaque_rectangle_has_none(string what, string[] rows)
    {
        var (rgba, w, h) = Picture(rows);
        Assert.True(OpaqueInterior.Of(rgba, w, h) is null, what);
    }

    [Fact]
    public void Every_texel_of_the_rectangle_and_one_beyond_its_inner_sides_is_opaque()
    {
        // An outline like a foot's: a wide rounded body and a narrower heel.
        const int w = 40, h = 60;
        var rows = new string[h];
        for (int y = 0; y < h; y++)
        {
            float half = y < 35 ? 18 - MathF.Abs(y - 17) * 0.5f : 11;
            rows[y] = string.Concat(Enumerable.Range(0, w).Select(x => MathF.Abs(x + 0.5f - w / 2f) <= half && y > 0 && y < h - 2 ? '#' : '+'));
        }
        var (rgba, _, _) = Picture(rows);
        var (x0, x1, y0, y1) = Texels(OpaqueInterior.Of(rgba, w, h)!.Value, w, h);
        for (int y = Math.Max(0, y0 - 1); y < Math.Min(h, y1 + 1); y++)
            for (int x = Math.Max(0, x0 - 1); x < Math.Min(w, x1 + 1); x++)
                Assert.True(rows[y][x] == '#', $"texel ({x}, {y}) next to the rectangle {x0}..{x1} x {y0}..{y1} is not opaque");
        Assert.True((x1 - x0) * (y1 - y0) >= w * h / 4);
    }
}
