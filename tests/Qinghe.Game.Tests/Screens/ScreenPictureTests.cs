/*
 * Sets up a screen in a headless game, draws it on the CPU and checks single pixels or the state
 * behind them. Picture runs one frame and composes the frame last recorded by the renderer; At and
 * Near then read a pixel and compare it with an expected colour. Sample points are taken from the
 * elements' own positions where possible, so they follow the layout, while a few for the room are
 * fixed screen coordinates. A changed layout or colour can therefore fail a test without any
 * change in behaviour.
 */
using System.Numerics;
using Qinghe.Engine;
using Qinghe.Game;

namespace Qinghe.Game.Tests.Screens;

/// <summary>
/// The screens composed headless as the window would draw them. Set QINGHE_SCREEN_PICTURES to a folder
/// to keep the pictures for a look.
/// </summary>
public class ScreenPictureTests
{
    private static Texture2D Picture(ScreenGame game, string name)
    {
        // Changes made by the test reach LastFrame only when a frame runs, so composing without
        // this step would draw the earlier state.
        game.Host.Step();
        var screen = new CpuCompositor(game.Runtime).Compose(SceneRenderer.Of(game.Runtime).LastFrame);
        // An unset or empty variable writes nothing, and the picture is returned either way.
        if (Environment.GetEnvironmentVariable("QINGHE_SCREEN_PICTURES") is { Length: > 0 } folder)
        {
            Directory.CreateDirectory(folder);
            screen.SavePng(Path.Combine(folder, name + ".png"));
        }
        return screen;
    }

    /// <summary>
    /// Fractions are cut off, not rounded, so a point of 540.9 reads column 540.
    /// </summary>
    private static Color32 At(Texture2D screen, Vector2 p) => screen.GetPixel32((int)p.X, (int)p.Y);

    /// <summary>
    /// Compares red, green and blue one by one and ignores alpha. The limit is inclusive: with 40,
    /// a channel of 200 passes from 160 to 240.
    /// </summary>
    private static void Near(string hex, Color32 actual, int tolerance = 40)
    {
        var e = Color.FromHex(hex).ToColor32();
        bool ok = Math.Abs(e.R - actual.R) <= tolerance && Math.Abs(e.G - actual.G) <= tolerance && Math.Abs(e.B - actual.B) <= tolerance;
        Assert.True(ok, $"expected about {hex}, got {actual}");
    }

    [Fact]
    public void The_start_screen_has_a_coral_start_button_on_the_mint_room()
    {
        using var game = new ScreenGame();
        GameData.CoinFloat = 1250;
        GameData.LevelNum = 3;
        // Shown again because the balance and level were changed after the fixture had already
        // opened this screen.
        game.UI.ShowStartUI();
        game.Start.InitStoreUI(true);
        var screen = Picture(game, "start");
        var button = ScreenGame.Find<Button>(game.Start, "StartBut");
        // Sampled away from the centre of the button. Coral is tested as red leading both other
        // channels by more than 50, which leaves room for shading.
        var face = At(screen, ScreenGame.CentreOf(button) + new Vector2(-200, -30));
        Assert.True(face.R > face.G + 50 && face.R > face.B + 50, $"the start button is not coral: {face}");
        // Between the title and the basin the room shows through.
        var wall = screen.GetPixel32(540, 1180);
        Assert.True(wall.G > 200 && wall.B > 200, $"the room does not show: {wall}");
    }

    [Fact]
    public void The_game_screen_shows_the_row_of_the_foots_tools()
    {
        using var game = new ScreenGame();
        GameData.CoinFloat = 12.5f;
        game.UI.ShowGameUI();
        // Has to run before toolImages is indexed, since it fills the row. The two sponges differ
        // only in toolId, so each entry gets its own place.
        game.Game.InitToolImages(
        [
            new LevelToolClass { toolId = 0, toolMode = ToolMode.Sprinkler },
            new LevelToolClass { toolId = 1, toolMode = ToolMode.Scraper },
            new LevelToolClass { toolId = 2, toolMode = ToolMode.Sponge },
            new LevelToolClass { toolId = 3, toolMode = ToolMode.Sponge },
        ]);
        var row = game.Game.toolImages;
        // The four places cover finished (3 of 3), started (1 of 3), a bar at 0.6 and untouched (0
        // of 1).
        row[0].AddSchedule(3, 3);
        row[1].AddSchedule(1, 3);
        row[2].AddSchedule(0, 1);
        row[2].AddBar(0.6f);
        row[3].AddSchedule(0, 1);
        var screen = Picture(game, "game");
        // The done icon's backing is a soft mint, the waiting one's white.
        Near("#ffffff", At(screen, ScreenGame.CentreOf(row[3].Ground!.GetBehaviour<Image>()!) + new Vector2(0, 57)), 12);
    }

    [Fact]
    public void The_end_screen_shows_photos_reward_and_the_tool_on_its_way()
    {
        using var game = new ScreenGame();
        var video = game.Levels.toolConFile.toolInfos.First(t => t.isVideoUnclock);
        // 35 stored plus the 35 gained on showing gives the 70% expected below.
        video.UnlockProgress = 35;
        game.UI.HideAllUI();
        game.End.SetImg(TimeAxis.before, ScreenGame.Png(256, new Color32(214, 176, 140, 255)));
        // Must be set before the show, which asks for the after photo. The colour 246, 214, 198 is
        // #f6d6c6, the value looked for in the picture.
        Screenshot.CameraScreenshot = (rect, done) => done(ScreenGame.Png(512, new Color32(246, 214, 198, 255)));
        game.End.ShowUIActive();
        Screenshot.CameraScreenshot = null;
        game.Host.StepSeconds(3f);
        var screen = Picture(game, "end");
        Near("#f6d6c6", At(screen, ScreenGame.CentreOf(game.End.afterImg!)), 30);
        Assert.Equal("70%", game.End.fillAmountText!.Content);
    }

    [Fact]
    public void The_end_screen_offers_a_full_tool()
    {
        using var game = new ScreenGame();
        var video = game.Levels.toolConFile.toolInfos.First(t => t.isVideoUnclock);
        // 70 + 35 is capped at 100, so the offer replaces the progress display once the fill has
        // run.
        video.UnlockProgress = 70;
        game.UI.HideAllUI();
        game.End.ShowUIActive();
        game.Host.StepSeconds(3.5f);
        // The picture is kept only if a folder is set; the checks below read the objects.
        Picture(game, "end_offer");
        Assert.True(game.End.GetTool!.ActiveSelf);
        Assert.False(game.End.unlockTool!.ActiveSelf);
    }

    [Fact]
    public void The_tool_box_screen_looks_at_the_open_box()
    {
        using var game = new ScreenGame();
        game.UI.ShowBoxUI();
        game.Host.StepSeconds(0.2f);
        var screen = Picture(game, "toolbox");
        var main = Camera.MainOf(game.Runtime)!;
        // Compared to two decimals, as the camera position is a computed float.
        Assert.Equal(ToolBoxTemplate.Position.X, main.Node.Position.X, 2);
        // The tool's picture sits in its place: not the colour of the empty room around the box.
        var scraper = game.Box.toolBoxItems.Single(i => i.toolMode == ToolMode.Scraper).Node.Position;
        var at = main.WorldToScreenPoint(scraper);
        // The camera maps the scraper's world position to the screen, so the sample follows the
        // box. It only has to differ from the room's colour at the left edge.
        var seen = screen.GetPixel32((int)at.X, (int)at.Y);
        var room = screen.GetPixel32(40, 960);
        Assert.NotEqual(room, seen);
    }
}
