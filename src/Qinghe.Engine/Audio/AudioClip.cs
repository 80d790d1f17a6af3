using System.Buffers.Binary;

namespace Qinghe.Engine;

/// <summary>
/// A sound held in memory as 16-bit PCM: interleaved samples (left, right, left, ...) when stereo.
/// Clips are shared read-only once made. A long one may be streamed: its samples stay in the sound
/// cache's file and are read in order (see <see cref="OpenReader"/>), only the first seconds held.
/// </summary>
public sealed partial class AudioClip
{
    // Null while a streamed clip has not been asked for all its samples at once.
    private short[]? _samples;

    /// <summary>Makes a clip from interleaved 16-bit samples (copied).</summary>
    public AudioClip(string name, ReadOnlySpan<short> samples, int sampleRate, int channels)
        : this(name, samples.ToArray(), sampleRate, channels, wrap: true) { }

    private AudioClip(string name, short[] samples, int sampleRate, int channels, bool wrap)
    {
        // wrap only tells this constructor apart from the copying one
        _ = wrap;
        ArgumentNullException.ThrowIfNull(name);
        if (sampleRate is < MinSampleRate or > MaxSampleRate)
            throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, $"Sample rate of clip '{name}' must be {MinSampleRate}..{MaxSampleRate} Hz.");
        if (channels is not (1 or 2))
            throw new ArgumentOutOfRangeException(nameof(channels), channels, $"Clip '{name}' must be mono or stereo.");
        if (samples.Length % channels != 0)
            throw new ArgumentException($"Clip '{name}' has {samples.Length} samples, not a whole number of {channels}-channel frames.", nameof(samples));
        Name = name;
        SampleRate = sampleRate;
        Channels = channels;
        _samples = samples;
        _sampleCount = samples.Length;
    }

    private IReadOnlyList<AudioClip>? _takes;

    /// <summary>
    /// Other recordings of the same sound, this clip first: a sound heard many times in a row plays its
    /// takes in turn, so no two plays in a row are the same. A clip on its own is its only take.
    /// </summary>
    public IReadOnlyList<AudioClip> Takes => _takes ??= [this];

    /// <summary>This clip with <paramref name="others"/> as its further takes; the others keep this clip's name.</summary>
    public AudioClip WithTakes(IEnumerable<AudioClip> others)
    {
        var list = new List<AudioClip> { this };
        foreach (var o in others)
        {
            if (o.SampleRate != SampleRate || o.Channels != Channels)
                throw new ArgumentException($"Take of '{Name}' must share its rate and channels.", nameof(others));
            list.Add(o);
        }
        _takes = list;
        return this;
    }

    /// <summary>Lowest sample rate a clip may have.</summary>
    public const int MinSampleRate = 1000;
    /// <summary>Highest sample rate a clip may have.</summary>
    public const int MaxSampleRate = 384_000;

    /// <summary>Makes a clip from float samples in -1..1 (clamped, rounded to 16 bits).</summary>
    public static AudioClip FromFloats(string name, ReadOnlySpan<float> samples, int sampleRate, int channels)
        => new(name, Pcm16.FromFloats(samples), sampleRate, channels, wrap: true);

    /// <summary>Makes a clip that takes ownership of <paramref name="samples"/> (no copy); for builders that made the array themselves.</summary>
    public static AudioClip Wrap(string name, short[] samples, int sampleRate, int channels) => new(name, samples, sampleRate, channels, wrap: true);

    /// <summary>Reads a RIFF PCM 16-bit mono or stereo WAV file; throws <see cref="AudioFormatException"/> naming the file otherwise.</summary>
    public static AudioClip LoadWav(string path) => WavFile.Read(path);

    /// <summary>The name the game knows the clip by.</summary>
    public string Name { get; }
    /// <summary>Frames per second.</summary>
    public int SampleRate { get; }
    /// <summary>1 for mono, 2 for stereo.</summary>
    public int Channels { get; }
    /// <summary>Interleaved samples; do not keep a writable alias. A streamed clip reads them all from its
    /// file on first use and holds them from then on: players read it in order instead.</summary>
    public ReadOnlySpan<short> Samples => _samples ?? Whole();
    /// <summary>Samples per channel.</summary>
    public int FrameCount => _sampleCount / Channels;
    /// <summary>Length in seconds.</summary>
    public float Length => FrameCount / (float)SampleRate;
    /// <summary>Length in seconds, at full precision.</summary>
    public double LengthSeconds => FrameCount / (double)SampleRate;

    /// <summary>The sample of a channel at a frame, as a float in -1..1.</summary>
    public float SampleAt(int frame, int channel = 0) => (_samples ?? Whole())[frame * Channels + channel] / 32768f;

    /// <summary>The samples as little-endian bytes, the form sound outputs take.</summary>
    public byte[] ToPcmBytes()
    {
        var samples = Samples;
        var bytes = new byte[samples.Length * 2];
        for (int i = 0; i < samples.Length; i++)
            BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(i * 2), samples[i]);
        return bytes;
    }

    /// <summary>Writes the clip as a 16-bit PCM WAV file.</summary>
    public void SaveWav(string path) => WavFile.Write(path, this);

    /// <inheritdoc/>
    public override string ToString() => $"{Name} ({Length:0.###} s, {SampleRate} Hz, {(Channels == 1 ? "mono" : "stereo")})";
}
