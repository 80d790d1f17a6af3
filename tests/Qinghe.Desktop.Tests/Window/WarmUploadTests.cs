using Qinghe.Engine;

namespace Qinghe.Desktop.Tests;

/// <summary>Pictures made ahead go up before their first draw within a budget a frame, their copies
/// made by workers; whatever frame first draws one finds it whole, and as it is.</summary>
public sealed class WarmUploadTests : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);
    private readonly bool _sweeping = RasterPacker.Enabled;

    public WarmUploadTests() => RasterPacker.Enabled = false;

    public void Dispose() => RasterPacker.Enabled = _sweeping;

    // As a raster read back from disk in the window: nobody writes it, packable once its GPU copy is made.
    private static Texture2D Shared(Texture2D picture)
    {
        RasterPacker.Register(picture, RasterDiskCache.Deflate(picture), packNow: false, untilUploaded: true);
        return picture;
    }

    private static readonly Color32 Low = new(200, 40, 40, 255), High = new(40, 40, 200, 255);

    // 2200 x 2200 texels, red in its lower half and blue above: at the window's half scale a 1100 x 1100
    // copy, 4.8 MB, which goes up in three bands (476, 476 and 148 rows).
    private static Texture2D Big()
    {
        var t = new Texture2D(2200, 2200, "big");
        for (int y = 0; y < 2200; y++)
            for (int x = 0; x < 2200; x++)
                t.Pixels[y * 2200 + x] = y < 1100 ? Low : High;
        t.ApplyAll();
        return Shared(t);
    }

    private static Color32 SmallColour(int i) => new((byte)(30 + 50 * i), 180, (byte)(220 - 40 * i), 255);

    private static Texture2D Small(int i)
    {
        var t = new Texture2D(300, 200, "small" + i);
        t.Fill(SmallColour(i));
        t.Apply();
        return Shared(t);
    }

    // The big one at the bottom left, the small ones in a row above, each at under half a window pixel a texel.
    private static void DrawAll(FrameDrawData frame, Texture2D big, Texture2D[] small)
    {
        var pass = new RenderPass { ClearColor = Color.White, ViewProjection = WindowRun.ScreenSpace };
        WindowRun.Quad(pass.Draws, big, 0, 0, 1000, 1000, Color.White);
        for (int i = 0; i < small.Length; i++) WindowRun.Quad(pass.Draws, small[i], i * 250, 1200, i * 250 + 200, 1400, Color.White);
        frame.Passes.Add(pass);
    }

    private static void ShowsAll(Picture picture, Texture2D[] small)
    {
        // Virtual (500, 250) and (500, 750) of the big one; each small one's middle at virtual y 1300.
        Assert.Equal((Low.R, Low.G, Low.B), picture.At(250, 960 - 125));
        Assert.Equal((High.R, High.G, High.B), picture.At(250, 960 - 375));
        for (int i = 0; i < small.Length; i++)
        {
            var c = SmallColour(i);
            Assert.Equal((c.R, c.G, c.B), picture.At(i * 125 + 50, 960 - 650));
        }
    }

    [WindowTheory]
    // No budget to speak of: one band a frame, the big picture's three and the small ones' one each.
    [InlineData(0.0, 7, 1)]
    // Budget enough for all: everything goes up in the first frame its copies are made.
    [InlineData(1e6, 1, 7)]
    public void A_burst_of_pictures_goes_up_within_the_frame_budget_and_each_shows_whole_the_first_frame_it_is_drawn(double budgetMs, int framesUploading, int mostUploads)
    {
        var big = Big();
        var small = Enumerable.Range(0, 4).Select(Small).ToArray();
        var seen = new List<(int Frame, bool Drawn, int Uploads, int Rows, bool Warming)>();
        var setUp = new WindowSetUp();
        int drawFrom = int.MaxValue;
        var picture = WindowRun.Run($"warm-burst-{budgetMs}", (frame, n) =>
        {
            if (n >= drawFrom) DrawAll(frame, big, small);
            else frame.Passes.Add(new RenderPass { ClearColor = Color.White, ViewProjection = WindowRun.ScreenSpace });
        }, frames: 20, setUp: setUp, onFrame: w =>
        {
            var textures = w.Renderer!.Textures;
            seen.Add((w.FramesRun, w.FramesRun >= drawFrom, textures.UploadsLastFrame, textures.RowsUploadedLastFrame, textures.Warming));
            // Warmed from the second game frame on, so that no loading frame takes a part unseen.
            if (w.FramesRun == 1)
            {
                textures.WarmBudgetMs = budgetMs;
                textures.WarmSource = () => [big, .. small];
            }
            // The copies are made by workers: wait for that work, so each frame finds what it started done.
            Assert.True(Task.WaitAll([.. textures.WarmWork], Patience), "no worker made the warmed copies");
            if (w.FramesRun >= 2 && !textures.Warming && drawFrom == int.MaxValue) drawFrom = w.FramesRun + 2;
        });

        var warming = seen.Where(s => !s.Drawn && s.Uploads > 0).ToList();
        Assert.Equal(framesUploading, warming.Count);
        Assert.Equal(mostUploads, warming.Max(s => s.Uploads));
        Assert.Equal(1100 + 4 * 100, warming.Sum(s => s.Rows));
        // The first frame that draws them has nothing left to upload, and shows them as they are.
        var first = seen.First(s => s.Drawn);
        Assert.Equal((0, 0), (first.Uploads, first.Rows));
        Assert.Equal(2, setUp.Window!.Renderer!.Textures.DivisorOf(big));
        Assert.Equal(0, setUp.Window.Renderer.Textures.InflatedForDraws);
        ShowsAll(picture, small);
    }

    [WindowFact]
    public void A_picture_drawn_before_its_warming_is_done_goes_up_whole_in_that_frame()
    {
        var big = Big();
        var seen = new List<(int Frame, int Rows)>();
        int drawFrom = int.MaxValue;
        var picture = WindowRun.Run("warm-cut-short", (frame, n) =>
        {
            var pass = new RenderPass { ClearColor = Color.White, ViewProjection = WindowRun.ScreenSpace };
            if (n >= drawFrom) WindowRun.Quad(pass.Draws, big, 0, 0, 1000, 1000, Color.White);
            frame.Passes.Add(pass);
        }, frames: 8, onFrame: w =>
        {
            var textures = w.Renderer!.Textures;
            seen.Add((w.FramesRun, textures.RowsUploadedLastFrame));
            if (w.FramesRun == 1)
            {
                textures.WarmBudgetMs = 0;
                textures.WarmSource = () => [big];
            }
            Assert.True(Task.WaitAll([.. textures.WarmWork], Patience), "no worker made the warmed copy");
            // Drawn in the frame after its first band went up.
            if (textures.RowsUploadedLastFrame > 0 && drawFrom == int.MaxValue) drawFrom = w.FramesRun + 1;
        });

        int first = seen.FindIndex(s => s.Rows > 0);
        Assert.Equal(476, seen[first].Rows);
        // The drawing frame took the other two bands at once; nothing went up after it.
        Assert.Equal(1100 - 476, seen[first + 1].Rows);
        Assert.All(seen.Skip(first + 2), s => Assert.Equal(0, s.Rows));
        Assert.Equal((Low.R, Low.G, Low.B), picture.At(250, 960 - 125));
        Assert.Equal((High.R, High.G, High.B), picture.At(250, 960 - 375));
    }

    [WindowFact]
    public void A_shared_picture_gets_the_opaque_band_from_a_worker_that_a_written_one_gets_at_once()
    {
        // Opaque inside a transparent border of 20 texels.
        Texture2D Framed(string name)
        {
            var t = new Texture2D(300, 300, name);
            for (int y = 0; y < 300; y++)
                for (int x = 0; x < 300; x++)
                    t.Pixels[y * 300 + x] = x < 20 || y < 20 || x >= 280 || y >= 280 ? new Color32(0, 0, 0, 0) : new Color32(90, 160, 30, 255);
            t.ApplyAll();
            return t;
        }
        var shared = Shared(Framed("shared"));
        var own = Framed("own");
        var seen = new List<(int Frame, RectF? Shared, RectF? Own)>();
        var picture = WindowRun.Run("warm-band", (frame, n) =>
        {
            var pass = new RenderPass { ClearColor = Color.White, ViewProjection = WindowRun.ScreenSpace };
            WindowRun.Quad(pass.Draws, shared, 0, 0, 300, 300, Color.White);
            WindowRun.Quad(pass.Draws, own, 400, 0, 700, 300, Color.White);
            frame.Passes.Add(pass);
        }, frames: 4, onFrame: w =>
        {
            var textures = w.Renderer!.Textures;
            seen.Add((w.FramesRun, textures.OpaqueBand(shared), textures.OpaqueBand(own)));
            Assert.True(Task.WaitAll([.. textures.BandWork], Patience), "no worker found the band");
        });

        Assert.NotNull(seen[0].Own);
        Assert.Null(seen[0].Shared);
        Assert.All(seen.Skip(1), s => Assert.Equal(s.Own, s.Shared));
        Assert.Equal((90, 160, 30), picture.At(75, 960 - 75));
        Assert.Equal((255, 255, 255), picture.At(5, 960 - 5));
    }
}
