using System.Numerics;

namespace Qinghe.Engine;

/// <summary>Quick ways to build UI objects in code (templates, tests): each returns the new
/// element, centred in its parent at 100 x 100 unless the caller places it.</summary>
public static class UIObjects
{
    /// <summary>A root screen canvas at the reference resolution 1080 x 1920, on the UI layer.</summary>
    public static Canvas CreateCanvas(Runtime runtime, string name = "Canvas", int sortingOrder = 0)
    {
        var obj = runtime.CreateObject(name);
        obj.Layer = Canvas.UILayer;
        obj.AddBehaviour<UIRect>();
        return obj.AddBehaviour<Canvas>(c => c.SortingOrder = sortingOrder);
    }

    /// <summary>An empty element (a group or an anchor for others).</summary>
    public static UIRect CreateRect(Node parent, string name)
    {
        var obj = parent.SceneObject.Runtime.CreateObject(name, parent);
        return obj.AddBehaviour<UIRect>();
    }

    /// <summary>A new image under a parent.</summary>
    public static Image CreateImage(Node parent, string name, Sprite? sprite = null)
    {
        var rect = CreateRect(parent, name);
        return rect.SceneObject.AddBehaviour<Image>(i => i.Sprite = sprite);
    }

    /// <summary>A new label under a parent.</summary>
    public static Text CreateText(Node parent, string name, string content, float fontSize = 32)
    {
        var rect = CreateRect(parent, name);
        return rect.SceneObject.AddBehaviour<Text>(t => { t.Content = content; t.FontSize = fontSize; });
    }

    /// <summary>A button on an image, with a centred label child "Text" filling it when a label is given.</summary>
    public static Button CreateButton(Node parent, string name, string? label = null, Sprite? sprite = null)
    {
        var image = CreateImage(parent, name, sprite);
        var button = image.SceneObject.AddBehaviour<Button>();
        if (label is not null)
        {
            var text = CreateText(image.Node, "Text", label);
            text.Rect.SetStretch();
            text.Alignment = TextAlign.Center;
            text.VerticalAlignment = TextVerticalAlign.Middle;
            text.Color = Color.FromHex("#23423c");
        }
        return button;
    }

    /// <summary>Places an element: anchored at a point of its parent, pivot at the same point.</summary>
    public static T At<T>(this T element, Vector2 size, Vector2 position = default, Vector2? anchor = null) where T : Behaviour
    {
        (element as UIRect ?? element.GetBehaviour<UIRect>() ?? element.SceneObject.AddBehaviour<UIRect>()).SetAnchored(size, position, anchor);
        return element;
    }
}
