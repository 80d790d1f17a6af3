using System.Numerics;
using Qinghe.Engine;
using Rectangle = Microsoft.Xna.Framework.Rectangle;

namespace Qinghe.Desktop.Tests;

public sealed class PassGeometryTests
{
    private static readonly Rectangle Picture = new(130, 0, 540, 960);

    public static TheoryData<RectF, bool, Rectangle> Viewports => new()
    {
        { new RectF(0, 0, 1, 1), false, new Rectangle(130, 0, 540, 960) },
        // Bottom quarter of the picture: the bottom of the window, which is its last rows.
        { new RectF(0, 0, 1, 0.25f), false, new Rectangle(130, 720, 540, 240) },
        { new RectF(0.5f, 0.75f, 0.5f, 0.25f), false, new Rectangle(400, 0, 270, 240) },
        // Into a target the rows stay bottom-first, so the bottom quarter is its first rows.
        { new RectF(0, 0, 1, 0.25f), true, new Rectangle(130, 0, 540, 240) },
        // Fractions past the edges are cut to the picture.
        { new RectF(-0.5f, 0, 1, 1), false, new Rectangle(130, 0, 270, 960) },
    };

    [Theory]
    [MemberData(nameof(Viewports))]
    public void Viewport_fractions_count_from_the_bottom_left(RectF fraction, bool intoTarget, Rectangle expected)
    {
        Assert.Equal(expected, PassGeometry.Viewport(fraction, Picture, intoTarget));
    }

    [Fact]
    public void Draw_matrix_flattens_depth_and_flips_y_only_for_targets()
    {
        var vp = Matrix4x4.CreateOrthographicOffCenter(0, 1080, 0, 1920, 0.3f, 1000f);
        var screen = Vector4.Transform(new Vector4(1080, 1920, -5000, 1), PassGeometry.DrawMatrix(vp, false));
        Assert.Equal(new Vector4(1, 1, 0, 1), screen);
        var target = Vector4.Transform(new Vector4(1080, 1920, 7, 1), PassGeometry.DrawMatrix(vp, true));
        Assert.Equal(new Vector4(1, -1, 0, 1), target);
    }

    public static TheoryData<RectF, Rectangle> Scissors => new()
    {
        // In a screen-space pass over the 540 x 960 picture (half scale, at x = 130).
        { new RectF(0, 0, 1080, 1920), new Rectangle(130, 0, 540, 960) },
        { new RectF(100, 1300, 200, 200), new Rectangle(180, 210, 100, 100) },
        { new RectF(-500, -500, 700, 600), new Rectangle(130, 910, 100, 50) },
        { new RectF(2000, 0, 100, 100), Rectangle.Empty },
    };

    [Theory]
    [MemberData(nameof(Scissors))]
    public void Clip_rectangles_become_scissors_inside_the_viewport(RectF clip, Rectangle expected)
    {
        var m = PassGeometry.DrawMatrix(Matrix4x4.CreateOrthographicOffCenter(0, 1080, 0, 1920, -1, 1), false);
        Assert.Equal(expected, PassGeometry.Scissor(clip, m, Picture));
    }

    [Fact]
    public void Scissors_of_a_target_pass_follow_its_flipped_rows()
    {
        var viewport = new Rectangle(0, 0, 64, 64);
        var m = PassGeometry.DrawMatrix(Matrix4x4.CreateOrthographicOffCenter(0, 64, 0, 64, -1, 1), true);
        // The bottom-left 16 x 16 of the pass is the first 16 rows of the target.
        Assert.Equal(new Rectangle(0, 0, 16, 16), PassGeometry.Scissor(new RectF(0, 0, 16, 16), m, viewport));
    }
}
