using Qinghe.Engine;
using static Qinghe.Game.FootEnum;

namespace Qinghe.Game;

/// <summary>A level list asset.</summary>
public sealed class LevelConFile
{
    public List<LevelData> _levelDatas = new();
}

/// <summary>One level: its feet (foot list) or its single foot and tools (reserve list).</summary>
public sealed class LevelData
{
    public int levelId;
    public List<FootToot> footToots = new();
    public FootOrientation footType;
    public FootName footName;
    public List<ToolList> toolInfos = new();

    /// <summary>The first entry with that id, searching the feet in order.</summary>
    public ToolList? GetToolById(int id)
    {
        foreach (var foot in footToots)
            foreach (var t in foot.toolInfos)
                if (t.toolId == id) return t;
        return null;
    }

    public ToolList? GetOldToolById(int id) => toolInfos.Find(t => t.toolId == id);
}

/// <summary>One foot of a foot-list level.</summary>
public sealed class FootToot
{
    public FootOrientation footType;
    public FootName footName;
    public List<ToolList> toolInfos = new();

    /// <summary>The entry with that id; with <paramref name="isInit"/> dropped entries are passed over.</summary>
    public ToolList? GetToolById(int id, bool isInit) =>
        toolInfos.Find(t => t.toolId == id && !(isInit && t.isDelect));

    /// <summary>The first entry of that mode, or else the foot's first entry.</summary>
    public ToolList GetToolByMode(ToolMode mode) =>
        toolInfos.Find(t => t.toolMode == mode) ?? (toolInfos.Count > 0 ? toolInfos[0] : throw new InvalidOperationException("A foot with no tools has no first tool."));
}

/// <summary>One configured tool of a level or foot.</summary>
public sealed class ToolList
{
    public bool isDelect;
    public int toolId;
    public ToolMode toolMode;

    public ToolList Copy() => new() { toolId = toolId, toolMode = toolMode, isDelect = false };
}

/// <summary>One foot of a running level with its tool instances.</summary>
public sealed class FootTools
{
    public FootOrientation footOrientation;
    public SceneObject? FootObj;
    public List<LevelToolClass> tools = new();
}

/// <summary>One tool instance of a running level.</summary>
public sealed class LevelToolClass
{
    public int toolId;
    public ToolMode toolMode;
    public SceneObject? objs;
}
