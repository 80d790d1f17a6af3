/*
 * Tests how an AudioSource starts, changes and ends its voices on an audio device. A HeadlessHost
 * advances the game frame by frame, and a RecordingAudioDevice notes each play, volume change and
 * stop, so no sound hardware is needed. The device is registered with the runtime before a test
 * makes its sources. Time moves only through Step, at 60 steps per second, so a clip's end can be
 * counted in steps. Two tests do without the shared device: one sees which device the runtime
 * falls back to, the other registers one that throws.
 */
using Qinghe.Engine;

namespace Qinghe.Engine.Tests.Audio;

public sealed class AudioSourceTests : IDisposable
{
    private readonly HeadlessHost _host = new(new RuntimeOptions { Seed = 1 });
    private readonly RecordingAudioDevice _device;
    /// <summary>
    /// 4000 samples at 8000 Hz last 0.5 s, or 30 steps; Blip lasts 6 steps. The tests choose their
    /// step counts from these lengths.
    /// </summary>
    private static readonly AudioClip HalfSecond = new("HalfSecond", new short[4000], 8000, 1);
    private static readonly AudioClip Blip = new("Blip", new short[800], 8000, 1); // 0.1 s

    public AudioSourceTests()
    {
        _device = new RecordingAudioDevice(_host.Runtime);
        _host.Runtime.SetService<IAudioDevice>(_device);
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Steps once after adding the source, so that tests begin with a running source in frame 1.
    /// </summary>
    private AudioSource MakeSource(string name = "Speaker")
    {
        var source = _host.Runtime.CreateObject(name).AddBehaviour<AudioSource>();
        _host.Step();
        return source;
    }

    [Fact]
    public void Play_records_the_clip_and_frame_and_ends_when_the_clip_would()
    {
        var source = MakeSource();
        source.Clip = HalfSecond;
        source.Volume = 0.8f;
        source.Play();

        var play = Assert.Single(_device.Events);
        // The frame is 1 because MakeSource has stepped once and Play is recorded at the moment of
        // the call, not at the next step.
        Assert.Equal((AudioEventKind.Play, "HalfSecond", 1, 0.8f, false), (play.Kind, play.Clip, play.Frame, play.Volume, play.Loop));

        // 15 steps are 0.25 s, half of the clip. The 16 that follow make 31, one past its 30
        // steps, so the result does not hang on rounding at the exact end.
        _host.Step(15);
        Assert.True(source.IsPlaying);
        Assert.Equal(0.25f, source.Time, 2);
        _host.Step(16);
        Assert.False(source.IsPlaying);
        Assert.Equal(0f, source.Time);
    }

    [Fact]
    public void A_looping_clip_plays_on_past_its_end_and_its_time_wraps()
    {
        var source = MakeSource();
        source.Clip = HalfSecond;
        source.Loop = true;
        source.Play();

        _host.Step(45); // 0.75 s
        Assert.True(source.IsPlaying);
        // 0.75 s less one full pass of 0.5 s leaves 0.25 s.
        Assert.Equal(0.25f, source.Time, 2);
        Assert.True(_device.Plays[0].Loop);
    }

    [Fact]
    public void A_one_shot_plays_over_the_main_clip_and_play_again_restarts_only_the_main_clip()
    {
        var source = MakeSource();
        source.Clip = HalfSecond;
        source.Play();
        source.PlayOneShot(Blip, 0.5f);
        source.PlayOneShot(Blip);

        Assert.Equal(3, _device.PlayingCount);
        Assert.Equal(new[] { 1f, 0.5f, 1f }, _device.Plays.Select(p => p.Volume));

        // Restarting stops the old main voice and starts a new one. The two one-shots go on, so
        // there is a single Stop event and the count stays at three.
        source.Play();
        var stop = Assert.Single(_device.Events, e => e.Kind == AudioEventKind.Stop);
        Assert.Equal("HalfSecond", stop.Clip);
        Assert.Equal(3, _device.PlayingCount);
    }

    [Fact]
    public void A_one_shot_alone_counts_as_playing_until_it_ends()
    {
        var source = MakeSource();
        source.PlayOneShot(Blip);
        Assert.True(source.IsPlaying);
        Assert.Equal(0f, source.Time); // no main clip
        // Seven steps are about 0.117 s, just past the blip's 0.1 s.
        _host.Step(7);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Stop_silences_the_main_clip_and_every_one_shot()
    {
        var source = MakeSource();
        source.Clip = HalfSecond;
        source.Play();
        source.PlayOneShot(Blip);
        source.Stop();

        Assert.Equal(2, _device.Events.Count(e => e.Kind == AudioEventKind.Stop));
        Assert.Equal(0, _device.PlayingCount);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Mute_and_volume_reach_playing_voices_at_once_and_one_shots_keep_their_scale()
    {
        var source = MakeSource();
        source.Clip = HalfSecond;
        source.Play();
        source.PlayOneShot(HalfSecond, 0.5f);
        // Voices are listed in the order they were started, so the main clip comes first.
        int main = _device.Plays[0].Voice, shot = _device.Plays[1].Voice;

        source.Mute = true;
        Assert.Equal((0f, 0f), (_device.VolumeOf(main), _device.VolumeOf(shot)));
        Assert.True(source.IsPlaying); // muted, not stopped

        // A volume set while muted must stay unheard but be remembered, and take effect when the
        // mute is lifted.
        source.Volume = 0.6f;
        Assert.Equal(0f, _device.VolumeOf(main));
        source.Mute = false;
        Assert.Equal(0.6f, _device.VolumeOf(main)!.Value, 4);
        // The one-shot keeps its scale of 0.5, so a source volume of 0.6 gives 0.3.
        Assert.Equal(0.3f, _device.VolumeOf(shot)!.Value, 4);

        source.PlayOneShot(Blip, 5f); // a loud scale is capped at full volume
        // The cap applies to the product: 0.6 times 5 is 3, which becomes 1. Capping the scale
        // first would have given 0.6.
        Assert.Equal(1f, _device.Plays[^1].Volume);
    }

    /// <summary>
    /// NaN fails ordinary comparisons and could slip through a simple range check, so it has its
    /// own case and counts as silence.
    /// </summary>
    [Theory]
    [InlineData(-0.5f, 0f)]
    [InlineData(1.5f, 1f)]
    [InlineData(float.NaN, 0f)]
    public void Volume_is_kept_within_0_and_1(float given, float kept)
    {
        var source = MakeSource();
        source.Volume = given;
        Assert.Equal(kept, source.Volume);
    }

    [Theory]
    [InlineData("object deactivated")]
    [InlineData("parent deactivated")]
    [InlineData("source disabled")]
    [InlineData("object destroyed")]
    [InlineData("scene reloaded")]
    public void Playback_stops_when_the_source_leaves_play(string way)
    {
        // An empty scene to switch to; the last case needs a registered name to load.
        _host.Runtime.Scenes.Register("Next", _ => { });
        var parent = _host.Runtime.CreateObject("Room");
        var obj = _host.Runtime.CreateObject("Speaker", parent.Node);
        var source = obj.AddBehaviour<AudioSource>();
        _host.Step();
        source.Clip = HalfSecond;
        // The main clip loops and so cannot run out by itself. The blip lasts 6 steps, longer than
        // the single step taken below, so silence can only come from the source leaving play.
        source.Loop = true;
        source.Play();
        source.PlayOneShot(Blip);

        switch (way)
        {
            case "object deactivated": obj.SetActive(false); break;
            case "parent deactivated": parent.SetActive(false); break;
            case "source disabled": source.Enabled = false; break;
            // Destroying is given one step before the check. The other cases have to silence the
            // source at once, without a step.
            case "object destroyed": _host.Runtime.Destroy(obj); _host.Step(); break;
            default: _host.Runtime.Scenes.LoadNow("Next"); break;
        }

        Assert.True(_device.PlayingCount == 0, $"still sounding after: {way}");
    }

    [Fact]
    public void A_voice_started_after_others_ended_carries_only_its_own_clip_volume_and_loop()
    {
        // The device reuses the state of ended voices; nothing of the old voice may show through.
        var blip = MakeSource("Blip");
        blip.Clip = Blip;
        blip.Volume = 0.3f;
        blip.Play();
        // Twelve steps are 0.2 s, twice the blip's length, so its voice is over before the second
        // source starts.
        _host.Step(12); // the blip has ended
        var loop = MakeSource("Loop");
        loop.Clip = HalfSecond;
        loop.Loop = true;
        loop.Volume = 0.9f;
        loop.Play();
        loop.Volume = 0.6f;
        loop.Stop();

        // Takes the second source's events alone. The Stop event repeats the latest volume, 0.6,
        // not the 0.9 the voice began with.
        var last = _device.Events.TakeLast(3).Select(e => (e.Kind, e.Clip, e.Volume, e.Loop)).ToArray();
        Assert.Equal([(AudioEventKind.Play, "HalfSecond", 0.9f, true), (AudioEventKind.Volume, "HalfSecond", 0.6f, true), (AudioEventKind.Stop, "HalfSecond", 0.6f, true)], last);
        // Even if internal state is reused, the new voice has a different number, so a number kept
        // from the ended blip cannot address it.
        Assert.NotEqual(_device.Events[0].Voice, _device.Events[^1].Voice);
        Assert.False(blip.IsPlaying);
        Assert.False(loop.IsPlaying);
    }

    [Fact]
    public void An_inactive_source_does_not_play_and_says_why()
    {
        var source = MakeSource("Hidden");
        source.Clip = HalfSecond;
        source.SceneObject.SetActive(false);

        source.Play();
        source.PlayOneShot(Blip);

        Assert.Empty(_device.Plays);
        // Refusing to play is not an exception; the log message is what tells a developer why
        // nothing is heard.
        Assert.True(_host.Runtime.Log.Contains("cannot play a disabled audio source"));
    }

    [Fact]
    public void Play_on_awake_starts_the_clip_each_time_the_object_becomes_active()
    {
        var obj = _host.Runtime.CreateObject("Music");
        obj.SetActive(false);
        // The object is inactive while the source is added and set up, so the clip and PlayOnAwake
        // are in place before it first becomes active.
        obj.AddBehaviour<AudioSource>(s => { s.Clip = HalfSecond; s.PlayOnAwake = true; s.Loop = true; });
        Assert.Empty(_device.Plays);

        obj.SetActive(true);
        obj.SetActive(false);
        obj.SetActive(true);

        // Two activations give two plays, but deactivating in between stopped the first, so one
        // voice is left. The clip loops, so it cannot have ended by itself.
        Assert.Equal(2, _device.PlayCount("HalfSecond"));
        Assert.Equal(1, _device.PlayingCount);
    }

    [Fact]
    public void Without_a_host_device_a_recording_one_stands_in()
    {
        // A separate host on which no device has been registered, unlike the one shared by the
        // other tests.
        using var host = new HeadlessHost(new RuntimeOptions());
        var source = host.Runtime.CreateObject("Speaker").AddBehaviour<AudioSource>();
        source.PlayOneShot(Blip);

        var device = Assert.IsType<RecordingAudioDevice>(host.Runtime.GetService<IAudioDevice>());
        Assert.Equal(1, device.PlayCount("Blip"));
    }

    [Fact]
    public void A_failing_output_is_logged_and_never_reaches_the_game()
    {
        // Replaces the recording device before the source is made, so that the source's calls go
        // to the broken one.
        _host.Runtime.SetService<IAudioDevice>(new BrokenDevice());
        var source = MakeSource();
        source.Clip = HalfSecond;

        source.Play();
        source.PlayOneShot(Blip);
        source.Volume = 0.2f;
        // Reading the property is part of the test, since it may ask the device too; its value
        // does not matter.
        _ = source.IsPlaying;
        source.Stop();

        Assert.True(_host.Runtime.Log.Contains("the audio output of 'Speaker'"));
    }

    [Fact]
    public void The_listener_volume_is_the_output_master_volume_and_stays_within_range()
    {
        // The listener is static and belongs to no source. Setting it must reach the device
        // registered with the running host.
        AudioListener.Volume = 0.25f;
        Assert.Equal(0.25f, _device.MasterVolume);
        AudioListener.Volume = 3f;
        // A value above the range is stored as 1, so reading it back gives the volume in use and
        // not the 3 that was set.
        Assert.Equal(1f, AudioListener.Volume);
    }

    /// <summary>
    /// Stands for an output that fails in use: its methods throw, while the master volume can still
    /// be read and set.
    /// </summary>
    private sealed class BrokenDevice : IAudioDevice
    {
        public float MasterVolume { get; set; } = 1f;
        public int Play(AudioClip clip, float volume, bool loop) => throw new InvalidOperationException("device lost");
        public void Stop(int voice) => throw new InvalidOperationException("device lost");
        public void StopAll() => throw new InvalidOperationException("device lost");
        public void SetVolume(int voice, float volume) => throw new InvalidOperationException("device lost");
        public bool IsPlaying(int voice) => throw new InvalidOperationException("device lost");
        public double GetPosition(int voice) => throw new InvalidOperationException("device lost");
    }
}
