using Qinghe.Engine;

namespace Qinghe.Game;

/// <summary>One part of the room (the window, the lamp, ...) with its ordered decoration levels.</summary>
public sealed class Section
{
    /// <summary>Also the index of the section's card picture, label group and upgrade effect.</summary>
    public int id;
    /// <summary>The level shown; 0 is the starting decoration.</summary>
    public int level;
    public List<SectionInfo> SectionObj = new();

    public bool IsLastLevel => level >= SectionObj.Count - 1;

    /// <summary>The price of the next level; null at the last one.</summary>
    public float? NextPrice => IsLastLevel ? null : SectionObj[level + 1].UnclockCoin;

    public static string LevelKey(int id) => "Section" + id + "Level";
}

/// <summary>One decoration level of a section: the templates it shows and what reaching it costs.</summary>
public sealed class SectionInfo
{
    public bool isShow;
    /// <summary>The price of reaching this level (level 0's is never used).</summary>
    public float UnclockCoin;
    /// <summary>Template paths of the level's decoration objects.</summary>
    public List<string> Obj = new();
    public List<SceneObject> gameObj = new();
}
