using Qinghe.Autoplay;
using Qinghe.Game;
using Qinghe.Game.Tests.Flow;

namespace Qinghe.Game.Tests;

/// <summary>How a player answers the end screen's offer of a video tool.</summary>
public enum VideoChoice { Never, Always, AtRandom }

/// <summary>What a run of the unlock track came to: the levels, and the tools unlocked only when offered a second time.</summary>
internal sealed record UnlockTrack(IReadOnlyList<LevelRecord> Levels, IReadOnlySet<string> SecondChances);

/// <summary>
/// The shipped foot level list from a fresh install, level after level, without playing the tools:
/// each level is built by the game's own level code, so its drop rules decide the tools it hands
/// over, and each end screen is left as a player leaves it, deciding the unlock the way the end screen does.
/// </summary>
internal sealed class UnlockTrackRun : IDisposable
{
    // The feet are the bench's fixture feet, so the real feet's pictures are not made ahead of them.
    private readonly LevelBench _bench = new(Shipped(GameConfiguration.FootLevelsAsset), Shipped(GameConfiguration.ReserveLevelsAsset),
        setUp: r => r.Resources.SetText(FootTemplates.LayoutAsset, """{ "feet": {} }"""));

    public int ListLength => _bench.Levels.LevelToolConFile._levelDatas.Count;
    public ToolConFile Tools => _bench.Levels.toolConFile;

    public UnlockTrack Play(int levels, int seed, VideoChoice choice)
    {
        StartOver();
        var coin = new Random(seed);
        var records = new List<LevelRecord>();
        var offered = new HashSet<ToolMode>();
        var secondChances = new HashSet<string>();
        for (int n = 0; n < levels; n++)
        {
            int index = n % ListLength;
            var level = _bench.Build(seed * 1000 + n, index);
            var before = Unlocked();
            var offer = LeaveEndScreen(choice, coin);
            var unlocked = Unlocked();
            unlocked.ExceptWith(before);
            if (offer is not null && !offered.Add(offer.Value) && unlocked.Contains(offer.Value)) secondChances.Add(offer.Value.ToString());
            records.Add(new LevelRecord
            {
                Level = n + 1,
                Index = index,
                Feet = level.footTools.Count,
                Tools = level.footTools.Select(f => (IReadOnlyList<string>)f.tools.Select(t => t.toolMode.ToString()).ToList()).ToList(),
                Unlocked = unlocked.Count == 0 ? null : string.Join(",", unlocked.Order()),
            });
        }
        return new UnlockTrack(records, secondChances);
    }

    /// <summary>A fresh install: nothing stored, only the always-unlocked tools.</summary>
    private void StartOver()
    {
        _bench.Settings.DeleteAll();
        GameData.LoadAtStartUp(_bench.Runtime);
        Tools.GetToolUnclockInfo();
        _bench.Levels.ReadLevelByToolUnclock();
    }

    /// <summary>
    /// The end screen: the video tool's progress grows, and a full bar offers it; leaving takes or
    /// skips the offered tool, and without an offer unlocks the next regular tool. Returns the tool offered.
    /// </summary>
    private ToolMode? LeaveEndScreen(VideoChoice choice, Random coin)
    {
        var levels = _bench.Levels;
        var video = levels.GetNextVideoUnclockTool();
        bool offer = false;
        if (video is not null)
        {
            int p = (int)video.UnlockProgress;
            offer = Math.Min(p + GameData.AddToolProgress, 100) == 100;
            levels.AddToolUnclockProgress(GameData.AddToolProgress);
        }
        if (!offer) { levels.SetToolUnlock(true); return null; }
        video!.SetUnclock(choice switch { VideoChoice.Always => true, VideoChoice.Never => false, _ => coin.Next(2) == 0 });
        return video.toolMode;
    }

    private HashSet<ToolMode> Unlocked() => Tools.toolInfos.Where(t => t.isUnclock).Select(t => t.toolMode).ToHashSet();

    private static string Shipped(string asset) => File.ReadAllText(Path.Combine(GameFixture.AssetFolder, "Config", asset + ".json"));

    public void Dispose() => _bench.Dispose();
}
