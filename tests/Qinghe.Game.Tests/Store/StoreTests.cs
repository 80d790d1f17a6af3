/*
 * Plays the store through taps on its buttons and cards, then compares the card texts, balance,
 * saved settings and room decoration. Each test begins with StoreGame.Start, which writes the
 * coins, level count and section levels into the settings before the game starts. OpenStore goes
 * in from the start screen, as a player would. The analytics recorder and scripted ads are
 * installed once the game runs, but before the taps they must see.
 */
using System.Numerics;
using Qinghe.Engine;
using Qinghe.Game;
using Qinghe.Game.Tests.Screens;

namespace Qinghe.Game.Tests.Store;

public class StoreTests
{
    private static string Money(StoreItem card) => card.txt_Money!.Content;

    private static void OpenStore(ScreenGame game)
    {
        // The entry button must be active on the start screen, so this helper does not suit a game
        // that opened the store by itself at load.
        var entry = ScreenGame.Find<Button>(game.Start, "storeObj");
        Assert.True(entry.SceneObject.ActiveInHierarchy, "the store entry is not on the start screen");
        game.Tap(entry);
        Assert.True(game.Screen().SceneObject.ActiveSelf, "the store did not open");
        game.Host.Step();
    }

    [Fact]
    public void With_a_balance_equal_to_the_price_the_card_sells_the_marker_stays_off_and_buying_leaves_nothing()
    {
        using var game = StoreGame.Start(coins: 250);
        var plant = StoreFrontTemplate.Sections[0];
        var card = game.Card(0);
        // The price equals the balance: 250 is enough for the card to sell, while the start
        // screen's marker needs more than the price and stays off.
        Assert.Equal(("$ 250", true, true, false), (Money(card), card.isCanClcik, card.CanObj!.ActiveSelf, card.NotObj!.ActiveSelf));
        Assert.False(game.Start.StoreUp!.ActiveSelf);
        Assert.Equal("$ 300", Money(game.Card(1)));
        Assert.False(game.Card(1).isCanClcik);

        var analytics = RecordingAnalytics.Install();
        OpenStore(game);
        // The box is worked out through the main camera, with the store already open, so it
        // matches the view in both pictures.
        var box = StoreGame.ScreenBox(game, new Vector2(plant.CentreX, plant.CentreY), 120, 200);
        // Must be taken before the tap, as it is what the upgraded room is compared with.
        var before = StoreGame.Compose(game, "store_before");
        game.Tap(card);

        Assert.Equal(0, GameData.CoinFloat);
        Assert.True(card.pressedAni!.IsClipPlaying(StoreItem.PressedClip));
        Assert.Equal(1, game.Section(0).level);
        Assert.Equal(1, game.Runtime.Settings.GetInt("Section0Level"));
        // The text counts from 1 while the stored level counts from 0, so level 1 reads as 2. The
        // next price, 800, is beyond the empty balance.
        Assert.Equal(("关卡 2", "$ 800", false), (card.txt_Level!.Content, Money(card), card.isCanClcik));
        Assert.Equal(("0", "0"), (game.Screen().txt_Coin!.Content, game.Screen().txt_SCoin!.Content));
        // Shown takes a missing object as not shown, so the old decoration may be hidden or gone.
        Assert.False(StoreGame.Shown(game.Decor(0, 0)));
        Assert.True(StoreGame.Shown(game.Decor(0, 1)));
        Assert.True(game.Front().upgradeEffect[0]!.ActiveSelf && game.Front().BuyEffect!.ActiveSelf);
        Assert.Equal(1, game.Haptics.Count(HapticKind.MediumImpact));
        Assert.Equal([("升级", "ClickStoreUpgrade0Btn")], analytics.StoreClicks());
        // The room shows the new plant: most of its box changes.
        var after = StoreGame.Compose(game, "store_after");
        // At least an eighth of the box's pixels must differ, each by more than 30 over its three
        // colour channels together, so slight shading differences do not count.
        Assert.True(StoreGame.Changed(before, after, box) > box.Width * box.Height / 8, "the plant looks the same after the upgrade");
        // The effects end by themselves.
        game.Host.StepSeconds(1.2f);
        Assert.False(game.Front().upgradeEffect[0]!.ActiveSelf || game.Front().BuyEffect!.ActiveSelf);

        // A second press cannot be paid: nothing changes.
        game.Tap(card);
        // The balance is 0 and the price 800. The haptic count runs over the whole game, so 1 here
        // is still the first purchase's.
        Assert.Equal((0f, 1), (GameData.CoinFloat, game.Section(0).level));
        Assert.Equal(1, game.Haptics.Count(HapticKind.MediumImpact));
    }

