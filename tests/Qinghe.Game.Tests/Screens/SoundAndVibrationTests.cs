/*
 * Checks the effect player, the music player and the vibration controller inside a running
 * ScreenGame. The tests call the static instances directly, advance the host's clock, and read
 * what the recording audio and haptics devices received. Those instances belong to the game that
 * is currently running, so each test creates its game first and fetches them afterwards. Tests
 * that need a second game dispose the first before starting it.
 */
using Qinghe.Engine;
using Qinghe.Game;

namespace Qinghe.Game.Tests.Screens;

public class SoundAndVibrationTests
{
    [Fact]
    public void The_sound_player_holds_every_clip_of_the_catalogue_by_name()
    {
        using var game = new ScreenGame();
        var source = SourceBase.instance!;
        foreach (var name in GameSounds.EffectNames)
        {
            // Clips sit in public fields named after the sounds, so reflection ties the catalogue
            // to the player: a missing field throws here, and an unfilled one fails the name check
            // below.
            var clip = (AudioClip?)typeof(SourceBase).GetField(name)!.GetValue(source);
            Assert.Equal(name, clip?.Name);
        }
    }

    [Fact]
    public void A_repeated_clip_waits_out_its_cool_down_while_a_different_clip_plays_at_once()
    {
        using var game = new ScreenGame();
        var s = SourceBase.instance!;
        int Plays(AudioClip clip) => game.Audio.PlayCount(clip.Name);

        // The second argument is the pause in seconds. This call plays at once; the repeat 0.2 s
        // later falls inside the 0.3 s pause and is dropped, leaving the count at 1.
        s.PlaySound(s.Friction1, 0.3f);
        game.Host.StepSeconds(0.2f);
        s.PlaySound(s.Friction1, 0.3f);
        Assert.Equal(1, Plays(s.Friction1!));

        // Only the clip played last is held back, so Friction2 needs no wait even though no time
        // has passed.
        s.PlaySound(s.Friction2, 0.3f);
        Assert.Equal(1, Plays(s.Friction2!));
        // Back to the first clip: it is new again, so it plays at once and its own pause starts.
        s.PlaySound(s.Friction1, 0.3f);
        Assert.Equal(2, Plays(s.Friction1!));
        game.Host.StepSeconds(0.2f);
        s.PlaySound(s.Friction1, 0.3f);
        Assert.Equal(2, Plays(s.Friction1!));
        // 0.2 + 0.15 = 0.35 s since the last play that was heard, which is past 0.3 s. The refused
        // call at 0.2 s must not restart the pause, or this one would be refused as well.
        game.Host.StepSeconds(0.15f);
        s.PlaySound(s.Friction1, 0.3f);
        Assert.Equal(3, Plays(s.Friction1!));
    }

    [Fact]
    public void A_mute_lasts_until_the_game_ends_while_the_volumes_are_kept()
    {
        // Both games use one folder, so the second reads the settings the first stored.
        string folder = GameFixture.TempFolder();
        using (var game = new ScreenGame(folder))
        {
            SourceBase.instance!.SetSourceVolum(0.4f, true);
            MusicBase.instance!.SetMusicVolum(0.3f, true);
            game.Host.Step();
            Assert.True(SourceBase.instance.audioSource!.Mute);
        }
        using (var game = new ScreenGame(folder))
        {
            var source = SourceBase.instance!;
            // The mute is gone after the restart, both in the player and in the stored value,
            // while the 0.4 and 0.3 volumes come back.
            Assert.False(source.isMute);
            Assert.False(source.audioSource!.Mute);
            Assert.Equal(0, game.Runtime.Settings.GetInt("SoundIsMute"));
            Assert.Equal(0.4f, source.Volume);
            Assert.Equal(0.4f, source.audioSource.Volume);
            Assert.False(MusicBase.instance!.isMute);
            Assert.Equal(0.3f, MusicBase.instance.audioSource!.Volume);
        }
    }

