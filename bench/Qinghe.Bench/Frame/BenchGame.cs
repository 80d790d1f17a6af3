using Microsoft.Extensions.Logging;
using Qinghe.Autoplay;
using Qinghe.DevServer;
using Qinghe.Engine;
using Qinghe.Game;

namespace Qinghe.Bench;

/// <summary>
/// The whole game headless on a fresh data folder, played by the autoplayer, starting on a chosen
/// level of the reserve list (designated in the stored settings, as the game does for a tool's first level).
/// Its account and parameter servers are a dev server of its own on free ports, as a player's game has
/// its servers: with none, the account service tries again every 1.5 s through the first seconds of play.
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
        _server = DevServerHost.StartAsync(new DevServerOptions
        {
            AccountPort = 0,
            ParamsPort = 0,
            DatabasePath = Path.Combine(_data, "devserver.db"),
            ConfigureLogging = logging => logging.ClearProviders(),
        }).GetAwaiter().GetResult();
        var server = _server;
        var options = new RuntimeOptions { Seed = seed, DataFolder = _data, LogToFile = false, Headless = true, AssetRoots = [QingheGame.AssetFolder] };
        Host = new HeadlessHost(options, r =>
        {
            SDKData.Override(r, "ACCOUNT_SERVER_URL", server.AccountAddress.ToString());
            SDKData.Override(r, "PARAMS_SERVER_URL", server.ParamsAddress.ToString());
            QingheGame.Install(r);
            AutoplaySession.PrepareHeadless(r);
            r.Scenes.SceneLoaded += scene =>
            {
                if (scene.Name == QingheGame.GameScene && LevelManager.instance is { } lm) lm.ReadNewLevel = false;
            };
        }, QingheGame.FirstScene);
        Player = new Autoplayer(Host.Runtime, new HeadlessTouchScreen(Host));
        Host.BeforeFrame += _ =>
        {
            if (_replay is { } touches && _replayed < touches.Length)
            {
                var (at, down) = touches[_replayed++];
                Host.MoveTo(at);
                if (down) Host.Press(at);
                else Host.Release();
            }
            else if (!HandsOff) Player.BeforeFrame();
            _lastTouch = (Host.Pointer, Host.IsPressed);
        };
    }

    private DevServerHost? _server;
    private (System.Numerics.Vector2 At, bool Down)[]? _replay;
    private int _replayed;
    private (System.Numerics.Vector2 At, bool Down) _lastTouch;

    /// <summary>The finger the autoplayer puts on the screen over the next <paramref name="frames"/> frames, played.</summary>
    public (System.Numerics.Vector2 At, bool Down)[] RecordTouches(int frames)
    {
        var touches = new (System.Numerics.Vector2, bool)[frames];
        for (int i = 0; i < frames; i++)
        {
            Host.Step();
            touches[i] = _lastTouch;
        }
        return touches;
    }

    /// <summary>From the next frame on, the finger does what was recorded instead of the autoplayer deciding
    /// anew: the game sees the same touches, and only the game's own work is measured.</summary>
    public void Replay((System.Numerics.Vector2 At, bool Down)[] touches)
    {
        _replay = touches;
        _replayed = 0;
    }

    public HeadlessHost Host { get; }
    public Autoplayer Player { get; }

    /// <summary>While set the autoplayer no longer looks or touches: a player who just watches the screen.</summary>
    public bool HandsOff
    {
        get => _handsOff;
        set
        {
            _handsOff = value;
            if (value) Player.Finger.Lift();
        }
    }

    private bool _handsOff;

    /// <summary>
    /// Waits (in real time, without a frame) while a photo is encoded on the worker, so its bytes are
    /// handed over at the start of the very next frame, as on a machine that encodes at once: the same
    /// frames then happen in every run however loaded the machine is.
    /// </summary>
    public void SettlePhotos()
    {
        var runtime = Host.Runtime;
        var capture = SceneRenderer.Of(runtime).Capture;
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (capture.InFlightCount > 0 && capture.PendingCount == 0 && runtime.MainThread.PendingCount == 0)
        {
            if (watch.Elapsed > TimeSpan.FromMinutes(1)) throw new TimeoutException("A photo was not encoded within a minute.");
            Thread.Sleep(1);
        }
    }

    /// <summary>
    /// Waits (in real time, without a frame) while a request to the servers is on its worker thread, so
    /// its answer is handed over at the start of the next frame in every run.
    /// </summary>
    public void SettleRequests()
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (HttpUtils.RequestsInFlight(Host.Runtime) > 0)
        {
            if (watch.Elapsed > TimeSpan.FromMinutes(1)) throw new TimeoutException("A request to the dev server was not answered within a minute.");
            Thread.Sleep(1);
        }
    }

    /// <summary>The servers go away once the game has said what it says at its start (registration, guest
    /// login, parameters): their own timers would otherwise count in the measured frames.</summary>
    public void StopServer()
    {
        SettleRequests();
        _server?.DisposeAsync().AsTask().GetAwaiter().GetResult();
        _server = null;
    }

    /// <summary>Plays on until the condition holds; throws with the autoplayer's report when it does not within the budget.
    /// Photo work is let finish between two frames, so the same frame is reached in every run.</summary>
    public void PlayUntil(Func<BenchGame, bool> condition, string what, int maxFrames = 60 * 120)
    {
        for (int i = 0; !condition(this); i++)
        {
            if (i >= maxFrames) throw new InvalidOperationException($"The benchmark's game never reached {what}: {Player.Report()}");
            SettlePhotos();
            SettleRequests();
            Host.Step();
        }
    }

    /// <summary>The level's photo from before the work has been taken and handed to the end screen.</summary>
    public bool BeforePhotoTaken => UIManager.instance?.endUI is EndUI { beforePng: not null };
    /// <summary>The end screen's photo of the finished foot has been taken and shown.</summary>
    public bool AfterPhotoTaken => UIManager.instance?.endUI is EndUI { afterPng: not null };

    public void Dispose()
    {
        var runtime = Host.Runtime;
        // Destroying the scenes unhooks the game's behaviours from its static hubs before the next run.
        foreach (var root in runtime.Scenes.ActiveScene.Roots.Concat(runtime.Scenes.SurviveScene.Roots).ToArray())
            if (!root.IsDestroyed) runtime.DestroyNow(root);
        Host.Dispose();
        _server?.DisposeAsync().AsTask().GetAwaiter().GetResult();
        try { Directory.Delete(_data, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
