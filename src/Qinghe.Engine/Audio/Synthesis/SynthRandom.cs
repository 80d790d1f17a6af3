namespace Qinghe.Engine.Synthesis;

/// <summary>
/// A small seeded generator (SplitMix64) for sound synthesis: the same seed gives the same sound
/// on every machine and every .NET version.
/// </summary>
public sealed class SynthRandom
{
    private ulong _state;

    /// <summary>A sequence from a seed.</summary>
    public SynthRandom(ulong seed) => _state = seed;

    /// <summary>A seed made from a number and a name, e.g. the catalogue's seed and a clip's name.</summary>
    public static ulong SeedFrom(int seed, string name)
    {
        // FNV-1a: string.GetHashCode differs between runs.
        ulong h = 14695981039346656037UL;
        foreach (char c in name) { h ^= c; h *= 1099511628211UL; }
        return h ^ ((ulong)(uint)seed * 0x9E3779B97F4A7C15UL);
    }

    /// <summary>The next 64 random bits.</summary>
    public ulong NextUInt64()
    {
        ulong z = _state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    /// <summary>A float in [0, 1).</summary>
    public float NextFloat() => (NextUInt64() >> 40) * (1f / (1 << 24));

    /// <summary>A float in [-1, 1).</summary>
    public float NextSigned() => NextFloat() * 2f - 1f;

    /// <summary>A float in [min, max).</summary>
    public float Range(float min, float max) => min + (max - min) * NextFloat();

    /// <summary>An integer in [min, max).</summary>
    public int Range(int min, int max) => max <= min ? min : min + (int)(NextUInt64() % (ulong)(max - min));

    /// <summary>A new generator whose sequence is independent of this one's.</summary>
    public SynthRandom Fork() => new(NextUInt64());
}
