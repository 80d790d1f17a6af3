namespace Qinghe.Engine.Synthesis;

/// <summary>The colour of a noise: how its energy falls with frequency.</summary>
public enum NoiseColor
{
    /// <summary>Flat: a hiss.</summary>
    White,
    /// <summary>-3 dB per octave: a soft rush.</summary>
    Pink,
    /// <summary>-6 dB per octave: a rumble.</summary>
    Brown,
}

/// <summary>Seeded noise in about -1..1.</summary>
public sealed class NoiseGenerator
{
    private readonly NoiseColor _color;
    private readonly SynthRandom _random;
    private float _b0, _b1, _b2, _b3, _b4, _b5, _b6;

    /// <summary>Noise of a colour from a seed; the same seed gives the same noise.</summary>
    public NoiseGenerator(NoiseColor color, ulong seed)
    {
        _color = color;
        _random = new SynthRandom(seed);
    }

    /// <summary>The colour of the noise.</summary>
    public NoiseColor Color => _color;

    /// <summary>The next sample.</summary>
    public float Next()
    {
        float white = _random.NextSigned();
        switch (_color)
        {
            case NoiseColor.Pink:
                // Paul Kellet's filter bank, accurate to about 0.05 dB above 9 Hz.
                _b0 = 0.99886f * _b0 + white * 0.0555179f;
                _b1 = 0.99332f * _b1 + white * 0.0750759f;
                _b2 = 0.96900f * _b2 + white * 0.1538520f;
                _b3 = 0.86650f * _b3 + white * 0.3104856f;
                _b4 = 0.55000f * _b4 + white * 0.5329522f;
                _b5 = -0.7616f * _b5 - white * 0.0168980f;
                float pink = _b0 + _b1 + _b2 + _b3 + _b4 + _b5 + _b6 + white * 0.5362f;
                _b6 = white * 0.115926f;
                return pink * 0.11f;
            case NoiseColor.Brown:
                // A leaky integrator, so it never wanders off.
                _b0 = (_b0 + 0.02f * white) / 1.02f;
                return _b0 * 3.5f;
            default:
                return white;
        }
    }

    /// <summary>Fills a buffer with noise.</summary>
    public void Fill(Span<float> into)
    {
        for (int i = 0; i < into.Length; i++) into[i] = Next();
    }

    /// <summary>A buffer of noise of the given colour and seed.</summary>
    public static float[] Render(NoiseColor color, ulong seed, int samples)
    {
        var buffer = new float[samples];
        new NoiseGenerator(color, seed).Fill(buffer);
        return buffer;
    }
}
