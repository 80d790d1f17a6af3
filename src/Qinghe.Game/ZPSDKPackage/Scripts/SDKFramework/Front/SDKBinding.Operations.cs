/*
 * Forwards the game's requests to the managers that StartServices put in the fields of this class.
 * Before that, or when a package is not configured, the manager field is null and the request ends
 * there with false or no effect. Analytics differs in that one call goes to every listed manager
 * through FanOut. Server time, rankings, parameters and rating bypass the manager fields and go to
 * their own singletons.
 */
namespace Qinghe.Game;

// The front's operations: each is safe when its service is absent (it then does nothing and reports false).
public sealed partial class SDKBinding
{
    // ---- banner ----

    public bool ShowBanner()
    {
        // False covers both a missing manager and a banner that is not ready yet, so a caller may
        // simply try again later.
        if (bannerAdsManager is null || !bannerAdsManager.BannerIsAvaliable()) return false;
        bannerAdsManager.ShowBanner();
        return true;
    }

    public void HideBanner() => bannerAdsManager?.HideBanner();
    /// <summary>
    /// A listener added before the manager exists is dropped, not kept for later, so subscribe once
    /// ServicesStarted is true and the manager has been created.
    /// </summary>
    public void BannerAddListener(Action<BannerEventType, bool> callback) => bannerAdsManager?.AddListener(callback);
    public void BannerRemoveListener(Action<BannerEventType, bool> callback) => bannerAdsManager?.RemoveListener(callback);
    public bool BannerIsAvaliable() => bannerAdsManager?.BannerIsAvaliable() ?? false;
    public bool BannerIsShowing() => bannerAdsManager?.BannerIsShowing() ?? false;

    // ---- interstitial ----

    public bool PlayInter(Action<bool>? callback)
    {
        // On false the callback is not run, so a caller that waits for it must check the return
        // value. True means just that the request was handed over, not that an advertisement was
        // shown.
        if (interAdsManager is null) return false;
        interAdsManager.PlayInter(callback);
        return true;
    }

    public bool PlayInter(Action<bool>? callback, string args)
    {
        if (interAdsManager is null) return false;
        interAdsManager.PlayInter(callback, args);
        return true;
    }

    public void InterAddListener(Action<InterEventType, bool> callback) => interAdsManager?.AddListener(callback);
    public void InterRemoveListener(Action<InterEventType, bool> callback) => interAdsManager?.RemoveListener(callback);
    public bool InterIsAvaliable() => interAdsManager?.InterIsAvaliable() ?? false;

    // ---- rewarded video ----

    public bool PlayVideo(Action<bool>? callback)
    {
        // The same rule as for PlayInter: on false no callback follows, so game flow paused for
        // the video must be resumed by the caller.
        if (videoAdsManager is null) return false;
        videoAdsManager.PlayVideo(callback);
        return true;
    }

    public bool PlayVideo(Action<bool>? callback, string args)
    {
        if (videoAdsManager is null) return false;
        videoAdsManager.PlayVideo(callback, args);
        return true;
    }

    public void VideoAddListener(Action<VideoEventType, bool> callback) => videoAdsManager?.AddListener(callback);
    public void VideoRemoveListener(Action<VideoEventType, bool> callback) => videoAdsManager?.RemoveListener(callback);
    public bool VideoIsAvaliable() => videoAdsManager?.VideoIsAvaliable() ?? false;

    // ---- share, leaderboard, feedback ----

    public bool Share(ShareContentType contentType, Action<bool>? callback)
    {
        if (shareManager is null) return false;
        // The two arguments swap places here, because the interface takes the callback first.
        shareManager.Share(callback, contentType);
        return true;
    }

    public bool ShowLeaderBoard()
    {
        if (gameCenterManager is null) return false;
        gameCenterManager.ShowLeaderBoard();
        return true;
    }

    public bool SubmitScores(string LeaderBoardID, long scores)
    {
        if (gameCenterManager is null) return false;
        gameCenterManager.SubmitScores(LeaderBoardID, scores);
        return true;
    }

