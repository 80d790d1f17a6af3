using Qinghe.Engine.Synthesis;

namespace Qinghe.Game;

/// <summary>A note with a left and a right side.</summary>
internal sealed record StereoNote(float[] Left, float[] Right);

/// <summary>The soft instruments the music is played on.</summary>
internal static class MusicInstruments
{
    private const int Rate = MusicTrack.Rate;
    private static readonly Wavetable Warm = Wavetable.FromHarmonics([1f, 0.45f, 0.25f, 0.14f, 0.08f, 0.05f, 0.03f]);
    private static readonly Wavetable Round = Wavetable.FromHarmonics([1f, 0.25f, 0.05f]);

    public static float Hz(int midi) => 440f * MathF.Pow(2f, (midi - 69) / 12f);

    /// <summary>A slow-breathing pad note, one voice per side, detuned against each other for width.</summary>
    public static StereoNote Pad(int midi, float held, Adsr envelope)
    {
        float f = Hz(midi);
        int n = (int)(envelope.TotalLength(held) * Rate);
        var left = new float[n];
        var right = new float[n];
        double pl = 0, pr = 0.37;
        float dl = f * 0.9977f, dr = f * 1.0023f; // about four cents each way
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            float level = envelope.At(t, held) * (0.9f + 0.1f * Wavetable.Sine.At(0.35 * t));
            left[i] = Warm.At(pl) * level;
            right[i] = Warm.At(pr) * level;
            pl += dl / Rate;
            pr += dr / Rate;
        }
        return new StereoNote(left, right);
    }

    /// <summary>A soft bell for tunes: bright at the strike, a round ring after.</summary>
    public static float[] Bell(int midi, float ring)
    {
        float f = Hz(midi);
        int n = (int)(ring * 4f * Rate);
        var fm = new FmVoice(Rate, f, 1f);
        var sound = new float[n];
        double phase = 0;
        int attack = (int)(0.004f * Rate);
        // Decays as running products: the same curves as exp(-t / tau), without an exp per sample.
        float amp = 1f, ampStep = MathF.Exp(-1f / (ring * Rate));
        float index = 1.1f, indexStep = MathF.Exp(-1f / (0.12f * Rate));
        for (int i = 0; i < n; i++)
        {
            float rise = i < attack ? i / (float)attack : 1f;
            sound[i] = (0.65f * fm.Next(index) + 0.35f * Wavetable.Sine.At(phase)) * amp * rise;
            if (i >= attack) amp *= ampStep;
            index *= indexStep;
            phase += 2f * f / Rate;
        }
        Signal.FadeOut(sound, n / 8);
        return sound;
    }

    /// <summary>A wooden mallet: a quick knock at four times the pitch over a short round note.</summary>
    public static float[] Marimba(int midi)
    {
        float f = Hz(midi);
        int n = (int)(0.8f * Rate);
        var fm = new FmVoice(Rate, f, 4f);
        var sound = new float[n];
        int attack = (int)(0.002f * Rate);
        float amp = 1f, ampStep = MathF.Exp(-1f / (0.2f * Rate));
        float index = 2.2f, indexStep = MathF.Exp(-1f / (0.015f * Rate));
        for (int i = 0; i < n; i++)
        {
            float rise = i < attack ? i / (float)attack : 1f;
            sound[i] = fm.Next(index) * amp * rise;
            if (i >= attack) amp *= ampStep;
            index *= indexStep;
        }
        return sound;
    }

    /// <summary>A round bass note.</summary>
    public static float[] Bass(int midi, float held)
    {
        float f = Hz(midi);
        var env = new Adsr(0.015f, 0.35f, 0.55f, 0.3f);
        int n = (int)(env.TotalLength(held) * Rate);
        var sound = new float[n];
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            sound[i] = Round.At(phase) * env.At(t, held);
            phase += f / Rate;
        }
        return sound;
    }

    /// <summary>A light shaker tick.</summary>
    public static float[] Shaker(SynthRandom random)
    {
        var noise = NoiseGenerator.Render(NoiseColor.White, random.NextUInt64(), (int)(0.07f * Rate));
        new Biquad(FilterKind.HighPass, Rate, 6500f).Process(noise);
        for (int i = 0; i < noise.Length; i++) noise[i] *= Envelope.AttackDecay(i / (float)Rate, 0.004f, 0.018f);
        return noise;
    }

    /// <summary>A soft, round kick: felt more than heard.</summary>
    public static float[] Kick()
    {
        int n = (int)(0.3f * Rate);
        var sound = new float[n];
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            sound[i] = MathF.Sin((float)(phase * Math.Tau)) * Envelope.AttackDecay(t, 0.003f, 0.07f);
            phase += (48f + 70f * Envelope.Exponential(t, 0.03f)) / Rate;
        }
        return sound;
    }
}
