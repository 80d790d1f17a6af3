using System.Text.Json.Nodes;
using Qinghe.DevServer.Storage;

namespace Qinghe.DevServer.Account;

/// <summary>The "content" of a ranking reply. Players appear by name and avatar only: their account
/// ids are what a score upload is authorised with, so they never leave the server.</summary>
internal static class RankingJson
{
    public static JsonObject Content(string rankName, string? day, RankingResult result)
    {
        var list = new JsonArray();
        foreach (var entry in result.List) list.Add(Entry(entry));
        return new JsonObject
        {
            ["rankName"] = rankName,
            ["period"] = day is null ? "total" : "today",
            ["day"] = day,
            ["total"] = result.Total,
            ["list"] = list,
            ["self"] = result.Self is { } self ? Entry(self) : null,
        };
    }

    private static JsonObject Entry(RankEntry e) => new()
    {
        ["rank"] = e.Rank,
        ["userName"] = e.UserName,
        ["userHead"] = e.UserHead,
        ["userScore"] = e.Score,
        ["isSelf"] = e.IsSelf,
    };
}
