using System.Text.Json.Serialization;
using Qinghe.Engine;

namespace Qinghe.Game;

/// <summary>Every tool of the game (the "ToolConfigurationFile" asset).</summary>
public sealed class ToolConFile
{
    public List<ToolInfo> toolInfos = new();

    /// <summary>Tools unlocked from the first launch on, by unlock number.</summary>
    public static readonly int[] AlwaysUnlocked = [0, 6, 17, 20, 21];

    // by loop: a lambda would capture the key, and the end screen asks many times
    public ToolInfo? GetToolInfo(ToolMode mode)
    {
        foreach (var t in toolInfos) if (t.toolMode == mode) return t;
        return null;
    }

    public ToolInfo? GetToolInfo(int toolNum)
    {
        foreach (var t in toolInfos) if (t.ToolNum == toolNum) return t;
        return null;
    }

    /// <summary>Loads every tool's unlock state from the stored settings.</summary>
    public void GetToolUnclockInfo()
    {
        foreach (var t in toolInfos)
        {
            t.Owner = this;
            if (AlwaysUnlocked.Contains(t.ToolNum)) { t.isUnclock = true; continue; }
            t.isUnclock = Prefs.GetInt(t.KeyPrefix + "_IsUnclock") == 1;
            t.isJump = Prefs.GetInt(t.KeyPrefix + "_IsJump") == 1;
            t.UnlockProgress = t.isUnclock ? 100 : Prefs.GetFloat(t.KeyPrefix + "_UnlockProgress", 0);
        }
    }

    /// <summary>Authoring aid: clears the stored unlock state.</summary>
    public void Reset()
    {
        foreach (var t in toolInfos)
        {
            if (t.ToolNum is 0 or 6 or 17 or 20) { t.isUnclock = true; continue; }
            t.isUnclock = false;
            t.UnlockProgress = 0;
            Prefs.SetInt(t.KeyPrefix + "_IsUnclock", 0);
            Prefs.SetFloat(t.KeyPrefix + "_UnlockProgress", 0);
        }
    }

    /// <summary>Companions unlocked with a tool, in order.</summary>
    public static IReadOnlyList<ToolMode> CompanionsOf(ToolMode mode) => mode switch
    {
        ToolMode.Sprinkler => [ToolMode.FootGrinder],
        ToolMode.Sponge => [ToolMode.Foam],
        ToolMode.GrindingMachine => [ToolMode.Hairbrush],
        ToolMode.Rub => [ToolMode.Hairbrush],
        ToolMode.NailClippers => [ToolMode.Pliers],
        ToolMode.Tweezers => [ToolMode.CottonSwab, ToolMode.Ointment],
        ToolMode.Needle => [ToolMode.Cotton_swab],
        _ => [],
    };
}

/// <summary>One tool: its unlock order, pictures, template and unlock state.</summary>
public sealed class ToolInfo
{
    public int ToolNum;
    public ToolMode toolMode;
    public bool isLinkage;
    public int DesignatedLevel;
    [JsonIgnore] public bool isUnclock;
    [JsonIgnore] public bool isJump;
    public bool isVideoUnclock;
    /// <summary>Sprite names of the tool-row icon, the unlock-progress picture and the unlocked picture.</summary>
    [JsonPropertyName("UISprite")] public string UISpriteName = "";
    [JsonPropertyName("UnclockSprite")] public string UnclockSpriteName = "";
    [JsonPropertyName("ToolBoxSprite")] public string ToolBoxSpriteName = "";
    [JsonIgnore] public float UnlockProgress;
    public string PrefabPath = "";

    /// <summary>The list this tool belongs to, for companion lookups.</summary>
    [JsonIgnore] internal ToolConFile? Owner { get; set; }

    /// <summary>Fired after an unlock decision, so the level manager can rebuild its playable levels.</summary>
    public static event Action? UnlockDecided
    {
        add => _unlockDecidedSlot.Value += value;
        remove => _unlockDecidedSlot.Value -= value;
    }
    private static readonly RuntimeSlot<Action?> _unlockDecidedSlot = new();

    [JsonIgnore] public Sprite? UISprite => LoadSprite(UISpriteName);
    [JsonIgnore] public Sprite? UnclockSprite => LoadSprite(UnclockSpriteName);
    [JsonIgnore] public Sprite? ToolBoxSprite => LoadSprite(ToolBoxSpriteName);

    [JsonIgnore] public string KeyPrefix => "Tool" + ToolNum + "_" + toolMode;

    /// <summary>Decides the unlock: unlocked, or skipped. Companions are unlocked either way.</summary>
    public void SetUnclock(bool b)
    {
        isUnclock = b;
        isJump = !b;
        Prefs.SetInt(KeyPrefix + "_IsJump", b ? 0 : 1);
        Prefs.SetInt(KeyPrefix + "_IsUnclock", b ? 1 : 0);
        UnlockProgress = 100;
        Prefs.SetFloat(KeyPrefix + "_UnlockProgress", UnlockProgress);
        foreach (var companion in ToolConFile.CompanionsOf(toolMode))
            Owner?.GetToolInfo(companion)?.SetUnclock(true);
        _unlockDecidedSlot.Value?.Invoke();
        GameData.SetDesignatedLevel(b, DesignatedLevel, toolMode);
    }

    /// <summary>Adds unlock progress in percentage points, kept within 0..100.</summary>
    public void SetUnclock(float delta)
    {
        UnlockProgress += delta;
        if (UnlockProgress >= 100) UnlockProgress = 100;
        else if (UnlockProgress < 0)
        {
            UnlockProgress = 0;
            Prefs.SetInt(KeyPrefix + "_IsJump", isJump ? 1 : 0);
        }
        Prefs.SetFloat(KeyPrefix + "_UnlockProgress", UnlockProgress);
    }

    private static Sprite? LoadSprite(string name) =>
        string.IsNullOrEmpty(name) ? null : Runtime.Current?.Resources.Load<Sprite>(name);

    public override string ToString() => $"{toolMode} (#{ToolNum})";
}