    [Fact]
    public void A_section_at_its_last_level_shows_MAX_and_ignores_presses_and_video_upgrades()
    {
        // Stored level 2 is the last one of section 1, and the card shows it as 3.
        using var game = StoreGame.Start(coins: 5000, sections: [(1, 2)]);
        var card = game.Card(1);
        Assert.Equal(("MAX", false, true, "关卡 3"), (Money(card), card.isCanClcik, card.NotObj!.ActiveSelf, card.txt_Level!.Content));
        Assert.True(StoreGame.Shown(game.Decor(1, 2)));

        OpenStore(game);
        game.Tap(card);
        // Calls the store front directly, past the card, so the front itself must refuse to go
        // beyond the last level.
        game.Front().ClickUpgradeStore(1, true);
        Assert.Equal((5000f, 2), (GameData.CoinFloat, game.Section(1).level));
        Assert.Equal(0, game.Haptics.Count(HapticKind.MediumImpact));
        // A MAX card never offers a video.
        for (int i = 0; i < 60; i++) card.Init(game.Section(1));
        Assert.False(card.isVideo);
    }

    [Theory]
    [InlineData(6, 1000f, true)]
    [InlineData(7, 251f, true)]
    [InlineData(6, 250f, false)] // the price must be below the balance
    [InlineData(5, 1000f, false)] // not before level 6
    public void From_level_6_a_scene_load_with_an_affordable_upgrade_opens_the_store(int levelNum, float coins, bool opens)
    {
        // The sections start at level 0, where the lowest price is 250. A balance of 251 at level
        // 7 opens the store; 250 at level 6 does not.
        using var game = StoreGame.Start(coins, levelNum);
        Assert.Equal(opens, game.Screen().SceneObject.ActiveSelf);
        Assert.Equal(!opens, game.Start.SceneObject.ActiveSelf);
        // The marker depends on money alone: with 1000 coins at level 5 it is on, though the store
        // stays closed.
        Assert.Equal(coins > 250, game.Start.StoreUp!.ActiveSelf);
        // The room decoration stays in sight behind the cards.
        Assert.True(game.Runtime.FindBehaviour<SceneDemo>(includeInactive: true)!.SceneObject.ActiveSelf);

        if (opens)
        {
            game.Tap(ScreenGame.Find<Button>(game.Screen(), "BackBut"));
            Assert.True(game.Start.SceneObject.ActiveSelf);
        }
    }

    [Fact]
    public void Every_section_maxed_leaves_the_marker_off_and_the_store_closed_whatever_the_balance()
    {
        // The last level is one less than the number of prices, so three prices give level 2. A
        // section's place in the template serves as its id.
        var all = StoreFrontTemplate.Sections.Select((a, id) => (id, a.Prices.Length - 1)).ToArray();
        using var game = StoreGame.Start(coins: 99999, levelNum: 9, sections: all);
        Assert.False(game.Start.StoreUp!.ActiveSelf);
        Assert.False(game.Screen().SceneObject.ActiveSelf);
        Assert.All(game.Screen().stores, c => Assert.Equal("MAX", Money(c)));
    }

