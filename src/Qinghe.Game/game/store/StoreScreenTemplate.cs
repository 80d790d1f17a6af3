/*
 * Builds the store screen once per canvas and registers a template that makes its cards. Build
 * lays out the fixed parts and hands StoreUI the nodes and labels it fills in later. StoreUI then
 * instantiates one card per section from the registered path, puts it at CardPlace, sets its
 * StoreId and calls StoreItem.Init, which picks the label, picture and price pill to show.
 * Register therefore has to run before the first InitDressUp, or no card can be made.
 */
using System.Numerics;
using Qinghe.Engine;

namespace Qinghe.Game;

/// <summary>The store screen (balance, title, a panel of cards, the way back) and its card template.</summary>
public static class StoreScreenTemplate
{
    public const string CardPath = "Prefab/UI/StoreItem";
    /// <summary>
    /// Three columns 340 apart make 2 * 340 + 320 = 1000 units, the width of the grid, and two rows
    /// 410 apart make 810 of its 820. A seventh card (index 6) would get y = 205 - 820 = -615,
    /// below the grid.
    /// </summary>
    public static readonly Vector2 CardSize = new(320, 400);
    private static readonly Vector2 PricePill = new(264, 78);

    /// <summary>Cards in rows of three, from the top left of the panel.</summary>
    public static Vector2 CardPlace(int index) => new(-340 + 340 * (index % 3), 205 - 410 * (index / 3));

    public static void Register(Runtime runtime) => runtime.Resources.RegisterTemplate(CardPath, BuildCard);

    public static StoreUI Build(Runtime runtime, Canvas canvas)
    {
        var screen = UiKit.Screen<StoreUI>(canvas, "StoreUI");
        var node = screen.Node;
        var coins = UiKit.CoinPill(runtime, node, new Vector2(34, -48), UiKit.TopLeft);
        var title = UiKit.Card(node, "Title", new Vector2(380, 120), new Vector2(0, -40), UiKit.Top, skin: UiSkin.Panel);
        Texts.Bind("store.title", UiKit.Label(title.Node, "Text", "", 58, new Vector2(340, 100), new Vector2(0, 4)));

        var panel = UiKit.Card(node, "Cards", new Vector2(1040, 900), new Vector2(0, 30), UiKit.Centre, skin: UiSkin.Panel);
        // The second balance sits on the panel's top edge, beside the cards it pays for.
        var pill = UiKit.Card(panel.Node, "Balance", new Vector2(300, 90), new Vector2(0, 20), UiKit.Top);
        UiKit.Picture(pill.Node, "Coin", UiGlyphs.Coin(runtime), new Vector2(76, 76), new Vector2(10, 3), new Vector2(0, 0.5f));
        var balance = UiKit.Label(pill.Node, "txt_SCoin", "0", 46, new Vector2(190, 80), new Vector2(-16, 4), new Vector2(1, 0.5f), align: TextAlign.Right);

        var back = Texts.Bind("back", UiKit.Button(node, "BackBut", "", new Vector2(420, 140), new Vector2(0, 70), UiKit.Bottom,
            skin: UiSkin.Secondary, fontSize: 58));
        // ClickMainBtn asks the UIManager for the start screen; it does not hide this screen
        // itself.
        back.onClick.AddListener(screen.ClickMainBtn);

        // Parent of the cards that InitDressUp makes; left null, they would hang directly on the
        // screen's node.
        screen.parent = UiKit.Group(panel.Node, "Grid", new Vector2(1000, 820), new Vector2(0, -20)).Node;
        // ShowBalance writes the same text to both labels, so the two balances agree.
        screen.txt_Coin = coins;
        screen.txt_SCoin = balance;
        return screen;
    }

