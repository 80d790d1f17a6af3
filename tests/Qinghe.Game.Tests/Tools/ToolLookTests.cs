using System.Numerics;
using Qinghe.Engine;
using Qinghe.Game;
using static Qinghe.Game.FootEnum;

namespace Qinghe.Game.Tests;

/// <summary>
/// A picture of each tool at work, composed as the player would see it (set QINGHE_RENDER_DUMP to a
/// folder to keep them): the tool is drawn over the foot and the skin it worked on has visibly changed.
/// </summary>
public class ToolLookTests
{
    public static TheoryData<ToolMode, FootOrientation, FootName, ToolMode[]> AtWork() => new()
    {
        { ToolMode.Scraper, FootOrientation.sole, FootName.Caucasian, [ToolMode.Scraper] },
        { ToolMode.Sprinkler, FootOrientation.sole, FootName.Mongoloid, [ToolMode.Sprinkler, ToolMode.FootGrinder] },
        { ToolMode.FootGrinder, FootOrientation.sole, FootName.SlenderBrown, [ToolMode.Sprinkler, ToolMode.FootGrinder] },
        { ToolMode.Sponge, FootOrientation.sole, FootName.Pointed, [ToolMode.Sponge] },
        { ToolMode.Foam, FootOrientation.sole, FootName.SlenderDark, [ToolMode.Foam] },
        { ToolMode.ToePaste, FootOrientation.surface, FootName.Slender, [ToolMode.ToePaste] },
        { ToolMode.NailRemoval, FootOrientation.surface, FootName.Caucasian, [ToolMode.NailRemoval] },
    };

    [Theory]
    [MemberData(nameof(AtWork))]
    public void The_tool_is_drawn_over_the_foot_and_what_it_worked_on_has_changed(ToolMode mode, FootOrientation face, FootName look, ToolMode[] tools)
    {
        using var play = ToolPlay.Start(face, look, tools);
        if (mode == ToolMode.FootGrinder) FinishSprinkler(play);
        var tool = play.Tool;
        Assert.Equal(mode, tool.mode);
        var before = play.Snapshot($"{mode}_before");
        var beforeCamera = Snap(play);

        Work(play, tool);
        var after = play.Snapshot($"{mode}_at_work");
        var afterCamera = Snap(play);

        // The tool's picture is on top where it stands.
        var art = tool.Node.Find("Pivot/Art")!.SceneObject.GetBehaviour<SpriteRenderer>()!;
        var artTexture = art.Sprite!.Texture;
        var middle = artTexture.GetPixel(artTexture.Width / 2, artTexture.Height / 2);
        Assert.True(middle.A > 0.9f, "the tool picture's middle is solid");
        var artOnScreen = ScreenOf(afterCamera, ToolPlay.Xy(art.Node.Position));
        Assert.True(Nearest(after, artOnScreen, middle) < 0.1f, $"{mode}: the tool is not drawn on top");

        // Somewhere it worked, away from the tool, the skin looks different now.
        var (obj, world) = WorkedSpot(tool, art.Bounds);
        var was = before.GetPixel((int)ScreenOf(beforeCamera, world).X, (int)ScreenOf(beforeCamera, world).Y);
        var now = after.GetPixel((int)ScreenOf(afterCamera, world).X, (int)ScreenOf(afterCamera, world).Y);
        Assert.True(Distance(was, now) > 0.08f, $"{mode}: {obj.Name} at {world} looks the same ({was} / {now})");
    }

    private static void Work(ToolPlay play, SmearPixels tool)
    {
        switch (tool.mode)
        {
            case ToolMode.ToePaste:
                var strip = tool.GetPixelsInfo(0)!;
                var area = ToolPlay.BoundsOf(strip.OpSprite!);
                play.StopWhen = () => strip.FillRatio > 0.6f;
                play.Trace(ToolPlay.Rows(area, area.Height * 0.16f), area.Width * 0.035f);
                break;
            case ToolMode.NailRemoval:
                var cover = tool.ToeCovers[0];
                play.StopWhen = () => tool.isPlayAni;
                play.MoveTipTo(ToolPlay.Xy(cover.Point!.Position), 0.08f);
                play.StopWhen = null;
                play.Hold((int)(ToolMotions.LiftSeconds(BoneOf(cover)) * 60 * 0.75f));
                return;
            default:
                play.StopWhen = () => tool.Painter.FillRatio > 0.35f;
                play.SweepRecords(tool.mode == ToolMode.Scraper ? 0.55f : 0.9f, tool.mode switch { ToolMode.Sprinkler => 0.25f, ToolMode.Scraper => 0.18f, _ => 0.3f });
                break;
        }
        play.StopWhen = null;
        play.Hold(2);
    }

