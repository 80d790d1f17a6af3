using Qinghe.Engine;
using Qinghe.Engine.Synthesis;

namespace Qinghe.Game;

/// <summary>The grinding machine's motor: a steady hum at idle that rises and roughens under load.</summary>
internal static class MotorSounds
{
    // A buzzy motor: many harmonics, softened by a low-pass afterwards.
    private static readonly Wavetable Hum = Wavetable.FromHarmonics([1f, 0.6f, 0.45f, 0.3f, 0.22f, 0.16f, 0.12f, 0.08f, 0.06f, 0.04f]);

    /// <summary>The motor's hum with pitch and brightness as functions of time.</summary>
    private static float[] Motor(float seconds, Func<float, float> pitchAt, Func<float, float> brightnessAt, float wobble)
    {
        // Looped by the idle sound, so the tones run to the end unfaded; the clips shape their own ends.
        var hum = SoundKit.Tone(seconds, t => pitchAt(t) * (1 + 0.004f * MathF.Sin(MathF.Tau * 4f * t)), t => 1f - wobble + wobble * MathF.Sin(MathF.Tau * 4f * t), Hum, endFadeSeconds: 0f);
        SoundKit.Sweep(hum, FilterKind.LowPass, 0.9f, brightnessAt);
        // The whine of the spindle, four octaves up in feel but quiet.
        var whine = SoundKit.Tone(seconds, t => pitchAt(t) * 6f, _ => 1f, endFadeSeconds: 0f);
        SoundKit.Add(hum, whine, 0f, 0.08f);
        return hum;
    }

    private static float[] Grit(SoundKit k, float seconds, float band, Func<float, float> contactAt, Func<float, float> pitchAt)
    {
        var grit = k.Noise(NoiseColor.White, seconds);
        SoundKit.Filter(grit, FilterKind.BandPass, band, 0.8f);
        double phase = 0;
        for (int i = 0; i < grit.Length; i++)
        {
            float t = SoundKit.TimeOf(i);
            // The grinding head's bumps come round once a turn.
            float turn = 0.6f + 0.4f * MathF.Sin((float)(phase * Math.Tau));
            phase += pitchAt(t) / SoundKit.Rate;
            grit[i] *= contactAt(t) * turn;
        }
        return grit;
    }

    public static AudioClip MotorGrinding1(SoundKit k)
    {
        const float length = 1.2f;
        Func<float, float> pitch = t => 105f + 45f * Envelope.SmoothStep(t, 0.1f, 0.5f);
        // Kept darker than the loaded motor: the buzz of the spin-up is felt more than heard.
        var buffer = Motor(length, pitch, t => 700f + 800f * Envelope.SmoothStep(t, 0.1f, 0.5f), 0.05f);
        SoundKit.Filter(buffer, FilterKind.LowPass, 2200f, 0.6f);
        var grit = Grit(k, length, 2600f, t => Envelope.SmoothStep(t, 0.15f, 0.3f), pitch);
        SoundKit.Add(buffer, grit, 0f, 0.35f);
        SoundKit.Shape(buffer, t => Envelope.SmoothStep(t, 0, 0.06f) * (1 - Envelope.SmoothStep(t, length - 0.1f, 0.1f)));
        return k.Finish(buffer, fadeInSeconds: 0.01f);
    }

    public static AudioClip MotorGrinding2(SoundKit k)
    {
        const float length = 1.2f;
        // Three touches of the head on the skin; each one loads the motor.
        Func<float, float> contact = t => Envelope.Bump(t % 0.4f, 0.36f, 0.3f);
        Func<float, float> pitch = t => 125f + 25f * Envelope.SmoothStep(t, 0f, 0.3f) + 35f * contact(t);
        var buffer = Motor(length, pitch, t => 1400f + 1400f * contact(t), 0.04f);
        var grit = Grit(k, length, 3300f, t => 0.1f + contact(t), pitch);
        SoundKit.Filter(grit, FilterKind.Peaking, 5000f, 1.2f, 4f);
        // Between touches the motor runs free and quieter.
        SoundKit.Shape(buffer, t => 0.55f + 0.45f * contact(t));
        SoundKit.Add(buffer, grit, 0f, 0.8f);
        SoundKit.Shape(buffer, t => Envelope.SmoothStep(t, 0, 0.05f) * (1 - Envelope.SmoothStep(t, length - 0.1f, 0.1f)));
        return k.Finish(buffer, fadeInSeconds: 0.01f);
    }

    /// <summary>Loops seamlessly: whole cycles of the hum and its wobble in the clip, noise faded across the seam.</summary>
    public static AudioClip MotorIdling(SoundKit k)
    {
        const float loop = 1.5f, preRoll = 0.3f, seam = 0.1f;
        const float pitch = 100f; // 150 whole cycles in the loop
        float total = preRoll + loop + seam;
        var buffer = Motor(total, _ => pitch, _ => 850f, 0.08f);
        var air = SoundKit.Filter(k.Noise(NoiseColor.Brown, total), FilterKind.BandPass, 400f, 0.8f);
        SoundKit.Add(buffer, air, 0f, 0.15f);
        Signal.RemoveDc(buffer, SoundKit.Rate);
        // Start after the filters have settled, so the loop holds no start-up.
        var settled = buffer.AsSpan(SoundKit.Samples(preRoll));
        var looped = Signal.CrossfadeLoop(settled, SoundKit.Samples(loop));
        Signal.Normalize(looped, -6f);
        return AudioClip.FromFloats(k.Name, looped, SoundKit.Rate, 1);
    }
}
