/*
 * Follows the banner from request to display, hiding, dislike and late network start. Each test
 * calls the front as the game would, steps game time so that loads can land, then compares the
 * requests the network received with the banners the presenter holds. Most of the cases turn on
 * the difference between the wish to show a banner and a banner really being up.
 */
using Qinghe.Game.StandIns;

namespace Qinghe.Services.Tests;

public class BannerAdTests
{
    /// <summary>
    /// Waits until curAdNative is set, because a show made before that sends no request. The caller
    /// disposes the run.
    /// </summary>
    private static AdRun Started()
    {
        var ads = new AdRun();
        ads.Until(() => Qinghe.Game.TouTiaoAdsInterSDKManager.curAdNative is not null);
        return ads;
    }

    [Fact]
    public void Showing_twice_requests_one_banner_which_appears_at_the_bottom_strip()
    {
        using var ads = Started();

        Assert.True(ads.Front.ShowBanner());
        // The second call comes before any frame has passed, so the first load is still under way;
        // it returns true but adds no request.
        Assert.True(ads.Front.ShowBanner());
        ads.Until(() => ads.Ads.CurrentBanner is not null);

        Assert.Equal(1, ads.RequestsOf(AdRequestKind.Banner));
        Assert.True(ads.Front.BannerIsShowing());
        // The banner changes its picture every 30 seconds.
        Assert.Equal(30000, ads.Banner.CurrentAd!.SlideIntervalMilliseconds);
        Assert.Equal(1080f, ads.Ads.CurrentBanner!.Width);
        var slot = ads.Network.Requests.Single(r => r.Kind == AdRequestKind.Banner).Slot;
        Assert.Equal(("947000101", 1080f, 0f, 200, 30, 1, true),
            (slot.CodeId, slot.ExpressViewAcceptedWidth, slot.ExpressViewAcceptedHeight, slot.ImageAcceptedWidth, slot.ImageAcceptedHeight, slot.AdCount, slot.SupportDeepLink));
        // The render and show messages are checked only after a few more frames.
        ads.Seconds(0.1f);
        Assert.True(ads.Run.Log.Contains("express Banner OnAdViewRenderSucc"));
        Assert.True(ads.Run.Log.Contains("express Banner OnAdShow"));
    }

    [Fact]
    public void Hiding_takes_the_banner_away_and_the_next_show_requests_a_new_one()
    {
        using var ads = Started();
        ads.Front.ShowBanner();
        ads.Until(() => ads.Ads.CurrentBanner is not null);

        ads.Front.HideBanner();
        Assert.Null(ads.Ads.CurrentBanner);
        Assert.False(ads.Front.BannerIsShowing());
        ads.Front.ShowBanner();
        ads.Until(() => ads.Ads.CurrentBanner is not null);

        Assert.Equal(2, ads.RequestsOf(AdRequestKind.Banner));
        Assert.Single(ads.Ads.Banners);
    }

    [Fact]
    public void A_banner_that_loads_after_hiding_is_not_shown()
    {
        using var ads = Started();

        // No frame passes between the two calls, so the load lands when the banner is no longer
        // wanted. The log proves that it did land, and the count of banners shown stays at zero.
        ads.Front.ShowBanner();
        ads.Front.HideBanner();
        ads.Seconds(2);

        Assert.True(ads.Run.Log.Contains("OnExpressAdLoad"));
        Assert.Equal(0, ads.Ads.BannersShown);
    }

    [Fact]
    public void A_banner_that_lands_while_another_is_up_replaces_it()
    {
        using var ads = Started();
        ads.Front.ShowBanner();
        // Hiding in between is what lets the second show send its own request; two shows in a row
        // would share one.
        ads.Front.HideBanner();
        ads.Front.ShowBanner(); // two loads under way, both land while the game wants a banner
        ads.Seconds(2);

        // Both banners were shown, but the later one took the place of the earlier, so one hide is
        // enough to leave none behind.
        Assert.Equal(2, ads.Ads.BannersShown);
        Assert.Single(ads.Ads.Banners);
        ads.Front.HideBanner();
        Assert.Empty(ads.Ads.Banners);
    }

    [Fact]
    public void A_dislike_keeps_banners_away_for_300_seconds()
    {
        using var ads = Started();
        ads.Front.ShowBanner();
        ads.Until(() => ads.Ads.CurrentBanner is not null);

        ads.Ads.CurrentBanner!.Dislike(1);
        ads.Seconds(0.1f);
        Assert.True(ads.Run.Log.Contains("express Banner dislike OnSelected:重复出现"));
        Assert.Null(ads.Ads.CurrentBanner);
        // This follows the game's wish, not the screen: it stays true although the dislike took
        // the banner away.
        Assert.True(ads.Front.BannerIsShowing());

        // About 100 seconds into the pause a hide and a show bring no request, so the count stays
        // at 1.
        ads.Seconds(100);
        ads.Front.HideBanner();
        ads.Front.ShowBanner();
        ads.Seconds(2);
        Assert.Equal(1, ads.RequestsOf(AdRequestKind.Banner));
        Assert.Null(ads.Ads.CurrentBanner);

        // The steps now add up to 0.1 + 100 + 2 + 200 = 302.1 seconds, just past the 300 of the
        // pause.
        ads.Seconds(200);
        Assert.False(ads.Banner.IsPaused);
        Assert.Equal(1, ads.RequestsOf(AdRequestKind.Banner)); // the pause's end requests nothing itself
        ads.Front.HideBanner();
        ads.Front.ShowBanner();
        ads.Until(() => ads.Ads.CurrentBanner is not null);
        Assert.Equal(2, ads.RequestsOf(AdRequestKind.Banner));
    }

    [Fact]
    public void A_show_before_the_network_has_started_is_tried_again_at_the_next_show()
    {
        using var ads = new AdRun(s => s.Main.StartDelay = 5);
        ads.Seconds(0.5f);

        Assert.True(ads.Front.ShowBanner());
        // The show returned true but did not take effect, so the flag stays false and the later
        // show works without a hide before it.
        Assert.False(ads.Front.BannerIsShowing());
        ads.Until(() => Qinghe.Game.TouTiaoAdsInterSDKManager.curAdNative is not null);
        ads.Front.ShowBanner();
        ads.Until(() => ads.Ads.CurrentBanner is not null);

        Assert.Equal(1, ads.RequestsOf(AdRequestKind.Banner));
    }

    [Fact]
    public void The_banner_manager_starts_hidden_and_is_always_available()
    {
        using var ads = Started();

        // Available holds even before a banner has been requested or loaded.
        Assert.True(ads.Front.BannerIsAvaliable());
        Assert.False(ads.Front.BannerIsShowing());
        Assert.Equal(0, ads.RequestsOf(AdRequestKind.Banner));
    }
}
