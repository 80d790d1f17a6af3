namespace Qinghe.Engine.Synthesis;

/// <summary>Buffer arithmetic for building sounds: mixing, gain, fades, loops and levels.</summary>
public static class Signal
{
    /// <summary>A silent buffer of that many seconds.</summary>
    public static float[] Silence(float seconds, int sampleRate, int channels = 1)
        => new float[Math.Max(0, (int)MathF.Round(seconds * sampleRate)) * channels];

    /// <summary>The gain of a level in decibels.</summary>
    public static float DbToGain(float db) => MathF.Pow(10f, db / 20f);

    /// <summary>The level in decibels of a gain; minus infinity for none.</summary>
    public static float GainToDb(float gain) => gain <= 0 ? float.NegativeInfinity : 20f * MathF.Log10(gain);

    /// <summary>Adds <paramref name="source"/> times <paramref name="gain"/> into <paramref name="into"/> from <paramref name="offset"/>; what falls past the end is dropped.</summary>
    public static void Mix(Span<float> into, ReadOnlySpan<float> source, int offset = 0, float gain = 1f)
    {
        for (int i = 0; i < source.Length; i++)
        {
            int j = offset + i;
            if (j < 0) continue;
            if (j >= into.Length) break;
            into[j] += source[i] * gain;
        }
    }

    /// <summary>Like <see cref="Mix"/>, but what falls past the end comes round to the start: for loops whose notes ring over the seam.</summary>
    public static void MixWrapped(Span<float> into, ReadOnlySpan<float> source, int offset = 0, float gain = 1f)
    {
        if (into.Length == 0) return;
        int j = ((offset % into.Length) + into.Length) % into.Length;
        for (int i = 0; i < source.Length; i++)
        {
            into[j] += source[i] * gain;
            if (++j == into.Length) j = 0;
        }
    }

    /// <summary>Multiplies every sample by <paramref name="gain"/>.</summary>
    public static void Scale(Span<float> buffer, float gain)
    {
        for (int i = 0; i < buffer.Length; i++) buffer[i] *= gain;
    }

    /// <summary>The largest absolute sample.</summary>
    public static float Peak(ReadOnlySpan<float> buffer)
    {
        float peak = 0;
        foreach (float x in buffer) peak = MathF.Max(peak, MathF.Abs(x));
        return peak;
    }

    /// <summary>Root mean square level.</summary>
    public static float Rms(ReadOnlySpan<float> buffer)
    {
        if (buffer.Length == 0) return 0;
        double sum = 0;
        foreach (float x in buffer) sum += x * x;
        return (float)Math.Sqrt(sum / buffer.Length);
    }

    /// <summary>Scales so the peak sits at <paramref name="peakDb"/> dBFS; silence stays silent.</summary>
    public static void Normalize(Span<float> buffer, float peakDb)
    {
        float peak = Peak(buffer);
        if (peak <= 1e-9f) return;
        Scale(buffer, DbToGain(peakDb) / peak);
    }

    /// <summary>A raised-cosine fade in over the first <paramref name="frames"/> frames.</summary>
    public static void FadeIn(Span<float> buffer, int frames, int channels = 1)
    {
        int total = buffer.Length / channels;
        frames = Math.Min(frames, total);
        for (int f = 0; f < frames; f++)
        {
            float g = 0.5f - 0.5f * MathF.Cos(MathF.PI * f / frames);
            for (int c = 0; c < channels; c++) buffer[f * channels + c] *= g;
        }
    }

    /// <summary>A raised-cosine fade out over the last <paramref name="frames"/> frames, ending at exactly zero.</summary>
    public static void FadeOut(Span<float> buffer, int frames, int channels = 1)
    {
        int total = buffer.Length / channels;
        frames = Math.Min(frames, total);
        for (int f = 0; f < frames; f++)
        {
            float g = 0.5f - 0.5f * MathF.Cos(MathF.PI * f / frames);
            int frame = total - 1 - f;
            for (int c = 0; c < channels; c++) buffer[frame * channels + c] *= g;
        }
    }

