using System.Buffers.Binary;
using System.Runtime.InteropServices;
using Microsoft.Xna.Framework.Audio;
using Qinghe.Engine;

namespace Qinghe.Desktop;

/// <summary>
/// A looping clip fed to OpenAL a few small buffers ahead instead of copied whole: the music is
/// minutes long, and a sound effect of it would keep a second copy of every sample. Buffers are
/// topped up when the instance asks (on the main loop, through the framework's dispatcher) and on
/// every look at the voice, from one scratch array; the clip's end runs straight into its start.
/// A clip streamed from the sound cache comes through its <see cref="ClipFeed"/>, which reads the file
/// on a worker: nothing here touches a file.
/// </summary>
public sealed class MusicStream : IDisposable
{
    /// <summary>Frames in one submitted buffer (about a quarter of a second at 32 kHz).</summary>
    public const int BufferFrames = 8192;
    // Buffers kept queued: enough to ride out a long frame without a gap.
    private const int PendingTarget = 4;

    private readonly AudioClip _clip;
    private readonly byte[] _scratch;
    private readonly ClipFeed _feed;

    /// <summary>Starts nothing yet but the read-ahead; throws <see cref="ArgumentException"/> when the output cannot take the clip's rate.</summary>
    public MusicStream(AudioClip clip, byte[] scratch, Log? log = null)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (scratch.Length < ScratchBytes(clip.Channels)) throw new ArgumentException("Scratch buffer too small for one stream buffer.", nameof(scratch));
        _clip = clip;
        _scratch = scratch;
        Instance = new DynamicSoundEffectInstance(clip.SampleRate, clip.Channels == 2 ? AudioChannels.Stereo : AudioChannels.Mono);
        _feed = new ClipFeed(clip, log);
        Instance.BufferNeeded += OnBufferNeeded;
    }

    /// <summary>Where the samples come from.</summary>
    public ClipFeed Feed => _feed;

    /// <summary>The bytes a scratch array needs for a clip with that many channels.</summary>
    public static int ScratchBytes(int channels) => BufferFrames * channels * 2;

    public DynamicSoundEffectInstance Instance { get; }

    /// <summary>Times the feed has run past the clip's end into its start.</summary>
    public int Wraps { get; private set; }

    /// <summary>Fills the queue and starts playing.</summary>
    public void Play()
    {
        Wraps = 0;
        Top();
        Instance.Play();
    }

    /// <summary>Queues buffers up to the target while the voice plays (or before it starts).</summary>
    public void Top()
    {
        if (Instance.IsDisposed || Instance.State == SoundState.Paused) return;
        while (Instance.PendingBufferCount < PendingTarget)
        {
            int bytes = Fill(_feed, _scratch.AsSpan(0, ScratchBytes(_clip.Channels)), out bool wrapped);
            if (wrapped) Wraps++;
            // The read-ahead is behind: the next look at the voice tops up.
            if (bytes == 0) return;
            Instance.SubmitBuffer(_scratch, 0, bytes);
        }
    }

    private void OnBufferNeeded(object? sender, EventArgs e)
    {
        if (Instance.State == SoundState.Playing) Top();
    }

    /// <summary>
    /// Writes the feed's next samples as little-endian 16-bit bytes until <paramref name="dest"/> is full
    /// (going on from the clip's start when it ends) or the feed runs short; returns the bytes written.
    /// </summary>
    public static int Fill(ClipFeed feed, Span<byte> dest, out bool wrapped)
    {
        var samples = MemoryMarshal.Cast<byte, short>(dest[..(dest.Length & ~1)]);
        int count = feed.Read(samples, out wrapped) * feed.Channels;
        if (!BitConverter.IsLittleEndian)
            for (int i = 0; i < count; i++) samples[i] = BinaryPrimitives.ReverseEndianness(samples[i]);
        return count * 2;
    }

    public void Dispose()
    {
        Instance.BufferNeeded -= OnBufferNeeded;
        _feed.Dispose();
        if (!Instance.IsDisposed)
        {
            Instance.Stop();
            Instance.Dispose();
        }
    }
}
