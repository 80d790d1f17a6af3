/*
 * Keeps a full-screen ad at hand, shows it on request and reloads after it closes. Initial starts
 * both networks and schedules the first load; callbackmethod creates the shared loader once the
 * main network reports success. OnFullScreenVideoAdLoad stores the arriving ad, PlayInter shows it
 * or turns to the fallback, and OnAdClose informs the listeners and requests the next one. The
 * banner and rewarded video managers read curAdNative too, so they can request nothing before that
 * start has succeeded.
 */
using Qinghe.Engine;
using Qinghe.Game.StandIns;

namespace Qinghe.Game;

/// <summary>
/// Full-screen interstitial videos from the main advertising network, with the second network as
/// fallback. Starts the main network, whose ad loader the other two ad managers share.
/// </summary>
public sealed class TouTiaoAdsInterSDKManager : Behaviour, IInterAdsManager, IFullScreenVideoAdListener, IFullScreenVideoAdInteractionListener
{
    private static readonly RuntimeSlot<AdNative?> _adNativeSlot = new();

    /// <summary>
    /// Null means there is nothing to show. A load fills it; showing, closing and DisposeAds clear
    /// it.
    /// </summary>
    private FullScreenVideoAd? fullScreenVideoAd;

    /// <summary>
    /// PlayInter assigns this instead of adding to it, so each play replaces the callback of the
    /// one before.
    /// </summary>
    public event Action<bool>? onInterCloseEvent;
    public event Action<InterEventType, bool>? onInterEvent;
    public SDKUnitInfo sdkInfo { get; set; } = new();

    /// <summary>The main network's ad loader, shared by the three ad managers; null until the network has started.</summary>
    public static AdNative? curAdNative
    {
        get => _adNativeSlot.Value;
        // Private so that callbackmethod, on a successful start, is the only writer.
        private set => _adNativeSlot.Value = value;
    }

    /// <summary>Whether an interstitial of the main network is loaded and not yet shown.</summary>
    public bool HasLoadedAd => fullScreenVideoAd is not null;

    public void Initial(SDKUnitInfo info)
    {
        sdkInfo = info;
        var network = InWindowAdNetwork.For(Runtime);
        network.Init(callbackmethod);
        network.RequestPermissionIfNecessary();
        FallbackAdNetwork.For(Runtime).Initialize(SDKData.FALLBACK_ADS_GAME_ID, false);
        // Delayed because the loader exists only after Init has called back. If curAdNative is
        // still null by then, the load returns silently and is not rescheduled; the next PlayInter
        // without an ad tries again.
        Invoke(nameof(LoadFullScreenVideoAd), 2f);
    }

    /// <summary>
    /// Being static, it has no instance Runtime and uses Runtime.Current; an answer that arrives
    /// when there is none is dropped. On failure curAdNative keeps its value.
    /// </summary>
    public static void callbackmethod(bool success, string message)
    {
        var runtime = Runtime.Current;
        if (runtime is null) return;
        runtime.Log.Info(new string('`', 17) + "初始化" + new string('`', 6) + (success ? "True" : "False") + "-----" + message);
        if (success) curAdNative = InWindowAdNetwork.For(runtime).CreateAdNative();
    }

    /// <summary>
    /// Only sends the request. The answer comes to this object as OnFullScreenVideoAdLoad or
    /// OnError.
    /// </summary>
    public void LoadFullScreenVideoAd()
    {
        var loader = curAdNative;
        if (loader is null) return;
        var slot = new AdSlot.Builder()
            .SetCodeId(SDKData.TTADS_INTER_KEY)
            .SetSupportDeepLink(true)
            .SetImageAcceptedSize(1080, 1920)
            .SetOrientation(ScreenOrientation(Runtime))
            .Build();
        loader.LoadFullScreenVideoAd(slot, this);
    }

    /// <summary>
    /// The comparison is strict: 1920x1080 gives Horizontal, while 1080x1920 and a square screen
    /// give Vertical. The rewarded video manager uses it as well.
    /// </summary>
    internal static AdOrientation ScreenOrientation(Runtime runtime) =>
        runtime.Input.ScreenWidth > runtime.Input.ScreenHeight ? AdOrientation.Horizontal : AdOrientation.Vertical;

    public void PlayInter(Action<bool>? callback) => PlayInter(callback, "");

    public void PlayInter(Action<bool>? callback, string args)
    {
        onInterCloseEvent = callback;
        if (fullScreenVideoAd is not null)
        {
            fullScreenVideoAd.ShowFullScreenVideoAd();
            // Dropped as soon as it is shown, so the same ad is not played twice and HasLoadedAd
            // is false while it is on screen.
            fullScreenVideoAd = null;
            return;
        }
        Log.Error("请先插屏加载广告");
        // An ad from this load is kept for a later PlayInter; this call can show only the
        // fallback.
        LoadFullScreenVideoAd();
        var fallback = FallbackAdNetwork.For(Runtime);
        string placement = SDKData.FALLBACK_ADS_INTER_PLACEMENT;
        if (fallback.IsReady(placement)) fallback.Show(placement);
    }

    /// <summary>
    /// Checks the same two sources that PlayInter draws on, so true means that a call now has
    /// something to show.
    /// </summary>
    public bool InterIsAvaliable() =>
        fullScreenVideoAd is not null || FallbackAdNetwork.For(Runtime).IsReady(SDKData.FALLBACK_ADS_INTER_PLACEMENT);

    public void AddListener(Action<InterEventType, bool> callback) => onInterEvent += callback;
    public void RemoveListener(Action<InterEventType, bool> callback) => onInterEvent -= callback;

    public void DisposeAds() => fullScreenVideoAd = null;

    // ---- load listener ----

    public void OnError(int code, string message)
    {
        // A failed load is announced but not retried here; the next request comes from PlayInter
        // or OnAdClose.
        Log.Error("OnFullScreen:" + code + "  Error: " + message);
        onInterEvent?.Invoke(InterEventType.OnInterLoaded, false);
    }

    public void OnFullScreenVideoAdLoad(FullScreenVideoAd ad)
    {
        Log.Info("OnFullScreenAdLoad");
        // Attached before the ad is stored and announced, so a subscriber that plays it straight
        // from the loaded event still gets its show and close callbacks.
        ad.SetFullScreenVideoAdInteractionListener(this);
        fullScreenVideoAd = ad;
        onInterEvent?.Invoke(InterEventType.OnInterLoaded, true);
    }

    public void OnExpressFullScreenVideoAdLoad(FullScreenVideoAd ad) { }
    public void OnFullScreenVideoCached() { }
    public void OnFullScreenVideoCached(FullScreenVideoAd ad) => Log.Info("OnFullScreenVideoCached");

    // ---- interaction listener ----

    public void OnAdShow()
    {
        Log.Info("fullScreenVideoAd show");
        onInterEvent?.Invoke(InterEventType.OnInterPlay, true);
    }

    public void OnAdVideoBarClick() => Log.Info("fullScreenVideoAd bar click");

    public void OnAdClose()
    {
        Log.Info("fullScreenVideoAd close");
        onInterCloseEvent?.Invoke(true);
        onInterEvent?.Invoke(InterEventType.OnInterClose, true);
        fullScreenVideoAd = null;
        // Requests the replacement now, so that the next PlayInter can find an ad already held.
        LoadFullScreenVideoAd();
    }

    public void OnVideoComplete() => Log.Info("fullScreenVideoAd complete");
    public void OnVideoError() => Log.Info("fullScreenVideoAd OnVideoError");
    public void OnSkippedVideo() => Log.Info("fullScreenVideoAd OnSkippedVideo");
}
