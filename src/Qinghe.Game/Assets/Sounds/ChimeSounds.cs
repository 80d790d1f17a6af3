/*
 * Synthesizes the short win, surprise, click, coin, tool and unlock sounds from tones, bells and
 * noise. Each clip method layers float buffers into one, each at its own start in seconds and
 * gain, and passes the result to SoundKit.Finish, which makes the clip. Winner and Unlock build
 * their tunes from Mallet notes and run Room after the last layer, so the reverb covers the whole
 * mix. Nothing is stored here between calls.
 */
using Qinghe.Engine;
using Qinghe.Engine.Synthesis;

namespace Qinghe.Game;

/// <summary>Bright little tunes and taps: the win jingle, the surprise, the UI clicks, coins and unlocks.</summary>
internal static class ChimeSounds
{
    /// <summary>
    /// Equal temperament: note 69 is 440 Hz and 12 steps double it, so 81 gives 880 Hz.
    /// </summary>
    private static float Hz(int midi) => 440f * MathF.Pow(2f, (midi - 69) / 12f);

    /// <summary>A soft mallet note: FM bell with a pure sine under it.</summary>
    private static float[] Mallet(int midi, float seconds, float ring, float brightness = 1.4f)
    {
        float f = Hz(midi);
        var bell = SoundKit.Bell(f, seconds, 1f, brightness, ring, ring * 0.3f);
        var body = SoundKit.Tone(seconds, _ => f, t => Envelope.AttackDecay(t, 0.003f, ring * 1.2f));
        SoundKit.Add(bell, body, 0f, 0.6f);
        // Two octaves above the note, with a quarter of its ring, so it colours the strike rather
        // than the tail.
        var sparkle = SoundKit.Bell(f * 4f, seconds, 1f, 0.6f, ring * 0.25f, ring * 0.2f);
        SoundKit.Add(bell, sparkle, 0f, 0.12f);
        return bell;
    }

    /// <summary>A touch of room, so tunes do not sound dry.</summary>
    private static void Room(float[] buffer, float wet)
    {
        var reverb = new Reverb(SoundKit.Rate, 0.45f, 0.5f);
        for (int i = 0; i < buffer.Length; i++)
        {
            // The dry sample is read before its slot is overwritten, so the echo is not fed in
            // again. The tail stops where the buffer does, which is why callers fade the end out.
            var (l, r) = reverb.Process(buffer[i]);
            buffer[i] += wet * 0.5f * (l + r);
        }
    }

    public static AudioClip Winner(SoundKit k)
    {
        // The longest-lasting note starts at 0.37 s and runs 0.95 s, ending at 1.32 s, just inside
        // the buffer.
        var buffer = new float[SoundKit.Samples(1.35f)];
        // Up the major chord, then the octave rings with its third and fifth.
        int[] run = [72, 76, 79];
        for (int i = 0; i < run.Length; i++) SoundKit.Add(buffer, Mallet(run[i], 0.5f, 0.16f), i * 0.11f, 0.75f);
        float top = 0.36f;
        SoundKit.Add(buffer, Mallet(84, 0.95f, 0.32f, 1.8f), top, 1f);
        SoundKit.Add(buffer, Mallet(79, 0.95f, 0.3f), top + 0.01f, 0.45f);
        SoundKit.Add(buffer, Mallet(88, 0.9f, 0.28f), top + 0.02f, 0.4f);
        SoundKit.Add(buffer, Mallet(91, 0.6f, 0.15f), top + 0.16f, 0.3f);
        Room(buffer, 0.35f);
        return k.Finish(buffer, fadeOutSeconds: 0.12f);
    }

