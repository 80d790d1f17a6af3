using System.Runtime.CompilerServices;
using Qinghe.Autoplay;
using Qinghe.Engine;
using Qinghe.Game;
using Qinghe.Game.Tests.Flow;

namespace Qinghe.Game.Tests.Autoplay;

/// <summary>
/// The whole game from its first scene in a headless host, on a fresh data folder, with the
/// autoplayer's finger on the host's pointer. The test chooses the level lists and which level comes
/// first (through the stored settings, as a returning player's would be); the autoplayer does the rest.
/// </summary>
internal sealed class AutoplayGame : IDisposable
{
    private readonly bool _readNewLevel;

    public AutoplayGame(string? footList = null, string? reserve = null, bool readNewLevel = true, int seed = 7,
        Action<StoredSettings>? settings = null, bool scriptedToolsForTheRest = true, Action<Runtime>? setUp = null)
    {
        _readNewLevel = readNewLevel;
        DataFolder = GameFixture.TempFolder();
        if (settings is not null)
        {
            // A player's stored state before launch: which level comes next, coins, unlocks.
            var stored = new StoredSettings(Path.Combine(DataFolder, "settings.json"), new Log());
            settings(stored);
            stored.Flush();
        }
        Host = GameSession.Start(new GameSessionOptions
        {
            Seed = seed, DataFolder = DataFolder, Headless = true, FootList = footList, Reserve = reserve, FirstScene = QingheGame.FirstScene,
            SetUp = r =>
            {
                setUp?.Invoke(r);
                if (scriptedToolsForTheRest) RegisterScriptedTools(r);
                AutoplaySession.PrepareHeadless(r);
                r.Scenes.SceneLoaded += OnSceneLoaded;
            },
        });
        Session = new AutoplaySession(Host);
    }

    public string DataFolder { get; }
    public HeadlessHost Host { get; }
    public Runtime Runtime => Host.Runtime;
    public AutoplaySession Session { get; }
    public Autoplayer Player => Session.Player;

    /// <summary>Errors of the run, leaving out art that is not drawn yet.</summary>
    public string Errors => string.Join("\n", Runtime.Log.Captured
        .Where(e => e.Level == LogLevel.Error && !e.Message.StartsWith("Sprite \"", StringComparison.Ordinal)).Select(e => e.Message));

    /// <summary>Plays levels; fails the test with the autoplayer's report when one does not finish.</summary>
    public IReadOnlyList<LevelRecord> Play(int levels = 1, int frameBudget = AutoplaySession.DefaultFrameBudget)
    {
        Session.FrameBudgetPerLevel = frameBudget;
        var result = Session.Play(levels);
        Assert.True(result.Finished, $"{result.Stuck}\n{Errors}");
        return result.Levels;
    }

    /// <summary>Steps until the condition holds, with the autoplayer playing; fails with its report if it does not.</summary>
    public void RunUntil(Func<bool> condition, string what, int maxFrames = 60 * 120) =>
        Assert.True(Host.RunUntil(condition, maxFrames), $"Timed out waiting for {what}: {Player.Report()}\n{Errors}");

    /// <summary>One frame with the player's finger lifted and the autoplayer left out: the player only looks
    /// (call <c>Host.Release()</c> first).</summary>
    public void LookOnly()
    {
        Runtime.MakeCurrent();
        Runtime.Input.SetPointer(Host.Pointer, false);
        Runtime.Step(Host.FrameTime);
    }

    /// <summary>Counts the times the end screen comes up with its way out (the next button) shown.</summary>
    public StrongBox<int> CountEndScreens()
    {
        var count = new StrongBox<int>();
        bool up = false;
        Host.BeforeFrame += _ =>
        {
            bool now = GameManager.instance?.GameState == GameState.End && Player.View.NextButton is not null;
            if (now && !up) count.Value++;
            up = now;
        };
        return count;
    }

    /// <summary>The comparison photos taken, in order, as PNG bytes: those asked for at the end are the after photos.</summary>
    public List<(TimeAxis Axis, byte[] Png)> Photos { get; } = new();
    private Action<RectInt, Action<byte[]>>? _photoHub;

    private void OnSceneLoaded(Scene scene)
    {
        if (scene.Name != QingheGame.GameScene) return;
        if (LevelManager.instance is { } lm) lm.ReadNewLevel = _readNewLevel;
        if (Screenshot.CameraScreenshot is { } hub && hub != _photoHub)
        {
            _photoHub = (rect, done) =>
            {
                var axis = GameManager.instance?.GameState == GameState.End ? TimeAxis.after : TimeAxis.before;
                hub(rect, png => { Photos.Add((axis, png)); done(png); });
            };
            Screenshot.CameraScreenshot = _photoHub;
        }
    }

    /// <summary>Stored keys that unlock every tool of the tool records, as for a player who has them all.</summary>
    public static void UnlockEveryTool(StoredSettings settings)
    {
        foreach (var tool in ToolRecords().toolInfos) settings.SetInt(tool.KeyPrefix + "_IsUnclock", 1);
    }

    public static ToolConFile ToolRecords() => Config<ToolConFile>(GameConfiguration.ToolsAsset) ?? new ToolConFile();

    /// <summary>A configuration asset as the game ships it.</summary>
    public static T? Config<T>(string asset) where T : class
    {
        var path = Path.Combine(GameFixture.AssetFolder, "Config", asset + ".json");
        return File.Exists(path) ? GameConfiguration.Parse<T>(asset, File.ReadAllText(path), new List<ConfigFault>()) : null;
    }

    /// <summary>Tools whose templates the game does not have yet are stood in for by one-stroke tools.</summary>
    private static void RegisterScriptedTools(Runtime runtime)
    {
        foreach (var mode in Enum.GetValues<ToolMode>())
        {
            string path = "Prefab/Tool/" + mode;
            if (runtime.Resources.HasTemplate(path)) continue;
            runtime.Resources.RegisterTemplate(path, r =>
            {
                var obj = r.CreateObject(mode.ToString());
                obj.Layer = GameLayers.Tool;
                obj.AddBehaviour<ScriptedTool>(t => t.mode = mode);
                return obj;
            });
        }
    }

    public void Dispose()
    {
        foreach (var root in Runtime.Scenes.ActiveScene.Roots.Concat(Runtime.Scenes.SurviveScene.Roots).ToArray())
            if (!root.IsDestroyed) Runtime.DestroyNow(root);
        Host.Dispose();
        try { Directory.Delete(DataFolder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
