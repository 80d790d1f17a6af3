using System.Buffers;
using System.Runtime.CompilerServices;
using Qinghe.Engine;
using Qinghe.Engine.Synthesis;

namespace Qinghe.Game;

/// <summary>
/// The mix of one run: which take of a sound plays next, at what level, and how far the music steps
/// back under the effects. Before a one-shot starts it is levelled so that the loudest moment of
/// everything sounding with it (the music included) stays under the ceiling: the peaks are known
/// from the clips in 10 ms blocks, so the output can never pass -1 dBFS however sounds pile up.
/// </summary>
public sealed class SoundMix
{
    public const float CeilingDb = -1f;
    /// <summary>How far the music steps back while effects sound.</summary>
    public const float DuckDb = -4f;
    /// <summary>A take plays within this much of its level, so repeats never sound stamped out.</summary>
    public const float LevelSpreadDb = 1.5f;

    private const double BlockSeconds = 0.01;
    private static readonly float Ceiling = Signal.DbToGain(CeilingDb);
    private static readonly ConditionalWeakTable<AudioClip, float[]> Envelopes = new();

    private readonly List<Voice> _voices = new(16);
    private readonly Dictionary<string, int> _turns = new(StringComparer.Ordinal);
    private readonly SynthRandom _spread;

    public SoundMix(ulong seed = 1) => _spread = new SynthRandom(seed);

    private AudioClip? _music;
    private double _musicPosition, _musicAt;
    private float _musicGain;

    /// <summary>What the music plays now (null for nothing), so one-shots leave room for it.</summary>
    public void UpdateMusic(AudioClip? clip, double position, float gain, double now)
    {
        _music = clip is { LengthSeconds: > 0 } && gain > 0f ? clip : null;
        _musicPosition = position;
        _musicGain = gain;
        _musicAt = now;
    }

    /// <summary>The mix of a run, made on first use.</summary>
    public static SoundMix For(Runtime runtime)
    {
        var mix = runtime.GetService<SoundMix>();
        if (mix is not null) return mix;
        mix = new SoundMix();
        runtime.SetService(mix);
        return mix;
    }

    /// <summary>Plays a one-shot of <paramref name="clip"/> on <paramref name="source"/>: its next take, levelled into the mix.</summary>
    public void PlayOneShot(AudioSource source, AudioClip clip, float volumeScale = 1f)
    {
        var now = source.Runtime.Clock.UnscaledTimeAsDouble;
        float sourceGain = source.Mute ? 0f : source.Volume;
        var (take, gain) = Plan(clip, volumeScale, sourceGain, now);
        source.PlayOneShot(take, gain);
    }

    /// <summary>
    /// Chooses the take and the volume scale for a one-shot starting <paramref name="now"/> on a source at
    /// <paramref name="sourceGain"/>, and counts it as sounding from then on.
    /// </summary>
    public (AudioClip Take, float VolumeScale) Plan(AudioClip clip, float volumeScale, float sourceGain, double now)
    {
        Prune(now);
        var takes = clip.Takes;
        var take = takes[NextTurn(clip.Name, takes.Count)];
        float scale = volumeScale;
        if (takes.Count > 1) scale *= Signal.DbToGain(_spread.Range(-LevelSpreadDb, 0f));
        // every take is measured when the sound is first heard, not one take at a time in later strokes
        if (!Envelopes.TryGetValue(take, out var env))
        {
            for (int i = 0; i < takes.Count; i++) EnvelopeOf(takes[i]);
            env = EnvelopeOf(take);
        }
        float gain = scale * sourceGain;
        if (gain <= 0f) return (take, scale);
        for (int b = 0; b < env.Length; b++)
        {
            if (env[b] <= 0f) continue;
            float room = Ceiling - Used(now + b * BlockSeconds);
            if (env[b] * gain > room) gain = MathF.Max(0f, room) / env[b];
        }
        _voices.Add(new Voice(env, now, gain));
        return (take, gain / sourceGain);
    }

    /// <summary>The music's gain now: lowered while any effect sounds.</summary>
    public float MusicDuck(double now)
    {
        Prune(now);
        return _voices.Count > 0 ? Signal.DbToGain(DuckDb) : 1f;
    }

    /// <summary>Effects counted as sounding now.</summary>
    public int Sounding(double now)
    {
        Prune(now);
        return _voices.Count;
    }

    /// <summary>Peaks of a clip in 10 ms blocks (the louder channel), made once per clip.</summary>
    public static float[] EnvelopeOf(AudioClip clip) => Envelopes.GetValue(clip, Measure);

    private float Used(double t)
    {
        float used = 0f;
        foreach (var v in _voices)
        {
            int b = (int)((t - v.Start) / BlockSeconds);
            if (b >= 0 && b < v.Envelope.Length) used += v.Envelope[b] * v.Gain;
        }
        if (_music is { } clip)
        {
            var env = EnvelopeOf(clip);
            double at = (_musicPosition + (t - _musicAt)) % clip.LengthSeconds;
            used += env[Math.Min(env.Length - 1, (int)(at / BlockSeconds))] * _musicGain;
        }
        return used;
    }

    private int NextTurn(string name, int count)
    {
        if (count == 1) return 0;
        _turns.TryGetValue(name, out int turn);
        _turns[name] = (turn + 1) % count;
        return turn;
    }

    private void Prune(double now)
    {
        for (int i = _voices.Count - 1; i >= 0; i--)
            if (now - _voices[i].Start >= _voices[i].Envelope.Length * BlockSeconds) _voices.RemoveAt(i);
    }

    private static float[] Measure(AudioClip clip)
    {
        int block = Math.Max(1, (int)(clip.SampleRate * BlockSeconds));
        var env = new float[(clip.FrameCount + block - 1) / block];
        int perBlock = block * clip.Channels;
        // Read in order, so a streamed tune is measured from its file without being held whole.
        using var reader = clip.OpenReader();
        var rented = ArrayPool<short>.Shared.Rent(perBlock);
        var part = rented.AsSpan(0, perBlock);
        for (int b = 0; b < env.Length; b++)
        {
            int n = reader.Read(part);
            int peak = 0;
            foreach (short s in part[..n]) peak = Math.Max(peak, Math.Abs((int)s));
            env[b] = peak / 32768f;
        }
        ArrayPool<short>.Shared.Return(rented);
        return env;
    }

    private readonly record struct Voice(float[] Envelope, double Start, float Gain);
}
