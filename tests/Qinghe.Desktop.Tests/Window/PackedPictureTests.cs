using Qinghe.Engine;

namespace Qinghe.Desktop.Tests;

/// <summary>Shared pictures nobody writes, in the window: their CPU pixels are packed once the GPU copy is
/// up, that copy stays however long they go unseen, and no drawing frame inflates them. The tests sweep
/// the packer themselves; the runs' own sweeps stay off.</summary>
public sealed class PackedPictureTests : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);
    // A game run in this process (a headless autoplay test) may have left the runs' sweeps on.
    private readonly bool _sweeping = RasterPacker.Enabled;

    public PackedPictureTests() => RasterPacker.Enabled = false;

    public void Dispose() => RasterPacker.Enabled = _sweeping;

    // As a raster read back from disk in the window: packable once its GPU copy is made, its deflated form at hand.
    private static Texture2D Shared(Texture2D picture)
    {
        RasterPacker.Register(picture, RasterDiskCache.Deflate(picture), packNow: false, untilUploaded: true);
        return picture;
    }

    private static Texture2D Filled(int w, int h, Color32 c, string name)
    {
        var t = new Texture2D(w, h, name);
        t.Fill(c);
        t.Apply();
        return t;
    }

    [WindowFact]
    public void A_picture_is_packed_at_the_sweep_after_its_first_draw_and_keeps_its_gpu_copy_while_unseen()
    {
        var shared = Shared(Filled(200, 500, new Color32(0, 200, 60, 255), "shared"));
        var expected = shared.GetPixels32();
        var still = Filled(16, 50, new Color32(0, 0, 255, 255), "still");
        bool drawn = false;
        var seen = new List<(int Frame, bool Drawn, int Textures, int Rows, bool Packed)>();
        QingheWindow? window = null;
        var picture = WindowRun.Run("packed-unseen", (frame, n) =>
        {
            // Drawn a few frames at the window's own scale (half a window pixel a texel), then unseen for
            // 300, well past the 180 after which a plain picture's copy goes.
            drawn = n is >= 3 and < 8 || n >= 308;
            var pass = new RenderPass { ClearColor = Color.White, ViewProjection = WindowRun.ScreenSpace };
            if (drawn) WindowRun.Quad(pass.Draws, shared, 0, 0, 200, 500, Color.White);
            WindowRun.Quad(pass.Draws, still, 600, 600, 700, 900, Color.White);
            frame.Passes.Add(pass);
        }, frames: 312, onFrame: w =>
        {
            window = w;
            // Sweeps with nothing read between them, before and after its first draw.
            if (w.FramesRun is 2 or 6)
            {
                RasterPacker.Sweep();
                RasterPacker.Sweep();
            }
            seen.Add((w.FramesRun, drawn, w.Renderer!.Textures.TextureCount, w.Renderer.Textures.RowsUploadedLastFrame, shared.IsPacked));
        });

        int first = seen.FindIndex(s => s.Drawn);
        Assert.InRange(first, 2, 5);
        Assert.All(seen.Take(first + 1), s => Assert.False(s.Packed, $"frame {s.Frame}: packed before it was on the GPU"));
        Assert.True(seen[first].Rows > 0);
        int packed = seen.FindIndex(s => s.Packed);
        Assert.Equal(6, seen[packed].Frame);
        Assert.All(seen.Skip(packed), s => Assert.True(s.Packed, $"frame {s.Frame}"));
        // Its copy stayed through the 300 frames unseen: nothing went up again when it came back.
        Assert.All(seen.Skip(first), s => Assert.Equal(2, s.Textures));
        Assert.All(seen.Skip(first + 1), s => Assert.Equal(0, s.Rows));
        Assert.Equal(0, window!.Renderer!.Textures.InflatedForDraws);
        Assert.Equal((0, 200, 60), picture.At(50, 960 - 125));
        Assert.Equal(expected, shared.GetPixels32());
    }

    [WindowFact]
    public void A_finer_copy_of_a_packed_picture_is_inflated_by_a_worker_while_the_coarser_copy_is_drawn()
    {
        var art = Shared(ScaledCopyTests.Art());
        bool large = false;
        var seen = new List<(int Frame, int Divisor, int Rows, bool Large)>();
        QingheWindow? window = null;
        var picture = WindowRun.Run("packed-finer", (frame, n) =>
        {
            // A quarter size at first, then one texel a window pixel.
            large = n >= 5;
            var pass = new RenderPass { ClearColor = Color.White, ViewProjection = WindowRun.ScreenSpace };
            WindowRun.Quad(pass.Draws, art, 100, 100, 100 + (large ? 802 : 200), 100 + (large ? 802 : 200), Color.White);
            frame.Passes.Add(pass);
        }, frames: 10, onFrame: w =>
        {
            window = w;
            if (w.FramesRun == 2) RasterPacker.Sweep();
            seen.Add((w.FramesRun, w.Renderer!.Textures.DivisorOf(art), w.Renderer.Textures.RowsUploadedLastFrame, large));
            // The frame that wanted it finer left the inflating to a worker: wait for that work.
            if (large && art.IsPacked && w.Renderer.Textures.DivisorOf(art) > 1) Assert.True(SpinWait.SpinUntil(() => !art.IsPacked, Patience), "no worker inflated the picture");
        });

        Assert.Equal((4, 101), (seen[0].Divisor, seen[0].Rows));
        int wanted = seen.FindIndex(s => s.Large);
        // That frame drew the coarser copy and uploaded nothing; the next one sent the finer copy whole.
        Assert.Equal((4, 0), (seen[wanted].Divisor, seen[wanted].Rows));
        Assert.Equal((1, 401), (seen[wanted + 1].Divisor, seen[wanted + 1].Rows));
        Assert.Equal(0, window!.Renderer!.Textures.InflatedForDraws);
        Assert.Equal((0, 255, 0), picture.At(150, 700));
        Assert.Equal((255, 0, 0), picture.At(148, 700));
        // Inflated for that copy alone, the pixels went again as soon as it was up, with no sweep.
        Assert.True(art.IsPacked);
    }

    [WindowFact]
    public void An_unseen_finer_copy_goes_back_to_the_window_scale_made_by_a_worker()
    {
        var art = Shared(ScaledCopyTests.Art());
        bool drawn = false;
        var seen = new List<(int Frame, bool Drawn, int Divisor, int Rows)>();
        var picture = WindowRun.Run("packed-coarser", (frame, n) =>
        {
            // One texel a window pixel, then unseen, then back at half a window pixel a texel.
            drawn = n < 5 || n >= 300;
            var pass = new RenderPass { ClearColor = Color.White, ViewProjection = WindowRun.ScreenSpace };
            if (drawn) WindowRun.Quad(pass.Draws, art, 100, 100, 100 + (n < 5 ? 802 : 401), 100 + (n < 5 ? 802 : 401), Color.White);
            frame.Passes.Add(pass);
        }, frames: 306, onFrame: w =>
        {
            seen.Add((w.FramesRun, drawn, w.Renderer!.Textures.DivisorOf(art), w.Renderer.Textures.RowsUploadedLastFrame));
            // A worker makes the coarser copy: wait for that work, the next frame takes it.
            var work = w.Renderer.Textures.CoarseningWork;
            if (work.Count > 0) Assert.True(Task.WaitAll([.. work], Patience), "no worker made the coarser copy");
        });

        Assert.Equal((1, 401), (seen[0].Divisor, seen[0].Rows));
        int coarser = seen.FindIndex(s => s.Divisor == 2);
        // Swapped in while unseen, once three seconds had passed, with one upload of its 201 rows.
        Assert.InRange(coarser, 180, 290);
        Assert.False(seen[coarser].Drawn);
        Assert.Equal(201, seen[coarser].Rows);
        int back = seen.FindIndex(s => s.Drawn && s.Frame > 10);
        Assert.All(seen.Skip(back), s => Assert.Equal((2, 0), (s.Divisor, s.Rows)));
        // The half-size copy shows what the picture shows at that size: red, then blue from column 200.
        Assert.Equal((255, 0, 0), picture.At(80, 960 - 100));
        Assert.Equal((0, 0, 255), picture.At(200, 960 - 100));
    }
}
