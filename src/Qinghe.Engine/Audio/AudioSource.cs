namespace Qinghe.Engine;

/// <summary>
/// Plays clips from a scene object: one main clip (<see cref="Play"/>, optionally looping) and any
/// number of one-shots over it. Volume and mute apply to everything it plays, at once. Playback stops
/// when the source is disabled, its object deactivated or destroyed.
/// </summary>
public sealed class AudioSource : Behaviour
{
    private readonly List<(int Voice, float Scale)> _oneShots = new();
    private IAudioDevice? _device;
    private int _voice;
    private float _volume = 1f;
    private bool _mute;

    /// <summary>The clip <see cref="Play"/> plays.</summary>
    public AudioClip? Clip { get; set; }

    /// <summary>Volume 0..1; values outside are clamped.</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            float v = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            if (v == _volume) return;
            _volume = v;
            ApplyVolume();
        }
    }

    /// <summary>Silences everything this source plays while it keeps its place in time.</summary>
    public bool Mute
    {
        get => _mute;
        set
        {
            if (value == _mute) return;
            _mute = value;
            ApplyVolume();
        }
    }

    /// <summary>Whether <see cref="Play"/> loops the clip; a change takes effect at the next play.</summary>
    public bool Loop { get; set; }

    /// <summary>Plays the clip each time the source becomes enabled.</summary>
    public bool PlayOnAwake { get; set; }

    /// <summary>True while the main clip or any one-shot is sounding.</summary>
    public bool IsPlaying
    {
        get
        {
            if (_device is null) return false;
            if (_voice != 0 && VoicePlaying(_device, _voice)) return true;
            PruneOneShots();
            return _oneShots.Count > 0;
        }
    }

    /// <summary>Seconds into the main clip; 0 when it is not playing.</summary>
    public new float Time
    {
        get
        {
            if (_device is null || _voice == 0) return 0f;
            try { return (float)_device.GetPosition(_voice); }
            catch (Exception e) { Report(e); return 0f; }
        }
    }

    /// <summary>Plays <see cref="Clip"/> from its start, replacing the main clip if it was playing.</summary>
    public void Play()
    {
        if (!CanPlay("Play")) return;
        StopMain();
        if (Clip is null) return;
        _voice = StartVoice(Device(), Clip, EffectiveVolume(1f), Loop);
    }

    /// <summary>Plays a clip once over whatever is playing, at the source's volume times <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip is null)
        {
            Log.Warning($"PlayOneShot on '{Name}' was given no clip.");
            return;
        }
        if (!CanPlay("PlayOneShot")) return;
        var device = Device();
        PruneOneShots();
        float scale = float.IsNaN(volumeScale) ? 0f : Math.Max(0f, volumeScale);
        int voice = StartVoice(device, clip, EffectiveVolume(scale), false);
        if (voice != 0) _oneShots.Add((voice, scale));
    }

    /// <summary>Stops the main clip and every one-shot.</summary>
    public void Stop()
    {
        StopMain();
        if (_device is { } device)
            foreach (var (voice, _) in _oneShots) StopVoice(device, voice);
        _oneShots.Clear();
    }

    /// <summary>Plays the clip when it is to play on awake.</summary>
    protected override void OnEnable()
    {
        if (PlayOnAwake && Clip is not null) Play();
    }

    /// <summary>Stops the source.</summary>
    protected override void OnDisable() => Stop();

    /// <summary>Stops the source.</summary>
    protected override void OnDestroy() => Stop();

    private bool CanPlay(string what)
    {
        if (IsActiveAndEnabled) return true;
        Log.Warning($"{what} on '{Name}': cannot play a disabled audio source.");
        return false;
    }

    private IAudioDevice Device()
    {
        var current = Runtime.GetAudioDevice();
        // The host may swap its output; voices on the old one are let go.
        if (_device is not null && !ReferenceEquals(current, _device)) Stop();
        return _device = current;
    }

    private void StopMain()
    {
        if (_voice == 0 || _device is null) { _voice = 0; return; }
        StopVoice(_device, _voice);
        _voice = 0;
    }

    private float EffectiveVolume(float scale) => _mute ? 0f : Math.Clamp(_volume * scale, 0f, 1f);

    private void ApplyVolume()
    {
        if (_device is not { } device) return;
        if (_voice != 0) SetVoiceVolume(device, _voice, EffectiveVolume(1f));
        foreach (var (voice, scale) in _oneShots) SetVoiceVolume(device, voice, EffectiveVolume(scale));
    }

    private void PruneOneShots()
    {
        if (_device is not { } device) { _oneShots.Clear(); return; }
        for (int i = _oneShots.Count - 1; i >= 0; i--)
            if (!VoicePlaying(device, _oneShots[i].Voice)) _oneShots.RemoveAt(i);
    }

    // A failing sound output costs the sound, never the game.
    private int StartVoice(IAudioDevice device, AudioClip clip, float volume, bool loop)
    {
        try { return device.Play(clip, volume, loop); }
        catch (Exception e) { Report(e); return 0; }
    }

    private void StopVoice(IAudioDevice device, int voice)
    {
        try { device.Stop(voice); }
        catch (Exception e) { Report(e); }
    }

    private void SetVoiceVolume(IAudioDevice device, int voice, float volume)
    {
        try { device.SetVolume(voice, volume); }
        catch (Exception e) { Report(e); }
    }

    private bool VoicePlaying(IAudioDevice device, int voice)
    {
        try { return device.IsPlaying(voice); }
        catch (Exception e) { Report(e); return false; }
    }

    private void Report(Exception e) => Log.Exception(e, $"the audio output of '{SceneObject.Name}'");
}
