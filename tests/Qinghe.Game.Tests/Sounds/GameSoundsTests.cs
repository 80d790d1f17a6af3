/*
 * Tests the generated sounds: that the catalogue is complete, that each clip meets its level,
 * length and fade limits, that loops join cleanly, that clips differ from one another, and that a
 * seed reproduces them. Most tests read GameSounds.Shared, which makes a clip once and keeps it;
 * tests about making clips create their own GameSounds. Measurements come from SoundFigures and
 * ClipMeasure. The last two tests follow a clip through registration, loading by name and playing
 * on a recording device.
 */
using Qinghe.Engine;

namespace Qinghe.Game.Tests.Sounds;

public sealed class GameSoundsTests
{
    // The sound player's catalogue, as the tools call it.
    private static readonly string[] Catalogue =
    [
        "Winner", "Shock", "CutNail", "CutDeadSkin", "TearTheWound", "WipeTheSkin", "ExtrudePus", "PickUpTool",
        "SqueezeWaterSpray", "SqueezeWaterSpray1", "SqueezeMedicine", "ShovelSkin1", "ShovelSkin2", "Friction1",
        "Friction2", "SharpenNails", "MotorGrinding1", "MotorGrinding2", "MotorIdling", "Sweep", "Dredging",
        "ScrapeACocoon", "Smear", "Uncover", "Dig", "Pierce", "PullCore",
        "PullNail", "BraceClick", "SnipSkin", "ShaveNail", "SliceCallus", "MotorStandby",
    ];

    /// <summary>
    /// Joins the three groups that must share one loudness. The wash sounds come from their own
    /// class, so the test using this list looks in both places.
    /// </summary>
    public static TheoryData<string> Effects => new(Catalogue.Concat(GameSounds.UiNames).Concat(WashSounds.Names));
    public static TheoryData<string> Music => new(GameSounds.MusicNames);

    [Fact]
    public void The_catalogue_has_every_clip_the_game_asks_for_by_name()
    {
        // Compares order as well as content, so adding, dropping or moving a name in the game
        // means changing the list above too.
        Assert.Equal(Catalogue, GameSounds.EffectNames);
        Assert.Equal(["ButtonClick", "Coin", "Unlock", "ToolDone"], GameSounds.UiNames);
        Assert.Equal(["GameBgm", "HappyBgm"], GameSounds.MusicNames);
        foreach (var name in GameSounds.AllNames) Assert.Equal(name, GameSounds.Shared.Get(name)!.Name);
        Assert.Null(GameSounds.Shared.Get("NoSuchSound"));
        // Asking twice gives the same object, so a clip is not made again on each request.
        Assert.Same(GameSounds.Shared.Get("Winner"), GameSounds.Shared.Get("Winner"));
    }

    [Fact]
    public async Task A_prefetch_makes_the_sound_players_clips_once_and_passes_over_unknown_names()
    {
        // A separate instance starts with nothing made, whereas the shared one may already be
        // filled by other tests and would hide a double build.
        var sounds = new GameSounds(seed: 5);
        var names = SourceBase.ClipNames.ToList();
        Assert.Contains("Winner", names);
        // currentPlayClip is no sound of the catalogue, so it must not be offered for prefetching.
        Assert.DoesNotContain("currentPlayClip", names);

        // Not awaited yet on purpose: the Get calls on the next line run while the workers may
        // still be making the same clips.
        var work = sounds.Prefetch([.. names, "NoSuchSound"]);
        var made = names.Select(n => sounds.Get(n)).ToList();
        // Awaiting also rethrows a worker's exception, so an unknown name that made the prefetch
        // fail would show here.
        await work.WaitAsync(TimeSpan.FromMinutes(2));
        // What was got while the workers made it is what they made, not a second copy.
        Assert.All(made, Assert.NotNull);
        Assert.All(names.Zip(made), p => Assert.Same(p.Second, sounds.Get(p.First)));
    }

