/*
 * Covers the tool box: which tools it shows in colour or as silhouettes, when their pictures are
 * made, how a taken tool lifts, and how the camera travels between foot and box. Tests open the
 * box with game.UI.ShowBoxUI or raise ToolBoxUI.OnToolBoxUser with the tools to take out, then
 * step the host and inspect the items, the camera rig's clips and game.Box.Using. The last test
 * plays a whole two-foot level, where the box visit sits between the feet. Many checks fall at
 * exact moments of an animation, so the stepped times depend on the clip and pause lengths.
 */
using System.Numerics;
using Qinghe.Engine;
using Qinghe.Game;

namespace Qinghe.Game.Tests.Screens;

public class ToolBoxTests
{
    /// <summary>
    /// One level with two feet: a sole with a single tool, then a surface with two. Tool ids start
    /// again at 0 for each foot.
    /// </summary>
    private const string TwoFeetFirst = """
        { "_levelDatas": [
          { "footToots": [
              { "footType": "sole", "footName": "Slender", "toolInfos": [ { "toolId": 0, "toolMode": "Scraper" } ] },
              { "footType": "surface", "footName": "Slender", "toolInfos": [ { "toolId": 0, "toolMode": "ToePaste" }, { "toolId": 1, "toolMode": "CottonSwab" } ] } ] }
        ] }
        """;

    /// <summary>
    /// The camera's clips play on an Animation at or above the main camera in the hierarchy, so the
    /// search goes upwards from it.
    /// </summary>
    private static Animation Rig(ScreenGame game) => Camera.MainOf(game.Runtime)!.GetBehaviourInParent<Animation>()!;
    /// <summary>
    /// Single also enforces that exactly one box item exists per mode: none or two would throw.
    /// </summary>
    private static ToolBoxItem Item(ScreenGame game, ToolMode mode) => game.Box.toolBoxItems.Single(i => i.toolMode == mode);
    private static bool Lifting(ToolBoxItem item) => item.OriginalPainting!.GetBehaviour<Animation>()!.IsClipPlaying(ToolBoxItem.UseClip);

    [Fact]
    public void Opening_the_box_shows_every_tool_coloured_when_unlocked_and_as_a_silhouette_when_locked()
    {
        using var game = new ScreenGame();
        game.UI.ShowBoxUI();
        game.Host.Step();
        var items = game.Box.toolBoxItems;
        Assert.Equal(24, items.Count);
        // Together with the count of 24 this proves that no mode appears twice.
        Assert.Equal(24, items.Select(i => i.toolMode).Distinct().Count());
        foreach (var item in items)
        {
            // The tool configuration is the source of the lock state; the item must copy it and
            // show exactly one of its two holders.
            Assert.Equal(game.Levels.toolConFile.GetToolInfo(item.toolMode)!.isUnclock, item.isUnclock);
            Assert.Equal(!item.isUnclock, item.Shadow!.ActiveSelf);
            Assert.Equal(item.isUnclock, item.OriginalPainting!.ActiveSelf);
        }
        Assert.Equal(5, items.Count(i => i.isUnclock));
        // The caption reads unlocked over total, and the five unlocked tools are those a new game
        // starts with.
        Assert.Equal("5/24", game.BoxScreen.countText!.Content);
        Assert.Equal(ToolBoxTemplate.Position.X, Camera.MainOf(game.Runtime)!.Node.Position.X, 2);
    }

