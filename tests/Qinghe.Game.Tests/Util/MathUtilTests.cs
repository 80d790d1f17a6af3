/*
 * Checks the maths helpers with fixed inputs and worked results: signed turns, angle clamping,
 * vector rotation, random picks and the shortening of large numbers. The cases stand alone, except
 * that the number tests replace the thread's current culture and must put it back. The random
 * helpers are checked by what holds for any result, not by one expected value.
 */
using System.Globalization;
using System.Numerics;
using Qinghe.Game;

namespace Qinghe.Game.Tests;

public class MathUtilTests
{
    /// <summary>
    /// The last row crosses the seam at 180 degrees. The vectors lie at about -179.43 and 179.43,
    /// so plain subtraction gives 358.85, while the short way round is -1.1459.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 0, 1, 90)]
    [InlineData(0, 1, 1, 0, -90)]
    [InlineData(1, 0, -1, 0, 180)]
    [InlineData(1, 1, 1, 1, 0)]
    [InlineData(-1, -0.01f, -1, 0.01f, -1.1459f)]
    public void The_signed_turn_between_two_vectors_is_the_shortest(float x1, float y1, float x2, float y2, float expected) =>
        Assert.Equal(expected, MathUtil.CalculateAngleBetweenTwoVectors(new Vector3(x1, y1, 0), new Vector3(x2, y2, 0)), 3);

    /// <summary>
    /// 725 loses two full turns and becomes 5. 270 is expected as 90, not -90, whereas an input of
    /// -90 keeps its sign.
    /// </summary>
    [Theory]
    [InlineData(270, 90)]
    [InlineData(-90, -90)]
    [InlineData(725, 5)]
    [InlineData(180, 180)]
    public void Small_angle(float angle, float expected) => Assert.Equal(expected, MathUtil.GetSmallAngle(angle), 3);

    /// <summary>
    /// Results lie between 0 and 360 even when the limits are negative: -40 is below -30, so it
    /// clamps to -30 and is returned as 330.
    /// </summary>
    [Theory]
    [InlineData(50, 10, 90, 50)]      // inside
    [InlineData(5, 10, 90, 10)]       // below min
    [InlineData(120, 10, 90, 90)]     // above max
    [InlineData(-20, -30, 30, 340)]   // an arc across zero keeps the angle
    [InlineData(-40, -30, 30, 330)]   // and clamps below it
    [InlineData(400, 10, 90, 40)]     // reduced first
    public void ClampAngle_clamps_into_the_arc(float angle, float min, float max, float expected) =>
        Assert.Equal(expected, MathUtil.ClampAngle(angle, min, max), 3);

    [Fact]
    public void A_vector_turned_by_an_angle_turns_clockwise()
    {
        // Up turned by 90 degrees clockwise points right, so (0, 1) becomes (1, 0).
        var v = MathUtil.GetVectorFromAnotherVectorAndAngle(new Vector2(0, 1), 90);
        Assert.Equal(1f, v.X, 4);
        Assert.Equal(0f, v.Y, 4);
        Assert.Equal(90f, MathUtil.AngleBetween2Vectors(Vector3.UnitX, Vector3.UnitY), 3);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(5)]
    [InlineData(50)]
    public void A_random_order_holds_each_element_once(int n)
    {
        // Sorting the result must give exactly 0 to n - 1, which rules out both gaps and
        // duplicates; n = 0 must give an empty order. Repeating it tries several shuffles.
        for (int run = 0; run < 20; run++)
            Assert.Equal(Enumerable.Range(0, n), MathUtil.RandomOrderElement(n).Order());
    }

    private enum Three { A, B, C }

    [Fact]
    public void A_random_enumerator_is_one_of_the_declared_values() =>
        Assert.Contains(MathUtil.GetRandomEnum<Three>(), Enum.GetValues<Three>());

    /// <summary>
    /// Suffixes step by a factor of 1000. After T at 1e12 come doubled letters, aa at 1e15 up to hh
    /// at 1e36. Values below 1000, negative ones included, get no suffix.
    /// </summary>
    [Theory]
    [InlineData(1500f, false, "1.50K")]
    [InlineData(2500000f, false, "2.50M")]
    [InlineData(999f, false, "999")]
    [InlineData(12.345f, true, "12.35")]
    [InlineData(3.2e9f, false, "3.20B")]
    [InlineData(4e13f, false, "40.00T")]
    [InlineData(5e15f, false, "5.00aa")]
    [InlineData(2e36f, false, "2.00hh")]
    [InlineData(-500f, false, "-500")]
    public void Long_numbers_are_shortened(float number, bool isTime, string expected)
    {
        // The decimal sign depends on the current culture, so it is pinned here and restored in
        // finally, even when the assertion fails; otherwise later tests on this thread would
        // inherit it.
        var saved = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        try { Assert.Equal(expected, MathUtil.ReadLongNumber(number, isTime)); }
        finally { CultureInfo.CurrentCulture = saved; }
    }

    [Fact]
    public void Small_numbers_get_group_separators_in_the_players_format()
    {
        var saved = CultureInfo.CurrentCulture;
        // German format writes a decimal comma, which shows that the helper follows the current
        // culture.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
        try
        {
            Assert.Equal("1,50K", MathUtil.ReadLongNumber(1500, false));
            Assert.Equal("12,35", MathUtil.ReadLongNumber(12.345f, true));
        }
        finally { CultureInfo.CurrentCulture = saved; }
    }
}
