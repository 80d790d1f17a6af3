/*
 * Checks what one stamp of a brush does to a record and its texture. Each test adds a texture to a
 * PixelPainter, stamps at a texel position and compares the returned StampResult with the record's
 * cells and counters and with the texture itself. Found covers the pixels a stamp worked on, and
 * Counted those that it finished and that were loaded with some alpha. A finished pixel has
 * isFilling set and is skipped from then on, so the result of a stamp depends on those before it.
 * Upload then passes the touched rectangle on to the texture's dirty region.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Qinghe.Engine;
using static Qinghe.Game.Tests.PixelFixtures;

namespace Qinghe.Game.Tests;

public class PixelStampTests
{
    /// <summary>
    /// Transparent like Erased but with a different colour, so a test can tell an erased pixel from
    /// one shown as loaded.
    /// </summary>
    private static readonly Color32 Clear = new(90, 80, 70, 0);

    [Fact]
    public void A_transparent_pixel_is_painted_but_never_counts()
    {
        // left half skin, right half already transparent
        var tex = Solid(8, 8, Skin);
        for (int x = 4; x < 8; x++)
            for (int y = 0; y < 8; y++) tex.SetPixel32(x, y, Clear);
        var painter = new PixelPainter(ToolMode.Scraper, SmearMode.Hide, Plus);
        var info = painter.AddRecord(tex);

        var stamp = painter.Stamp(info, new Vector2(6, 4));

        // The plus around (6, 4) spans x 5 to 7 and y 3 to 5, wholly in the transparent half: five
        // pixels found, none counted.
        Assert.Equal(new StampResult(5, 0, new RectInt(5, 3, 3, 3)), stamp);
        Assert.True(info.allcolorOut[6][4].isFilling);
        Assert.Equal(Erased, tex.GetPixel32(6, 4));
        Assert.Equal(0, info.currentFilling);
        Assert.Equal(0, painter.currentFilling);
        Assert.Equal(0, painter.FillRatio);
        Assert.False(PixelToolRules.Completes(ToolMode.Scraper, painter.currentFilling, painter.AllFilling));
    }

    [Fact]
    public void A_tool_outside_its_sprite_stamps_around_the_corner_pixel()
    {
        var tex = Solid(6, 6, Skin);
        var painter = new PixelPainter(ToolMode.Sponge, SmearMode.Hide, Plus);
        var info = painter.AddRecord(tex);
        // The picture spans 470 to 530 on both axes, so (10, 10) is outside it and maps to the
        // corner.
        var point = PixelMapping.ReadScreenPositionTextureColor(new Vector2(10, 10), picturePos: new Vector2(500, 500), pictureSize: new Vector2(60, 60), tex);
        Assert.Equal(Vector2.Zero, point);

        var stamp = painter.Stamp(info, point);

        // Around (0, 0) the offsets (-1, 0) and (0, -1) fall off the texture, which leaves three
        // of the five pixels.
        Assert.Equal(3, stamp.Found);
        Assert.Equal(3, info.currentFilling);
        var erased = Enumerable.Range(0, 36).Select(i => (x: i % 6, y: i / 6)).Where(p => tex.GetPixel32(p.x, p.y) == Erased);
        Assert.Equal([(0, 0), (1, 0), (0, 1)], erased);
    }

    [Fact]
    public void A_painted_pixel_is_never_painted_or_counted_again()
    {
        var painter = new PixelPainter(ToolMode.Scraper, SmearMode.Hide, Plus);
        var info = painter.AddRecord(Solid(6, 6, Skin));

        Assert.Equal(5, painter.Stamp(info, new Vector2(2.9f, 2.2f)).Counted);   // truncated to (2, 2)
        var again = painter.Stamp(info, new Vector2(3, 2));                       // overlaps in 2 of 5 pixels

        Assert.Equal((3, 3), (again.Found, again.Counted));
        // The second plus shares (2, 2) and (3, 2) with the first, so the total is 5 + 3 = 8.
        Assert.Equal(8, painter.currentFilling);
        Assert.Equal(8, info.currentFilling);
    }

    [Fact]
    public void Only_an_unpainted_cell_that_describes_its_place_is_found()
    {
        var tex = Solid(3, 3, Skin);
        var painter = new PixelPainter(ToolMode.Scraper, SmearMode.Hide, Dot);
        var info = painter.AddRecord(tex);
        // The cell at (1, 1) now claims to be (2, 2), and the lookup rejects a cell whose stored
        // place differs from the one asked for.
        info.allcolorOut[1][1].PixelPos = new Vector2(2, 2);

        info.GetColorByPixelPos(1, 1, out bool found);
        Assert.False(found);
        Assert.Equal(default, painter.Stamp(info, new Vector2(1, 1)));
        Assert.Equal(Skin, tex.GetPixel32(1, 1));

        ref var corner = ref info.GetColorByPixelPos(2, 0, out found);
        Assert.True(found);
        // The lookup returns a reference into the record, not a copy, so a change made through it
        // reaches the stored cell.
        Assert.True(Unsafe.AreSame(ref corner, ref info.allcolorOut[2][0]));
        painter.Stamp(info, new Vector2(2, 0));
        info.GetColorByPixelPos(2, 0, out found);
        Assert.False(found);
        // Column 3 is past the last column of a 3-wide texture; the lookup reports not found
        // instead of throwing.
        info.GetColorByPixelPos(3, 0, out found);
        Assert.False(found);
    }

    [Theory]
    [InlineData(255, 10)]
    [InlineData(128, 6)]   // 0.6 is the first step at or above 128 / 255
    [InlineData(26, 2)]    // 0.1 falls just short of 26 / 255
    public void The_sprinkler_fades_a_pixel_in_a_tenth_per_stamp_until_it_reaches_its_alpha(byte alpha, int stampsNeeded)
    {
        var colour = new Color32(200, 100, 50, alpha);
        var tex = Solid(3, 3, colour);
        var painter = new PixelPainter(ToolMode.Sprinkler, SmearMode.Fill, Dot);
        var info = painter.AddRecord(tex);

        painter.Stamp(info, new Vector2(1, 1));
        // 0.1 * 255 = 25.5 is stored as 26.
        Assert.Equal(new Color32(200, 100, 50, 26), tex.GetPixel32(1, 1)); // shown at alpha 0.1 after the first stamp
        Assert.Equal(colour, tex.GetPixel32(0, 0));                          // the rest of the picture stays as it was

        // Every stamp finds the pixel but only the last counts it. With alpha 26 the first stamp
        // already shows the final byte, yet the pixel is not finished, because the comparison uses
        // the working alpha of 0.1 and not the rounded byte.
        for (int n = 2; n <= stampsNeeded; n++)
        {
            Assert.Equal(0, info.currentFilling);
            var stamp = painter.Stamp(info, new Vector2(1, 1));
            Assert.Equal(1, stamp.Found);
            Assert.Equal(n == stampsNeeded ? 1 : 0, stamp.Counted);
        }

        Assert.Equal(1, info.currentFilling);
        Assert.True(info.allcolorOut[1][1].isFilling);
        Assert.Equal(0, painter.Stamp(info, new Vector2(1, 1)).Found);
    }

    [Fact]
    public void The_sprinkler_shows_a_transparent_pixel_as_loaded_at_once_without_counting_it()
    {
        var tex = Solid(3, 3, Clear);
        var painter = new PixelPainter(ToolMode.Sprinkler, SmearMode.Fill, Dot);
        var info = painter.AddRecord(tex);

        var stamp = painter.Stamp(info, new Vector2(1, 1));

        // A target alpha of 0 is reached by the first step, so the pixel is finished at once;
        // having no alpha, it is not counted.
        Assert.Equal((1, 0), (stamp.Found, stamp.Counted));
        Assert.Equal(Clear, tex.GetPixel32(1, 1));
        Assert.True(info.allcolorOut[1][1].isFilling);
    }

    [Theory]
    [InlineData(ToolMode.Foam)]
    [InlineData(ToolMode.ToePaste)]
    public void Filling_reveals_the_loaded_colour_in_one_stamp(ToolMode mode)
    {
        var tex = Mottled(6, 6, seed: 5);
        var original = tex.GetPixels32();
        var painter = new PixelPainter(mode, SmearMode.Fill, Plus);
        var info = painter.AddRecord(tex);

        var stamp = painter.Stamp(info, new Vector2(2, 3));

        // Row-major indices of the plus around (2, 3): the centre is 3 * 6 + 2 = 20, then the
        // pixels below, above, left and right.
        int[] plus = [3 * 6 + 2, 2 * 6 + 2, 4 * 6 + 2, 3 * 6 + 1, 3 * 6 + 3];
        Assert.All(plus, i => Assert.Equal(original[i], tex.ReadPixels[i]));
        // The mottled picture may have transparent pixels under the plus; they are revealed but
        // not counted.
        Assert.Equal(plus.Count(i => original[i].A > 0), stamp.Counted);
        Assert.Equal(Erased, tex.GetPixel32(0, 0));
    }

    [Fact]
    public void Only_the_stamped_rectangle_is_marked_for_upload()
    {
        var tex = Mottled(64, 64, seed: 6);
        var original = tex.GetPixels32();
        var brush = PixelBrush.FromPattern(PixelBrush.RoundPattern(9));
        var painter = new PixelPainter(ToolMode.Sponge, SmearMode.Hide, brush);
        var info = painter.AddRecord(tex);

        var stamp = painter.Stamp(info, new Vector2(30.5f, 20.5f));
        info.Upload();

        // The point is first truncated to (30, 20). The brush bounds are inclusive, hence the + 1
        // in the width and height.
        var expected = new RectInt(30 + brush.MinX, 20 + brush.MinY, brush.MaxX - brush.MinX + 1, brush.MaxY - brush.MinY + 1);
        Assert.Equal(expected, stamp.Touched);
        // Taking the region also empties it, so each later check sees only what was uploaded
        // since.
        Assert.True(tex.TakeDirtyRegion(out var dirty));
        Assert.Equal(expected, dirty);
        var now = tex.ReadPixels;
        for (int i = 0; i < original.Length; i++)
            if (!expected.Contains(i % 64, i / 64)) Assert.Equal(original[i], now[i]);

        // at the edge the rectangle is clipped to the texture
        Assert.Equal(new RectInt(0, 59, 1 + brush.MaxX, 5), painter.Stamp(info, new Vector2(0.2f, 63.7f)).Touched);
        info.Upload();
        tex.TakeDirtyRegion(out _);

        // a stamp that finds nothing left to paint uploads nothing
        Assert.Equal(default, painter.Stamp(info, new Vector2(30, 20)));
        info.Upload();
        Assert.False(tex.TakeDirtyRegion(out _));
    }

    [Fact]
    public void Steady_painting_allocates_nothing()
    {
        var painter = new PixelPainter(ToolMode.Sprinkler, SmearMode.Fill, PixelBrush.FromPattern(PixelBrush.RoundPattern(48)));
        var info = painter.AddRecord(Mottled(256, 256, seed: 7));
        // The centres run from x 60 to 207 and over 50 rows from y, so the 48-pixel brush stays
        // inside the 256 x 256 texture on both strokes.
        void Paint(float y)
        {
            for (int i = 0; i < 50; i++)
            {
                painter.Stamp(info, new Vector2(60 + 3 * i, y + i));
                info.Upload();
                info.main_tex!.TakeDirtyRegion(out _);
            }
        }
        // a first stroke lets the runtime finish compiling the path (its tiers can allocate on this thread)
        Paint(30);

        // The counter covers this thread alone, so tests running on other threads do not disturb
        // it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        // This stroke covers rows 126 to 222 and the first one 6 to 102, so it meets unpainted
        // pixels and measures real painting.
        Paint(150);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        // nor does putting the picture back when the work is done (warmed once, as above)
        painter.Restore();
        Paint(30);
        // The warm-up Restore and the repainting must stay outside the measured span, so the
        // counter is read again here.
        before = GC.GetAllocatedBytesForCurrentThread();
        painter.Restore();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