    [Fact]
    public void Only_the_picture_a_place_shows_is_made_and_a_taken_tool_gets_its_colours()
    {
        using var game = new ScreenGame();
        // Gives the renderer of a holder's picture, or null while that picture has not been made.
        // Inactive children are included because one holder of each pair is hidden.
        static SpriteRenderer? Shown(SceneObject? holder) => holder!.GetBehaviourInChildren<PictureOnShow>(includeInactive: true)!.Renderer;
        game.UI.ShowBoxUI();
        game.Host.Step();
        foreach (var item in game.Box.toolBoxItems)
        {
            Assert.Equal(item.isUnclock, Shown(item.OriginalPainting) is not null);
            Assert.Equal(!item.isUnclock, Shown(item.Shadow) is not null);
        }
        var scraper = Item(game, ToolMode.Scraper);
        Assert.StartsWith("box/Scraper", Shown(scraper.OriginalPainting)!.Sprite!.Name);
        // Made no larger than any screen shows it (the end screen's offer at its largest), as large in
        // the world as its own size, and the very raster the end screen shows.
        var picture = Shown(scraper.OriginalPainting)!.Sprite!;
        Assert.Equal(ToolBoxTemplate.PictureLongerSide, Math.Max(picture.Texture.Width, picture.Texture.Height));
        Assert.Equal(5.12f, MathF.Max(picture.Size.X, picture.Size.Y), 2);
        // Sharing one texture means the picture is neither drawn nor kept in memory twice.
        Assert.Same(picture.Texture, game.Levels.toolConFile.GetToolInfo(ToolMode.Scraper)!.ToolBoxSprite!.Texture);

        var sponge = Item(game, ToolMode.Sponge);
        // Raises the event a level raises when it takes tools out. The sponge is locked, so its
        // colour picture does not exist yet and has to be made during this call.
        ToolBoxUI.OnToolBoxUser!([new() { toolMode = ToolMode.Sponge }]);
        var painting = Shown(sponge.OriginalPainting);
        Assert.NotNull(painting);
        Assert.True(painting.IsVisible);
        // drawn at the size its place gives it, as the silhouette is
        Assert.Equal(sponge.Shadow!.GetBehaviourInChildren<PictureOnShow>(true)!.Node.LocalScale, painting.Node.LocalScale);
    }

    [Fact]
    public void The_pictures_the_box_will_show_are_made_ahead_on_the_list_a_window_warms()
    {
        using var game = new ScreenGame();
        var sprites = SvgSprites.Of(game.Runtime);
        game.UI.ShowBoxUI();
        game.Host.Step();
        // Picks the holder each item really shows, coloured or silhouette, and collects its
        // texture. The step above must come first, as the renderers are taken to exist here.
        var shown = game.Box.toolBoxItems
            .Select(i => (i.isUnclock ? i.OriginalPainting : i.Shadow)!.GetBehaviourInChildren<PictureOnShow>(true)!.Renderer!.Sprite!.Texture).ToList();
        Assert.Equal(24, shown.Count);
        // Made on workers when the box was built: wait for that work.
        Assert.True(SpinWait.SpinUntil(() => sprites.ToWarm is { } warm && shown.All(warm.Contains), TimeSpan.FromSeconds(60)),
            "the pictures the box shows are not on the list to warm");
    }

