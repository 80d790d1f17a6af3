/*
 * Plays loaded interstitial and rewarded videos of the main network, each ad object once. Showing
 * an ad starts a playback on the network's loop and ties the playback's events to the listener's
 * callbacks. The two classes work alike, except that the rewarded one also reports a reward on
 * completion.
 */
namespace Qinghe.Game.StandIns;

/// <summary>A loaded full-screen video of the in-window network; it plays once.</summary>
public sealed class FullScreenVideoAd
{
    private readonly InWindowAdNetwork _network;
    private IFullScreenVideoAdInteractionListener? _listener;

    internal FullScreenVideoAd(InWindowAdNetwork network, AdSlot slot)
    {
        _network = network;
        Slot = slot;
    }

    public AdSlot Slot { get; }
    public bool WasShown { get; private set; }

    /// <summary>
    /// The event handlers read the field when they run, so a listener set or replaced after showing
    /// still gets the later callbacks.
    /// </summary>
    public void SetFullScreenVideoAdInteractionListener(IFullScreenVideoAdInteractionListener? listener) => _listener = listener;

    public void ShowFullScreenVideoAd()
    {
        if (WasShown) return; // an ad plays once
        WasShown = true;
        var s = _network.Settings;
        // The skip delay of 0 has no effect here, since only fallback videos offer Skip. With
        // VideoError set, playback stops with an error at half its duration.
        var video = _network.Loop.StartPlayback(AdNetworkKind.Main, AdVideoKind.Interstitial, s.InterSeconds, 0, s.VideoError);
        video.Completed += () => _listener?.OnVideoComplete();
        // An error does not close the video; OnAdClose follows once Close is called, and that
        // close does not count as a skip.
        video.Errored += () => _listener?.OnVideoError();
        video.Skipped += () => _listener?.OnSkippedVideo();
        video.BarClicked += () => _listener?.OnAdVideoBarClick();
        video.Closed += () => _listener?.OnAdClose();
        _network.Loop.Post(() => _listener?.OnAdShow());
    }
}

/// <summary>A loaded rewarded video of the in-window network; it plays once.</summary>
public sealed class RewardVideoAd
{
    private readonly InWindowAdNetwork _network;
    private IRewardAdInteractionListener? _listener;

    internal RewardVideoAd(InWindowAdNetwork network, AdSlot slot)
    {
        _network = network;
        Slot = slot;
    }

    public AdSlot Slot { get; }
    public bool WasShown { get; private set; }

    public void SetRewardAdInteractionListener(IRewardAdInteractionListener? listener) => _listener = listener;

    public void ShowRewardVideoAd()
    {
        if (WasShown) return;
        WasShown = true;
        var s = _network.Settings;
        var video = _network.Loop.StartPlayback(AdNetworkKind.Main, AdVideoKind.Rewarded, s.VideoSeconds, 0, s.VideoError);
        // The reward hangs on Completed alone, so a video closed early or stopped by an error
        // grants none. It is reported after OnVideoComplete.
        video.Completed += () =>
        {
            _listener?.OnVideoComplete();
            _listener?.OnRewardVerify(true, s.RewardAmount, s.RewardName);
        };
        video.Errored += () => _listener?.OnVideoError();
        video.Skipped += () => _listener?.OnVideoSkip();
        video.BarClicked += () => _listener?.OnAdVideoBarClick();
        video.Closed += () => _listener?.OnAdClose();
        _network.Loop.Post(() => _listener?.OnAdShow());
    }
}
