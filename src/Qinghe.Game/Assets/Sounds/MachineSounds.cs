using Qinghe.Engine;
using Qinghe.Engine.Synthesis;

namespace Qinghe.Game;

/// <summary>The grinding machine switched on but resting: a low, soft purr well under its running hum.</summary>
internal static class MachineSounds
{
    private static readonly Wavetable Purr = Wavetable.FromHarmonics([1f, 0.35f, 0.18f, 0.08f]);

    public static AudioClip MotorStandby(SoundKit k)
    {
        const float length = 1.4f;
        // Slower than the running motor and nearly free of its whine, pulsing gently as it turns over.
        var hum = SoundKit.Tone(length, t => 62f * (1 + 0.003f * MathF.Sin(MathF.Tau * 2f * t)), t => 0.75f + 0.25f * MathF.Sin(MathF.Tau * 2f * t), Purr);
        SoundKit.Filter(hum, FilterKind.LowPass, 420f);
        var air = SoundKit.Filter(k.Noise(NoiseColor.Brown, length), FilterKind.BandPass, 260f, 0.7f);
        SoundKit.Add(hum, air, 0f, 0.12f);
        SoundKit.Shape(hum, t => Envelope.SmoothStep(t, 0, 0.25f) * (1 - Envelope.SmoothStep(t, length - 0.3f, 0.3f)));
        return k.Finish(hum, peakDb: -6f, fadeInSeconds: 0.02f, fadeOutSeconds: 0.1f);
    }
}
