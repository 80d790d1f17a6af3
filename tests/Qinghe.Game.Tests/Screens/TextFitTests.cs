using Qinghe.Engine;
using Qinghe.Game;

namespace Qinghe.Game.Tests.Screens;

/// <summary>Every label of every screen, shown or waiting, fits its box in both languages: the English
/// strings run longer than the Chinese, and a caption that runs past its card looks broken.</summary>
public class TextFitTests
{
    private static List<string> Overflowing(ScreenGame game)
    {
        game.Host.Step();
        var wrong = new List<string>();
        foreach (var text in game.Runtime.FindBehaviours<Text>(includeInactive: true))
        {
            if (text.IsDestroyed || string.IsNullOrWhiteSpace(text.Content)) continue;
            var layout = text.Layout;
            var box = text.Rect.Rect;
            bool tooTall = text.Wrap && layout.Size.Y > box.Height + 1;
            if (layout.Size.X > box.Width + 1 || layout.Truncated || tooTall)
                wrong.Add($"{text.Node.Parent?.Name}/{text.Name} \"{text.Content}\" {layout.Size.X:0}x{layout.Size.Y:0} in {box.Width:0}x{box.Height:0}");
        }
        return wrong;
    }

    [Theory]
    [InlineData(SystemLanguage.English)]
    [InlineData(SystemLanguage.ChineseSimplified)]
    public void Every_label_fits_its_box(SystemLanguage language)
    {
        using var game = new ScreenGame(language: language);
        GameData.CoinFloat = 123456;
        GameData.LevelNum = 27;
        var wrong = new List<string>();
        game.UI.ShowStartUI();
        game.Start.InitStoreUI(true);
        game.Start.setUI!.Seting(true);
        wrong.AddRange(Overflowing(game));
        if (game.UI.storeUI is not null)
        {
            game.UI.ShowStoreUI(true);
            wrong.AddRange(Overflowing(game));
        }
        game.UI.ShowBoxUI();
        wrong.AddRange(Overflowing(game));
        game.Play();
        wrong.AddRange(Overflowing(game));
        game.End.ShowUIActive();
        game.End.SetEarnCoins(199);
        game.Host.Step(120);
        wrong.AddRange(Overflowing(game));
        // The toast after a photo is saved names its whole path.
        Toast.Show(game.Runtime, string.Format(Texts.Get("photo.saved"),
            "/home/a-player-with-a-long-name/.local/share/Qinghe/Photos/qinghe-level-27-2026-12-24-23-01-59.png"));
        wrong.AddRange(Overflowing(game));
        Assert.True(wrong.Count == 0, string.Join("\n", wrong.Distinct()));
    }
}
