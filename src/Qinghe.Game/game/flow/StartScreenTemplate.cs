/*
 * Assembles the start screen from UiKit pieces and returns a StartUI that is already wired. Build
 * creates the widgets under the screen's node, binds captions to localization keys, attaches
 * StartUI's click methods as listeners and fills the fields through which StartUI later refreshes
 * or shows them. Entry makes the two round side buttons and leaves their listeners to Build.
 */
using System.Numerics;
using Qinghe.Engine;

namespace Qinghe.Game;

/// <summary>Builds the start screen: balance and settings at the top, the game's name, the start button,
/// and the store and tool-box entries beside it.</summary>
public static class StartScreenTemplate
{
    public static StartUI Build(Runtime runtime, Canvas canvas)
    {
        var screen = UiKit.Screen<StartUI>(canvas, "StartUI");
        var node = screen.Node;
        var coins = UiKit.CoinPill(runtime, node, new Vector2(34, -48), UiKit.TopLeft);

        var banner = UiKit.Card(node, "TitleCard", new Vector2(620, 330), new Vector2(0, -210), UiKit.Top);
        banner.Color = new Color(1, 1, 1, 0.9f);
        // The label is created empty because Bind fills it at once and again after a language
        // change.
        Texts.Bind("game.title", UiKit.Label(banner.Node, "Title", "", 150, new Vector2(580, 180), new Vector2(0, 40)));
        Texts.Bind("subtitle", UiKit.Label(banner.Node, "Subtitle", "", 54, new Vector2(580, 80), new Vector2(0, -90), color: UiArt.MintDark));

        var start = Texts.Bind("start", UiKit.Button(node, "StartBut", "", new Vector2(580, 180), new Vector2(0, 250), UiKit.Bottom, fontSize: 72));
        start.onClick.AddListener(screen.ClickMainBtn);

        var store = Entry(runtime, node, "storeObj", UiGlyphs.Decor(runtime), "decor", new Vector2(60, 270), UiKit.BottomLeft);
        store.onClick.AddListener(screen.OnClickStore);
        // A child of the store button, so it is seen only while both are active: InitStoreUI(true)
        // on level 1 turns the marker on, but it stays out of sight until the entry itself appears
        // past level 1.
        var marker = UiKit.Picture(store.Node, "StoreUp", UiArt.Disc(44, UiArt.Coral, "#ffffff", 6), new Vector2(44, 44), new Vector2(-4, -4), UiKit.TopRight);
        marker.SceneObject.SetActive(false);
        store.SceneObject.SetActive(false);

        var box = Entry(runtime, node, "boxBut", UiGlyphs.Box(runtime), "toolbox", new Vector2(-60, 270), UiKit.BottomRight);
        box.onClick.AddListener(screen.OnClickToolBox);

        // Last, so the open panel lies over everything else on the screen.
        var setUI = SettingsPanelTemplate.Build(runtime, node);
        // StartUI skips null fields silently, so a missing assignment here raises no error: the
        // balance would just not refresh, or the store entry would stay hidden.
        screen.coins = coins;
        screen.setUI = setUI;
        screen.storeObj = store.SceneObject;
        screen.StoreUp = marker.SceneObject;
        return screen;
    }

    /// <summary>A round entry button with its caption under it.</summary>
    private static Button Entry(Runtime runtime, Node parent, string name, Sprite icon, string captionKey, Vector2 position, Vector2 anchor)
    {
        var button = UiKit.RoundButton(parent, name, UiGlyphs.Backing(runtime), 150, position, anchor);
        var picture = UiKit.Picture(button.Node, "Icon", icon, new Vector2(100, 100), new Vector2(0, 2));
        picture.PreserveAspect = true;
        Texts.Bind(captionKey, UiKit.Label(button.Node, "Caption", "", 38, new Vector2(220, 56), new Vector2(0, -108)));
        return button;
    }
}