    /// <summary>
    /// The wobble swings the pitch 5 % either way, 17 times a second, while the added 420 Hz dies
    /// away towards a 380 Hz base.
    /// </summary>
    public static AudioClip Shock(SoundKit k)
    {
        const float length = 0.45f;
        // A startled "boing": a falling, wobbling tone with a quick bright start.
        var boing = SoundKit.Tone(length,
            t => (380f + 420f * Envelope.Exponential(t, 0.08f)) * (1 + 0.05f * MathF.Sin(MathF.Tau * 17f * t)),
            t => Envelope.AttackDecay(t, 0.004f, 0.14f),
            Wavetable.FromHarmonics([1f, 0.3f, 0.12f]));
        var twang = SoundKit.Bell(1600f, 0.1f, 1.41f, 2f, 0.02f, 0.01f);
        SoundKit.Add(boing, twang, 0f, 0.2f);
        return k.Finish(boing, fadeInSeconds: 0.001f, fadeOutSeconds: 0.05f);
    }

    public static AudioClip ButtonClick(SoundKit k)
    {
        var pop = SoundKit.Tone(0.1f, t => 600f + 700f * Envelope.Exponential(t, 0.008f), t => Envelope.AttackDecay(t, 0.001f, 0.014f));
        var tick = SoundKit.Filter(k.Noise(NoiseColor.White, 0.003f), FilterKind.BandPass, 4000f, 1f);
        SoundKit.Add(pop, tick, 0f, 0.25f);
        return k.Finish(pop, fadeInSeconds: 0.0005f, fadeOutSeconds: 0.01f);
    }

    public static AudioClip Coin(SoundKit k)
    {
        var buffer = new float[SoundKit.Samples(0.42f)];
        var glint = Wavetable.FromHarmonics([1f, 0f, 0.25f, 0f, 0.1f]);
        float b5 = Hz(83), e6 = Hz(88);
        SoundKit.Add(buffer, SoundKit.Tone(0.1f, _ => b5, t => Envelope.AttackDecay(t, 0.002f, 0.05f), glint), 0f, 0.7f);
        // Starts 30 ms before the first note's buffer ends, so the two overlap, and finishes at
        // 0.41 s of 0.42 s.
        SoundKit.Add(buffer, SoundKit.Tone(0.34f, _ => e6, t => Envelope.AttackDecay(t, 0.002f, 0.11f), glint), 0.07f, 1f);
        return k.Finish(buffer, fadeOutSeconds: 0.04f);
    }

    /// <summary>A tool's work is done: a quick sparkle of three rising bell notes, lighter than the win.</summary>
    public static AudioClip ToolDone(SoundKit k)
    {
        var buffer = new float[SoundKit.Samples(0.6f)];
        float[] notes = [Hz(84), Hz(88), Hz(91)];
        // Starts are 0, 0.06 and 0.12 s with gains 0.8, 0.65 and 0.5, so the rise gets softer as
        // it climbs.
        for (int i = 0; i < notes.Length; i++)
            SoundKit.Add(buffer, SoundKit.Bell(notes[i], 0.45f, 3.5f, 1.2f, 0.12f, 0.03f), 0.06f * i, 0.8f - 0.15f * i);
        return k.Finish(buffer, fadeOutSeconds: 0.08f);
    }

    public static AudioClip Unlock(SoundKit k)
    {
        var buffer = new float[SoundKit.Samples(0.85f)];
        int[] run = [79, 84, 88, 91];
        // Later notes are louder and ring longer: gain grows from 0.6 to 0.99 and ring from 0.14
        // to 0.26. The last ends at 0.745 s, leaving about 0.1 s for the reverb.
        for (int i = 0; i < run.Length; i++) SoundKit.Add(buffer, Mallet(run[i], 0.55f, 0.14f + 0.04f * i), i * 0.065f, 0.6f + 0.13f * i);
        var shimmer = SoundKit.Filter(k.Noise(NoiseColor.White, 0.6f), FilterKind.HighPass, 7000f);
        SoundKit.Shape(shimmer, t => Envelope.Bump(t, 0.6f, 0.3f));
        SoundKit.Add(buffer, shimmer, 0.1f, 0.06f);
        Room(buffer, 0.3f);
        return k.Finish(buffer, fadeOutSeconds: 0.1f);
    }
}
