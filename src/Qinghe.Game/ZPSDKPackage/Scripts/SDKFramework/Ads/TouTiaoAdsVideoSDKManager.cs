/*
 * Holds one rewarded video, plays it on request and reports the outcome to the caller and to event
 * subscribers. Initial starts only the fallback network; the loader comes from
 * TouTiaoAdsInterSDKManager, which must have started the main network before a load can go out.
 * OnRewardVideoAdLoad stores the ad, PlayVideo shows it, and OnAdClose reports, releases it and
 * requests the next. With no ad held, PlayVideo requests one and shows the fallback if ready,
 * whose result returns through VideoAdsShowResultHandler.
 */
using Qinghe.Engine;
using Qinghe.Game.StandIns;

namespace Qinghe.Game;

/// <summary>
/// Rewarded videos from the main advertising network (through the interstitial manager's loader),
/// with the second network as fallback. One pending close callback gets the player's result.
/// </summary>
public sealed class TouTiaoAdsVideoSDKManager : Behaviour, IVideoAdsManager, IRewardVideoAdListener, IRewardAdInteractionListener
{
    /// <summary>
    /// Unlike the interstitial, it stays set while the video plays; OnAdClose or DisposeAds clears
    /// it. LoadRewardAd refuses to load as long as it is set.
    /// </summary>
    private RewardVideoAd? rewardAd;

    /// <summary>
    /// Assigned by each PlayVideo, so a new call replaces the previous caller's callback.
    /// </summary>
    public event Action<bool>? onVideoCloseEvent;
    public event Action<VideoEventType, bool>? onVideoEvent;
    public SDKUnitInfo sdkInfo { get; set; } = new();

    /// <summary>Whether a rewarded video of the main network is held.</summary>
    public bool HasLoadedAd => rewardAd is not null;

    public void Initial(SDKUnitInfo info)
    {
        sdkInfo = info;
        FallbackAdNetwork.For(Runtime).Initialize(SDKData.FALLBACK_ADS_GAME_ID, false);
        // Delayed to leave time for the interstitial manager to obtain the loader. If there is
        // none yet, the load returns silently, and the next PlayVideo without an ad tries again.
        Invoke(nameof(LoadRewardAd), 2f);
    }

    /// <summary>
    /// Does nothing while an ad is held or while the main network has no loader. Otherwise the
    /// answer arrives later as OnRewardVideoAdLoad or OnError.
    /// </summary>
    public void LoadRewardAd()
    {
        if (rewardAd is not null)
        {
            Log.Error("视频广告已经加载");
            return;
        }
        var loader = TouTiaoAdsInterSDKManager.curAdNative;
        if (loader is null) return;
        var slot = new AdSlot.Builder()
            .SetCodeId(SDKData.TTADS_VIDEO_KEY)
            .SetSupportDeepLink(true)
            .SetImageAcceptedSize(1080, 1920)
            .SetUserID("user123")
            .SetMediaExtra("media_extra")
            .SetOrientation(TouTiaoAdsInterSDKManager.ScreenOrientation(Runtime))
            .Build();
        loader.LoadRewardVideoAd(slot, this);
    }

    public void PlayVideo(Action<bool>? callback) => PlayVideo(callback, "");

    public void PlayVideo(Action<bool>? callback, string args)
    {
        // Set before anything is shown, so the result of this play reaches this caller and not the
        // previous one.
        onVideoCloseEvent = callback;
        if (rewardAd is not null)
        {
            rewardAd.ShowRewardVideoAd();
            return;
        }
        Log.Error("请先加载广告");
        // An ad from this request serves a later call; this one can only fall through to the
        // second network.
        LoadRewardAd();
        var fallback = FallbackAdNetwork.For(Runtime);
        string placement = SDKData.FALLBACK_ADS_VIDEO_PLACEMENT;
        if (fallback.IsReady(placement)) fallback.Show(placement, new ShowOptions { resultCallback = VideoAdsShowResultHandler });
    }

    /// <summary>
    /// The fallback's counterpart of OnAdClose. Only ShowResult.Finished counts as watched; every
    /// other result gives false, and callback and subscribers get the same value. It requests no
    /// new ad, since PlayVideo has already done so.
    /// </summary>
    private void VideoAdsShowResultHandler(ShowResult result)
    {
        bool finished = result == ShowResult.Finished;
        onVideoCloseEvent?.Invoke(finished);
        onVideoEvent?.Invoke(VideoEventType.OnVideoClose, finished);
    }

    /// <summary>
    /// True when either source that PlayVideo uses can show a video now.
    /// </summary>
    public bool VideoIsAvaliable() =>
        rewardAd is not null || FallbackAdNetwork.For(Runtime).IsReady(SDKData.FALLBACK_ADS_VIDEO_PLACEMENT);

    public void AddListener(Action<VideoEventType, bool> callback) => onVideoEvent += callback;
    public void RemoveListener(Action<VideoEventType, bool> callback) => onVideoEvent -= callback;

    public void DisposeAds() => rewardAd = null;

    // ---- load listener ----

    public void OnError(int code, string message)
    {
        // Subscribers learn of the failed load, but the pending close callback is not called and
        // no retry is scheduled.
        Log.Error("OnRewardCode" + code + " Error: " + message);
        onVideoEvent?.Invoke(VideoEventType.OnVideoLoaded, false);
    }

    public void OnRewardVideoAdLoad(RewardVideoAd ad)
    {
        Log.Info("OnRewardVideoAdLoad");
        // Attached before the loaded event is raised, so a subscriber that plays the ad at once
        // does not miss its callbacks.
        ad.SetRewardAdInteractionListener(this);
        rewardAd = ad;
        onVideoEvent?.Invoke(VideoEventType.OnVideoLoaded, true);
    }

    public void OnExpressRewardVideoAdLoad(RewardVideoAd ad) { }
    public void OnRewardVideoCached() => Log.Info("OnRewardVideoCached");
    public void OnRewardVideoCached(RewardVideoAd ad) => Log.Info("OnRewardVideoCached");

    // ---- interaction listener ----

    public void OnAdShow()
    {
        Log.Info("rewardVideoAd show");
        onVideoEvent?.Invoke(VideoEventType.OnVideoPlay, true);
    }

    public void OnAdVideoBarClick() => Log.Info("rewardVideoAd bar click");

    public void OnAdClose()
    {
        Log.Info("rewardVideoAd close");
        onVideoCloseEvent?.Invoke(true);
        onVideoEvent?.Invoke(VideoEventType.OnVideoClose, true);
        // Must be cleared before LoadRewardAd, which would otherwise find an ad still held and
        // return without requesting the next one.
        rewardAd = null;
        LoadRewardAd();
    }

    public void OnVideoComplete() => Log.Info("rewardVideoAd complete");
    public void OnVideoSkip() => Log.Info("rewardVideoAd OnVideoSkip");
    public void OnVideoError() => Log.Error("rewardVideoAd error");

    public void OnRewardVerify(bool rewardVerify, int rewardAmount, string rewardName) =>
        Log.Info("verify:" + rewardVerify + " amount:" + rewardAmount + " name:" + rewardName);
}
