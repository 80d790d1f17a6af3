using System.Text;

namespace Qinghe.Autoplay;

/// <summary>One tool the unlock track handed out: after which level, and the first later level that put it in the player's hands.</summary>
public sealed record PacingRow(string Tool, int UnlockedAfter, int? FirstUsed)
{
    /// <summary>Levels from the unlock to the first use; null when the run never used the tool after its unlock.</summary>
    public int? Gap => FirstUsed - UnlockedAfter;
}

/// <summary>
/// How soon the tools the unlock track hands out are met in play, read from the levels of a run:
/// the tools each level actually handed the player (after its drop rules) and what leaving it unlocked.
/// </summary>
public static class Pacing
{
    /// <summary>One row per unlocked tool, in the order of their unlocks.</summary>
    public static IReadOnlyList<PacingRow> Of(IReadOnlyList<LevelRecord> levels)
    {
        var rows = new List<PacingRow>();
        var seen = new HashSet<string>();
        foreach (var level in levels)
        {
            if (string.IsNullOrEmpty(level.Unlocked)) continue;
            foreach (var tool in level.Unlocked.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
            {
                if (!seen.Add(tool)) continue;
                var first = levels.FirstOrDefault(l => l.Level > level.Level && l.Tools.Any(foot => foot.Contains(tool)));
                rows.Add(new PacingRow(tool, level.Level, first?.Level));
            }
        }
        return rows;
    }

    /// <summary>The rows as a Markdown table (tool, unlocked after level, first used at level).</summary>
    public static string Table(IReadOnlyList<PacingRow> rows)
    {
        var text = new StringBuilder();
        text.AppendLine("| tool | unlocked after level | first used at level |");
        text.AppendLine("|---|---:|---:|");
        foreach (var row in rows)
            text.AppendLine($"| {row.Tool} | {row.UnlockedAfter} | {(row.FirstUsed is int f ? f.ToString() : "not in this run")} |");
        return text.ToString();
    }
}
