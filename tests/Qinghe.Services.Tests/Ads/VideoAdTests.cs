/*
 * Follows reward videos from load to the answer given to the game, on the main network and on the
 * fallback. A test waits for a loaded ad, plays it, ends it by close, skip or error, and checks
 * the callback's value and the listener events. The two networks judge an early end differently:
 * the main one still rewards it, the fallback does not. Where no ad exists, the callback is not
 * called at all.
 */
using Qinghe.Game;
using Qinghe.Game.StandIns;

namespace Qinghe.Services.Tests;

public class VideoAdTests
{
    [Fact]
    public void Two_plays_before_the_close_call_only_the_second_callback_once()
    {
        using var ads = new AdRun();
        ads.Until(() => ads.Video.HasLoadedAd);
        var first = new List<bool>();
        var second = new List<bool>();

        Assert.True(ads.Front.PlayVideo(first.Add));
        // No frame passes between the plays, so both come before the video is up. The second
        // callback takes the place of the first, and only one video is shown.
        Assert.True(ads.Front.PlayVideo(second.Add));
        ads.Until(() => ads.Ads.CurrentVideo is not null);
        Assert.Equal(1, ads.Ads.VideosShown);
        ads.Until(() => ads.Ads.CurrentVideo!.IsFinished);
        ads.Ads.CurrentVideo!.Close();
        ads.Seconds(1);

        Assert.Empty(first);
        Assert.Equal([true], second);
        Assert.True(ads.Run.Log.Contains("rewardVideoAd complete"));
        Assert.True(ads.Run.Log.Contains("verify:True amount:1 name:reward"));
    }

    [Fact]
    public void A_main_network_video_closed_early_still_rewards_and_the_next_one_loads()
    {
        using var ads = new AdRun();
        ads.Until(() => ads.Video.HasLoadedAd);
        var results = new List<bool>();
        var events = new List<(VideoEventType, bool)>();
        // Added after the first load has landed, so the OnVideoLoaded found at the end must belong
        // to the next video.
        ads.Front.VideoAddListener((t, ok) => events.Add((t, ok)));

        ads.Front.PlayVideo(results.Add);
        ads.Until(() => ads.Ads.CurrentVideo is not null);
        // One second in, the video is not finished, so this close counts as a skip in the log.
        ads.Seconds(1);
        Assert.True(ads.Ads.CurrentVideo!.Close());
        ads.Seconds(0.1f);

        // The main network answers true even for a video closed early.
        Assert.Equal([true], results);
        Assert.Equal([(VideoEventType.OnVideoPlay, true), (VideoEventType.OnVideoClose, true)], events);
        Assert.True(ads.Run.Log.Contains("rewardVideoAd OnVideoSkip"));
        Assert.False(ads.Video.HasLoadedAd);
        // The close itself starts the next load: one request from the start and one from here make
        // 2.
        Assert.Equal(2, ads.RequestsOf(AdRequestKind.RewardVideo));
        ads.Until(() => ads.Video.HasLoadedAd);
        Assert.Contains((VideoEventType.OnVideoLoaded, true), events);
    }

    [Fact]
    public void A_held_video_is_not_loaded_twice()
    {
        using var ads = new AdRun();
        ads.Until(() => ads.Video.HasLoadedAd);

        // With an ad in hand, the manager logs that it is already loaded and sends no request.
        ads.Video.LoadRewardAd();

        Assert.True(ads.Run.Log.Contains("视频广告已经加载"));
        Assert.Equal(1, ads.RequestsOf(AdRequestKind.RewardVideo));
    }

