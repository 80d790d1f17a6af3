using System.Numerics;

namespace Qinghe.Desktop.Tests;

public sealed class LetterboxTests
{
    public static TheoryData<int, int, int, int, int, int> Pictures => new()
    {
        // window w, h -> picture x, y, w, h
        { 540, 960, 0, 0, 540, 960 },
        { 1080, 1920, 0, 0, 1080, 1920 },
        { 800, 960, 130, 0, 540, 960 },     // wide: bars left and right
        { 540, 1200, 0, 120, 540, 960 },    // tall: bars above and below
        { 1920, 1080, 656, 0, 608, 1080 },  // landscape monitor
        { 541, 961, 0, 0, 541, 961 },
    };

    [Theory]
    [MemberData(nameof(Pictures))]
    public void The_picture_keeps_the_portrait_shape_centred_in_the_window(int ww, int wh, int x, int y, int w, int h)
    {
        Assert.Equal((x, y, w, h), new Letterbox(ww, wh, 1080, 1920).Picture);
    }

    public static TheoryData<int, int, int, int, float, float, bool> Points => new()
    {
        // window w, h, mouse x, y -> virtual x, y, on the picture
        { 540, 960, 0, 959, 1, 1, true },           // bottom-left pixel: just inside the origin
        { 540, 960, 539, 0, 1079, 1919, true },     // top-right pixel
        { 540, 960, 270, 480, 541, 959, true },
        { 800, 960, 130, 959, 1, 1, true },         // first pixel right of the left bar
        { 800, 960, 129, 480, -1, 959, false },     // on the left bar
        { 800, 960, 670, 480, 1081, 959, false },   // on the right bar
        { 540, 1200, 270, 1079, 541, 1, true },     // lowest row above the bottom bar
        { 540, 1200, 270, 1100, 541, -41, false },  // on the bottom bar
        { 540, 960, -20, 500, -39, 919, false },    // outside the window (DesktopGL still reports it)
        { 540, 960, 100, 2000, 201, -2081, false },
    };

    [Theory]
    [MemberData(nameof(Points))]
    public void Mouse_pixels_map_to_virtual_pixels_with_y_up(int ww, int wh, int mx, int my, float vx, float vy, bool onPicture)
    {
        var box = new Letterbox(ww, wh, 1080, 1920);
        var p = box.ToVirtual(mx, my);
        Assert.Equal(vx, p.X, 0.01f);
        Assert.Equal(vy, p.Y, 0.01f);
        Assert.Equal(onPicture, box.IsOnPicture(mx, my));
        // Scripts press where the status file says; a point on the picture leads back to its pixel.
        if (onPicture) Assert.Equal((mx, my), box.ToWindow(p));
    }

    [Fact]
    public void A_minimised_window_maps_everything_to_the_origin_and_nothing_is_on_the_picture()
    {
        var box = new Letterbox(0, 0, 1080, 1920);
        Assert.Equal(Vector2.Zero, box.ToVirtual(10, 10));
        Assert.False(box.IsOnPicture(0, 0));
    }
}
