using Qinghe.Engine;
using Qinghe.Engine.Synthesis;

namespace Qinghe.Game;

/// <summary>Sprays hiss, squeezes pop wetly.</summary>
internal static class WetSounds
{
    /// <summary>A bubble's pop: a sine whose pitch climbs by <paramref name="rise"/> times as it dies.</summary>
    public static float[] Bubble(float frequency, float rise, float seconds, float ring)
        => SoundKit.Tone(seconds, t => frequency * MathF.Pow(rise, t / seconds), t => Envelope.AttackDecay(t, 0.001f, ring));

    private static float[] Hiss(SoundKit k, float seconds, float lowCut, float presence)
    {
        var hiss = k.Noise(NoiseColor.White, seconds);
        SoundKit.Filter(hiss, FilterKind.HighPass, lowCut, 0.8f);
        SoundKit.Filter(hiss, FilterKind.Peaking, presence, 1.2f, 5f);
        // A soft hiss: the top octave rolled off twice over.
        SoundKit.Filter(hiss, FilterKind.LowPass, 9500f);
        SoundKit.Filter(hiss, FilterKind.LowPass, 11000f);
        return hiss;
    }

    public static AudioClip SqueezeWaterSpray(SoundKit k)
    {
        const float length = 0.8f;
        // The trigger's push: a short, brighter burst as the mist leaves the nozzle...
        var burst = Hiss(k, 0.06f, 3500f, 8000f);
        SoundKit.Shape(burst, t => Envelope.AttackDecay(t, 0.003f, 0.02f));
        // ...then a softer mist that falls away, darker as the droplets spread.
        var mist = Hiss(k, length, 1800f, 5200f);
        SoundKit.Sweep(mist, FilterKind.LowPass, 0.7f, t => 8000f - 4500f * t / length);
        float flutter = k.Random.Range(0f, 6f);
        SoundKit.Shape(mist, t => Envelope.SmoothStep(t, 0.005f, 0.03f) * MathF.Exp(-t / 0.22f)
            * (0.92f + 0.08f * MathF.Sin(MathF.Tau * 11f * t + flutter)));
        var buffer = new float[mist.Length];
        SoundKit.Add(buffer, mist);
        SoundKit.Add(buffer, burst, 0f, 0.7f);
        return k.Finish(buffer, fadeInSeconds: 0.002f, fadeOutSeconds: 0.15f);
    }

    public static AudioClip SqueezeWaterSpray1(SoundKit k)
    {
        var buffer = new float[SoundKit.Samples(0.5f)];
        // Two quick puffs of the bottle.
        for (int puff = 0; puff < 2; puff++)
        {
            var hiss = Hiss(k, 0.2f, 4500f, 8500f);
            SoundKit.Shape(hiss, t => Envelope.SmoothStep(t, 0, 0.008f) * Envelope.Exponential(t, 0.08f) * (1 - Envelope.SmoothStep(t, 0.16f, 0.04f)));
            SoundKit.Add(buffer, hiss, 0.02f + puff * 0.25f, puff == 0 ? 1f : 0.85f);
        }
        return k.Finish(buffer, fadeInSeconds: 0.005f);
    }

    public static AudioClip SqueezeMedicine(SoundKit k)
    {
        const float length = 0.35f;
        // A tube pressed once: the air squeaks out through the cap, then a fat drop lands.
        var squeak = SoundKit.Tone(0.16f, t => 1150f + 500f * t / 0.16f, t => Envelope.Bump(t, 0.16f, 0.4f), Wavetable.Sine);
        var air = SoundKit.Filter(k.Noise(NoiseColor.Pink, 0.16f), FilterKind.BandPass, 1600f, 3f);
        SoundKit.Shape(air, t => Envelope.Bump(t, 0.16f, 0.5f));
        var buffer = new float[SoundKit.Samples(length)];
        SoundKit.Add(buffer, squeak, 0.01f, 0.35f);
        SoundKit.Add(buffer, air, 0.01f, 0.5f);
        SoundKit.Add(buffer, Bubble(k.Random.Range(190f, 230f), 2.8f, 0.1f, 0.035f), 0.17f, 1f);
        return k.Finish(buffer, fadeInSeconds: 0.003f, fadeOutSeconds: 0.06f);
    }

    public static AudioClip ExtrudePus(SoundKit k)
    {
        var buffer = new float[SoundKit.Samples(0.25f)];
        // The skin gives: a soft wet click, then the pop and a small follow-up droplet.
        var click = SoundKit.Filter(k.Noise(NoiseColor.White, 0.006f), FilterKind.BandPass, 1300f, 1.5f);
        SoundKit.Shape(click, t => Envelope.Exponential(t, 0.0015f));
        SoundKit.Add(buffer, click, 0f, 0.6f);
        SoundKit.Add(buffer, Bubble(260f, 3.4f, 0.07f, 0.025f), 0.004f, 1f);
        SoundKit.Add(buffer, Bubble(520f, 2.2f, 0.04f, 0.012f), 0.1f, 0.45f);
        return k.Finish(buffer, fadeInSeconds: 0.0005f);
    }

    public static AudioClip TearTheWound(SoundKit k)
    {
        const float length = 0.5f;
        // A peel: the crackle quickens as it tears, over a soft rip.
        var crackle = k.Grains(length, t => 120f + 1400f * t / length, 0.0012f);
        SoundKit.Sweep(crackle, FilterKind.BandPass, 0.9f, t => 1200f + 2400f * t / length);
        SoundKit.Filter(crackle, FilterKind.LowPass, 5000f);
        var rip = k.Noise(NoiseColor.Pink, length);
        SoundKit.Sweep(rip, FilterKind.BandPass, 1f, t => 700f + 1800f * t / length);
        var buffer = new float[crackle.Length];
        SoundKit.Add(buffer, crackle, 0f, 1f);
        SoundKit.Add(buffer, rip, 0f, 0.25f);
        SoundKit.Shape(buffer, t => Envelope.SmoothStep(t, 0, 0.25f) * 0.8f + 0.2f);
        return k.Finish(buffer, fadeOutSeconds: 0.08f);
    }
}