    [Theory]
    [MemberData(nameof(Effects))]
    public void An_effect_is_short_at_the_common_loudness_and_ends_faded(string name)
    {
        // Get returns null for a name it does not know, and the wash sounds are then asked.
        var clip = GameSounds.Shared.Get(name) ?? WashSounds.Get(name)!;

        Assert.Equal(1, clip.Channels);
        // A clip can hold several takes, and each must meet the limits alone, since an average
        // could hide one that is too loud.
        foreach (var take in clip.Takes)
        {
            var f = SoundFigures.Of(take);
            Assert.InRange(f.Seconds, 0.1, 2.0);
            Assert.InRange(f.PeakDb, -14, SoundLevels.PeakDb + 0.05);
            Assert.InRange(f.LoudnessLufs, SoundLevels.EffectLufs - SoundLevels.EffectToleranceLu, SoundLevels.EffectLufs + SoundLevels.EffectToleranceLu);
            if (GameSounds.LoopNames.Contains(name)) continue; // a loop starts where it ends, tested below
            // Starts and ends at rest, so playing it never clicks.
            Assert.InRange(take.Samples[0], -200, 200);
            // The level at the end is checked besides the first sample, because a tail cut off
            // while still sounding would click.
            Assert.True(f.EndDb <= -50, $"{name} ends at {f.EndDb:0} dBFS, not faded to silence");
        }
    }

    [Theory]
    [MemberData(nameof(Music))]
    public void A_music_loop_is_gentle_long_and_joins_its_end_to_its_start_without_a_click(string name)
    {
        var clip = GameSounds.Shared.Get(name)!;

        Assert.Equal(2, clip.Channels);
        Assert.InRange(clip.Length, 20f, 180f);
        var f = SoundFigures.Of(clip);
        Assert.InRange(f.PeakDb, -30, SoundLevels.MusicPeakDb); // well under the effects
        Assert.InRange(f.LoudnessLufs, SoundLevels.MusicLufs - 1, SoundLevels.MusicLufs + 1);
        // The jump in value across the seam may be no larger than the median jump inside the
        // music.
        Assert.True(f.SeamStep <= f.MedianStep, $"{name}: the seam steps {f.SeamStep}, more than the music's median step {f.MedianStep}");
        // A seam can join at equal values and still have a kink. SeamBend takes the largest second
        // difference at frames 0 and 1, whose three-sample windows reach back over the loop point;
        // OrdinaryBend is the 99.9th percentile inside the clip, starting at frame 2 so that the
        // seam is not part of it.
        Assert.True(ClipMeasure.SeamBend(clip) <= ClipMeasure.OrdinaryBend(clip),
            $"{name}: the seam bends {ClipMeasure.SeamBend(clip)}, more than the music ever does ({ClipMeasure.OrdinaryBend(clip)})");
    }

    /// <summary>
    /// The motor hum is an effect that loops, so it gets the bend check that the effects test
    /// leaves out.
    /// </summary>
    [Fact]
    public void The_idling_motor_loops_seamlessly_too()
    {
        var clip = GameSounds.Shared.Get("MotorIdling")!;
        Assert.True(ClipMeasure.SeamBend(clip) <= ClipMeasure.OrdinaryBend(clip),
            $"the seam bends {ClipMeasure.SeamBend(clip)}, more than the hum ever does ({ClipMeasure.OrdinaryBend(clip)})");
    }

    [Fact]
    public void No_two_clips_sound_alike_in_colour_loudness_shape_or_length()
    {
        var names = GameSounds.AllNames;
        var clips = names.Select(n => GameSounds.Shared.Get(n)!).ToArray();
        // Spectra are relative to each clip's loudest band and envelopes to its loudest slice, so
        // two clips that differ only in volume count as alike.
        var spectra = clips.Select(ClipMeasure.BandProfile).ToArray();
        var shapes = clips.Select(c => ClipMeasure.Envelope(c)).ToArray();
        for (int i = 0; i < clips.Length; i++)
            for (int j = i + 1; j < clips.Length; j++)
            {
                double colour = ClipMeasure.ProfileDistance(spectra[i], spectra[j]);
                double shape = ClipMeasure.ProfileDistance(shapes[i], shapes[j]);
                // Longer over shorter, so the ratio is at least 1 whatever the order: 1.5 s
                // against 1.2 s gives 1.25 and just passes.
                double lengths = Math.Max(clips[i].Length, clips[j].Length) / Math.Min(clips[i].Length, clips[j].Length);
                // One clear difference is enough. The shape distance is on a 0 to 1 scale, not in
                // dB, hence its much smaller limit.
                Assert.True(colour >= 3 || shape >= 0.2 || lengths >= 1.25,
                    $"{names[i]} and {names[j]} are too alike: spectra {colour:0.0} dB apart, loudness shapes {shape:0.00}, lengths x{lengths:0.00}");
            }
    }

