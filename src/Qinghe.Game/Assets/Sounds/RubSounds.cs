using Qinghe.Engine;
using Qinghe.Engine.Synthesis;

namespace Qinghe.Game;

/// <summary>Soft contact sounds: rubbing, wiping, smearing.</summary>
internal static class RubSounds
{
    /// <summary>Back-and-forth rubbing: soft noise in a band, swelling with each stroke.</summary>
    private static float[] Rub(SoundKit k, float seconds, float band, float strokesPerSecond, NoiseColor color)
    {
        var noise = k.Noise(color, seconds);
        SoundKit.Filter(noise, FilterKind.BandPass, band, 0.9f);
        SoundKit.Filter(noise, FilterKind.LowPass, band * 3f);
        return SoundKit.Shape(noise, t =>
        {
            float stroke = MathF.Abs(MathF.Sin(MathF.PI * strokesPerSecond * t));
            return (0.35f + 0.65f * stroke) * Envelope.Bump(t, seconds, 0.5f);
        });
    }

    public static AudioClip Friction1(SoundKit k) => k.Finish(Rub(k, 0.6f, 700f, 3.4f, NoiseColor.Pink));

    public static AudioClip Friction2(SoundKit k)
    {
        var buffer = Rub(k, 0.5f, 1400f, 6f, NoiseColor.White);
        SoundKit.Filter(buffer, FilterKind.Peaking, 2600f, 1.5f, 3f);
        return k.Finish(buffer);
    }

    public static AudioClip WipeTheSkin(SoundKit k)
    {
        const float length = 0.6f;
        var swish = k.Noise(NoiseColor.Pink, length);
        // The towel's band rises and falls as it passes: a swish, not a hiss.
        SoundKit.Sweep(swish, FilterKind.BandPass, 0.8f, t => 900f + 1500f * Envelope.Bump(t, length, 0.4f));
        SoundKit.Filter(swish, FilterKind.LowPass, 5000f);
        SoundKit.Shape(swish, t => Envelope.Bump(t, length, 0.4f));
        return k.Finish(swish, fadeInSeconds: 0.01f, fadeOutSeconds: 0.05f);
    }

    public static AudioClip Smear(SoundKit k)
    {
        const float length = 0.5f;
        var cream = k.Noise(NoiseColor.Pink, length);
        SoundKit.Sweep(cream, FilterKind.BandPass, 1.6f, t => 480f + 480f * Envelope.Bump(t, length, 0.45f));
        SoundKit.Filter(cream, FilterKind.LowPass, 1600f);
        SoundKit.Shape(cream, t => Envelope.Bump(t, length, 0.4f));
        var buffer = new float[cream.Length];
        SoundKit.Add(buffer, cream);
        // Small squelches where the cream slides.
        foreach (float at in new[] { 0.09f, 0.22f, 0.34f })
            SoundKit.Add(buffer, WetSounds.Bubble(k.Random.Range(260f, 340f), 2.2f, 0.05f, 0.018f), at, 0.35f);
        return k.Finish(buffer, fadeInSeconds: 0.01f, fadeOutSeconds: 0.05f);
    }
}
