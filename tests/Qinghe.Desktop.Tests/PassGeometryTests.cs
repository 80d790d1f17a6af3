/*
 * Checks the arithmetic that takes a render pass from virtual space, where y grows upward, to
 * window pixels, where y grows downward: viewports, the draw matrix, scissors, pixel bounds and
 * texture density. Most tests map 1080 x 1920 virtual units onto Picture, so a unit is half a
 * pixel: window x = 130 + x / 2 and window y = 960 - y / 2. Rectangles reaching past the viewport
 * are expected to be cut to it.
 */
using System.Numerics;
using Qinghe.Engine;
using Rectangle = Microsoft.Xna.Framework.Rectangle;

namespace Qinghe.Desktop.Tests;

public sealed class PassGeometryTests
{
    private static readonly Rectangle Picture = new(130, 0, 540, 960);

    /// <summary>
    /// For the bottom quarter, the height is 0.25 * 960 = 240 and the top row 960 - 240 = 720. In
    /// the last row x runs from -0.5 to 0.5, of which 0 to 0.5 remains, 270 pixels.
    /// </summary>
    public static TheoryData<RectF, Rectangle> Viewports => new()
    {
        { new RectF(0, 0, 1, 1), new Rectangle(130, 0, 540, 960) },
        // The bottom quarter of the picture is the bottom of the window, its last rows.
        { new RectF(0, 0, 1, 0.25f), new Rectangle(130, 720, 540, 240) },
        { new RectF(0.5f, 0.75f, 0.5f, 0.25f), new Rectangle(400, 0, 270, 240) },
        // Fractions past the edges are cut to the picture.
        { new RectF(-0.5f, 0, 1, 1), new Rectangle(130, 0, 270, 960) },
    };

    [Theory]
    [MemberData(nameof(Viewports))]
    public void Viewport_fractions_count_from_the_bottom_left(RectF fraction, Rectangle expected)
    {
        Assert.Equal(expected, PassGeometry.Viewport(fraction, Picture));
    }

    [Fact]
    public void The_draw_matrix_flattens_depth_so_nothing_falls_outside_the_clip_planes()
    {
        var vp = Matrix4x4.CreateOrthographicOffCenter(0, 1080, 0, 1920, 0.3f, 1000f);
        // This matrix sees z from -0.3 to -1000, so -5000 lies past the far plane and 7 behind the
        // eye. Both must come out with depth 0, while x and y still reach the corners of clip
        // space.
        var far = Vector4.Transform(new Vector4(1080, 1920, -5000, 1), PassGeometry.DrawMatrix(vp));
        var near = Vector4.Transform(new Vector4(0, 0, 7, 1), PassGeometry.DrawMatrix(vp));
        Assert.Equal(new Vector4(1, 1, 0, 1), far);
        Assert.Equal(new Vector4(-1, -1, 0, 1), near);
    }

