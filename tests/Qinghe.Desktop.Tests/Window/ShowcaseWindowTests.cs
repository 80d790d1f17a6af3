using Qinghe.Engine;
using Qinghe.Showcase;
using Xunit.Abstractions;

namespace Qinghe.Desktop.Tests;

/// <summary>The showcase drawn by the window: the same probes as headless, through the letterbox; the whole
/// picture against the headless one; the labels' ink; and the painted texture's uploads.</summary>
public sealed class ShowcaseWindowTests(ShowcaseWindowFixture fixture, ITestOutputHelper output) : IClassFixture<ShowcaseWindowFixture>
{
    public static TheoryData<string> Probes => new(ShowcaseProbes.All.Select(p => p.Name));

    [WindowTheory]
    [MemberData(nameof(Probes))]
    public void The_window_has_the_expected_colour_at(string probe)
    {
        var window = fixture.Window!;
        Assert.Equal((ShowcaseWindowFixture.WindowWidth, ShowcaseWindowFixture.WindowHeight), (window.Width, window.Height));
        var p = ShowcaseProbes.Named(probe);
        var (x, y) = fixture.ToWindow(p.Virtual);
        Assert.True(fixture.Box.IsOnPicture(x, y), $"{probe} maps to window pixel ({x}, {y}), off the picture");
        var got = window.At(x, y);
        var want = (p.Expected.R, p.Expected.G, p.Expected.B);
        // A few levels more than headless: the GPU filters and blends in its own arithmetic.
        Assert.True(Picture.Near(got, want, p.Tolerance + 3), $"{probe} at window ({x}, {y}): expected {want}, got {got}");
    }

    [WindowFact]
    public void The_bars_beside_the_picture_are_the_bar_colour()
    {
        var window = fixture.Window!;
        var (px, _, pw, _) = fixture.Box.Picture;
        Assert.True(px > 10, $"a 640 x 1000 window should have bars beside a picture {pw} wide");
        var bar = (QingheWindow.BarColor.R, QingheWindow.BarColor.G, QingheWindow.BarColor.B);
        Assert.Equal(bar, window.At(px / 2, 500));
        Assert.Equal(bar, window.At(px + pw + px / 2, 500));
    }

    [WindowFact]
    public void The_window_picture_matches_the_headless_one_outside_the_labels()
    {
        int worst = 0, over = 0, count = 0;
        (int X, int Y) worstAt = default;
        foreach (var (x, y) in ShowcaseComparison.PicturePixels(fixture))
        {
            if (ShowcaseComparison.InLabel(fixture, x, y)) continue;
            int e = ShowcaseComparison.Excess(fixture, x, y);
            count++;
            if (e > 3) over++;
            if (e > worst) { worst = e; worstAt = (x, y); }
        }
        // Edges agree to about a virtual pixel, colours to a few levels (the GPU's 8-bit blending and filtering).
        output.WriteLine($"{count} window pixels compared; {over} beyond the headless range within half a window pixel by more than 3 levels; worst {worst} at {worstAt}.");
        Assert.True(worst <= 6, $"window pixel {worstAt} is {worst} levels beyond the headless colours around it ({over} of {count} beyond 3)");
    }

    [ShowcaseLabelFact]
    public void The_labels_ink_lands_where_the_headless_ink_does()
    {
        var window = fixture.Window!;
        var (px, py, pw, ph) = fixture.Box.Picture;
        float sx = pw / 1080f, sy = ph / 1920f;
        foreach (var (name, rect) in new[] { ("Chinese", ShowcaseScene.ChineseLabel), ("Latin", ShowcaseScene.LatinLabel) })
        {
            // Headless ink in virtual pixels, scaled into window pixels: x from the window's left, y up from
            // the picture's bottom row, as the window's ink is measured.
            var cpu = ShowcaseInk.Box((int)rect.X, (int)rect.Y, (int)rect.XMax, (int)rect.YMax,
                (x, y) => fixture.HeadlessAt(x, y) is var (r, g, b) && r + g + b < 300);
            int bottomRow = py + ph - 1;
            var gpu = ShowcaseInk.Box(px + (int)(rect.X * sx), (int)(rect.Y * sy), px + (int)MathF.Ceiling(rect.XMax * sx), (int)MathF.Ceiling(rect.YMax * sy),
                (x, y) => window.At(x, bottomRow - y) is var (r, g, b) && r + g + b < 300);
            var expected = (L: px + cpu.Left * sx, B: cpu.Bottom * sy, R: px + cpu.Right * sx, T: cpu.Top * sy);
            output.WriteLine($"{name}: window ink ({gpu.Left}, {gpu.Bottom})-({gpu.Right}, {gpu.Top}), headless ink scaled ({expected.L:0.#}, {expected.B:0.#})-({expected.R:0.#}, {expected.T:0.#})");
            Assert.True(gpu.Count > 100, $"the window drew {gpu.Count} dark pixels for the {name} label");
            Assert.True(Math.Abs(gpu.Left - expected.L) <= 2 && Math.Abs(gpu.Right - expected.R) <= 2
                && Math.Abs(gpu.Bottom - expected.B) <= 2 && Math.Abs(gpu.Top - expected.T) <= 2,
                $"the {name} label's window ink {gpu} is more than 2 pixels from the headless ink {expected}");
        }
    }

    [ShowcaseLabelFact]
    public void The_labels_match_the_headless_ones_within_two_pixels()
    {
        // The window sets glyphs with FontStashSharp's whole-pixel advances at the on-screen size, the
        // headless compositor with Skia's fractional ones at the virtual size: along a line the two drift
        // apart by a pixel or so. Within two and a half window pixels of each point they must agree.
        int near = 0, worst = 0, count = 0;
        foreach (var (x, y) in ShowcaseComparison.PicturePixels(fixture))
        {
            if (!ShowcaseComparison.InLabel(fixture, x, y)) continue;
            count++;
            if (ShowcaseComparison.Excess(fixture, x, y, windowPixels: 1f) > 3) near++;
            worst = Math.Max(worst, ShowcaseComparison.Excess(fixture, x, y, windowPixels: 2.5f));
        }
        output.WriteLine($"{count} label pixels; {near} differ by more than 3 levels from the headless colours within a window pixel; worst within 2.5 pixels: {worst}.");
        Assert.True(worst <= 3, $"a label pixel is {worst} levels beyond every headless colour within 2.5 window pixels");
    }

    [WindowFact]
    public void Each_frame_uploads_only_the_rows_the_painter_changed()
    {
        var uploads = fixture.Uploads;
        Assert.Equal(ShowcaseScene.Frames, uploads.Count);
        // Frame 1 uploads every texture whole; after that nothing changes but the painted band.
        Assert.True(uploads[0].Rows > ShowcaseScene.PaintHeight, $"frame 1 uploaded {uploads[0].Rows} rows");
        Assert.All(uploads.Skip(1), u => Assert.Equal((u.Frame, 3, 1), (u.Frame, u.Rows, u.Calls)));
    }
}
