/*
 * Checks what the analytics calls of the front write to the analytics file. Started builds a run
 * with the given package configuration, the tests call the front, and the helper class Analytics
 * reads the lines back from the run's data folder. Covered are the return values, the order and
 * fields of the lines, the pairing of page begins and ends, and the masking of the app key.
 */
using Qinghe.Game;

namespace Qinghe.Services.Tests;

public class AnalyticsTests
{
    /// <summary>
    /// Consent and configuration must be in place before the front starts. The run is handed back
    /// with the front because the caller has to dispose it.
    /// </summary>
    private static (ServiceRun, SDKBinding) Started(string config)
    {
        var run = new ServiceRun();
        run.GiveConsent();
        run.UseConfig(config);
        return (run, run.StartFront());
    }

    [Fact]
    public void Without_an_analytics_manager_every_call_reports_false()
    {
        var (run, front) = Started(Configs.AdsOnly);
        using var _ = run;

        // With no manager to take the call, the front returns false and writes no line.
        Assert.False(front.Analystic_EventCount("e"));
        Assert.False(front.Analystic_PlayerLevel(1));
        Assert.False(front.Analystic_OpenPage("p"));
        Assert.Empty(Analytics.Lines(run));
    }

    [Fact]
    public void The_analytics_manager_starts_with_the_masked_key_and_the_channel()
    {
        var (run, _) = Started(Configs.AnalyticsOnly);
        using var __ = run;

        var start = Analytics.Lines(run).Single();
        Assert.Equal("start", start["call"]!.GetValue<string>());
        Assert.Equal("channel", start["channel"]!.GetValue<string>());
        Assert.Equal(SDKData.MaskValue(SDKData.UMENG_KEY_ANDROID), start["appKey"]!.GetValue<string>());
        // Searches the raw text of the file as well, so the whole key cannot hide in another
        // field.
        Assert.DoesNotContain(SDKData.UMENG_KEY_ANDROID, File.ReadAllText(Path.Combine(run.DataFolder, "analytics.jsonl")));
    }

    [Fact]
    public void Every_call_reaches_the_analytics_file_in_order()
    {
        var (run, front) = Started(Configs.Full);
        using var _ = run;

        Assert.True(front.Analystic_PlayerLevel(1));
        Assert.True(front.Analystic_StartLevel("L1"));
        Assert.True(front.Analystic_FinishLevel("L1"));
        Assert.True(front.Analystic_FailLevel("L2"));
        Assert.True(front.Analystic_BuyItem("towel", 2, 1.5));
        Assert.True(front.Analystic_UseItem("towel", 1, 1.5));
        Assert.True(front.Analystic_BonusCount(150, 3));
        Assert.True(front.Analystic_Payment(6.0, 60, 1));
        Assert.True(front.Analystic_Payment(6.0, "coins60", 1, 6.0, 1));
        Assert.True(front.Analystic_EventCount("plain"));
        Assert.True(front.Analystic_EventCount("labelled", "here"));

        // Each entry is the call and its name joined by a colon. The bonus and the first payment
        // carry no name, so nothing follows their colon.
        Assert.Equal(["userLevel:1", "startLevel:L1", "finishLevel:L1", "failLevel:L2", "buy:towel", "use:towel", "bonus:", "pay:", "pay:coins60", "event:plain", "event:labelled"],
            Analytics.Calls(run));
        var lines = Analytics.Lines(run);
        var pay = lines.First(l => l["call"]!.GetValue<string>() == "pay");
        // Payment(6.0, 60, 1) is cash, coins and source in that order; First picks it ahead of the
        // coins60 payment.
        Assert.Equal((6.0, 1, 60.0), (pay["cash"]!.GetValue<double>(), pay["source"]!.GetValue<int>(), pay["coins"]!.GetValue<double>()));
        Assert.Equal("here", lines.Last()["label"]!.GetValue<string>());
    }

    [Fact]
    public void Pages_are_reported_as_begin_and_end_pairs()
    {
        var (run, front) = Started(Configs.AnalyticsOnly);
        using var _ = run;

        front.Analystic_OpenPage("A");
        // Opening the page that is already open writes nothing, so there is still one begin.
        front.Analystic_OpenPage("A");
        Assert.Equal(["pageBegin:A"], Analytics.Calls(run));
        front.Analystic_OpenPage("B");

        // Opening B first ends A. B has no end line, because it is still the active page.
        Assert.Equal(["pageBegin:A", "pageEnd:A", "pageBegin:B"], Analytics.Calls(run));
        Assert.True(run.Log.Contains("结束：A  开始:B"));
        Assert.Equal("B", ((UmengSDKManager)front.analysticSDKDic["Umeng"]).curActivePage);
    }

    [Fact]
    public void Attribute_values_are_sent_as_their_text()
    {
        var (run, front) = Started(Configs.AnalyticsOnly);
        using var _ = run;

        front.Analystic_EventCount("kirabo_game_buttonclick", new Dictionary<string, object?>
        {
            ["buttontype"] = "商店页btn",
            ["count"] = 3,
            ["ratio"] = 0.5,
            ["buttonid"] = "ClickStoreUpgrade4VideoBtn",
        });

        var attrs = Analytics.Lines(run).Last()["attributes"]!.AsObject();
        // Numbers arrive as JSON strings: 3 becomes "3" and 0.5 becomes "0.5", with a point.
        // GetValue<string> would throw on a JSON number.
        Assert.Equal(("商店页btn", "3", "0.5", "ClickStoreUpgrade4VideoBtn"),
            (attrs["buttontype"]!.GetValue<string>(), attrs["count"]!.GetValue<string>(), attrs["ratio"]!.GetValue<string>(), attrs["buttonid"]!.GetValue<string>()));
        Assert.Contains("商店页btn", File.ReadAllText(Path.Combine(run.DataFolder, "analytics.jsonl")));
    }
}
