/*
 * Checks the pixels that drawing produces, by two routes. Some tests place sprites and lines in a
 * RenderScene, render the whole screen and read pixels at world points that Px converts. The
 * others hand a RenderPass straight to a CpuCompositor with a small target texture, which leaves
 * scene, camera and sorting out of it. Pixel rows count upwards from the bottom, as world y does,
 * on both routes.
 */
using System.Numerics;
using Qinghe.Engine;

namespace Qinghe.Engine.Tests.Rendering;

public class CompositorTests
{
    private static readonly Color32 Red = new(255, 0, 0, 255);
    private static readonly Color32 Green = new(0, 255, 0, 255);
    private static readonly Color32 Black = new(0, 0, 0, 255);

    // Camera size 17.7 on 1080 x 1920: 1920 / 35.4 = 54.24 pixels per unit, world (0, 0) at pixel (540, 960).
    private const float PixelsPerUnit = 1920f / 35.4f;
    /// <summary>
    /// Holds only for the default camera at the origin. The casts drop the fraction: world (2.5,
    /// 2.5) is 540 + 135.59 and 960 + 135.59, giving pixel (675, 1095). Results may be a pixel off
    /// at an edge, so samples should keep a little distance from one.
    /// </summary>
    private static (int X, int Y) Px(float wx, float wy) => ((int)(540 + wx * PixelsPerUnit), (int)(960 + wy * PixelsPerUnit));

    [Fact]
    public void A_red_sprite_on_the_foot_layer_covers_a_green_one_on_default_whatever_the_creation_order()
    {
        using var scene = new RenderScene();
        scene.AddCamera();
        scene.AddSprite("red", Red, new Vector2(0, 0), units: 4, layer: "Foot");
        // Green is given everything but the layer: it is created later and has order 50. Red can
        // come out on top only if the sorting layer is compared before the order.
        scene.AddSprite("green", Green, new Vector2(1, 1), units: 4, layer: "Default", order: 50);

        var screen = scene.RenderScreen();

        var (ox, oy) = Px(0, 0);
        Assert.Equal(Red, screen.GetPixel32(ox, oy));           // overlap: red on top
        // Red spans -2 to 2 and green -1 to 3 on both axes, so (2.5, 2.5) lies in green alone.
        var (gx, gy) = Px(2.5f, 2.5f);
        Assert.Equal(Green, screen.GetPixel32(gx, gy));         // only green there
        var (bx, by) = Px(-5, -5);
        Assert.Equal(Black, screen.GetPixel32(bx, by));         // background
        // The red square's lower-left corner sits at world (-2, -2): the pixel just inside is red, just outside black.
        var (cx, cy) = Px(-2, -2);
        Assert.Equal(Red, screen.GetPixel32(cx + 2, cy + 2));
        Assert.Equal(Black, screen.GetPixel32(cx - 2, cy - 2));
    }

    [Fact]
    public void A_tinted_half_alpha_sprite_blends_over_what_is_below()
    {
        using var scene = new RenderScene();
        scene.AddCamera();
        scene.AddSprite("green", Green, Vector2.Zero, units: 4);
        var white = scene.AddSprite("white", new Color32(255, 255, 255, 255), Vector2.Zero, units: 2, order: 1);
        // The tint multiplies the white texture to blue at alpha 0.5. Over opaque green that
        // leaves 255 * 0.5, about 128, of each, and the tolerance absorbs the rounding.
        white.Color = new Color(0, 0, 1, 0.5f); // tinted blue, half faded

        var screen = scene.RenderScreen();
        var (x, y) = Px(0, 0);
        ColorAssert.Near(new Color32(0, 128, 128, 255), screen.GetPixel32(x, y));
    }

    [Fact]
    public void A_half_transparent_texture_blends_by_its_straight_alpha()
    {
        using var scene = new RenderScene();
        scene.AddCamera(background: new Color(0, 0, 0, 1));
        var sprite = scene.AddSprite("faint", new Color32(255, 255, 255, 64), Vector2.Zero, units: 4);
        sprite.Color = new Color(1, 0, 0, 1);
        var screen = scene.RenderScreen();
        var (x, y) = Px(0, 0);
        // Alpha 64 of 255 over black gives red 255 * 64 / 255 = 64. Applying the alpha twice would
        // give about 16, so this also catches a mix-up between straight and premultiplied colour.
        ColorAssert.Near(new Color32(64, 0, 0, 255), screen.GetPixel32(x, y));
    }

