/*
 * Checks the building blocks of sound synthesis by measuring what they produce: noise,
 * oscillators, filters, envelopes, mixing helpers, reverb and the seeded random source. SineWave
 * supplies test tones, while ZeroCrossings and Signal.Peak reduce a buffer to a rate and a level
 * that can be held against a range. Times are turned into sample counts through Rate, so a buffer
 * of Rate samples is one second. Seeded parts are compared value for value, the rest within
 * tolerances.
 */
using Qinghe.Engine;
using Qinghe.Engine.Synthesis;

namespace Qinghe.Engine.Tests.Audio;

public sealed class SynthesisTests
{
    private const int Rate = 44100;

    private static float[] SineWave(float hz, int samples)
    {
        var osc = new Oscillator(Waveform.Sine, Rate, hz);
        var buffer = new float[samples];
        for (int i = 0; i < buffer.Length; i++) buffer[i] = osc.Next();
        return buffer;
    }

    private static int ZeroCrossings(ReadOnlySpan<float> x)
    {
        int n = 0;
        // Zero counts as positive, so a wave passing exactly through it is counted once: -1, 0, 1
        // gives one crossing, and so does 1, 0, -1.
        for (int i = 1; i < x.Length; i++) if ((x[i - 1] >= 0) != (x[i] >= 0)) n++;
        return n;
    }

    [Fact]
    public void Noise_is_the_same_for_a_seed_and_different_for_another()
    {
        var a = NoiseGenerator.Render(NoiseColor.Pink, 42, 1000);
        var b = NoiseGenerator.Render(NoiseColor.Pink, 42, 1000);
        var c = NoiseGenerator.Render(NoiseColor.Pink, 43, 1000);
        Assert.Equal(a, b);
        Assert.NotEqual(a, c);
    }

    [Fact]
    public void Darker_noise_crosses_zero_less_often_and_all_stay_in_range()
    {
        // The noise with more of its energy in low frequencies changes sign less often, so the
        // counts over one second must fall from white to pink to brown.
        int[] crossings = [.. new[] { NoiseColor.White, NoiseColor.Pink, NoiseColor.Brown }.Select(color =>
        {
            var noise = NoiseGenerator.Render(color, 7, Rate);
            Assert.InRange(Signal.Peak(noise), 0.2f, 1.5f);
            return ZeroCrossings(noise);
        })];
        Assert.True(crossings[0] > crossings[1] && crossings[1] > crossings[2], string.Join(", ", crossings));
    }

    [Theory]
    [InlineData(Waveform.Sine, 440f)]
    [InlineData(Waveform.Triangle, 1000f)]
    [InlineData(Waveform.Saw, 220f)]
    [InlineData(Waveform.Square, 3000f)]
    public void An_oscillator_runs_at_its_frequency(Waveform waveform, float hz)
    {
        // Starting a tenth of a cycle in keeps the first sample away from the wave's zero
        // crossing.
        var osc = new Oscillator(waveform, Rate, hz, phase: 0.1);
        var buffer = new float[Rate];
        for (int i = 0; i < buffer.Length; i++) buffer[i] = osc.Next();
        // Over one second a wave crosses zero twice per cycle, for the saw once on the ramp and
        // once at the jump. At 440 Hz that is 880, with 877 to 883 accepted.
        Assert.InRange(ZeroCrossings(buffer), 2 * hz - 3, 2 * hz + 3);
        Assert.InRange(Signal.Peak(buffer), 0.9f, 1.15f);
    }

    public static TheoryData<FilterKind, float, float, float, float> FilterCases => new()
    {
        // kind, cutoff, test tone, expected gain range (linear)
        { FilterKind.LowPass, 1000f, 100f, 0.95f, 1.05f },
        { FilterKind.LowPass, 1000f, 1000f, 0.65f, 0.75f },   // -3 dB at the corner
        { FilterKind.LowPass, 1000f, 8000f, 0f, 0.03f },
        { FilterKind.HighPass, 1000f, 8000f, 0.95f, 1.05f },
        { FilterKind.HighPass, 1000f, 100f, 0f, 0.02f },
        { FilterKind.BandPass, 2000f, 2000f, 0.95f, 1.05f },
        { FilterKind.BandPass, 2000f, 200f, 0f, 0.15f },
        { FilterKind.Peaking, 2000f, 2000f, 1.9f, 2.1f },     // +6 dB
        { FilterKind.Peaking, 2000f, 100f, 0.95f, 1.05f },
    };

    [Theory]
    [MemberData(nameof(FilterCases))]
    public void Filters_pass_and_stop_what_their_kind_says(FilterKind kind, float cutoff, float tone, float min, float max)
    {
        var signal = SineWave(tone, Rate / 2);
        // Process changes the array in place. 6.02 dB is a factor of 10^(6.02 / 20), about 2,
        // which the peaking case expects at its centre; the same gain is passed to the other
        // kinds, whose ranges do not include it.
        new Biquad(kind, Rate, cutoff, 0.7071f, gainDb: 6.02f).Process(signal);
        // The input has a peak of about 1, so the output's peak is the gain itself. Half a second
        // is filtered and only the second quarter second is measured.
        float gain = Signal.Peak(signal.AsSpan(Rate / 4)); // after the filter has settled
        Assert.InRange(gain, min, max);
    }

