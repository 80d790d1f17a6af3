namespace Qinghe.Game.StandIns;

/// <summary>Keeps what would be on screen so a test (or a headless run) can look and press.</summary>
public sealed class HeadlessAdPresenter : IAdPresenter
{
    private readonly List<AdVideoPlayback> _videos = new();
    private readonly List<BannerView> _banners = new();

    public bool AutoCloseFinishedVideos { get; set; } = true;

    /// <summary>The video on top, or null.</summary>
    public AdVideoPlayback? CurrentVideo => _videos.Count > 0 ? _videos[^1] : null;
    public IReadOnlyList<AdVideoPlayback> Videos => _videos;
    /// <summary>The banner strip on screen, or null.</summary>
    public BannerView? CurrentBanner => _banners.Count > 0 ? _banners[^1] : null;
    public IReadOnlyList<BannerView> Banners => _banners;
    public int VideosShown { get; private set; }
    public int BannersShown { get; private set; }

    public void ShowBanner(BannerView banner)
    {
        _banners.Add(banner);
        BannersShown++;
    }

    public void HideBanner(BannerView banner) => _banners.Remove(banner);

    public void ShowVideo(AdVideoPlayback video)
    {
        _videos.Add(video);
        VideosShown++;
    }

    public void HideVideo(AdVideoPlayback video) => _videos.Remove(video);
}
