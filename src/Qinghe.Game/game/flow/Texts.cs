using Qinghe.Engine;
namespace Qinghe.Game;

/// <summary>The game's few shown texts in its two languages.</summary>
public static class Texts
{
    /// <summary>"Chinese" or "English".</summary>
    public static string Language { get => _languageSlot.Value; set => _languageSlot.Value = value; }
    private static readonly RuntimeSlot<string> _languageSlot = new(() => "Chinese");

    private static readonly Dictionary<string, (string Chinese, string English)> Table = new()
    {
        ["curtain.open"] = ("拉开帘子", "Open"),
        ["level"] = ("关卡", "Level"),
        ["start"] = ("开始护理", "Start"),
        ["next"] = ("下一关", "Next"),
    };

    public static string Get(string key) =>
        Table.TryGetValue(key, out var t) ? (Language == "English" ? t.English : t.Chinese) : key;
}
