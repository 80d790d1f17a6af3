/*
 * Builds short mono clips of scraping by shaping random grains and filtered noise. Each public
 * method takes a SoundKit, fills a float buffer, filters and shapes it in place, and hands it to
 * Finish, which fades the ends and sets the peak, so gains here only set the balance between
 * layers. The shovelling and cocoon clips share Stroke; the others build their own layers. Grains,
 * noise and jitter all draw from the kit's one seeded generator, so reordering those calls changes
 * the sound.
 */
using Qinghe.Engine;
using Qinghe.Engine.Synthesis;

namespace Qinghe.Game;

/// <summary>Dry, crisp scrapes: shovelling dead skin, calluses, filing, digging out dirt.</summary>
internal static class ScrapeSounds
{
    /// <summary>One scrape stroke: dense grains over a thin hiss, through a band that sets the material.</summary>
    private static float[] Stroke(SoundKit k, float seconds, float grainRate, float band, float q, float grainSeconds = 0.0015f)
    {
        // Density follows the stroke: at a grainRate of 900 it runs from 630 grains a second where
        // Bump is 0 to 1170 where it is 1.
        var grains = k.Grains(seconds, t => grainRate * (0.7f + 0.6f * Envelope.Bump(t, seconds, 0.4f)), grainSeconds);
        SoundKit.Filter(grains, FilterKind.BandPass, band, q);
        // Crisp, not harsh: nothing much above the material's band.
        SoundKit.Filter(grains, FilterKind.LowPass, band * 2f);
        SoundKit.Filter(grains, FilterKind.LowPass, band * 2.6f);
        // The hiss is cut relative to the same band, so one number moves both layers: a band of
        // 3400 Hz keeps roughly 2720 to 8500 Hz.
        var hiss = SoundKit.Filter(k.Noise(NoiseColor.White, seconds), FilterKind.HighPass, band * 0.8f);
        SoundKit.Filter(hiss, FilterKind.LowPass, band * 2.5f);
        var stroke = new float[grains.Length];
        SoundKit.Add(stroke, grains, 0, 1f);
        SoundKit.Add(stroke, hiss, 0, 0.12f);
        // The stroke fades at both its own ends because callers place it inside longer buffers,
        // where Finish's fades would not reach its edges.
        return SoundKit.Shape(stroke, t => Envelope.SmoothStep(t, 0, 0.015f) * (1 - Envelope.SmoothStep(t, seconds - 0.06f, 0.06f)) * (0.75f + 0.25f * Envelope.Bump(t, seconds, 0.3f)));
    }

    public static AudioClip ShovelSkin1(SoundKit k)
    {
        var buffer = Stroke(k, 0.32f, 900f, 3400f, 1.1f);
        SoundKit.Filter(buffer, FilterKind.Peaking, 5200f, 1.5f, 3f);
        return k.Finish(buffer);
    }

    public static AudioClip ShovelSkin2(SoundKit k)
    {
        var buffer = Buffer(0.46f);
        SoundKit.Add(buffer, Stroke(k, 0.44f, 650f, 2300f, 1.0f, 0.002f));
        // The blade lifts at the end of the stroke: the band rises.
        SoundKit.Sweep(buffer, FilterKind.Peaking, 1.2f, t => 1800f + 1600f * t / 0.46f);
        return k.Finish(buffer);
    }

    public static AudioClip ScrapeACocoon(SoundKit k)
    {
        // Two strokes with a 0.04 s gap: the first ends at 0.27 s, the second runs from 0.31 to
        // 0.60 s, inside the 0.62 s buffer.
        var buffer = Buffer(0.62f);
        SoundKit.Add(buffer, Stroke(k, 0.27f, 1300f, 2700f, 0.9f, 0.0012f), 0f);
        SoundKit.Add(buffer, Stroke(k, 0.29f, 1100f, 3000f, 0.9f, 0.0012f), 0.31f, 0.85f);
        // Hard skin chatters: a harsher upper band.
        SoundKit.Filter(buffer, FilterKind.Peaking, 4600f, 2f, 3f);
        return k.Finish(buffer);
    }

