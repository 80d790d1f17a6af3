/*
 * Drives the end-of-level screen through a whole headless game: the coin reward, the video tool's
 * progress, the ways out, the pacing of interstitials and the photos. Each test builds its own
 * ScreenGame, and ShowEnd opens the screen with a known state, after which Settle waits until the
 * next button can be used. Leaving reloads the scene, so a test keeps the current GameManager
 * first and WaitForReload looks for a different one. ScriptedAds holds a video's callback until
 * Finish is called, which lets the test choose both outcome and moment. Balance and level number
 * sit in the static GameData, so they outlive the screen objects.
 */
using System.Numerics;
using Qinghe.Engine;
using Qinghe.Game;

namespace Qinghe.Game.Tests.Screens;

public class EndScreenTests
{
    /// <summary>
    /// Asks the level manager afresh on each call. A tool already skipped is no longer the answer,
    /// so a test that checks the same tool before and after an exit has to keep the first result.
    /// </summary>
    private static ToolInfo VideoTool(ScreenGame game) => game.Levels.GetNextVideoUnclockTool()!;

    /// <summary>The end screen shown with the next video tool at <paramref name="progress"/> and a reward of 150.</summary>
    private static EndUI ShowEnd(ScreenGame game, float? progress)
    {
        // Must come before the show, because showing the screen adds 35 points to whatever is
        // stored. Null skips the lookup altogether, so the helper also works when every video tool
        // is unlocked.
        if (progress is { } p) VideoTool(game).UnlockProgress = p;
        game.UI.HideAllUI();
        game.End.ShowUIActive();
        // Comes last so that 150 stands whatever showing the screen did to the reward. An argument
        // of 0 would draw a random amount instead.
        game.End.SetEarnCoins(150);
        return game.End;
    }

    /// <summary>Until the progress has run and the next button shows.</summary>
    private static void Settle(ScreenGame game) =>
        Assert.True(game.Host.RunUntil(() => game.End.NextBut!.SceneObject.ActiveSelf, 400), "the next button never showed");

    [Fact]
    public void The_reward_is_150_to_199_coins_and_the_video_offers_three_times_as_many()
    {
        using var game = new ScreenGame();
        var end = game.End;
        var seen = new HashSet<int>();
        // With 50 possible rewards, 3000 draws leave practically no chance of one being missed,
        // and the fixture's fixed seed of 7 keeps the run repeatable.
        for (int i = 0; i < 3000; i++)
        {
            end.SetEarnCoins(0);
            seen.Add(end.getCoins);
            Assert.Equal("$" + end.getCoins, end.earnCoins!.Content);
            Assert.Equal("$" + 3 * end.getCoins, end.earnCoins1!.Content);
        }
        // The second argument of Range is a count, so this is 150 to 199. Comparing the whole
        // sorted set catches a missing amount as well as one out of range.
        Assert.Equal(Enumerable.Range(150, 50), seen.Order());
        end.SetEarnCoins(150);
        Assert.Equal(("$150", "$450"), (end.earnCoins!.Content, end.earnCoins1!.Content));
    }

