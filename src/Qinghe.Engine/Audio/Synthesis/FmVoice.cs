namespace Qinghe.Engine.Synthesis;

/// <summary>
/// Two-operator FM: a sine modulator at <see cref="Ratio"/> times the carrier's frequency bends the
/// carrier's phase by <c>index</c> radians. Small whole ratios give bells and plucks, odd ratios metal.
/// </summary>
public sealed class FmVoice
{
    private readonly float _sampleRate;
    private double _carrier, _modulator;

    /// <summary>A voice at a carrier frequency whose modulator runs at <paramref name="ratio"/> times it.</summary>
    public FmVoice(float sampleRate, float frequency, float ratio)
    {
        _sampleRate = sampleRate;
        Frequency = frequency;
        Ratio = ratio;
    }

    /// <summary>Carrier frequency in Hz; may change between samples.</summary>
    public float Frequency { get; set; }
    /// <summary>Modulator frequency over carrier frequency.</summary>
    public float Ratio { get; set; }
    /// <summary>How much of the modulator feeds back on itself (0 is none); a little roughens the tone.</summary>
    public float Feedback { get; set; }

    private float _lastModulator;

    /// <summary>The next sample in -1..1 with modulation depth <paramref name="index"/>.</summary>
    public float Next(float index)
    {
        float mod = Wavetable.Sine.At(_modulator + Feedback * _lastModulator / MathF.Tau);
        _lastModulator = mod;
        float value = Wavetable.Sine.At(_carrier + index * mod / MathF.Tau);
        double dt = Frequency / _sampleRate;
        _carrier += dt;
        _modulator += dt * Ratio;
        if (_carrier > 1e6) _carrier -= Math.Floor(_carrier);
        if (_modulator > 1e6) _modulator -= Math.Floor(_modulator);
        return value;
    }
}
