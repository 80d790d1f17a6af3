using Qinghe.Engine;
using Qinghe.Engine.Synthesis;

namespace Qinghe.Game;

/// <summary>
/// The two music loops: a calm one of two minutes for the spa room and a brighter one for happy
/// moments. Both are pentatonic tunes over soft pads, levelled well below the effects.
/// </summary>
internal static class GameMusic
{
    public const float PeakDb = -10f;

    private readonly record struct Note(float Beat, float Beats, int Midi);

    // F major pentatonic over F, Dm, Bb, C: 12 bars of 4 at 96 beats a minute, 30 s.
    private static readonly int[][] CalmChords =
    [
        [57, 60, 65], [57, 62, 65], [58, 62, 65], [55, 60, 64],
        [57, 60, 65], [57, 60, 64], [58, 62, 65], [55, 60, 64],
        [57, 62, 65], [58, 62, 65], [57, 60, 65], [55, 60, 64],
    ];
    private static readonly int[] CalmRoots = [41, 38, 46, 48, 41, 45, 46, 48, 38, 46, 41, 48];
    private static readonly Note[][] CalmTune =
    [
        [new(0, 1, 69), new(1, 1, 72), new(2, 1.5f, 74), new(3.5f, 0.5f, 72)],
        [new(0, 2, 69), new(2, 1, 67), new(3, 1, 65)],
        [new(0, 1, 74), new(1, 0.5f, 72), new(1.5f, 0.5f, 69), new(2, 2, 67)],
        [new(0, 1, 67), new(1, 1, 69), new(2, 2, 72)],
        [new(0, 1.5f, 77), new(1.5f, 0.5f, 74), new(2, 2, 72)],
        [new(0, 1, 69), new(1, 1, 72), new(2, 1, 69), new(3, 1, 67)],
        [new(0, 1, 65), new(1, 1, 67), new(2, 1.5f, 69), new(3.5f, 0.5f, 67)],
        [new(0, 3, 67)],
        [new(0, 1, 74), new(1, 1, 72), new(2, 2, 69)],
        [new(0, 1, 67), new(1, 0.5f, 69), new(1.5f, 0.5f, 72), new(2, 2, 74)],
        [new(0, 1, 72), new(1, 1, 69), new(2, 1, 67), new(3, 1, 65)],
        [new(0, 4, 67)],
    ];

    // C major pentatonic over C, Am, F, G, Em: 16 bars of 4 at 120 beats a minute, 32 s.
    private static readonly int[][] HappyChords =
    [
        [60, 64, 67], [60, 64, 69], [60, 65, 69], [59, 62, 67],
        [60, 64, 67], [60, 64, 69], [60, 65, 69], [59, 62, 67],
        [60, 65, 69], [59, 62, 67], [59, 64, 67], [60, 64, 69],
        [60, 65, 69], [59, 62, 67], [60, 64, 67], [59, 62, 67],
    ];
    private static readonly int[] HappyRoots = [48, 45, 41, 43, 48, 45, 41, 43, 41, 43, 40, 45, 41, 43, 48, 43];
    private static readonly Note[][] HappyTune =
    [
        [new(0, 1, 76), new(1, 1, 79), new(2, 0.5f, 81), new(2.5f, 0.5f, 79), new(3, 1, 76)],
        [new(0, 1.5f, 72), new(1.5f, 0.5f, 74), new(2, 2, 76)],
        [new(0, 1, 69), new(1, 1, 72), new(2, 1, 74), new(3, 1, 72)],
        [new(0, 2, 74), new(2, 1, 76), new(3, 1, 74)],
        [new(0, 1, 79), new(1, 0.5f, 76), new(1.5f, 0.5f, 79), new(2, 1, 81), new(3, 1, 79)],
        [new(0, 1, 76), new(1, 1, 74), new(2, 2, 72)],
        [new(0, 0.5f, 69), new(0.5f, 0.5f, 72), new(1, 1, 74), new(2, 1, 76), new(3, 1, 74)],
        [new(0, 3, 74)],
        [new(0, 1.5f, 81), new(1.5f, 0.5f, 79), new(2, 1, 76), new(3, 1, 74)],
        [new(0, 1, 74), new(1, 1, 76), new(2, 2, 79)],
        [new(0, 1, 79), new(1, 1, 76), new(2, 1, 74), new(3, 1, 76)],
        [new(0, 2, 72), new(2, 2, 69)],
        [new(0, 1, 72), new(1, 1, 74), new(2, 1, 76), new(3, 1, 79)],
        [new(0, 1, 81), new(1, 1, 79), new(2, 1, 76), new(3, 1, 74)],
        [new(0, 2, 72), new(2, 1, 76), new(3, 1, 79)],
        [new(0, 3, 74)],
    ];

