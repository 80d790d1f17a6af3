/*
 * Checks that the player's consent gates the start of the services. StartFront opens the privacy
 * dialog when no consent is saved; agreeing saves a 1 under PolicyKey and starts the services,
 * while refusing asks the game to quit. With consent already saved, the services start at once and
 * no dialog appears. The tests answer through the pending dialog, an automatic answer or a message
 * to the SDKUtility object, then look at the front, the settings and the scene objects.
 */
using Qinghe.Engine;
using Qinghe.Game;
using Qinghe.Game.StandIns;

namespace Qinghe.Services.Tests;

public class ConsentTests
{
    [Fact]
    public void On_the_first_run_nothing_starts_until_the_player_agrees_and_the_consent_is_kept()
    {
        string folder = ServiceRun.NewFolder();
        try
        {
            using (var run = new ServiceRun(folder))
            {
                var front = run.StartFront();
                // Three seconds is longer than the two-second delay of the addition data, so its
                // absence below shows that the delay has not even begun.
                run.StepSeconds(3);

                var dialog = run.Privacy.Pending;
                Assert.NotNull(dialog);
                Assert.False(front.ServicesStarted);
                Assert.Null(front.videoAdsManager);
                Assert.Null(front.additionData);
                Assert.False(run.HasObject("SDKService"));
                // Calls made before consent are turned down with false, even with a null callback.
                Assert.False(front.PlayVideo(null));

                // The answer is delivered by object name and method name, so renaming either one
                // would cut this path without a compile error.
                run.Runtime.FindObject("SDKUtility")!.SendMessage("AgreePolicy");

                Assert.True(front.ServicesStarted);
                Assert.NotNull(front.videoAdsManager);
                Assert.True(run.HasObject("SDKService"));
                Assert.Equal(1, run.Runtime.Settings.GetInt(SDKBinding.PolicyKey));
            }
            // A new run on the same folder finds the saved consent, so the managers already exist
            // when StartFront returns.
            using (var again = new ServiceRun(folder))
            {
                var front = again.StartFront();

                Assert.Empty(again.Privacy.Shown);
                Assert.True(front.ServicesStarted);
                Assert.NotNull(front.interAdsManager);
            }
        }
        finally { Directory.Delete(folder, true); }
    }

    [Fact]
    public void Agreeing_through_the_dialog_reaches_SDKUtility_and_starts_the_services()
    {
        using var run = new ServiceRun();
        var front = run.StartFront();

        run.Privacy.Pending!.Agree();

        Assert.True(front.ServicesStarted);
        Assert.Null(run.Privacy.Pending);
        // The two-second delay counts from the consent, and 2.1 seconds is just past it.
        run.StepSeconds(2.1f);
        Assert.NotNull(front.additionData);
    }

    /// <summary>
    /// The automatic answer arrives while the dialog is still being opened, before StartFront
    /// returns. The actions for both answers must therefore be in place before the dialog is shown,
    /// or the answer would be lost.
    /// </summary>
    [Theory]
    [InlineData(PrivacyAutoAnswer.Agree, true)]
    [InlineData(PrivacyAutoAnswer.Refuse, false)]
    public void An_answer_given_while_the_dialog_opens_is_heard(PrivacyAutoAnswer answer, bool started)
    {
        using var run = new ServiceRun();
        run.Privacy.AutoAnswer = answer;
        var front = run.StartFront();

        Assert.Equal(started, front.ServicesStarted);
        Assert.Equal(!started, run.Runtime.QuitRequested);
        Assert.Equal(started ? 1 : 0, run.Runtime.Settings.GetInt(SDKBinding.PolicyKey));
    }

    [Fact]
    public void Refusing_quits_and_starts_nothing()
    {
        using var run = new ServiceRun();
        var front = run.StartFront();

        run.Privacy.Pending!.Refuse();

        Assert.True(run.Runtime.QuitRequested);
        Assert.False(front.ServicesStarted);
        // The policy key still reads 0, so a refusal is not mistaken for consent.
        Assert.Equal(0, run.Runtime.Settings.GetInt(SDKBinding.PolicyKey));
    }

    /// <summary>
    /// Both Chinese scripts get the one Chinese text, and the other languages tested, Japanese
    /// included, get the English one.
    /// </summary>
    [Theory]
    [InlineData(SystemLanguage.ChineseSimplified, true, "欢迎使用《青禾》")]
    [InlineData(SystemLanguage.ChineseTraditional, true, "欢迎使用《青禾》")]
    [InlineData(SystemLanguage.English, false, "Welcome to Qinghe!")]
    [InlineData(SystemLanguage.Japanese, false, "Welcome to Qinghe!")]
    public void The_policy_comes_in_the_games_language_with_the_title_filled_in(SystemLanguage language, bool chinese, string opening)
    {
        using var run = new ServiceRun(language: language);
        run.StartFront();

        var dialog = run.Privacy.Pending!;

        Assert.Equal(chinese, dialog.IsChinese);
        Assert.StartsWith(opening, dialog.Text, StringComparison.Ordinal);
        // The five hash signs mark the place of the title in the policy text, so none may be left
        // once it is filled in.
        Assert.DoesNotContain("#####", dialog.Text, StringComparison.Ordinal);
    }

    [Fact]
    public void A_missing_policy_text_still_lets_the_player_answer()
    {
        using var run = new ServiceRun(withAssets: false);
        var front = run.StartFront();

        // Without the asset the dialog still opens with a text that names the game, and the
        // missing file is logged. Otherwise the player could neither agree nor go on.
        Assert.Contains("Qinghe", run.Privacy.Pending!.Text, StringComparison.Ordinal);
        Assert.True(run.Log.Contains("privatepolicyen"));
        run.Privacy.Pending.Agree();
        Assert.True(front.ServicesStarted);
    }

    [Fact]
    public void Showing_the_policy_again_keeps_earlier_actions_that_are_not_replaced()
    {
        using var run = new ServiceRun();
        run.GiveConsent();
        run.StartFront();
        var utility = SDKUtility.Instance;
        int agreed = 0, refused = 0;

        // The second call passes null for both actions, which leaves those of the first call in
        // place. The refusal therefore still reaches the first counter pair and gives (0, 1).
        utility.ShowPolicy(() => agreed++, () => refused++);
        utility.ShowPolicy(null, null);
        run.Privacy.Pending!.Refuse();

        // Consent was given before the start, so both dialogs counted here come from the two
        // explicit calls.
        Assert.Equal(2, run.Privacy.Shown.Count);
        Assert.Equal((0, 1), (agreed, refused));
    }
}
