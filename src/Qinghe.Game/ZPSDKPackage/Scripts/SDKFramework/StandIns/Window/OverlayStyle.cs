/*
 * Builds the canvases, panels, labels and buttons from which the ad overlay and the privacy dialog
 * are put together. Each helper creates its widget through UIObjects, places it and, for
 * everything but canvases, colours it, then returns it for the caller to keep or adjust. The class
 * holds nothing but its fixed colours, so the helpers can be called in any order once a parent
 * node exists.
 */
using System.Numerics;
using Qinghe.Engine;

namespace Qinghe.Game.StandIns;

/// <summary>The look of the services' overlays: the game's pastel cards and dark teal text.</summary>
internal static class OverlayStyle
{
    public static readonly Color Mint = Color.FromHex("#7fcbb0");
    public static readonly Color Cream = Color.FromHex("#f8f1e7");
    public static readonly Color Coral = Color.FromHex("#f28b82");
    public static readonly Color Text = Color.FromHex("#23423c");
    public static readonly Color Grey = Color.FromHex("#b8c2c8");
    public static readonly Color Dim = new(0.05f, 0.1f, 0.09f, 0.85f);

    /// <summary>A screen canvas on its own object that survives scene loads.</summary>
    public static Canvas Canvas(Runtime runtime, string name, int sortingOrder)
    {
        var canvas = UIObjects.CreateCanvas(runtime, name, sortingOrder);
        runtime.Scenes.MarkSurviveLoad(canvas.SceneObject);
        return canvas;
    }

    public static Image Panel(Node parent, string name, Color color, Vector2 size, Vector2 position = default, Vector2? anchor = null)
    {
        var image = UIObjects.CreateImage(parent, name);
        image.Color = color;
        image.Rect.SetAnchored(size, position, anchor);
        return image;
    }

    /// <summary>
    /// Text is centred both ways here, so a caller that wants another layout, as the policy body
    /// does, sets the alignments on the returned label.
    /// </summary>
    public static Text Label(Node parent, string name, string content, float size, Vector2 box, Vector2 position = default, Vector2? anchor = null)
    {
        var text = UIObjects.CreateText(parent, name, content, size);
        text.Rect.SetAnchored(box, position, anchor);
        text.Color = Text;
        text.Alignment = TextAlign.Center;
        text.VerticalAlignment = TextVerticalAlign.Middle;
        return text;
    }

    public static Button Button(Node parent, string name, string label, Color color, Vector2 size, Vector2 position, Vector2? anchor, Action onClick)
    {
        var button = UIObjects.CreateButton(parent, name, label);
        var image = button.GetBehaviour<Image>()!;
        image.Color = color;
        image.Rect.SetAnchored(size, position, anchor);
        // The caption gets half the button's height, capped at 44: a height of 64 gives 32, while
        // 150 would give 75 and so becomes 44. A button without a "Text" child keeps whatever it
        // has.
        if (button.SceneObject.Node.Find("Text")?.SceneObject.GetBehaviour<Text>() is { } text) text.FontSize = MathF.Min(44, size.Y * 0.5f);
        button.onClick.AddListener(onClick);
        return button;
    }
}
