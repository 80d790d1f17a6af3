using Qinghe.Engine;
using Qinghe.Engine.Synthesis;

namespace Qinghe.Game;

/// <summary>
/// A stereo music loop being written: notes are placed by beat, and whatever rings past the end
/// comes round to the start, so the finished clip loops without a seam. Notes are only noted where
/// they go; the loop is mixed a block at a time when rendered, so no whole-loop float buffer is ever
/// made (a two-minute loop's would be 46 MB). Each sample sums its notes in the order they were placed.
/// </summary>
internal sealed class MusicTrack
{
    // Soft pads and bells need nothing above 16 kHz, and a lower rate halves the work of a long loop.
    public const int Rate = 32000;
    // Long enough for the room's tail to fall by more than 60 dB.
    private const float RoomTailSeconds = 5f;
    // Frames mixed at a time.
    internal const int BlockFrames = 8192;
    private readonly List<Placed> _placed = new();
    private bool _rendered;
    private readonly Dictionary<string, object> _notes = new(StringComparer.Ordinal);

    public MusicTrack(string name, float bpm, int bars, SynthRandom random, int beatsPerBar = 4)
    {
        Name = name;
        Random = random;
        SecondsPerBeat = 60f / bpm;
        BeatsPerBar = beatsPerBar;
        Frames = (int)Math.Round(bars * beatsPerBar * SecondsPerBeat * Rate);
    }

    public string Name { get; }
    public SynthRandom Random { get; }
    public float SecondsPerBeat { get; }
    public int BeatsPerBar { get; }
    public int Frames { get; }

    public float Seconds(float beats) => beats * SecondsPerBeat;

    /// <summary>A rendered note by a key naming instrument, pitch and length: a tune repeats its notes, so each is made once.</summary>
    public T Note<T>(string key, Func<T> render) where T : class
    {
        if (_notes.TryGetValue(key, out var found)) return (T)found;
        var note = render();
        _notes[key] = note;
        return note;
    }

    /// <summary>Places a mono sound at a beat, panned, with some of it sent to the room.</summary>
    public void Add(float[] sound, float beat, float pan, float gain, float reverb)
    {
        int at = (int)Math.Round(Seconds(beat) * Rate);
        // The gains an equal-power pan gives each side.
        float angle = (Math.Clamp(pan, -1f, 1f) + 1f) * MathF.PI / 4f;
        float gl = MathF.Cos(angle) * gain, gr = MathF.Sin(angle) * gain;
        _placed.Add(new Placed(sound, null, Wrap(at), gl, gr, gain * reverb, 0f));
    }

    /// <summary>Places a two-sided sound (a wide pad) at a beat.</summary>
    public void AddStereo(float[] left, float[] right, float beat, float gain, float reverb)
    {
        if (right.Length < left.Length) throw new ArgumentException("Both sides must be as long.", nameof(right));
        int f = (int)Math.Round(Seconds(beat) * Rate) % Frames;
        _placed.Add(new Placed(left, right, Wrap(f), gain, gain, gain, reverb));
    }

    private int Wrap(int frame) => (frame % Frames + Frames) % Frames;

    /// <summary>Mixes the room in and levels the loop to <paramref name="peakDb"/>: its interleaved 16-bit
    /// samples. The track is done with after it.</summary>
    public short[] Render(float peakDb, float roomSize = 0.8f)
    {
        if (_rendered) throw new InvalidOperationException($"Music '{Name}' is rendered already.");
        _rendered = true;
        var dry = new float[2 * BlockFrames];
        var send = new float[BlockFrames];
        // Mixed twice rather than kept: the level comes from the loudest sample of the whole loop.
        float peak = 0;
        Mix(roomSize, dry, send, (from, count) =>
        {
            foreach (float x in dry.AsSpan(0, 2 * count)) peak = MathF.Max(peak, MathF.Abs(x));
        });
        var pcm = new short[2 * Frames];
        // Silence stays silent, unscaled.
        float scale = peak <= 1e-9f ? 1f : Signal.DbToGain(peakDb) / peak;
        bool scaled = peak > 1e-9f;
        Mix(roomSize, dry, send, (from, count) =>
        {
            var block = dry.AsSpan(0, 2 * count);
            var to = pcm.AsSpan(2 * from, 2 * count);
            for (int i = 0; i < block.Length; i++)
            {
                float x = block[i];
                if (scaled) x *= scale;
                to[i] = Pcm16.FromFloat(x);
            }
        });
        return pcm;
    }

    // The loop from its first frame to its last, a block at a time, dry with the room added in.
    private void Mix(float roomSize, float[] dry, float[] send, Action<int, int> done)
    {
        var reverb = new Reverb(Rate, roomSize, 0.55f);
        // The room first hears the loop's last seconds, so that its tail from the end rings into the
        // start exactly as when the clip loops; by then anything older has died away.
        int preRoll = Math.Min(Frames, (int)(RoomTailSeconds * Rate));
        for (int from = Frames - preRoll; from < Frames; from += BlockFrames)
        {
            int count = Math.Min(BlockFrames, Frames - from);
            MixBlock(from, count, dry, send);
            for (int f = 0; f < count; f++) reverb.Process(send[f]);
        }
        for (int from = 0; from < Frames; from += BlockFrames)
        {
            int count = Math.Min(BlockFrames, Frames - from);
            MixBlock(from, count, dry, send);
            for (int f = 0; f < count; f++)
            {
                var (l, r) = reverb.Process(send[f]);
                dry[2 * f] += l;
                dry[2 * f + 1] += r;
            }
            done(from, count);
        }
    }

    private void MixBlock(int from, int count, float[] dry, float[] send)
    {
        dry.AsSpan(0, 2 * count).Clear();
        send.AsSpan(0, count).Clear();
        foreach (var note in _placed) note.MixInto(from, count, Frames, dry, send);
    }

    // A placed note: a mono sound panned by its two gains with a send, or a stereo one.
    private readonly record struct Placed(float[] Left, float[]? Right, int At, float GainLeft, float GainRight, float Send, float Reverb)
    {
        public void MixInto(int from, int count, int frames, float[] dry, float[] send)
        {
            int length = Left.Length;
            // The note's sample that falls on the block's first frame, one lap of the loop back
            // (a note may start inside the block or ring round the loop more than once).
            int first = ((from - At) % frames + frames) % frames - frames;
            for (int lap = first; lap < length; lap += frames)
            {
                int i0 = Math.Max(0, lap), i1 = Math.Min(length, lap + count);
                if (Right is null) MixMono(i0, i1, lap, dry, send);
                else MixStereo(i0, i1, lap, dry, send);
            }
        }

        private void MixMono(int i0, int i1, int lap, float[] dry, float[] send)
        {
            var sound = Left;
            for (int i = i0; i < i1; i++)
            {
                int d = i - lap;
                dry[2 * d] += sound[i] * GainLeft;
                dry[2 * d + 1] += sound[i] * GainRight;
                send[d] += sound[i] * Send;
            }
        }

        private void MixStereo(int i0, int i1, int lap, float[] dry, float[] send)
        {
            var (left, right) = (Left, Right!);
            float gain = GainLeft, reverb = Reverb;
            for (int i = i0; i < i1; i++)
            {
                int d = i - lap;
                dry[2 * d] += left[i] * gain;
                dry[2 * d + 1] += right[i] * gain;
                send[d] += 0.5f * (left[i] + right[i]) * gain * reverb;
            }
        }
    }
}
