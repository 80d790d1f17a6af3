/*
 * Plays one wash from start to drain on a headless WashScene and composites the screen at seven
 * moments. Shot renders each picture and saves it only when a folder is configured, and Distance
 * measures how far a pixel lies from the ball's tint. Three pictures are kept for comparison: the
 * arriving one serves as the view without the tray, the clear one as the water before the ball.
 * The order of the moments is asserted in each run, the pixels only when the washing art is found.
 */
using System.Numerics;
using Qinghe.Engine;
using Xunit.Abstractions;

namespace Qinghe.Game.Tests.Washing;

/// <summary>The overlay composited headless at moments of a wash. Set QINGHE_SHOTS to a folder to keep the pictures.</summary>
public class WashRenderTests(ITestOutputHelper output)
{
    private static readonly string? ShotFolder = Environment.GetEnvironmentVariable("QINGHE_SHOTS");

    /// <summary>
    /// Rendering steps the host one frame first, so each shot also moves the wash on by a frame.
    /// </summary>
    private static Texture2D Shot(WashScene s, string name)
    {
        var screen = s.Render();
        if (!string.IsNullOrEmpty(ShotFolder))
        {
            Directory.CreateDirectory(ShotFolder);
            screen.SavePng(Path.Combine(ShotFolder, $"wash_{name}.png"));
        }
        return screen;
    }

    /// <summary>
    /// Straight-line distance in RGB with bytes scaled to 0..1 and alpha ignored: equal colours
    /// give 0, black against white about 1.73.
    /// </summary>
    private static float Distance(Color32 a, Color c) =>
        MathF.Sqrt(MathF.Pow(a.R / 255f - c.R, 2) + MathF.Pow(a.G / 255f - c.G, 2) + MathF.Pow(a.B / 255f - c.B, 2));

    [Fact]
    public void The_water_takes_the_ball_colour_on_screen_and_the_tray_comes_and_goes()
    {
        using var s = new WashScene();
        var w = s.Wash;
        var waterCentre = (X: 540, Y: 975);
        var trayEnd = (X: 540 - 220, Y: 300); // a part of the tray the drain does not cover

        // Placeholders for missing art are opaque squares that hide what lies under them, so the
        // pixels below are only meaningful with the washing set drawn.
        bool art = SvgSprites.Of(s.Runtime).FindFile("wash/basin_front") is not null;
        if (!art) output.WriteLine("The washing art is not in the assets: only the order of the moments is checked.");

        s.Start();
        var arriving = Shot(s, "0_arriving");
        Assert.Contains(s.Renderer.LastFrame.Passes, p => p.Name == "UI");
        Assert.True(s.RunUntil(() => s.HandState == "tips"));
        s.Host.Step(30);
        var clear = Shot(s, "1_tray_and_hand");
        if (art) Assert.NotEqual(arriving.GetPixel32(trayEnd.X, trayEnd.Y), clear.GetPixel32(trayEnd.X, trayEnd.Y));

        // The finger stays down so that the next picture catches the ball at the basin before the
        // release.
        s.Host.Drag(s.BallOnScreen, s.BasinOnScreen, frames: 30, release: false);
        Shot(s, "2_ball_in");
        s.Host.Release();
        Assert.True(s.RunUntil(() => s.HandState == "drag"));
        s.Host.Step(30);
        var coloured = Shot(s, "3_coloured");
        var tint = w.colors[w.index];
        var before = clear.GetPixel32(waterCentre.X, waterCentre.Y);
        var after = coloured.GetPixel32(waterCentre.X, waterCentre.Y);
        if (art)
        {
            Assert.NotEqual(before, after);
            Assert.True(Distance(after, tint) < Distance(before, tint), $"the water went from {before} to {after}, not towards {tint}");
        }

        s.Host.Tap(new Vector2(540, 1500));
        s.Host.Step(40);
        Shot(s, "4_leg_in");
        Assert.True(s.RunUntil(() => s.HandState == "click"));
        s.Host.Step(30);
        var drain = Shot(s, "5_drain");
        // Exact equality with the first picture shows that the tray has left this point again and
        // nothing else covers it.
        if (art) Assert.Equal(arriving.GetPixel32(trayEnd.X, trayEnd.Y), drain.GetPixel32(trayEnd.X, trayEnd.Y));

        s.Host.Tap(s.DrainOnScreen);
        s.Host.Step(50);
        Shot(s, "6_draining");
    }
}
