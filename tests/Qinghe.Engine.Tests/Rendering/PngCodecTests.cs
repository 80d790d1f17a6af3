/*
 * Checks that textures survive being written as PNG and read back unchanged, and that unreadable
 * input is refused. Most tests paint a texture, pass it through EncodeToPng and then through one
 * of the decoding paths (FromPng, DecodePixels, FromPngFile or LoadPng), and compare the result
 * with the source. Textures count y from the bottom while PNG rows run from the top, so vertical
 * order is part of what is compared. BadImages supplies the cases of the failure test, with
 * Truncated building its cut-off entry.
 */
using Qinghe.Engine;

namespace Qinghe.Engine.Tests.Rendering;

public class PngCodecTests
{
    [Fact]
    public void Round_trip_keeps_straight_alpha_exactly_and_bottom_left_origin()
    {
        var t = new Texture2D(3, 2, "probe");
        t.SetPixel32(0, 0, new Color32(200, 10, 30, 17));   // bottom-left, faint: premultiplying would lose its colour
        t.SetPixel32(2, 1, new Color32(1, 2, 3, 255));      // top-right
        t.SetPixel32(1, 0, new Color32(255, 255, 255, 0));  // an erased pixel keeps its white
        t.Apply();

        var back = Texture2D.FromPng(t.EncodeToPng(), "back");

        Assert.Equal((3, 2), (back.Width, back.Height));
        Assert.Equal(new Color32(200, 10, 30, 17), back.GetPixel32(0, 0));
        Assert.Equal(new Color32(1, 2, 3, 255), back.GetPixel32(2, 1));
        Assert.Equal(new Color32(255, 255, 255, 0), back.GetPixel32(1, 0));
        // (0, 1) was never painted, so it has to come back as the clear black it started with.
        Assert.Equal(new Color32(0, 0, 0, 0), back.GetPixel32(0, 1));
    }

    // Odd heights have a middle row that stays where it is while the others are turned over.
    [Theory]
    [InlineData(1, 1)]
    [InlineData(2, 3)]
    [InlineData(5, 4)]
    [InlineData(7, 9)]
    public void Every_pixel_comes_back_where_it_was_whatever_the_shape(int w, int h)
    {
        var t = new Texture2D(w, h, "probe");
        // At the largest shape, 7 x 9, the last pixel gets 180, 200, 14 and 247, so no cast wraps.
        // Red follows x and green follows y, which makes each pixel of a shape unique and a
        // misplaced one visible.
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
                t.SetPixel32(x, y, new Color32((byte)(x * 30), (byte)(y * 25), (byte)(x + y), (byte)(255 - y)));
        t.Apply();
        var png = t.EncodeToPng();

        var back = Texture2D.FromPng(png, "back");
        var (pixels, pw, ph) = PngCodec.DecodePixels(png);
        // A capture's own pixels are encoded turned over in place, to the same picture.
        var spent = Texture2D.FromPng(PngCodec.EncodeSpent(t.GetPixels32(), w, h));

        Assert.Equal((w, h), (pw, ph));
        Assert.Equal(t.ReadPixels.ToArray(), back.ReadPixels.ToArray());
        Assert.Equal(t.ReadPixels.ToArray(), pixels);
        Assert.Equal(t.ReadPixels.ToArray(), spent.ReadPixels.ToArray());
    }

    [Fact]
    public void Two_pictures_decoded_from_one_file_share_no_pixels()
    {
        var png = RenderScene.Solid(new Color32(40, 50, 60, 255), 300, 300).EncodeToPng();
        var a = Texture2D.FromPng(png);
        var b = Texture2D.FromPng(png);
        a.SetPixel32(10, 10, new Color32(1, 2, 3, 4));
        a.Apply();
        // Storage shared between the two would give (1, 2, 3, 4) here.
        Assert.Equal(new Color32(40, 50, 60, 255), b.GetPixel32(10, 10));
    }

    [Fact]
    public void The_file_lists_the_top_row_first()
    {
        var t = new Texture2D(1, 2);
        t.SetPixel32(0, 1, new Color32(255, 0, 0, 255)); // our top row
        t.SetPixel32(0, 0, new Color32(0, 0, 255, 255));
        // Decoded by SkiaSharp, because an encoder and decoder that were both upside down would
        // still agree with each other. Its (0, 0) is the top-left pixel, so it must be the red one
        // painted at y = 1.
        using var data = SkiaSharp.SKData.CreateCopy(t.EncodeToPng());
        using var bitmap = SkiaSharp.SKBitmap.Decode(data);
        Assert.Equal(new SkiaSharp.SKColor(255, 0, 0, 255), bitmap.GetPixel(0, 0));
    }

    public static TheoryData<string, byte[]> BadImages() => new()
    {
        { "empty", [] },
        { "not an image", "hello, this is text"u8.ToArray() },
        { "truncated", Truncated() },
    };

    private static byte[] Truncated()
    {
        // Half the bytes still begin like a PNG, so this case fails during decoding and not on the
        // format check.
        var png = RenderScene.Solid(new Color32(9, 9, 9, 255), 64, 64).EncodeToPng();
        return png[..(png.Length / 2)];
    }

    [Theory]
    [MemberData(nameof(BadImages))]
    public void Bad_data_gives_a_clear_error_and_no_texture(string what, byte[] bytes)
    {
        Assert.False(Texture2D.TryFromPng(bytes, out var texture, out var error, "photo"), what);
        Assert.Null(texture);
        Assert.Contains("photo", error);
        Assert.Throws<InvalidDataException>(() => Texture2D.FromPng(bytes));
    }

    [Fact]
    public void Files_round_trip_and_a_missing_file_names_itself()
    {
        var dir = Directory.CreateTempSubdirectory("qinghe-png-").FullName;
        var path = Path.Combine(dir, "a.png");
        RenderScene.Solid(new Color32(10, 20, 30, 40), 4, 4).SavePng(path);
        Assert.Equal(new Color32(10, 20, 30, 40), Texture2D.FromPngFile(path).GetPixel32(3, 3));

        var missing = Path.Combine(dir, "none.png");
        // ThrowsAny also accepts classes derived from IOException, such as FileNotFoundException.
        var e = Assert.ThrowsAny<IOException>(() => Texture2D.FromPngFile(missing));
        Assert.Contains(missing, e.Message);
    }

    [Fact]
    public void Loading_into_a_texture_of_another_size_leaves_it_unchanged()
    {
        var target = RenderScene.Solid(new Color32(1, 1, 1, 255), 4, 4);
        var png = RenderScene.Solid(new Color32(2, 2, 2, 255), 5, 4).EncodeToPng();
        // The error gives the size of the refused picture, and the colour read afterwards shows
        // that nothing was written before the refusal.
        Assert.False(target.LoadPng(png, out var error));
        Assert.Contains("5 x 4", error);
        Assert.Equal(new Color32(1, 1, 1, 255), target.GetPixel32(0, 0));

        // The same target still accepts a picture of its own size after the refusal.
        Assert.True(target.LoadPng(RenderScene.Solid(new Color32(3, 3, 3, 255), 4, 4).EncodeToPng(), out _));
        Assert.Equal(new Color32(3, 3, 3, 255), target.GetPixel32(0, 0));
    }
}
