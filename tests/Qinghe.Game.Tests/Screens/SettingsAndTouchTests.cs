/*
 * Drives the settings panel and the UI touch flag through simulated taps and presses on a full
 * ScreenGame. The settings tests open the panel with OpenSettings, tap a toggle, then compare the
 * controller's live state, the stored integer and the button's sprite, which must agree. The touch
 * tests press, step and release the host by hand and read game.UI.isClickUI, so a frame must run
 * after a press or release before the flag is checked.
 */
using System.Numerics;
using Qinghe.Engine;
using Qinghe.Game;

namespace Qinghe.Game.Tests.Screens;

public class SettingsAndTouchTests
{
    /// <summary>
    /// Opens the start screen's panel by tapping its gear as a player would, and checks that it
    /// really opened, so a later failure points at the toggle and not at the opening.
    /// </summary>
    private static SetUI OpenSettings(ScreenGame game)
    {
        var set = game.Start.setUI!;
        game.Tap(set.setBut!);
        Assert.True(set.isOpen);
        Assert.True(set.openUI!.ActiveSelf);
        return set;
    }

    [Fact]
    public void The_vibration_toggle_turns_pulses_off_stores_it_and_still_vibrates_the_device_once()
    {
        using var game = new ScreenGame();
        var set = OpenSettings(game);
        var vc = VibrationController.instance!;
        Assert.True(vc.vibrate);
        Assert.Same(set.vibrates[0], set.vibrateBut!.GetBehaviour<Image>()!.Sprite);

        game.Tap(set.vibrateBut);
        Assert.False(vc.vibrate);
        // The stored value is inverted: 1 means vibration is off and 0 means it is on.
        Assert.Equal(1, game.Runtime.Settings.GetInt("vibrate"));
        // Switching off still sends one Vibrate pulse, while the light impact asked for next must
        // be dropped.
        Assert.Equal(1, game.Haptics.Count(HapticKind.Vibrate));
        Assert.Same(set.vibrates[1], set.vibrateBut.GetBehaviour<Image>()!.Sprite);
        vc.Impact(HapticKind.LightImpact);
        Assert.Equal(0, game.Haptics.Count(HapticKind.LightImpact));

        game.Tap(set.vibrateBut);
        Assert.True(vc.vibrate);
        Assert.Equal(0, game.Runtime.Settings.GetInt("vibrate"));
        // The count adds up over the whole game, so 2 is one pulse for each of the two taps.
        Assert.Equal(2, game.Haptics.Count(HapticKind.Vibrate));
    }

    [Fact]
    public void With_the_devices_vibration_switched_off_the_toggle_is_not_felt()
    {
        using var game = new ScreenGame();
        // This switch is separate from the controller's own setting: the tap still stores 1, but
        // no pulse reaches the device.
        GameData.Vibrate = false;
        var set = OpenSettings(game);
        game.Tap(set.vibrateBut!);
        Assert.Equal(1, game.Runtime.Settings.GetInt("vibrate"));
        Assert.Equal(0, game.Haptics.Count(HapticKind.Vibrate));
    }

    [Fact]
    public void The_sound_toggle_mutes_the_effects_and_leaves_the_music()
    {
        using var game = new ScreenGame();
        var set = OpenSettings(game);
        game.Tap(set.soundBut!);
        Assert.True(SourceBase.instance!.isMute);
        Assert.True(SourceBase.instance.audioSource!.Mute);
        Assert.Equal(1, game.Runtime.Settings.GetInt("SoundIsMute"));
        // Music has its own player and audio source, so muting the effects must not reach it.
        Assert.False(MusicBase.instance!.audioSource!.Mute);
        Assert.Same(set.sounds[1], set.soundBut!.GetBehaviour<Image>()!.Sprite);
        // The game screen's panel shows the same state when it opens.
        game.UI.ShowGameUI();
        Assert.Same(set.sounds[1], game.Game.setUI!.soundBut!.GetBehaviour<Image>()!.Sprite);
        // Showing the game screen must refresh its sound icon without opening its settings panel.
        Assert.False(game.Game.setUI.openUI!.ActiveSelf);
    }

    // ---- the UI touch flag ----

    [Fact]
    public void A_touch_that_begins_on_the_ui_is_marked_until_it_is_released()
    {
        using var game = new ScreenGame();
        var gear = game.Start.setUI!.setBut!;
        game.Host.Press(ScreenGame.CentreOf(gear));
        game.Host.Step(3);
        Assert.True(game.UI.isClickUI);
        game.Host.Release();
        game.Host.Step();
        Assert.False(game.UI.isClickUI);
    }

    [Fact]
    public void The_mark_clears_when_the_touch_ends_away_from_the_element_or_after_the_element_hid_itself()
    {
        using var game = new ScreenGame();
        var gear = game.Start.setUI!.setBut!;
        // Dragged off the element before letting go.
        game.Host.Press(ScreenGame.CentreOf(gear));
        game.Host.Step();
        // Moving off the gear must not clear the flag; the five frames give a wrong early reset
        // time to show.
        game.Host.MoveTo(540, 900);
        game.Host.Step(5);
        Assert.True(game.UI.isClickUI);
        game.Host.Release();
        game.Host.Step();
        Assert.False(game.UI.isClickUI);

        // The element is hidden while held (as a button that closes its own screen): it never hears the release.
        game.Host.Press(ScreenGame.CentreOf(gear));
        game.Host.Step();
        Assert.True(game.UI.isClickUI);
        // Hiding the whole start screen takes the gear with it, so clearing the flag cannot depend
        // on the gear's own release event.
        game.Start.SceneObject.SetActive(false);
        game.Host.Step(2);
        game.Host.Release();
        game.Host.Step();
        Assert.False(game.UI.isClickUI);
    }

    [Fact]
    public void A_touch_on_the_room_is_not_marked_and_a_marked_collider_clears_on_its_release()
    {
        using var game = new ScreenGame();
        game.UI.ShowGameUI();
        // The same point as in the drag test, now with the game screen up and no UI element under
        // it.
        game.Host.Press(540, 900);
        game.Host.Step(2);
        Assert.False(game.UI.isClickUI);
        game.Host.Release();
        game.Host.Step();

        var target = game.Runtime.CreateObject("Clickable");
        target.Node.Position = new Vector3(0, 0, 0);
        target.AddBehaviour<BoxCollider2D>(c => c.Size = new Vector2(4, 4));
        target.AddBehaviour<ClickUICallBack>();
        var main = Camera.MainOf(game.Runtime)!;
        // The press needs screen coordinates, so the world origin, the centre of the 4 by 4
        // collider, is projected through the main camera.
        var screen = main.WorldToScreenPoint(Vector3.Zero);
        game.Host.Press(new Vector2(screen.X, screen.Y));
        game.Host.Step(2);
        Assert.True(game.UI.isClickUI);
        game.Host.Release();
        game.Host.Step();
        Assert.False(game.UI.isClickUI);
    }
}
