/*
 * Checks that ClipFeed gives a looping output the exact samples of a clip, whether the clip is
 * held or streamed through a ring that a worker fills ahead of the reads. Music makes a clip
 * longer than the held head, Play reads it in chunks as an output would, and Expected works out
 * the same stretch from a clip in memory. Play waits for the worker before each read, so a short
 * read there is a failure and not a matter of timing. The cache folder is process-wide, so the
 * class shares a collection with the cache tests and restores the folder in Dispose.
 */
using Qinghe.Engine;

namespace Qinghe.Engine.Tests.Audio;

// The feed's clips come from the sound cache, whose folder is process-wide.
[Collection(nameof(ClipDiskCacheTests))]
public sealed class ClipFeedTests : IDisposable
{
    /// <summary>
    /// Only a limit for a worker that is stuck; a wait ends as soon as the read-ahead is there.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);
    private static readonly System.Reflection.Assembly[] Makers = [typeof(ClipFeedTests).Assembly];
    private readonly string _folder = Directory.CreateTempSubdirectory("qinghe-feed-").FullName;
    private readonly string? _before = ClipDiskCache.Folder;

    public ClipFeedTests() => ClipDiskCache.Folder = _folder;

    public void Dispose()
    {
        ClipDiskCache.Folder = _before;
        Directory.Delete(_folder, recursive: true);
    }

    private static AudioClip Music(int channels = 2)
    {
        // Two heads, half a ring and 101 frames: the clip's end does not line up with the ring's,
        // so the loop point falls inside the ring.
        var samples = new short[(ClipDiskCache.HeadFrames * 2 + ClipFeed.RingFrames / 2 + 101) * channels];
        // Values step by 13 from -30000 and stay below 30000. The pattern repeats only after 60000
        // samples, so a chunk played from the wrong place shows up.
        for (int i = 0; i < samples.Length; i++) samples[i] = (short)(i * 13 % 60000 - 30000);
        return AudioClip.Wrap("Music", samples, 32000, channels);
    }

    // What a looping output must hear: the clip from a frame on, round and round.
    private static short[] Expected(AudioClip clip, int from, int frames)
    {
        // Samples makes a streamed clip hold all of them, so the callers pass a clip that is
        // already in memory.
        var all = clip.Samples;
        var expected = new short[frames * clip.Channels];
        // The frame wraps before it is scaled by the channels. With 10 stereo frames, from 8 and f
        // 3 give frame 1, which is samples 2 and 3.
        for (int f = 0; f < frames; f++)
            for (int c = 0; c < clip.Channels; c++)
                expected[f * clip.Channels + c] = all[(from + f) % clip.FrameCount * clip.Channels + c];
        return expected;
    }

    // Reads like the output does, waiting for the worker before each read so nothing depends on its speed.
    private static (short[] Heard, int Wraps) Play(ClipFeed feed, int frames, int chunk)
    {
        // The buffer counts samples while reads count frames, so offsets and lengths are
        // multiplied by the channels.
        var heard = new short[frames * feed.Channels];
        int wraps = 0;
        for (int done = 0; done < frames;)
        {
            Assert.True(feed.WaitForReadAhead(Patience), "the read-ahead never caught up");
            int want = Math.Min(chunk, frames - done);
            int got = feed.Read(heard.AsSpan(done * feed.Channels, want * feed.Channels), out bool wrapped);
            Assert.Equal(want, got);
            // Counts reads that wrapped, which equals the laps only while a chunk is shorter than
            // the clip.
            if (wrapped) wraps++;
            done += got;
        }
        return (heard, wraps);
    }

    [Theory]
    [InlineData(2, 0, 8192)]
    [InlineData(2, 1000, 1777)] // reads that straddle the head, the ring's end and the clip's end
    [InlineData(1, 70_000, 8192)] // starts past the head
    public void A_streamed_clip_plays_its_exact_samples_round_and_round(int channels, int from, int chunk)
    {
        // A separate copy to compare with, so that the clip under test is not asked for its
        // samples and stays streamed.
        var reference = Music(channels);
        var clip = ClipDiskCache.GetOrMakeStreamed("Music", (ulong)channels, Makers, () => Music(channels));
        Assert.True(clip.IsStreamed);
        int frames = clip.FrameCount * 5 / 2;

        using var feed = new ClipFeed(clip, startFrame: from);
        var (heard, wraps) = Play(feed, frames, chunk);

        Assert.Equal(Expected(reference, from, frames), heard);
        // Wraps are counted up to the last frame heard. With 100 frames, 250 from the start give
        // 249 / 100 = 2, while exactly 200 give 1, as the next lap has not begun.
        Assert.Equal((from + frames - 1) / clip.FrameCount, wraps);
        Assert.True(clip.IsStreamed, "playing must not make the clip hold its samples");
    }

    [Fact]
    public void A_read_while_the_worker_is_behind_comes_back_short_and_the_rest_follows_in_order()
    {
        var clip = ClipDiskCache.GetOrMakeStreamed("Music", 9, Makers, () => Music());
        // Starting right after the head means the first frames cannot come from memory and must
        // come through the ring.
        using var feed = new ClipFeed(clip, startFrame: ClipDiskCache.HeadFrames);
        // A whole lap at once: at most the ring can be there.
        var first = new short[clip.FrameCount * 2];
        Assert.True(feed.WaitForReadAhead(Patience));
        int got = feed.Read(first, out _);
        Assert.Equal(ClipFeed.RingFrames, got);

        // The feed goes on from the frame after the short read, so nothing is skipped or played
        // twice.
        var (rest, _) = Play(feed, clip.FrameCount, 4096);
        Assert.Equal(Expected(Music(), ClipDiskCache.HeadFrames + got, clip.FrameCount), rest);
    }

    [Fact]
    public void A_file_that_fails_while_playing_is_made_again_and_the_music_goes_on_unchanged()
    {
        var clip = ClipDiskCache.GetOrMakeStreamed("Music", 5, Makers, () => Music());
        // Declared before the feed and so disposed after it: the feed never outlives the log it
        // writes to.
        using var log = new Log();
        using var feed = new ClipFeed(clip, log);
        var (before, _) = Play(feed, ClipDiskCache.HeadFrames, 8192);

        // Cut under the open file: the worker meets the end early.
        using (var file = new FileStream(Directory.GetFiles(_folder, "*.clip").Single(), FileMode.Open, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete))
            file.SetLength(file.Length / 2);
        // A full lap from the end of the head has to pass the place where the file was cut.
        var (after, _) = Play(feed, clip.FrameCount, 8192);

        Assert.Equal(Expected(Music(), 0, ClipDiskCache.HeadFrames), before);
        Assert.Equal(Expected(Music(), ClipDiskCache.HeadFrames, clip.FrameCount), after);
        Assert.Single(log.Captured, e => e.Level == LogLevel.Warning && e.Message.Contains("'Music' could not be read"));
        Assert.False(clip.IsStreamed);
        Assert.Contains("made again", clip.StreamNote);
    }

    [Fact]
    public void A_held_clip_is_read_straight_from_memory()
    {
        var clip = Music(1);
        // The last 10 frames and then 15 from the start, in one read and without waiting for a
        // worker.
        using var feed = new ClipFeed(clip, startFrame: clip.FrameCount - 10);
        var heard = new short[25];
        Assert.Equal(25, feed.Read(heard, out bool wrapped));
        Assert.True(wrapped);
        Assert.Equal(Expected(clip, clip.FrameCount - 10, 25), heard);
    }
}