    [Fact]
    public void A_watched_store_video_upgrades_for_free_pauses_interstitials_a_minute_and_never_offers_again()
    {
        var now = new DateTime(2025, 6, 1, 9, 0, 0, DateTimeKind.Local);
        // The clock reads the local variable each time it is asked, so assigning to now moves the
        // game's time.
        using var game = StoreGame.Start(coins: 40, levelNum: 8, more: r => r.Clock.SetNowSource(() => now));
        var ads = ScriptedAds.Install(game.Runtime);
        var analytics = RecordingAnalytics.Install();
        var card = game.Card(3);
        // The offer is set by hand and Init then draws it. With 40 coins no upgrade can be bought,
        // so the card is pressable because of the video.
        card.isVideo = true;
        card.Init(game.Section(3));
        Assert.Equal(("FREE", true, true), (Money(card), card.isCanClcik, card.VideoObj!.ActiveSelf));

        OpenStore(game);
        game.Tap(card);
        Assert.Equal(1, ads.VideoRequests);
        Assert.Equal([("视频升级", "ClickStoreUpgrade3VideoBtn")], analytics.StoreClicks());
        // A video that is not watched to the end gives no level and leaves the offer up, so the
        // same card can be tapped again.
        ads.Finish(false);
        Assert.Equal(0, game.Section(3).level);
        Assert.True(card.isVideo);

        game.Tap(card);
        ads.Finish(true);
        Assert.Equal((1, 40f), (game.Section(3).level, GameData.CoinFloat));
        Assert.Equal(1, game.Runtime.Settings.GetInt("3PlayVideo"));
        // The stored time is a minute ahead of the clock: 09:00:00 gives 09:01:00.
        Assert.Equal("2025-06-01 09:01:00", game.Runtime.Settings.GetString("LastDateTime"));
        Assert.False(card.isVideo);
        // The play is now on record under 3PlayVideo, so repeated refreshes must not bring the
        // offer back.
        for (int i = 0; i < 60; i++) card.Init(game.Section(3));
        Assert.False(card.isVideo);

        // An end screen left within the minute shows no interstitial; one left after it does.
        now = now.AddSeconds(59);
        game.UI.HideAllUI();
        game.End.ShowUIActive();
        game.End.SetEarnCoins(150);
        // The next button comes up after a while, so the game runs until it is there. Running does
        // not move now, and the clock stays at 09:00:59.
        Assert.True(game.Host.RunUntil(() => game.End.NextBut!.SceneObject.ActiveSelf, 400));
        game.End.OnClickNextBut();
        Assert.Equal(0, ads.InterRequests);
        Assert.False(AdPacing.IsDue(game.Runtime));
        // 59 and 2 make 61 seconds, just past the stored 09:01:00.
        now = now.AddSeconds(2);
        Assert.True(AdPacing.IsDue(game.Runtime));
    }

    [Fact]
    public void Bought_levels_survive_a_scene_reload_and_a_restart_and_a_broken_stored_level_is_kept_in_range()
    {
        string folder = Directory.CreateTempSubdirectory("qinghe-store-").FullName;
        try
        {
            // The block disposes the first game before another one opens the same folder, as in a
            // real restart.
            using (var game = StoreGame.Start(coins: 700, folder: folder, more: r => r.Settings.SetInt("Section4Level", 99)))
            {
                // The stored 99 comes out as 2, the section's last level, and the log names the
                // setting.
                Assert.Equal(2, game.Section(4).level);
                Assert.True(game.Runtime.Log.Contains("Section4Level"));
                OpenStore(game);
                game.Tap(game.Card(0));
                game.Tap(game.Card(1));
                // 700 less 250 and 300 leaves 150.
                Assert.Equal(150, GameData.CoinFloat);

                // Kept from before the load, so that the wait can be given the old manager.
                var gm = GameManager.instance!;
                GameManager.instance!.LoadScence(QingheGame.GameScene);
                game.WaitForReload(gm);
                Assert.Equal((1, 1, 0), (game.Section(0).level, game.Section(1).level, game.Section(2).level));
                Assert.True(StoreGame.Shown(game.Decor(0, 1)) && StoreGame.Shown(game.Decor(1, 1)));
                // After a reload the level 0 decoration has not been made at all, so this is null
                // and not merely hidden.
                Assert.Null(game.Decor(0, 0));
            }
            // Built without StoreGame.Start, which would write coins and level count over the
            // saved ones that this part must read.
            using var again = new ScreenGame(folder);
            Assert.Equal((1, 1, 0, 150f), (again.Section(0).level, again.Section(1).level, again.Section(2).level, GameData.CoinFloat));
            Assert.True(StoreGame.Shown(again.Decor(1, 1)));
            Assert.Equal("关卡 2", again.Card(1).txt_Level!.Content);
        }
        finally { Directory.Delete(folder, true); }
    }
}
