/*
 * Sets the contracts between SDKBinding and the advertising managers. A banner is shown and
 * hidden, while the other three kinds are played with an optional callback. SDKBinding calls
 * Initial right after it creates a banner, interstitial or video manager, before it forwards any
 * other call.
 */
namespace Qinghe.Game;

// The advertising service interfaces; each manager is a behaviour that implements one.

public interface IBannerAdsManager
{
    event Action<BannerEventType, bool>? onBannerEvent;
    SDKUnitInfo sdkInfo { get; set; }
    /// <summary>
    /// SDKBinding passes 2 as the position and calls HideBanner straight afterwards, so an
    /// implementation must accept that call at once.
    /// </summary>
    void Initial(SDKUnitInfo info, int position);
    void ShowBanner();
    void HideBanner();
    bool BannerIsShowing();
    /// <summary>
    /// SDKBinding.ShowBanner asks this first and drops the request on false.
    /// </summary>
    bool BannerIsAvaliable();
    void AddListener(Action<BannerEventType, bool> callback);
    void RemoveListener(Action<BannerEventType, bool> callback);
}

public interface IInterAdsManager
{
    event Action<bool>? onInterCloseEvent;
    event Action<InterEventType, bool>? onInterEvent;
    SDKUnitInfo sdkInfo { get; set; }
    void Initial(SDKUnitInfo info);
    /// <summary>
    /// SDKBinding forwards this without asking InterIsAvaliable, so it can arrive while no
    /// advertisement is ready.
    /// </summary>
    void PlayInter(Action<bool>? callback);
    void PlayInter(Action<bool>? callback, string args);
    bool InterIsAvaliable();
    void AddListener(Action<InterEventType, bool> callback);
    void RemoveListener(Action<InterEventType, bool> callback);
}

public interface IVideoAdsManager
{
    event Action<bool>? onVideoCloseEvent;
    event Action<VideoEventType, bool>? onVideoEvent;
    SDKUnitInfo sdkInfo { get; set; }
    void Initial(SDKUnitInfo info);
    void PlayVideo(Action<bool>? callback);
    void PlayVideo(Action<bool>? callback, string args);
    bool VideoIsAvaliable();
    void AddListener(Action<VideoEventType, bool> callback);
    void RemoveListener(Action<VideoEventType, bool> callback);
}

public interface IFullScreenAdsManager
{
    event Action<bool>? onFullScreenCloseEvent;
    event Action<FullScreenEventType, bool>? onFullScreenEvent;
    SDKUnitInfo sdkInfo { get; set; }
    void Initial(SDKUnitInfo info);
    void PlayFullScreen(Action<bool>? callback);
    void PlayFullScreen(Action<bool>? callback, string args);
    bool FullScreenIsAvaliable();
    void AddListener(Action<FullScreenEventType, bool> callback);
    void RemoveListener(Action<FullScreenEventType, bool> callback);
}
