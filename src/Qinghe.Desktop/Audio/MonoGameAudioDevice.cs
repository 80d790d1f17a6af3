using System.Runtime.CompilerServices;
using Microsoft.Xna.Framework.Audio;
using Qinghe.Engine;

namespace Qinghe.Desktop;

/// <summary>
/// The window's sound output through MonoGame (OpenAL): one sound effect per clip, made from its
/// 16-bit samples on first play, and one instance per voice. Positions are counted on the runtime's
/// unscaled clock from the start of the voice, as MonoGame cannot report them. A voice's instance
/// is kept when it ends and plays the same clip's next voice: work sounds start many times a second.
/// Long looping clips (the music) are streamed instead (<see cref="MusicStream"/>), so OpenAL holds
/// no second copy of their samples.
/// </summary>
public sealed class MonoGameAudioDevice : IAudioDevice, IDisposable
{
    private sealed class Voice
    {
        public SoundEffectInstance Instance = null!;
        public SoundEffect? Effect;
        public MusicStream? Stream;
        public AudioClip Clip = null!;
        public float Volume;
        public bool Loop;
        public double Start;
    }

    // Stopped instances per effect, at most this many each; voice records likewise.
    private const int MaxIdlePerEffect = 8;
    private const int MaxIdleVoices = 64;

    private readonly ConditionalWeakTable<AudioClip, SoundEffect> _effects = new();
    private readonly Dictionary<int, Voice> _voices = new();
    // Weak like the effects themselves: a clip that goes takes its kept instances with it.
    private readonly ConditionalWeakTable<SoundEffect, Stack<SoundEffectInstance>> _idle = new();
    private readonly Stack<Voice> _idleVoices = new();
    private readonly HashSet<string> _refused = new(StringComparer.Ordinal);
    private readonly Func<double> _time;
    private readonly Log _log;
    private int _nextId = 1;
    private float _masterVolume = 1f;
    private bool _limitLogged;
    // Shared by every stream: OpenAL copies a buffer when it is submitted.
    private readonly byte[] _streamScratch = new byte[MusicStream.ScratchBytes(2)];

    /// <summary>Looping clips at least this many seconds long are streamed rather than held whole.</summary>
    public double StreamLoopsFrom { get; set; } = 5;

    private MonoGameAudioDevice(Func<double> time, Log log)
    {
        _time = time;
        _log = log;
    }

    /// <summary>
    /// The machine's sound device, or a silent stand-in when there is none (CI machines, a server):
    /// then exactly one warning says so and the game runs on, its voices timed as if heard.
    /// </summary>
    public static IAudioDevice Open(Runtime runtime)
    {
        try
        {
            SoundEffect.Initialize();
            return new MonoGameAudioDevice(() => runtime.Clock.UnscaledTimeAsDouble, runtime.Log);
        }
        catch (Exception e) when (e is NoAudioHardwareException or DllNotFoundException or EntryPointNotFoundException
                                      or TypeInitializationException or BadImageFormatException or InvalidOperationException)
        {
            runtime.Log.Warning($"No sound device could be opened ({e.Message.TrimEnd('.')}); the game runs without sound.");
            return new SilentAudioDevice(runtime);
        }
    }

    public float MasterVolume
    {
        get => _masterVolume;
        set
        {
            _masterVolume = Clamp01(value);
            foreach (var v in _voices.Values) Apply(v);
        }
    }

    /// <summary>Voices that are sounding now.</summary>
    public int PlayingCount
    {
        get
        {
            Prune();
            return _voices.Count;
        }
    }

    public int Play(AudioClip clip, float volume, bool loop)
    {
        ArgumentNullException.ThrowIfNull(clip);
        Prune();
        if (loop && clip.FrameCount > 0 && clip.LengthSeconds >= StreamLoopsFrom && StreamFor(clip) is { } stream)
            return Start(clip, volume, stream);
        if (EffectFor(clip) is not { } effect) return 0;
        var instance = TakeInstance(effect);
        try
        {
            instance.IsLooped = loop;
            var voice = TakeVoice(instance, clip, volume, loop);
            voice.Effect = effect;
            voice.Stream = null;
            Apply(voice);
            instance.Play();
            int id = _nextId++;
            _voices[id] = voice;
            return id;
        }
        catch (InstancePlayLimitException)
        {
            GiveBack(effect, instance);
            if (!_limitLogged) _log.Warning($"Too many sounds at once; '{clip.Name}' and others like it are skipped while the limit lasts.");
            _limitLogged = true;
            return 0;
        }
    }

    private int Start(AudioClip clip, float volume, MusicStream stream)
    {
        var voice = TakeVoice(stream.Instance, clip, volume, loop: true);
        voice.Stream = stream;
        Apply(voice);
        try
        {
            stream.Play();
        }
        catch (InstancePlayLimitException)
        {
            Recycle(voice);
            if (!_limitLogged) _log.Warning($"Too many sounds at once; '{clip.Name}' and others like it are skipped while the limit lasts.");
            _limitLogged = true;
            return 0;
        }
        int id = _nextId++;
        _voices[id] = voice;
        return id;
    }