    // The calm loop is four passes of the tune, each dressed differently, so a level of several minutes
    // does not hear the same 30 s again and again: the plain tune, the tune up high over a walking
    // mallet, a breath of pads with the tune's outline only, and the tune with a low answer.
    private enum Pass { Plain, High, Breath, Answered }
    private static readonly Pass[] CalmPasses = [Pass.Plain, Pass.High, Pass.Breath, Pass.Answered];

    /// <summary>The calm loop's interleaved stereo samples at <see cref="MusicTrack.Rate"/>.</summary>
    public static short[] GameBgm(string name, SynthRandom random)
    {
        int bars = CalmChords.Length;
        var track = new MusicTrack(name, 96f, bars * CalmPasses.Length, random);
        int bar = track.BeatsPerBar;
        var padEnvelope = new Adsr(0.9f, 1.0f, 0.75f, 1.6f);
        for (int p = 0; p < CalmPasses.Length; p++)
        {
            var pass = CalmPasses[p];
            for (int b = 0; b < bars; b++)
            {
                float at = (p * bars + b) * bar;
                float padGain = pass == Pass.Breath ? 0.2f : pass == Pass.High ? 0.13f : 0.16f;
                foreach (int midi in CalmChords[b])
                {
                    var (l, r) = track.Note($"pad {midi}", () => MusicInstruments.Pad(midi, track.Seconds(bar), padEnvelope));
                    track.AddStereo(l, r, at, padGain, 0.5f);
                }
                int root = CalmRoots[b];
                track.Add(track.Note($"bass {root} 1.8", () => MusicInstruments.Bass(root, track.Seconds(1.8f))), at, 0f, 0.35f, 0.1f);
                if (pass != Pass.Breath)
                    track.Add(track.Note($"bass {root + 7} 1.6", () => MusicInstruments.Bass(root + 7, track.Seconds(1.6f))), at + 2, 0f, 0.25f, 0.1f);
                switch (pass)
                {
                    case Pass.Plain:
                        PlayTune(track, CalmTune[b], at, ring: 0.55f, gain: 0.32f, pan: 0.15f);
                        if (b >= 4) WalkChord(track, CalmChords[b], at, 0.1f, random);
                        break;
                    case Pass.High:
                        PlayTune(track, Shift(CalmTune[b], 12), at, ring: 0.4f, gain: 0.2f, pan: -0.2f);
                        WalkChord(track, CalmChords[b], at, 0.12f, random);
                        break;
                    case Pass.Breath:
                        // Only each bar's first note, long and soft.
                        var first = CalmTune[b][0];
                        PlayTune(track, [first with { Beats = 3 }], at, ring: 0.9f, gain: 0.22f, pan: 0.3f);
                        break;
                    case Pass.Answered:
                        PlayTune(track, CalmTune[b], at, ring: 0.55f, gain: 0.3f, pan: 0.15f);
                        // The answer: the bar's chord tones a beat behind, low on the mallet.
                        foreach (var note in CalmTune[b])
                        {
                            int low = CalmChords[b][(int)note.Beat % CalmChords[b].Length];
                            track.Add(track.Note($"marimba {low}", () => MusicInstruments.Marimba(low)), at + note.Beat + 0.5f, -0.4f, 0.09f * Velocity(random), 0.4f);
                        }
                        break;
                }
            }
        }
        return track.Render(PeakDb, roomSize: 0.85f);
    }

