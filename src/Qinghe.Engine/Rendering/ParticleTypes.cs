using System.Numerics;

namespace Qinghe.Engine;

/// <summary>A value picked between two bounds for each new particle.</summary>
public readonly record struct MinMax(float Min, float Max)
{
    /// <summary>The same value every time.</summary>
    public static implicit operator MinMax(float value) => new(value, value);
    internal float Pick(RandomSource random) => Max <= Min ? Min : random.Range(Min, Max);
}

/// <summary>A number of particles emitted at once at a time of each cycle.</summary>
public readonly record struct ParticleBurst(float Time, int MinCount, int MaxCount)
{
    /// <summary>Exactly <paramref name="count"/> particles at <paramref name="time"/>.</summary>
    public ParticleBurst(float time, int count) : this(time, count, count) { }
}

/// <summary>Where particles live once emitted: moving with the emitter, or left behind in the world.</summary>
public enum ParticleSpace
{
    /// <summary>Moving with the emitter.</summary>
    Local,
    /// <summary>Left behind in the world.</summary>
    World,
}

/// <summary>One live particle.</summary>
public struct Particle
{
    /// <summary>Where it is, in the system's simulation space.</summary>
    public Vector3 Position;
    /// <summary>World units a second.</summary>
    public Vector2 Velocity;
    /// <summary>Seconds lived.</summary>
    public float Age;
    /// <summary>Seconds it lives.</summary>
    public float Lifetime;
    /// <summary>Size when emitted, in world units.</summary>
    public float StartSize;
    /// <summary>Degrees about z.</summary>
    public float Rotation;
    /// <summary>Degrees a second.</summary>
    public float AngularVelocity;
    /// <summary>Colour when emitted.</summary>
    public Color StartColor;

    /// <summary>0 at birth, 1 at death.</summary>
    public readonly float NormalizedAge => Lifetime <= 0 ? 1f : Math.Clamp(Age / Lifetime, 0f, 1f);
}