    public static AudioClip SharpenNails(SoundKit k)
    {
        const float length = 0.7f;
        var noise = k.Noise(NoiseColor.White, length);
        for (int i = 0; i < noise.Length; i++)
        {
            float t = SoundKit.TimeOf(i);
            // The file's teeth: a fast pulse train over the noise, three strokes long.
            float teeth = 0.35f + 0.65f * MathF.Pow(0.5f + 0.5f * MathF.Sin(MathF.Tau * 170f * t), 6f);
            // The remainder restarts the envelope every 0.23 s, at 0, 0.23 and 0.46 s. The restart
            // at 0.69 s leaves only 0.01 s, which falls within Finish's 0.02 s fade-out.
            float stroke = Envelope.Bump(t % 0.23f, 0.22f, 0.45f);
            noise[i] *= teeth * stroke;
        }
        SoundKit.Filter(noise, FilterKind.BandPass, 3600f, 0.8f);
        SoundKit.Filter(noise, FilterKind.LowPass, 7500f);
        SoundKit.Filter(noise, FilterKind.LowPass, 9000f);
        return k.Finish(noise);
    }

    public static AudioClip Dredging(SoundKit k)
    {
        var buffer = Buffer(0.5f);
        for (int flick = 0; flick < 4; flick++)
        {
            // Jitter keeps the flicks from sounding mechanical. Starts stay at least 0.095 s
            // apart, so the 0.07 s scratches never overlap, and the last ends by 0.445 s.
            float at = 0.02f + flick * 0.115f + k.Random.Range(-0.01f, 0.01f);
            var scratch = k.Grains(0.07f, _ => 1400f, 0.001f);
            // Over its 0.07 s each scratch climbs from 1700 to 2820 Hz.
            SoundKit.Sweep(scratch, FilterKind.BandPass, 1.4f, t => 1700f + 16000f * t);
            SoundKit.Shape(scratch, t => Envelope.Bump(t, 0.07f, 0.25f));
            SoundKit.Add(buffer, scratch, at, 1f - 0.12f * flick);
        }
        return k.Finish(buffer, density: 2f);
    }

    public static AudioClip Dig(SoundKit k)
    {
        var buffer = Buffer(0.3f);
        // The tip meets the skin: a small soft knock.
        var knock = SoundKit.Tone(0.08f, t => 150f - 500f * t, t => Envelope.AttackDecay(t, 0.002f, 0.018f));
        SoundKit.Add(buffer, knock, 0f, 0.8f);
        var scoop = k.Grains(0.22f, _ => 900f, 0.0015f);
        // The band falls from 2600 to 1720 Hz over the scoop's 0.22 s; a much longer scoop would
        // drive the frequency below zero.
        SoundKit.Sweep(scoop, FilterKind.BandPass, 1.1f, t => 2600f - 4000f * t);
        SoundKit.Shape(scoop, t => Envelope.Bump(t, 0.22f, 0.3f));
        SoundKit.Add(buffer, scoop, 0.03f, 0.9f);
        return k.Finish(buffer);
    }

    public static AudioClip Sweep(SoundKit k)
    {
        const float length = 0.4f;
        // A brush flicked across: a bright swish falling in pitch, bristles ticking over it.
        var brush = k.Noise(NoiseColor.White, length);
        // Falls by a constant ratio rather than a constant step: 6500 Hz at the start, about 3845
        // halfway, 2275 at the end.
        SoundKit.Sweep(brush, FilterKind.BandPass, 0.8f, t => 6500f * MathF.Pow(0.35f, t / length));
        var bristles = k.Grains(length, _ => 700f, 0.0008f, 0.9f);
        SoundKit.Filter(bristles, FilterKind.BandPass, 5000f, 1.2f);
        var buffer = Buffer(length);
        SoundKit.Add(buffer, brush, 0f, 1f);
        SoundKit.Add(buffer, bristles, 0f, 0.5f);
        SoundKit.Filter(buffer, FilterKind.LowPass, 9000f);
        SoundKit.Shape(buffer, t => Envelope.Bump(t, length, 0.18f));
        return k.Finish(buffer);
    }

    private static float[] Buffer(float seconds) => new float[SoundKit.Samples(seconds)];
}
