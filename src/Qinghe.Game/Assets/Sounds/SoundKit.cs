using Qinghe.Engine;
using Qinghe.Engine.Synthesis;

namespace Qinghe.Game;

/// <summary>The workbench one effect is built on: its seeded chance, buffers at the effects' rate and the common moves.</summary>
internal sealed class SoundKit
{
    public const int Rate = 44100;

    public SoundKit(string name, ulong seed)
    {
        Name = name;
        Random = new SynthRandom(seed);
    }

    public string Name { get; }
    public SynthRandom Random { get; }

    public static float TimeOf(int sample) => sample / (float)Rate;
    public static int Samples(float seconds) => (int)MathF.Round(seconds * Rate);

    public float[] Buffer(float seconds) => new float[Samples(seconds)];

    public float[] Noise(NoiseColor color, float seconds) => NoiseGenerator.Render(color, Random.NextUInt64(), Samples(seconds));

    /// <summary>Filters in place and hands the buffer back, so steps chain.</summary>
    public static float[] Filter(float[] buffer, FilterKind kind, float frequency, float q = 0.7071f, float gainDb = 0f)
    {
        new Biquad(kind, Rate, frequency, q, gainDb).Process(buffer);
        return buffer;
    }

    /// <summary>Filters in place with a moving frequency (seconds → Hz).</summary>
    public static float[] Sweep(float[] buffer, FilterKind kind, float q, Func<float, float> frequencyAt)
    {
        new Biquad(kind, Rate, frequencyAt(0), q).ProcessSweep(buffer, frequencyAt);
        return buffer;
    }

    /// <summary>Multiplies by an envelope of time in seconds.</summary>
    public static float[] Shape(float[] buffer, Func<float, float> envelope)
    {
        for (int i = 0; i < buffer.Length; i++) buffer[i] *= envelope(TimeOf(i));
        return buffer;
    }

    /// <summary>A tone whose pitch and level follow functions of time, from a wavetable. It fades over its
    /// last <paramref name="endFadeSeconds"/>, so a tone cut short never clicks.</summary>
    public static float[] Tone(float seconds, Func<float, float> frequencyAt, Func<float, float> levelAt, Wavetable? table = null,
        float endFadeSeconds = ToneEndFadeSeconds)
    {
        table ??= Wavetable.Sine;
        var buffer = new float[Samples(seconds)];
        double phase = 0;
        for (int i = 0; i < buffer.Length; i++)
        {
            float t = TimeOf(i);
            buffer[i] = table.At(phase) * levelAt(t);
            phase += frequencyAt(t) / Rate;
        }
        Signal.FadeOut(buffer, Math.Min(buffer.Length, Samples(endFadeSeconds)));
        return buffer;
    }

    /// <summary>How long a synthesised tone takes to fade at its end.</summary>
    public const float ToneEndFadeSeconds = 0.006f;

    /// <summary>A struck FM tone: the modulation fades faster than the ring, as in a bell or a pluck.</summary>
    public static float[] Bell(float frequency, float seconds, float ratio, float index, float ring, float brightFade)
    {
        var fm = new FmVoice(Rate, frequency, ratio);
        var buffer = new float[Samples(seconds)];
        for (int i = 0; i < buffer.Length; i++)
        {
            float t = TimeOf(i);
            float amp = Envelope.AttackDecay(t, 0.002f, ring);
            buffer[i] = fm.Next(index * Envelope.Exponential(t, brightFade)) * amp;
        }
        Signal.FadeOut(buffer, Math.Min(buffer.Length, Samples(ToneEndFadeSeconds)));
        return buffer;
    }

    /// <summary>
    /// Tiny bursts of noise at irregular moments, <paramref name="rateAt"/> per second: the stick-and-slip
    /// grains that make a scrape sound dry rather than like a hiss.
    /// </summary>
    public float[] Grains(float seconds, Func<float, float> rateAt, float grainSeconds, float jitter = 0.7f)
    {
        var buffer = Buffer(seconds);
        int grain = Math.Max(4, Samples(grainSeconds));
        double next = 0;
        while (next < seconds)
        {
            int start = Samples((float)next);
            float level = 1f - jitter * Random.NextFloat();
            for (int g = 0; g < grain && start + g < buffer.Length; g++)
                buffer[start + g] += Random.NextSigned() * level * MathF.Exp(-4f * g / grain);
            float rate = MathF.Max(1f, rateAt((float)next));
            // Exponential gaps: grains arrive at random, at the given average rate.
            next += -MathF.Log(1f - Random.NextFloat() * 0.999f) / rate;
        }
        return buffer;
    }

    /// <summary>Adds <paramref name="source"/> into <paramref name="into"/> at a time in seconds.</summary>
    public static void Add(float[] into, float[] source, float at = 0f, float gain = 1f) => Signal.Mix(into, source, Samples(at), gain);

    /// <summary>
    /// Ends an effect: no offset, short fades so it starts and stops without a click, peak at
    /// <paramref name="peakDb"/>. A <paramref name="density"/> above 0 rounds off the tallest peaks first,
    /// so a spiky sound (a click) is not quieter than its neighbours at the same peak.
    /// </summary>
    public AudioClip Finish(float[] buffer, float peakDb = -3f, float fadeInSeconds = 0.002f, float fadeOutSeconds = 0.02f, float density = 0f)
    {
        Signal.RemoveDc(buffer, Rate);
        Signal.FadeIn(buffer, Samples(fadeInSeconds));
        Signal.FadeOut(buffer, Samples(fadeOutSeconds));
        if (density > 0)
        {
            Signal.Normalize(buffer, 0f);
            Signal.SoftClip(buffer, density);
        }
        Signal.Normalize(buffer, peakDb);
        return AudioClip.FromFloats(Name, buffer, Rate, 1);
    }
}
