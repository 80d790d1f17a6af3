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
        var samples = clip.Samples.ToArray();
        LevelInPlace(samples, clip.Channels, clip.SampleRate, lufs, peakDb);
        return AudioClip.Wrap(clip.Name, samples, clip.SampleRate, clip.Channels);
    }

    /// <summary>
    /// <see cref="Level"/> on interleaved samples, written over them. Each sample's level is a function of
    /// its own value and the passes' gains, so only the loudness needs the whole sound: it is measured
    /// as it streams by, and no float copy of a long loop is made.
    /// </summary>
    internal static void LevelInPlace(short[] samples, int channels, int rate, double lufs, float peakDb)
    {
        float ceiling = Signal.DbToGain(peakDb);
        var gains = new List<float>(4);
        for (int pass = 0; pass < 4; pass++)
        {
            double now = SoundFigures.Loudness(samples, channels, rate, x => Passed(x, gains, ceiling));
            if (double.IsNegativeInfinity(now)) break;
            float gain = (float)Math.Pow(10, (lufs - now) / 20);
            if (Math.Abs(lufs - now) < 0.1) break;
            gains.Add(gain);
        }
        for (int i = 0; i < samples.Length; i++) samples[i] = Pcm16.FromFloat(Passed(samples[i] / 32768f, gains, ceiling));
    }

    // A sample through every pass so far: scaled, then rounded off above the knee.
    private static float Passed(float x, List<float> gains, float ceiling)
    {
        foreach (float gain in gains) x = Limit(x * gain, ceiling);
        return x;
    }

    /// <summary>
    /// A loop turned to start at its smoothest step within its first <paramref name="searchSeconds"/>: a
    /// seamless loop stays seamless however it is turned, and the join then falls where the wave moves least.
    /// </summary>
    public static AudioClip TurnToQuietSeam(AudioClip loop, float searchSeconds = 0.01f)
    {
        int best = QuietestSeam(loop.Samples, loop.Channels, loop.SampleRate, searchSeconds);
        if (best == 0) return loop;
        var turned = loop.Samples.ToArray();
        Turn(turned, best * loop.Channels);
        return AudioClip.Wrap(loop.Name, turned, loop.SampleRate, loop.Channels);
    }

    /// <summary><see cref="TurnToQuietSeam"/> on interleaved samples, in place.</summary>
    internal static void TurnInPlace(short[] samples, int channels, int rate, float searchSeconds = 0.01f)
    {
        int best = QuietestSeam(samples, channels, rate, searchSeconds);
        if (best > 0) Turn(samples, best * channels);
    }

    private static int QuietestSeam(ReadOnlySpan<short> samples, int ch, int rate, float searchSeconds)
    {
        int n = samples.Length / ch;
        if (n < 4) return 0;
        int search = Math.Clamp((int)(searchSeconds * rate), 1, n - 1);
        int best = 0;
        float bestStep = float.MaxValue;
        for (int f = 0; f < search; f++)
        {
            int prev = (f - 1 + n) % n;
            float step = 0;
            for (int c = 0; c < ch; c++) step = MathF.Max(step, MathF.Abs(samples[f * ch + c] / 32768f - samples[prev * ch + c] / 32768f));
            if (step < bestStep) { bestStep = step; best = f; }
        }
        return best;
    }

    // Rotates left by that many samples: the few that go round are set aside, the rest moves down.
    private static void Turn(short[] samples, int by)
    {
        var front = samples[..by];
        samples.AsSpan(by).CopyTo(samples);
        front.CopyTo(samples.AsSpan(samples.Length - by));
    }

    // Above the knee, samples bend smoothly towards the ceiling and never reach past it.
    private static float Limit(float x, float ceiling)
    {
        float knee = ceiling * 0.6f;
        float room = ceiling - knee;
        float a = MathF.Abs(x);
        if (a <= knee) return x;
        return MathF.Sign(x) * (knee + room * MathF.Tanh((a - knee) / room));
    }
}
