using System.Text.Json.Nodes;
using Qinghe.Game.StandIns;

namespace Qinghe.Services.Tests;

public static class Analytics
{
    /// <summary>The analytics lines written in the run's data folder.</summary>
    public static IReadOnlyList<JsonObject> Lines(ServiceRun run) => AnalyticsSdk.For(run.Runtime).ReadLines();

    /// <summary>The lines as "call:detail" texts, start lines left out.</summary>
    public static List<string> Calls(ServiceRun run) => Lines(run)
        .Where(l => l["call"]!.GetValue<string>() != "start")
        .Select(l =>
        {
            string call = l["call"]!.GetValue<string>();
            string detail = (l["page"] ?? l["id"] ?? l["level"] ?? l["item"])?.ToString() ?? "";
            return call + ":" + detail;
        })
        .ToList();
}