    /// <summary>One card: the section's picture and name, its level, and a price pill whose colour says
    /// whether it can be bought (coral), not (grey) or watched for free (mint).</summary>
    public static SceneObject BuildCard(Runtime runtime)
    {
        var root = runtime.CreateObject("StoreItem");
        root.AddBehaviour<UIRect>().SetAnchored(CardSize);
        var card = root.AddBehaviour<Image>();
        UiKit.Skin(card, UiSkin.Card, CardSize);
        var node = card.Node;
        var button = root.AddBehaviour<Button>(b => b.Colors = UiKit.PressedLook);
        root.AddBehaviour<ClickUICallBack>();

        UiKit.Picture(node, "Backing", UiArt.Disc(210, UiArt.MintPale), new Vector2(210, 210), new Vector2(0, 82));
        var picture = UiKit.Picture(node, "image_Sprite", null, new Vector2(190, 190), new Vector2(0, 82));
        picture.PreserveAspect = true;

        // One group per section, in the order of Sections. StoreItem.Init shows the group whose
        // index equals StoreId, so this order must match the section ids, which
        // StoreFrontTemplate.Build takes from the same list.
        var labels = new List<storeLabel>();
        foreach (var art in StoreFrontTemplate.Sections)
        {
            var name = Texts.Bind(art.TextKey, UiKit.Label(node, "Label_" + art.Name, "", 44, new Vector2(300, 60), new Vector2(0, -44)));
            labels.Add(new storeLabel { objects = [name.SceneObject] });
        }
        var level = UiKit.Label(node, "txt_Level", "", 34, new Vector2(300, 48), new Vector2(0, -92), color: UiArt.MintDark, bold: false);

        // The three pills share one place; Init switches them all off and then one on.
        var pillAt = new Vector2(0, -148);
        var not = UiKit.Picture(node, "NotObj", UiArt.Panel((int)PricePill.X, (int)PricePill.Y, 36, UiArt.Grey, null, "#8f9aa1", 8), PricePill, pillAt);
        var can = UiKit.Picture(node, "CanObj", UiArt.Panel((int)PricePill.X, (int)PricePill.Y, 36, UiArt.Coral, null, UiArt.CoralDark, 8), PricePill, pillAt);
        var video = UiKit.Picture(node, "VideoObj", UiArt.Panel((int)PricePill.X, (int)PricePill.Y, 36, UiArt.Mint, null, UiArt.MintDark, 8), PricePill, pillAt);
        // A child of the video pill, so it shows and hides with it.
        UiKit.Picture(video.Node, "Video", UiGlyphs.Video(runtime), new Vector2(54, 54), new Vector2(-90, 4));
        // A sibling of the pills, not a child, so one label serves whichever pill is on.
        var money = UiKit.Label(node, "txt_Money", "", 42, new Vector2(230, 64), pillAt + new Vector2(0, 4), color: "#ffffff");

        // Sits on the root because StoreItem looks for the Animation on its own object. The clip
        // ends at full scale, so a pressed card returns to its size.
        root.AddBehaviour<Animation>(a => a.AddClip(new AnimationClipBuilder(StoreItem.PressedClip).Length(0.25f)
            .Scale("", (0, Vector3.One), (0.08f, new Vector3(0.9f, 0.9f, 1)), (0.18f, new Vector3(1.05f, 1.05f, 1)), (0.25f, Vector3.One)).Build()));
        var item = root.AddBehaviour<StoreItem>(s =>
        {
            s.NotObj = not.SceneObject;
            s.CanObj = can.SceneObject;
            s.VideoObj = video.SceneObject;
            s.txt_Level = level;
            s.txt_Money = money;
            s.image_Sprite = picture;
            s.StoreLabel = labels;
            // Each card shows what its section becomes at its best.
            s.StoreSprite = StoreFrontTemplate.Sections.Select(a => runtime.Resources.Load<Sprite>(a.ArtName(a.Prices.Length - 1))).ToList();
        });
        // Click does nothing until Init has set isCanClcik, so an unaffordable or finished section
        // ignores the press.
        button.onClick.AddListener(item.Click);
        return root;
    }
}
