/*
 * Checks voices, streamed music and the fallback to silence of the MonoGame audio device. Each
 * test gets a fresh headless host and a device opened on its runtime. Two clocks are at work: Step
 * advances the game clock, from which voice positions are expected, while OpenAL drains sound in
 * real time. Hence the tests use long clips where a voice must not end by itself, and poll where
 * buffers must really drain. The last test runs the whole game in a child process and reads its
 * log.
 */
using System.Diagnostics;
using Qinghe.Engine;

namespace Qinghe.Desktop.Tests;

/// <summary>The window's sound output on OpenAL's silent device (see <see cref="NativeEnvironment"/>).</summary>
public sealed class AudioDeviceTests : IDisposable
{
    private readonly HeadlessHost _host = new(new RuntimeOptions { Seed = 3, LogToFile = false });
    private readonly IAudioDevice _device;

    public AudioDeviceTests() => _device = MonoGameAudioDevice.Open(_host.Runtime);

    /// <summary>
    /// The device goes first, as it was opened on the host's runtime.
    /// </summary>
    public void Dispose()
    {
        (_device as IDisposable)?.Dispose();
        _host.Dispose();
    }

    /// <summary>
    /// A quiet sine of seconds * rate frames; with two channels the wave runs on through the
    /// interleaved samples, so left and right differ slightly.
    /// </summary>
    private static AudioClip Tone(string name, float seconds, int rate = 22050, int channels = 1)
    {
        var samples = new float[(int)(seconds * rate) * channels];
        for (int i = 0; i < samples.Length; i++) samples[i] = 0.3f * MathF.Sin(i * 0.05f);
        return AudioClip.FromFloats(name, samples, rate, channels);
    }

    [LinuxFact]
    public void OpenALs_silent_device_opens_as_a_real_output()
    {
        Assert.IsType<MonoGameAudioDevice>(_device);
        // The captured log is checked as well, so a device that opened but reported a missing
        // output would fail.
        Assert.DoesNotContain(_host.Runtime.Log.Captured, e => e.Message.Contains("No sound device"));
    }

    [LinuxFact]
    public void A_voice_plays_reports_its_position_on_the_game_clock_and_stops()
    {
        var voice = _device.Play(Tone("scrape", 10f), 0.8f, loop: false);
        Assert.True(voice > 0);
        Assert.True(_device.IsPlaying(voice));
        _host.Step(30);
        // 30 steps at 60 per second are 0.5 s on the game clock, however long the test really
        // took.
        Assert.Equal(0.5, _device.GetPosition(voice), 3);
        _device.Stop(voice);
        Assert.False(_device.IsPlaying(voice));
        Assert.Equal(0, _device.GetPosition(voice));
        _device.Stop(voice); // twice is harmless
        _device.SetVolume(voice, 0.2f);
    }

    [LinuxFact]
    public void A_looping_voice_wraps_its_position_until_stopped_with_the_rest()
    {
        var loop = _device.Play(Tone("music", 0.25f, 44100, 2), 1f, loop: true);
        var other = _device.Play(Tone("tap", 10f), 1f, loop: false);
        _host.Step(21); // 0.35 s
        // 0.35 s into a clip of 0.25 s is one full pass plus 0.1 s.
        Assert.Equal(0.1, _device.GetPosition(loop), 3);
        Assert.True(_device.IsPlaying(loop));
        _device.StopAll();
        Assert.False(_device.IsPlaying(loop));
        Assert.False(_device.IsPlaying(other));
    }

    [LinuxFact]
    public void A_clip_played_again_after_its_voices_were_stopped_plays_anew_with_its_own_loop_and_position()
    {
        // A stopped voice leaves its instance for the clip's next voice; nothing of the old one shows.
        // (OpenAL ends voices in real time, so only stops are certain here.)
        var clip = Tone("scrape", 10f);
        var first = _device.Play(clip, 0.5f, loop: false);
        _host.Step(3);
        _device.Stop(first);

        var looped = _device.Play(clip, 1f, loop: true);
        Assert.NotEqual(first, looped);
        Assert.False(_device.IsPlaying(first));
        _host.Step(9);
        Assert.True(_device.IsPlaying(looped));
        // 9 steps are 0.15 s; had the 3 steps of the first voice carried over, this would be 0.2.
        Assert.Equal(0.15, _device.GetPosition(looped), 3); // counted from its own start
        _host.Step(600); // past the clip's end on the game clock: a loop wraps
        // 600 steps are 10 s, exactly one clip length, so the wrapped position comes out
        // unchanged.
        Assert.Equal(0.15, _device.GetPosition(looped), 3);
        _device.StopAll();

        // Played after a looping voice of the same clip, to show that neither its loop nor its
        // position is inherited.
        var once = _device.Play(clip, 1f, loop: false);
        Assert.True(_device.IsPlaying(once));
        Assert.Equal(0, _device.GetPosition(once), 3);
        Assert.False(_device.IsPlaying(looped));
    }

    [LinuxFact]
    public void A_clip_the_output_cannot_take_stays_silent_with_one_warning()
    {
        // A voice number of 0 means nothing plays. The same clip is tried twice to show that the
        // warning is not repeated.
        var odd = Tone("odd rate", 0.5f, rate: 4000);
        Assert.Equal(0, _device.Play(odd, 1f, false));
        Assert.Equal(0, _device.Play(odd, 1f, false));
        Assert.Single(_host.Runtime.Log.Captured, e => e.Message.Contains("'odd rate' cannot be played"));
        Assert.Equal(0, _device.Play(AudioClip.FromFloats("empty", [], 22050, 1), 1f, false));
    }

