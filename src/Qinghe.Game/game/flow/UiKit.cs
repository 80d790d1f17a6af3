using System.Numerics;
using Qinghe.Engine;

namespace Qinghe.Game;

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
        string face = UiArt.Cream, string? faceBottom = null, int radius = 44, string lip = UiArt.CreamDark, int lipHeight = 10)
    {
        var sprite = UiArt.Panel((int)size.X, (int)size.Y, radius, face, faceBottom, lip, lipHeight);
        var card = Picture(parent, name, sprite, size, position, anchor, hits: true);
        card.SceneObject.AddBehaviour<ClickUICallBack>();
        return card;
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
        return text;
    }

    /// <summary>A button drawn as a rounded face over a darker lip, with a white label.</summary>
    public static Button Button(Node parent, string name, string? label, Vector2 size, Vector2 position = default, Vector2? anchor = null,
        string face = UiArt.Coral, string? faceBottom = null, string lip = UiArt.CoralDark, float fontSize = 60, string labelColor = "#ffffff", int? radius = null)
    {
        var sprite = UiArt.Panel((int)size.X, (int)size.Y, radius ?? (int)Math.Min(size.Y * 0.42f, 64), face, faceBottom, lip, 14);
        var image = UIObjects.CreateImage(parent, name, sprite);
        image.Rect.SetAnchored(size, position, anchor);
        var button = image.SceneObject.AddBehaviour<Button>(b => b.Colors = PressedLook);
        image.SceneObject.AddBehaviour<ClickUICallBack>();
        if (label is not null)
        {
            var text = Label(image.Node, "Text", label, fontSize, new Vector2(size.X - 40, size.Y - 14), new Vector2(0, 7), color: labelColor);
            text.Rect.SetAnchored(new Vector2(size.X - 40, size.Y - 14), new Vector2(0, 7));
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

    /// <summary>The coin balance: a cream pill with the coin and the number.</summary>
    public static Text CoinPill(Runtime runtime, Node parent, Vector2 position, Vector2? anchor = null)
    {
        var pill = Card(parent, "CoinPill", new Vector2(320, 104), position, anchor, face: "#fffaf2", lip: UiArt.CreamDark, radius: 48, lipHeight: 8);
        Picture(pill.Node, "Coin", UiGlyphs.Coin(runtime), new Vector2(92, 92), new Vector2(12, 4), new Vector2(0, 0.5f));
        return Label(pill.Node, "coins", "0", 52, new Vector2(200, 90), new Vector2(-18, 4), new Vector2(1, 0.5f), color: UiArt.Teal, align: TextAlign.Right);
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
