/*
 * Checks the per-pixel record that painting works on: how it is built from a texture, what each
 * cell stores, how the texture is prepared for a mode and how it is put back. Tests of the record
 * alone call PixelsInfo.Build, while those on sums, lookup and restoring go through PixelPainter.
 * Building can clear the texture, so the expected pixels are copied with GetPixels32 beforehand.
 */
using System.Numerics;
using Qinghe.Engine;
using static Qinghe.Game.Tests.PixelFixtures;

namespace Qinghe.Game.Tests;

public class PixelRecordTests
{
    [Fact]
    public void The_record_holds_one_column_per_x_with_the_loaded_colours()
    {
        var tex = Mottled(5, 3, seed: 1);
        var original = tex.GetPixels32();

        var info = PixelsInfo.Build(tex, SmearMode.Hide, ToolMode.Scraper, id: 4);

        Assert.Equal(4, info.id);
        Assert.Same(tex, info.main_tex);
        Assert.Equal(5, info.allcolorOut.Count);
        Assert.All(info.allcolorOut, column => Assert.Equal(3, column.Count));
        for (int x = 0; x < 5; x++)
            for (int y = 0; y < 3; y++)
            {
                var p = info.allcolorOut[x][y];
                // The texture's pixels run row by row, so (2, 1) sits at 1 * 5 + 2 = 7, while the
                // record is indexed by column first.
                var loaded = original[y * 5 + x].ToColor();
                Assert.Equal(new Vector2(x, y), p.PixelPos);
                Assert.Equal(loaded, p._color);
                Assert.Equal(loaded.A > 0, p.isColor);
                Assert.Equal(loaded.A, p._a);
                Assert.False(p.isFilling);
            }
        Assert.Equal(original.Count(c => c.A > 0), info.AllFilling);
        Assert.Equal(0, info.currentFilling);
    }