    /// <summary>
    /// The rows pair a skip with false and a video watched to its end with true.
    /// </summary>
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void With_the_second_network_a_skipped_video_gives_false_and_a_finished_one_true(bool skip, bool expected)
    {
        using var ads = new AdRun(s => { s.Main.FillRate = 0; s.Fallback.Enabled = true; });
        ads.Until(() => ads.Front.VideoIsAvaliable());
        // The main manager holds nothing, so the availability seen above comes from the fallback.
        Assert.False(ads.Video.HasLoadedAd);
        var results = new List<bool>();
        var events = new List<(VideoEventType, bool)>();
        ads.Front.VideoAddListener((t, ok) => events.Add((t, ok)));

        ads.Front.PlayVideo(results.Add);
        var video = ads.Ads.CurrentVideo!;
        Assert.Equal(AdNetworkKind.Fallback, video.Network);
        // The play tries the main network first, and its message is logged before the fallback
        // takes over.
        Assert.True(ads.Run.Log.Contains("请先加载广告"));
        Assert.False(video.CanClose); // the fallback offers close only at the end
        if (skip)
        {
            ads.Seconds(1.5f);
            Assert.True(video.Skip());
        }
        else
        {
            ads.Until(() => video.IsFinished);
            // At the end the choices swap: skipping is no longer offered and closing is.
            Assert.False(video.CanSkip);
            Assert.True(video.Close());
        }
        ads.Seconds(0.1f);

        Assert.Equal([expected], results);
        // Only close events are compared, since the listener may also have heard of others.
        Assert.Equal([(VideoEventType.OnVideoClose, expected)], events.Where(e => e.Item1 == VideoEventType.OnVideoClose));
    }

    [Fact]
    public void With_no_ad_anywhere_the_play_logs_starts_a_load_and_never_calls_back()
    {
        using var ads = new AdRun(s => s.Main.FillRate = 0);
        ads.Until(() => ads.RequestsOf(AdRequestKind.RewardVideo) == 1);
        // Gives the first load time to fail, so that the play does not meet a load still under
        // way.
        ads.Seconds(1);
        var results = new List<bool>();

        Assert.False(ads.Front.VideoIsAvaliable());
        // True here does not mean that a video will be shown or that the callback will be called.
        Assert.True(ads.Front.PlayVideo(results.Add));
        ads.Seconds(10);

        Assert.True(ads.Run.Log.Contains("请先加载广告"));
        Assert.True(ads.Run.Log.Contains("OnRewardCode20001 Error: no ad to fill"));
        Assert.Equal(2, ads.RequestsOf(AdRequestKind.RewardVideo)); // the play's load; failures are not retried
        Assert.Equal(0, ads.Ads.VideosShown);
        Assert.Empty(results);
    }

    [Fact]
    public void The_video_request_asks_for_a_portrait_video_for_the_user()
    {
        using var ads = new AdRun();
        ads.Until(() => ads.RequestsOf(AdRequestKind.RewardVideo) == 1);

        var slot = ads.Network.Requests.Single(r => r.Kind == AdRequestKind.RewardVideo).Slot;

        // The slot is checked against the constant and against the literal, so a changed constant
        // also fails the test.
        Assert.Equal(SDKData.TTADS_VIDEO_KEY, slot.CodeId);
        Assert.Equal("947000103", slot.CodeId);
        Assert.True(slot.SupportDeepLink);
        Assert.Equal((1080, 1920), (slot.ImageAcceptedWidth, slot.ImageAcceptedHeight));
        Assert.Equal(("user123", "media_extra"), (slot.UserID, slot.MediaExtra));
        Assert.Equal(AdOrientation.Vertical, slot.Orientation);
    }

    [Fact]
    public void A_video_error_half_way_lets_the_player_close_and_still_answers()
    {
        using var ads = new AdRun(s => s.Main.VideoError = true);
        ads.Until(() => ads.Video.HasLoadedAd);
        var results = new List<bool>();

        ads.Front.PlayVideo(results.Add);
        // Waits for the error itself; the video is then closed without having been watched to the
        // end.
        ads.Until(() => ads.Ads.CurrentVideo is { HadError: true });
        ads.Ads.CurrentVideo!.Close();
        ads.Seconds(0.1f);

        Assert.True(ads.Run.Log.Contains("rewardVideoAd error"));
        // An ending by error is not logged as a skip, yet the player still gets the reward.
        Assert.False(ads.Run.Log.Contains("rewardVideoAd OnVideoSkip"));
        Assert.Equal([true], results);
    }
}