    /// <summary>
    /// In the second row the clip's top edge is at 1300 + 200 = 1500, giving window y = 960 - 750 =
    /// 210, and x = 130 + 50 = 180. In the third only 0..200 by 0..100 lies on the picture, which
    /// makes 100 x 50 pixels.
    /// </summary>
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
        var m = PassGeometry.DrawMatrix(Matrix4x4.CreateOrthographicOffCenter(0, 1080, 0, 1920, -1, 1));
        Assert.Equal(expected, PassGeometry.Scissor(clip, m, Picture));
    }

    [Fact]
    public void A_rotated_clip_is_scissored_by_its_bounds()
    {
        var m = PassGeometry.DrawMatrix(Matrix4x4.CreateRotationZ(MathF.PI / 4) * Matrix4x4.CreateOrthographicOffCenter(-100, 100, -100, 100, -1, 1));
        var viewport = new Rectangle(0, 0, 200, 200);
        // A 20 x 20 square at the centre turned by 45 degrees spans about 28 pixels each way.
        var s = PassGeometry.Scissor(new RectF(-10, -10, 20, 20), m, viewport);
        // Half the diagonal is 10 * sqrt(2), about 14.14, and a unit is one pixel here, so the
        // square spans 85.86 to 114.14, rounded to 86 and 114.
        Assert.Equal(new Rectangle(86, 86, 28, 28), s);
    }

    [Fact]
    public void Pixel_bounds_of_a_quad_are_its_pixels_with_one_to_spare_and_the_viewport_for_a_point_behind_the_eye()
    {
        var screen = Matrix4x4.CreateOrthographicOffCenter(0, 1080, 0, 1920, -1, 1);
        DrawVertex At(float x, float y) => new(new Vector3(x, y, 0), Vector2.Zero, Color.White);
        // Virtual (100..300, 100..300) is window x 180..280 and y 810..910 in the half-scale picture.
        var quad = new[] { At(100, 100), At(300, 100), At(300, 300), At(100, 300) };
        Assert.Equal(new Rectangle(179, 809, 102, 102), PassGeometry.PixelBounds(quad, PassGeometry.DrawMatrix(screen), Picture));
        // Past the picture's edge the bounds stop at the viewport; nothing drawn, nothing at all.
        Assert.Equal(new Rectangle(130, 0, 51, 11), PassGeometry.PixelBounds([At(-500, 1900), At(100, 1900), At(100, 3000)], PassGeometry.DrawMatrix(screen), Picture));
        Assert.Equal(Rectangle.Empty, PassGeometry.PixelBounds(ReadOnlySpan<DrawVertex>.Empty, PassGeometry.DrawMatrix(screen), Picture));
        var perspective = Matrix4x4.CreatePerspectiveFieldOfView(1f, 0.5625f, 0.1f, 100f);
        // The camera looks along negative z, so w is 0 for the first point and -5 for the second.
        // Neither projects to a usable pixel, and the whole viewport is the answer that cannot be
        // too small.
        Assert.Equal(Picture, PassGeometry.PixelBounds([At(0, 0), new DrawVertex(new Vector3(0, 0, 5), Vector2.Zero, Color.White)], perspective, Picture));
    }

    /// <summary>
    /// Each value is window pixels per texel along the denser axis. Squashed, the width gives 10
    /// pixels / 200 texels = 0.05 and the height 50 / 100 = 0.5, so 0.5 wins. Turned, the u axis
    /// runs up the 400-unit side: 200 / 200 = 1, against 50 / 100 for v.
    /// </summary>
    public static TheoryData<string, float> Scales => new()
    {
        // A 200 x 100 texture over 540 x 960 window pixels of the 1080 x 1920 screen space.
        { "drawn at its own size in virtual pixels", 0.5f },
        { "drawn at twice its size", 1f },
        { "squashed to a tenth of its width", 0.5f },
        { "turned a quarter turn, twice as tall", 1f },
        // One texel stretched over the quad shows no detail, whatever its size.
        { "one texel stretched over it", 0f },
        { "seen through a perspective", float.PositiveInfinity },
    };

    [Theory]
    [MemberData(nameof(Scales))]
    public void Pixels_per_texel_take_the_larger_of_the_two_texture_axes(string how, float expected)
    {
        var screen = Matrix4x4.CreateOrthographicOffCenter(0, 1080, 0, 1920, -1, 1);
        var m = PassGeometry.DrawMatrix(screen);
        var view = new Rectangle(130, 0, 540, 960);
        // The default arm serves the one-texel and perspective rows, which differ in texture
        // coordinates or matrix instead of corners.
        Vector3[] p = how switch
        {
            "drawn at its own size in virtual pixels" => [new(0, 0, 0), new(200, 0, 0), new(200, 100, 0), new(0, 100, 0)],
            "drawn at twice its size" => [new(0, 0, 0), new(400, 0, 0), new(400, 200, 0), new(0, 200, 0)],
            "squashed to a tenth of its width" => [new(0, 0, 0), new(20, 0, 0), new(20, 100, 0), new(0, 100, 0)],
            "turned a quarter turn, twice as tall" => [new(0, 0, 0), new(0, 400, 0), new(-100, 400, 0), new(-100, 0, 0)],
            _ => [new(0, 0, 0), new(200, 0, 0), new(200, 100, 0), new(0, 100, 0)],
        };
        if (how == "seen through a perspective") m = Matrix4x4.CreatePerspectiveFieldOfView(1f, 0.5f, 0.1f, 100f);
        var uv = how == "one texel stretched over it"
            ? new System.Numerics.Vector2[] { new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f) }
            : new System.Numerics.Vector2[] { new(0, 0), new(1, 0), new(1, 1), new(0, 1) };
        // The perspective quad is moved 5 units in front of the eye, so its infinity comes from
        // the projection and not from a point behind the eye.
        var vertices = Enumerable.Range(0, 4).Select(i => new DrawVertex(p[i] + (how == "seen through a perspective" ? new Vector3(0, 0, -5) : Vector3.Zero), uv[i], Color.White)).ToArray();
        float got = PassGeometry.PixelsPerTexel(vertices, [0, 1, 2, 0, 2, 3], m, view, 200, 100);
        // Infinity minus infinity is NaN, which would fail the tolerance check, so it is tested
        // apart.
        if (float.IsInfinity(expected)) Assert.True(float.IsPositiveInfinity(got), how);
        else Assert.True(MathF.Abs(expected - got) < 1e-4f, $"{how}: {got}");
    }
}
