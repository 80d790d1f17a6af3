using Qinghe.Engine;
using Qinghe.Game.StandIns;

namespace Qinghe.Autoplay;

/// <summary>What a headless run of levels came to: the levels played, and where it stopped if it did not finish.</summary>
public sealed record AutoplayResult(IReadOnlyList<LevelRecord> Levels, StuckReport? Stuck)
{
    public bool Finished => Stuck is null;
}

/// <summary>
/// Plays levels headless: the autoplayer's finger on the headless host's pointer, the host stepping
/// frames as fast as the machine allows, each level given a budget of frames.
/// </summary>
public sealed class AutoplaySession
{
    /// <summary>Ten minutes of play at 60 frames a second: far more than any level takes by hand.</summary>
    public const int DefaultFrameBudget = 60 * 60 * 10;

    private readonly HeadlessHost _host;

    public AutoplaySession(HeadlessHost host)
    {
        _host = host;
        Player = new Autoplayer(host.Runtime, new HeadlessTouchScreen(host));
        host.BeforeFrame += _ => Player.BeforeFrame();
    }

    public Autoplayer Player { get; }
    public HeadlessHost Host => _host;
    public int FrameBudgetPerLevel { get; set; } = DefaultFrameBudget;

    /// <summary>
    /// For the host's installer, before the first scene: headless there is no dialog to tap, so the
    /// privacy question is answered yes by the headless presenter itself (as a test would), and the
    /// services start as in the window (the analytics lines go to the data folder). With no screen
    /// to show them on, the ad networks fill nothing, so no banner or video comes between the
    /// autoplayer and the level.
    /// </summary>
    public static void PrepareHeadless(Runtime runtime)
    {
        if (runtime.GetService<IPrivacyDialogPresenter>() is null)
            runtime.SetService<IPrivacyDialogPresenter>(new HeadlessPrivacyDialogPresenter { AutoAnswer = PrivacyAutoAnswer.Agree });
        if (runtime.GetService<AdNetworkSettings>() is null)
            AdNetworkSettings.Use(runtime, new AdNetworkSettings
            {
                Main = new AdNetworkSettings.MainNetwork { FillRate = 0, BannerFillRate = 0 },
                Fallback = new AdNetworkSettings.FallbackNetwork { Enabled = false },
            });
    }

    /// <summary>Plays until <paramref name="levels"/> more levels are finished, or one runs out of its frame budget.</summary>
    public AutoplayResult Play(int levels, Action<LevelRecord>? onLevel = null)
    {
        var played = new List<LevelRecord>();
        void Record(LevelRecord r) { played.Add(r); onLevel?.Invoke(r); }
        Player.LevelFinished += Record;
        try
        {
            while (played.Count < levels)
            {
                _host.Step();
                if (_host.Runtime.QuitRequested) return new AutoplayResult(played, Player.Report() with { Activity = "the game quit" });
                if (Player.FramesInLevel > FrameBudgetPerLevel) return new AutoplayResult(played, Player.Report());
            }
            return new AutoplayResult(played, null);
        }
        finally { Player.LevelFinished -= Record; }
    }
}
