using System.Buffers.Binary;
using Microsoft.Xna.Framework.Audio;
using Qinghe.Engine;

namespace Qinghe.Desktop;

/// <summary>
/// A looping clip fed to OpenAL a few small buffers ahead instead of copied whole: the music is
/// minutes long, and a sound effect of it would keep a second copy of every sample. Buffers are
/// topped up when the instance asks (on the main loop, through the framework's dispatcher) and on
/// every look at the voice, from one scratch array; the clip's end runs straight into its start.
/// </summary>
public sealed class MusicStream : IDisposable
{
    /// <summary>Frames in one submitted buffer (about a quarter of a second at 32 kHz).</summary>
    public const int BufferFrames = 8192;
    // Buffers kept queued: enough to ride out a long frame without a gap.
    private const int PendingTarget = 4;

    private readonly AudioClip _clip;
    private readonly byte[] _scratch;
    private int _frame;

    /// <summary>Starts nothing yet; throws <see cref="ArgumentException"/> when the output cannot take the clip's rate.</summary>
    public MusicStream(AudioClip clip, byte[] scratch)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (scratch.Length < ScratchBytes(clip.Channels)) throw new ArgumentException("Scratch buffer too small for one stream buffer.", nameof(scratch));
        _clip = clip;
        _scratch = scratch;
        Instance = new DynamicSoundEffectInstance(clip.SampleRate, clip.Channels == 2 ? AudioChannels.Stereo : AudioChannels.Mono);
        Instance.BufferNeeded += OnBufferNeeded;
    }

    /// <summary>The bytes a scratch array needs for a clip with that many channels.</summary>
    public static int ScratchBytes(int channels) => BufferFrames * channels * 2;

    public DynamicSoundEffectInstance Instance { get; }

    /// <summary>Times the feed has run past the clip's end into its start.</summary>
    public int Wraps { get; private set; }

    /// <summary>Fills the queue and starts playing.</summary>
    public void Play()
    {
        _frame = 0;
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
            int bytes = Fill(_clip, ref _frame, _scratch.AsSpan(0, ScratchBytes(_clip.Channels)), out bool wrapped);
            if (wrapped) Wraps++;
            Instance.SubmitBuffer(_scratch, 0, bytes);
        }
    }

    private void OnBufferNeeded(object? sender, EventArgs e)
    {
        if (Instance.State == SoundState.Playing) Top();
    }

    /// <summary>
    /// Writes the clip's samples from <paramref name="frame"/> on as little-endian 16-bit bytes until
    /// <paramref name="dest"/> is full, going on from the clip's start when it ends; returns the bytes written.
    /// </summary>
    public static int Fill(AudioClip clip, ref int frame, Span<byte> dest, out bool wrapped)
    {
        wrapped = false;
        var samples = clip.Samples;
        int channels = clip.Channels;
        int frames = dest.Length / (2 * channels);
        int written = 0;
        if (clip.FrameCount == 0) return 0;
        while (written < frames)
        {
            if (frame >= clip.FrameCount)
            {
                frame = 0;
                wrapped = true;
            }
            int run = Math.Min(frames - written, clip.FrameCount - frame);
            var from = samples.Slice(frame * channels, run * channels);
            var to = dest.Slice(written * channels * 2, run * channels * 2);
            for (int i = 0; i < from.Length; i++) BinaryPrimitives.WriteInt16LittleEndian(to.Slice(i * 2), from[i]);
            frame += run;
            written += run;
        }
        return written * channels * 2;
    }

    public void Dispose()
    {
        Instance.BufferNeeded -= OnBufferNeeded;
        if (!Instance.IsDisposed)
        {
            Instance.Stop();
            Instance.Dispose();
        }
    }
}