    [Theory]
    [InlineData(1, 10_000, 0)] // the buffer ends inside the clip
    [InlineData(1, 3_000, 2_500)] // runs past the end into the start
    [InlineData(2, 700, 0)] // a clip shorter than a buffer repeats within it
    [InlineData(2, 3_000, 2_999)]
    public void A_stream_buffer_carries_the_clip_on_across_its_end_without_a_gap(int channels, int clipFrames, int from)
    {
        var samples = new short[clipFrames * channels];
        // Neighbouring samples differ by 7, so a shift by even one frame shows. In the longest
        // clip the values pass 32767 from index 7539 on and the cast wraps them, which still
        // leaves the samples distinct.
        for (int i = 0; i < samples.Length; i++) samples[i] = (short)(i * 7 - 20_000);
        var clip = AudioClip.Wrap("music", samples, 22050, channels);
        var bytes = new byte[MusicStream.ScratchBytes(channels)];
        using var feed = new ClipFeed(clip, startFrame: from);
        int written = MusicStream.Fill(feed, bytes, out bool wrapped);

        Assert.Equal(bytes.Length, written);
        int frames = MusicStream.BufferFrames;
        // Reaching the end exactly does not count as wrapping; at least one frame must come from
        // the start again.
        Assert.Equal(from + frames > clipFrames, wrapped);
        // The - 1 and + 1 keep the result in 1..clipFrames: a feed that stops right at the end
        // stays at clipFrames instead of going to 0. For a clip of 3 frames, 3 frames from 0 give
        // (3 - 1) % 3 + 1 = 3.
        Assert.Equal((from + frames - 1) % clipFrames + 1, feed.Frame);
        for (int f = 0; f < frames; f++)
            for (int c = 0; c < channels; c++)
            {
                // Two bytes per sample, channels interleaved, low byte first: frame 3, channel 1
                // of a stereo clip starts at byte (3 * 2 + 1) * 2 = 14.
                int at = (f * channels + c) * 2;
                Assert.Equal(samples[(from + f) % clipFrames * channels + c], (short)(bytes[at] | bytes[at + 1] << 8));
            }
    }

    [LinuxFact]
    public void Long_music_streams_loops_past_its_end_follows_volume_and_stops()
    {
        var device = Assert.IsType<MonoGameAudioDevice>(_device);
        // Lowered below the clip's 0.3 s so that a short loop is streamed and comes round quickly.
        device.StreamLoopsFrom = 0.2;
        var music = device.Play(Tone("music", 0.3f, 22050, 2), 0.5f, loop: true);
        var stream = device.StreamOf(music);
        Assert.NotNull(stream);
        Assert.Null(device.StreamOf(device.Play(Tone("tap", 0.3f), 1f, loop: false))); // effects stay whole

        // The output drains buffers in real time; the loop goes on feeding until it has wrapped twice.
        var watch = Stopwatch.StartNew();
        // The time limit turns a stalled stream into a failed assertion below instead of a test
        // that hangs.
        while (stream.Wraps < 2 && watch.Elapsed < TimeSpan.FromSeconds(60))
        {
            // MonoGame raises its buffer events from here; no game loop runs in this test to call
            // it.
            Microsoft.Xna.Framework.FrameworkDispatcher.Update();
            Assert.True(device.IsPlaying(music));
            Assert.True(stream.Instance.PendingBufferCount > 0, "the stream ran dry");
            Thread.Yield();
        }
        Assert.True(stream.Wraps >= 2, "the stream never came round its end");

        device.SetVolume(music, 0.8f);
        device.MasterVolume = 0.3f; // what pausing does
        // The voice's own volume times the master: 0.8 * 0.3 = 0.24. Restoring the master must
        // bring back 0.8, so the voice's volume has to be remembered separately.
        Assert.Equal(0.24f, stream.Instance.Volume, 3);
        device.MasterVolume = 1f;
        Assert.Equal(0.8f, stream.Instance.Volume, 3);

        device.Stop(music);
        Assert.False(device.IsPlaying(music));
        Assert.True(stream.Instance.IsDisposed);
        var again = device.Play(Tone("music", 0.3f, 22050, 2), 1f, loop: true);
        Assert.True(device.IsPlaying(again));
        device.StopAll();
        Assert.False(device.IsPlaying(again));
    }

    [WindowFact]
    public void Without_a_sound_device_the_game_says_so_once_and_runs_silent()
    {
        string Run(string drivers)
        {
            // A new folder for each run, so the log read at the end holds that run's lines only.
            string data = Directory.CreateTempSubdirectory("qinghe-sound-").FullName;
            var start = new ProcessStartInfo("dotnet", [Path.Combine(AppContext.BaseDirectory, "Qinghe.dll"), "--frames", "3", "--data-dir", data])
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
            };
            // Set for the child process alone; the OpenAL of the test process keeps its own
            // drivers.
            start.Environment["ALSOFT_DRIVERS"] = drivers;
            using var process = Process.Start(start)!;
            // Both pipes are drained while the game runs; a full one would block it, and the wait
            // below would time out.
            var output = process.StandardOutput.ReadToEndAsync();
            var errors = process.StandardError.ReadToEndAsync();
            Assert.True(process.WaitForExit(TimeSpan.FromMinutes(2)), "the game did not finish its frames");
            Assert.True(process.ExitCode == 0, $"exit {process.ExitCode}: {errors.Result}");
            return File.ReadAllText(Path.Combine(data, "logs", "qinghe.log"));
        }

        // A driver list naming no real driver leaves OpenAL without any device.
        var silent = Run("no-such-driver");
        Assert.Single(silent.Split('\n'), line => line.Contains("No sound device could be opened"));
        // The counterpart: with a driver that does open, the message must be absent, which ties it
        // to the missing device.
        var heard = Run(NativeEnvironment.SilentDrivers);
        Assert.DoesNotContain("No sound device", heard);
    }
}
