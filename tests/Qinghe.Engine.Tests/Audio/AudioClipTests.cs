/*
 * Tests audio clips and the reading and writing of 16-bit PCM WAV files. Clips are built directly
 * from samples or floats, while WAV input comes from WavBuilder, which assembles a file chunk by
 * chunk and can misstate sizes and format fields on purpose. Tests that need real files write them
 * to a temporary folder, which Dispose removes. Parse takes bytes, Read and LoadWav take a path
 * and throw on bad input, and TryRead logs the problem and returns null.
 */
using System.Buffers.Binary;
using System.Text;
using Qinghe.Engine;

namespace Qinghe.Engine.Tests.Audio;

public sealed class AudioClipTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so each case has its own folder and file
    /// names cannot clash.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("qinghe-wav-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void A_clip_knows_its_length_from_its_frames()
    {
        // 88,200 samples in two channels are 44,100 frames, and at 22,050 frames per second they
        // last 2 seconds.
        var stereo = new AudioClip("pad", new short[44100 * 2], 22050, 2);
        Assert.Equal(44100, stereo.FrameCount);
        Assert.Equal(2f, stereo.Length, 5);
        Assert.Equal("pad", stereo.Name);
    }

    [Theory]
    [InlineData(3, 44100, 6)]   // three channels
    [InlineData(2, 44100, 5)]   // half a stereo frame
    [InlineData(1, 10, 4)]      // rate far too low
    public void Impossible_clips_are_refused(int channels, int rate, int samples)
    {
        // ThrowsAny also accepts subclasses such as ArgumentOutOfRangeException, so the exact type
        // is left open.
        Assert.ThrowsAny<ArgumentException>(() => new AudioClip("x", new short[samples], rate, channels));
    }

    [Fact]
    public void Floats_are_rounded_and_clamped_to_16_bits()
    {
        var clip = AudioClip.FromFloats("x", [0f, 0.5f, 1f, 2f, -1f, -3f, float.NaN], 8000, 1);
        // The scale is 32767 on both sides: 0.5 gives 16383.5 and rounds to 16384, and -1 gives
        // -32767. Only a value beyond -1, such as -3, is clamped to -32768. NaN becomes silence.
        Assert.Equal(new short[] { 0, 16384, 32767, 32767, -32767, -32768, 0 }, clip.Samples.ToArray());
    }

    [Theory]
    [InlineData(1, 44100)]
    [InlineData(2, 32000)]
    public void A_written_wav_reads_back_sample_for_sample(int channels, int rate)
    {
        // A ramp from -32768 in steps of 37 that covers negative and positive values. In the
        // stereo case it reaches 32759 at index 1771 and wraps to -32740 at the next, so a mistake
        // with sign or byte order would show.
        var samples = Enumerable.Range(0, 999 * channels).Select(i => (short)(i * 37 % 65536 - 32768)).ToArray();
        var clip = new AudioClip("ignored", samples, rate, channels);
        string path = Path.Combine(_folder, "Round Trip.wav");

        clip.SaveWav(path);
        var back = AudioClip.LoadWav(path);

        // The name comes from the file name without its extension; the clip's own name "ignored"
        // is not kept in the file.
        Assert.Equal("Round Trip", back.Name);
        Assert.Equal(rate, back.SampleRate);
        Assert.Equal(channels, back.Channels);
        Assert.Equal(samples, back.Samples.ToArray());
        // The header is 44 bytes: 12 for RIFF, 24 for the format chunk and 8 for the data chunk's
        // tag and size. The mono case has 999 samples, so the file is 44 + 1998 = 2042 bytes.
        Assert.Equal(44 + samples.Length * 2, new FileInfo(path).Length);
    }

    [Fact]
    public void Chunks_we_do_not_need_are_skipped_including_odd_padding()
    {
        // The 5-byte LIST chunk is followed by a padding byte that its size does not count. A
        // reader that moved on by 5 would take that byte for the start of the next tag and miss
        // the format.
        var wav = new WavBuilder().Chunk("LIST", new byte[5]).Format().Chunk("fact", new byte[4]).Data([1, -2, 3]).Build();
        var clip = WavFile.Parse(wav, "x", "with-list.wav");
        Assert.Equal(new short[] { 1, -2, 3 }, clip.Samples.ToArray());
    }

    [Fact]
    public void A_streamed_wav_with_an_unset_data_size_reads_to_the_end()
    {
        // The largest 32-bit size means "unknown" here, as when a recorder could not go back and
        // fill it in, so the reader takes the four bytes that are there.
        var wav = new WavBuilder().Format().Data([5, 6], sizeOverride: uint.MaxValue).Build();
        Assert.Equal(new short[] { 5, 6 }, WavFile.Parse(wav, "x", "live.wav").Samples.ToArray());
    }

    /// <summary>
    /// Label, file bytes and a text the error must contain. "not riff" has WAVE in the right place
    /// but the wrong first tag. "cut short" claims 600 bytes and holds 6, which is an error, unlike
    /// the unset size above. "half frame" holds 6 bytes where a stereo frame takes 4, so one and a
    /// half frames.
    /// </summary>
    public static TheoryData<string, byte[], string> Malformed => new()
    {
        { "empty", [], "RIFF" },
        { "not riff", Encoding.ASCII.GetBytes("OggS0000WAVEfmt "), "RIFF" },
        { "8-bit", new WavBuilder().Format(bits: 8, blockAlign: 1).Data([1]).Build(), "8-bit" },
        { "float", new WavBuilder().Format(tag: 3).Data([1]).Build(), "not PCM" },
        { "surround", new WavBuilder().Format(channels: 6, blockAlign: 12).Data([1, 2, 3, 4, 5, 6]).Build(), "6 channels" },
        { "cut short", new WavBuilder().Format().Data([1, 2, 3], sizeOverride: 600).Build(), "cut short" },
        { "no data", new WavBuilder().Format().Build(), "no data chunk" },
        { "no format", new WavBuilder().Chunk("LIST", new byte[2]).Build(), "no format chunk" },
        { "data first", new WavBuilder().Data([1]).Format().Build(), "before the format" },
        { "half frame", new WavBuilder().Format(channels: 2, blockAlign: 4).Data([1, 2, 3]).Build(), "whole" },
    };

    [Theory]
    [MemberData(nameof(Malformed))]
    public void A_malformed_wav_is_refused_with_the_file_and_the_problem_named(string label, byte[] data, string problem)
    {
        // The label doubles as the file name, so it must be valid in a path.
        string path = Path.Combine(_folder, label + ".wav");
        File.WriteAllBytes(path, data);

        var error = Assert.Throws<AudioFormatException>(() => WavFile.Read(path));

        Assert.Contains(path, error.Message);
        Assert.Contains(problem, error.Message);
        Assert.Equal(path, error.FileName);
    }

    [Fact]
    public void A_missing_file_is_named_and_try_read_logs_instead_of_throwing()
    {
        string path = Path.Combine(_folder, "nowhere.wav");
        Assert.Contains("nowhere.wav", Assert.Throws<AudioFormatException>(() => WavFile.Read(path)).Message);

        // The runtime is needed only for its log, where TryRead leaves its error.
        using var runtime = new Runtime(new RuntimeOptions());
        Assert.Null(WavFile.TryRead(path, runtime.Log));
        Assert.Contains(runtime.Log.Captured, e => e.Level == LogLevel.Error && e.Message.Contains("nowhere.wav"));
    }

    [Fact]
    public void Pcm_bytes_are_little_endian()
    {
        var clip = new AudioClip("x", new short[] { 0x0102, -2 }, 8000, 1);
        // The low byte comes first: 0x0102 becomes 02 01, and -2, which is 0xFFFE in 16 bits,
        // becomes FE FF.
        Assert.Equal(new byte[] { 0x02, 0x01, 0xFE, 0xFF }, clip.ToPcmBytes());
    }

    /// <summary>Builds WAV bytes chunk by chunk, right or deliberately wrong.</summary>
    private sealed class WavBuilder
    {
        /// <summary>
        /// Holds the chunks in the order they were added; Build puts the RIFF header in front.
        /// </summary>
        private readonly MemoryStream _body = new();

        /// <summary>
        /// The override changes only the size written in the chunk header, not the bytes that
        /// follow, which is how a truncated or streamed file is imitated.
        /// </summary>
        public WavBuilder Chunk(string tag, byte[] body, uint? sizeOverride = null)
        {
            _body.Write(Encoding.ASCII.GetBytes(tag));
            Span<byte> size = stackalloc byte[4];
            BinaryPrimitives.WriteUInt32LittleEndian(size, sizeOverride ?? (uint)body.Length);
            _body.Write(size);
            _body.Write(body);
            // RIFF chunks start at even offsets. The padding follows the real length and is not
            // counted in the size.
            if (body.Length % 2 == 1) _body.WriteByte(0);
            return this;
        }

        /// <summary>
        /// Defaults to mono 16-bit PCM at 8000 Hz. The block size is not worked out from the other
        /// values, so a caller who changes channels or bits must pass it too: 16-bit stereo needs
        /// 4.
        /// </summary>
        public WavBuilder Format(ushort tag = 1, ushort channels = 1, int rate = 8000, ushort bits = 16, ushort blockAlign = 2)
        {
            var fmt = new byte[16];
            BinaryPrimitives.WriteUInt16LittleEndian(fmt, tag);
            BinaryPrimitives.WriteUInt16LittleEndian(fmt.AsSpan(2), channels);
            BinaryPrimitives.WriteInt32LittleEndian(fmt.AsSpan(4), rate);
            BinaryPrimitives.WriteInt32LittleEndian(fmt.AsSpan(8), rate * blockAlign);
            BinaryPrimitives.WriteUInt16LittleEndian(fmt.AsSpan(12), blockAlign);
            BinaryPrimitives.WriteUInt16LittleEndian(fmt.AsSpan(14), bits);
            return Chunk("fmt ", fmt);
        }

        /// <summary>
        /// Writes 16-bit samples whatever the format chunk says, so the two can disagree.
        /// </summary>
        public WavBuilder Data(short[] samples, uint? sizeOverride = null)
        {
            var bytes = new byte[samples.Length * 2];
            for (int i = 0; i < samples.Length; i++) BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(i * 2), samples[i]);
            return Chunk("data", bytes, sizeOverride);
        }

        public byte[] Build()
        {
            var body = _body.ToArray();
            var riff = new byte[12 + body.Length];
            Encoding.ASCII.GetBytes("RIFF").CopyTo(riff, 0);
            // The RIFF size leaves out its own tag and size field but counts "WAVE". With a format
            // chunk (24 bytes) and two samples (12 bytes) it is 40, in a file of 48 bytes.
            BinaryPrimitives.WriteInt32LittleEndian(riff.AsSpan(4), 4 + body.Length);
            Encoding.ASCII.GetBytes("WAVE").CopyTo(riff, 8);
            body.CopyTo(riff, 12);
            return riff;
        }
    }
}
