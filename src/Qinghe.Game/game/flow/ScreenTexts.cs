namespace Qinghe.Game;

/// <summary>The screens' own captions in the game's two languages; other keys come from <see cref="Texts"/>.</summary>
public static class ScreenTexts
{
    private static readonly Dictionary<string, (string Chinese, string English)> Table = new()
    {
        ["title"] = ("青禾", "Qinghe"),
        ["subtitle"] = ("足部护理小馆", "Foot care spa"),
        ["decor"] = ("装饰", "Decor"),
        ["toolbox"] = ("工具箱", "Tool box"),
        ["before"] = ("护理前", "Before"),
        ["after"] = ("护理后", "After"),
        ["done"] = ("护理完成！", "All done!"),
        ["new_tool"] = ("新工具", "New tool"),
        ["get_tool"] = ("免费领取", "Get it"),
        ["unlocked"] = ("已解锁", "Unlocked"),
        ["back"] = ("返回", "Back"),
    };

    public static string Get(string key) =>
        Table.TryGetValue(key, out var t) ? (Texts.Language == "English" ? t.English : t.Chinese) : Texts.Get(key);
}