    /// <summary>
    /// The largest coordinate on both axes would expose any overlap between the stored place and
    /// the two flags.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(7f, 3f)]
    [InlineData(PixelColor.MaxCoordinate, PixelColor.MaxCoordinate)]
    public void A_record_keeps_its_place_flags_and_colour_apart(float x, float y)
    {
        // Alpha 77 is about 0.302 as a fraction, so the working alpha of 0.3 set below also shows
        // that _a is held apart from the colour.
        var colour = new Color32(250, 3, 128, 77).ToColor();
        var p = new PixelColor { _color = colour, _a = 0.3f, PixelPos = new Vector2(x, y) };

        p.isFilling = true;
        p.isColor = true;
        Assert.Equal((new Vector2(x, y), colour, 0.3f, true, true), (p.PixelPos, p._color, p._a, p.isColor, p.isFilling));
        p.isFilling = false;
        // Swapping the axes moves (7, 3) to (3, 7); the colour and the flags must survive the
        // move.
        p.PixelPos = new Vector2(y, x);
        Assert.Equal((new Vector2(y, x), colour, true, false), (p.PixelPos, p._color, p.isColor, p.isFilling));
        p.isColor = false;
        Assert.Equal((new Vector2(y, x), false, false), (p.PixelPos, p.isColor, p.isFilling));
    }

    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0.5f, 0f)]
    [InlineData(0f, PixelColor.MaxCoordinate + 1f)]
    [InlineData(float.NaN, 0f)]
    public void A_place_that_is_no_pixel_is_refused(float x, float y)
    {
        var p = new PixelColor();
        Assert.Throws<ArgumentOutOfRangeException>(() => p.PixelPos = new Vector2(x, y));
        // The refused assignment must leave the earlier place, here the default (0, 0), rather
        // than half of the new one.
        Assert.Equal(Vector2.Zero, p.PixelPos);
    }

    [Fact]
    public void A_texture_too_wide_to_paint_is_refused()
    {
        // Columns count from 0, so a width of MaxCoordinate + 2 makes the last x exactly one more
        // than a record can hold.
        var tex = new Texture2D(PixelColor.MaxCoordinate + 2, 1, "strip");
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => PixelsInfo.Build(tex, SmearMode.Hide, ToolMode.Scraper));
        Assert.Contains("too large to paint", e.Message);
    }

    /// <summary>
    /// Clearing the texture and starting the working alpha at zero are separate choices: the
    /// grinder does only the first, the sprinkler only the second.
    /// </summary>
    [Theory]
    [InlineData(SmearMode.Hide, ToolMode.Scraper, false, false)]
    [InlineData(SmearMode.Hide, ToolMode.Sponge, false, false)]
    [InlineData(SmearMode.Hide, ToolMode.FootGrinder, true, false)]   // the grinder files down a picture it first hides
    [InlineData(SmearMode.Fill, ToolMode.Foam, true, true)]
    [InlineData(SmearMode.Fill, ToolMode.ToePaste, true, true)]
    [InlineData(SmearMode.Fill, ToolMode.Sprinkler, false, true)]     // the sprinkler fades in over the picture as it is
    public void Preparing_a_texture_follows_the_mode(SmearMode smear, ToolMode mode, bool cleared, bool workingAlphaZero)
    {
        var tex = Mottled(8, 6, seed: 2);
        var original = tex.GetPixels32();

        var info = PixelsInfo.Build(tex, smear, mode);

        Assert.Equal(cleared ? Enumerable.Repeat(Erased, original.Length).ToArray() : original, tex.GetPixels32());
        // Mottled empties the dirty region before returning, so whatever is marked here comes from
        // Build: the whole texture when cleared, otherwise nothing.
        Assert.Equal(cleared ? new RectInt(0, 0, 8, 6) : default, tex.DirtyRegion);
        // A pixel loaded with alpha 0 would have a zero working alpha in either case, so the check
        // needs one that has colour.
        var first = info.allcolorOut.SelectMany(column => column.AsSpan().ToArray()).First(p => p.isColor);
        Assert.Equal(workingAlphaZero ? 0f : first._color.A, first._a);
        Assert.Equal(original.Count(c => c.A > 0), info.AllFilling); // counted from the loaded picture either way
    }

    [Fact]
    public void The_tool_sums_the_coloured_pixels_of_all_its_records_and_finds_them_by_id()
    {
        var painter = new PixelPainter(ToolMode.ToePaste, SmearMode.Fill, Dot);
        var a = painter.AddRecord(Solid(4, 4, Skin), id: 0);
        var b = painter.AddRecord(Solid(2, 3, new Color32(1, 2, 3, 0)), id: 1);
        var c = painter.AddRecord(Solid(3, 3, Skin), id: 2);

        // Only pixels loaded with some alpha count, so the 2 x 3 transparent texture adds 0. The
        // other two count in full although filling has already cleared them on screen.
        Assert.Equal(16 + 0 + 9, painter.AllFilling);
        Assert.Same(b, painter.GetPixelsInfo(1));
        Assert.Same(c, painter.GetPixelsInfo(2));
        Assert.Null(painter.GetPixelsInfo(7));
        Assert.Equal(0, painter.FillRatio);
        Assert.Equal(0, b.FillRatio); // nothing to paint is no progress, not NaN
        Assert.Same(a, painter.pixelsInfos[0]);
    }

    [Theory]
    [InlineData(SmearMode.Hide, ToolMode.Scraper)]
    [InlineData(SmearMode.Hide, ToolMode.FootGrinder)]
    [InlineData(SmearMode.Fill, ToolMode.Sprinkler)]
    [InlineData(SmearMode.Fill, ToolMode.Sponge)]
    public void Restoring_after_partial_painting_gives_back_the_original_texture_exactly(SmearMode smear, ToolMode mode)
    {
        var tex = Mottled(40, 30, seed: 3);
        var original = tex.GetPixels32();
        var painter = new PixelPainter(mode, smear, PixelBrush.FromPattern(PixelBrush.RoundPattern(9)));
        var info = painter.AddRecord(tex);
        // Seven stamps of at most 81 pixels each cannot cover all 1200, so Restore meets painted
        // and unpainted pixels together.
        for (int i = 0; i < 7; i++)
        {
            painter.Stamp(info, new Vector2(5 + 3 * i, 12 + i));
            info.Upload();
        }
        Assert.NotEqual(original, tex.GetPixels32());

        painter.Restore();

        Assert.Equal(original, tex.GetPixels32());
        // In the modes that do not clear at the start, the stamps marked only part of the texture,
        // so the full rectangle has to come from Restore.
        Assert.Equal(new RectInt(0, 0, 40, 30), tex.DirtyRegion);
    }

    [Fact]
    public void Restoring_stops_at_the_first_record_without_a_texture()
    {
        var painter = new PixelPainter(ToolMode.Sponge, SmearMode.Hide, Dot);
        var first = painter.AddRecord(Solid(3, 3, Skin));
        // A record without a texture is put straight into the list, between two that have one.
        painter.pixelsInfos.Add(new PixelsInfo());
        var third = painter.AddRecord(Solid(3, 3, Skin));
        painter.Stamp(first, new Vector2(1, 1));
        painter.Stamp(third, new Vector2(1, 1));

        painter.Restore();

        Assert.Equal(Skin, first.main_tex!.GetPixel32(1, 1));
        // Restore goes through the records in list order and ends at the empty one, so the third
        // keeps its erased pixel.
        Assert.Equal(Erased, third.main_tex!.GetPixel32(1, 1));
    }
}
