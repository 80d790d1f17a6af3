/*
 * Checks the rules behind the pixel tools as plain functions, with no game runtime started.
 * PixelToolRules decides when a painted ratio counts as complete, which scale a mode and foot
 * give, and whether a stroke stamps. StrokeAngles turns a finger movement into a direction and a
 * lean, then eases a rotation towards that lean.
 */
using System.Numerics;

namespace Qinghe.Game.Tests;

public class PixelToolRulesTests
{
    /// <summary>
    /// Paired rows sit on both sides of a threshold: the sponge passes at 49/50 = 0.98 and fails at
    /// 48/50 = 0.96. A total of 0 needs its own answer, since 3/0 in floats is infinity and would
    /// beat any threshold.
    /// </summary>
    [Theory]
    [InlineData(ToolMode.Scraper, 95, 100, true)]
    [InlineData(ToolMode.Scraper, 94, 100, false)]
    [InlineData(ToolMode.Sprinkler, 90, 100, true)]
    [InlineData(ToolMode.Sprinkler, 89, 100, false)]
    [InlineData(ToolMode.FootGrinder, 9, 10, true)]
    [InlineData(ToolMode.Sponge, 49, 50, true)]
    [InlineData(ToolMode.Sponge, 48, 50, false)]
    [InlineData(ToolMode.Foam, 98, 100, true)]
    [InlineData(ToolMode.ToePaste, 17, 20, true)]
    [InlineData(ToolMode.ToePaste, 16, 20, false)]
    [InlineData(ToolMode.Corns, 9, 10, true)]
    [InlineData(ToolMode.Towel, 8, 10, false)]
    [InlineData(ToolMode.Scraper, 0, 0, false)]   // nothing to paint never completes
    [InlineData(ToolMode.Scraper, 3, 0, false)]
    public void A_ratio_at_the_threshold_completes(ToolMode mode, float current, float total, bool completes) =>
        Assert.Equal(completes, PixelToolRules.Completes(mode, current, total));

    /// <summary>
    /// A result of 0 stands for "do not scale": ScaledLocalScale returns its input for it.
    /// </summary>
    [Theory]
    [InlineData(ToolMode.Scraper, FootEnum.FootName.Mongoloid, 1.5f)]
    [InlineData(ToolMode.Sprinkler, FootEnum.FootName.Pointed, 4.8f)]
    [InlineData(ToolMode.Sponge, FootEnum.FootName.Caucasian, 5f)]
    [InlineData(ToolMode.Sponge, FootEnum.FootName.Pointed, 5.5f)]
    [InlineData(ToolMode.Foam, FootEnum.FootName.Pointed, 5.5f)]
    [InlineData(ToolMode.FootGrinder, FootEnum.FootName.Pointed, 0f)]
    [InlineData(ToolMode.ToePaste, FootEnum.FootName.demo, 0f)]
    [InlineData(ToolMode.NailRemoval, FootEnum.FootName.demo, 0f)]
    public void Display_scale_by_mode_and_foot(ToolMode mode, FootEnum.FootName foot, float scacle) =>
        Assert.Equal(scacle, PixelToolRules.Scacle(mode, foot));

    [Fact]
    public void A_mirrored_object_stays_mirrored_when_scaled_and_zero_leaves_the_scale_alone()
    {
        // Only the sign of X survives: -0.3 at scale 5 gives -5, the other axes become 5, and the
        // old proportions are dropped.
        Assert.Equal(new Vector3(-5, 5, 5), PixelToolRules.ScaledLocalScale(new Vector3(-0.3f, 2, 1), 5));
        Assert.Equal(new Vector3(1.5f, 1.5f, 1.5f), PixelToolRules.ScaledLocalScale(new Vector3(0.3f, 2, 1), 1.5f));
        Assert.Equal(new Vector3(0.3f, 2, 1), PixelToolRules.ScaledLocalScale(new Vector3(0.3f, 2, 1), 0));
    }

    /// <summary>
    /// The limit rows are atan(10/10.5) ≈ 43.6° and atan(10/9.5) ≈ 46.5° away from straight down.
    /// </summary>
    [Theory]
    [InlineData(0, -10, true)]       // straight down
    [InlineData(-6, -10, true)]      // 31° off
    [InlineData(10, -10.5f, true)]   // just inside 45°
    [InlineData(10, -9.5f, false)]   // just outside
    [InlineData(10, 0, false)]       // sideways
    [InlineData(-10, 0, false)]
    [InlineData(0, 10, false)]       // up
    [InlineData(0, 0, false)]        // the finger stands still
    [InlineData(0, -0.5f, true)]     // a slow stroke down still scrapes
    public void The_scraper_scrapes_only_on_strokes_towards_the_bottom(float dx, float dy, bool scrapes)
    {
        Assert.Equal(scrapes, PixelToolRules.StampsOnStroke(ToolMode.Scraper, new Vector2(dx, dy)));
        Assert.True(PixelToolRules.StampsOnStroke(ToolMode.Sponge, new Vector2(dx, dy)));
    }

    [Theory]
    [InlineData(0, 10, true, false, 0f)]
    [InlineData(7, 10, true, false, 0f)]
    [InlineData(10, 1, false, false, 5f)]
    [InlineData(-10, -1, false, false, -5f)]
    [InlineData(-3, -10, false, true, 0f)]
    [InlineData(0, 0, false, false, 0f)]
    public void Direction_and_lean_of_a_stroke(float dx, float dy, bool up, bool down, float lean)
    {
        var s = StrokeAngles.Of(new Vector2(dx, dy));
        Assert.Equal((up, down, lean), (s.IsUp, s.IsDown, s.TiltTarget));
    }

    [Fact]
    public void The_tool_leans_only_while_the_finger_moves_more_than_a_pixel()
    {
        var rotation = Quaternion.Identity;
        for (int i = 0; i < 300; i++) rotation = StrokeAngles.Of(new Vector2(12, 2)).TiltToward(rotation, 1 / 60f);
        // A turn about Z keeps sin(angle/2) in Z, so twice the arcsine times 57.29578 gives
        // degrees. The 300 frames are 5 s, enough to settle at 5°.
        Assert.Equal(5f, 2 * MathF.Asin(rotation.Z) * 57.29578f, 2);

        // At 0.9 px the rotation comes back unchanged, neither leaning left nor easing upright.
        Assert.Equal(rotation, StrokeAngles.Of(new Vector2(-0.9f, 0)).TiltToward(rotation, 1 / 60f));
    }
}
