using Qinghe.Engine;
using Qinghe.Engine.Synthesis;

namespace Qinghe.Game;

/// <summary>The spot tools' own sounds: the needle's prick and the corn core coming out.</summary>
internal static class SpotSounds
{
    public const string Pierce = "Pierce";
    public const string PullCore = "PullCore";

    /// <summary>A needle meets a spot: a tiny bright tick, then a soft wet pop as the head gives.</summary>
    public static AudioClip PierceSpot(SoundKit k)
    {
        var buffer = new float[SoundKit.Samples(0.25f)];
        var tick = SoundKit.Filter(k.Noise(NoiseColor.White, 0.006f), FilterKind.HighPass, 4500f);
        SoundKit.Shape(tick, t => Envelope.Exponential(t, 0.0015f));
        SoundKit.Add(buffer, tick, 0f, 0.6f);
        SoundKit.Add(buffer, SoundKit.Bell(2900f, 0.05f, 2.4f, 0.8f, 0.012f, 0.006f), 0.001f, 0.25f);
        SoundKit.Add(buffer, WetSounds.Bubble(520f, 2.6f, 0.07f, 0.02f), 0.03f, 0.7f);
        var squish = SoundKit.Filter(k.Noise(NoiseColor.Pink, 0.12f), FilterKind.BandPass, 900f, 1.6f);
        SoundKit.Shape(squish, t => Envelope.Bump(t, 0.12f, 0.3f));
        SoundKit.Add(buffer, squish, 0.035f, 0.45f);
        return k.Finish(buffer, fadeInSeconds: 0.0003f);
    }

    /// <summary>The corn's core leaves the skin: a soft suck rising in pitch and a dull pop at the end.</summary>
    public static AudioClip PullCoreOut(SoundKit k)
    {
        const float length = 0.45f;
        var suck = k.Noise(NoiseColor.Brown, length);
        SoundKit.Sweep(suck, FilterKind.BandPass, 2.5f, t => 250f + 900f * t / length);
        SoundKit.Shape(suck, t => Envelope.Bump(t, length, 0.6f));
        var buffer = new float[SoundKit.Samples(length + 0.12f)];
        SoundKit.Add(buffer, suck, 0f, 0.9f);
        SoundKit.Add(buffer, WetSounds.Bubble(260f, 3f, 0.09f, 0.03f), length - 0.05f, 0.9f);
        return k.Finish(buffer, fadeInSeconds: 0.01f, fadeOutSeconds: 0.03f);
    }
}
