using Qinghe.Engine;

namespace Qinghe.Desktop.Tests;

/// <summary>GPU copies at the scale the window shows them: a picture drawn at half its size or less keeps
/// a coarser copy that looks the same, and goes up again at its own size when it is drawn larger.</summary>
public sealed class ScaledCopyTests
{
    // 401 x 401 texels (a coarser copy's last blocks are partial): red on the left, blue from column 200,
    // and a one-texel green line down column 100; bilinear, as the art is.
    internal static Texture2D Art()
    {
        var t = new Texture2D(401, 401, "art");
        for (int y = 0; y < 401; y++)
            for (int x = 0; x < 401; x++)
                t.Pixels[y * 401 + x] = x == 100 ? new Color32(0, 255, 0, 255) : x < 200 ? new Color32(255, 0, 0, 255) : new Color32(0, 0, 255, 255);
        t.ApplyAll();
        return t;
    }

    private static Picture Draw(string name, Texture2D art, bool scaled, Func<int, float> side, List<(int Frame, int Divisor, int Rows)> seen, int frames)
    {
        var setUp = new WindowSetUp();
        return WindowRun.Run(name, (frame, n) =>
        {
            var pass = new RenderPass { ClearColor = Color.White, ViewProjection = WindowRun.ScreenSpace };
            // The 540 x 960 window shows virtual pixels at half scale: side 401 is 200.5 window pixels.
            WindowRun.Quad(pass.Draws, art, 100, 100, 100 + side(n), 100 + side(n), Color.White);
            frame.Passes.Add(pass);
        }, frames, install: _ => setUp.Window!.Renderer!.Textures.ScaleToScreen = scaled, setUp: setUp,
            onFrame: w => seen.Add((w.FramesRun, w.Renderer!.Textures.DivisorOf(art), w.Renderer.Textures.RowsUploadedLastFrame)));
    }

    [WindowFact]
    public void A_picture_shown_at_half_size_keeps_a_half_size_copy_that_looks_the_same()
    {
        var seen = new List<(int Frame, int Divisor, int Rows)>();
        var full = Draw("scaled-reference", Art(), scaled: false, _ => 401, seen, frames: 3);
        Assert.All(seen, s => Assert.Equal(1, s.Divisor));
        seen.Clear();
        var half = Draw("scaled-half", Art(), scaled: true, _ => 401, seen, frames: 3);
        // Half a window pixel a texel: a copy of one texel a pixel is all it can show.
        Assert.Equal((1, 2, 201), seen[0]);
        for (int y = 0; y < 960; y += 7)
            for (int x = 0; x < 540; x += 3)
                Assert.True(Picture.Near(full.At(x, y), half.At(x, y), 8), $"({x}, {y}): {full.At(x, y)} against {half.At(x, y)}");
    }

    [WindowFact]
    public void A_picture_drawn_larger_goes_up_again_at_its_own_size_and_shows_its_finest_line()
    {
        var seen = new List<(int Frame, int Divisor, int Rows)>();
        // A quarter size at first (one window pixel for four texels), then shown at one texel a pixel.
        var picture = Draw("scaled-grown", Art(), scaled: true, n => n < 5 ? 200 : 802, seen, frames: 8);
        Assert.Equal((4, 101), (seen[0].Divisor, seen[0].Rows));
        int grown = seen.FindIndex(s => s.Divisor == 1);
        Assert.InRange(grown, 1, 6);
        Assert.All(seen.Take(grown).Skip(1), s => Assert.Equal((4, 0), (s.Divisor, s.Rows)));
        Assert.Equal(401, seen[grown].Rows);
        Assert.All(seen.Skip(grown + 1), s => Assert.Equal((1, 0), (s.Divisor, s.Rows)));
        // Texel column 100 is window column 50 + 100 = 150 at one texel a pixel: green, and red beside it.
        Assert.Equal((0, 255, 0), picture.At(150, 700));
        Assert.Equal((255, 0, 0), picture.At(148, 700));
        Assert.Equal((255, 0, 0), picture.At(152, 700));
    }

    [WindowFact]
    public void Pixel_art_and_small_pictures_keep_their_own_size()
    {
        var point = Art();
        point.FilterMode = FilterMode.Point;
        var seen = new List<(int Frame, int Divisor, int Rows)>();
        Draw("scaled-point", point, scaled: true, _ => 100, seen, frames: 2);
        Assert.All(seen, s => Assert.Equal(1, s.Divisor));
        seen.Clear();
        var small = new Texture2D(40, 40, "small");
        small.Fill(new Color32(9, 9, 9, 255));
        small.Apply();
        Draw("scaled-small", small, scaled: true, _ => 10, seen, frames: 2);
        Assert.All(seen, s => Assert.Equal(1, s.Divisor));
    }

    [WindowFact]
    public void A_large_picture_drawn_larger_goes_up_finer_in_bands_while_its_coarser_copy_is_drawn()
    {
        var big = new Texture2D(1100, 1100, "big");
        big.Fill(new Color32(200, 40, 40, 255));
        big.Apply();
        var seen = new List<(int Frame, int Divisor, int Rows)>();
        // An eighth of a window pixel a texel, then one a texel: 1100 rows of 4400 bytes, 476 a band.
        var picture = Draw("scaled-bands", big, scaled: true, n => n < 4 ? 275 : 2200, seen, frames: 9);
        Assert.Equal((4, 275), (seen[0].Divisor, seen[0].Rows));
        int from = seen.FindIndex(s => s.Rows > 0 && s.Frame > 1);
        Assert.Equal([(4, 476), (4, 476), (1, 148)], seen.Skip(from).Take(3).Select(s => (s.Divisor, s.Rows)));
        Assert.All(seen.Skip(from + 3), s => Assert.Equal((1, 0), (s.Divisor, s.Rows)));
        Assert.Equal((200, 40, 40), picture.At(300, 500));
    }

    [WindowFact]
    public void A_picture_made_ahead_goes_up_before_it_is_first_drawn_so_that_frame_uploads_nothing()
    {
        // 2400 x 2400 texels, guessed at the window's half scale: a 1200 x 1200 copy, 5.8 MB in bands.
        var ahead = new Texture2D(2400, 2400, "ahead");
        ahead.Fill(new Color32(30, 160, 90, 255));
        ahead.Apply();
        var seen = new List<(int Frame, int Divisor, int Rows, bool OnGpu)>();
        var setUp = new WindowSetUp();
        var picture = WindowRun.Run("warmed", (frame, n) =>
        {
            var pass = new RenderPass { ClearColor = Color.White, ViewProjection = WindowRun.ScreenSpace };
            if (n >= 8) WindowRun.Quad(pass.Draws, ahead, 0, 0, 1200, 1200, Color.White);
            frame.Passes.Add(pass);
        }, frames: 10, install: _ => setUp.Window!.Renderer!.Textures.WarmSource = () => [null, ahead], setUp: setUp,
            onFrame: w => seen.Add((w.FramesRun, w.Renderer!.Textures.DivisorOf(ahead), w.Renderer.Textures.RowsUploadedLastFrame, ahead.HostHandle is not null)));
        Assert.True(seen[0].OnGpu);
        Assert.True(seen.Sum(s => s.Rows) <= 1200);
        var first = seen.Single(s => s.Frame == 8);
        Assert.Equal((2, 0), (first.Divisor, first.Rows));
        Assert.Equal((30, 160, 90), picture.At(100, 900));
    }
}
