using Qinghe.Engine;

namespace Qinghe.Game;

/// <summary>The background music player; lives for the whole run.</summary>
public sealed class MusicBase : Behaviour
{
    public const string VolumeKey = "MusicVolume", MuteKey = "MusicIsMute";

    public static MusicBase? instance { get => _instanceSlot.Value; set => _instanceSlot.Value = value; }
    private static readonly RuntimeSlot<MusicBase?> _instanceSlot = new();
    public AudioSource? audioSource;
    public AudioClip? GameBgm;
    public AudioClip? HappyBgm;
    /// <summary>Starts the game music looping at start-up.</summary>
    public bool playOnStart = true;

    public float Volume
    {
        get => StoredAudio.ReadVolume(VolumeKey, audioSource);
        set => StoredAudio.WriteVolume(VolumeKey, audioSource, value);
    }

    public bool isMute
    {
        get => StoredAudio.ReadMute(MuteKey, audioSource);
        set => StoredAudio.WriteMute(MuteKey, audioSource, value);
    }

    protected override void Start()
    {
        instance = this;
        Runtime.Scenes.MarkSurviveLoad(SceneObject);
        audioSource ??= GetBehaviour<AudioSource>();
        // A mute chosen in the settings lasts until the game ends; the volume is kept.
        isMute = false;
        Volume = Volume;
        isMute = isMute;
        _started = true;
        StartMusic();
    }

    private bool _started;
    private bool _musicStarted;
    // Music steps back under the effects and fades across a change of tune, by these gains.
    private float _duck = 1f;
    private float _fade = 1f;
    private AudioClip? _next;
    private const float DuckAttackSeconds = 0.08f, DuckReleaseSeconds = 0.6f, FadeSeconds = 0.35f;

    /// <summary>The brighter tune, for the moments a player celebrates (the end screen, the store).</summary>
    public void Celebrate() => SwitchTo(HappyBgm);

    /// <summary>Back to the calm tune of the spa room.</summary>
    public void Calm() => SwitchTo(GameBgm);

    private void SwitchTo(AudioClip? clip)
    {
        if (clip is null || audioSource is null || !_musicStarted) return;
        if (_next is null && audioSource.Clip == clip) return;
        _next = clip;
    }

    protected override void Update()
    {
        if (audioSource is null) return;
        var mix = SoundMix.For(Runtime);
        double now = Runtime.Clock.UnscaledTimeAsDouble;
        mix.UpdateMusic(audioSource.IsPlaying && !audioSource.Mute ? audioSource.Clip : null, audioSource.Time, audioSource.Volume, now);
        float dt = Runtime.Clock.UnscaledDeltaTime;
        float duckTarget = mix.MusicDuck(now);
        float duckRate = dt / (duckTarget < _duck ? DuckAttackSeconds : DuckReleaseSeconds);
        _duck = duckTarget < _duck ? MathF.Max(duckTarget, _duck - duckRate) : MathF.Min(duckTarget, _duck + duckRate);
        if (_next is not null)
        {
            _fade = MathF.Max(0f, _fade - dt / FadeSeconds);
            if (_fade <= 0f)
            {
                var clip = _next;
                _next = null;
                PlaySound(clip);
            }
        }
        else if (_fade < 1f) _fade = MathF.Min(1f, _fade + dt / FadeSeconds);
        float volume = Prefs.GetFloat(VolumeKey, 1f) * _duck * _fade;
        if (MathF.Abs(audioSource.Volume - volume) > 1e-4f) audioSource.Volume = volume;
    }

    /// <summary>Takes the music clips once they are made (they take a while to synthesise, so they come
    /// from a worker) and starts the game music if start-up has already passed.</summary>
    public void UseClips(AudioClip? gameBgm, AudioClip? happyBgm)
    {
        GameBgm ??= gameBgm;
        HappyBgm ??= happyBgm;
        if (_started) StartMusic();
    }

    private void StartMusic()
    {
        if (_musicStarted || !playOnStart || GameBgm is null || audioSource is null || IsDestroyed) return;
        _musicStarted = true;
        audioSource.Loop = true;
        PlaySound(GameBgm);
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public void PlaySound(AudioClip clip)
    {
        if (audioSource is null) return;
        audioSource.Stop();
        audioSource.Clip = clip;
        audioSource.Play();
    }

    public void SetMusicVolum(float volume, bool mute)
    {
        Volume = volume;
        isMute = mute;
    }
}
