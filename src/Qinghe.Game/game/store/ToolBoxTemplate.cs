using System.Numerics;
using Qinghe.Engine;

namespace Qinghe.Game;

/// <summary>
/// Builds the tool box: an open wooden case beside the foot, where the camera rig's box clips point,
/// with a place for every tool in unlock order; and the box screen laid over it.
/// </summary>
public static class ToolBoxTemplate
{
    /// <summary>Where the box stands; the rig's "CameraToBox" and "ToolBoxCamera" clips end here.</summary>
    public static readonly Vector3 Position = new(-22, 0, 0);
    public const int Columns = 4, Rows = 6;
    private const float Ppu = 25f;
    private static readonly Vector2 BodySize = new(17.2f, 21.6f);
    private static readonly Vector2 Cell = new(3.9f, 3.3f);
    private const float BodyY = -1.2f, FitWidth = 3.0f, FitHeight = 2.6f;

    public static ToolBox BuildProp(Runtime runtime)
    {
        var root = runtime.CreateObject("ToolBox");
        root.Node.Position = Position;
        Sprite(root.Node, "Lid", UiArt.Panel(440, 110, 26, UiArt.WoodDark, "#8a6240", "#6f4d31", 12), new Vector3(0, BodyY + BodySize.Y / 2 + 1.6f, 0), 0);
        Sprite(root.Node, "Body", UiArt.Panel(430, 540, 30, UiArt.Wood, "#b78a5d", UiArt.WoodDark, 14), new Vector3(0, BodyY, 0), 1);
        Sprite(root.Node, "Tray", UiArt.Panel(400, 500, 22, "#f3e6d2", UiArt.CreamDark), new Vector3(0, BodyY + 0.15f, 0), 2);

        return root.AddBehaviour<ToolBox>();
    }

    /// <summary>A place for every tool, in unlock order. Built when the box is created, once the level
    /// manager has read the tool configuration.</summary>
    public static List<ToolBoxItem> BuildItems(Runtime runtime, Node box)
    {
        var infos = LevelManager.instance?.toolConFile.toolInfos.OrderBy(t => t.ToolNum).ToList();
        var modes = infos?.Select(t => t.toolMode).ToList() ?? Enum.GetValues<ToolMode>().ToList();
        var items = new List<ToolBoxItem>();
        for (int i = 0; i < modes.Count && i < Columns * Rows; i++)
        {
            var info = infos?[i];
            int col = i % Columns, row = i / Columns;
            var at = new Vector3((col - (Columns - 1) / 2f) * Cell.X, BodyY + ((Rows - 1) / 2f - row) * Cell.Y, 0);
            items.Add(Item(runtime, box, modes[i], info, at));
        }
        return items;
    }

    private static ToolBoxItem Item(Runtime runtime, Node parent, ToolMode mode, ToolInfo? info, Vector3 at)
    {
        var obj = runtime.CreateObject("Tool_" + mode, parent);
        obj.Node.LocalPosition = at;
        Sprite(obj.Node, "Slot", UiArt.Panel(92, 78, 16, "#e9d9c2", "#e3d0b5"), Vector3.Zero, 3);

        var shadow = runtime.CreateObject("Shadow", obj.Node);
        Picture(shadow.Node, UiArt.Art(runtime, Name(info?.UnclockSpriteName, "box/silhouette_" + mode)), 5);

        var painting = runtime.CreateObject("OriginalPainting", obj.Node);
        Picture(painting.Node, UiArt.Art(runtime, Name(info?.ToolBoxSpriteName, "box/" + mode)), 6);
        painting.AddBehaviour<Animation>(a => a.AddClip(TakeOut()));
        painting.SetActive(false);

        return obj.AddBehaviour<ToolBoxItem>(t =>
        {
            t.toolMode = mode;
            t.Shadow = shadow;
            t.OriginalPainting = painting;
        });
    }

    private static string Name(string? configured, string fallback) => string.IsNullOrEmpty(configured) ? fallback : configured;

    /// <summary>A picture scaled to fit its place, on a child so the take-out clip can scale its holder.</summary>
    private static void Picture(Node holder, Sprite? sprite, int order)
    {
        if (sprite is null) return;
        var obj = holder.SceneObject.Runtime.CreateObject("Picture", holder);
        var size = sprite.Size;
        float scale = MathF.Min(FitWidth / MathF.Max(0.01f, size.X), FitHeight / MathF.Max(0.01f, size.Y));
        obj.Node.LocalScale = new Vector3(scale, scale, 1);
        obj.AddBehaviour<SpriteRenderer>(r => { r.Sprite = sprite; r.SortingOrder = order; });
    }

    private static void Sprite(Node parent, string name, Sprite sprite, Vector3 at, int order)
    {
        var obj = parent.SceneObject.Runtime.CreateObject(name, parent);
        obj.Node.LocalPosition = at;
        obj.AddBehaviour<SpriteRenderer>(r => { r.Sprite = UiArt.AtScale(sprite, Ppu); r.SortingOrder = order; });
    }

    /// <summary>The tool lifts out of its place and settles back, a little proud.</summary>
    private static AnimationClip TakeOut() => new AnimationClipBuilder(ToolBoxItem.UseClip)
        .Length(0.45f)
        .Scale("", (0, Vector3.One), (0.15f, new Vector3(1.3f, 1.3f, 1)), (0.45f, Vector3.One))
        .Position("", (0, Vector3.Zero), (0.15f, new Vector3(0, 0.6f, 0)), (0.45f, Vector3.Zero))
        .Build();

    /// <summary>The box screen: a caption with the count of unlocked tools, and the way back.</summary>
    public static ToolBoxUI BuildScreen(Runtime runtime, Canvas canvas)
    {
        var screen = UiKit.Screen<ToolBoxUI>(canvas, "ToolBoxUI");
        var title = UiKit.Card(screen.Node, "Title", new Vector2(620, 150), new Vector2(0, -40), UiKit.Top);
        UiKit.Label(title.Node, "Text", ScreenTexts.Get("toolbox"), 64, new Vector2(330, 110), new Vector2(-110, 6));
        var count = UiKit.Label(title.Node, "Count", "0/24", 56, new Vector2(220, 110), new Vector2(170, 6), color: UiArt.MintDark);
        var back = UiKit.Button(screen.Node, "BackBut", ScreenTexts.Get("back"), new Vector2(420, 140), new Vector2(0, 70), UiKit.Bottom,
            face: UiArt.Mint, faceBottom: UiArt.MintDark, lip: "#4b917a", fontSize: 58);
        back.onClick.AddListener(screen.OnClickBack);
        screen.countText = count;
        return screen;
    }
}
