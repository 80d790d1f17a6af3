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
