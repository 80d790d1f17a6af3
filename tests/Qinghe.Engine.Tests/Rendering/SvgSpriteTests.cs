/*
 * Tests the way from SVG markup to sprites: SvgRaster draws the texture, and SvgSprites finds
 * files by name in the Art folder of an asset root and wraps their rasters. The constructor writes
 * one good and one broken file into a temporary root, and most tests open a RenderScene on it. A
 * runtime keeps its sprites for later loads, while separate runtimes share the texture beneath
 * them. A name that cannot be loaded gets a placeholder and one logged error.
 */
using System.Numerics;
using Qinghe.Engine;

namespace Qinghe.Engine.Tests.Rendering;

public class SvgSpriteTests : IDisposable
{
    /// <summary>
    /// Red on top and blue below, so an upside-down raster shows at once. The view box is a tenth
    /// of the stated size, so the shapes have to be scaled by ten to fill it.
    /// </summary>
    private const string Sole = """
        <svg xmlns="http://www.w3.org/2000/svg" width="300" height="600" viewBox="0 0 30 60">
          <rect x="0" y="0" width="30" height="30" fill="#ff0000"/>
          <rect x="0" y="30" width="30" height="30" fill="#0000ff"/>
        </svg>
        """;

    private readonly string _root = Directory.CreateTempSubdirectory("qinghe-art-").FullName;

    public SvgSpriteTests()
    {
        Directory.CreateDirectory(Path.Combine(_root, "Art", "foot"));
        File.WriteAllText(Path.Combine(_root, "Art", "foot", "sole_Caucasian.svg"), Sole);
        // The markup stops inside a tag, so it cannot be parsed as XML.
        File.WriteAllText(Path.Combine(_root, "Art", "foot", "broken.svg"), "<svg xmlns='http://www.w3.org/2000/svg'><rect");
    }

    public void Dispose() => Directory.Delete(_root, recursive: true);

    [Theory]
    [InlineData(null, 300, 600)]
    [InlineData(128, 64, 128)]
    [InlineData(1000, 500, 1000)]
    public void Rasters_keep_the_aspect_and_put_the_svg_top_at_the_texture_top(int? longerSide, int w, int h)
    {
        // With no size given, the SVG's own 300 x 600 is used. Otherwise the height, being the
        // longer side, takes the number and the width follows: 300 * 128 / 600 = 64. A size above
        // the SVG's own enlarges it.
        var t = SvgRaster.Rasterize(Sole, longerSide, "sole");
        Assert.Equal((w, h), (t.Width, t.Height));
        Assert.Equal(new Color32(0, 0, 255, 255), t.GetPixel32(w / 2, h / 4));     // bottom half (y up) is the SVG's lower rect
        Assert.Equal(new Color32(255, 0, 0, 255), t.GetPixel32(w / 2, h * 3 / 4)); // top half
    }

    [Fact]
    public void Soft_edges_come_out_as_straight_alpha()
    {
        var t = SvgRaster.Rasterize("<svg xmlns='http://www.w3.org/2000/svg' width='4' height='4'><rect width='4' height='4' fill='#ff8000' fill-opacity='0.25'/></svg>");
        var p = t.GetPixel32(1, 1);
        // A quarter of 255 is about 64. Premultiplied colour would show red near 64 too, where
        // straight alpha keeps it near 255.
        ColorAssert.Near(new Color32(255, 128, 0, 64), p, tolerance: 4);
    }