    /// <summary>
    /// The amounts are the fixed reward of 150, or three times that after a watched video.
    /// </summary>
    [Theory]
    [InlineData("next", 150)]
    [InlineData("coin video", 450)]
    [InlineData("tool video", 450)]
    public void Each_exit_pays_once_and_loads_the_next_level(string exit, float paid)
    {
        using var game = new ScreenGame();
        var ads = ScriptedAds.Install(game.Runtime);
        GameData.CoinFloat = 12.5f;
        // 70 + 35 reaches the cap of 100 and brings up the tool offer with its video button; 0 +
        // 35 stays at 35 and leaves the ordinary exits.
        var end = ShowEnd(game, exit == "tool video" ? 70 : 0);
        Settle(game);
        // Taken before the exit, since the reload puts a new manager in the static instance.
        var gm = GameManager.instance!;
        switch (exit)
        {
            case "next": game.Tap(end.NextBut!); break;
            case "coin video": game.Tap(end.CoinVideoBut!); ads.Finish(true); break;
            case "tool video":
                game.Tap(end.VideoBut!);
                ads.Finish(true);
                // A second exit during the pause changes nothing.
                end.OnClickVideo();
                ads.Finish(true);
                end.OnClickNextBut();
                break;
        }
        // 12.5 + 150 and 12.5 + 450 are exact as floats, so plain equality holds. The same sum is
        // checked in the settings before the reload and in GameData after it, which shows that
        // nothing is paid again on the way.
        Assert.Equal(12.5f + paid, GameData.CoinFloat);
        Assert.Equal(12.5f + paid, game.Runtime.Settings.GetFloat("CoinFloat"));
        game.WaitForReload(gm);
        Assert.Equal(1, GameData.LevelFootId);
        Assert.Equal(12.5f + paid, GameData.CoinFloat);
    }

    [Fact]
    public void After_a_tool_video_the_offer_celebrates_for_two_and_a_half_seconds_before_the_next_level()
    {
        using var game = new ScreenGame();
        var ads = ScriptedAds.Install(game.Runtime);
        var tool = VideoTool(game);
        var end = ShowEnd(game, 70);
        Settle(game);
        var gm = GameManager.instance!;
        game.Tap(end.VideoBut!);
        Assert.Equal(1, ads.VideoRequests);
        // The callback runs inside Finish, so the unlock and the hidden next button can be checked
        // before another frame has passed.
        ads.Finish(true);
        Assert.True(tool.isUnclock);
        Assert.False(end.NextBut!.SceneObject.ActiveSelf);
        game.Host.Step();
        Assert.Equal("ShowGetTool", end.ani!.CurrentStateName);
        // One frame and 2.4 s after the video, the pause of two and a half seconds is still
        // running, so the old manager must still be there.
        game.Host.StepSeconds(2.4f);
        Assert.Same(gm, GameManager.instance);
        game.WaitForReload(gm);
    }

    [Theory]
    [InlineData(false)] // no services front: no advert can be shown
    [InlineData(true)]  // the player closed the video early
    public void A_failed_video_pays_nothing_and_stays_a_failed_tool_video_skips_the_tool_once(bool frontAnswers)
    {
        using var game = new ScreenGame();
        // Without a front, ads is null and the Finish calls below do nothing: the screen has to
        // treat the request itself as failed.
        var ads = frontAnswers ? ScriptedAds.Install(game.Runtime) : null;
        GameData.CoinFloat = 10;
        var tool = VideoTool(game);
        var end = ShowEnd(game, 70);
        Settle(game);
        var gm = GameManager.instance!;

        // This is the coin video. Its failure leaves the tool alone, while a failed ClickVideoBtn
        // below marks the tool as skipped.
        end.OnClickVideo();
        ads?.Finish(false);
        Assert.Equal(10, GameData.CoinFloat);
        Assert.False(tool.isJump);

        end.ClickVideoBtn();
        ads?.Finish(false);
        Assert.True(tool.isJump);
        Assert.False(tool.isUnclock);
        Assert.Equal(10, GameData.CoinFloat);
        game.Host.StepSeconds(1);
        Assert.Same(gm, GameManager.instance);
        Assert.True(end.SceneObject.ActiveSelf && end.GetTool!.ActiveSelf);

        // Leaving now skips no second tool and unlocks no regular one.
        var nextVideo = game.Levels.GetNextVideoUnclockTool();
        // Both tools are looked up after the skip and before leaving, so they are the ones a
        // second skip or an unlock would hit. The video tool may be null when none is left.
        var regular = game.Levels.GetNextUnclockTool()!;
        end.OnClickNextBut();
        // 10 + 150: the failed videos added nothing, and the next button still pays the plain
        // reward.
        Assert.Equal(160, GameData.CoinFloat);
        Assert.False(nextVideo?.isJump ?? false);
        Assert.False(regular.isUnclock);
        game.WaitForReload(gm);
    }

