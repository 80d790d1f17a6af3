using Qinghe.Engine;
using Qinghe.Game;

namespace Qinghe.Autoplay;

/// <summary>
/// Notices levels coming and going (each level is one load of the scene "Game") and writes down what
/// each was and what it paid: the coin balance and the unlocked tools before and after.
/// </summary>
internal sealed class LevelWatcher(GameView view)
{
    private GameManager? _manager;
    private bool _reachedEnd;
    private int _startFrame;
    private float _coinsAtStart;
    private HashSet<ToolMode> _unlockedAtStart = new();
    private LevelManager? _levels;
    private LevelRecord? _pending;

    public List<LevelRecord> Records { get; } = new();
    public event Action<LevelRecord>? Finished;

    public int FramesInLevel => view.Runtime.Clock.FrameCount - _startFrame;

    public void Look()
    {
        var manager = view.Manager;
        if (manager != _manager && manager is not null)
        {
            if (_manager is not null && _reachedEnd) Finish();
            Begin(manager);
        }
        if (_manager is not null && _manager.GameState == GameState.End) _reachedEnd = true;
        // What the store took before the level began is not what the level paid.
        if (_manager is not null && _manager.GameState == GameState.Start) _coinsAtStart = GameData.CoinFloat;
        // The level's data is read once it is built (the state has left Ready).
        if (_pending is null && _manager is not null && _manager.GameState is GameState.Start or GameState.Playing) _pending = Describe();
    }

    private void Begin(GameManager manager)
    {
        _manager = manager;
        _reachedEnd = false;
        _pending = null;
        _startFrame = view.Runtime.Clock.FrameCount;
        _coinsAtStart = GameData.CoinFloat;
        _levels = LevelManager.instance;
        _unlockedAtStart = Unlocked(_levels);
    }

    private static HashSet<ToolMode> Unlocked(LevelManager? levels) => UnlockedOf(levels?.toolConFile.toolInfos ?? []);

    private static HashSet<ToolMode> UnlockedOf(IEnumerable<ToolInfo> tools) => tools.Where(t => t.isUnclock).Select(t => t.toolMode).ToHashSet();

    private static string? Newly(HashSet<ToolMode> now, HashSet<ToolMode> before)
    {
        now.ExceptWith(before);
        return now.Count == 0 ? null : string.Join(",", now.Order());
    }

    /// <summary>Runs what a level's end runs on throwaway values (see <see cref="CodeWarmup"/>).</summary>
    internal static void Rehearse()
    {
        Newly(UnlockedOf([new ToolInfo { toolMode = ToolMode.Rub, isUnclock = true }, new ToolInfo { toolMode = ToolMode.Scraper, isUnclock = true }]), UnlockedOf([]));
        _ = new LevelRecord().ToJson();
    }

    private LevelRecord Describe()
    {
        var level = view.Level;
        var lm = LevelManager.instance;
        bool foot = lm?.ReadNewLevel ?? true;
        return new LevelRecord
        {
            Level = view.Runtime.Settings.GetInt("LevelNum", 1),
            List = foot ? "foot" : "reserve",
            Index = foot ? GameData.LevelFootId : ReserveIndex(lm, level),
            Feet = level?.footTools.Count ?? 0,
            Tools = level?.footTools.Select(f => (IReadOnlyList<string>)f.tools.Select(t => t.toolMode.ToString()).ToList()).ToList() ?? [],
        };
    }

    /// <summary>The level's place in the reserve list (-1 when it is not one of them).</summary>
    private static int ReserveIndex(LevelManager? lm, LevelItem? level) =>
        lm is null || level?._ld is null ? -1 : lm.levelConFile._levelDatas.IndexOf(level._ld);

    private void Finish()
    {
        // The old level's tool records carry the unlock decided on leaving.
        var now = Unlocked(_levels);
        var record = (_pending ?? new LevelRecord()) with
        {
            Frames = view.Runtime.Clock.FrameCount - _startFrame,
            Coins = GameData.CoinFloat,
            Earned = GameData.CoinFloat - _coinsAtStart,
            Decor = StoreView.RoomLevels(view.Runtime),
            Unlocked = Newly(now, _unlockedAtStart),
        };
        Records.Add(record);
        Finished?.Invoke(record);
    }
}
