/*
 * Checks how UIManager switches between the screens of a running headless game and what each shows
 * when it opens. The tests call the manager's Show methods or tap a real button, then read the
 * active flags and texts of the screen objects. Balance and level number come from the static
 * GameData, which a test sets before the screen that displays them is shown.
 */
using System.Numerics;
using Qinghe.Engine;
using Qinghe.Game;

namespace Qinghe.Game.Tests.Screens;

public class ScreenManagerTests
{
    [Fact]
    public void At_the_start_only_the_start_screen_and_the_room_decoration_show()
    {
        using var game = new ScreenGame();
        Assert.True(game.Start.SceneObject.ActiveSelf);
        Assert.False(game.Game.SceneObject.ActiveSelf);
        Assert.False(game.End.SceneObject.ActiveSelf);
        Assert.False(game.BoxScreen.SceneObject.ActiveSelf);
        Assert.True(game.Runtime.FindBehaviour<SceneDemo>()!.SceneObject.ActiveSelf);

        game.UI.ShowGameUI();
        // The decoration has just been hidden, so the search has to include inactive objects to
        // find it.
        Assert.False(game.Runtime.FindBehaviour<SceneDemo>(includeInactive: true)!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void ShowStoreUI_shows_the_store_whatever_its_argument()
    {
        using var game = new ScreenGame();
        // A bare UIBase stands for the store, as only its active flag matters here.
        var store = game.Runtime.CreateObject("Store", game.UI.Node).AddBehaviour<UIBase>();
        game.UI.storeUI = store;
        // Even false opens the store and closes the start screen.
        game.UI.ShowStoreUI(false);
        Assert.True(store.SceneObject.ActiveSelf);
        Assert.False(game.Start.SceneObject.ActiveSelf);
    }

    [Theory]
    [InlineData(12.5f, "12.5")]
    [InlineData(175f, "175")]
    [InlineData(0f, "0")]
    public void Both_screens_show_the_balance_as_its_plain_decimal_text(float balance, string shown)
    {
        using var game = new ScreenGame();
        // Set before the screens are shown, which is when the text is checked: 175 appears without
        // a decimal part, 12.5 with one.
        GameData.CoinFloat = balance;
        game.UI.ShowStartUI();
        Assert.Equal(shown, game.Start.coins!.Content);
        game.UI.ShowGameUI();
        Assert.Equal(shown, game.Game.coins!.Content);
        Assert.Equal("LEVEL " + GameData.LevelNum, game.Game.level!.Content);
    }

    [Fact]
    public void The_store_entry_appears_from_the_second_level_and_is_never_hidden_again()
    {
        using var game = new ScreenGame();
        var start = game.Start;
        // The argument drives only StoreUp; the entry itself depends on the level number, which is
        // still 1.
        start.InitStoreUI(true);
        Assert.False(start.storeObj!.ActiveSelf);
        Assert.True(start.StoreUp!.ActiveSelf);

        GameData.LevelNum = 2;
        start.InitStoreUI(false);
        Assert.True(start.storeObj.ActiveSelf);
        Assert.False(start.StoreUp.ActiveSelf);
        // Going back to level 1 leaves the entry up, since InitStoreUI turns it on but does not
        // turn it off.
        GameData.LevelNum = 1;
        start.InitStoreUI(false);
        Assert.True(start.storeObj.ActiveSelf);
    }

    [Fact]
    public void The_start_button_starts_play_and_hands_the_first_before_photo_to_the_end_screen()
    {
        using var game = new ScreenGame();
        var asked = new List<RectInt>();
        Screenshot.CameraScreenshot = (rect, done) => { asked.Add(rect); done(ScreenGame.Png(256, new Color32(10, 200, 10, 255))); };
        game.Tap(ScreenGame.Find<Button>(game.Start, "StartBut"));
        Assert.Equal(GameState.Playing, GameManager.instance!.GameState);
        Assert.True(game.Game.SceneObject.ActiveSelf);
        // One request only, for the 512 by 512 square at the origin. The answer is 256 wide, so
        // the sprite size below must come from the PNG and not from the requested area.
        Assert.Equal([new RectInt(0, 0, 512, 512)], asked);
        var before = game.End.beforeImg!.Sprite!;
        Assert.Equal((256, 256), (before.Texture.Width, before.Texture.Height));
        Assert.Equal(Vector2.Zero, before.Pivot);
        Screenshot.CameraScreenshot = null;
    }
}
