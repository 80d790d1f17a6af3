/*
 * Checks that a damage region covers every rectangle added to it while using few rectangles of its
 * own, none of them outside the bounds given to Reset. Of builds a region bounded by Screen,
 * Covers tests it pixel by pixel, and the theory runs both over the table in Cases. The last test
 * resets a used region to smaller bounds.
 */
using Rectangle = Microsoft.Xna.Framework.Rectangle;

namespace Qinghe.Desktop.Tests;

public sealed class DamageRegionTests
{
    private static readonly Rectangle Screen = new(0, 0, 540, 960);

    private static DamageRegion Of(params Rectangle[] rects)
    {
        var region = new DamageRegion();
        region.Reset(Screen);
        foreach (var r in rects) region.Add(r);
        return region;
    }

    /// <summary>
    /// A rectangle of zero width or height has no pixels to check, so it counts as covered even by
    /// an empty region; the rows expecting a count of 0 rely on this.
    /// </summary>
    private static bool Covers(DamageRegion region, Rectangle r)
    {
        // Every pixel of r lies in some rectangle of the region.
        for (int y = r.Top; y < r.Bottom; y++)
            for (int x = r.Left; x < r.Right; x++)
            {
                bool inside = false;
                for (int i = 0; i < region.Count && !inside; i++) inside = region[i].Contains(x, y);
                if (!inside) return false;
            }
        return true;
    }

    /// <summary>
    /// The last value is the exact Count expected. For the neighbours, the first square ends before
    /// x = 40 and the second starts at 41, so column 40 lies between them and they still merge.
    /// </summary>
    public static TheoryData<string, Rectangle[], int> Cases => new()
    {
        { "nothing", [], 0 },
        { "an empty rectangle", [new Rectangle(10, 10, 0, 40)], 0 },
        { "a rectangle off the screen", [new Rectangle(600, 10, 40, 40)], 0 },
        { "two overlapping squares become one", [new Rectangle(10, 10, 100, 100), new Rectangle(60, 60, 100, 100)], 1 },
        { "neighbours a pixel apart become one", [new Rectangle(10, 10, 30, 30), new Rectangle(41, 10, 30, 30)], 1 },
        { "far corners stay apart", [new Rectangle(0, 0, 100, 100), new Rectangle(400, 800, 100, 100)], 2 },
        { "six far-apart squares fit in the limit",
            [new Rectangle(0, 0, 90, 90), new Rectangle(440, 0, 90, 90), new Rectangle(0, 400, 90, 90),
             new Rectangle(440, 400, 90, 90), new Rectangle(0, 860, 90, 90), new Rectangle(440, 860, 90, 90)], DamageRegion.MaxRectangles },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_region_covers_every_rectangle_added_within_the_screen_in_few_rectangles(string what, Rectangle[] added, int count)
    {
        var region = Of(added);
        Assert.True(count == region.Count, $"{what}: {region.Count} rectangles");
        // Cut to the screen first, since the region holds nothing beyond its bounds.
        foreach (var r in added) Assert.True(Covers(region, Rectangle.Intersect(r, Screen)), $"{what}: {r} is not covered");
        for (int i = 0; i < region.Count; i++) Assert.True(Screen.Contains(region[i]), $"{what}: {region[i]} leaves the screen");
    }

    [Fact]
    public void A_reset_region_is_empty_and_cuts_to_its_new_bounds()
    {
        var region = Of(new Rectangle(0, 0, 300, 300));
        region.Reset(new Rectangle(0, 0, 100, 100));
        Assert.Equal(0, region.Count);
        region.Add(new Rectangle(50, 50, 200, 200));
        // The square spans 50..250 each way and is cut at 100, leaving 50 x 50 = 2500 pixels.
        Assert.Equal(new Rectangle(50, 50, 50, 50), region[0]);
        Assert.Equal(2500, region.Area);
    }
}
