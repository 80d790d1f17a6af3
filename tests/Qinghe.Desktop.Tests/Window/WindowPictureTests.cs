using System.Numerics;
using Qinghe.Engine;

namespace Qinghe.Desktop.Tests;

/// <summary>
/// One window run of a scene that uses every part of the drawing contract, in an 800 x 960 window:
/// the picture is 540 x 960 at x = 130 (half scale), with bars left and right. Window pixel (wx, wy)
/// shows virtual point (2 (wx - 130), 2 (960 - wy)).
/// </summary>
public sealed class ScenePictureFixture
{
    public static readonly Color Mint = Color.FromHex("#e8f4ef");
    public static readonly Color Coral = Color.FromHex("#f28b82");
    public static readonly Color Teal = Color.FromHex("#23423c");

    public ScenePictureFixture()
    {
        if (!DisplayCheck.LooksAvailable(out _)) return;

        var target = new Texture2D(64, 64, "target") { FilterMode = FilterMode.Point };
        // Opaque red beside clear green: filtering across the edge must only ever mix in red.
        var edge = new Texture2D(2, 1, "edge");
        edge.SetPixel32(0, 0, new Color32(255, 0, 0, 255));
        edge.SetPixel32(1, 0, new Color32(0, 255, 0, 0));
        edge.Apply();

        Picture = WindowRun.Run("scene", (frame, _) =>
        {
            var toTarget = new RenderPass { Name = "target", Target = target, ClearColor = new Color(1, 1, 0), ViewProjection = Matrix4x4.CreateOrthographicOffCenter(0, 64, 0, 64, -1, 1) };
            WindowRun.Quad(toTarget.Draws, null, 0, 0, 16, 16, new Color(1, 0, 1));
            frame.Passes.Add(toTarget);

            var world = new RenderPass { Name = "world", ClearColor = Mint, ViewProjection = WindowRun.ScreenSpace };
            var d = world.Draws;
            WindowRun.Quad(d, null, 100, 100, 300, 300, Color.Red);
            WindowRun.Quad(d, null, 700, 1600, 900, 1800, Color.Blue);
            WindowRun.Quad(d, null, 100, 800, 500, 1000, Color.White);
            WindowRun.Quad(d, edge, 100, 800, 500, 1000, Color.White);
            WindowRun.Quad(d, target, 600, 1000, 856, 1256, Color.White);
            d.CurrentClip = new RectF(100, 1300, 200, 200);
            WindowRun.Quad(d, null, 100, 1300, 500, 1500, Color.Green);
            d.CurrentClip = null;
            d.AddText(new TextDraw { Lines = [new TextLine("HHHH", new Vector2(100, 500), 300)], FontSize = 120, Color = Teal });
            frame.Passes.Add(world);

            var corner = new RenderPass { Name = "corner", ClearColor = Coral, Viewport = new RectF(0.5f, 0, 0.5f, 0.25f), ViewProjection = WindowRun.ScreenSpace };
            frame.Passes.Add(corner);
        }, frames: 3, width: 800, height: 960, install: TestFonts.Install);
    }

    public Picture? Picture { get; }
}

public sealed class WindowPictureTests(ScenePictureFixture fixture) : IClassFixture<ScenePictureFixture>
{
    private static (int, int, int) Rgb(Color c) => ((int)MathF.Round(c.R * 255), (int)MathF.Round(c.G * 255), (int)MathF.Round(c.B * 255));
    private static readonly (int, int, int) Bar = (QingheWindow.BarColor.R, QingheWindow.BarColor.G, QingheWindow.BarColor.B);

    public static TheoryData<string, int, int, string> Probes => new()
    {
        { "left bar", 40, 480, "bar" },
        { "right bar", 760, 100, "bar" },
        { "background just inside the left edge", 132, 480, "mint" },
        { "red square near the bottom", 230, 860, "red" },
        { "blue square near the top", 530, 110, "blue" },
        { "render target's magenta corner, bottom-left of its quad", 440, 450, "magenta" },
        { "render target's yellow, top-right of its quad", 530, 360, "yellow" },
        { "inside the clip rectangle", 230, 260, "green" },
        { "clipped away", 330, 260, "mint" },
        { "corner pass viewport", 600, 900, "coral" },
        { "beside the corner pass viewport", 350, 900, "mint" },
    };

    [WindowTheory]
    [MemberData(nameof(Probes))]
    public void Scene_pixels_land_where_the_virtual_screen_puts_them(string what, int x, int y, string expected)
    {
        var picture = fixture.Picture!;
        Assert.Equal((800, 960), (picture.Width, picture.Height));
        var want = expected switch
        {
            "bar" => Bar,
            "mint" => Rgb(ScenePictureFixture.Mint),
            "coral" => Rgb(ScenePictureFixture.Coral),
            "red" => (255, 0, 0),
            "blue" => (0, 0, 255),
            "green" => (0, 255, 0),
            "magenta" => (255, 0, 255),
            "yellow" => (255, 255, 0),
            _ => throw new ArgumentException(expected),
        };
        var got = picture.At(x, y);
        Assert.True(Picture.Near(got, want), $"{what} at ({x}, {y}): expected {expected} {want}, got {got}");
    }

    [WindowFact]
    public void Clear_pixels_leave_no_fringe_when_filtered()
    {
        // Across the edge texture the colour runs from red to the white behind it; any green or dark
        // in between would mean the clear texel's colour leaked through the filter.
        var picture = fixture.Picture!;
        int y = 960 - 450;
        for (int x = 185; x <= 375; x += 5)
        {
            var (r, g, b) = picture.At(x, y);
            Assert.True(Math.Abs(g - b) <= 3, $"green leaks at x = {x}: ({r}, {g}, {b})");
            Assert.True(r >= 250, $"red darkens at x = {x}: ({r}, {g}, {b})");
        }
        Assert.Equal((255, 0, 0), picture.At(185, y));
        Assert.True(picture.At(360, y).Item2 > 240, "the far side should show the white behind");
    }

    [WindowFact]
    public void Text_sits_on_the_baseline_the_engine_laid_out()
    {
        // "HHHH" at an em of 120 virtual px with its baseline at virtual y = 500, i.e. window row 710;
        // DejaVu's capitals stand 0.729 em tall, so the H reach up to about row 666.
        var picture = fixture.Picture!;
        bool Ink(int x, int y) => picture.At(x, y) is var (r, g, b) && r + g + b < 400;
        int InkInRow(int y) => Enumerable.Range(170, 200).Count(x => Ink(x, y));
        Assert.True(InkInRow(708) > 10, "the stems of H should reach down to just above the baseline");
        Assert.True(InkInRow(668) > 10, "H should stand as tall as its em size says");
        Assert.Equal(0, InkInRow(712));
        Assert.Equal(0, InkInRow(662));
    }
}
