using System.Collections;
using Qinghe.Engine;
using Qinghe.Game.StandIns;

namespace Qinghe.Game;

/// <summary>
/// The banner at the bottom of the screen from the main advertising network. A dislike keeps the
/// banner away for 300 seconds.
/// </summary>
public sealed class TouTiaoAdsBannerSDKManager : Behaviour, IBannerAdsManager, IExpressAdListener, IExpressAdInteractionListener, IDislikeInteractionListener
{
    public const float DislikePause = 300f;

    private ExpressAd? mExpressBannerAd;
    private AdActivity? activity;
    private bool bannerIsShowing;
    private bool bannerClosed;

#pragma warning disable CS0067 // listeners can subscribe; this network raises no banner events
    public event Action<BannerEventType, bool>? onBannerEvent;
#pragma warning restore CS0067
    public SDKUnitInfo sdkInfo { get; set; } = new();

    /// <summary>The banner ad on screen, or null.</summary>
    public ExpressAd? CurrentAd => mExpressBannerAd;
    /// <summary>Whether a dislike keeps banners away now.</summary>
    public bool IsPaused => bannerClosed;

    // The banner's place is the ad network's view (the bottom strip), not the given position.
    public void Initial(SDKUnitInfo info, int position) => sdkInfo = info;

    public void ShowBanner()
    {
        if (bannerIsShowing) return;
        // Without the network's loader nothing is requested, and the next show tries again.
        if (!LoadExpressBannerAd()) return;
        bannerIsShowing = true;
    }

    /// <summary>Requests a banner; false when the network has not started (no loader yet).</summary>
    private bool LoadExpressBannerAd()
    {
        if (bannerClosed) return true;
        var loader = TouTiaoAdsInterSDKManager.curAdNative;
        if (loader is null) return false;
        var slot = new AdSlot.Builder()
            .SetCodeId(SDKData.TTADS_BANNER_KEY)
            .SetExpressViewAcceptedSize(ShorterScreenSide(), 0)
            .SetSupportDeepLink(true)
            .SetImageAcceptedSize(200, 30)
            .SetAdCount(1)
            .Build();
        loader.LoadExpressBannerAd(slot, this);
        return true;
    }

    private float ShorterScreenSide()
    {
        int w = Runtime.Input.ScreenWidth, h = Runtime.Input.ScreenHeight;
        return Math.Min(w, h);
    }

    public void HideBanner()
    {
        if (!bannerIsShowing) return;
        if (mExpressBannerAd is not null)
        {
            mExpressBannerAd.Dispose();
            mExpressBannerAd = null;
        }
        bannerIsShowing = false;
    }

    public bool BannerIsShowing() => bannerIsShowing;
    public bool BannerIsAvaliable() => true;
    public void AddListener(Action<BannerEventType, bool> callback) => onBannerEvent += callback;
    public void RemoveListener(Action<BannerEventType, bool> callback) => onBannerEvent -= callback;

    // ---- load listener ----

    public void OnError(int code, string message) => Log.Error("onExpressAdError: " + message);

    public void OnExpressAdLoad(IReadOnlyList<ExpressAd> ads)
    {
        Log.Error("OnExpressAdLoad");
        if (!bannerIsShowing) return; // hidden while it loaded
        if (ads.Count == 0) return;
        // A second load can land while a banner is up; the old strip must not stay on screen unowned.
        mExpressBannerAd?.Dispose();
        mExpressBannerAd = ads[0];
        mExpressBannerAd.SetSlideIntervalTime(30000);
        activity ??= InWindowAdNetwork.For(Runtime).CurrentActivity;
        mExpressBannerAd.ShowExpressAd(activity, this, this);
    }

    // ---- interaction listener ----

    public void OnAdClicked(ExpressAd ad) => Log.Error("express Banner OnAdClicked");
    public void OnAdShow(ExpressAd ad) => Log.Error("express Banner OnAdShow");
    public void OnAdViewRenderError(ExpressAd ad, int code, string message) => Log.Error("express Banner OnAdViewRenderError ");
    public void OnAdViewRenderSucc(ExpressAd ad, float width, float height) => Log.Error("express Banner OnAdViewRenderSucc");
    public void OnAdClose(ExpressAd ad) => Log.Error("express Banner OnAdClose ");
    public void OnAdRemove(ExpressAd ad) { }

    // ---- dislike listener ----

    public void OnCancel() => Log.Error("express Banner dislike OnCancel");
    public void OnRefuse() { }
    public void OnShow() { }

    public void OnSelected(int index, string text, bool enforce)
    {
        Log.Error("express Banner dislike OnSelected:" + text);
        bannerClosed = true;
        StartRoutine(rebackBanner());
        if (mExpressBannerAd is not null)
        {
            mExpressBannerAd.Dispose();
            mExpressBannerAd = null;
        }
    }

    private IEnumerator rebackBanner()
    {
        yield return Wait.Seconds(DislikePause);
        bannerClosed = false;
    }
}
