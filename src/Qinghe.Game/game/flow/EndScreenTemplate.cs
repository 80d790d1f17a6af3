/*
 * Lays out the end screen in fixed canvas positions and hands its parts to an EndUI, which drives
 * them afterwards. Build makes the cards from top to bottom, with helpers for the photo pair, the
 * progress card and the offer card, then stores the references in the EndUI's fields. The progress
 * and offer cards share one place, and the offer starts hidden. Their animators wait for triggers,
 * and the coin flight is added last with end points that depend on this layout.
 */
using System.Numerics;
using Qinghe.Engine;

namespace Qinghe.Game;

/// <summary>Builds the end screen over a soft dimming of the room: the photo pair, the tool progress
/// (or the tool on offer), the coins, the triple-coins button and the next button.</summary>
public static class EndScreenTemplate
{
    public static EndUI Build(Runtime runtime, Canvas canvas)
    {
        var screen = UiKit.Screen<EndUI>(canvas, "EndUI");
        var node = screen.Node;

        var dim = UIObjects.CreateImage(node, "Dim");
        dim.Rect.SetStretch();
        dim.Color = UiArt.C(UiArt.Teal, 0.42f);
        // The dimming fills the screen, so a press beside the cards lands on it and is flagged as
        // a UI press; without this the tools would react to it.
        dim.SceneObject.AddBehaviour<ClickUICallBack>();

        var title = UiKit.Card(node, "Title", new Vector2(560, 130), new Vector2(-80, 840), skin: UiSkin.Secondary);
        Texts.Bind("done", UiKit.Label(title.Node, "Text", "", 70, new Vector2(520, 110), new Vector2(0, 5), color: "#ffffff"));

        var (before, after) = Photos(node);
        // Shares the title's row: the title spans x -360 to 200 and this button 230 to 510, which
        // leaves a gap of 30.
        var save = Texts.Bind("photo.save", UiKit.Button(node, "SavePhoto", "", new Vector2(280, 100), new Vector2(370, 840), skin: UiSkin.Card, fontSize: 36));
        // The exporter is looked up at each press, and a null result makes the press do nothing.
        save.onClick.AddListener(() => PhotoExport.Of(runtime)?.SaveShown());
        // The tuple is matched by position, and the fill and the tool picture are both Images, so
        // swapping them would still compile and reverse their roles.
        var (unlockTool, fill, fillTool, fillText) = Progress(runtime, node);
        var (getTool, unlockToolImg, videoBut) = Offer(runtime, node);

        var reward = UiKit.Card(node, "Reward", new Vector2(560, 150), new Vector2(0, -300));
        UiKit.Picture(reward.Node, "Coin", UiGlyphs.Coin(runtime), new Vector2(116, 116), new Vector2(-170, 4));
        var earn = UiKit.Label(reward.Node, "earnCoins", "$0", 96, new Vector2(340, 130), new Vector2(70, 4), color: UiArt.GoldDark, align: TextAlign.Left);

        // A null caption leaves room for the button's own content: the video icon on the left and
        // a separate amount label beside it.
        var triple = UiKit.Button(node, "CoinVideoBut", null, new Vector2(720, 170), new Vector2(0, -510));
        UiKit.Picture(triple.Node, "Video", UiGlyphs.Video(runtime), new Vector2(110, 110), new Vector2(-200, 7));
        var earn3 = UiKit.Label(triple.Node, "earnCoins1", "$0", 76, new Vector2(380, 120), new Vector2(70, 7), color: "#ffffff");
        var badge = UiKit.Picture(triple.Node, "Times3", UiArt.Disc(112, UiArt.Gold, "#ffffff", 8), new Vector2(112, 112), new Vector2(20, 30), UiKit.TopRight);
        UiKit.Label(badge.Node, "Text", "×3", 50, new Vector2(100, 80), new Vector2(0, 2), color: "#ffffff");
        triple.onClick.AddListener(screen.OnClickVideo);

        var next = Texts.Bind("next", UiKit.Button(node, "NextBut", "", new Vector2(460, 130), new Vector2(0, -730),
            skin: UiSkin.Card, fontSize: 56));
        // Hidden until the progress has been shown.
        next.SceneObject.SetActive(false);

        // The fields mix kinds: the two panels are passed as SceneObjects, to be shown or hidden
        // whole, while pictures, labels and buttons are passed as themselves.
        screen.beforeImg = before;
        screen.afterImg = after;
        screen.unlockTool = unlockTool.SceneObject;
        screen.fillAmountImg = fill;
        screen.fillAmountToolImg = fillTool;
        screen.fillAmountText = fillText;
        screen.GetTool = getTool.SceneObject;
        screen.unlockToolImg = unlockToolImg;
        screen.VideoBut = videoBut;
        screen.earnCoins = earn;
        screen.earnCoins1 = earn3;
        screen.CoinVideoBut = triple;
        screen.NextBut = next;
        screen.rewardNode = reward.Node;
        // Over every card, so the coins fly in front of the photos and the progress.
        var flight = UiKit.Group(node, "CoinFlight", new Vector2(10, 10));
        // CoinFlight's default end points are tied to the cards above. Its target (-170, -296) is
        // the reward card's (0, -300) plus the coin picture's (-170, 4), and its start (235, 470)
        // is the after photo's x with the photo card's y. Moving either card means changing those
        // too. The counter is the amount label, which bumps at each landing.
        flight.SceneObject.AddBehaviour<CoinFlight>(f => f.counter = earn.Node);
        screen.coinFlight = flight.SceneObject.GetBehaviour<CoinFlight>();
        return screen;
    }

