using System.Collections.Concurrent;
using Qinghe.Engine;
using Qinghe.Engine.Synthesis;

namespace Qinghe.Game;

/// <summary>The basin's water sounds, synthesised once per process from a fixed seed: soft and round,
/// so the wash sounds like warm water rather than a tap.</summary>
public static class WashSounds
{
    public const string BallSplash = "WashBallSplash";
    public const string Fizz = "WashFizz";
    public const string LegIn = "WashLegIn";
    public const string Drain = "WashDrain";

    public static IReadOnlyList<string> Names { get; } = [BallSplash, Fizz, LegIn, Drain];

    private static readonly Dictionary<string, Func<SoundKit, AudioClip>> Recipes = new(StringComparer.Ordinal)
    {
        [BallSplash] = Splash,
        [Fizz] = Fizzing,
        [LegIn] = Slosh,
        [Drain] = Gurgle,
    };

    private static readonly ConcurrentDictionary<string, Lazy<AudioClip>> Clips = new(StringComparer.Ordinal);

    /// <summary>The clip of that name; null for a name that is not one of the wash sounds.</summary>
    public static AudioClip? Get(string name)
    {
        // Made once: a known clip is found without building the maker (a closure) again. The maker has a
        // method of its own, since here its closure would be made at every call, found clip or not.
        return Clips.TryGetValue(name, out var made) ? made.Value : Make(name);
    }

    private static AudioClip? Make(string name)
    {
        if (!Recipes.TryGetValue(name, out var recipe)) return null;
        return Clips.GetOrAdd(name, n => new Lazy<AudioClip>(() =>
            SoundLevels.Level(AboveTheMusic(recipe(new SoundKit(n, SynthRandom.SeedFrom(GameSounds.DefaultSeed, n))))))).Value;
    }

    /// <summary>Makes every wash sound on a worker, so the wash's first steps find them ready rather
    /// than synthesising one in the frame that plays it; a sound still being made is waited for.</summary>
    public static Task Prefetch() => Task.Run(() =>
    {
        foreach (var name in Names)
        {
            try { Get(name); }
            catch (Exception) { } // left for the wash's own Get to report
        }
    });

    // The music's pads and bass fill 125-500 Hz; water heard there is masked, so the basin speaks above it.
    private static AudioClip AboveTheMusic(AudioClip clip)
    {
        var samples = SoundFigures.Channels(clip)[0];
        SoundKit.Filter(samples, FilterKind.HighPass, 450f, 0.7f);
        SoundKit.Filter(samples, FilterKind.HighPass, 450f, 0.7f);
        SoundKit.Filter(samples, FilterKind.Peaking, 2400f, 0.9f, 4f);
        Signal.FadeOut(samples, SoundKit.Samples(0.02f));
        return AudioClip.FromFloats(clip.Name, samples, clip.SampleRate, 1);
    }

    /// <summary>A ball dropping into water: a low plop, a short splash and two droplets.</summary>
    private static AudioClip Splash(SoundKit k)
    {
        var buffer = k.Buffer(0.7f);
        SoundKit.Add(buffer, WetSounds.Bubble(300f, 3.2f, 0.12f, 0.05f), 0f, 1f);
        var splash = SoundKit.Filter(k.Noise(NoiseColor.Pink, 0.35f), FilterKind.BandPass, 900f, 0.8f);
        SoundKit.Filter(splash, FilterKind.LowPass, 4000f);
        SoundKit.Shape(splash, t => Envelope.AttackDecay(t, 0.01f, 0.07f));
        SoundKit.Add(buffer, splash, 0.01f, 0.55f);
        SoundKit.Add(buffer, WetSounds.Bubble(520f, 2.0f, 0.05f, 0.02f), 0.22f, 0.35f);
        SoundKit.Add(buffer, WetSounds.Bubble(700f, 1.8f, 0.04f, 0.015f), 0.36f, 0.25f);
        return k.Finish(buffer, peakDb: -5f, fadeInSeconds: 0.001f, fadeOutSeconds: 0.05f);
    }

    /// <summary>The bath ball dissolving: a bed of tiny bubbles that thins out.</summary>
    private static AudioClip Fizzing(SoundKit k)
    {
        const float length = 1.4f;
        var buffer = k.Buffer(length);
        var bed = SoundKit.Filter(k.Noise(NoiseColor.White, length), FilterKind.HighPass, 2500f);
        SoundKit.Filter(bed, FilterKind.LowPass, 7000f);
        SoundKit.Shape(bed, t => 0.18f * Envelope.SmoothStep(t, 0, 0.1f) * (1 - Envelope.SmoothStep(t, 0.5f, length - 0.5f)));
        SoundKit.Add(buffer, bed);
        for (float t = 0.02f; t < length - 0.1f; t += k.Random.Range(0.015f, 0.06f) * (1f + 2f * t / length))
        {
            float f = k.Random.Range(900f, 2400f);
            SoundKit.Add(buffer, WetSounds.Bubble(f, 1.6f, 0.03f, 0.008f), t, k.Random.Range(0.15f, 0.4f) * (1f - 0.6f * t / length));
        }
        return k.Finish(buffer, peakDb: -9f, fadeInSeconds: 0.01f, fadeOutSeconds: 0.15f);
    }

    /// <summary>A foot going into the water: a slow swell of water moving, a few low bubbles.</summary>
    private static AudioClip Slosh(SoundKit k)
    {
        const float length = 1.0f;
        var buffer = k.Buffer(length);
        var water = k.Noise(NoiseColor.Brown, length);
        SoundKit.Sweep(water, FilterKind.BandPass, 1.4f, t => 1300f - 500f * t / length);
        SoundKit.Shape(water, t => Envelope.Bump(t, length, 0.3f));
        SoundKit.Add(buffer, water);
        SoundKit.Add(buffer, WetSounds.Bubble(420f, 2.4f, 0.08f, 0.03f), 0.18f, 0.5f);
        SoundKit.Add(buffer, WetSounds.Bubble(560f, 2.0f, 0.06f, 0.02f), 0.42f, 0.35f);
        SoundKit.Add(buffer, WetSounds.Bubble(500f, 2.2f, 0.06f, 0.02f), 0.63f, 0.25f);
        return k.Finish(buffer, peakDb: -6f, fadeInSeconds: 0.02f, fadeOutSeconds: 0.1f);
    }

    /// <summary>The water running away: a swirl that narrows, with gulps that quicken towards the end.</summary>
    private static AudioClip Gurgle(SoundKit k)
    {
        const float length = 1.5f;
        var buffer = k.Buffer(length);
        var swirl = k.Noise(NoiseColor.Pink, length);
        SoundKit.Sweep(swirl, FilterKind.BandPass, 2.0f, t => 1000f + 400f * MathF.Sin(MathF.Tau * 1.3f * t) * 0.3f + 400f * t / length);
        SoundKit.Shape(swirl, t => 0.5f * Envelope.SmoothStep(t, 0, 0.15f) * (1 - Envelope.SmoothStep(t, length - 0.4f, 0.4f)));
        SoundKit.Add(buffer, swirl);
        for (float t = 0.1f; t < length - 0.15f; t += k.Random.Range(0.09f, 0.16f) * (1f - 0.45f * t / length))
        {
            float f = k.Random.Range(240f, 380f) * (1f + 0.5f * t / length);
            SoundKit.Add(buffer, WetSounds.Bubble(f, 2.8f, 0.09f, 0.035f), t, k.Random.Range(0.5f, 0.9f));
        }
        return k.Finish(buffer, peakDb: -5f, fadeInSeconds: 0.02f, fadeOutSeconds: 0.2f);
    }
}
