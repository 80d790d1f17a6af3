using System.Numerics;
using Qinghe.Engine;

namespace Qinghe.Desktop.Tests;

/// <summary>
/// The window keeps its frame target and redraws only where a frame differs from the last. One scripted
/// scene runs twice: as the window draws it, and with every frame drawn whole. Frame by frame the scene
/// moves a square under a translucent veil, paints rows of a texture, changes a number, adds and removes
/// a clipped quad, draws into a render target for a while, slides a square under an opaque backdrop,
/// stands still, then draws a curtain (opaque but for its hem) closing over it.
/// </summary>
public sealed class KeptFrameFixture
{
    public const int Frames = 35;
    /// <summary>The curtain closes from this frame on.</summary>
    public const int CurtainFrom = 31;
    /// <summary>Frames whose pictures are compared between the two runs.</summary>
    public static readonly int[] Shots = [4, 8, 12, 14, 17, 19, 21, 22, 30, 32, Frames];

    public KeptFrameFixture()
    {
        if (!DisplayCheck.LooksAvailable(out _)) return;
        Kept = Run("kept", whole: false, out var counts, out var filled);
        Counts = counts;
        Filled = filled;
        Whole = Run("whole", whole: true, out _, out _);
    }

    public Dictionary<int, Picture>? Kept { get; }
    public Dictionary<int, Picture>? Whole { get; }
    /// <summary>Per frame: draw calls, pixels redrawn, uploads.</summary>
    public Dictionary<int, (int Draws, long Redrawn, int Uploads)>? Counts { get; }
    /// <summary>Per frame: pixels filled by the kept frame's clears and draws, overdraw counted.</summary>
    public Dictionary<int, long>? Filled { get; }

    private static Dictionary<int, Picture> Run(string name, bool whole, out Dictionary<int, (int, long, int)> counts, out Dictionary<int, long> filled)
    {
        // Opaque but for a ragged hem along its bottom rows.
        var curtain = new Texture2D(16, 64, "curtain");
        curtain.Fill(new Color32(200, 90, 80, 255));
        for (int y = 0; y < 6; y++)
            for (int x = 0; x < 16; x++)
                curtain.SetPixel32(x, y, new Color32(200, 90, 80, (byte)((x + y) % 3 == 0 ? 0 : 150)));
        curtain.Apply();
        var paint = new Texture2D(40, 40, "paint") { FilterMode = FilterMode.Point };
        paint.Fill(new Color32(40, 120, 200, 255));
        paint.Apply();
        var target = new Texture2D(32, 32, "target");
        var backdrop = new Texture2D(8, 8, "backdrop");
        backdrop.Fill(new Color32(90, 160, 130, 255));
        backdrop.Apply();
        var shots = new Dictionary<int, Picture>();
        var seen = new Dictionary<int, (int, long, int)>();
        var fills = new Dictionary<int, long>();
        var folder = Path.Combine(WindowRun.ShotFolder, "kept-frame-" + name);
        Directory.CreateDirectory(folder);

        WindowRun.Run("kept-frame-" + name, (frame, n) =>
        {
            if (n is 13 or 14)
            {
                var red = new Color32[40 * 2];
                Array.Fill(red, new Color32(230, 60, 60, 255));
                paint.SetPixels32(0, 10 + 2 * n, 40, 2, red);
                paint.Apply();
            }
            if (n <= 8)
            {
                var toTarget = new RenderPass { Name = "target", Target = target, ClearColor = new Color(n / 8f, 1, 0), ViewProjection = Matrix4x4.CreateOrthographicOffCenter(0, 32, 0, 32, -1, 1) };
                WindowRun.Quad(toTarget.Draws, null, 0, 0, 12, 12, new Color(1, 0, 1));
                frame.Passes.Add(toTarget);
            }

            var world = new RenderPass { Name = "world", ClearColor = Color.FromHex("#e8f4ef"), ViewProjection = WindowRun.ScreenSpace };
            var d = world.Draws;
            WindowRun.Quad(d, target, 700, 1500, 956, 1756, Color.White);
            WindowRun.Quad(d, paint, 100, 1200, 500, 1600, Color.White);
            float x = 100 + 40 * Math.Clamp(n - 4, 0, 4);
            WindowRun.Quad(d, null, x, 300, x + 160, 460, Color.FromHex("#f28b82"));
            if (n is >= 17 and < 19)
            {
                d.CurrentClip = new RectF(600, 700, 150, 150);
                WindowRun.Quad(d, null, 550, 650, 900, 900, new Color(0.1f, 0.6f, 0.3f));
                d.CurrentClip = null;
            }
            d.AddText(new TextDraw { Lines = [new TextLine(n < 12 ? "12" : "13", new Vector2(600, 1000), 160)], FontSize = 120, Color = Color.FromHex("#23423c") });

            // An opaque backdrop over the bottom band hides the square sliding under it.
            float hidden = 60 + 30 * Math.Clamp(n - 20, 0, 3);
            WindowRun.Quad(d, null, hidden, 80, hidden + 100, 180, new Color(0.9f, 0.7f, 0.1f));
            WindowRun.Quad(d, backdrop, 0, 40, 1080, 240, Color.White);
            WindowRun.Quad(d, null, 500, 100, 700, 200, new Color(0.2f, 0.2f, 0.9f, 0.5f));
            frame.Passes.Add(world);

            var veil = new RenderPass { Name = "veil", ViewProjection = WindowRun.ScreenSpace };
            WindowRun.Quad(veil.Draws, null, 0, 250, 1080, 520, new Color(1, 1, 1, 0.5f));
            if (n >= CurtainFrom)
            {
                float edge = 200 + 150 * (n - CurtainFrom);
                WindowRun.Quad(veil.Draws, curtain, edge - 700, 0, edge, 1920, Color.White);
            }
            frame.Passes.Add(veil);
        }, frames: Frames, install: TestFonts.Install, onFrame: w =>
        {
            var r = w.Renderer!;
            seen[w.FramesRun] = (r.DrawCallsLastFrame, r.RedrawnPixelsLastFrame, r.Textures.UploadsLastFrame);
            fills[w.FramesRun] = r.FilledPixelsLastFrame;
            if (Shots.Contains(w.FramesRun))
            {
                string path = Path.Combine(folder, $"frame-{w.FramesRun}.png");
                // Waits for the PNG to be written before the next frame draws over the target.
                Assert.True(w.SaveScreenshot(path).Wait(TimeSpan.FromMinutes(1)));
                var (pw, ph, rgba) = PngFile.Read(path);
                shots[w.FramesRun] = new Picture(pw, ph, rgba);
            }
            r.KeepFrame = !whole;
        });
        counts = seen;
        filled = fills;
        return shots;
    }
}

