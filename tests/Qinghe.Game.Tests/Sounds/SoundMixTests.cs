/*
 * Checks how the game's sounds are chosen, levelled and timed, by measuring instead of listening.
 * Some tests plan plays through a new SoundMix and read the take and volume scale it gives back.
 * Others measure rendered scenes, envelopes, spectra and clip lengths, or run the game and watch
 * which tune is on. A SoundMix remembers earlier plays, so the order and times of the Plan calls
 * are part of what is tested.
 */
using Qinghe.Engine;
using Qinghe.Engine.Synthesis;
using Qinghe.Game.Tests.Autoplay;

namespace Qinghe.Game.Tests.Sounds;

/// <summary>What a player hears when sounds repeat and pile up: varied takes, a mix with headroom, music that steps back.</summary>
public sealed class SoundMixTests
{
    /// <summary>
    /// Clips with a single take are left out, since they could not pass the test that neighbouring
    /// plays use different takes.
    /// </summary>
    public static TheoryData<string> VariedClips => new(GameSounds.EffectNames.Where(n => GameSounds.TakeCount(n) > 1));
    public static TheoryData<string> Scenes => new(MixScenes.All.Select(s => s.Name));

    [Theory, MemberData(nameof(VariedClips))]
    public void Two_plays_in_a_row_of_a_repeated_work_sound_are_never_the_same(string name)
    {
        var mix = new SoundMix();
        var clip = GameSounds.Shared.Get(name)!;
        var plays = Enumerable.Range(0, 6).Select(i => mix.Plan(clip, 1f, 1f, i * 10.0)).ToList();

        for (int i = 1; i < plays.Count; i++)
        {
            // Neighbours alone are compared, so a take may come back after one other: a clip with
            // two takes passes by alternating.
            Assert.NotSame(plays[i - 1].Take, plays[i].Take);
            // Two separate clip objects could still hold equal sound, so the samples are compared
            // as well.
            Assert.False(plays[i - 1].Take.Samples.SequenceEqual(plays[i].Take.Samples), $"{name}: two takes hold the same samples");
        }
        // The variation may only lower the volume: from 1 down to the gain of LevelSpreadDb, with
        // 1e-4 allowed for float rounding.
        Assert.All(plays, p => Assert.InRange(p.VolumeScale, Signal.DbToGain(-SoundMix.LevelSpreadDb) - 1e-4f, 1f));
    }

    [Theory, MemberData(nameof(Scenes))]
    public void No_moment_of_play_reaches_past_minus_1_dBFS_at_the_output(string scene)
    {
        var mix = MixScenes.All.Single(s => s.Name == scene).Render(GameSounds.Shared);

        Assert.True(SoundFigures.PeakOf(mix) <= SoundMix.CeilingDb, $"{scene} peaks at {SoundFigures.PeakOf(mix):0.00} dBFS");
    }

    [Fact]
    public void A_pile_of_one_shots_at_one_moment_is_levelled_under_the_ceiling_and_the_music_steps_back()
    {
        var mix = new SoundMix();
        var music = GameSounds.Shared.Get(GameSounds.GameBgm)!;
        // The music starts at time 0, as the sprays do, so block b of its envelope and block b of
        // theirs sound together.
        mix.UpdateMusic(music, 0, 1f, 0);
        var spray = GameSounds.Shared.Get("SqueezeWaterSpray")!;
        var plays = Enumerable.Range(0, 8).Select(_ => mix.Plan(spray, 1f, 1f, 0.0)).ToList();

        // Block by block (10 ms), the peaks of everything sounding together, the music's included.
        var musicEnv = SoundMix.EnvelopeOf(music);
        int blocks = plays.Max(p => SoundMix.EnvelopeOf(p.Take).Length);
        for (int b = 0; b < blocks; b++)
        {
            // The music counts at its full envelope, without the duck, which makes the limit
            // harder to meet. It must last at least as long as the longest take, or this index
            // runs out of range.
            float sum = musicEnv[b];
            foreach (var (take, gain) in plays)
            {
                var env = SoundMix.EnvelopeOf(take);
                if (b < env.Length) sum += env[b] * gain;
            }
            // Adding block peaks gives an upper bound, as the peaks need not fall on the same
            // sample. A sum under the ceiling therefore keeps the real mix under it too.
            Assert.True(Signal.GainToDb(sum) <= SoundMix.CeilingDb + 0.01f, $"block {b}: {Signal.GainToDb(sum):0.00} dBFS");
        }
        Assert.True(plays[0].VolumeScale > 0.8f, "the first spray plays at its own level");
        Assert.True(plays[^1].VolumeScale < plays[0].VolumeScale, "later ones make room");
        // A tenth of a second after the pile the music is down by DuckDb; by five seconds it is
        // back at exactly 1.
        Assert.Equal(Signal.DbToGain(SoundMix.DuckDb), mix.MusicDuck(0.1), 4);
        Assert.Equal(1f, mix.MusicDuck(5.0));
    }

    [Fact]
    public void A_clips_envelope_is_its_loudest_sample_in_each_hundredth_of_a_second_over_both_channels()
    {
        // Ten frames a block; stereo, the last block half as long as the rest.
        var samples = new float[2 * 25];
        // Frame f keeps its left sample at 2f and its right at 2f + 1, so index 7 is frame 3 on
        // the right. Its size, 0.5, beats the 0.25 on the left.
        samples[0] = 0.25f; samples[2 * 3 + 1] = -0.5f;   // block 0: the right channel's, negative
        samples[2 * 12] = 0.75f;                           // block 1
        samples[2 * 24 + 1] = -1f;                         // block 2, its last frame
        var env = SoundMix.EnvelopeOf(AudioClip.FromFloats("steps", samples, 1000, 2));
        // Clip samples are 16-bit, so the values are rounded to three places before they are
        // compared.
        Assert.Equal([0.5f, 0.75f, 1f], env.Select(e => MathF.Round(e, 3)).ToArray());
    }

    [Fact]
    public void Smear_and_squeezing_medicine_no_longer_sound_alike()
    {
        var smear = GameSounds.Shared.Get("Smear")!;
        var medicine = GameSounds.Shared.Get("SqueezeMedicine")!;
        double colour = ClipMeasure.ProfileDistance(ClipMeasure.BandProfile(smear), ClipMeasure.BandProfile(medicine));
        // Smear's length is divided by the medicine's, so a ratio of 1.5 means that Smear lasts
        // half as long again.
        double lengths = smear.Length / medicine.Length;

        Assert.True(colour >= 6 || lengths >= 1.5, $"spectra {colour:0.0} dB apart, lengths x{lengths:0.00}");
    }

    [Fact]
    public void The_sponge_stroke_lasts_most_of_its_cool_time()
    {
        // The sponge asks for its wipe every two seconds while it moves.
        Assert.InRange(GameSounds.Shared.Get("WipeTheSkin")!.Length, 1.5f, 2.0f);
    }

    [Fact]
    public void The_end_screen_plays_the_happy_tune_and_the_next_level_the_calm_one()
    {
        using var game = new AutoplayGame();
        // Gives null while there is no music object or clip, so the waits below go on instead of
        // throwing.
        string? ClipNow() => MusicBase.instance?.audioSource?.Clip?.Name;

        game.RunUntil(() => GameManager.instance?.GameState == GameState.End && ClipNow() == GameSounds.HappyBgm, "the happy tune on the end screen");
        game.Play(1);
        game.RunUntil(() => GameManager.instance?.GameState == GameState.Playing && ClipNow() == GameSounds.GameBgm, "the calm tune in the next level");
    }
}
