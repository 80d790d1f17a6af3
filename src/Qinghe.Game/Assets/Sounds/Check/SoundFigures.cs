using Qinghe.Engine;
using Qinghe.Engine.Synthesis;

namespace Qinghe.Game;

/// <summary>
/// What the sound check reports for one clip: length, sample peak, loudness (K-weighted and gated, as
/// broadcast meters read it, in LUFS), the level of its last 5 ms, and for loops the step across the seam
/// beside the clip's median sample step.
/// </summary>
public readonly record struct SoundFigures(string Name, double Seconds, double PeakDb, double LoudnessLufs,
    double EndDb, double SeamStep, double MedianStep)
{
    // Loudness blocks of 400 ms with 75 % overlap; blocks below -70 LUFS and 10 LU under the mean are ignored.
    private const double BlockSeconds = 0.4;
    private const double AbsoluteGate = -70;
    private const double RelativeGate = -10;

    public static SoundFigures Of(AudioClip clip)
    {
        var (seam, median) = SeamSteps(clip);
        return new SoundFigures(clip.Name, clip.LengthSeconds, PeakOf(clip), Loudness(clip), EndLevel(clip), seam, median);
    }

    public static double PeakOf(AudioClip clip)
    {
        int peak = 0;
        foreach (short s in clip.Samples) peak = Math.Max(peak, Math.Abs((int)s));
        return ToDb(peak / 32768.0);
    }

    /// <summary>Integrated loudness of the whole clip; a clip shorter than one block is measured as one block.</summary>
    public static double Loudness(AudioClip clip) => Loudness(Channels(clip), clip.SampleRate);

    public static double Loudness(float[][] channels, int rate)
    {
        var weighted = channels.Select(c => KWeighted(c, rate)).ToArray();
        int frames = weighted[0].Length;
        int block = Math.Max(1, (int)(BlockSeconds * rate));
        int hop = Math.Max(1, block / 4);
        var powers = new List<double>();
        for (int start = 0; ; start += hop)
        {
            int end = Math.Min(frames, start + block);
            double sum = 0;
            foreach (var c in weighted)
                for (int i = start; i < end; i++) sum += c[i] * (double)c[i];
            // A short clip is one block of its own length: a click is judged by what it has.
            powers.Add(sum / Math.Max(1, end - start));
            if (end >= frames) break;
        }
        return Gated(powers);
    }

    /// <summary>
    /// <see cref="Loudness(float[][], int)"/> of interleaved 16-bit samples, each taken as a float and put
    /// through <paramref name="transform"/>, measured as they stream by: the same blocks summed in the same
    /// order, to the last bit, with no copy of the sound.
    /// </summary>
    public static double Loudness(ReadOnlySpan<short> samples, int channels, int rate, Func<float, float> transform)
    {
        int frames = samples.Length / channels;
        int block = Math.Max(1, (int)(BlockSeconds * rate));
        int hop = Math.Max(1, block / 4);
        var shelves = new Biquad[channels];
        var passes = new Biquad[channels];
        // The last block's weighted samples per channel, by frame modulo the block.
        var weighted = new float[channels][];
        for (int c = 0; c < channels; c++)
        {
            shelves[c] = new Biquad(FilterKind.HighShelf, rate, 1681.97f, 0.7072f, 4.0f);
            passes[c] = new Biquad(FilterKind.HighPass, rate, 38.135f, 0.5003f);
            weighted[c] = new float[block];
        }
        var powers = new List<double>();
        int made = 0;
        for (int start = 0; ; start += hop)
        {
            int end = Math.Min(frames, start + block);
            for (; made < end; made++)
                for (int c = 0; c < channels; c++)
                    weighted[c][made % block] = passes[c].Process(shelves[c].Process(transform(samples[made * channels + c] / 32768f)));
            double sum = 0;
            foreach (var w in weighted)
                for (int i = start; i < end; i++) sum += w[i % block] * (double)w[i % block];
            powers.Add(sum / Math.Max(1, end - start));
            if (end >= frames) break;
        }
        return Gated(powers);
    }

    // Blocks below the absolute gate go, then those 10 LU under the mean of the rest.
    private static double Gated(List<double> powers)
    {
        var loud = powers.Where(p => Lufs(p) > AbsoluteGate).ToList();
        if (loud.Count == 0) return double.NegativeInfinity;
        double gate = Lufs(loud.Average()) + RelativeGate;
        var kept = loud.Where(p => Lufs(p) > gate).ToList();
        return Lufs(kept.Average());
    }

    /// <summary>The loudest sample of the last 5 ms, in dBFS: an effect that has not faded ends in a click.</summary>
    public static double EndLevel(AudioClip clip)
    {
        int tail = Math.Max(1, clip.SampleRate / 200);
        int peak = 0;
        var s = clip.Samples;
        for (int i = Math.Max(0, s.Length - tail * clip.Channels); i < s.Length; i++) peak = Math.Max(peak, Math.Abs((int)s[i]));
        return ToDb(peak / 32768.0);
    }

    /// <summary>The jump from the last frame to the first (what a loop plays at its seam) and the clip's median jump.</summary>
    public static (double Seam, double Median) SeamSteps(AudioClip clip)
    {
        int n = clip.FrameCount;
        if (n < 2) return (0, 0);
        var steps = new double[n - 1];
        for (int f = 1; f < n; f++) steps[f - 1] = Math.Abs(clip.SampleAt(f) - clip.SampleAt(f - 1));
        Array.Sort(steps);
        double seam = 0;
        for (int c = 0; c < clip.Channels; c++) seam = Math.Max(seam, Math.Abs(clip.SampleAt(0, c) - clip.SampleAt(n - 1, c)));
        return (seam, steps[steps.Length / 2]);
    }

    public static float[][] Channels(AudioClip clip)
    {
        var result = new float[clip.Channels][];
        for (int c = 0; c < clip.Channels; c++)
        {
            result[c] = new float[clip.FrameCount];
            for (int f = 0; f < clip.FrameCount; f++) result[c][f] = clip.SampleAt(f, c);
        }
        return result;
    }

    public static double ToDb(double gain) => gain <= 0 ? double.NegativeInfinity : 20 * Math.Log10(gain);

    private static double Lufs(double meanSquare) => meanSquare <= 0 ? double.NegativeInfinity : -0.691 + 10 * Math.Log10(meanSquare);

    // The two stages of the K weighting: the head's presence lift, then a high pass under the bass.
    private static float[] KWeighted(float[] samples, int rate)
    {
        var y = (float[])samples.Clone();
        new Biquad(FilterKind.HighShelf, rate, 1681.97f, 0.7072f, 4.0f).Process(y);
        new Biquad(FilterKind.HighPass, rate, 38.135f, 0.5003f).Process(y);
        return y;
    }
}
