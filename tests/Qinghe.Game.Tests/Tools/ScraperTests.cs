/*
 * Drags the scraper's tip over callus pictures on a sole and checks which strokes erase texels.
 * Paths are given relative to the centre of one callus; the outcome is read from the fill counters
 * and from the alpha of the painted texture, compared with the untouched sprite loaded from
 * resources. ToolPlay runs the level, moves the tip and turns world points into texels. One test
 * covers the direction of the stroke, the other a callus whose X scale is negative.
 */
using System.Numerics;
using Qinghe.Engine;
using Qinghe.Game;
using static Qinghe.Game.FootEnum;

namespace Qinghe.Game.Tests;

public class ScraperTests
{
    /// <summary>Cocoon_2: above the tool's rest point, so every way to it is upwards.</summary>
    private static SceneObject Cocoon(ToolPlay play) => play.Tool.pixelsInfos.Select(i => i.OpSprite!).Single(o => o.Name == "Cocoon_2");

    [Fact]
    public void The_scraper_takes_callus_off_only_on_strokes_within_45_degrees_of_straight_down()
    {
        using var play = ToolPlay.Start(FootOrientation.sole, FootName.Caucasian, ToolMode.Scraper);
        var tool = play.Tool;
        var cocoon = Cocoon(play);
        var c = ToolPlay.Xy(cocoon.Node.Position);

        // Up into it, stand still on it, up through it, sideways through it, and 60° off straight down: nothing.
        play.MoveTipTo(c + new Vector2(0, -2.7f));
        play.MoveTipTo(c);
        play.Hold(40);
        play.MoveTipTo(c + new Vector2(0, 2.7f));
        play.MoveTipTo(c + new Vector2(-3f, 2.7f));
        // This leg does run straight down, but three units left of the centre. It has to stay
        // clear of every callus, or the zero checks below would fail.
        play.MoveTipTo(c + new Vector2(-3f, 0));
        play.MoveTipTo(c + new Vector2(3f, 0));
        play.MoveTipTo(c + new Vector2(-2f, 1.5f));
        // The offset is 4 * (0.866, -0.5), so the tip goes from (-2, 1.5) to about (1.46, -0.5)
        // and passes roughly 0.35 above the centre: it crosses the callus, and only its angle
        // keeps it from scraping.
        play.MoveTipTo(c + new Vector2(-2f, 1.5f) + 4f * new Vector2(MathF.Sin(60 * MathF.PI / 180), -MathF.Cos(60 * MathF.PI / 180)));
        Assert.Equal(0f, tool.currentFilling);
        Assert.Equal(0f, tool.pixelsInfos.Sum(i => i.currentFilling));

        // 30° off straight down scrapes a lane through it.
        var from = c + new Vector2(-1.2f, 2.2f);
        var dir = new Vector2(MathF.Sin(30 * MathF.PI / 180), -MathF.Cos(30 * MathF.PI / 180));
        // Getting to the start of the lane is itself a move up and to the left, so it takes
        // nothing off before the stroke that counts.
        play.MoveTipTo(from);
        // With a direction of (0.5, -0.866) the stroke ends near (1.0, -1.61) from the centre, and
        // its midpoint, sampled below, lies near (-0.1, 0.3).
        play.MoveTipTo(from + 4.4f * dir);
        Assert.True(tool.currentFilling > 0);
        Assert.Equal(MouseDirection.Down, tool.Dir);

        var texture = tool.pixelsInfos.Single(i => i.OpSprite == cocoon).main_tex!;
        var original = play.Runtime.Resources.Load<Sprite>("symptom/cocoon_2")!.Texture;
        var (lx, ly) = ToolPlay.TexelAt(cocoon, from + 2.2f * dir);      // on the lane
        Assert.Equal(0, texture.GetPixel32(lx, ly).A);
        Assert.True(original.GetPixel32(lx, ly).A > 0);
        // At this height the lane runs about 0.6 to the right of the centre, so the sampled texel
        // was crossed only by the upward stroke and must keep its original colour.
        var (ux, uy) = ToolPlay.TexelAt(cocoon, c + new Vector2(0, -0.9f)); // on the way up, off the lane
        Assert.Equal(original.GetPixel32(ux, uy), texture.GetPixel32(ux, uy));
    }

    [Fact]
    public void A_mirrored_callus_is_scraped_where_the_blade_passes_not_on_its_mirrored_side()
    {
        using var play = ToolPlay.Start(FootOrientation.sole, FootName.Caucasian, ToolMode.Scraper);
        var tool = play.Tool;
        var cocoon = tool.pixelsInfos.Select(i => i.OpSprite!).Single(o => o.Name == "Cocoon_4");
        // The test depends on this callus being flipped; with a positive scale the two sampled
        // sides would say nothing about mirroring.
        Assert.True(cocoon.Node.LossyScale.X < 0);
        var c = ToolPlay.Xy(cocoon.Node.Position);
        var lane = c + new Vector2(-0.9f, 0);

        // The first move only places the tip above the callus, and the second is the downward
        // stroke that scrapes.
        play.MoveTipTo(lane + new Vector2(0, 2.5f));
        play.MoveTipTo(lane + new Vector2(0, -2.5f));

        var texture = tool.pixelsInfos.Single(i => i.OpSprite == cocoon).main_tex!;
        var (x, y) = ToolPlay.TexelAt(cocoon, lane);
        // The same distance on the other side of the centre. A conversion that ignored the
        // negative scale would erase here instead of under the blade.
        var (mx, my) = ToolPlay.TexelAt(cocoon, c + new Vector2(0.9f, 0));
        var original = play.Runtime.Resources.Load<Sprite>("symptom/cocoon_2")!.Texture;
        Assert.True(original.GetPixel32(x, y).A > 0);
        Assert.Equal(0, texture.GetPixel32(x, y).A);
        Assert.True(texture.GetPixel32(mx, my).A > 0);
    }
}
