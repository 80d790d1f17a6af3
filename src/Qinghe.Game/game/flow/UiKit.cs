using System.Numerics;
using Qinghe.Engine;

namespace Qinghe.Game;

/// <summary>The looks of cards and buttons: a cream card, a mint panel, a coral call to action, a mint button.</summary>
public enum UiSkin { Card, Panel, Primary, Secondary }

/// <summary>Builds the screens' pieces: cards, pills, labels and buttons that mark the touch as a UI touch.</summary>
public static class UiKit
{
    public static readonly Vector2 TopLeft = new(0, 1), TopRight = new(1, 1), Top = new(0.5f, 1), Bottom = new(0.5f, 0);
    public static readonly Vector2 BottomLeft = new(0, 0), BottomRight = new(1, 0), Centre = new(0.5f, 0.5f);

    /// <summary>A screen's root: fills the canvas and carries the screen behaviour.</summary>
    public static T Screen<T>(Canvas canvas, string name, Action<T>? configure = null) where T : UIBase, new()
    {
        var rect = UIObjects.CreateRect(canvas.Node, name);
        rect.SetStretch();
        return rect.SceneObject.AddBehaviour<T>(s => configure?.Invoke(s));
    }

    public static UIRect Group(Node parent, string name, Vector2 size, Vector2 position = default, Vector2? anchor = null)
    {
        var rect = UIObjects.CreateRect(parent, name);
        rect.SetAnchored(size, position, anchor);
        return rect;
    }

    public static Image Picture(Node parent, string name, Sprite? sprite, Vector2 size, Vector2 position = default, Vector2? anchor = null, bool hits = false)
    {
        var image = UIObjects.CreateImage(parent, name, sprite);
        image.Rect.SetAnchored(size, position, anchor);
        image.raycastTarget = hits;
        return image;
    }

    /// <summary>A rounded card; it takes touches so nothing under it is pressed through it.</summary>
    public static Image Card(Node parent, string name, Vector2 size, Vector2 position = default, Vector2? anchor = null,
        UiSkin skin = UiSkin.Card)
    {
        var card = UIObjects.CreateImage(parent, name);
        card.Rect.SetAnchored(size, position, anchor);
        Skin(card, skin, size);
        card.SceneObject.AddBehaviour<ClickUICallBack>();
        return card;
    }

    /// <summary>Dresses an image in one of the art's sliced pieces, or in our own drawing of it when the art is missing.</summary>
    public static void Skin(Image image, UiSkin skin, Vector2 size)
    {
        var runtime = image.Runtime;
        var (art, border, fitHeight) = skin switch
        {
            UiSkin.Card => ("ui/card", new Vector4(64), false),
            UiSkin.Panel => ("ui/panel", new Vector4(64), false),
            UiSkin.Primary => ("ui/button_primary", new Vector4(70, 80, 70, 80), true),
            _ => ("ui/button_secondary", new Vector4(70, 80, 70, 80), true),
        };
        if (SvgSprites.Of(runtime).FindFile(art) is not null && runtime.Resources.Load<Sprite>(art) is { } sprite)
        {
            image.Sprite = sprite;
            image.Type = ImageType.Sliced;
            image.Border = border;
            // Buttons keep their whole rounded ends at any height; cards keep corners that fit the card.
            float shortest = MathF.Max(1, MathF.Min(size.X, size.Y));
            image.PixelsPerUnitMultiplier = fitHeight ? (border.Y + border.W) / MathF.Max(1, size.Y) : MathF.Max(1f, (border.Y + border.W) / shortest);
            return;
        }
        int w = (int)size.X, h = (int)size.Y;
        image.Sprite = skin switch
        {
            UiSkin.Card => UiArt.Panel(w, h, 44, "#fffcf6", UiArt.Cream, UiArt.CreamDark, 10),
            UiSkin.Panel => UiArt.Panel(w, h, 44, "#e2f4ec", UiArt.MintPale, "#a9d9c6", 10),
            UiSkin.Primary => UiArt.Panel(w, h, Math.Min(h * 42 / 100, 64), UiArt.Coral, null, UiArt.CoralDark, 14),
            _ => UiArt.Panel(w, h, Math.Min(h * 42 / 100, 64), UiArt.Mint, UiArt.MintDark, "#4b917a", 12),
        };
        image.Type = ImageType.Simple;
    }

