using System.Net;
using System.Net.Sockets;
using Qinghe.Engine;
using Qinghe.Game;
using Qinghe.Game.StandIns;

namespace Qinghe.Services.Tests;

/// <summary>
/// One headless run of the game's services: its own data folder (kept across runs when a test
/// passes it on), an injected wall clock, headless presenters, quick ad networks, and servers that
/// point nowhere unless the test says otherwise.
/// </summary>
public sealed class ServiceRun : IDisposable
{
    private readonly bool _ownsFolder;

    public ServiceRun(string? dataFolder = null, SystemLanguage language = SystemLanguage.English, Action<Runtime>? configure = null, DateTime? now = null, bool withAssets = true, string[]? args = null)
    {
        _ownsFolder = dataFolder is null;
        DataFolder = dataFolder ?? NewFolder();
        Now = now ?? new DateTime(2025, 3, 2, 10, 0, 0, DateTimeKind.Local);
        var options = new RuntimeOptions
        {
            DataFolder = DataFolder,
            Seed = 7,
            AssetRoots = withAssets && Directory.Exists(QingheGame.AssetFolder) ? [QingheGame.AssetFolder] : [],
            Now = () => Now,
            Language = language,
            LogToFile = false,
            Arguments = args ?? [],
        };
        Host = new HeadlessHost(options);
        Privacy = new HeadlessPrivacyDialogPresenter();
        Ads = new HeadlessAdPresenter();
        Runtime.SetService<IPrivacyDialogPresenter>(Privacy);
        Runtime.SetService<IAdPresenter>(Ads);
        Runtime.SetService<IUrlOpener>(Opener);
        AdNetworkSettings.Use(Runtime, QuickAds());
        SDKData.Override(Runtime, "ACCOUNT_SERVER_URL", DeadAddress);
        SDKData.Override(Runtime, "PARAMS_SERVER_URL", DeadAddress);
        configure?.Invoke(Runtime);
    }

    public string DataFolder { get; }
    public DateTime Now { get; set; }
    public HeadlessHost Host { get; }
    public Runtime Runtime => Host.Runtime;
    public HeadlessPrivacyDialogPresenter Privacy { get; }
    public HeadlessAdPresenter Ads { get; }
    public RecordingOpener Opener { get; } = new();
    public Log Log => Runtime.Log;

    /// <summary>An address where nothing listens (a port that was free a moment ago).</summary>
    public static string DeadAddress { get; } = "http://127.0.0.1:" + FreePort();

    public static int FreePort()
    {
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    public static string NewFolder() => Directory.CreateTempSubdirectory("qinghe-services-").FullName;

    /// <summary>Ads that start and load quickly and always fill; the fallback stays off.</summary>
    public static AdNetworkSettings QuickAds() => new()
    {
        Main = new AdNetworkSettings.MainNetwork { StartDelay = 0.1f, LoadDelay = 0.5f, CacheDelay = 0.1f, InterSeconds = 3, VideoSeconds = 5 },
        Fallback = new AdNetworkSettings.FallbackNetwork { Enabled = false, LoadDelay = 0.5f, InterSeconds = 3, VideoSeconds = 5, SkipAfter = 1 },
    };

    /// <summary>Puts a services configuration in place of the build's.</summary>
    public void UseConfig(string? json) => Runtime.Resources.SetText("Configs/SDKConfig", json);

    /// <summary>Marks consent as given, as a later run would find it.</summary>
    public void GiveConsent() => Runtime.Settings.SetInt(SDKBinding.PolicyKey, 1);

    /// <summary>Creates the services front, as the game's first access does.</summary>
    public SDKBinding StartFront() => SDKBinding.Instance;

    public void Step(int frames = 1) => Host.Step(frames);
    public void StepSeconds(float seconds) => Host.StepSeconds(seconds);

    /// <summary>Steps frames until the condition holds, giving worker threads real time between
    /// frames; false when it did not within the real-time bound.</summary>
    public bool WaitFor(Func<bool> condition, double realSeconds = 60)
    {
        var deadline = DateTime.UtcNow.AddSeconds(realSeconds);
        while (!condition())
        {
            if (DateTime.UtcNow > deadline) return false;
            Host.Step();
            Thread.Sleep(1);
        }
        return true;
    }

    public int CountLog(string text) => Log.Captured.Count(e => e.Message.Contains(text, StringComparison.Ordinal));

    public bool HasObject(string name) => Runtime.AllObjects.Any(o => o.Name == name && SceneObject.Exists(o));

    public void Dispose()
    {
        Host.Dispose();
        if (!_ownsFolder) return;
        try { Directory.Delete(DataFolder, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}

/// <summary>Records the addresses the game asks the system to open.</summary>
public sealed class RecordingOpener : IUrlOpener
{
    public List<string> Opened { get; } = new();

    public bool Open(string url)
    {
        Opened.Add(url);
        return SystemUrlOpener.IsWebAddress(url);
    }
}