    private static (Image Before, Image After) Photos(Node parent)
    {
        var card = UiKit.Card(parent, "Photos", new Vector2(1000, 560), new Vector2(0, 470));
        Image Photo(string name, float x, string captionKey)
        {
            // The frame is 420 high at y 48 and the photo 390 at y 52, so 11 shows above the photo
            // and 19 below, of which the 8 high lip takes its part.
            UiKit.Picture(card.Node, name + "Frame", UiArt.Panel(420, 420, 28, "#ffffff", lip: UiArt.CreamDark, lipHeight: 8), new Vector2(420, 420), new Vector2(x, 48));
            var photo = UiKit.Picture(card.Node, name, UiArt.Panel(390, 390, 20, UiArt.MintPale), new Vector2(390, 390), new Vector2(x, 52));
            // A picture that is not square is fitted inside the 390 square instead of being
            // stretched.
            photo.PreserveAspect = true;
            Texts.Bind(captionKey, UiKit.Label(card.Node, name + "Caption", "", 44, new Vector2(400, 60), new Vector2(x, -220)));
            return photo;
        }
        return (Photo("beforeImg", -235, "before"), Photo("afterImg", 235, "after"));
    }

    private static (Image Panel, Image Fill, Image FillTool, Text FillText) Progress(Runtime runtime, Node parent)
    {
        var panel = UiKit.Card(parent, "unlockTool", new Vector2(1000, 330), new Vector2(0, -10));
        UiKit.Picture(panel.Node, "Backing", UiArt.Disc(270, UiArt.MintPale, UiArt.Mint, 6), new Vector2(270, 270), new Vector2(-300, 5));
        // The tool picture and the fill start without a sprite and share the same size and place,
        // so the two line up when given matching art.
        var tool = UiKit.Picture(panel.Node, "fillAmountToolImg", null, new Vector2(220, 220), new Vector2(-300, 5));
        tool.PreserveAspect = true;
        var fill = UiKit.Picture(panel.Node, "fillAmountImg", null, new Vector2(220, 220), new Vector2(-300, 5));
        fill.PreserveAspect = true;
        // Filling from the bottom uncovers this picture over the one beneath: at an amount of 0.4
        // its lower 40% shows. It starts at 0, in step with the "0%" label.
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Vertical;
        fill.FillOrigin = (int)OriginVertical.Bottom;
        fill.FillAmount = 0;
        Texts.Bind("new_tool", UiKit.Label(panel.Node, "Caption", "", 56, new Vector2(500, 80), new Vector2(150, 70)));
        var text = UiKit.Label(panel.Node, "fillAmountText", "0%", 120, new Vector2(500, 150), new Vector2(150, -50), color: UiArt.MintDark);
        // The empty path in the clips scales the card itself. Both triggers work from any state,
        // and no transition leads back to "Idle"; each clip therefore ends at scale one, so the
        // card rests at its normal size.
        panel.SceneObject.AddBehaviour<Animator>(a => a.Controller = PanelController());
        return (panel, fill, tool, text);
    }

