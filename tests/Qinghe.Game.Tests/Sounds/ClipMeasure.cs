using System.Numerics;
using Qinghe.Engine;

namespace Qinghe.Game.Tests.Sounds;

/// <summary>What an ear would notice first about a clip: its level, its brightness and its spectral shape.</summary>
internal static class ClipMeasure
{
    private const int FrameSize = 1024;
    public static readonly float[] BandEdges = [100, 200, 400, 700, 1000, 1500, 2200, 3200, 4500, 6500, 9000, 13000, 16000];

    public static double PeakDb(AudioClip clip)
    {
        int peak = 0;
        foreach (short s in clip.Samples) peak = Math.Max(peak, Math.Abs((int)s));
        return 20 * Math.Log10(Math.Max(1, peak) / 32768.0);
    }

    public static double RmsDb(AudioClip clip)
    {
        double sum = 0;
        foreach (short s in clip.Samples) sum += s * (double)s;
        return 20 * Math.Log10(Math.Sqrt(sum / Math.Max(1, clip.Samples.Length)) / 32768.0 + 1e-12);
    }

    /// <summary>Mean energy per band (dB, relative to the loudest band), from the first channel.</summary>
    public static double[] BandProfile(AudioClip clip)
    {
        var energy = new double[BandEdges.Length - 1];
        var samples = clip.Samples;
        for (int start = 0; start + FrameSize <= clip.FrameCount; start += FrameSize / 2)
        {
            var x = new Complex[FrameSize];
            for (int i = 0; i < FrameSize; i++)
                x[i] = samples[(start + i) * clip.Channels] / 32768.0 * (0.5 - 0.5 * Math.Cos(2 * Math.PI * i / (FrameSize - 1)));
            Fft(x);
            for (int k = 1; k < FrameSize / 2; k++)
            {
                double hz = k * clip.SampleRate / (double)FrameSize;
                int band = Array.FindIndex(BandEdges, e => e > hz) - 1;
                if (band >= 0 && band < energy.Length) energy[band] += x[k].Magnitude * x[k].Magnitude;
            }
        }
        double top = energy.Max();
        return energy.Select(e => 10 * Math.Log10((e + 1e-12) / (top + 1e-12))).Select(db => Math.Max(db, -60)).ToArray();
    }

    /// <summary>The loudness over time: RMS in 16 equal slices of the clip, scaled so the loudest slice is 1.</summary>
    public static double[] Envelope(AudioClip clip, int slices = 16)
    {
        var levels = new double[slices];
        for (int s = 0; s < slices; s++)
        {
            int from = clip.FrameCount * s / slices, to = clip.FrameCount * (s + 1) / slices;
            double sum = 0;
            for (int f = from; f < to; f++) sum += Math.Pow(clip.Samples[f * clip.Channels], 2);
            levels[s] = Math.Sqrt(sum / Math.Max(1, to - from));
        }
        double top = levels.Max();
        return levels.Select(l => top > 0 ? l / top : 0).ToArray();
    }

    /// <summary>Root-mean-square difference of two band profiles, in dB.</summary>
    public static double ProfileDistance(double[] a, double[] b) => Math.Sqrt(a.Zip(b, (x, y) => (x - y) * (x - y)).Average());

    // A click is a sample that breaks from the curve its neighbours draw: a large second difference.
    private static int Bend(AudioClip clip, int frame, int channel)
    {
        int n = clip.FrameCount;
        int At(int f) => clip.Samples[((f % n + n) % n) * clip.Channels + channel];
        return Math.Abs(At(frame) - 2 * At(frame - 1) + At(frame - 2));
    }

    /// <summary>The largest bend of the waveform that is still ordinary inside this clip (its 99.9th percentile).</summary>
    public static int OrdinaryBend(AudioClip clip)
    {
        var bends = new List<int>(clip.FrameCount * clip.Channels);
        for (int f = 2; f < clip.FrameCount; f++)
            for (int c = 0; c < clip.Channels; c++) bends.Add(Bend(clip, f, c));
        bends.Sort();
        return bends[(int)(bends.Count * 0.999)];
    }

    /// <summary>The largest bend where the loop comes round from its last frame to its first.</summary>
    public static int SeamBend(AudioClip clip)
    {
        int bend = 0;
        for (int c = 0; c < clip.Channels; c++)
            bend = Math.Max(bend, Math.Max(Bend(clip, 0, c), Bend(clip, 1, c)));
        return bend;
    }

    private static void Fft(Complex[] a)
    {
        int n = a.Length;
        for (int i = 1, j = 0; i < n; i++)
        {
            int bit = n >> 1;
            for (; (j & bit) != 0; bit >>= 1) j ^= bit;
            j ^= bit;
            if (i < j) (a[i], a[j]) = (a[j], a[i]);
        }
        for (int len = 2; len <= n; len <<= 1)
        {
            double angle = -2 * Math.PI / len;
            var step = new Complex(Math.Cos(angle), Math.Sin(angle));
            for (int i = 0; i < n; i += len)
            {
                Complex w = 1;
                for (int j = 0; j < len / 2; j++)
                {
                    var u = a[i + j];
                    var v = a[i + j + len / 2] * w;
                    a[i + j] = u + v;
                    a[i + j + len / 2] = u - v;
                    w *= step;
                }
            }
        }
    }
}