    [Fact]
    public void A_flipped_sprite_shows_its_texture_mirrored()
    {
        using var scene = new RenderScene();
        scene.AddCamera();
        // Point filtering keeps the two texels from blending into each other. Each is 2 units
        // wide, so the samples at x -1 and 1 fall on their centres.
        var texture = new Texture2D(2, 1, "halves") { FilterMode = FilterMode.Point };
        texture.SetPixel32(0, 0, Red);
        texture.SetPixel32(1, 0, Green);
        texture.Apply();
        var obj = scene.Runtime.CreateObject("halves");
        var r = obj.AddBehaviour<SpriteRenderer>(s => s.Sprite = new Sprite(texture, pixelsPerUnit: 0.5f)); // 4 x 2 units
        var screen = scene.RenderScreen();
        Assert.Equal(Red, screen.GetPixel32(Px(-1, 0).X, Px(-1, 0).Y));
        Assert.Equal(Green, screen.GetPixel32(Px(1, 0).X, Px(1, 0).Y));

        r.FlipX = true;
        screen = scene.RenderScreen();
        Assert.Equal(Green, screen.GetPixel32(Px(-1, 0).X, Px(-1, 0).Y));
        Assert.Equal(Red, screen.GetPixel32(Px(1, 0).X, Px(1, 0).Y));
    }

    [Fact]
    public void A_dashed_line_shows_gaps_that_move_with_the_texture_offset()
    {
        using var scene = new RenderScene();
        scene.AddCamera(background: Color.Black);
        var obj = scene.Runtime.CreateObject("outline");
        // One dash per world unit: half white, half clear.
        var material = new Material(Material.MakeDashTexture(4, 4));
        var line = obj.AddBehaviour<LineRenderer>(l =>
        {
            l.Material = material;
            l.TextureMode = LineTextureMode.Tile;
            l.Width = 0.5f;
            l.SortingLayerName = "Tool";
        });
        // The line starts at x -4 and the texture repeats once per unit, so the place within a
        // dash is the fraction of x + 4: -3.75 gives 0.25, in the white half, and 0.75 gives 4.75,
        // in the clear half.
        line.SetPositions([new Vector3(-4, 0, 0), new Vector3(4, 0, 0)]);

        var screen = scene.RenderScreen();
        // Reads the screen variable, not a copy, so after the second render the same helper
        // samples the new picture.
        Color32 At(float wx) { var (x, y) = Px(wx, 0); return screen.GetPixel32(x, y); }
        var white = new Color32(255, 255, 255, 255);
        Assert.Equal(white, At(-3.75f)); // first quarter of a unit: dash
        Assert.Equal(Black, At(-3.25f)); // third quarter: gap
        Assert.Equal(white, At(0.25f));
        Assert.Equal(Black, At(0.75f));
        var (_, above) = Px(0, 0.5f);
        Assert.Equal(Black, screen.GetPixel32(Px(0.25f, 0).X, above)); // the line is 0.5 units wide

        // Half a texture of offset swaps dash and gap: the point at 0.25 now reads the texture at
        // 0.75, which is clear.
        material.MainTextureOffset = new Vector2(0.5f, 0);
        screen = scene.RenderScreen();
        Assert.Equal(Black, At(0.25f));
        Assert.Equal(white, At(0.75f));
    }

    [Fact]
    public void A_closed_line_draws_all_four_sides_of_a_rectangle()
    {
        using var scene = new RenderScene();
        scene.AddCamera(background: Color.Black);
        var line = scene.Runtime.CreateObject("box").AddBehaviour<LineRenderer>(l => { l.Loop = true; l.Width = 0.3f; l.Color = Color.Red; });
        // Only three sides join neighbouring points; the left one, from (-3, -3) back to (-3, 3),
        // exists through Loop alone. The samples at (-3, 0) and (-3, 3) cover that side and the
        // corner where it closes.
        line.SetPositions([new Vector3(-3, 3, 0), new Vector3(3, 3, 0), new Vector3(3, -3, 0), new Vector3(-3, -3, 0)]);
        var screen = scene.RenderScreen();
        // Saves the picture for a person to look at when the variable names a folder; the checks
        // do not depend on it.
        if (Environment.GetEnvironmentVariable("QINGHE_RENDER_DUMP") is { } dump) screen.SavePng(Path.Combine(dump, "closed_line.png"));
        foreach (var (x, y) in new[] { (0f, 3f), (3f, 0f), (0f, -3f), (-3f, 0f), (-3f, 3f) })
            Assert.Equal(Red, screen.GetPixel32(Px(x, y).X, Px(x, y).Y));
        Assert.Equal(Black, screen.GetPixel32(Px(0, 0).X, Px(0, 0).Y));
    }

    [Fact]
    public void Text_without_a_font_provider_is_skipped_quietly()
    {
        var pass = new RenderPass { ClearColor = Color.White, ViewProjection = Matrix4x4.CreateOrthographicOffCenter(0, 100, 0, 100, -1, 1) };
        pass.Draws.AddText(new TextDraw { Lines = [new TextLine("你好 hello", new Vector2(10, 50), 80)], Color = Color.Black, FontSize = 30 });
        var target = new Texture2D(100, 100);
        // No provider is passed, so there is no typeface for any character and the target must
        // keep its clear colour throughout.
        new CpuCompositor().DrawPass(pass, target);
        Assert.All(target.GetPixels32(), p => Assert.Equal(new Color32(255, 255, 255, 255), p));
    }