    [Fact]
    public void A_tool_at_90_percent_fills_to_100_not_125_offers_itself_and_is_skipped_by_the_next_button()
    {
        using var game = new ScreenGame();
        var tool = VideoTool(game);
        var end = ShowEnd(game, 90);
        var shown = new List<string>();
        // The text is read before each step, so the first entry is the state before the bar has
        // moved: 90%, not the new total.
        for (int f = 0; f < 75; f++) { shown.Add(end.fillAmountText!.Content); game.Host.Step(); }
        Assert.Equal("90%", shown[0]);
        Assert.Equal("100%", shown.Last());
        Assert.DoesNotContain(shown, s => int.Parse(s.TrimEnd('%')) > 100);
        Assert.Equal(1f, end.fillAmountImg!.FillAmount);
        // 90 + 35 would be 125; the stored value is capped at 100 just like the text.
        Assert.Equal(100f, tool.UnlockProgress);
        Assert.True(end.GetTool!.ActiveSelf);
        Assert.False(end.NextBut!.SceneObject.ActiveSelf);
        game.Host.StepSeconds(1.05f);
        Assert.False(end.unlockTool!.ActiveSelf);
        Settle(game);

        // Looked up before the tap so that an unlock would show on it. With a full tool on offer,
        // the next button skips that tool and unlocks no regular one.
        var regular = game.Levels.GetNextUnclockTool()!;
        game.Tap(end.NextBut);
        Assert.True(tool.isJump);
        Assert.False(tool.isUnclock);
        Assert.False(regular.isUnclock);
    }

    [Fact]
    public void A_fresh_tool_gains_35_points_and_the_next_button_unlocks_the_next_regular_tool()
    {
        using var game = new ScreenGame();
        var tool = VideoTool(game);
        var end = ShowEnd(game, null);
        // The gain is already in the settings before a single frame has run; the text only catches
        // up with it during Settle.
        Assert.Equal(35f, game.Runtime.Settings.GetFloat(tool.KeyPrefix + "_UnlockProgress"));
        Assert.False(end.NextBut!.SceneObject.ActiveSelf);
        Settle(game);
        Assert.Equal("35%", end.fillAmountText!.Content);
        Assert.False(end.GetTool!.ActiveSelf);
        Assert.True(end.unlockTool!.ActiveSelf);
        // The level number has gone from 1 to 2 while the end screen is still open, before any
        // exit is used.
        Assert.Equal(2, GameData.LevelNum);

        var regular = game.Levels.GetNextUnclockTool()!;
        end.OnClickNextBut();
        Assert.True(regular.isUnclock);
        Assert.False(tool.isJump);
    }

