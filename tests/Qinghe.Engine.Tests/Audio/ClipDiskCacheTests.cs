/*
 * Checks that ClipDiskCache makes a clip once, keeps it as a .clip file and gives back the same
 * samples later, either held in memory or streamed from the file. Each test gets its own temp
 * folder, which the constructor sets as the process-wide cache folder and Dispose takes out again.
 * The usual path is to ask for a clip, look at or harm the file through Kept, then ask again with
 * a delegate that counts its calls. That count tells whether the second clip came from disk or was
 * made anew. The clip makers are deterministic, so a remade clip can be compared sample for
 * sample.
 */
using Qinghe.Engine;

namespace Qinghe.Engine.Tests.Audio;

// Folder is process-wide: these tests set it and put it back, one at a time.
[Collection(nameof(ClipDiskCacheTests))]
public class ClipDiskCacheTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("qinghe-clips-").FullName;
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the folder that was set
    /// before the test put in its own.
    /// </summary>
    private readonly string? _before = ClipDiskCache.Folder;
    private static readonly System.Reflection.Assembly[] Makers = [typeof(ClipDiskCacheTests).Assembly];

    public ClipDiskCacheTests() => ClipDiskCache.Folder = _folder;

    public void Dispose()
    {
        // Put the old folder back before deleting, so the process-wide setting does not point at a
        // folder that is gone.
        ClipDiskCache.Folder = _before;
        Directory.Delete(_folder, recursive: true);
    }

    private static AudioClip Tone(string name, int channels = 2)
    {
        // 4000 frames per channel, interleaved. The largest value is about 12000 + 6 * 300 =
        // 13800, so the cast to short cannot overflow.
        var samples = new short[4000 * channels];
        for (int i = 0; i < samples.Length; i++) samples[i] = (short)(Math.Sin(i * 0.05) * 12000 + (i % 7) * 300);
        return AudioClip.Wrap(name, samples, 32000, channels);
    }

    /// <summary>
    /// The pattern matches finished files only: a temp file such as abc.clip.4242.7.tmp ends in
    /// .tmp and is not counted.
    /// </summary>
    private string[] Kept() => Directory.GetFiles(_folder, "*.clip");

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void A_kept_clip_comes_back_sample_for_sample_without_being_made_again(int channels)
    {
        // Both delegates raise the same counter, so a count of 1 means the second call was
        // answered from the file.
        int made = 0;
        var first = ClipDiskCache.GetOrMake("Loop", 7, Makers, () => { made++; return Tone("Loop", channels); });
        var again = ClipDiskCache.GetOrMake("Loop", 7, Makers, () => { made++; return Tone("Loop", channels); });

        Assert.Equal(1, made);
        Assert.Single(Kept());
        Assert.Equal((first.SampleRate, first.Channels, "Loop"), (again.SampleRate, again.Channels, again.Name));
        Assert.True(first.Samples.SequenceEqual(again.Samples));
    }

    [Fact]
    public void Another_seed_or_name_is_another_clip()
    {
        int made = 0;
        // The second pair differs from the first in its seed alone and the third in its name
        // alone, so leaving either out of the key would give fewer than three files.
        foreach (var (name, seed) in new[] { ("Loop", 1UL), ("Loop", 2UL), ("Other", 1UL) })
            ClipDiskCache.GetOrMake(name, seed, Makers, () => { made++; return Tone(name); });
        Assert.Equal(3, made);
        Assert.Equal(3, Kept().Length);
    }

    [Theory]
    [InlineData("cut short")]
    [InlineData("garbage")]
    [InlineData("trailing bytes")]
    public void A_damaged_file_is_made_again_and_written_over(string damage)
    {
        var expected = ClipDiskCache.GetOrMake("Loop", 3, Makers, () => Tone("Loop"));
        string path = Kept().Single();
        var bytes = File.ReadAllBytes(path);
        // Half the file, then its first 16 bytes followed by 200 bytes of rubbish, then the whole
        // file with three bytes too many: the last has every sample intact and must still be
        // refused.
        File.WriteAllBytes(path, damage switch
        {
            "cut short" => bytes[..(bytes.Length / 2)],
            "garbage" => [.. bytes[..16], .. Enumerable.Repeat((byte)0x5a, 200)],
            _ => [.. bytes, 1, 2, 3],
        });

        int made = 0;
        var clip = ClipDiskCache.GetOrMake("Loop", 3, Makers, () => { made++; return Tone("Loop"); });
        Assert.Equal(1, made);
        Assert.True(expected.Samples.SequenceEqual(clip.Samples));
        // Reading the file directly shows that the good clip replaced the damaged one on disk, and
        // was not just returned to the caller.
        Assert.True(ClipDiskCache.TryRead(path, "Loop") is { } back && back.Samples.SequenceEqual(expected.Samples));
    }

    [Fact]
    public void Only_the_most_recent_clips_stay_within_the_budget()
    {
        // Noise does not pack: each file is about its 40 000 bytes, and three fit.
        var noise = new short[20_000];
        // A fixed seed gives the same noise, and so the same file sizes, on each run.
        var random = new Random(5);
        for (int i = 0; i < noise.Length; i++) noise[i] = (short)random.Next(short.MinValue, short.MaxValue);
        var clip = AudioClip.Wrap("Noise", noise, 32000, 1);
        // Three files take about 120 000 bytes and a fourth would make 160 000, so the limit falls
        // clearly between them. TrimAt is static, hence the finally that sets it back to Budget.
        ClipDiskCache.TrimAt = 130_000;
        try
        {
            // The seed is part of the key, so the same clip is stored under eight different keys.
            for (int i = 0; i < 8; i++) ClipDiskCache.GetOrMake("Noise", (ulong)i, Makers, () => clip);
            Assert.Equal(3, Kept().Length);
        }
        finally { ClipDiskCache.TrimAt = ClipDiskCache.Budget; }
    }

    [Fact]
    public void Without_a_folder_nothing_is_kept()
    {
        ClipDiskCache.Folder = null;
        int made = 0;
        ClipDiskCache.GetOrMake("Loop", 1, Makers, () => { made++; return Tone("Loop"); });
        ClipDiskCache.GetOrMake("Loop", 1, Makers, () => { made++; return Tone("Loop"); });
        Assert.Equal(2, made);
        Assert.Empty(Kept());
    }

    // Longer than the held head, so most of it comes from the file.
    private static AudioClip LongTone(string name, int channels = 2)
    {
        // The odd 777 frames keep the length from being a whole number of heads. Values stay
        // within about 9000 + 1012 * 11 = 20132, which fits a short.
        var samples = new short[(ClipDiskCache.HeadFrames * 3 + 777) * channels];
        for (int i = 0; i < samples.Length; i++) samples[i] = (short)(Math.Sin(i * 0.013) * 9000 + i % 1013 * 11);
        return AudioClip.Wrap(name, samples, 32000, channels);
    }

    private static short[] ReadAll(AudioClip clip)
    {
        using var reader = clip.OpenReader();
        // Room for five samples more than the clip has: the reader must stop at the clip's end and
        // report the true count, not fill the buffer. The spare five are cut off before returning.
        var all = new short[clip.FrameCount * clip.Channels + 5];
        Assert.Equal(all.Length - 5, reader.Read(all));
        return all[..^5];
    }

    [Fact]
    public void A_long_clip_is_written_once_then_streamed_from_its_file_sample_for_sample()
    {
        int made = 0;
        var expected = LongTone("Music");
        var first = ClipDiskCache.GetOrMakeStreamed("Music", 4, Makers, () => { made++; return LongTone("Music"); });
        var again = ClipDiskCache.GetOrMakeStreamed("Music", 4, Makers, () => { made++; return LongTone("Music"); });

        Assert.Equal(1, made);
        Assert.Single(Kept());
        // The clip just made and the one found on disk must behave alike. ReadAll goes through a
        // reader, which leaves them streamed; asking for Samples would not, so that check waits
        // until after the loop.
        foreach (var clip in new[] { first, again })
        {
            Assert.True(clip.IsStreamed);
            Assert.Null(clip.StreamNote);
            Assert.Equal((expected.FrameCount, 2, 32000), (clip.FrameCount, clip.Channels, clip.SampleRate));
            Assert.Equal(expected.Samples.ToArray(), ReadAll(clip));
        }
        // Asked for all its samples at once, a streamed clip reads and holds them.
        Assert.Equal(expected.Samples.ToArray(), again.Samples.ToArray());
        Assert.False(again.IsStreamed);
    }

    [Theory]
    [InlineData("cut short")]
    [InlineData("garbage")]
    [InlineData("trailing bytes")]
    [InlineData("a flipped sample")]
    public void A_damaged_kept_file_is_never_streamed_but_made_again_and_said_so(string damage)
    {
        var expected = LongTone("Music");
        ClipDiskCache.GetOrMakeStreamed("Music", 3, Makers, () => LongTone("Music"));
        string path = Kept().Single();
        var bytes = File.ReadAllBytes(path);
        // The flipped sample leaves the file's length and beginning as they were, so only a check
        // of the content itself can find it.
        File.WriteAllBytes(path, damage switch
        {
            "cut short" => bytes[..(bytes.Length / 2)],
            "garbage" => [.. bytes[..16], .. Enumerable.Repeat((byte)0x5a, 200)],
            "trailing bytes" => [.. bytes, 1, 2, 3],
            _ => Flip(bytes, bytes.Length * 3 / 4),
        });

        int made = 0;
        var clip = ClipDiskCache.GetOrMakeStreamed("Music", 3, Makers, () => { made++; return LongTone("Music"); });
        Assert.Equal(1, made);
        Assert.True(clip.IsStreamed);
        Assert.Contains("damaged", clip.StreamNote);
        Assert.Equal(expected.Samples.ToArray(), ReadAll(clip));
    }

    /// <summary>
    /// Changes one bit in the given array, without copying it, and returns that array so the call
    /// can stand as a switch arm. An XOR with a nonzero mask always changes the byte.
    /// </summary>
    private static byte[] Flip(byte[] bytes, int at)
    {
        bytes[at] ^= 0x10;
        return bytes;
    }

    [Fact]
    public void Without_a_folder_a_long_clip_is_held_and_says_why()
    {
        // The clip must still be complete: without a folder it loses only the streaming, and
        // StreamNote carries the reason.
        ClipDiskCache.Folder = null;
        var clip = ClipDiskCache.GetOrMakeStreamed("Music", 1, Makers, () => LongTone("Music"));
        Assert.False(clip.IsStreamed);
        Assert.Contains("no sound cache folder", clip.StreamNote);
        Assert.Equal(LongTone("Music").Samples.ToArray(), ReadAll(clip));
    }

    [Fact]
    public void A_streamed_clip_plays_on_when_another_run_trims_its_file_away()
    {
        var clip = ClipDiskCache.GetOrMakeStreamed("Music", 2, Makers, () => LongTone("Music"));
        // The file goes before ReadAll opens its reader, so this covers starting to play after the
        // loss, not just reading on.
        File.Delete(Kept().Single());
        Assert.True(clip.IsStreamed);
        Assert.Equal(LongTone("Music").Samples.ToArray(), ReadAll(clip));
    }

    [Fact]
    public void A_temp_file_left_by_a_run_that_ended_while_writing_goes_once_it_is_old()
    {
        string old = Path.Combine(_folder, "abc.clip.4242.7.tmp"), fresh = Path.Combine(_folder, "def.clip.4343.9.tmp");
        File.WriteAllBytes(old, new byte[100]);
        File.WriteAllBytes(fresh, new byte[100]);
        // Set after the write, which would otherwise stamp the file with the present time. Both
        // temp files are there before the cache is used, so only their age tells them apart.
        File.SetLastWriteTimeUtc(old, DateTime.UtcNow.AddHours(-2));

        ClipDiskCache.GetOrMake("Loop", 1, Makers, () => Tone("Loop"));
        Assert.False(File.Exists(old));
        Assert.True(File.Exists(fresh), "another run may be writing it now");
    }
}
