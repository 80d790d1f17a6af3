/*
 * Starts whole games with chosen settings, system language and arguments, and compares the
 * language in use with the one stored under "GameLanguage". The two can differ, because a command
 * line option applies to the run only. The restart tests open two games one after the other on the
 * same folder, which carries the stored settings from one to the next. Labels are read from the
 * real screens, so the tests cover the text shown as well as the setting.
 */
using Qinghe.Engine;
using Qinghe.Game;
using Qinghe.Game.Tests.Screens;

namespace Qinghe.Game.Tests.Language;

/// <summary>Which language a launch plays in, what it stores, and the settings panel's choice.</summary>
public class LanguageChoiceTests
{
    private static string StartLabel(ScreenGame game) => ScreenGame.Find<Text>(ScreenGame.Find<Button>(game.Start, "StartBut"), "Text").Content;

    /// <summary>
    /// The columns are the stored FirstJoin, the stored language, the system language, the
    /// --language option, the language shown and the language stored afterwards; null leaves a
    /// setting or option out. A stored FirstJoin of 1 marks a later launch. Then a missing language
    /// gives Chinese even on an English system, while an unknown one such as "Klingon" gives
    /// English and is overwritten with it.
    /// </summary>
    [Theory]
    // first launch: the system's language, reduced
    [InlineData(null, null, SystemLanguage.Japanese, null, "English", "English")]
    [InlineData(null, null, SystemLanguage.ChineseSimplified, null, "Chinese", "Chinese")]
    [InlineData(null, null, SystemLanguage.ChineseTraditional, null, "Chinese", "Chinese")]
    [InlineData(null, null, SystemLanguage.English, null, "English", "English")]
    [InlineData(null, null, SystemLanguage.Unknown, null, "English", "English")]
    // later launches: the stored choice, whatever the system says
    [InlineData(1, "Chinese", SystemLanguage.English, null, "Chinese", "Chinese")]
    [InlineData(1, "English", SystemLanguage.ChineseSimplified, null, "English", "English")]
    [InlineData(1, null, SystemLanguage.English, null, "Chinese", "Chinese")]
    [InlineData(1, "Klingon", SystemLanguage.ChineseSimplified, null, "English", "English")]
    // --language plays the run in that language and leaves the stored choice alone
    [InlineData(null, null, SystemLanguage.ChineseSimplified, "English", "English", "Chinese")]
    [InlineData(1, "English", SystemLanguage.English, "chinese", "Chinese", "English")]
    public void A_launch_picks_its_language_and_stores_the_choice(int? firstJoin, string? stored, SystemLanguage system, string? option,
        string shown, string storedAfter)
    {
        // The settings are written in beforeStart, because the language is chosen while the game
        // starts and later writes would come too late.
        using var game = new ScreenGame(language: system, args: option is null ? null : ["--language", option], beforeStart: r =>
        {
            if (firstJoin is int f) r.Settings.SetInt("FirstJoin", f);
            if (stored is not null) r.Settings.SetString("GameLanguage", stored);
        });
        var localization = Localization.Of(game.Runtime);

        Assert.Equal(shown, localization.Language);
        Assert.Equal(storedAfter, game.Runtime.Settings.GetString("GameLanguage"));
        Assert.Equal(1, game.Runtime.Settings.GetInt("FirstJoin"));
        // The expected label is looked up in the table for the shown language, so it matches the
        // row whichever language that is.
        Assert.Equal(localization.Get("start", shown), StartLabel(game));
        // The log line names the stored language, not the one shown; the two differ in the rows
        // with an option.
        Assert.True(game.Runtime.Log.Contains("本地语言" + storedAfter));
    }

    [Fact]
    public void A_player_whose_first_launch_stored_Chinese_keeps_it_after_changing_the_system_language()
    {
        string folder = Directory.CreateTempSubdirectory("qinghe-lang-").FullName;
        try
        {
            // The first game is disposed at the end of this statement, before the second one opens
            // the same folder.
            using (var first = new ScreenGame(folder, language: SystemLanguage.ChineseSimplified))
                Assert.Equal("开始护理", StartLabel(first));
            // Declared inside the try, so it is disposed before the finally block deletes its
            // folder.
            using var later = new ScreenGame(folder, language: SystemLanguage.Japanese);
            Assert.Equal("Chinese", Localization.Of(later.Runtime).Language);
            Assert.Equal("开始护理", StartLabel(later));
        }
        finally { Directory.Delete(folder, true); }
    }

    [Fact]
    public void The_settings_language_toggle_switches_every_label_at_once_and_the_choice_survives_a_restart()
    {
        string folder = Directory.CreateTempSubdirectory("qinghe-lang-").FullName;
        try
        {
            using (var game = new ScreenGame(folder, language: SystemLanguage.ChineseSimplified))
            {
                var set = game.Start.setUI!;
                // The language button is in the settings panel, so the panel is opened first.
                game.Tap(set.setBut!);
                var toggle = ScreenGame.Find<Text>(set.languageBut!, "Text");
                Assert.Equal("中文", toggle.Content);

                game.Tap(set.languageBut!);
                Assert.Equal("English", game.Runtime.Settings.GetString("GameLanguage"));
                // The toggle shows the language now in use, "EN", and the other labels must have
                // changed without a scene load.
                Assert.Equal(("EN", "Start", "Decor", "Tool box"),
                    (toggle.Content, StartLabel(game), Caption(game, "storeObj"), Caption(game, "boxBut")));
                // Screens not shown now follow too.
                Assert.Equal("Next", ScreenGame.Find<Text>(ScreenGame.Find<Button>(game.End, "NextBut"), "Text").Content);
                Assert.Equal("Open", Curtain(game).Content);

                // Back to Chinese, to show that the switch works both ways and reaches the hidden
                // curtain label again.
                game.Tap(set.languageBut!);
                Assert.Equal(("中文", "开始护理", "拉开帘子"), (toggle.Content, StartLabel(game), Curtain(game).Content));
                // The third tap leaves English stored while the system is Chinese, so an English
                // label after the reload can come only from the player's choice.
                game.Tap(set.languageBut!);
                // The next scene load builds its screens in English.
                game.Levels.RestartLevel();
                // GameManager.instance is static, so its Runtime is compared as well; a manager of
                // another game that is already playing must not end the wait.
                game.Host.RunUntil(() => GameManager.instance is { GameState: GameState.Playing } gm && gm.Runtime == game.Runtime, 600);
                Assert.Equal("Start", StartLabel(game));
            }
            // The system language is Chinese again, so "Start" has to come from the settings in
            // the folder.
            using var again = new ScreenGame(folder, language: SystemLanguage.ChineseSimplified);
            Assert.Equal("Start", StartLabel(again));
        }
        finally { Directory.Delete(folder, true); }
    }

    private static string Caption(ScreenGame game, string entry) =>
        ScreenGame.Find<Text>(ScreenGame.Find<Button>(game.Start, entry), "Caption").Content;

    /// <summary>
    /// Found by its Transition behaviour with inactive objects included, since the curtain is not
    /// on show while the start screen is.
    /// </summary>
    private static Text Curtain(ScreenGame game) =>
        ScreenGame.Find<Text>(game.Runtime.FindBehaviour<Transition>(includeInactive: true)!, "Text");
}