    [Fact]
    public void The_motor_rises_under_load_and_idles_lower()
    {
        double idle = Brightness(GameSounds.Shared.Get("MotorIdling")!);
        var grinding = GameSounds.Shared.Get("MotorGrinding1")!;
        int half = grinding.FrameCount / 2;
        // Takes the first sixth of the clip as the unloaded start and the second half as the
        // loaded part: of 60000 frames, the first 10000 and the last 30000. Cutting samples by
        // frame numbers works because effects have one channel.
        var start = AudioClip.Wrap("start", grinding.Samples[..(half / 3)].ToArray(), grinding.SampleRate, 1);
        var loaded = AudioClip.Wrap("loaded", grinding.Samples[half..].ToArray(), grinding.SampleRate, 1);

        // The 0.5 dB margin keeps a chance difference between the two slices from counting as a
        // rise.
        Assert.True(Brightness(loaded) > Brightness(start) + 0.5, "the grinder should brighten as it bites");
        Assert.True(Brightness(loaded) > idle, "grinding should be brighter than idling");
    }

    [Fact]
    public void The_same_seed_gives_the_same_sounds_and_another_seed_other_noise()
    {
        // The shared catalogue is built once for all these tests; a fresh one must match it.
        var a = GameSounds.Shared;
        var b = new GameSounds(GameSounds.DefaultSeed);
        var c = new GameSounds(GameSounds.DefaultSeed + 1);
        foreach (var name in GameSounds.AllNames)
            Assert.True(a.Get(name)!.Samples.SequenceEqual(b.Get(name)!.Samples), $"{name} differs between two builds with one seed");
        // Only a clip with noise in it is sure to change with the seed, so one such clip is
        // compared and not the whole catalogue.
        Assert.False(a.Get("SqueezeWaterSpray")!.Samples.SequenceEqual(c.Get("SqueezeWaterSpray")!.Samples));
    }

    [Fact]
    public void Registered_clips_load_from_the_runtime_resources_by_name()
    {
        using var runtime = new Runtime(new RuntimeOptions());
        GameSounds.Register(runtime);

        // Both sides are sorted because only the set of names matters here, not the order in which
        // resources list them.
        Assert.Equal(GameSounds.AllNames.OrderBy(n => n), runtime.Resources.Names<AudioClip>().OrderBy(n => n));
        // Loading must hand out the shared clip itself, not a copy.
        Assert.Same(GameSounds.Shared.Get("CutNail"), runtime.Resources.Load<AudioClip>("CutNail"));
        Assert.Null(runtime.Resources.Load<AudioClip>("NoSuchSound"));
    }

    [Fact]
    public void A_tool_playing_its_clip_is_heard_once_per_play_on_the_recording_output()
    {
        // Starts a bare session without assets or the game's own installation; only the sounds are
        // registered, so the recorded plays can come from this test alone.
        using var host = GameSession.Start(new GameSessionOptions { Assets = false, Install = SessionInstall.Nothing, SetUp = GameSounds.Register });
        var source = host.Runtime.CreateObject("SourceBase").AddBehaviour<AudioSource>();
        host.Step();

        source.PlayOneShot(host.Runtime.Resources.Load<AudioClip>("ShovelSkin1"));
        host.Step(10);
        source.PlayOneShot(host.Runtime.Resources.Load<AudioClip>("ShovelSkin1"));

        var device = Assert.IsType<RecordingAudioDevice>(host.Runtime.GetAudioDevice());
        // One step before the first play puts it at frame 1, and ten more put the second at frame
        // 11. Two separate entries show that playing the same clip again is not merged or dropped.
        Assert.Equal(new[] { 1, 11 }, device.Plays.Select(p => p.Frame));
        Assert.Equal(2, device.PlayCount("ShovelSkin1"));
    }

    /// <summary>Share of energy above 1 kHz, in dB relative to below.</summary>
    private static double Brightness(AudioClip clip)
    {
        // The profile starts at 100 Hz and ends at 16 kHz, so energy outside that range counts on
        // neither side.
        var profile = ClipMeasure.BandProfile(clip);
        // 1000 is at index 4 of BandEdges and band i runs from edge i to edge i + 1, so bands 0 to
        // 3 lie below 1 kHz and the rest above. The value must stay an exact edge: IndexOf would
        // otherwise give -1 and leave the lower side empty.
        int split = Array.IndexOf(ClipMeasure.BandEdges, 1000f);
        // Decibels cannot be added, so each band is turned back into power first: 0 dB counts as 1
        // and -10 dB as 0.1.
        double Sum(IEnumerable<double> dbs) => dbs.Sum(db => Math.Pow(10, db / 10));
        // Equal energy on both sides gives 0 dB, and more above 1 kHz gives a positive number.
        // BandProfile's floor of -60 dB keeps the divisor above zero.
        return 10 * Math.Log10(Sum(profile.Skip(split)) / Sum(profile.Take(split)));
    }
}
