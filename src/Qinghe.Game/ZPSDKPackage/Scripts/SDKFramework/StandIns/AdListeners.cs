/*
 * Contracts through which the ad network answers its callers: the ad listeners receive the outcome
 * of a load started on AdNative, and the interaction listeners carry the events of an ad that has
 * been loaded.
 */
namespace Qinghe.Game.StandIns;

// The callbacks of the in-window ad network, delivered on the main loop.

public interface IFullScreenVideoAdListener
{
    /// <summary>
    /// AdNative calls this when a load gets no fill; no other callback of that load follows.
    /// </summary>
    void OnError(int code, string message);
    void OnFullScreenVideoAdLoad(FullScreenVideoAd ad);
    void OnExpressFullScreenVideoAdLoad(FullScreenVideoAd ad);
    void OnFullScreenVideoCached();
    /// <summary>
    /// AdNative reports through this overload, in a later dispatch than OnFullScreenVideoAdLoad and
    /// with the same ad object.
    /// </summary>
    void OnFullScreenVideoCached(FullScreenVideoAd ad);
}

public interface IFullScreenVideoAdInteractionListener
{
    void OnAdShow();
    void OnAdVideoBarClick();
    void OnAdClose();
    void OnVideoComplete();
    void OnVideoError();
    void OnSkippedVideo();
}

public interface IRewardVideoAdListener
{
    void OnError(int code, string message);
    void OnRewardVideoAdLoad(RewardVideoAd ad);
    void OnExpressRewardVideoAdLoad(RewardVideoAd ad);
    void OnRewardVideoCached();
    void OnRewardVideoCached(RewardVideoAd ad);
}

public interface IRewardAdInteractionListener
{
    void OnAdShow();
    void OnAdVideoBarClick();
    void OnAdClose();
    void OnVideoComplete();
    void OnVideoSkip();
    void OnVideoError();
    void OnRewardVerify(bool rewardVerify, int rewardAmount, string rewardName);
}

public interface IExpressAdListener
{
    void OnError(int code, string message);
    /// <summary>
    /// AdNative passes at least one ad: an AdCount of 3 gives three entries, and 0 or less still
    /// gives one.
    /// </summary>
    void OnExpressAdLoad(IReadOnlyList<ExpressAd> ads);
}

public interface IExpressAdInteractionListener
{
    void OnAdClicked(ExpressAd ad);
    void OnAdShow(ExpressAd ad);
    void OnAdViewRenderError(ExpressAd ad, int code, string message);
    void OnAdViewRenderSucc(ExpressAd ad, float width, float height);
    void OnAdClose(ExpressAd ad);
    void OnAdRemove(ExpressAd ad);
}

public interface IDislikeInteractionListener
{
    void OnCancel();
    void OnSelected(int index, string text, bool enforce);
    void OnRefuse();
    void OnShow();
}
