/*
 * Draws banner and video ads over the game and passes the player's clicks back to the ad objects.
 * The presenter creates one overlay view on first use and forwards show and hide calls to it. The
 * view builds its widgets once, hidden, and then only swaps the banner or video they refer to.
 * While a video is set, a refresh on each frame copies its state into the texts and buttons; the
 * view itself never decides when a video ends.
 */
using System.Numerics;
using Qinghe.Engine;

namespace Qinghe.Game.StandIns;

/// <summary>Shows the ad networks' banner strip and video overlays in the game's window.</summary>
public sealed class WindowAdPresenter(Runtime runtime) : IAdPresenter
{
    private AdOverlayView? _view;

    // In the window the player closes videos.
    public bool AutoCloseFinishedVideos => false;

    /// <summary>The overlay, made on first use.</summary>
    public AdOverlayView View
    {
        get
        {
            // A view that was destroyed, or whose scene object is gone, is replaced by a fresh
            // one. The new view starts with no banner or video, so what the old one showed is not
            // carried over.
            if (_view is null || _view.IsDestroyed || !SceneObject.Exists(_view.SceneObject)) _view = AdOverlayView.Create(runtime);
            return _view;
        }
    }

    public void ShowBanner(BannerView banner) => View.ShowBanner(banner);
    public void HideBanner(BannerView banner) => View.HideBanner(banner);
    public void ShowVideo(AdVideoPlayback video) => View.ShowVideo(video);
    public void HideVideo(AdVideoPlayback video) => View.HideVideo(video);
}

/// <summary>The ad overlay: a banner strip along the bottom, and a full-screen video card with its
/// countdown and close, skip and call-to-action buttons, kept in step with the video each frame.</summary>
public sealed class AdOverlayView : Behaviour
{
    public const int SortingOrder = 900;

    private BannerView? _banner;
    private AdVideoPlayback? _video;
    private SceneObject _bannerStrip = null!;
    private SceneObject _videoLayer = null!;
    private Text _title = null!;
    private Text _countdown = null!;
    private Text _status = null!;
    private Button _close = null!;
    private Button _skip = null!;

    public BannerView? Banner => _banner;
    public AdVideoPlayback? Video => _video;
    public Button CloseButton => _close;
    public Button SkipButton => _skip;
    public SceneObject BannerStrip => _bannerStrip;
    public SceneObject VideoLayer => _videoLayer;

    /// <summary>
    /// Build must run before the view is handed out, since the show, hide and refresh methods use
    /// the widget fields without null checks.
    /// </summary>
    internal static AdOverlayView Create(Runtime runtime)
    {
        var canvas = OverlayStyle.Canvas(runtime, "AdOverlay", SortingOrder);
        var view = canvas.SceneObject.AddBehaviour<AdOverlayView>();
        view.Build(canvas.Node);
        return view;
    }

