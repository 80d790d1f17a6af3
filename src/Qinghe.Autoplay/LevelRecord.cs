using System.Text.Json;
using System.Text.Json.Serialization;

namespace Qinghe.Autoplay;

/// <summary>One level as the autoplayer played it: what it was, how long it took and what it paid.</summary>
public sealed record LevelRecord
{
    /// <summary>The level number the game showed ("LEVEL n").</summary>
    [JsonPropertyName("level")] public int Level { get; init; }
    /// <summary>"foot" for the foot level list, "reserve" for the reserve list.</summary>
    [JsonPropertyName("list")] public string List { get; init; } = "foot";
    /// <summary>The level's place in its list.</summary>
    [JsonPropertyName("index")] public int Index { get; init; }
    [JsonPropertyName("feet")] public int Feet { get; init; }
    /// <summary>The tools played, foot by foot, in order.</summary>
    [JsonPropertyName("tools")] public IReadOnlyList<IReadOnlyList<string>> Tools { get; init; } = [];
    /// <summary>Frames from the level's scene load to leaving its end screen.</summary>
    [JsonPropertyName("frames")] public int Frames { get; init; }
    /// <summary>The coin balance after leaving the end screen.</summary>
    [JsonPropertyName("coins")] public float Coins { get; init; }
    /// <summary>Coins the level paid.</summary>
    [JsonPropertyName("earned")] public float Earned { get; init; }
    /// <summary>Decoration levels bought so far, over all the room's sections.</summary>
    [JsonPropertyName("decor")] public int Decor { get; init; }
    /// <summary>The tool unlocked on leaving, or null.</summary>
    [JsonPropertyName("unlocked")] public string? Unlocked { get; init; }

    private static readonly JsonSerializerOptions Options = new() { DefaultIgnoreCondition = JsonIgnoreCondition.Never };

    public string ToJson() => JsonSerializer.Serialize(this, Options);
}