    [Fact]
    public void An_adsr_rises_holds_and_releases_to_silence()
    {
        // The second argument of At is how long the note is held. For one second the level reaches
        // 1 at 0.1 s, falls to 0.5 by 0.2 s, stays there until 1 s and is silent at 1.2 s. Halfway
        // through the release only a range is checked, which leaves the curve's shape open.
        var env = new Adsr(Attack: 0.1f, Decay: 0.1f, Sustain: 0.5f, Release: 0.2f);
        Assert.Equal(0f, env.At(0f, 1f));
        Assert.Equal(0.5f, env.At(0.05f, 1f), 4);
        Assert.Equal(1f, env.At(0.1f, 1f), 4);
        Assert.Equal(0.5f, env.At(0.6f, 1f), 4);
        Assert.InRange(env.At(1.1f, 1f), 0.05f, 0.45f);
        Assert.Equal(0f, env.At(1.2f, 1f));
        // Let go during the attack: the release starts from where it got to, without a jump.
        Assert.Equal(env.At(0.05f, 0.05f), env.At(0.0499f, 0.05f), 2);
    }

    [Fact]
    public void Wrapped_mixing_brings_the_overhang_round_to_the_start()
    {
        var loop = new float[4];
        // With the gain of 2 the first value lands at index 3 as 2, and the other two wrap to
        // indexes 0 and 1 as 4 and 6.
        Signal.MixWrapped(loop, [1f, 2f, 3f], offset: 3, gain: 2f);
        Assert.Equal(new[] { 4f, 6f, 0f, 2f }, loop);
    }

    [Fact]
    public void Normalising_sets_the_peak_and_fades_end_in_silence()
    {
        var tone = SineWave(300f, 4410);
        Signal.Normalize(tone, -3f);
        // -3 dB is about 0.708. The peak is checked before the fades, which could lower it.
        Assert.Equal(Signal.DbToGain(-3f), Signal.Peak(tone), 4);

        // 441 samples are 10 ms at this rate, a tenth of the tone at each end.
        Signal.FadeIn(tone, 441);
        Signal.FadeOut(tone, 441);
        Assert.Equal(0f, tone[0]);
        Assert.Equal(0f, tone[^1], 6);
    }

    [Fact]
    public void A_crossfaded_loop_joins_its_end_to_its_start_smoothly()
    {
        var noise = NoiseGenerator.Render(NoiseColor.Brown, 3, 3000);
        // The render is 1000 samples longer than the loop, which leaves material past the loop's
        // end to blend into its start. So the loop begins near sample 2000 of the render, the one
        // that follows its own last sample, 1999.
        var loop = Signal.CrossfadeLoop(noise, 2000);
        Assert.Equal(2000, loop.Length);
        // Across the seam the loop continues as the render did at the same point.
        Assert.Equal(noise[2000], loop[0], 2);
        Assert.Equal(noise[2000] - noise[1999], loop[0] - loop[^1], 2);
    }

    [Fact]
    public void A_reverb_rings_on_after_an_impulse_and_dies_away()
    {
        var reverb = new Reverb(Rate, 0.5f, 0.5f);
        float early = 0, late = 0;
        for (int i = 0; i < Rate * 4; i++)
        {
            var (l, r) = reverb.Process(i == 0 ? 1f : 0f);
            float level = MathF.Abs(l) + MathF.Abs(r);
            // The early window runs from about 45 to 272 ms after the impulse and the late one
            // covers the fourth second. The tail must have dropped by a factor of 1000, which is
            // 60 dB.
            if (i is > 2000 and < 12000) early = MathF.Max(early, level);
            if (i > Rate * 3) late = MathF.Max(late, level);
        }
        Assert.True(early > 1e-4f, $"early {early}");
        Assert.True(late < early * 1e-3f, $"late {late} vs early {early}");
    }

    [Fact]
    public void The_synth_random_is_fixed_by_its_seed_and_in_range()
    {
        var a = new SynthRandom(SynthRandom.SeedFrom(1, "Winner"));
        var b = new SynthRandom(SynthRandom.SeedFrom(1, "Winner"));
        var c = new SynthRandom(SynthRandom.SeedFrom(1, "Shock"));
        // ToArray draws the numbers once. Left lazy, the sequence would draw new ones from the
        // generator each time it was compared.
        var first = Enumerable.Range(0, 100).Select(_ => a.NextFloat()).ToArray();
        Assert.Equal(first, Enumerable.Range(0, 100).Select(_ => b.NextFloat()));
        Assert.NotEqual(first, Enumerable.Range(0, 100).Select(_ => c.NextFloat()));
        // The upper bound is the largest float below 1, so a result of exactly 1 fails.
        Assert.All(first, x => Assert.InRange(x, 0f, 0.99999994f));
        // Pinned: the same seed must give the same sounds on every machine and release.
        Assert.Equal(0xE220A8397B1DCDAFUL, new SynthRandom(0).NextUInt64());
    }
}