    private void Build(Node root)
    {
        var bottom = new Vector2(0.5f, 0f);
        // The click handler reads _banner when clicked, not when built, so this one button serves
        // whichever banner is current and does nothing when there is none. The video buttons below
        // work the same way with _video.
        var strip = OverlayStyle.Button(root, "BannerStrip", "", OverlayStyle.Mint, new Vector2(1080, 150), Vector2.Zero, bottom, () => _banner?.Click());
        _bannerStrip = strip.SceneObject;
        Texts.Bind("ads.banner", OverlayStyle.Label(strip.Node, "Caption", "", 40, new Vector2(900, 120)));
        // One press both opens the dislike step and answers it with index 0, as no list of choices
        // is drawn. _banner is read again for the second call, so that call is skipped if the
        // first one led to the banner being hidden.
        OverlayStyle.Button(strip.Node, "Dislike", "×", OverlayStyle.Cream, new Vector2(64, 64), new Vector2(-8, -8), new Vector2(1, 1), () =>
        {
            _banner?.OpenDislike();
            _banner?.Dislike(0);
        });
        _bannerStrip.SetActive(false);

        var layer = OverlayStyle.Panel(root, "VideoLayer", OverlayStyle.Dim, Vector2.Zero);
        layer.Rect.SetStretch(); // also takes every touch meant for the game beneath
        _videoLayer = layer.SceneObject;
        var card = OverlayStyle.Panel(layer.Node, "Card", OverlayStyle.Cream, new Vector2(900, 1200));
        _title = OverlayStyle.Label(card.Node, "Title", "", 56, new Vector2(800, 120), new Vector2(0, 420));
        _status = OverlayStyle.Label(card.Node, "Status", "", 40, new Vector2(800, 200));
        _countdown = OverlayStyle.Label(layer.Node, "Countdown", "", 48, new Vector2(120, 90), new Vector2(40, -40), new Vector2(0, 1));
        _close = Texts.Bind("ads.close", OverlayStyle.Button(layer.Node, "Close", "", OverlayStyle.Grey, new Vector2(220, 90), new Vector2(-40, -40), new Vector2(1, 1), () => _video?.Close()));
        _skip = Texts.Bind("ads.skip", OverlayStyle.Button(layer.Node, "Skip", "", OverlayStyle.Grey, new Vector2(220, 90), new Vector2(-40, -150), new Vector2(1, 1), () => _video?.Skip()));
        Texts.Bind("ads.more", OverlayStyle.Button(card.Node, "Bar", "", OverlayStyle.Coral, new Vector2(600, 120), new Vector2(0, -420), null, () => _video?.ClickBar()));
        _videoLayer.SetActive(false);
    }

    internal void ShowBanner(BannerView banner)
    {
        _banner = banner;
        _bannerStrip.SetActive(true);
    }

    internal void HideBanner(BannerView banner)
    {
        // Only the banner on display can hide the strip. If banner B has replaced A, a late hide
        // for A leaves B showing.
        if (_banner != banner) return;
        _banner = null;
        _bannerStrip.SetActive(false);
    }

    internal void ShowVideo(AdVideoPlayback video)
    {
        _video = video;
        // No count Refresh works out normally equals int.MinValue, so the first refresh writes the
        // countdown even when the new video starts at the same second the last one stopped on.
        _shownSecondsLeft = int.MinValue;
        if (video.Kind == AdVideoKind.Rewarded) Texts.Bind("ads.rewarded", _title);
        else Texts.Bind("ads.title", _title);
        _videoLayer.SetActive(true);
        // Fills in the status and buttons at once, so the layer does not appear with the previous
        // video's texts until the next update.
        Refresh();
    }

    internal void HideVideo(AdVideoPlayback video)
    {
        // As with banners, a hide for a video that has already been replaced is ignored.
        if (_video != video) return;
        _video = null;
        _videoLayer.SetActive(false);
    }

    protected override void Update() => Refresh();

    private int _shownSecondsLeft = int.MinValue;

    private void Refresh()
    {
        if (_video is not { } v) return;
        // The count is formatted only when it changes; this runs every frame of the video.
        int left = v.IsFinished || v.HadError ? -1 : v.SecondsLeft;
        // A finished or failed video counts as -1, which blanks the label. A running one with 5
        // seconds left shows "5s", and zero still shows "0s".
        if (left != _shownSecondsLeft)
        {
            _shownSecondsLeft = left;
            _countdown.Content = left < 0 ? "" : left + "s";
        }
        // The error is tested first, so a video that is both failed and finished shows the error
        // text and not the reward message.
        _status.Content = v.HadError ? Texts.Get("ads.error")
            : v.IsFinished ? (v.Kind == AdVideoKind.Rewarded ? Texts.Get("ads.rewarded_done") : Texts.Get("ads.finished"))
            : Texts.Get("ads.playing");
        // The buttons follow the video's own CanClose and CanSkip, and are switched only when the
        // state differs, to avoid needless calls on each frame.
        if (_close.SceneObject.ActiveSelf != v.CanClose) _close.SceneObject.SetActive(v.CanClose);
        if (_skip.SceneObject.ActiveSelf != v.CanSkip) _skip.SceneObject.SetActive(v.CanSkip);
    }
}