public sealed class KeptFrameTests(KeptFrameFixture fixture) : IClassFixture<KeptFrameFixture>
{
    [WindowFact]
    public void Every_compared_frame_equals_the_frame_drawn_whole()
    {
        Assert.Equal(KeptFrameFixture.Shots, fixture.Kept!.Keys.Order());
        foreach (int n in KeptFrameFixture.Shots)
        {
            var kept = fixture.Kept[n];
            var whole = fixture.Whole![n];
            Assert.Equal((whole.Width, whole.Height), (kept.Width, kept.Height));
            int differing = 0, firstAt = -1;
            for (int i = 0; i < kept.Rgba.Length; i += 4)
                if (kept.Rgba[i] != whole.Rgba[i] || kept.Rgba[i + 1] != whole.Rgba[i + 1] || kept.Rgba[i + 2] != whole.Rgba[i + 2])
                {
                    if (differing++ == 0) firstAt = i / 4;
                }
            Assert.True(differing == 0, $"frame {n}: {differing} pixels differ, the first at ({firstAt % kept.Width}, {firstAt / kept.Width})");
        }
    }

    [WindowFact]
    public void A_frame_where_nothing_changed_uploads_nothing_and_draws_nothing()
    {
        var counts = fixture.Counts!;
        for (int n = 24; n < KeptFrameFixture.CurtainFrom; n++)
            Assert.Equal((0, 0L, 0), counts[n]);
    }

    public static TheoryData<string, int, long, long> Changes => new()
    {
        // The square moves 20 window pixels a frame; it and the veil over it are redrawn.
        { "a square moving", 6, 1, 30_000 },
        { "two rows of a texture painted", 13, 1, 8_000 },
        { "a number changing", 12, 1, 20_000 },
        { "a clipped quad appearing", 17, 1, 8_000 },
        { "a clipped quad going", 19, 1, 8_000 },
        { "a render target drawn again", 3, 1, 20_000 },
    };

    [WindowFact]
    public void A_square_moving_under_an_opaque_backdrop_redraws_its_place_but_draws_only_the_backdrop_and_what_lies_over_it()
    {
        // Frames 21-23: the area is redrawn, its bars and the world's clear and the square skipped.
        for (int n = 21; n <= 23; n++)
        {
            var (draws, redrawn, _) = fixture.Counts![n];
            Assert.InRange(redrawn, 1, 6_000);
            Assert.True(draws is >= 1 and <= 2, $"frame {n}: {draws} draw calls");
        }
    }

    [WindowFact]
    public void A_closing_curtain_draws_little_beneath_its_opaque_part()
    {
        // Its hem lets the scene show through, so the scene under the hem strip is drawn; the rest of
        // what the curtain moved over is the curtain alone, not the bars, clears and quads under it.
        for (int n = KeptFrameFixture.CurtainFrom + 1; n <= KeptFrameFixture.Frames; n++)
        {
            long redrawn = fixture.Counts![n].Redrawn, filled = fixture.Filled![n];
            Assert.True(redrawn > 50_000, $"frame {n}: {redrawn} pixels redrawn");
            Assert.True(filled < redrawn * 3 / 2, $"frame {n}: {filled} pixels filled to redraw {redrawn}");
        }
    }

    [WindowTheory]
    [MemberData(nameof(Changes))]
    public void A_small_change_redraws_a_small_part_of_the_window(string what, int frame, long atLeast, long atMost)
    {
        long redrawn = fixture.Counts![frame].Redrawn;
        Assert.True(redrawn >= atLeast && redrawn <= atMost, $"{what}: {redrawn} pixels redrawn in frame {frame}, expected {atLeast}..{atMost} of {540 * 960}");
    }

    [WindowFact]
    public void The_first_frame_is_drawn_whole()
    {
        Assert.Equal(540L * 960, fixture.Counts![1].Redrawn);
    }
}
