using System.Text.Json;

namespace Qinghe.Desktop.Tests;

/// <summary>Finds a level of the shipped foot list by what it brings, so a test follows the list when it is reordered.</summary>
internal static class ShippedFootLevels
{
    /// <summary>The index of the first level with one foot whose tools are exactly these, in this order.</summary>
    public static int IndexOf(params string[] tools)
    {
        var file = Path.Combine(AppContext.BaseDirectory, "GameAssets", "Config", "LevelFootFile.json");
        using var doc = JsonDocument.Parse(File.ReadAllText(file));
        int i = 0;
        foreach (var level in doc.RootElement.GetProperty("_levelDatas").EnumerateArray())
        {
            var feet = level.GetProperty("footToots");
            if (feet.GetArrayLength() == 1 && feet[0].GetProperty("toolInfos").EnumerateArray()
                    .OrderBy(t => t.GetProperty("toolId").GetInt32()).Select(t => t.GetProperty("toolMode").GetString()).SequenceEqual(tools))
                return i;
            i++;
        }
        Assert.Fail($"no foot level brings {string.Join(", ", tools)} alone");
        return -1;
    }

    /// <summary>Stored settings that start the level bringing these tools, with these tools unlocked
    /// besides the ones every player has; the toe paste marked as used last makes its level drop it.</summary>
    public static string Settings(string[] level, string[] unlocked, bool dropPaste = false)
    {
        var file = Path.Combine(AppContext.BaseDirectory, "GameAssets", "Config", "ToolConfigurationFile.json");
        using var doc = JsonDocument.Parse(File.ReadAllText(file));
        var numbers = doc.RootElement.GetProperty("toolInfos").EnumerateArray()
            .ToDictionary(t => t.GetProperty("toolMode").GetString()!, t => t.GetProperty("ToolNum").GetInt32());
        return $"\"LevelFootId\":{{\"int\":{IndexOf(level)}}}"
            + string.Concat(unlocked.Select(m => $",\"Tool{numbers[m]}_{m}_IsUnclock\":{{\"int\":1}}"))
            + (dropPaste ? $",\"surfacelastUseTool\":{{\"int\":{(int)Qinghe.Game.ToolMode.ToePaste}}}" : "");
    }
}
