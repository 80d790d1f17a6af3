namespace Qinghe.Engine.Synthesis;

/// <summary>
/// Attack, decay, sustain, release: rises to 1 over <see cref="Attack"/>, falls to <see cref="Sustain"/>
/// over <see cref="Decay"/>, holds until the note ends, then fades out over <see cref="Release"/>.
/// </summary>
public readonly record struct Adsr(float Attack, float Decay, float Sustain, float Release)
{
    /// <summary>The level at <paramref name="t"/> seconds into a note held for <paramref name="held"/> seconds.</summary>
    public float At(float t, float held)
    {
        if (t < 0) return 0;
        if (t < held) return Held(t);
        if (Release <= 0) return 0;
        float r = (t - held) / Release;
        return r >= 1 ? 0 : Held(held) * (1 - r) * (1 - r);
    }

    /// <summary>Seconds from the note's start until it is silent.</summary>
    public float TotalLength(float held) => held + Release;

    private float Held(float t)
    {
        if (t < Attack) return Attack <= 0 ? 1 : t / Attack;
        float d = t - Attack;
        if (d < Decay) return 1 - (1 - Sustain) * (d / Decay);
        return Sustain;
    }
}

/// <summary>Envelope shapes as plain functions of time.</summary>
public static class Envelope
{
    /// <summary>exp(-t / tau): a struck or plucked sound's fall.</summary>
    public static float Exponential(float t, float tau) => t < 0 ? 0 : MathF.Exp(-t / tau);

    /// <summary>A linear rise over <paramref name="attack"/>, then an exponential fall with time constant <paramref name="tau"/>.</summary>
    public static float AttackDecay(float t, float attack, float tau)
    {
        if (t < 0) return 0;
        if (t < attack) return t / attack;
        return MathF.Exp(-(t - attack) / tau);
    }

    /// <summary>A smooth bump from 0 up to 1 and back to 0 over <paramref name="length"/>, peaking at <paramref name="peakAt"/> (0..1).</summary>
    public static float Bump(float t, float length, float peakAt = 0.5f)
    {
        if (t <= 0 || t >= length) return 0;
        float x = t / length;
        float s = x < peakAt ? x / peakAt : (1 - x) / (1 - peakAt);
        return s * s * (3 - 2 * s);
    }

    /// <summary>0 before <paramref name="start"/>, 1 after <paramref name="start"/> + <paramref name="length"/>, smooth between.</summary>
    public static float SmoothStep(float t, float start, float length)
    {
        if (length <= 0) return t >= start ? 1 : 0;
        float x = Math.Clamp((t - start) / length, 0f, 1f);
        return x * x * (3 - 2 * x);
    }
}
