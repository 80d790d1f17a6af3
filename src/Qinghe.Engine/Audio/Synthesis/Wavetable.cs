namespace Qinghe.Engine.Synthesis;

/// <summary>
/// One cycle of a waveform, read with linear interpolation: cheap oscillators for sounds with
/// many voices (pads, chords), made from a list of harmonic amplitudes so they never alias.
/// </summary>
public sealed class Wavetable
{
    private readonly float[] _table; // one guard sample past the end

    private Wavetable(float[] table) => _table = table;

    /// <summary>Table size in samples.</summary>
    public int Size => _table.Length - 1;

    /// <summary>A plain sine.</summary>
    public static Wavetable Sine { get; } = FromHarmonics([1f]);

    /// <summary>A cycle made of harmonics 1, 2, 3, ... with these amplitudes (phases aligned), peak-normalised to 1.</summary>
    public static Wavetable FromHarmonics(ReadOnlySpan<float> amplitudes, int size = 2048)
    {
        var table = new float[size + 1];
        for (int h = 0; h < amplitudes.Length; h++)
        {
            float a = amplitudes[h];
            if (a == 0) continue;
            for (int i = 0; i < size; i++)
                table[i] += a * MathF.Sin(MathF.Tau * (h + 1) * i / size);
        }
        float peak = 0;
        for (int i = 0; i < size; i++) peak = MathF.Max(peak, MathF.Abs(table[i]));
        if (peak > 0) for (int i = 0; i < size; i++) table[i] /= peak;
        table[size] = table[0];
        return new Wavetable(table);
    }

    /// <summary>The waveform at a phase in cycles (any real; the whole part is ignored).</summary>
    public float At(double phase)
    {
        double frac = phase - Math.Floor(phase);
        double pos = frac * Size;
        int i = (int)pos;
        if (i >= Size) i = Size - 1;
        float t = (float)(pos - i);
        return _table[i] + (_table[i + 1] - _table[i]) * t;
    }
}