    public static Text Label(Node parent, string name, string content, float fontSize, Vector2 size, Vector2 position = default,
        Vector2? anchor = null, string color = UiArt.Teal, bool bold = true, TextAlign align = TextAlign.Center)
    {
        var text = UIObjects.CreateText(parent, name, content, fontSize);
        text.Rect.SetAnchored(size, position, anchor);
        text.Color = UiArt.C(color);
        text.Bold = bold;
        text.Alignment = align;
        text.VerticalAlignment = TextVerticalAlign.Middle;
        text.Wrap = false;
        // Captions let touches through to what lies under them.
        text.raycastTarget = false;
        return text;
    }

    /// <summary>A button in one of the skins, with a label (white on coral and mint, dark teal on a card).</summary>
    public static Button Button(Node parent, string name, string? label, Vector2 size, Vector2 position = default, Vector2? anchor = null,
        UiSkin skin = UiSkin.Primary, float fontSize = 60)
    {
        var image = UIObjects.CreateImage(parent, name);
        image.Rect.SetAnchored(size, position, anchor);
        Skin(image, skin, size);
        var button = image.SceneObject.AddBehaviour<Button>(b => b.Colors = PressedLook);
        image.SceneObject.AddBehaviour<ClickUICallBack>();
        if (label is not null)
        {
            string color = skin is UiSkin.Card or UiSkin.Panel ? UiArt.Teal : "#ffffff";
            Label(image.Node, "Text", label, fontSize, new Vector2(size.X - 40, size.Y - 14), new Vector2(0, 5), color: color);
        }
        return button;
    }

    /// <summary>A round button showing one picture.</summary>
    public static Button RoundButton(Node parent, string name, Sprite picture, float diameter, Vector2 position = default, Vector2? anchor = null)
    {
        var image = UIObjects.CreateImage(parent, name, picture);
        image.Rect.SetAnchored(new Vector2(diameter, diameter), position, anchor);
        image.raycastTarget = true;
        var button = image.SceneObject.AddBehaviour<Button>(b => b.Colors = PressedLook);
        image.SceneObject.AddBehaviour<ClickUICallBack>();
        return button;
    }

    /// <summary>The coin balance: a card with the coin and the number.</summary>
    public static Text CoinPill(Runtime runtime, Node parent, Vector2 position, Vector2? anchor = null)
    {
        var pill = Card(parent, "CoinPill", new Vector2(320, 104), position, anchor);
        Picture(pill.Node, "Coin", UiGlyphs.Coin(runtime), new Vector2(92, 92), new Vector2(12, 4), new Vector2(0, 0.5f));
        // Clear of the pill's round end; a long balance shrinks rather than running under the coin.
        var coins = Label(pill.Node, "coins", "0", 52, new Vector2(186, 90), new Vector2(-30, 4), new Vector2(1, 0.5f), color: UiArt.Teal, align: TextAlign.Right);
        coins.BestFit = true;
        coins.MinSize = 32;
        coins.MaxSize = 52;
        return coins;
    }

    /// <summary>Pressed buttons darken a little; nothing flashes.</summary>
    public static ColorBlock PressedLook => ColorBlock.Default with
    {
        Normal = Color.White,
        Highlighted = Color.White,
        Pressed = new Color(0.86f, 0.86f, 0.86f, 1f),
        Disabled = new Color(0.75f, 0.75f, 0.75f, 0.8f),
    };

    /// <summary>The balance as its plain decimal text: 175 for 175.0, 12.5 for 12.5.</summary>
    public static string CoinText(float coins) => coins.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
