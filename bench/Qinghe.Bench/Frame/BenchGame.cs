using Qinghe.Autoplay;
using Qinghe.Engine;
using Qinghe.Game;

namespace Qinghe.Bench;

/// <summary>
/// The whole game headless on a fresh data folder, played by the autoplayer, starting on a chosen
/// level of the reserve list (designated in the stored settings, as the game does for a tool's first level).
/// </summary>
internal sealed class BenchGame : IDisposable
{
    private readonly string _data;

    public BenchGame(int reserveLevel, int seed = 11)
    {
        _data = Directory.CreateTempSubdirectory("qinghe-bench-").FullName;
        var stored = new StoredSettings(Path.Combine(_data, "settings.json"), new Log());
        stored.SetInt("DesignatedLevel", 1);
        stored.SetInt("DesignatedLevelId", reserveLevel);
        stored.Flush();
        var options = new RuntimeOptions { Seed = seed, DataFolder = _data, LogToFile = false, Headless = true, AssetRoots = [QingheGame.AssetFolder] };
        Host = new HeadlessHost(options, r =>
        {
            QingheGame.Install(r);
            AutoplaySession.PrepareHeadless(r);
            r.Scenes.SceneLoaded += scene =>
            {
                if (scene.Name == QingheGame.GameScene && LevelManager.instance is { } lm) lm.ReadNewLevel = false;
            };
        }, QingheGame.FirstScene);
        Session = new AutoplaySession(Host);
    }

    public HeadlessHost Host { get; }
    public AutoplaySession Session { get; }
    public Autoplayer Player => Session.Player;

    /// <summary>Plays on until the condition holds; throws with the autoplayer's report when it does not within the budget.</summary>
    public void PlayUntil(Func<BenchGame, bool> condition, string what, int maxFrames = 60 * 120)
    {
        if (!Host.RunUntil(() => condition(this), maxFrames))
            throw new InvalidOperationException($"The benchmark's game never reached {what}: {Player.Report()}");
    }

    public void Dispose()
    {
        var runtime = Host.Runtime;
        // Destroying the scenes unhooks the game's behaviours from its static hubs before the next run.
        foreach (var root in runtime.Scenes.ActiveScene.Roots.Concat(runtime.Scenes.SurviveScene.Roots).ToArray())
            if (!root.IsDestroyed) runtime.DestroyNow(root);
        Host.Dispose();
        try { Directory.Delete(_data, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
