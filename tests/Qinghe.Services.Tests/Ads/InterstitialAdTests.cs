/*
 * Follows full-screen ads through load, play and close on the main network, and through the
 * fallback when the main one has nothing to offer. Tests set fill rate, start delay or start
 * result, step game time, and check the requests, the listener events and the play callback. The
 * events and the callback are separate routes, and they do not always agree.
 */
using Qinghe.Game;
using Qinghe.Game.StandIns;

namespace Qinghe.Services.Tests;

public class InterstitialAdTests
{
    [Fact]
    public void A_loaded_interstitial_is_shown_at_once_and_is_not_available_until_the_next_load()
    {
        using var ads = new AdRun();
        var events = new List<(InterEventType, bool)>();
        ads.Front.InterAddListener((t, ok) => events.Add((t, ok)));
        ads.Until(() => ads.Front.InterIsAvaliable());
        var results = new List<bool>();

        Assert.True(ads.Front.PlayInter(results.Add));
        // Playing uses up the loaded ad at once, before the video is even on screen.
        Assert.False(ads.Front.InterIsAvaliable());
        ads.Until(() => ads.Ads.CurrentVideo is not null);
        Assert.Equal(AdVideoKind.Interstitial, ads.Ads.CurrentVideo!.Kind);
        // Finished videos do not close by themselves in this run, so the test waits for the end
        // and closes the video itself.
        ads.Until(() => ads.Ads.CurrentVideo!.IsFinished);
        ads.Ads.CurrentVideo!.Close();
        ads.Seconds(0.1f);

        Assert.Equal([true], results);
        // The second load has not landed yet, so OnInterLoaded is in the list only once.
        Assert.Equal([(InterEventType.OnInterLoaded, true), (InterEventType.OnInterPlay, true), (InterEventType.OnInterClose, true)], events);
        Assert.False(ads.Front.InterIsAvaliable());
        // Closing leads to the next load without another call from the game, which makes two
        // requests in all.
        ads.Until(() => ads.Front.InterIsAvaliable());
        Assert.Equal(2, ads.RequestsOf(AdRequestKind.FullScreenVideo));
        Assert.True(ads.Run.Log.Contains("fullScreenVideoAd complete"));
    }

    [Fact]
    public void The_first_load_comes_two_seconds_after_the_start_with_the_requested_sizes()
    {
        using var ads = new AdRun();
        // 1.9 seconds is just before the first load and 2.1 just after it, so the two steps pin
        // the delay of two seconds.
        ads.Seconds(1.9f);
        Assert.Equal(0, ads.RequestsOf(AdRequestKind.FullScreenVideo));
        ads.Seconds(0.2f);

        var slot = ads.Network.Requests.Single(r => r.Kind == AdRequestKind.FullScreenVideo).Slot;
        Assert.Equal("947000102", slot.CodeId);
        Assert.True(slot.SupportDeepLink);
        Assert.Equal((1080, 1920), (slot.ImageAcceptedWidth, slot.ImageAcceptedHeight));
        Assert.Equal(AdOrientation.Vertical, slot.Orientation);
        Assert.Equal(["init", "requestPermission", "createAdNative"], ads.Network.Calls);
        Assert.True(ads.Run.Log.Contains("`````````````````初始化``````True-----success"));
    }

    [Fact]
    public void A_failed_load_is_reported_to_listeners_and_not_retried()
    {
        using var ads = new AdRun(s => s.Main.FillRate = 0);
        var events = new List<(InterEventType, bool)>();
        ads.Front.InterAddListener((t, ok) => events.Add((t, ok)));

        // The first load comes at two seconds, which leaves about thirteen in which a retry would
        // show up as a second request.
        ads.Seconds(15);

        Assert.Equal([(InterEventType.OnInterLoaded, false)], events);
        Assert.True(ads.Run.Log.Contains("OnFullScreen:20001  Error: no ad to fill"));
        Assert.Equal(1, ads.RequestsOf(AdRequestKind.FullScreenVideo));
    }

    [Fact]
    public void An_interstitial_of_the_second_network_is_shown_but_the_callback_is_not_called()
    {
        // The main network never fills, so availability can only come from the fallback.
        using var ads = new AdRun(s => { s.Main.FillRate = 0; s.Fallback.Enabled = true; });
        ads.Until(() => ads.Front.InterIsAvaliable());
        var results = new List<bool>();

        ads.Front.PlayInter(results.Add);
        // The fallback's video is up as soon as PlayInter returns, so no frames are stepped first.
        var video = ads.Ads.CurrentVideo!;
        Assert.Equal(AdNetworkKind.Fallback, video.Network);
        ads.Until(() => video.IsFinished);
        video.Close();
        ads.Seconds(1);

        Assert.True(ads.Run.Log.Contains("请先插屏加载广告"));
        // Callers cannot count on an answer from PlayInter: when the fallback serves the ad, the
        // callback stays uncalled even after a normal close.
        Assert.Empty(results);
        Assert.Equal([SDKData.FALLBACK_ADS_INTER_PLACEMENT], ads.Fallback.Shows);
    }

    [Fact]
    public void When_the_main_network_fails_to_start_no_request_is_made_and_only_the_second_network_serves()
    {
        using var ads = new AdRun(s => { s.Main.StartSucceeds = false; s.Fallback.Enabled = true; });
        ads.Seconds(5);
        var results = new List<bool>();

        Assert.True(ads.Run.Log.Contains("初始化``````False-----"));
        // Without this object the managers send nothing, which is why the request list stays empty
        // although a video and a banner are asked for below.
        Assert.Null(TouTiaoAdsInterSDKManager.curAdNative);
        ads.Front.PlayVideo(results.Add);
        ads.Front.ShowBanner();
        ads.Until(() => ads.Ads.CurrentVideo is { IsFinished: true });
        ads.Ads.CurrentVideo!.Close();
        ads.Seconds(1);

        Assert.Empty(ads.Network.Requests);
        Assert.Equal([true], results);
        Assert.False(ads.Front.BannerIsShowing());
        Assert.Null(ads.Ads.CurrentBanner);
    }

    [Fact]
    public void A_first_load_before_the_network_has_started_makes_no_request_until_the_next_trigger()
    {
        // The network starts after three seconds but the first load is due at two, so that load
        // finds no network and is dropped. Starting up does not make up for it.
        using var ads = new AdRun(s => s.Main.StartDelay = 3);
        ads.Seconds(6);
        Assert.NotNull(TouTiaoAdsInterSDKManager.curAdNative);
        Assert.Empty(ads.Network.Requests);

        // With no ad held, the play shows nothing and starts a load instead; the callback may be
        // null.
        ads.Front.PlayInter(null);

        Assert.Equal(1, ads.RequestsOf(AdRequestKind.FullScreenVideo));
        Assert.Equal(0, ads.Ads.VideosShown);
    }
}