    /// <summary>Removes any standing offset (a one-pole high-pass near 20 Hz), which would otherwise click at start and end.</summary>
    public static void RemoveDc(Span<float> buffer, int sampleRate)
    {
        float r = 1f - MathF.Tau * 20f / sampleRate;
        float x1 = 0, y1 = 0;
        for (int i = 0; i < buffer.Length; i++)
        {
            float x = buffer[i];
            float y = x - x1 + r * y1;
            x1 = x; y1 = y;
            buffer[i] = y;
        }
    }

    /// <summary>Gentle saturation: tanh of the signal times <paramref name="drive"/>, rescaled so small signals keep their level.</summary>
    public static void SoftClip(Span<float> buffer, float drive)
    {
        if (drive <= 0) return;
        for (int i = 0; i < buffer.Length; i++) buffer[i] = MathF.Tanh(buffer[i] * drive) / drive;
    }

    /// <summary>
    /// Makes a seamless loop of <paramref name="loopFrames"/> frames from a longer render: the frames past the
    /// loop are faded into its start (equal power, for unrelated material such as noise).
    /// </summary>
    public static float[] CrossfadeLoop(ReadOnlySpan<float> source, int loopFrames, int channels = 1)
    {
        int extra = source.Length / channels - loopFrames;
        if (loopFrames <= 0 || extra < 0) throw new ArgumentException("The render must be at least as long as the loop.", nameof(loopFrames));
        var loop = source[..(loopFrames * channels)].ToArray();
        int fade = Math.Min(extra, loopFrames);
        for (int f = 0; f < fade; f++)
        {
            float t = (f + 0.5f) / fade;
            float fadeIn = MathF.Sin(t * MathF.PI / 2), fadeOut = MathF.Cos(t * MathF.PI / 2);
            for (int c = 0; c < channels; c++)
            {
                int i = f * channels + c;
                loop[i] = loop[i] * fadeIn + source[(loopFrames + f) * channels + c] * fadeOut;
            }
        }
        return loop;
    }

    /// <summary>Two mono buffers of one length as one interleaved stereo buffer.</summary>
    public static float[] Interleave(ReadOnlySpan<float> left, ReadOnlySpan<float> right)
    {
        if (left.Length != right.Length) throw new ArgumentException("Both sides must be the same length.", nameof(right));
        var stereo = new float[left.Length * 2];
        for (int i = 0; i < left.Length; i++) { stereo[2 * i] = left[i]; stereo[2 * i + 1] = right[i]; }
        return stereo;
    }

    /// <summary>A mono buffer placed in stereo at <paramref name="pan"/> (-1 left, 0 centre, 1 right), equal power.</summary>
    public static void MixPanned(Span<float> stereo, ReadOnlySpan<float> mono, int offsetFrames, float pan, float gain = 1f, bool wrap = false)
    {
        int frames = stereo.Length / 2;
        if (frames == 0) return;
        float angle = (Math.Clamp(pan, -1f, 1f) + 1f) * MathF.PI / 4f;
        float gl = MathF.Cos(angle) * gain, gr = MathF.Sin(angle) * gain;
        if (wrap)
        {
            int f = ((offsetFrames % frames) + frames) % frames;
            for (int i = 0; i < mono.Length; i++)
            {
                stereo[2 * f] += mono[i] * gl;
                stereo[2 * f + 1] += mono[i] * gr;
                if (++f == frames) f = 0;
            }
            return;
        }
        for (int i = Math.Max(0, -offsetFrames); i < mono.Length; i++)
        {
            int f = offsetFrames + i;
            if (f >= frames) break;
            stereo[2 * f] += mono[i] * gl;
            stereo[2 * f + 1] += mono[i] * gr;
        }
    }
}
