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

    // One pass of the sponge: its band rises and falls as it passes, a swish, not a hiss.
    private static float[] Swish(SoundKit k, float length, float low, float lift)
    {
        var swish = k.Noise(NoiseColor.Pink, length);
        SoundKit.Sweep(swish, FilterKind.BandPass, 0.8f, t => low + lift * Envelope.Bump(t, length, 0.4f));
        SoundKit.Filter(swish, FilterKind.LowPass, 5000f);
        return SoundKit.Shape(swish, t => Envelope.Bump(t, length, 0.4f));
    }

    /// <summary>Lasts a whole stroke (the sponge asks for it every two seconds): over and back, and a softer third pass.</summary>
    public static AudioClip WipeTheSkin(SoundKit k)
    {
        var buffer = k.Buffer(1.9f);
        SoundKit.Add(buffer, Swish(k, 0.65f, 900f, 1500f), 0f, 1f);
        SoundKit.Add(buffer, Swish(k, 0.6f, 800f, 1200f), 0.6f, 0.8f);
        SoundKit.Add(buffer, Swish(k, 0.6f, 700f, 900f), 1.2f, 0.5f);
        return k.Finish(buffer, fadeInSeconds: 0.01f, fadeOutSeconds: 0.1f);
    }

    /// <summary>Cream spread by a finger: a slow, silky slide with a tacky crackle, no pops.</summary>
    public static AudioClip Smear(SoundKit k)
    {
        const float length = 0.7f;
        var cream = k.Noise(NoiseColor.Pink, length);
        SoundKit.Sweep(cream, FilterKind.BandPass, 1.1f, t => 1800f + 1400f * MathF.Sin(MathF.PI * t / length));
        SoundKit.Filter(cream, FilterKind.LowPass, 6000f);
        SoundKit.Filter(cream, FilterKind.HighPass, 700f);
        SoundKit.Shape(cream, t => Envelope.Bump(t, length, 0.35f) * (0.75f + 0.25f * MathF.Sin(MathF.Tau * 3f * t)));
        // Where the cream is tacky it lets go in tiny, dry ticks.
        var tack = k.Grains(length, t => 60f + 140f * Envelope.Bump(t, length, 0.5f), 0.0008f);
        SoundKit.Filter(tack, FilterKind.BandPass, 3500f, 1.2f);
        var buffer = new float[cream.Length];
        SoundKit.Add(buffer, cream);
        SoundKit.Add(buffer, tack, 0f, 0.25f);
        return k.Finish(buffer, fadeInSeconds: 0.02f, fadeOutSeconds: 0.08f);
    }
}