    [Fact]
    public void With_every_video_tool_unlocked_there_is_no_progress_and_the_next_button_shows_at_once()
    {
        using var game = new ScreenGame();
        // With no video tool left to fill there is nothing to wait for, so the checks below need
        // no Settle.
        foreach (var t in game.Levels.toolConFile.toolInfos.Where(t => t.isVideoUnclock)) t.isUnclock = true;
        var end = ShowEnd(game, null);
        Assert.False(end.unlockTool!.ActiveSelf);
        Assert.True(end.NextBut!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Interstitials_come_only_after_level_3_and_at_most_once_a_minute()
    {
        var now = new DateTime(2025, 5, 1, 10, 0, 0, DateTimeKind.Local);
        // The clock reads the captured variable each time, so changing now moves the game's time.
        // It is set before the game starts, so no wall-clock time gets in.
        using var game = new ScreenGame(beforeStart: r => r.Clock.SetNowSource(() => now));
        var ads = ScriptedAds.Install(game.Runtime);

        // Plays one exit: moves the clock, shows the end screen, which raises LevelNum, and leaves
        // by the next button. The manager is fetched on each call because the previous reload
        // replaced it.
        void Leave(float afterSeconds)
        {
            now = now.AddSeconds(afterSeconds);
            var gm = GameManager.instance!;
            ShowEnd(game, null);
            game.End.OnClickNextBut();
            game.WaitForReload(gm);
        }

        Leave(0);  // LevelNum 1 -> 2
        Leave(0);  // 2 -> 3
        Assert.Equal(0, ads.InterRequests);
        Leave(0);  // 3 -> 4: the first one
        Assert.Equal(1, ads.InterRequests);
        // The stored value is the earliest limit, not the time of the advert: 10:00:00 plus 60 s.
        Assert.Equal("2025-05-01 10:01:00", game.Runtime.Settings.GetString("LastDateTime"));
        Assert.Contains(game.Runtime.Log.Captured, e => e.Message == "播放旧版广告");
        Leave(30);
        Leave(30); // exactly 60 s on: not yet later than the stored time
        Assert.Equal(1, ads.InterRequests);
        // 10:01:01 is past the limit of 10:01:00, so a second advert comes and the limit moves to
        // 10:02:01.
        Leave(1);
        Assert.Equal(2, ads.InterRequests);

        // A store video pushes the next one a minute away as well.
        AdPacing.PushBack(game.Runtime);
        // 10:02:00 is one second short of 10:02:01; the two seconds after it reach 10:02:02 and
        // the advert is due.
        Leave(59);
        Assert.Equal(2, ads.InterRequests);
        Leave(2);
        Assert.Equal(3, ads.InterRequests);
    }

    [Fact]
    public void An_unreadable_stored_time_counts_as_now_and_an_older_form_is_still_read()
    {
        var now = new DateTime(2025, 5, 1, 10, 0, 0, DateTimeKind.Local);
        using var game = new ScreenGame(beforeStart: r => r.Clock.SetNowSource(() => now));
        game.Runtime.Settings.SetString("LastDateTime", "not a time");
        // Read as now, the limit equals the current time, and being due needs a strictly later
        // time.
        Assert.False(AdPacing.IsDue(game.Runtime));
        Assert.Contains(game.Runtime.Log.Captured, e => e.Level == LogLevel.Warning && e.Message.Contains("LastDateTime"));
        game.Runtime.Settings.SetString("LastDateTime", now.AddSeconds(-5).ToString(System.Globalization.CultureInfo.CurrentCulture));
        Assert.True(AdPacing.IsDue(game.Runtime));
    }

    [Fact]
    public void Photos_arrive_as_png_and_are_shown_at_their_own_size_from_the_bottom_left()
    {
        using var game = new ScreenGame();
        var asked = new List<RectInt>();
        // Answers at once within the request, so the after photo is in place when ShowEnd returns.
        Screenshot.CameraScreenshot = (rect, done) => { asked.Add(rect); done(ScreenGame.Png(512, new Color32(250, 200, 190, 255))); };
        var end = ShowEnd(game, null);
        // The hook is static and would otherwise answer requests from later tests.
        Screenshot.CameraScreenshot = null;
        Assert.Equal([Screenshot.PhotoRect], asked);
        var after = end.afterImg!.Sprite!;
        Assert.Equal((512, 512, Vector2.Zero, 100f), (after.Texture.Width, after.Texture.Height, after.Pivot, after.PixelsPerUnit));

        // A size other than 512 shows that the sprite takes its measure from the PNG itself.
        game.UI.SetImg(TimeAxis.before, ScreenGame.Png(256, new Color32(1, 2, 3, 255)));
        Assert.Equal(256, end.beforeImg!.Sprite!.Texture.Width);
        var kept = end.beforeImg.Sprite;
        // Four bytes without a PNG signature cannot be decoded: the previous sprite stays and a
        // warning is logged.
        end.SetImg(TimeAxis.before, [1, 2, 3, 4]);
        Assert.Same(kept, end.beforeImg.Sprite);
        Assert.Contains(game.Runtime.Log.Captured, e => e.Level == LogLevel.Warning && e.Message.Contains("photo"));
    }
}
