using Qinghe.Engine;
using Qinghe.Engine.Synthesis;

namespace Qinghe.Game;

/// <summary>The trimming, straightening and blade tools: a nail sliver pulled free, a brace clicking
/// shut, skin snipped, a nail edge shaved, a callus sliced.</summary>
internal static class BladeSounds
{
    /// <summary>A short creak as the sliver gives, then a soft release.</summary>
    public static AudioClip PullNail(SoundKit k)
    {
        const float length = 0.34f;
        var buffer = new float[SoundKit.Samples(length)];
        var creak = k.Grains(0.22f, t => 90f + 260f * t / 0.22f, 0.004f);
        SoundKit.Filter(creak, FilterKind.BandPass, 1800f, 1.5f);
        SoundKit.Shape(creak, t => Envelope.Bump(t, 0.22f, 0.7f));
        SoundKit.Add(buffer, creak, 0f, 0.8f);
        var pop = SoundKit.Filter(k.Noise(NoiseColor.Pink, 0.06f), FilterKind.BandPass, 900f, 2f);
        SoundKit.Shape(pop, t => Envelope.AttackDecay(t, 0.002f, 0.018f));
        SoundKit.Add(buffer, pop, 0.21f, 1f);
        return k.Finish(buffer, fadeInSeconds: 0.004f);
    }

    /// <summary>Plastic latches: two quick knocks, the second firmer, with a little ring.</summary>
    public static AudioClip BraceClick(SoundKit k)
    {
        var buffer = new float[SoundKit.Samples(0.25f)];
        for (int i = 0; i < 2; i++)
        {
            var tick = SoundKit.Filter(k.Noise(NoiseColor.White, 0.01f), FilterKind.BandPass, i == 0 ? 2400f : 1900f, 4f);
            SoundKit.Shape(tick, t => Envelope.Exponential(t, 0.004f));
            SoundKit.Add(buffer, tick, i * 0.07f, i == 0 ? 0.6f : 1f);
        }
        SoundKit.Add(buffer, SoundKit.Tone(0.12f, _ => 640f, t => Envelope.AttackDecay(t, 0.001f, 0.03f)), 0.07f, 0.35f);
        return k.Finish(buffer, fadeInSeconds: 0.0005f);
    }

    /// <summary>Scissors: a brief slide of the blades, then the snip.</summary>
    public static AudioClip SnipSkin(SoundKit k)
    {
        var buffer = new float[SoundKit.Samples(0.22f)];
        var slide = SoundKit.Filter(k.Noise(NoiseColor.White, 0.08f), FilterKind.HighPass, 4200f);
        SoundKit.Shape(slide, t => Envelope.Bump(t, 0.08f, 0.8f));
        SoundKit.Add(buffer, slide, 0f, 0.35f);
        var snip = SoundKit.Filter(k.Noise(NoiseColor.White, 0.03f), FilterKind.BandPass, 5200f, 6f);
        SoundKit.Shape(snip, t => Envelope.Exponential(t, 0.008f));
        SoundKit.Add(buffer, snip, 0.075f, 1f);
        SoundKit.Add(buffer, SoundKit.Bell(3100f, 0.12f, 2.7f, 1.4f, 0.03f, 0.02f), 0.077f, 0.3f);
        return k.Finish(buffer, fadeInSeconds: 0.002f);
    }

    /// <summary>A razor stroke: a dry rasp rising and falling.</summary>
    public static AudioClip ShaveNail(SoundKit k)
    {
        const float length = 0.4f;
        var rasp = k.Noise(NoiseColor.White, length);
        SoundKit.Sweep(rasp, FilterKind.BandPass, 2.2f, t => 2600f + 2200f * MathF.Sin(MathF.PI * t / length));
        SoundKit.Shape(rasp, t => Envelope.Bump(t, length, 0.4f));
        var grit = k.Grains(length, _ => 160f, 0.002f);
        SoundKit.Filter(grit, FilterKind.HighPass, 3000f);
        SoundKit.Shape(grit, t => Envelope.Bump(t, length, 0.4f));
        var buffer = new float[rasp.Length];
        SoundKit.Add(buffer, rasp, 0f, 0.8f);
        SoundKit.Add(buffer, grit, 0f, 0.4f);
        return k.Finish(buffer, fadeInSeconds: 0.01f, fadeOutSeconds: 0.04f);
    }

    /// <summary>A knife through waxy skin: a soft, slightly wet drawn cut ending in a tick.</summary>
    public static AudioClip SliceCallus(SoundKit k)
    {
        const float length = 0.3f;
        var draw = k.Noise(NoiseColor.Pink, length);
        SoundKit.Sweep(draw, FilterKind.BandPass, 1.4f, t => 3400f - 2000f * t / length);
        SoundKit.Shape(draw, t => Envelope.Bump(t, length, 0.3f));
        var buffer = new float[SoundKit.Samples(length + 0.05f)];
        SoundKit.Add(buffer, draw, 0f, 0.9f);
        var tick = SoundKit.Filter(k.Noise(NoiseColor.White, 0.006f), FilterKind.BandPass, 2600f, 5f);
        SoundKit.Add(buffer, tick, length - 0.02f, 0.6f);
        return k.Finish(buffer, fadeInSeconds: 0.006f, density: 1.5f);
    }
}