    public bool ShowFeedback()
    {
        if (feedbackManager is null) return false;
        feedbackManager.ShowFeedback();
        return true;
    }

    public bool GetUnreadCount(Action<int>? callback)
    {
        // Without a manager the callback gets no count, not even zero.
        if (feedbackManager is null) return false;
        feedbackManager.getUnreadCount(callback);
        return true;
    }

    // ---- analytics: every analytics manager, in key order ----

    private bool FanOut(Action<IAnalysticManager> call)
    {
        // The field is public and can be set to null, hence the null test. An empty dictionary
        // reports false, so callers can tell that nobody received the event.
        if (analysticSDKDic is null || analysticSDKDic.Count == 0) return false;
        // The copy lets a manager change the dictionary during the call without breaking the loop.
        // An exception from one manager reaches the caller, and the managers after it are not
        // called.
        foreach (var manager in analysticSDKDic.Values.ToArray()) call(manager);
        return true;
    }

    /// <summary>
    /// The game counts currency in whole units; the interface takes a double, which holds every int
    /// exactly.
    /// </summary>
    public bool Analystic_Payment(double cash, int currency, int channel) => FanOut(m => m.Payment(cash, (double)currency, channel));
    public bool Analystic_Payment(double cash, string productID, int amount, double price, int channel) => FanOut(m => m.Payment(cash, productID, amount, price, channel));
    public bool Analystic_BuyItem(string itemName, int number, double price) => FanOut(m => m.BuyItem(itemName, number, price));
    public bool Analystic_UseItem(string itemName, int number, double price) => FanOut(m => m.UseItem(itemName, number, price));
    public bool Analystic_BonusCount(int currency, int source) => FanOut(m => m.BonusCount(currency, source));
    public bool Analystic_PlayerLevel(int level) => FanOut(m => m.PlayerLevel(level));
    public bool Analystic_StartLevel(string levelName) => FanOut(m => m.StartLevel(levelName));
    public bool Analystic_FinishLevel(string levelName) => FanOut(m => m.FinishLevel(levelName));
    public bool Analystic_FailLevel(string levelName) => FanOut(m => m.FailLevel(levelName));
    public bool Analystic_OpenPage(string pageName) => FanOut(m => m.OpenPage(pageName));
    public bool Analystic_EventCount(string eventID) => FanOut(m => m.EventCount(eventID));
    public bool Analystic_EventCount(string eventID, string label) => FanOut(m => m.EventCount(eventID, label));
    public bool Analystic_EventCount(string eventID, IReadOnlyDictionary<string, object?> eventValues) => FanOut(m => m.EventCount(eventID, eventValues));

    // ---- account server, parameters, rating ----

    public void GetServerTime(Action<bool, string>? callback) => SDKService.Instance.getServerTime(callback);
    /// <summary>
    /// The upload and both ranking queries pass the same "normal" argument; change it in all three
    /// together, or scores and rankings would no longer be asked for under one name.
    /// </summary>
    public void uploadScore(string name, int headID, float score) => SDKService.Instance.uploadRankInfo(name, headID, score, "normal");
    public void todayRankInfo(Action<bool, string>? callback) => SDKService.Instance.TodayRank(callback, "normal");
    public void totalRankInfo(Action<bool, string>? callback) => SDKService.Instance.TotalRank(callback, "normal");

    public string GetParam(ZPParamsType pType, string defaultVal) => ZPParamManager.Instance.GetParam(pType, defaultVal);
    public int GetParam_Int(ZPParamsType pType, int defaultVal) => ZPParamManager.Instance.GetParam_Int(pType, defaultVal);

    public bool Review(Action<bool>? callback)
    {
        // The returned true says just that the request was passed on; an answer can come only
        // through the callback.
        SDKUtility.Instance.Review(callback);
        return true;
    }

    public bool ReviewInApp()
    {
        SDKUtility.Instance.RateInApp();
        return true;
    }

    /// <summary>
    /// Read from stored settings on each call; without a current runtime it is false.
    /// </summary>
    public bool AlreadyReview() => SDKAdditionData.AlreadyReview;
    public bool isNotchScreen() => SDKUtility.Instance.isNotchScreen();
}