    /// <summary>
    /// Offers the given typeface for ASCII and none for other characters. It does not dispose the
    /// face; the test that loaded it does, after drawing.
    /// </summary>
    private sealed class OneFont(SkiaSharp.SKTypeface face) : IFontProvider
    {
        public IReadOnlyList<string> FontFiles => [];
        public SkiaSharp.SKTypeface? TypefaceFor(int codepoint) => codepoint < 128 ? face : null;
    }

    [Fact]
    public void Text_draws_with_the_typeface_the_provider_gives()
    {
        var fontFile = new[] { "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf", "/usr/share/fonts/truetype/liberation/LiberationSans-Regular.ttf" }.FirstOrDefault(File.Exists);
        if (fontFile is null) return; // no system font on this machine to draw with
        using var face = SkiaSharp.SKTypeface.FromFile(fontFile);
        var pass = new RenderPass { ClearColor = Color.White, ViewProjection = Matrix4x4.CreateOrthographicOffCenter(0, 200, 0, 100, -1, 1) };
        pass.Draws.AddText(new TextDraw { Lines = [new TextLine("HHHH", new Vector2(10, 30), 150)], Color = Color.Black, FontSize = 40 });
        var target = new Texture2D(200, 100);
        new CpuCompositor(new OneFont(face)).DrawPass(pass, target);
        // Ink lies above the baseline (y up), none below the glyphs' bottom.
        int inkAbove = 0, inkBelow = 0;
        // The baseline is at y 30 and H has no part below it, so dark pixels under row 30 would
        // mean text drawn upside down or misplaced. The limit of 100 passes over faint smoothed
        // edges.
        for (int y = 0; y < 100; y++)
            for (int x = 0; x < 200; x++)
                if (target.GetPixel32(x, y).R < 100) { if (y >= 30) inkAbove++; else inkBelow++; }
        Assert.True(inkAbove > 100 && inkBelow == 0, $"{inkAbove} dark pixels above the baseline, {inkBelow} below");
    }

    [Fact]
    public void Drawing_a_pass_restricted_to_a_rectangle_leaves_the_rest_alone()
    {
        // The pass has no draws, so the clear alone is tested: x 0 to 4 turns red, and column 5 is
        // the first left untouched.
        var pass = new RenderPass { ClearColor = Color.Red };
        var target = RenderScene.Solid(Green, 10, 10);
        new CpuCompositor().DrawPass(pass, target, new RectInt(0, 0, 5, 10));
        Assert.Equal(Red, target.GetPixel32(4, 9));
        Assert.Equal(Green, target.GetPixel32(5, 0));
    }

    [Fact]
    public void Pictures_drawn_once_do_not_pile_up_in_the_compositor_and_still_draw_right_when_drawn_again()
    {
        var compositor = new CpuCompositor();
        var screen = new Texture2D(64, 64, "screen");
        var first = Solid(Red);
        var space = Matrix4x4.CreateOrthographicOffCenter(0, 64, 0, 64, -1, 1);
        // Draws the texture over the entire 64 x 64 screen with a new pass each time, so the
        // texture is what links one call to another.
        void Draw(Texture2D texture)
        {
            var pass = new RenderPass { Name = "one", ClearColor = new Color(0, 0, 0, 1), ViewProjection = space };
            pass.Draws.AddQuad(texture, new Vector3(0, 0, 0), new Vector3(64, 0, 0), new Vector3(64, 64, 0), new Vector3(0, 64, 0), new RectF(0, 0, 1, 1), Color.White);
            compositor.DrawPass(pass, screen);
        }

        Draw(first);
        // Forty 4 MB pictures, each drawn once: far more than the compositor keeps.
        for (int i = 0; i < 40; i++) Draw(Solid(Green));
        // The pictures drawn come to 41 * 4 MB = 164 MB against a ceiling of 64 MB. The lower
        // bound of 1 makes sure that something is still kept, so dropping everything would fail
        // too.
        Assert.InRange(compositor.KeptImageBytes, 1, 64L * 1024 * 1024);
        Assert.Equal(Green, screen.GetPixel32(32, 32));

        // Many pictures have gone by since this one was drawn. If its kept image was let go, it
        // has to be made again from the texture.
        Draw(first);
        Assert.Equal(Red, screen.GetPixel32(32, 32));
    }

    /// <summary>
    /// Makes a new texture of 1024 * 1024 * 4 bytes on each call, even for the same colour, so that
    /// the loop above draws separate pictures.
    /// </summary>
    private static Texture2D Solid(Color32 c)
    {
        var t = new Texture2D(1024, 1024, "solid");
        t.Fill(c);
        t.ApplyAll();
        return t;
    }
}
