using System.Numerics;
using Qinghe.Engine;
using Qinghe.Game;
using static Qinghe.Game.FootEnum;

namespace Qinghe.Game.Tests;

public class ToePasteTests
{
    /// <summary>Rows over a strip's paste, close enough for its brush, until the strip is done.</summary>
    private static void Paste(ToolPlay play, PixelsInfo strip)
    {
        var area = ToolPlay.BoundsOf(strip.OpSprite!);
        play.StopWhen = () => strip.isComplete;
        foreach (var p in ToolPlay.Rows(area, area.Height * 0.16f))
        {
            if (strip.isComplete) break;
            play.MoveTipTo(p, area.Width * 0.035f);
        }
        play.StopWhen = null;
    }

    /// <summary>Peels a strip's book off: grab it and pull it over to the left.</summary>
    private static void Peel(ToolPlay play, FootToeHair hair)
    {
        play.Host.Step(80); // let the camera settle on the strip
        var book = hair.Book!;
        var size = book.GetBehaviour<SpriteRenderer>()!.DrawSize!.Value * ToolPlay.Xy(book.Node.LossyScale);
        var from = ToolPlay.Xy(book.Node.Position) + new Vector2(size.X * 0.3f, 0);
        var to = from - new Vector2(size.X * 1.4f, 0);
        var camera = ToolCameras.Current!;
        play.Host.Drag(Screen(camera, from), Screen(camera, to), 20);
        play.Host.Step(40);
    }

    private static Vector2 Screen(Camera camera, Vector2 world) => ToolPlay.Xy(camera.WorldToScreenPoint(new Vector3(world, 0)));

    [Fact]
    public void Strips_are_pasted_one_at_a_time_then_all_show_their_books_and_peeling_them_ends_the_tool()
    {
        using var play = ToolPlay.Start(FootOrientation.surface, FootName.Caucasian, ToolMode.ToePaste);
        var tool = play.Tool;
        var hairs = tool.toeHairs;
        Assert.Equal(5, hairs.Count);
        Assert.Equal(Enumerable.Range(0, 5), hairs.Select(h => h.Id));
        Assert.Equal(Enumerable.Range(0, 5), tool.pixelsInfos.Select(i => i.id));
        Assert.True(hairs[0].VirBox!.ActiveSelf);
        Assert.All(tool.pixelsInfos, i => Assert.True(i.AllFilling > 0)); // each toe has a paste of its own

        // Paste laid on the second toe before the first is done does not stick.
        var second = tool.pixelsInfos[1];
        play.MoveTipTo(ToolPlay.Xy(second.OpSprite!.Node.Position), 0.1f);
        play.Hold(20);
        Assert.Equal(0f, second.currentFilling);

        for (int k = 0; k < 5; k++)
        {
            var strip = tool.GetPixelsInfo(k)!;
            Assert.Same(hairs[k], tool.curToeHair);
            Paste(play, strip);
            Assert.True(strip.isComplete);
            Assert.Equal(strip.AllFilling, strip.currentFilling);
            // Only the strip in hand ever took paste.
            Assert.All(tool.pixelsInfos.Where(i => i.id > k), i => Assert.Equal(0f, i.currentFilling));
            if (k < 4)
            {
                Assert.False(hairs[k].VirBox!.ActiveSelf);
                Assert.True(hairs[k + 1].VirBox!.ActiveSelf);
                Assert.All(hairs, h => Assert.False(h.Book!.ActiveSelf));
            }
        }
        play.Lift();

        // All pasted: every strip shows its book over the hidden hair and paste, and the tool leaves.
        Assert.All(hairs, h =>
        {
            Assert.True(h.Book!.ActiveSelf);
            Assert.False(h.OpSprite!.ActiveSelf);
            Assert.False(h.hairSprite!.Enabled);
        });
        Assert.True(play.Host.RunUntil(() => !tool.SceneObject.ActiveSelf, 200));
        Assert.Equal(GameState.Playing, GameManager.instance!.GameState);

        for (int k = 0; k < 5; k++)
        {
            Peel(play, hairs[k]);
            Assert.True(hairs[k].isSuccess, $"strip {k} did not come off");
            Assert.All(hairs.Skip(k + 1), h => Assert.False(h.isSuccess));
        }
        Assert.True(play.Host.RunUntil(() => GameManager.instance!.GameState == GameState.End, 120));
    }
}
