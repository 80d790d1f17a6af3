/*
 * Walks one launch through the start, store, tool box, game and end screens, then the advert
 * overlay and the privacy dialog. NoChinese scans all text in the runtime at each stop, and
 * Picture steps a frame and saves an image if a folder is set. Hidden labels are scanned too, so a
 * later stop also covers earlier screens that still exist.
 */
using Qinghe.Engine;
using Qinghe.Game;
using Qinghe.Game.StandIns;
using Qinghe.Game.Tests.Screens;

namespace Qinghe.Game.Tests.Language;

/// <summary>A player whose system speaks English reads no Chinese anywhere: every label of every
/// screen, shown or waiting, and the services' overlays. QINGHE_SCREEN_PICTURES keeps the pictures.</summary>
public class EnglishScreensTests
{
    private static void NoChinese(ScreenGame game, string where)
    {
        // All offending labels are collected first, so that one failure lists every one by name
        // and content.
        var chinese = game.Runtime.FindBehaviours<Text>(includeInactive: true)
            .Where(t => !t.IsDestroyed && LocalizationTableTests.Chinese().IsMatch(t.Content))
            .Select(t => $"{t.Name}: \"{t.Content}\"").ToList();
        Assert.True(chinese.Count == 0, $"{where}: Chinese on screen: " + string.Join("; ", chinese));
    }

    private static void Picture(ScreenGame game, string name)
    {
        // The step is taken with or without a picture folder, so the walk runs through the same
        // frames either way.
        game.Host.Step();
        if (Environment.GetEnvironmentVariable("QINGHE_SCREEN_PICTURES") is not { Length: > 0 } folder) return;
        Directory.CreateDirectory(folder);
        new CpuCompositor(game.Runtime).Compose(SceneRenderer.Of(game.Runtime).LastFrame).SavePng(Path.Combine(folder, name + ".png"));
    }

    /// <summary>
    /// Japanese stands for a system language that is neither Chinese nor English, which has to end
    /// up in English.
    /// </summary>
    [Theory]
    [InlineData(SystemLanguage.English)]
    [InlineData(SystemLanguage.Japanese)]
    public void Every_screen_and_dialog_is_in_English(SystemLanguage system)
    {
        using var game = new ScreenGame(language: system);
        GameData.CoinFloat = 2400;
        GameData.LevelNum = 7;
        game.UI.ShowStartUI();
        game.Start.InitStoreUI(true);
        game.Start.setUI!.Seting(true);
        NoChinese(game, "start");
        Picture(game, "en_start");

        // Without a store screen this stop is skipped and the test goes on.
        if (game.UI.storeUI is { } store)
        {
            game.UI.ShowStoreUI(true);
            NoChinese(game, "store");
            Picture(game, "en_store");
        }

        game.UI.ShowBoxUI();
        NoChinese(game, "tool box");
        Picture(game, "en_toolbox");

        game.Play();
        NoChinese(game, "game");
        Picture(game, "en_game");

        // The end screen gets a plain 512 pixel PNG at once in place of a real capture. The hook
        // is static, so it is cleared right after use and does not reach other tests.
        Screenshot.CameraScreenshot = (rect, done) => done(ScreenGame.Png(512, new Color32(246, 214, 198, 255)));
        game.End.ShowUIActive();
        Screenshot.CameraScreenshot = null;
        // Gives the end screen 120 frames to run on before its labels are read.
        game.Host.Step(120);
        NoChinese(game, "end");
        Picture(game, "en_end");

        // The services' overlays as the window shows them.
        var ads = new WindowAdPresenter(game.Runtime).View;
        NoChinese(game, "advert overlay");
        var privacy = new HeadlessPrivacyDialogPresenter();
        // Has to be registered before ShowPolicy, which hands its dialog to this presenter, where
        // it waits in Pending.
        game.Runtime.SetService<IPrivacyDialogPresenter>(privacy);
        SDKUtility.Instance.ShowPolicy(null, null);
        var dialog = privacy.Pending!;
        Assert.False(dialog.IsChinese);
        // The dialog is held as plain strings and not as Text behaviours, so the scan of the
        // runtime cannot see it and each string is checked here.
        foreach (var text in new[] { dialog.Title, dialog.AgreeLabel, dialog.RefuseLabel, dialog.Text })
            Assert.False(LocalizationTableTests.Chinese().IsMatch(text), text.Length > 80 ? text[..80] : text);
        Assert.NotNull(ads);
    }
}