    // A soft mallet walks the chord under the tune.
    private static void WalkChord(MusicTrack track, int[] chord, float barStart, float gain, SynthRandom random)
    {
        for (int step = 0; step < 4; step++)
        {
            int midi = chord[(step * 2 + 1) % chord.Length] + 12;
            track.Add(track.Note($"marimba {midi}", () => MusicInstruments.Marimba(midi)), barStart + step + 0.5f, -0.35f, gain * Velocity(random), 0.4f);
        }
    }

    private static Note[] Shift(Note[] notes, int semitones) => notes.Select(n => n with { Midi = n.Midi + semitones }).ToArray();

    /// <summary>The bright loop's interleaved stereo samples at <see cref="MusicTrack.Rate"/>.</summary>
    public static short[] HappyBgm(string name, SynthRandom random)
    {
        var track = new MusicTrack(name, 120f, HappyChords.Length, random);
        int bar = track.BeatsPerBar;
        var padEnvelope = new Adsr(0.35f, 0.6f, 0.6f, 0.9f);
        int[] arpeggio = [0, 1, 2, 1, 0, 2, 1, 2];
        for (int b = 0; b < HappyChords.Length; b++)
        {
            int[] chord = HappyChords[b];
            foreach (int midi in chord)
            {
                var (l, r) = track.Note($"pad {midi}", () => MusicInstruments.Pad(midi, track.Seconds(bar * 0.9f), padEnvelope));
                track.AddStereo(l, r, b * bar, 0.1f, 0.4f);
            }
            int root = HappyRoots[b];
            track.Add(track.Note($"bass {root} 0.9", () => MusicInstruments.Bass(root, track.Seconds(0.9f))), b * bar, 0f, 0.38f, 0.05f);
            track.Add(track.Note($"bass {root + 7} 0.9", () => MusicInstruments.Bass(root + 7, track.Seconds(0.9f))), b * bar + 2, 0f, 0.3f, 0.05f);
            track.Add(track.Note($"bass {root + 12} 0.4", () => MusicInstruments.Bass(root + 12, track.Seconds(0.4f))), b * bar + 3.5f, 0f, 0.2f, 0.05f);
            for (int step = 0; step < 8; step++)
            {
                int midi = chord[arpeggio[step]] + (step >= 4 ? 12 : 0);
                track.Add(track.Note($"marimba {midi}", () => MusicInstruments.Marimba(midi)), b * bar + step * 0.5f, step % 2 == 0 ? -0.4f : 0.4f, 0.11f * Velocity(random), 0.25f);
            }
            for (int beat = 0; beat < bar; beat++)
            {
                if (beat % 2 == 0) track.Add(track.Note("kick", MusicInstruments.Kick), b * bar + beat, 0f, 0.3f, 0f);
                track.Add(MusicInstruments.Shaker(random), b * bar + beat + 0.5f, 0.3f, 0.1f * Velocity(random), 0.1f);
            }
            PlayTune(track, HappyTune[b], b * bar, ring: 0.35f, gain: 0.3f, pan: 0f);
        }
        return track.Render(PeakDb, roomSize: 0.7f);
    }

    private static void PlayTune(MusicTrack track, Note[] notes, float barStart, float ring, float gain, float pan)
    {
        foreach (var note in notes)
        {
            // Longer notes ring longer, as a struck bar held by its player would.
            float noteRing = ring * (0.7f + 0.3f * MathF.Min(note.Beats, 3f));
            track.Add(track.Note($"bell {note.Midi} {noteRing}", () => MusicInstruments.Bell(note.Midi, noteRing)), barStart + note.Beat, pan, gain * Velocity(track.Random), 0.45f);
        }
    }

    // A player never strikes two notes quite alike.
    private static float Velocity(SynthRandom random) => random.Range(0.88f, 1.05f);
}
