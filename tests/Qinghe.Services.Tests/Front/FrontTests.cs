/*
 * Checks SDKBinding, the front through which the game reaches ads, analytics and the common
 * services. Consent is given before StartFront in these tests, so the managers chosen by the
 * configuration exist as soon as it returns. From then on the tests move time by stepping frames,
 * which runs queued actions and delayed work, or by setting the run's clock. Where no package
 * serves an operation, the front answers false and does not throw.
 */
using System.Globalization;
using Qinghe.Game;

namespace Qinghe.Services.Tests;

public class FrontTests
{
    [Fact]
    public void The_shipped_configuration_creates_analytics_and_the_three_ad_managers_in_order()
    {
        using var run = new ServiceRun();
        run.GiveConsent();

        var front = run.StartFront();

        Assert.NotNull(front.interAdsManager);
        Assert.NotNull(front.videoAdsManager);
        Assert.NotNull(front.bannerAdsManager);
        // The analytics packages are kept by name, without the theme prefix.
        Assert.Equal(["Umeng"], front.analysticSDKDic.Keys);
        var names = run.Runtime.AllObjects.Select(o => o.Name).ToList();
        // The position in AllObjects stands for the order of creation: interstitial, then video,
        // then banner.
        Assert.True(names.IndexOf("TouTiaoAdsInterSDKManager") < names.IndexOf("TouTiaoAdsVideoSDKManager"));
        Assert.True(names.IndexOf("TouTiaoAdsVideoSDKManager") < names.IndexOf("TouTiaoAdsBannerSDKManager"));
        Assert.True(run.HasObject("SDKService") && run.HasObject("UFThreadLoom") && run.HasObject("SDKUtility"));
    }

    [Fact]
    public void A_package_without_banner_gets_only_the_interstitial_and_video_managers()
    {
        using var run = new ServiceRun();
        run.GiveConsent();
        run.UseConfig(Configs.File(Configs.Entry("TouTiaoAds", banner: false)));

        var front = run.StartFront();

        Assert.NotNull(front.interAdsManager);
        Assert.NotNull(front.videoAdsManager);
        Assert.Null(front.bannerAdsManager);
        Assert.False(run.HasObject("TouTiaoAdsBannerSDKManager"));
        // With no banner manager there is nothing to show, and the caller learns this from the
        // false result.
        Assert.False(front.ShowBanner());
        front.HideBanner(); // nothing to hide: nothing happens
    }

    [Theory]
    [InlineData(null)]
    [InlineData("{{{")]
    public void Without_a_usable_configuration_every_operation_reports_false_but_the_common_services_start(string? text)
    {
        // A null text stands for a run without assets and "{{{" for a file that cannot be parsed.
        // Both must end in the same state.
        using var run = new ServiceRun(withAssets: text is not null);
        run.GiveConsent();
        if (text is not null) run.UseConfig(text);

        var front = run.StartFront();
        bool called = false;

        // The callbacks only set a flag, which is read after three seconds so that a late call
        // would be caught too. A false result means the callback will not come.
        Assert.False(front.PlayVideo(_ => called = true));
        Assert.False(front.PlayInter(_ => called = true));
        Assert.False(front.ShowBanner());
        Assert.False(front.VideoIsAvaliable() || front.InterIsAvaliable() || front.BannerIsAvaliable() || front.BannerIsShowing());
        Assert.False(front.Analystic_EventCount("x"));
        Assert.False(front.Share(ShareContentType.LocalImage, null) || front.ShowLeaderBoard() || front.ShowFeedback() || front.SubmitScores("b", 1) || front.GetUnreadCount(null));
        run.StepSeconds(3);
        Assert.False(called);
        Assert.True(run.HasObject("SDKService"));
        Assert.NotNull(front.additionData);
    }