    [Fact]
    public void The_game_music_loops_from_start_up_and_the_players_live_through_scene_loads()
    {
        using var game = new ScreenGame();
        var music = MusicBase.instance!;
        var source = SourceBase.instance!;
        // The music is made on a worker; it starts playing the frame it arrives.
        Assert.True(game.Host.WaitFor(() => game.Audio.Plays.Any(p => p.Clip == GameSounds.GameBgm), TimeSpan.FromMinutes(2)), "the music never arrived");
        // A clip that played without the loop flag would pass the wait above and then stop at its
        // end, so the flag is checked on the recorded play.
        Assert.Contains(game.Audio.Plays, p => p.Clip == GameSounds.GameBgm && p.Loop);
        Assert.True(music.audioSource!.IsPlaying);
        // Minutes of music play from the sound cache's file; held in memory only with a reason in the log.
        var tune = music.GameBgm!;
        if (!tune.HasFile) Assert.Contains(game.Runtime.Log.Captured, e => e.Message == $"Music 'GameBgm': {tune.StreamNote}.");

        // The manager is fetched before the level changes, because WaitForReload is given the one
        // from the scene being left.
        var gm = GameManager.instance!;
        game.Levels.NextLevel();
        game.WaitForReload(gm);
        Assert.Same(music, MusicBase.instance);
        Assert.Same(source, SourceBase.instance);
        // A reload that built a second player beside the surviving one would still pass the Same
        // checks; counting the behaviours catches it.
        Assert.Single(game.Runtime.FindBehaviours<MusicBase>());
        Assert.Single(game.Runtime.FindBehaviours<VibrationController>());
        Assert.True(music.audioSource.IsPlaying);
        // Still one play after the reload: the tune carried on and was not started again.
        Assert.Equal(1, game.Audio.PlayCount(GameSounds.GameBgm));
    }

    /// <summary>Asks for a pulse in every fixed step, before the per-frame hooks.</summary>
    private sealed class EagerCaller : Behaviour
    {
        /// <summary>
        /// Fixed steps can come before the controller exists, hence the null check.
        /// </summary>
        protected override void FixedUpdate() => VibrationController.instance?.Impact(HapticKind.LightImpact);
    }

    /// <summary>
    /// Runs the same spacing check with requests made once per frame from outside and from inside
    /// the fixed steps, whose timing differs from that of the frames.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Pulses_are_at_least_a_tenth_of_a_second_apart(bool fromFixedSteps)
    {
        using var game = new ScreenGame();
        if (fromFixedSteps) game.Runtime.CreateObject("Caller").AddBehaviour<EagerCaller>();
        for (int f = 0; f < 120; f++)
        {
            if (!fromFixedSteps) VibrationController.instance!.Impact(HapticKind.LightImpact);
            game.Host.Step();
        }
        var times = game.Haptics.Pulses.Where(p => p.Kind == HapticKind.LightImpact).Select(p => p.Time).ToList();
        // The lower bound keeps the gap check below from passing on an empty or nearly empty list;
        // the upper one limits the total.
        Assert.InRange(times.Count, 12, 20);
        // The 1e-6 absorbs floating-point rounding when a gap is exactly 0.1 s.
        for (int i = 1; i < times.Count; i++) Assert.True(times[i] - times[i - 1] >= 0.1 - 1e-6, $"pulses {i - 1} and {i} are {times[i] - times[i - 1]:0.000} s apart");
    }

    [Fact]
    public void With_vibration_stored_off_no_pulse_is_sent_and_the_medium_impact_is_its_own_kind()
    {
        // The setting is written before the game starts, so the controller meets it on start-up; 1
        // is the stored form of off.
        using (var off = new ScreenGame(beforeStart: r => r.Settings.SetInt("vibrate", 1)))
        {
            Assert.False(VibrationController.instance!.vibrate);
            // Asking over 30 frames rules out a pulse that is merely delayed by the minimum gap.
            for (int f = 0; f < 30; f++) { VibrationController.instance.Impact(HapticKind.MediumImpact); off.Host.Step(); }
            Assert.Empty(off.Haptics.Pulses);
        }
        using var on = new ScreenGame();
        VibrationController.instance!.MediumImpact();
        Assert.Equal(1, on.Haptics.Count(HapticKind.MediumImpact));
    }
}
