using System.Numerics;
using static Qinghe.Game.Tests.PixelFixtures;

namespace Qinghe.Game.Tests;

public class PixelBrushTests
{
    [Theory]
    [InlineData(1f)]
    [InlineData(2f)]
    public void A_plus_pattern_gives_the_plus_offsets_row_by_row_from_the_bottom(float warp)
    {
        var brush = PixelBrush.FromPattern(Pattern(".#.", "###", ".#."), warp);

        Assert.Equal([new(0, -1), new(-1, 0), new(0, 0), new(1, 0), new(0, 1)], brush.modelPos);
    }

    [Fact]
    public void The_warp_factor_pulls_the_samples_towards_the_pattern_origin()
    {
        // one opaque pixel in the top-right corner of a 5 x 5 pattern
        var pattern = Pattern("....#", ".....", ".....", ".....", ".....");

        // at warp 1 the samples next to the corner still catch some of its alpha
        Assert.Equal([new(1, 1), new(2, 1), new(1, 2), new(2, 2)], PixelBrush.FromPattern(pattern, 1f).modelPos);
        // squared coordinates sample (0.5625 * 5 - 0.5) = 2.31 there, short of the corner
        Assert.Equal([new Vector2(2, 2)], PixelBrush.FromPattern(pattern, 2f).modelPos);
    }

    [Fact]
    public void A_pattern_of_one_pixel_is_a_single_dot()
    {
        Assert.Equal([Vector2.Zero], PixelBrush.FromPattern(Pattern("#")).modelPos);
        Assert.Empty(PixelBrush.FromPattern(Pattern(".")).modelPos);
    }

    [Fact]
    public void A_round_pattern_makes_a_disc_centred_on_the_point()
    {
        var brush = PixelBrush.FromPattern(PixelBrush.RoundPattern(48));

        Assert.Equal((-24, 23, -24, 23), (brush.MinX, brush.MaxX, brush.MinY, brush.MaxY));
        Assert.InRange(brush.Count, 1700, 1900); // about pi * 24^2
        Assert.Contains(Vector2.Zero, brush.modelPos);
        Assert.DoesNotContain(new Vector2(-24, -24), brush.modelPos);
    }
}
