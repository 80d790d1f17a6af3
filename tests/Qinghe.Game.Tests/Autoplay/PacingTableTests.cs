/*
 * Feeds a hand-written run of four levels to Pacing.Of and checks the resulting rows, their gaps
 * and the end of the printed table.
 */
using Qinghe.Autoplay;

namespace Qinghe.Game.Tests.Autoplay;

public class PacingTableTests
{
    private static LevelRecord Level(int n, string? unlocked, params string[][] feet) => new() { Level = n, Tools = feet, Unlocked = unlocked };

    [Fact]
    public void A_tool_counts_as_used_at_the_first_later_level_that_hands_it_over()
    {
        var rows = Pacing.Of([
            Level(1, "Sprinkler,FootGrinder", ["Scraper"]),
            Level(2, "Hairbrush", ["Sprinkler"]),                    // the companion waits; an unlock in this level's own row does not count
            Level(3, null, ["Scraper", "Hairbrush"], ["FootGrinder", "Hairbrush"]),
            Level(4, "Knife", ["Hairbrush", "Knife"]),
        ]);
        // Hairbrush is unlocked at 2 and handed over on both feet of 3, giving one row with gap 1;
        // Knife appears only in its own unlocking level, so its use and gap stay null.
        Assert.Equal([
            new PacingRow("Sprinkler", 1, 2),
            new PacingRow("FootGrinder", 1, 3),
            new PacingRow("Hairbrush", 2, 3),
            new PacingRow("Knife", 4, null),
        ], rows);
        Assert.Equal([1, 2, 1, null], rows.Select(r => r.Gap));
        Assert.EndsWith("| Knife | 4 | not in this run |\n", Pacing.Table(rows).ReplaceLineEndings("\n"));
    }
}
