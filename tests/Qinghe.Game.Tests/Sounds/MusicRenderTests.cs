using Qinghe.Engine;
using Qinghe.Engine.Synthesis;

namespace Qinghe.Game.Tests.Sounds;

/// <summary>
/// The music is mixed a block at a time and levelled in place; what it must give, to the last bit, is
/// what mixing the whole loop in float buffers gives: every note added into one loop-long buffer in
/// turn, the room run over it, the peak levelled, then the loudness passes over float copies.
/// </summary>
public sealed class MusicRenderTests
{
    private const int Frames = 20_000;
    // One bar of four beats lasting the loop.
    private const float Bpm = 60f * 4 * MusicTrack.Rate / Frames;

    private readonly record struct Mono(float[] Sound, float Beat, float Pan, float Gain, float Reverb);
    private readonly record struct Wide(float[] Left, float[] Right, float Beat, float Gain, float Reverb);

    private static float[] Tone(int length, float step, float decay)
    {
        var sound = new float[length];
        for (int i = 0; i < length; i++) sound[i] = MathF.Sin(i * step) * MathF.Exp(-i * decay);
        return sound;
    }

    // Notes that start on a block's edge, ring over the seam, ring round the loop more than once, and pile up.
    private static readonly object[] Notes =
    [
        new Mono(Tone(3000, 0.05f, 1e-4f), 0f, 0f, 0.5f, 0.4f),
        new Mono(Tone(9000, 0.031f, 2e-4f), 3.5f, -0.7f, 0.3f, 0.2f),
        new Wide(Tone(12_000, 0.02f, 1e-4f), Tone(12_000, 0.021f, 1e-4f), 1.6384f, 0.25f, 0.5f),
        new Mono(Tone(47_000, 0.011f, 3e-5f), 2f, 2f, 0.2f, 0.1f),
        new Mono([0.8f], 3.99f, 0.3f, 0.9f, 1f),
        new Mono(Tone(3000, 0.05f, 1e-4f), 0f, 0.25f, 0.4f, 0f),
    ];

    private static short[] Blocks(float roomSize)
    {
        var track = new MusicTrack("test", Bpm, 1, new SynthRandom(1));
        Assert.Equal(Frames, track.Frames);
        foreach (var note in Notes)
            if (note is Mono m) track.Add(m.Sound, m.Beat, m.Pan, m.Gain, m.Reverb);
            else if (note is Wide w) track.AddStereo(w.Left, w.Right, w.Beat, w.Gain, w.Reverb);
        return track.Render(-10f, roomSize);
    }

    private static short[] WholeLoop(float roomSize)
    {
        var dry = new float[Frames * 2];
        var send = new float[Frames];
        float secondsPerBeat = 60f / Bpm;
        foreach (var note in Notes)
            if (note is Mono m)
            {
                int at = (int)Math.Round(m.Beat * secondsPerBeat * MusicTrack.Rate);
                Signal.MixPanned(dry, m.Sound, at, m.Pan, m.Gain, wrap: true);
                Signal.MixWrapped(send, m.Sound, at, m.Gain * m.Reverb);
            }
            else if (note is Wide w)
            {
                int f = (int)Math.Round(w.Beat * secondsPerBeat * MusicTrack.Rate) % Frames;
                for (int i = 0; i < w.Left.Length; i++)
                {
                    dry[2 * f] += w.Left[i] * w.Gain;
                    dry[2 * f + 1] += w.Right[i] * w.Gain;
                    send[f] += 0.5f * (w.Left[i] + w.Right[i]) * w.Gain * w.Reverb;
                    if (++f == Frames) f = 0;
                }
            }
        var reverb = new Reverb(MusicTrack.Rate, roomSize, 0.55f);
        for (int f = 0; f < Frames; f++) reverb.Process(send[f]); // the whole loop is under the room's tail
        for (int f = 0; f < Frames; f++)
        {
            var (l, r) = reverb.Process(send[f]);
            dry[2 * f] += l;
            dry[2 * f + 1] += r;
        }
        Signal.Normalize(dry, -10f);
        return Pcm16.FromFloats(dry);
    }

    [Theory]
    [InlineData(0.85f)]
    [InlineData(0.3f)]
    public void The_block_mix_is_the_whole_loop_mix_to_the_last_bit(float roomSize)
    {
        Assert.Equal(WholeLoop(roomSize), Blocks(roomSize));
    }

    // The level as it was made on float copies of each channel.
    private static short[] LevelOnCopies(short[] samples, int channels, int rate, double lufs, float peakDb)
    {
        var clip = AudioClip.Wrap("x", samples.ToArray(), rate, channels);
        var copies = SoundFigures.Channels(clip);
        float ceiling = Signal.DbToGain(peakDb), knee = ceiling * 0.6f, room = ceiling - knee;
        for (int pass = 0; pass < 4; pass++)
        {
            double now = SoundFigures.Loudness(copies, rate);
            if (double.IsNegativeInfinity(now)) break;
            float gain = (float)Math.Pow(10, (lufs - now) / 20);
            if (Math.Abs(lufs - now) < 0.1) break;
            foreach (var c in copies)
                for (int i = 0; i < c.Length; i++)
                {
                    c[i] *= gain;
                    float a = MathF.Abs(c[i]);
                    if (a > knee) c[i] = MathF.Sign(c[i]) * (knee + room * MathF.Tanh((a - knee) / room));
                }
        }
        return Pcm16.FromFloats(channels == 1 ? copies[0] : Signal.Interleave(copies[0], copies[1]));
    }

    [Theory]
    [InlineData(2, -28.0, -10f)] // a quiet tune, levelled up
    [InlineData(1, -19.0, -3f)]  // a spiky effect, rounded off at the top
    [InlineData(1, -60.0, -3f)]  // brought down
    public void Levelling_in_place_gives_what_levelling_float_copies_gave(int channels, double lufs, float peakDb)
    {
        var random = new Random(channels);
        var samples = new short[30_000 * channels];
        for (int i = 0; i < samples.Length; i++)
            samples[i] = (short)(Math.Sin(i * 0.01) * 3000 + (i % 4000 < 40 ? random.Next(-30000, 30000) : random.Next(-200, 200)));
        var expected = LevelOnCopies(samples, channels, 32000, lufs, peakDb);
        var clip = AudioClip.Wrap("x", samples.ToArray(), 32000, channels);

        Assert.Equal(expected, SoundLevels.Level(clip, lufs, peakDb).Samples.ToArray());
        Assert.Equal(samples, clip.Samples.ToArray()); // the clip itself is left as it was
        SoundLevels.LevelInPlace(samples, channels, 32000, lufs, peakDb);
        Assert.Equal(expected, samples);
    }
}
