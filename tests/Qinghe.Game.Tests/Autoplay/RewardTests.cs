using Qinghe.Engine;
using Qinghe.Game;

namespace Qinghe.Game.Tests.Autoplay;

/// <summary>What leaving the end screen pays, as the player sees it on the screen and in the balance.</summary>
public class RewardTests
{
    // Three sole levels whose first tool is always unlocked, so a fresh install plays each of them.
    private const string ThreeLevels = """
        { "_levelDatas": [
          { "footToots": [ { "footType": "sole", "footName": "Caucasian", "toolInfos": [ { "toolId": 0, "toolMode": "Scraper" } ] } ] },
          { "footToots": [ { "footType": "sole", "footName": "Slender", "toolInfos": [ { "toolId": 0, "toolMode": "Scraper" }, { "toolId": 1, "toolMode": "Sponge" } ] } ] },
          { "footToots": [ { "footType": "sole", "footName": "Mongoloid", "toolInfos": [ { "toolId": 0, "toolMode": "Scraper" } ] } ] }
        ] }
        """;

    [Fact]
    public void Each_exit_by_the_next_button_adds_the_reward_the_end_screen_showed_and_keeps_it_stored()
    {
        using var game = new AutoplayGame(footList: ThreeLevels);
        var shown = new List<int>();
        var offers = new List<bool>();
        var offered = new List<ToolMode?>();
        bool up = false;
        game.Host.BeforeFrame += _ =>
        {
            var end = UIManager.instance?.endUI as EndUI;
            bool now = end is not null && game.Player.View.NextButton is not null;
            if (now && !up)
            {
                shown.Add(int.Parse(end!.earnCoins!.Content.TrimStart('$')));
                offers.Add(end.GetTool is { ActiveSelf: true });
                offered.Add(LevelManager.instance?.GetNextVideoUnclockTool()?.toolMode);
            }
            up = now;
        };

        var levels = game.Play(3);

        float balance = 0;
        for (int i = 0; i < 3; i++)
        {
            Assert.InRange(shown[i], 150, 199);
            balance += shown[i];
            Assert.Equal(shown[i], levels[i].Earned);
            Assert.Equal(balance, levels[i].Coins);
        }
        Assert.Equal(balance, game.Runtime.Settings.GetFloat("CoinFloat", -1));
        // The video tool's progress goes 35, 70, 100: the third end screen offers it, so leaving by the
        // next button skips it (only its companions come free) and unlocks no regular tool; the first
        // two each unlock the next regular one.
        Assert.Equal([false, false, true], offers);
        Assert.NotNull(levels[0].Unlocked);
        Assert.NotNull(levels[1].Unlocked);
        Assert.NotEqual(levels[0].Unlocked, levels[1].Unlocked);
        var skipped = offered[2]!.Value;
        Assert.DoesNotContain(skipped.ToString(), (levels[2].Unlocked ?? "").Split(','));
        Assert.Equal(ToolConFile.CompanionsOf(skipped).Select(m => m.ToString()).Order(), (levels[2].Unlocked ?? "").Split(',', StringSplitOptions.RemoveEmptyEntries).Order());
        foreach (var mode in levels[0].Unlocked!.Split(',').Concat(levels[1].Unlocked!.Split(',')))
        {
            var tool = AutoplayGame.ToolRecords().GetToolInfo(Enum.Parse<ToolMode>(mode))!;
            Assert.Equal(1, game.Runtime.Settings.GetInt(tool.KeyPrefix + "_IsUnclock", 0));
        }
    }
}
