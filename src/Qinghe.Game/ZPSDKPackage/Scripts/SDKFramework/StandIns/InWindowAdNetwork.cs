using Qinghe.Engine;

namespace Qinghe.Game.StandIns;

public enum AdRequestKind { Banner, FullScreenVideo, RewardVideo }

/// <summary>
/// The main advertising network of this build, drawn in the game's own window: it starts after a
/// delay, fills loads by chance, and shows banners and videos through the run's ad presenter.
/// Its settings decide every outcome so each branch of the ad managers can be played.
/// </summary>
public sealed class InWindowAdNetwork
{
    private readonly Runtime _runtime;
    private readonly RandomSource _random;
    private AdNetworkLoop? _loop;
    private AdActivity? _activity;

    private InWindowAdNetwork(Runtime runtime)
    {
        _runtime = runtime;
        _random = new RandomSource((runtime.Options.Seed ?? 0) ^ 0x5EEDAD);
    }

    /// <summary>The network of this run.</summary>
    public static InWindowAdNetwork For(Runtime runtime)
    {
        var n = runtime.GetService<InWindowAdNetwork>();
        if (n is null) runtime.SetService(n = new InWindowAdNetwork(runtime));
        return n;
    }

    public AdNetworkSettings.MainNetwork Settings => AdNetworkSettings.For(_runtime).Main;
    public bool IsStarted { get; private set; }
    /// <summary>The calls made on the network, in order (e.g. "init", "requestPermission", "createAdNative").</summary>
    public List<string> Calls { get; } = new();
    /// <summary>Every load request, in order.</summary>
    public List<(AdRequestKind Kind, AdSlot Slot)> Requests { get; } = new();

    internal AdNetworkLoop Loop
    {
        get
        {
            if (_loop is null || !SceneObject.Exists(_loop.SceneObject)) _loop = AdNetworkLoop.Create(_runtime, "InWindowAdNetwork");
            return _loop;
        }
    }

    internal IAdPresenter Presenter => ServicePresenters.Ads(_runtime);

    /// <summary>Starts the network; the callback gets (success, message) on the main loop after the start delay.</summary>
    public void Init(Action<bool, string>? callback)
    {
        Calls.Add("init");
        var s = Settings;
        Loop.Schedule(s.StartDelay, () =>
        {
            IsStarted = s.StartSucceeds;
            callback?.Invoke(s.StartSucceeds, s.StartSucceeds ? s.StartMessage : "init failed: " + s.StartMessage);
        });
    }

    public void RequestPermissionIfNecessary() => Calls.Add("requestPermission");

    public AdNative CreateAdNative()
    {
        Calls.Add("createAdNative");
        return new AdNative(this);
    }

    /// <summary>Where banners are shown: the game's window.</summary>
    public AdActivity CurrentActivity => _activity ??= new AdActivity(this);

    internal bool Fill(float rate) => rate >= 1f || (rate > 0f && _random.Value < rate);
}

/// <summary>The window the network shows its banner in.</summary>
public sealed class AdActivity
{
    internal AdActivity(InWindowAdNetwork network) => Network = network;
    internal InWindowAdNetwork Network { get; }
}