    [Fact]
    public void A_second_front_destroys_itself_and_starts_nothing()
    {
        using var run = new ServiceRun();
        run.GiveConsent();
        var first = run.StartFront();
        // The managers are counted beforehand so that the check at the end can show that the
        // second front added none.
        int managers = run.Runtime.AllObjects.Count(o => o.Name.EndsWith("SDKManager", StringComparison.Ordinal));

        var second = run.Runtime.CreateObject("AnotherFront").AddBehaviour<SDKBinding>();
        // One frame is stepped so that the second front's destruction has taken effect before the
        // objects are examined.
        run.Step();

        Assert.Same(first, SDKBinding.Instance);
        Assert.False(run.HasObject("AnotherFront"));
        // The queue is created during a normal start, so null shows that the second front gave up
        // before that point.
        Assert.Null(second.actionsQueue);
        Assert.Equal(managers, run.Runtime.AllObjects.Count(o => o.Name.EndsWith("SDKManager", StringComparison.Ordinal)));
    }

    [Fact]
    public void The_front_and_its_managers_survive_a_scene_load()
    {
        using var run = new ServiceRun();
        run.GiveConsent();
        run.Runtime.Scenes.Register("Other", _ => { });
        var front = run.StartFront();

        // Loading a scene removes ordinary objects, so what is still found afterwards must have
        // been marked to persist.
        run.Runtime.Scenes.LoadNow("Other");

        Assert.Same(front, SDKBinding.Instance);
        Assert.True(run.HasObject("TouTiaoAdsVideoSDKManager") && run.HasObject("SDKService") && run.HasObject("UmengSDKManager"));
    }

    [Fact]
    public void Queued_actions_run_in_order_on_the_next_frame()
    {
        using var run = new ServiceRun();
        run.GiveConsent();
        var front = run.StartFront();
        var order = new List<int>();

        front.actionsQueue!.Enqueue(() => order.Add(1));
        front.actionsQueue.Enqueue(() => order.Add(2));
        // Enqueue only stores the action; nothing runs until the next frame.
        Assert.Empty(order);
        run.Step();

        Assert.Equal([1, 2], order);
    }

    [Fact]
    public void The_addition_data_comes_two_seconds_after_the_start()
    {
        using var run = new ServiceRun();
        run.GiveConsent();
        var front = run.StartFront();

        // The two steps fall on either side of the limit: 1.9 seconds is too early, and 2.1 in
        // total is late enough.
        run.StepSeconds(1.9f);
        Assert.Null(front.additionData);
        run.StepSeconds(0.2f);
        Assert.NotNull(front.additionData);
    }

    [Fact]
    public void The_new_user_test_is_true_on_the_first_day_only_and_reports_the_user_once()
    {
        // The run starts one minute before midnight. Two minutes later the answer is already
        // false, which shows that calendar days are compared and not a span of 24 hours.
        using var run = new ServiceRun(now: new DateTime(2025, 3, 2, 23, 59, 0));
        run.GiveConsent();
        run.UseConfig(Configs.AnalyticsOnly);
        var front = run.StartFront();

        Assert.True(front.checkNewUser());
        Assert.True(front.checkNewUser());
        // The first call saves the day as yyyyMMdd, and later calls compare the current day with
        // it.
        Assert.Equal("20250302", run.Runtime.Settings.GetString(SDKBinding.NewUserKey));
        run.Now = new DateTime(2025, 3, 3, 0, 1, 0);
        Assert.False(front.checkNewUser());
        run.Now = new DateTime(2025, 3, 9, 12, 0, 0);
        Assert.False(front.checkNewUser());

        // Four calls were made, two of them true, yet only one event may be written: the report
        // belongs to the first call that saves the day.
        var events = Analytics.Lines(run).Where(l => l["call"]!.GetValue<string>() == "event").ToList();
        Assert.Single(events);
        Assert.Equal("um_user_register", events[0]["id"]!.GetValue<string>());
        Assert.Null(events[0]["attributes"]);
        Assert.Equal(2025, DateTime.ParseExact(events[0]["time"]!.GetValue<string>(), "yyyy-MM-ddTHH:mm:ss", CultureInfo.InvariantCulture).Year);
    }
}
