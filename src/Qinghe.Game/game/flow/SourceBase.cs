using Qinghe.Engine;

namespace Qinghe.Game;

/// <summary>
/// The sound-effect player: the tools play named clips through it with a cool-down, so a rubbing or
/// grinding gesture does not restart its sound every frame. Lives for the whole run.
/// </summary>
public sealed class SourceBase : Behaviour
{
    public const string VolumeKey = "SoundVolume", MuteKey = "SoundIsMute";

    public static SourceBase? instance { get => _instanceSlot.Value; set => _instanceSlot.Value = value; }
    private static readonly RuntimeSlot<SourceBase?> _instanceSlot = new();
    public AudioSource? audioSource;
    public float coolTime;
    public AudioClip? currentPlayClip;

    public AudioClip? Winner, Shock, CutNail, CutDeadSkin, TearTheWound, WipeTheSkin, ExtrudePus, PickUpTool,
        SqueezeWaterSpray, SqueezeWaterSpray1, SqueezeMedicine, ShovelSkin1, ShovelSkin2, Friction1, Friction2,
        SharpenNails, MotorGrinding1, MotorGrinding2, MotorIdling, Sweep, Dredging, ScrapeACocoon, Smear, Uncover, Dig,
        Pierce, PullCore,
        PullNail, BraceClick, SnipSkin, ShaveNail, SliceCallus, MotorStandby;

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
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    protected override void Update()
    {
        if (coolTime > 0) coolTime -= Time.DeltaTime;
    }

    /// <summary>Plays a clip once over whatever plays; the same clip again waits out <paramref name="cooltime"/>
    /// seconds, a different clip plays at once.</summary>
    public void PlaySound(AudioClip? clip, float cooltime)
    {
        if (clip is null) return;
        if (currentPlayClip is null || clip != currentPlayClip)
        {
            currentPlayClip = clip;
            coolTime = 0;
        }
        else if (coolTime > 0) return;
        coolTime = cooltime;
        if (audioSource is not null && audioSource.IsActiveAndEnabled) SoundMix.For(Runtime).PlayOneShot(audioSource, clip);
    }

    public void StopPlaySound()
    {
        if (audioSource is null) return;
        audioSource.Stop();
        audioSource.Loop = false;
    }

    public void SetSourceVolum(float volume, bool mute)
    {
        Volume = volume;
        isMute = mute;
    }

    /// <summary>Fills every clip field from the sound catalogue, by the field's name.</summary>
    /// <summary>The names of the clips <see cref="LoadClips"/> fills in (its clip fields' names).</summary>
    public static IEnumerable<string> ClipNames => ClipFields.Select(f => f.Name);

    private static IEnumerable<System.Reflection.FieldInfo> ClipFields =>
        typeof(SourceBase).GetFields().Where(f => f.FieldType == typeof(AudioClip) && f.Name != nameof(currentPlayClip));

    public void LoadClips(GameSounds sounds)
    {
        foreach (var field in ClipFields)
        {
            if (sounds.Get(field.Name) is { } clip) field.SetValue(this, clip);
            else Log.Warning($"The sound catalogue has no clip \"{field.Name}\".");
        }
    }
}
