using Qinghe.Engine;
using Qinghe.Engine.Synthesis;

namespace Qinghe.Game;

/// <summary>
/// The common level of the effects: each is brought to the same loudness, so a click and a hiss sound
/// as loud as each other, and peaks stay under <see cref="PeakDb"/>. A sound too spiky to get there is
/// rounded off at the top first, as a mastering limiter would.
/// </summary>
public static class SoundLevels
{
    /// <summary>Every effect's loudness, K-weighted and gated.</summary>
    public const double EffectLufs = -19;
    /// <summary>How far an effect may land from <see cref="EffectLufs"/>.</summary>
    public const double EffectToleranceLu = 1.5;
    /// <summary>The music's loudness: well under the effects, so the work is what a player hears.</summary>
    public const double MusicLufs = -28;
    /// <summary>No effect peaks above this.</summary>
    public const float PeakDb = -3f;
    /// <summary>No music peaks above this.</summary>
    public const float MusicPeakDb = -10f;

    /// <summary>The clip brought to <paramref name="lufs"/>, its peaks under <paramref name="peakDb"/>.</summary>
    public static AudioClip Level(AudioClip clip, double lufs = EffectLufs, float peakDb = PeakDb)
    {
        var channels = SoundFigures.Channels(clip);
        float ceiling = Signal.DbToGain(peakDb);
        for (int pass = 0; pass < 4; pass++)
        {
            double now = SoundFigures.Loudness(channels, clip.SampleRate);
            if (double.IsNegativeInfinity(now)) break;
            float gain = (float)Math.Pow(10, (lufs - now) / 20);
            if (Math.Abs(lufs - now) < 0.1) break;
            foreach (var c in channels)
            {
                Signal.Scale(c, gain);
                Limit(c, ceiling);
            }
        }
        return AudioClip.FromFloats(clip.Name, Interleave(channels), clip.SampleRate, clip.Channels);
    }

    /// <summary>
    /// A loop turned to start at its smoothest step within its first <paramref name="searchSeconds"/>: a
    /// seamless loop stays seamless however it is turned, and the join then falls where the wave moves least.
    /// </summary>
    public static AudioClip TurnToQuietSeam(AudioClip loop, float searchSeconds = 0.01f)
    {
        int n = loop.FrameCount, ch = loop.Channels;
        if (n < 4) return loop;
        int search = Math.Clamp((int)(searchSeconds * loop.SampleRate), 1, n - 1);
        int best = 0;
        float bestStep = float.MaxValue;
        for (int f = 0; f < search; f++)
        {
            int prev = (f - 1 + n) % n;
            float step = 0;
            for (int c = 0; c < ch; c++) step = MathF.Max(step, MathF.Abs(loop.SampleAt(f, c) - loop.SampleAt(prev, c)));
            if (step < bestStep) { bestStep = step; best = f; }
        }
        if (best == 0) return loop;
        var src = loop.Samples;
        var turned = new short[src.Length];
        src[(best * ch)..].CopyTo(turned);
        src[..(best * ch)].CopyTo(turned.AsSpan(src.Length - best * ch));
        return AudioClip.Wrap(loop.Name, turned, loop.SampleRate, ch);
    }

    // Above the knee, samples bend smoothly towards the ceiling and never reach past it.
    private static void Limit(float[] samples, float ceiling)
    {
        float knee = ceiling * 0.6f;
        float room = ceiling - knee;
        for (int i = 0; i < samples.Length; i++)
        {
            float a = MathF.Abs(samples[i]);
            if (a <= knee) continue;
            samples[i] = MathF.Sign(samples[i]) * (knee + room * MathF.Tanh((a - knee) / room));
        }
    }

    private static float[] Interleave(float[][] channels)
    {
        if (channels.Length == 1) return channels[0];
        return Signal.Interleave(channels[0], channels[1]);
    }
}