    [Fact]
    public void Sprites_load_by_name_from_the_art_folder_once_at_100_pixels_per_unit()
    {
        using var scene = new RenderScene([_root]);
        var sprite = scene.Runtime.Resources.Load<Sprite>("foot/sole_Caucasian");
        Assert.NotNull(sprite);
        Assert.Equal((300, 600), (sprite.Texture.Width, sprite.Texture.Height));
        // 300 and 600 pixels at 100 to the unit.
        Assert.Equal(new Vector2(3f, 6f), sprite.Size);
        Assert.Equal(new Vector2(0.5f, 0.5f), sprite.Pivot);
        Assert.Same(sprite, scene.Runtime.Resources.Load<Sprite>("foot/sole_Caucasian"));

        // A smaller raster keeps the world size.
        var small = SvgSprites.Of(scene.Runtime).Load("foot/sole_Caucasian", longerSide: 120);
        // The longer side of 120 gives a width of 60. To stay 3 units wide, the sprite must count
        // 20 pixels to the unit in place of 100.
        Assert.Equal((60, 120), (small.Texture.Width, small.Texture.Height));
        Assert.Equal(3f, small.Size.X, 4);
        Assert.Equal(6f, small.Size.Y, 4);
        // The folder prefix and the extension are optional: both spellings lead to the same kept
        // sprite.
        Assert.Same(small, SvgSprites.Of(scene.Runtime).Load("Art/foot/sole_Caucasian.svg", longerSide: 120));
    }

    [Fact]
    public void Runs_in_one_process_share_one_raster_of_a_picture()
    {
        using var a = new RenderScene([_root]);
        using var b = new RenderScene([_root]);
        var first = a.Runtime.Resources.Load<Sprite>("foot/sole_Caucasian")!;
        var second = b.Runtime.Resources.Load<Sprite>("foot/sole_Caucasian")!;
        // Each runtime has a sprite object of its own, and only the texture is shared.
        Assert.NotSame(first, second);
        Assert.Same(first.Texture, second.Texture);

        // Another size is another raster.
        var small = SvgSprites.Of(a.Runtime).Load("foot/sole_Caucasian", longerSide: 60);
        Assert.NotSame(first.Texture, small.Texture);
        Assert.Equal((30, 60), (small.Texture.Width, small.Texture.Height));
    }

    [Fact]
    public async Task A_prefetched_picture_is_the_one_a_later_load_gets_and_a_broken_one_is_still_reported_by_the_load()
    {
        using var scene = new RenderScene([_root]);
        var sprites = SvgSprites.Of(scene.Runtime);
        var work = sprites.Prefetch(["foot/sole_Caucasian", "foot/broken", "foot/missing"], longerSide: 90);
        // The broken and missing names must not make the awaited task throw. The time limit turns
        // a hang into a failure.
        await work.WaitAsync(TimeSpan.FromMinutes(1));
        var path = sprites.FindFile("foot/sole_Caucasian")!;
        // The size has to match the prefetch, since another size is another raster.
        var loaded = sprites.Load("foot/sole_Caucasian", longerSide: 90);
        Assert.Same(SvgRaster.RasterizeFile(path, 90), loaded.Texture);
        Assert.Equal((45, 90), (loaded.Texture.Width, loaded.Texture.Height));

        Assert.Same(sprites.PlaceholderTexture, sprites.Load("foot/broken", longerSide: 90).Texture);
        // One entry in all means that the prefetch did not log the broken file as well.
        Assert.Single(scene.Runtime.Log.Captured, e => e.Level == LogLevel.Error && e.Message.Contains("broken.svg"));
    }

    [Theory]
    [InlineData("foot/missing", "Art/foot/missing.svg")]
    [InlineData("foot/broken", "broken.svg")]
    [InlineData("../outside", "Art/../outside.svg")]
    public void A_missing_or_broken_svg_logs_one_error_naming_it_and_shows_a_placeholder(string name, string named)
    {
        using var scene = new RenderScene([_root]);
        var first = scene.Runtime.Resources.Load<Sprite>(name);
        // The second load has to return the kept placeholder sprite without trying again, or there
        // would be two errors below.
        var again = scene.Runtime.Resources.Load<Sprite>(name);
        Assert.NotNull(first);
        Assert.Same(first, again);
        Assert.Same(SvgSprites.Of(scene.Runtime).PlaceholderTexture, first.Texture);
        var errors = scene.Runtime.Log.Captured.Where(e => e.Level == LogLevel.Error).ToList();
        var error = Assert.Single(errors);
        Assert.Contains(named, error.Message);
    }
}