    // A voice from the idle ones (kept so playing makes no garbage), starting now.
    private Voice TakeVoice(SoundEffectInstance instance, AudioClip clip, float volume, bool loop)
    {
        var voice = _idleVoices.Count > 0 ? _idleVoices.Pop() : new Voice();
        voice.Instance = instance;
        voice.Clip = clip;
        voice.Volume = Clamp01(volume);
        voice.Loop = loop;
        voice.Start = _time();
        return voice;
    }

    private MusicStream? StreamFor(AudioClip clip)
    {
        try
        {
            return new MusicStream(clip, _streamScratch, _log);
        }
        catch (ArgumentException)
        {
            // The whole-clip path says why, once, and stays silent the same way.
            return null;
        }
    }

    /// <summary>The stream behind a voice, or null when it is held whole or gone.</summary>
    internal MusicStream? StreamOf(int voice) => _voices.TryGetValue(voice, out var v) ? v.Stream : null;

    public void Stop(int voice)
    {
        if (!_voices.Remove(voice, out var v)) return;
        v.Instance.Stop();
        Recycle(v);
    }

    private SoundEffectInstance TakeInstance(SoundEffect effect)
    {
        if (_idle.TryGetValue(effect, out var idle))
            while (idle.TryPop(out var kept))
                if (!kept.IsDisposed) return kept;
        return effect.CreateInstance();
    }

    private void GiveBack(SoundEffect effect, SoundEffectInstance instance)
    {
        if (instance.IsDisposed) return;
        if (!_idle.TryGetValue(effect, out var idle)) _idle.AddOrUpdate(effect, idle = new Stack<SoundEffectInstance>());
        if (idle.Count < MaxIdlePerEffect && instance.State == SoundState.Stopped) idle.Push(instance);
        else instance.Dispose();
    }

    private void Recycle(Voice v)
    {
        if (v.Stream is { } stream) stream.Dispose();
        else if (v.Effect is { } effect) GiveBack(effect, v.Instance);
        v.Stream = null;
        v.Instance = null!;
        v.Effect = null;
        v.Clip = null!;
        if (_idleVoices.Count < MaxIdleVoices) _idleVoices.Push(v);
    }

    public void StopAll()
    {
        foreach (var id in _voices.Keys.ToArray()) Stop(id);
    }

    public void SetVolume(int voice, float volume)
    {
        if (!_voices.TryGetValue(voice, out var v) || !Sounding(v)) return;
        v.Volume = Clamp01(volume);
        Apply(v);
    }

    public bool IsPlaying(int voice) => _voices.TryGetValue(voice, out var v) && Look(v);

    public double GetPosition(int voice)
    {
        if (!_voices.TryGetValue(voice, out var v) || !Look(v)) return 0;
        double elapsed = Math.Max(0, _time() - v.Start);
        double length = v.Clip.LengthSeconds;
        return v.Loop && length > 0 ? elapsed % length : Math.Min(elapsed, length);
    }

    private SoundEffect? EffectFor(AudioClip clip)
    {
        if (_effects.TryGetValue(clip, out var effect)) return effect;
        if (clip.FrameCount == 0) return null;
        try
        {
            effect = new SoundEffect(clip.ToPcmBytes(), clip.SampleRate, clip.Channels == 2 ? AudioChannels.Stereo : AudioChannels.Mono) { Name = clip.Name };
        }
        catch (ArgumentException e)
        {
            if (_refused.Add(clip.Name)) _log.Warning($"Clip '{clip.Name}' cannot be played here ({e.Message.Split('\n')[0].TrimEnd('.')}); it stays silent.");
            return null;
        }
        _effects.AddOrUpdate(clip, effect);
        return effect;
    }

    private void Apply(Voice v) => v.Instance.Volume = Clamp01(v.Volume * _masterVolume);

    // A look at a streamed voice tops its queue up: a read-ahead that was behind when the output asked has caught up since.
    private static bool Look(Voice v)
    {
        if (!Sounding(v)) return false;
        v.Stream?.Top();
        return true;
    }

    private static bool Sounding(Voice v) => !v.Instance.IsDisposed && v.Instance.State == SoundState.Playing;

    private void Prune()
    {
        // Removing while enumerating is allowed for a dictionary and needs no list of the ended.
        foreach (var (id, v) in _voices)
            if (!Sounding(v))
            {
                _voices.Remove(id);
                Recycle(v);
            }
    }

    private static float Clamp01(float v) => float.IsNaN(v) ? 0f : Math.Clamp(v, 0f, 1f);

    public void Dispose()
    {
        StopAll();
        foreach (var (_, idle) in _idle)
            while (idle.TryPop(out var instance)) instance.Dispose();
        _idle.Clear();
        foreach (var (_, effect) in _effects) effect.Dispose();
        _effects.Clear();
    }
}