    /// <summary>
    /// Showing the start screen with the box closed must play nothing; leaving an open box must
    /// play FootCamera.
    /// </summary>
    [Fact]
    public void Only_closing_an_open_box_screen_sends_the_camera_back_to_the_foot()
    {
        using var game = new ScreenGame();
        game.UI.ShowStartUI();
        Assert.False(Rig(game).IsClipPlaying("FootCamera"));
        game.UI.ShowBoxUI();
        game.Host.Step(2);
        game.Tap(ScreenGame.Find<Button>(game.BoxScreen, "BackBut"));
        Assert.True(game.Start.SceneObject.ActiveSelf);
        Assert.True(Rig(game).IsClipPlaying("FootCamera"));
        game.Host.StepSeconds(1);
        // The foot stands at X = 0, so this shows the camera finished its way back within the
        // second.
        Assert.Equal(0f, Camera.MainOf(game.Runtime)!.Node.Position.X, 3);
        // The box prop stays out, beside the foot, for the next take-out.
        Assert.True(game.Box.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// Timeline from the event: the first lift is running after one frame, it is over by about 0.25
    /// s, the second runs at about 0.3 s, and at about 0.6 s the queue is empty.
    /// </summary>
    [Fact]
    public void A_tool_used_twice_lifts_twice_each_followed_by_a_pause_then_the_camera_returns()
    {
        using var game = new ScreenGame();
        var scraper = Item(game, ToolMode.Scraper);
        ToolBoxUI.OnToolBoxUser!([new() { toolMode = ToolMode.Scraper }, new() { toolMode = ToolMode.Scraper }]);
        game.Host.Step();
        Assert.True(Lifting(scraper));
        game.Host.StepSeconds(0.25f);
        // This moment lies in the pause between the lifts. Without the pause the two would run
        // together and look like one.
        Assert.False(Lifting(scraper));
        game.Host.StepSeconds(0.05f);
        Assert.True(Lifting(scraper));
        // Using stays set until the last lift and its pause are over, and the camera must wait for
        // that.
        Assert.NotNull(game.Box.Using);
        Assert.False(Rig(game).IsClipPlaying("FootCamera"));
        game.Host.StepSeconds(0.3f);
        Assert.Null(game.Box.Using);
        Assert.True(Rig(game).IsClipPlaying("FootCamera"));
    }

    [Fact]
    public void A_locked_tool_keeps_its_silhouette_until_it_is_taken_out()
    {
        using var game = new ScreenGame();
        var sponge = Item(game, ToolMode.Sponge);
        game.UI.ShowBoxUI();
        // Opening the box alone must not unlock anything; only the take-out below does.
        Assert.False(sponge.isUnclock);
        Assert.True(sponge.Shadow!.ActiveSelf);
        ToolBoxUI.OnToolBoxUser!([new() { toolMode = ToolMode.Sponge }]);
        // Checked without a step in between: the swap happens inside the event call itself.
        Assert.False(sponge.Shadow.ActiveSelf);
        Assert.True(sponge.OriginalPainting!.ActiveSelf);
    }

    [Fact]
    public void A_two_foot_level_visits_the_box_between_the_feet_and_runs_to_its_end()
    {
        using var game = new ScreenGame(footList: TwoFeetFirst);
        game.Play();
        var level = game.Level;
        Assert.Equal(2, level.footTools.Count);
        Assert.Equal([ToolMode.Scraper], game.Game.toolImages.Select(i => i.mode));
        var focal = CameraSize.instance!.focalCamera!;

        // The first foot has one tool, so this call finishes that foot and starts the trip to the
        // box.
        level.NextTool();
        game.Host.StepSeconds(1.05f);
        Assert.True(Rig(game).IsClipPlaying("CameraToBox"));
        game.Host.StepSeconds(0.85f);
        // At the box: the foot's own camera is off, so the box is what is seen.
        Assert.Equal(ToolBoxTemplate.Position.X, Camera.MainOf(game.Runtime)!.Node.Position.X, 1);
        Assert.False(focal.Enabled);
        game.Host.StepSeconds(0.15f);
        // The feet change about 2.05 s after NextTool (1.05 + 0.85 + 0.15), when the camera is
        // already at the box and the swap is out of view. The tool index and the icon row start
        // afresh with the new foot.
        Assert.Same(level.footTools[1], level.CurrentFoot);
        Assert.Equal(0, level.ToolId);
        Assert.Equal([ToolMode.ToePaste, ToolMode.CottonSwab], game.Game.toolImages.Select(i => i.mode));
        Assert.NotNull(game.Box.Using);

        // Waits for the box to finish its lifts instead of counting their time, which grows with
        // the number of tools.
        Assert.True(game.Host.RunUntil(() => game.Box.Using is null, 120));
        game.Host.StepSeconds(1f);
        Assert.Equal(0f, Camera.MainOf(game.Runtime)!.Node.Position.X, 2);
        // The foot's own camera must be on again after the return, or the foot would not be seen.
        Assert.True(focal.Enabled);

        // Goes from ToePaste to CottonSwab; the second call, after 1.1 s for the change, passes
        // the last tool of the last foot and so ends the level.
        level.NextTool();
        game.Host.StepSeconds(1.1f);
        level.NextTool();
        Assert.True(game.Host.RunUntil(() => game.End.SceneObject.ActiveSelf, 300), "the end screen never showed");
        Assert.Equal(GameState.End, GameManager.instance!.GameState);
    }
}
