namespace Qinghe.Engine.Synthesis;

/// <summary>What a <see cref="Biquad"/> filter lets through.</summary>
public enum FilterKind
{
    /// <summary>Below the frequency.</summary>
    LowPass,
    /// <summary>Above the frequency.</summary>
    HighPass,
    /// <summary>Around the frequency, peak gain 0 dB.</summary>
    BandPass,
    /// <summary>Everything, boosted or cut around the frequency by the gain.</summary>
    Peaking,
    /// <summary>Everything, boosted or cut below the frequency by the gain.</summary>
    LowShelf,
    /// <summary>Everything, boosted or cut above the frequency by the gain.</summary>
    HighShelf,
}

/// <summary>
/// A two-pole, two-zero filter with the usual audio cookbook coefficients, run in transposed
/// direct form II. Its frequency may be moved while it runs (for sweeps) without a click.
/// </summary>
public sealed class Biquad
{
    private readonly float _sampleRate;
    private float _b0, _b1, _b2, _a1, _a2;
    private float _z1, _z2;

    /// <summary>A filter of a kind at a sample rate, corner or centre frequency, quality and (for shelves and peaks) gain.</summary>
    public Biquad(FilterKind kind, float sampleRate, float frequency, float q = 0.7071f, float gainDb = 0f)
    {
        _sampleRate = sampleRate;
        Set(kind, frequency, q, gainDb);
    }

    /// <summary>The kind of filter.</summary>
    public FilterKind Kind { get; private set; }
    /// <summary>The corner or centre frequency in hertz.</summary>
    public float Frequency { get; private set; }
    /// <summary>The quality: how narrow the filter is.</summary>
    public float Q { get; private set; }
    /// <summary>The gain of a shelf or peak in decibels.</summary>
    public float GainDb { get; private set; }

    /// <summary>Changes the filter, keeping its state.</summary>
    public void Set(FilterKind kind, float frequency, float q = 0.7071f, float gainDb = 0f)
    {
        Kind = kind;
        Frequency = Math.Clamp(frequency, 5f, _sampleRate * 0.49f);
        Q = MathF.Max(0.05f, q);
        GainDb = gainDb;

        double w0 = Math.Tau * Frequency / _sampleRate;
        double cos = Math.Cos(w0), sin = Math.Sin(w0);
        double alpha = sin / (2 * Q);
        double A = Math.Pow(10, gainDb / 40);
        double b0, b1, b2, a0, a1, a2;
        switch (kind)
        {
            case FilterKind.LowPass:
                b0 = (1 - cos) / 2; b1 = 1 - cos; b2 = (1 - cos) / 2;
                a0 = 1 + alpha; a1 = -2 * cos; a2 = 1 - alpha;
                break;
            case FilterKind.HighPass:
                b0 = (1 + cos) / 2; b1 = -(1 + cos); b2 = (1 + cos) / 2;
                a0 = 1 + alpha; a1 = -2 * cos; a2 = 1 - alpha;
                break;
            case FilterKind.BandPass:
                b0 = alpha; b1 = 0; b2 = -alpha;
                a0 = 1 + alpha; a1 = -2 * cos; a2 = 1 - alpha;
                break;
            case FilterKind.Peaking:
                b0 = 1 + alpha * A; b1 = -2 * cos; b2 = 1 - alpha * A;
                a0 = 1 + alpha / A; a1 = -2 * cos; a2 = 1 - alpha / A;
                break;
            case FilterKind.LowShelf:
            {
                double s = 2 * Math.Sqrt(A) * alpha;
                b0 = A * ((A + 1) - (A - 1) * cos + s); b1 = 2 * A * ((A - 1) - (A + 1) * cos); b2 = A * ((A + 1) - (A - 1) * cos - s);
                a0 = (A + 1) + (A - 1) * cos + s; a1 = -2 * ((A - 1) + (A + 1) * cos); a2 = (A + 1) + (A - 1) * cos - s;
                break;
            }
            default:
            {
                double s = 2 * Math.Sqrt(A) * alpha;
                b0 = A * ((A + 1) + (A - 1) * cos + s); b1 = -2 * A * ((A - 1) + (A + 1) * cos); b2 = A * ((A + 1) + (A - 1) * cos - s);
                a0 = (A + 1) - (A - 1) * cos + s; a1 = 2 * ((A - 1) - (A + 1) * cos); a2 = (A + 1) - (A - 1) * cos - s;
                break;
            }
        }
        _b0 = (float)(b0 / a0); _b1 = (float)(b1 / a0); _b2 = (float)(b2 / a0);
        _a1 = (float)(a1 / a0); _a2 = (float)(a2 / a0);
    }

    /// <summary>Moves the frequency, keeping kind, Q and gain.</summary>
    public void SetFrequency(float frequency) => Set(Kind, frequency, Q, GainDb);

    /// <summary>Filters one sample.</summary>
    public float Process(float x)
    {
        float y = _b0 * x + _z1;
        _z1 = _b1 * x - _a1 * y + _z2;
        _z2 = _b2 * x - _a2 * y;
        // Flush denormals so long tails stay fast.
        if (MathF.Abs(_z1) < 1e-20f) _z1 = 0;
        if (MathF.Abs(_z2) < 1e-20f) _z2 = 0;
        return y;
    }

    /// <summary>Filters a buffer in place.</summary>
    public void Process(Span<float> buffer)
    {
        for (int i = 0; i < buffer.Length; i++) buffer[i] = Process(buffer[i]);
    }

    /// <summary>Filters a buffer in place, moving the frequency along <paramref name="frequencyAt"/> (seconds → Hz) every 32 samples.</summary>
    public void ProcessSweep(Span<float> buffer, Func<float, float> frequencyAt)
    {
        for (int i = 0; i < buffer.Length; i++)
        {
            if ((i & 31) == 0) SetFrequency(frequencyAt(i / _sampleRate));
            buffer[i] = Process(buffer[i]);
        }
    }

    /// <summary>Forgets past samples.</summary>
    public void Reset() { _z1 = 0; _z2 = 0; }
}
