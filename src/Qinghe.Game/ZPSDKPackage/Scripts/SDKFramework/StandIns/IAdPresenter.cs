namespace Qinghe.Game.StandIns;

/// <summary>Shows the ad networks' banner and videos: in the window, or recorded headless.</summary>
public interface IAdPresenter
{
    /// <summary>Videos that played to the end close by themselves (headless runs have no one to press close).</summary>
    bool AutoCloseFinishedVideos { get; }
    void ShowBanner(BannerView banner);
    void HideBanner(BannerView banner);
    void ShowVideo(AdVideoPlayback video);
    void HideVideo(AdVideoPlayback video);
}
