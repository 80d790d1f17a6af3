/*
 * Carries one banner from showing to disposal. ShowExpressAd builds the BannerView, hands it to
 * the network's presenter and reports to the listeners through the network's loop. The view passes
 * the player's taps and dislike choices back through the Raise methods, which stay silent once
 * Dispose has run.
 */
namespace Qinghe.Game.StandIns;

/// <summary>A loaded express banner of the in-window network.</summary>
public sealed class ExpressAd
{
    /// <summary>The banner's height on the design screen; the game keeps its work above it.</summary>
    public const float StripHeight = 150f;
    private readonly InWindowAdNetwork _network;
    private IExpressAdInteractionListener? _interaction;
    private IDislikeInteractionListener? _dislike;
    private BannerView? _view;

    internal ExpressAd(InWindowAdNetwork network, AdSlot slot)
    {
        _network = network;
        Slot = slot;
    }

    public AdSlot Slot { get; }
    public int SlideIntervalMilliseconds { get; private set; }
    public bool IsDisposed { get; private set; }
    public BannerView? View => _view;

    public void SetSlideIntervalTime(int milliseconds) => SlideIntervalMilliseconds = milliseconds;

    public void ShowExpressAd(AdActivity activity, IExpressAdInteractionListener? interaction, IDislikeInteractionListener? dislike)
    {
        // _view is never cleared, so an ad gets one showing, even when its rendering failed.
        if (IsDisposed || _view is not null) return;
        _interaction = interaction;
        _dislike = dislike;
        float width = Slot.ExpressViewAcceptedWidth > 0 ? Slot.ExpressViewAcceptedWidth : 1080f;
        _view = new BannerView(this, width, StripHeight);
        var s = activity.Network.Settings;
        if (s.BannerRenderFails)
        {
            // The view stays off screen and never reaches the presenter, which is why Dispose
            // checks IsOnScreen before hiding it.
            _network.Loop.Post(() => _interaction?.OnAdViewRenderError(this, 107, "render failed"));
            return;
        }
        _view.IsOnScreen = true;
        _network.Presenter.ShowBanner(_view);
        _network.Loop.Post(() =>
        {
            _interaction?.OnAdViewRenderSucc(this, width, StripHeight);
            _interaction?.OnAdShow(this);
        });
    }

    /// <summary>Takes the banner off the screen and frees it.</summary>
    public void Dispose()
    {
        if (IsDisposed) return;
        IsDisposed = true;
        if (_view is { IsOnScreen: true })
        {
            _view.IsOnScreen = false;
            _network.Presenter.HideBanner(_view);
        }
    }

    internal void RaiseClicked()
    {
        // The disposed check happens when the tap is queued, while the listener is read when the
        // queued call runs.
        if (!IsDisposed) _network.Loop.Post(() => _interaction?.OnAdClicked(this));
    }

    internal void RaiseDislikeShown()
    {
        if (!IsDisposed) _network.Loop.Post(() => _dislike?.OnShow());
    }

    internal void RaiseDislikeCancelled()
    {
        if (!IsDisposed) _network.Loop.Post(() => _dislike?.OnCancel());
    }

    internal void RaiseDislike(int index)
    {
        if (IsDisposed) return;
        // The index must already be in range; BannerView.Dislike clamps it, so 5 becomes 2 with
        // three reasons. Only the choice is reported here: the strip leaves the screen when
        // Dispose is called.
        string text = BannerView.DislikeReasons[index];
        _network.Loop.Post(() => _dislike?.OnSelected(index, text, false));
    }
}
