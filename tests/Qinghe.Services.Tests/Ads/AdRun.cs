/*
 * Sets up the services for the ad tests and gives short access to the ad managers, both networks
 * and the ad presenter. The constructor puts settings, consent and package configuration in place
 * before it starts the front. Tests then move game time on with Until or Seconds, and Dispose ends
 * the run.
 */
using Qinghe.Game;
using Qinghe.Game.StandIns;

namespace Qinghe.Services.Tests;

/// <summary>A run with consent given, only the ad package configured, and ad networks set by the test.</summary>
public sealed class AdRun : IDisposable
{
    public AdRun(Action<AdNetworkSettings>? settings = null, bool banner = true)
    {
        Run = new ServiceRun();
        var s = ServiceRun.QuickAds();
        // The test changes the quick defaults here, before the networks are given them.
        settings?.Invoke(s);
        AdNetworkSettings.Use(Run.Runtime, s);
        Run.GiveConsent();
        Run.UseConfig(Configs.File(Configs.Entry("TouTiaoAds", banner: banner)));
        // A finished video stays open until the test calls Close, so the state before and after
        // closing can be checked apart.
        Run.Ads.AutoCloseFinishedVideos = false;
        Front = Run.StartFront();
    }

    public ServiceRun Run { get; }
    public SDKBinding Front { get; }
    public HeadlessAdPresenter Ads => Run.Ads;
    public TouTiaoAdsInterSDKManager Inter => (TouTiaoAdsInterSDKManager)Front.interAdsManager!;
    public TouTiaoAdsVideoSDKManager Video => (TouTiaoAdsVideoSDKManager)Front.videoAdsManager!;
    public TouTiaoAdsBannerSDKManager Banner => (TouTiaoAdsBannerSDKManager)Front.bannerAdsManager!;
    public InWindowAdNetwork Network => InWindowAdNetwork.For(Run.Runtime);
    public FallbackAdNetwork Fallback => FallbackAdNetwork.For(Run.Runtime);

    public int RequestsOf(AdRequestKind kind) => Network.Requests.Count(r => r.Kind == kind);

    /// <summary>Steps game time until the condition holds (the networks run on game frames only).</summary>
    public void Until(Func<bool> condition, float maxSeconds = 30)
    {
        // Game time is counted at 60 frames a second, so the default of 30 seconds allows 1800
        // frames.
        int frames = (int)(maxSeconds * 60);
        Assert.True(Run.Host.RunUntil(condition, frames), "the condition did not come true in time");
    }

    public void Seconds(float s) => Run.StepSeconds(s);

    public void Dispose() => Run.Dispose();
}
