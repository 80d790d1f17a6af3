using Qinghe.Autoplay;
using Qinghe.Game;
using Qinghe.Game.Tests.Autoplay;

namespace Qinghe.Game.Tests;

/// <summary>
/// A tool the unlock track hands out is soon in the player's hands: the foot level list brings it
/// within two levels, whatever the drop rules draw and whether the player watches the tool videos.
/// </summary>
public class PacingTests
{
    /// <summary>The first levels stay as a new player has always met them, so they are not counted.</summary>
    private const int KeptFirstLevels = 4;
    /// <summary>A tool unlocked after level L is met by level max(L, 4) + 2. Most are met in the very
    /// next level (a freshly unlocked tool is kept there whatever the draws); the grinding machine of a
    /// player who watches its video after level 3 waits one more, since level 5 must already bring the
    /// nail removal, on the same face.</summary>
    private const int Within = 2;
    private static readonly int[] Seeds = Enumerable.Range(1, 100).ToArray();

    public static TheoryData<VideoChoice> Choices => new() { VideoChoice.Never, VideoChoice.Always, VideoChoice.AtRandom };

    [Theory]
    [MemberData(nameof(Choices))]
    public void Every_tool_the_track_unlocks_is_handed_over_within_two_levels(VideoChoice choice)
    {
        using var run = new UnlockTrackRun();
        var late = new List<string>();
        var unlocked = new HashSet<string>();
        foreach (int seed in Seeds)
        {
            var track = run.Play(run.ListLength, seed, choice);
            foreach (var row in Pacing.Of(track.Levels))
            {
                unlocked.Add(row.Tool);
                // A video tool passed over comes round again later, at a level the list cannot foresee.
                if (track.SecondChances.Contains(row.Tool)) continue;
                if (row.FirstUsed is not int first || first > Deadline(row))
                    late.Add($"seed {seed}: {row.Tool} unlocked after level {row.UnlockedAfter}, first handed over at {row.FirstUsed?.ToString() ?? "no level"}");
            }
        }
        Assert.True(late.Count == 0, string.Join("\n", late.Take(20)));

        // The rule holds for every tool the track has: the list is long enough to hand them all out.
        var onTheTrack = run.Tools.toolInfos.Where(t => !ToolConFile.AlwaysUnlocked.Contains(t.ToolNum));
        var expected = choice switch
        {
            VideoChoice.Always => onTheTrack,
            VideoChoice.Never => onTheTrack.Where(t => !t.isVideoUnclock),
            _ => [],
        };
        Assert.Subset(unlocked, expected.Select(t => t.toolMode.ToString()).ToHashSet());
    }

    [Fact]
    public void Every_tool_is_handed_over_somewhere_in_the_list_to_a_player_who_watches_the_videos()
    {
        using var run = new UnlockTrackRun();
        var handed = Seeds.Take(8).SelectMany(seed => run.Play(run.ListLength, seed, VideoChoice.Always).Levels)
            .SelectMany(l => l.Tools.SelectMany(foot => foot)).ToHashSet();
        Assert.Equal(run.Tools.toolInfos.Select(t => t.toolMode.ToString()).Order(), handed.Order());
    }

    [Fact]
    public void Played_from_a_fresh_install_the_first_unlocks_are_met_as_the_rule_says()
    {
        // The real flow: the autoplayer plays each level by touch and leaves each end screen by its
        // next button, passing over the offered video tools.
        const int played = 7;
        using var game = new AutoplayGame();
        var rows = Pacing.Of(game.Play(played));
        Assert.Equal(["Sprinkler", "FootGrinder", "Sponge", "Foam", "Hairbrush", "NailRemoval", "Corns", "Rub"], rows.Select(r => r.Tool));
        foreach (var row in rows.Where(r => Deadline(r) <= played))
            Assert.True(row.FirstUsed <= Deadline(row), $"{row.Tool} unlocked after level {row.UnlockedAfter}, first handed over at {row.FirstUsed?.ToString() ?? "no level"}");
    }

    private static int Deadline(PacingRow row) => Math.Max(row.UnlockedAfter, KeptFirstLevels) + Within;
}
