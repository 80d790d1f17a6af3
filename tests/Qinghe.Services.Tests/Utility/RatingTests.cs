/*
 * Checks how a store rating is judged by the time spent away from the game, and which addresses
 * the system opener accepts. Started gives a run with consent, a config and a stepped front;
 * AwayFor then plays the trip to the store by moving the run's own clock, so no test waits in real
 * time. Answers are collected in a list, which shows both their values and how many came.
 */
using Qinghe.Game;
using Qinghe.Game.StandIns;

namespace Qinghe.Services.Tests;

public class RatingTests
{
    private static (ServiceRun Run, SDKBinding Front) Started()
    {
        var run = new ServiceRun();
        run.GiveConsent();
        run.UseConfig(Configs.Nothing);
        var front = run.StartFront();
        run.Step();
        return (run, front);
    }

    /// <summary>
    /// The clock moves between losing and regaining focus, so the front sees exactly this many
    /// seconds away.
    /// </summary>
    private static void AwayFor(ServiceRun run, int seconds)
    {
        run.Runtime.SetFocus(false);
        run.Now = run.Now.AddSeconds(seconds);
        run.Runtime.SetFocus(true);
    }

    /// <summary>
    /// The cases pin the limit between 13 and 14 seconds: 14 away answers true and stores 1, 13
    /// answers false and the setting reads 0.
    /// </summary>
    [Theory]
    [InlineData(20, true)]
    [InlineData(14, true)]
    [InlineData(13, false)]
    [InlineData(5, false)]
    public void Coming_back_from_the_store_page_judges_the_rating_by_the_time_away(int seconds, bool rated)
    {
        var (run, front) = Started();
        using var _ = run;
        var answers = new List<bool>();

        Assert.True(front.Review(answers.Add));
        AwayFor(run, seconds);

        // No frame is stepped after the return, so the answer must have come by the time
        // SetFocus(true) returned.
        Assert.Equal([rated], answers);
        Assert.Equal(rated, front.AlreadyReview());
        Assert.Equal(rated ? 1 : 0, run.Runtime.Settings.GetInt(SDKAdditionData.RateUsKey));
    }

    [Fact]
    public void The_store_page_of_the_game_is_opened_as_a_web_address()
    {
        var (run, front) = Started();
        using var _ = run;

        front.Review(null);

        // The market address shows up only in the log, while the opener gets the https page with
        // the same id.
        Assert.Equal(["https://play.google.com/store/apps/details?id=com.qinghe.footcare"], run.Opener.Opened);
        Assert.True(run.Log.Contains("market://details?id=com.qinghe.footcare"));
    }

    [Fact]
    public void After_a_judged_rating_a_second_review_opens_the_page_but_never_answers()
    {
        var (run, front) = Started();
        using var _ = run;
        var answers = new List<bool>();
        front.Review(answers.Add);
        AwayFor(run, 30);

        front.Review(answers.Add);
        // As long as the first trip, so a short stay cannot explain the missing second answer.
        AwayFor(run, 30);

        Assert.Equal([true], answers);
        Assert.Equal(2, run.Opener.Opened.Count);
    }

    [Fact]
    public void Leaving_and_coming_back_without_a_review_calls_nothing_and_a_later_review_is_judged_afresh()
    {
        var (run, front) = Started();
        using var _ = run;
        var answers = new List<bool>();
        AwayFor(run, 60);
        Assert.Empty(answers);

        front.Review(answers.Add);
        // If the earlier 60 seconds were counted in, these 3 would pass the limit and answer true.
        AwayFor(run, 3);

        Assert.Equal([false], answers);
    }

    [Theory]
    [InlineData("market://details?id=x")]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("--help")]
    [InlineData("")]
    public void The_system_opener_takes_only_web_addresses(string url)
    {
        using var run = new ServiceRun();
        var opener = new SystemUrlOpener(run.Runtime);

        Assert.False(opener.Open(url));
        Assert.True(run.Log.Contains("is not an http or https address"));
    }

    [Fact]
    public void Headless_a_web_address_is_only_logged()
    {
        using var run = new ServiceRun();

        // The space in the query must reach the log unescaped, and false says that nothing was
        // opened.
        Assert.False(new SystemUrlOpener(run.Runtime).Open("https://example.com/a?b=c d"));
        Assert.True(run.Log.Contains("https://example.com/a?b=c d"));
    }
}
