using System.Numerics;
using Qinghe.Engine;

namespace Qinghe.Game;

/// <summary>The screen during play: the balance, the level, the settings and the row of the foot's tools.</summary>
public sealed class GameUI : UIBase, IToolRow
{
    /// <summary>Template path of one tool icon (carries <see cref="ToolImageScript"/>).</summary>
    public string prefabImage = ToolImageTemplate.Path;
    public List<ToolImageScript> toolImages = new();
    public Node? ToolImagesTran;
    public bool isNextTool;
    public SetUI? setUI;
    public Text? coins;
    public Text? level;
    public SceneObject? emojiObj;

    /// <summary>Widest spacing between icon centres, in canvas pixels; a long row packs closer.</summary>
    public float iconSpacing = 200f;
    public float rowWidth = 1000f;
    /// <summary>The card under the icons; it takes the row's width.</summary>
    public Image? rowBacking;

    public override void ShowUIActive()
    {
        base.ShowUIActive();
        if (coins is not null) coins.Content = UiKit.CoinText(GameData.CoinFloat);
        setUI?.Seting(false);
        if (level is not null) level.Content = "LEVEL " + GameData.LevelNum;
        emojiObj?.SetActive(true);
    }

    /// <summary>The row for a foot's running tools: one icon per tool, in sequence order.</summary>
    public void InitToolImages(List<LevelToolClass> tools)
    {
        ClearRow();
        int count = tools.Count;
        for (int i = 0; i < count; i++)
        {
            var tool = tools.Find(t => t.toolId == i);
            if (tool is null) { Log.Error($"The foot's tools have no toolId {i}; the tool row stops there."); break; }
            isNextTool = false;
            var same = toolImages.Find(t => t.mode == tool.toolMode);
            if (same is not null && i == count - 1 && same.Id == i - 1) same.RightLine?.SetActive(false);
            AddIcon(i, tool.toolMode, count);
        }
        LayoutRow();
    }

    /// <summary>The row from a reserve level's configured tools; a repeated mode shares one icon.</summary>
    public void InitToolImages(LevelData data)
    {
        ClearRow();
        int count = data.toolInfos.Count;
        for (int i = 0; i < count; i++)
        {
            var tool = data.GetOldToolById(i);
            if (tool is null) { Log.Error($"Level {data.levelId} has no toolId {i}; the tool row stops there."); break; }
            isNextTool = false;
            var same = toolImages.Find(t => t.mode == tool.toolMode);
            if (same is not null)
            {
                if (i == count - 1 && same.Id == i - 1) same.RightLine?.SetActive(false);
                isNextTool = true;
            }
            if (!isNextTool) AddIcon(i, tool.toolMode, count);
        }
        LayoutRow();
    }

    public Sprite? GetSpriteByToolMode(ToolMode mode) =>
        LevelManager.instance?.toolConFile.GetToolInfo(mode)?.UISprite;

    /// <summary>The first icon of that mode that is not done yet.</summary>
    // A loop, not Find with a lambda: the working tool asks for its icon every frame its progress moves.
    public IToolRowEntry? FindEntry(ToolMode mode)
    {
        foreach (var t in toolImages)
            if (t.mode == mode && !t.IsDone) return t;
        return null;
    }

    private void ClearRow()
    {
        foreach (var icon in toolImages)
            if (!icon.IsDestroyed) Runtime.Destroy(icon.SceneObject);
        toolImages = new List<ToolImageScript>();
    }

    private void AddIcon(int i, ToolMode mode, int count)
    {
        var obj = Runtime.Resources.Instantiate(prefabImage, ToolImagesTran ?? Node);
        var icon = obj?.GetBehaviour<ToolImageScript>();
        if (icon is null) { Log.Error($"The tool icon template \"{prefabImage}\" is missing or has no ToolImageScript."); return; }
        icon.Id = i;
        icon.mode = mode;
        if (i == 0) icon.LeftLine?.SetActive(false);
        if (i == count - 1) icon.RightLine?.SetActive(false);
        icon.Ground?.SetActive(true);
        icon.OKObj?.SetActive(false);
        if (icon._image is not null) icon._image.Sprite = GetSpriteByToolMode(mode);
        toolImages.Add(icon);
    }

    // The icons sit centred in one line; the connectors reach halfway to each neighbour.
    private void LayoutRow()
    {
        int n = toolImages.Count;
        rowBacking?.SceneObject.SetActive(n > 0);
        if (n == 0) return;
        float spacing = MathF.Min(iconSpacing, rowWidth / n);
        if (rowBacking is not null) rowBacking.Rect.SetSize(new Vector2(n * spacing + 30, rowBacking.Rect.Size.Y));
        float scale = spacing / iconSpacing;
        for (int i = 0; i < n; i++)
        {
            var icon = toolImages[i];
            var rect = icon.GetBehaviour<UIRect>();
            rect?.SetAnchored(ToolImageTemplate.Size, new Vector2((i - (n - 1) / 2f) * spacing, 0));
            icon.Node.LocalScale = new Vector3(scale, scale, 1);
        }
    }
}
