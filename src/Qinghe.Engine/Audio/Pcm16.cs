namespace Qinghe.Engine;

/// <summary>Conversions between float samples and 16-bit PCM.</summary>
public static class Pcm16
{
    /// <summary>Rounds floats in -1..1 to 16-bit samples, clamping anything outside.</summary>
    public static short[] FromFloats(ReadOnlySpan<float> samples)
    {
        var pcm = new short[samples.Length];
        for (int i = 0; i < samples.Length; i++) pcm[i] = FromFloat(samples[i]);
        return pcm;
    }

    /// <summary>One float sample as 16 bits; NaN becomes silence.</summary>
    public static short FromFloat(float x)
    {
        if (float.IsNaN(x)) return 0;
        float scaled = MathF.Round(x * 32767f);
        if (scaled >= short.MaxValue) return short.MaxValue;
        if (scaled <= short.MinValue) return short.MinValue;
        return (short)scaled;
    }

    /// <summary>16-bit samples as floats in -1..1.</summary>
    public static float[] ToFloats(ReadOnlySpan<short> samples)
    {
        var f = new float[samples.Length];
        for (int i = 0; i < samples.Length; i++) f[i] = samples[i] / 32768f;
        return f;
    }
}
