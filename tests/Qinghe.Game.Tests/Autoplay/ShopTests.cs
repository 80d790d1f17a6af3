using Qinghe.Autoplay;
using Qinghe.Engine;
using Qinghe.Game;

namespace Qinghe.Game.Tests.Autoplay;

/// <summary>The autoplayer and the store: with shopping on it buys what it can afford at the start
/// screen; without it a store that opens by itself is left, and play goes on.</summary>
public class ShopTests
{
    private static Action<StoredSettings> Player(float coins, int levelNum) => s =>
    {
        s.SetFloat("CoinFloat", coins);
        s.SetInt("LevelNum", levelNum);
    };

    [Fact]
    public void Shopping_buys_every_affordable_upgrade_before_the_level_and_the_room_shows_it()
    {
        using var game = new AutoplayGame(GameFixture.SmallFootList, settings: Player(coins: 600, levelNum: 3));
        game.Player.Shop = true;
        var records = game.Play(1);

        // 250 + 300 bought, 50 left, then the level's reward.
        Assert.Equal(2, records[0].Decor);
        Assert.Equal(50 + records[0].Earned, records[0].Coins);
        Assert.InRange(records[0].Earned, 150, 199);
        Assert.Equal((1, 1), (game.Runtime.Settings.GetInt("Section0Level"), game.Runtime.Settings.GetInt("Section1Level")));
    }

    [Fact]
    public void Without_shopping_a_store_that_opens_by_itself_is_left_and_nothing_is_bought()
    {
        using var game = new AutoplayGame(GameFixture.SmallFootList, settings: Player(coins: 5000, levelNum: 7));
        var records = game.Play(2);
        Assert.Equal([0, 0], records.Select(r => r.Decor));
        Assert.True(records[1].Coins > 5000);
    }
}