    private static FootBoneName BoneOf(FootToeCover cover) => Enum.Parse<FootBoneName>(cover.Node.Parent!.Name);

    /// <summary>The sprinkler's level needs the spray done before the grinder comes up.</summary>
    private static void FinishSprinkler(ToolPlay play)
    {
        var sprinkler = play.Tool;
        play.StopWhen = () => sprinkler.isComplete;
        play.SweepRecords(0.5f, 0.5f);
        play.StopWhen = null;
        play.Lift();
        Assert.True(play.Host.RunUntil(() => play.Level.ToolId == 1, 200));
        play.WaitUntilReady();
    }

    /// <summary>A painted point of the work, clear of the tool's picture and the marker round its tip.</summary>
    private static (SceneObject Obj, Vector2 World) WorkedSpot(SmearPixels tool, RectF artBounds)
    {
        if (tool.mode == ToolMode.NailRemoval)
        {
            var cover = tool.ToeCovers[0].Node;
            return (cover.SceneObject, ToolPlay.Xy(cover.Position) + new Vector2(0, -0.4f));
        }
        var tip = ToolPlay.Xy(tool.ToolTrans!.Position);
        float clear = tool.mode == ToolMode.ToePaste ? 0.5f : 2.5f; // the marker round the tip is small on a toe
        foreach (var info in tool.pixelsInfos)
        {
            var grid = info.allcolorOut;
            for (int x = 0; x < grid.Width; x += 3)
                for (int y = 0; y < grid.Height; y += 3)
                {
                    var p = grid[x][y];
                    if (!p.isFilling || p._color.A < 0.9f) continue;
                    var world = ToolPlay.WorldAt(info.OpSprite!, x, y);
                    if (Vector2.Distance(world, tip) < clear || Inflate(artBounds, 0.3f).Contains(world)) continue;
                    if (!Neighbourhood(grid, x, y)) continue;
                    return (info.OpSprite!, world);
                }
        }
        throw new InvalidOperationException($"{tool.mode} painted nothing clear of the tool.");
    }

    // a pixel inside a painted patch, so the screen sample lands on painted skin
    private static bool Neighbourhood(PixelColumns grid, int x, int y)
    {
        for (int dx = -4; dx <= 4; dx += 4)
            for (int dy = -4; dy <= 4; dy += 4)
            {
                int px = x + dx, py = y + dy;
                if (px < 0 || py < 0 || px >= grid.Width || py >= grid.Height || !grid[px][py].isFilling) return false;
            }
        return true;
    }

    private static RectF Inflate(RectF r, float by) => new(r.X - by, r.Y - by, r.Width + 2 * by, r.Height + 2 * by);

    /// <summary>The view as it is now (the camera moves and zooms later), as a world-to-pixel mapping.</summary>
    private static Func<Vector2, Vector2> Snap(ToolPlay play)
    {
        var camera = ToolCameras.Current!;
        var at = ToolPlay.Xy(camera.Node.Position);
        float perUnit = 1920f / (2 * camera.OrthographicSize);
        return world => new Vector2(540, 960) + (world - at) * perUnit;
    }

    private static Vector2 ScreenOf(Func<Vector2, Vector2> camera, Vector2 world) => camera(world);

    /// <summary>How close any pixel within a few pixels of a point comes to a colour (the picture sways as it works).</summary>
    private static float Nearest(Texture2D screen, Vector2 at, Color colour)
    {
        float best = float.MaxValue;
        for (int dx = -8; dx <= 8; dx += 2)
            for (int dy = -8; dy <= 8; dy += 2)
                best = MathF.Min(best, Distance(screen.GetPixel((int)at.X + dx, (int)at.Y + dy), colour));
        return best;
    }

    private static float Distance(Color a, Color b) => MathF.Max(MathF.Max(MathF.Abs(a.R - b.R), MathF.Abs(a.G - b.G)), MathF.Abs(a.B - b.B));
}
