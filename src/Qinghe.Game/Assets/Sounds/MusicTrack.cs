using Qinghe.Engine;
using Qinghe.Engine.Synthesis;

namespace Qinghe.Game;

/// <summary>
/// A stereo music loop being written: notes are placed by beat, and whatever rings past the end
/// comes round to the start, so the finished clip loops without a seam.
/// </summary>
internal sealed class MusicTrack
{
    // Soft pads and bells need nothing above 16 kHz, and a lower rate halves the work of a long loop.
    public const int Rate = 32000;
    // Long enough for the room's tail to fall by more than 60 dB.
    private const float RoomTailSeconds = 5f;
    private readonly float[] _dry;
    private readonly float[] _send;
    private bool _rendered;
    private readonly Dictionary<string, object> _notes = new(StringComparer.Ordinal);

    public MusicTrack(string name, float bpm, int bars, SynthRandom random, int beatsPerBar = 4)
    {
        Name = name;
        Random = random;
        SecondsPerBeat = 60f / bpm;
        BeatsPerBar = beatsPerBar;
        Frames = (int)Math.Round(bars * beatsPerBar * SecondsPerBeat * Rate);
        _dry = new float[Frames * 2];
        _send = new float[Frames];
    }

    public string Name { get; }
    public SynthRandom Random { get; }
    public float SecondsPerBeat { get; }
    public int BeatsPerBar { get; }
    public int Frames { get; }

    public float Seconds(float beats) => beats * SecondsPerBeat;

    /// <summary>A rendered note by a key naming instrument, pitch and length: a tune repeats its notes, so each is made once.</summary>
    public T Note<T>(string key, Func<T> render) where T : class
    {
        if (_notes.TryGetValue(key, out var found)) return (T)found;
        var note = render();
        _notes[key] = note;
        return note;
    }

    /// <summary>Places a mono sound at a beat, panned, with some of it sent to the room.</summary>
    public void Add(float[] sound, float beat, float pan, float gain, float reverb)
    {
        int at = (int)Math.Round(Seconds(beat) * Rate);
        Signal.MixPanned(_dry, sound, at, pan, gain, wrap: true);
        Signal.MixWrapped(_send, sound, at, gain * reverb);
    }

    /// <summary>Places a two-sided sound (a wide pad) at a beat.</summary>
    public void AddStereo(float[] left, float[] right, float beat, float gain, float reverb)
    {
        int f = (int)Math.Round(Seconds(beat) * Rate) % Frames;
        for (int i = 0; i < left.Length; i++)
        {
            _dry[2 * f] += left[i] * gain;
            _dry[2 * f + 1] += right[i] * gain;
            _send[f] += 0.5f * (left[i] + right[i]) * gain * reverb;
            if (++f == Frames) f = 0;
        }
    }

    /// <summary>Mixes the room in and levels the loop to <paramref name="peakDb"/>; the track is done with after it.</summary>
    public AudioClip Render(float peakDb, float roomSize = 0.8f)
    {
        if (_rendered) throw new InvalidOperationException($"Music '{Name}' is rendered already.");
        _rendered = true;
        var reverb = new Reverb(Rate, roomSize, 0.55f);
        // Mixed in place: a two-minute loop's copy would be 30 MB more at start-up.
        var output = _dry;
        // The room first hears the loop's last seconds, so that its tail from the end rings into the
        // start exactly as when the clip loops; by then anything older has died away.
        int preRoll = Math.Min(Frames, (int)(RoomTailSeconds * Rate));
        for (int f = Frames - preRoll; f < Frames; f++) reverb.Process(_send[f]);
        for (int f = 0; f < Frames; f++)
        {
            var (l, r) = reverb.Process(_send[f]);
            output[2 * f] += l;
            output[2 * f + 1] += r;
        }
        Signal.Normalize(output, peakDb);
        return AudioClip.FromFloats(Name, output, Rate, 2);
    }
}