    private static (Image Panel, Image Tool, Button Video) Offer(Runtime runtime, Node parent)
    {
        var panel = UiKit.Card(parent, "GetTool", new Vector2(1000, 360), new Vector2(0, -10), skin: UiSkin.Panel);
        // "Rays" here and "unlockToolImg" below are also the paths the offer's clips animate, so
        // renaming either node means renaming it in OfferController.
        UiKit.Picture(panel.Node, "Rays", UiGlyphs.Rays(runtime), new Vector2(420, 420), new Vector2(-270, 5));
        var tool = UiKit.Picture(panel.Node, "unlockToolImg", null, new Vector2(250, 250), new Vector2(-270, 5));
        tool.PreserveAspect = true;
        Texts.Bind("new_tool", UiKit.Label(panel.Node, "Caption", "", 60, new Vector2(440, 80), new Vector2(200, 80)));
        var video = UiKit.Button(panel.Node, "VideoBut", null, new Vector2(440, 150), new Vector2(200, -60));
        UiKit.Picture(video.Node, "Video", UiGlyphs.Video(runtime), new Vector2(90, 90), new Vector2(-140, 7));
        Texts.Bind("get_tool", UiKit.Label(video.Node, "Text", "", 54, new Vector2(280, 110), new Vector2(50, 7), color: "#ffffff"));
        // The rays turn 360 degrees in 12 seconds, or 30 a second, until "ShowGetTool" turns them
        // 540 in 2.5 seconds, or 216 a second. That state has no way back to "Offer", and its last
        // key leaves the tool at 1.25 times its size.
        panel.SceneObject.AddBehaviour<Animator>(a => a.Controller = OfferController());
        // Hidden at first because it lies at the same position as the progress card; showing both
        // would stack them.
        panel.SceneObject.SetActive(false);
        return (panel, tool, video);
    }

    /// <summary>The progress card pops in on "Enable" and nods once on "Disable".</summary>
    private static AnimatorController PanelController() => new AnimatorControllerBuilder("UnlockTool")
        .State("Idle", s => s.Length(0.1f).Scale("", (0, Vector3.One)))
        .State("Enable", s => s.Length(0.4f).Scale("", (0, new Vector3(0.8f, 0.8f, 1)), (0.25f, new Vector3(1.04f, 1.04f, 1)), (0.4f, Vector3.One)))
        .State("Disable", s => s.Length(0.35f).Scale("", (0, Vector3.One), (0.15f, new Vector3(1.06f, 1.06f, 1)), (0.35f, Vector3.One)))
        .Default("Idle")
        .AnyState("Enable", t => t.Trigger("Enable"))
        .AnyState("Disable", t => t.Trigger("Disable"))
        .Build();

    /// <summary>The offer's rays turn slowly; "ShowGetTool" makes the tool jump for joy while the rays speed up.</summary>
    private static AnimatorController OfferController() => new AnimatorControllerBuilder("GetTool")
        .State("Offer", s => s.Length(12f).Loop().RotationZ("Rays", (0, 0), (12f, -360)).Scale("unlockToolImg", (0, Vector3.One)))
        .State("ShowGetTool", s => s.Length(2.5f)
            .RotationZ("Rays", (0, 0), (2.5f, -540))
            .Scale("unlockToolImg", (0, Vector3.One), (0.3f, new Vector3(1.35f, 1.35f, 1)), (0.6f, new Vector3(1.15f, 1.15f, 1)), (0.9f, new Vector3(1.3f, 1.3f, 1)), (2.5f, new Vector3(1.25f, 1.25f, 1))))
        .Default("Offer")
        .AnyState("ShowGetTool", t => t.Trigger("ShowGetTool"))
        .Build();
}
