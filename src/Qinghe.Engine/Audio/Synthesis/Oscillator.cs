namespace Qinghe.Engine.Synthesis;

/// <summary>The basic shapes of an oscillator.</summary>
public enum Waveform
{
    /// <summary>Pure and round.</summary>
    Sine,
    /// <summary>Soft, with odd harmonics falling fast.</summary>
    Triangle,
    /// <summary>Bright, every harmonic.</summary>
    Saw,
    /// <summary>Hollow, odd harmonics.</summary>
    Square,
}

/// <summary>
/// A phase-accumulating oscillator whose frequency may change every sample (sweeps, vibrato).
/// Saw and square are smoothed at their jumps (PolyBLEP) so they stay clean at high pitches.
/// </summary>
public sealed class Oscillator
{
    private readonly float _sampleRate;
    private double _phase;

    /// <summary>An oscillator of a waveform at a sample rate and frequency, starting at a phase (0..1).</summary>
    public Oscillator(Waveform waveform, float sampleRate, float frequency, double phase = 0)
    {
        Waveform = waveform;
        _sampleRate = sampleRate;
        Frequency = frequency;
        _phase = phase - Math.Floor(phase);
    }

    /// <summary>The waveform.</summary>
    public Waveform Waveform { get; }
    /// <summary>Hertz; may be changed between samples.</summary>
    public float Frequency { get; set; }
    /// <summary>Phase in cycles, 0..1.</summary>
    public double Phase => _phase;

    /// <summary>The next sample in -1..1.</summary>
    public float Next()
    {
        double dt = Frequency / _sampleRate;
        double p = _phase;
        float value = Waveform switch
        {
            Waveform.Sine => MathF.Sin((float)(p * Math.Tau)),
            Waveform.Triangle => (float)(p < 0.5 ? 4 * p - 1 : 3 - 4 * p),
            Waveform.Saw => (float)(2 * p - 1 - PolyBlep(p, dt)),
            _ => (float)((p < 0.5 ? 1 : -1) + PolyBlep(p, dt) - PolyBlep((p + 0.5) % 1.0, dt)),
        };
        _phase += dt;
        _phase -= Math.Floor(_phase);
        return value;
    }

    /// <summary>The shape at a phase in cycles, without smoothing.</summary>
    public static float Shape(Waveform waveform, double phase)
    {
        double p = phase - Math.Floor(phase);
        return waveform switch
        {
            Waveform.Sine => MathF.Sin((float)(p * Math.Tau)),
            Waveform.Triangle => (float)(p < 0.5 ? 4 * p - 1 : 3 - 4 * p),
            Waveform.Saw => (float)(2 * p - 1),
            _ => p < 0.5 ? 1f : -1f,
        };
    }

    private static double PolyBlep(double t, double dt)
    {
        if (dt <= 0) return 0;
        if (t < dt) { t /= dt; return t + t - t * t - 1; }
        if (t > 1 - dt) { t = (t - 1) / dt; return t * t + t + t + 1; }
        return 0;
    }
}
