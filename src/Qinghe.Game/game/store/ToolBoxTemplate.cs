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
    public const string CaseArtName = "ui/toolbox_open";
    /// <summary>The art's box (10 x 7.6 units) is shown this much larger, nearly the width of the view.</summary>
    public const float ArtScale = 1.85f;
    public const int Columns = 4, Rows = 6;
    /// <summary>Pixels on the longer side of the box pictures (512 of their own): the most any screen shows
    /// of them, the end screen's offer at 250 design pixels, 1.35 times at its jump and 1.03 at its pop-in.</summary>
    public const int PictureLongerSide = 352;
    private const float Ppu = 25f;
    private static readonly Vector2 Cell = new(3.9f, 3.3f);
    private const float BodyY = -1.2f;

    /// <summary>Where each tool goes and how large its pictures are drawn (world units, in the box's own scale).</summary>
    private sealed record Places(Dictionary<ToolMode, Vector2> Slots, float PictureSide, bool FromArt);

    public static ToolBox BuildProp(Runtime runtime)
    {
        var root = runtime.CreateObject("ToolBox");
        root.Node.Position = Position;
        if (ReadPlaces(runtime) is { FromArt: true })
        {
            root.Node.LocalScale = new Vector3(ArtScale, ArtScale, 1);
            Sprite(root.Node, "Case", runtime.Resources.Load<Sprite>(CaseArtName)!, Vector3.Zero, 1, scaled: false);
        }
        // Our own case: its tray centre (svg y 370 of 640) sits 2 units under the picture's centre.
        else Sprite(root.Node, "Case", CaseArt(), new Vector3(0, BodyY + 0.15f + 2f, 0), 1);
        return root.AddBehaviour<ToolBox>();
    }

    /// <summary>A place for every tool, in unlock order. Built when the box is created, once the level
    /// manager has read the tool configuration.</summary>
    public static List<ToolBoxItem> BuildItems(Runtime runtime, Node box)
    {
        var infos = LevelManager.instance?.toolConFile.toolInfos.OrderBy(t => t.ToolNum).ToList();
        var modes = infos?.Select(t => t.toolMode).ToList() ?? Enum.GetValues<ToolMode>().ToList();
        var places = ReadPlaces(runtime) ?? GridPlaces(modes);
        var items = new List<ToolBoxItem>();
        for (int i = 0; i < modes.Count; i++)
        {
            if (!places.Slots.TryGetValue(modes[i], out var at))
            {
                runtime.Log.Warning($"The tool box has no place for {modes[i]}.");
                continue;
            }
            items.Add(Item(runtime, box, modes[i], infos?[i], new Vector3(at, 0), places));
        }
        WarmShown(runtime, modes, infos);
        return items;
    }

    // The pictures the box will show are made on workers now and a window gets them onto the GPU
    // ahead, so the frame that first opens the box only picks them up; the other half is never made.
    private static void WarmShown(Runtime runtime, List<ToolMode> modes, List<ToolInfo>? infos)
    {
        var names = new List<string>();
        for (int i = 0; i < modes.Count; i++)
        {
            var info = infos?[i];
            names.Add(info is { isUnclock: true } ? Name(info.ToolBoxSpriteName, "box/" + modes[i]) : Name(info?.UnclockSpriteName, "box/silhouette_" + modes[i]));
        }
        SvgSprites.Of(runtime).PrefetchShown(names);
    }

    /// <summary>The places the art's layout gives its box; null when the art or its layout is missing.</summary>
    private static Places? ReadPlaces(Runtime runtime)
    {
        if (SvgSprites.Of(runtime).FindFile(CaseArtName) is null) return null;
        var text = runtime.Resources.LoadText(FootTemplates.LayoutAsset);
        if (text is null) return null;
        try
        {
            using var doc = System.Text.Json.JsonDocument.Parse(text);
            if (!doc.RootElement.TryGetProperty("toolbox", out var box)) return null;
            float slotScale = box.GetProperty("slotScale").GetSingle();
            var slots = new Dictionary<ToolMode, Vector2>();
            foreach (var slot in box.GetProperty("slots").EnumerateObject())
                if (Enum.TryParse<ToolMode>(slot.Name, out var mode))
                    slots[mode] = new Vector2(slot.Value[0].GetSingle(), slot.Value[1].GetSingle());
            // The box pictures are 512 pixels at 100 per unit, drawn at the slot scale.
            return new Places(slots, 5.12f * slotScale, true);
        }
        catch (Exception e) when (e is System.Text.Json.JsonException or InvalidOperationException or KeyNotFoundException or IndexOutOfRangeException or FormatException)
        {
            runtime.Log.Error($"The tool box layout in {FootTemplates.LayoutAsset}.json is not valid ({e.Message}); our own box is used.");
            return null;
        }
    }

    private static Places GridPlaces(List<ToolMode> modes)
    {
        var slots = new Dictionary<ToolMode, Vector2>();
        for (int i = 0; i < modes.Count && i < Columns * Rows; i++)
        {
            int col = i % Columns, row = i / Columns;
            slots[modes[i]] = new Vector2((col - (Columns - 1) / 2f) * Cell.X, BodyY + ((Rows - 1) / 2f - row) * Cell.Y);
        }
        return new Places(slots, 2.8f, false);
    }

    private static ToolBoxItem Item(Runtime runtime, Node parent, ToolMode mode, ToolInfo? info, Vector3 at, Places places)
    {
        var obj = runtime.CreateObject("Tool_" + mode, parent);
        obj.Node.LocalPosition = at;
        if (!places.FromArt) Sprite(obj.Node, "Slot", UiArt.Panel(92, 78, 16, "#e9d9c2", "#e3d0b5"), Vector3.Zero, 3);

        var shadow = runtime.CreateObject("Shadow", obj.Node);
        Picture(shadow.Node, Name(info?.UnclockSpriteName, "box/silhouette_" + mode), 5, places.PictureSide);

        var painting = runtime.CreateObject("OriginalPainting", obj.Node);
        Picture(painting.Node, Name(info?.ToolBoxSpriteName, "box/" + mode), 6, places.PictureSide);
        painting.AddBehaviour<Animation>(a => a.AddClip(TakeOut()));
        // Set up as the configuration stands (the box refreshes each place before it is looked at),
        // so the box shown before that refresh makes no picture it will not show.
        bool unlocked = info?.isUnclock ?? false;
        shadow.SetActive(!unlocked);
        painting.SetActive(unlocked);

        return obj.AddBehaviour<ToolBoxItem>(t =>
        {
            t.toolMode = mode;
            t.Shadow = shadow;
            t.OriginalPainting = painting;
        });
    }

    private static string Name(string? configured, string fallback) => string.IsNullOrEmpty(configured) ? fallback : configured;

    /// <summary>A picture scaled to fit its place, on a child so the take-out clip can scale its holder;
    /// made when first shown.</summary>
    private static void Picture(Node holder, string name, int order, float side)
    {
        if (string.IsNullOrEmpty(name)) return;
        var obj = holder.SceneObject.Runtime.CreateObject("Picture", holder);
        obj.AddBehaviour<PictureOnShow>(p => { p.SpriteName = name; p.Side = side; p.Order = order; });
    }

    private static void Sprite(Node parent, string name, Sprite sprite, Vector3 at, int order, bool scaled = true)
    {
        var obj = parent.SceneObject.Runtime.CreateObject(name, parent);
        obj.Node.LocalPosition = at;
        obj.AddBehaviour<SpriteRenderer>(r => { r.Sprite = scaled ? UiArt.AtScale(sprite, Ppu) : sprite; r.SortingOrder = order; });
    }

    /// <summary>Our drawing of the open case: the lid leaning back, wooden walls, brass latches and a cream tray.</summary>
    private static Sprite CaseArt()
    {
        const string svg = """
            <svg xmlns="http://www.w3.org/2000/svg" width="430" height="640" viewBox="0 0 430 640">
              <defs>
                <linearGradient id="wood" x1="0" y1="0" x2="0" y2="1"><stop offset="0" stop-color="#d6a977"/><stop offset="1" stop-color="#b48453"/></linearGradient>
                <linearGradient id="lid" x1="0" y1="0" x2="0" y2="1"><stop offset="0" stop-color="#9a6e45"/><stop offset="1" stop-color="#b68756"/></linearGradient>
                <linearGradient id="tray" x1="0" y1="0" x2="0" y2="1"><stop offset="0" stop-color="#f6ecdd"/><stop offset="1" stop-color="#ecdfcb"/></linearGradient>
              </defs>
              <path d="M36 8 H394 Q404 8 407 18 L427 110 H3 L23 18 Q26 8 36 8 Z" fill="url(#lid)" stroke="#6f4d31" stroke-width="5" stroke-linejoin="round"/>
              <path d="M50 24 H380 L394 100 H36 Z" fill="#6f4d31" fill-opacity="0.35"/>
              <rect x="3" y="100" width="424" height="536" rx="30" fill="url(#wood)" stroke="#6f4d31" stroke-width="6"/>
              <path d="M20 300 Q215 312 410 300 M20 470 Q215 484 410 470" fill="none" stroke="#9c7148" stroke-width="3" stroke-opacity="0.35"/>
              <rect x="15" y="120" width="400" height="500" rx="20" fill="url(#tray)" stroke="#d8c5a8" stroke-width="4"/>
              <rect x="3" y="100" width="424" height="22" rx="11" fill="#a97b50" stroke="#6f4d31" stroke-width="4"/>
              <rect x="110" y="94" width="40" height="36" rx="7" fill="#f5c04a" stroke="#d39a1f" stroke-width="4"/>
              <rect x="280" y="94" width="40" height="36" rx="7" fill="#f5c04a" stroke="#d39a1f" stroke-width="4"/>
            </svg>
            """;
        var texture = SvgRaster.RasterizeKept(svg, null, "tool_box");
        return new Sprite(texture, name: "tool_box");
    }

    /// <summary>The tool lifts out of its place and settles back, a little proud; shorter than the pause
    /// between two tools, so a tool used twice lifts twice.</summary>
    private static AnimationClip TakeOut() => new AnimationClipBuilder(ToolBoxItem.UseClip)
        .Length(0.25f)
        .Scale("", (0, Vector3.One), (0.1f, new Vector3(1.3f, 1.3f, 1)), (0.25f, Vector3.One))
        .Position("", (0, Vector3.Zero), (0.1f, new Vector3(0, 0.6f, 0)), (0.25f, Vector3.Zero))
        .Build();

    /// <summary>The box screen: a caption with the count of unlocked tools, and the way back.</summary>
    public static ToolBoxUI BuildScreen(Runtime runtime, Canvas canvas)
    {
        var screen = UiKit.Screen<ToolBoxUI>(canvas, "ToolBoxUI");
        var title = UiKit.Card(screen.Node, "Title", new Vector2(620, 150), new Vector2(0, -40), UiKit.Top);
        Texts.Bind("toolbox", UiKit.Label(title.Node, "Text", "", 64, new Vector2(330, 110), new Vector2(-110, 6)));
        var count = UiKit.Label(title.Node, "Count", "0/24", 56, new Vector2(220, 110), new Vector2(170, 6), color: UiArt.MintDark);
        var back = Texts.Bind("back", UiKit.Button(screen.Node, "BackBut", "", new Vector2(420, 140), new Vector2(0, 70), UiKit.Bottom,
            skin: UiSkin.Secondary, fontSize: 58));
        back.onClick.AddListener(screen.OnClickBack);
        screen.countText = count;
        return screen;
    }
}
