using Qinghe.Engine;

namespace Qinghe.Game;

/// <summary>
/// Sound and touch feedback of the props, with the sound player's rules: a clip asked for again within
/// its cool-down is skipped, a different clip plays at once; haptic pulses at least 0.1 s apart and only
/// while vibration is on in the settings. One hidden player object per scene, made on first use.
/// </summary>
public sealed class PropFeedback : Behaviour
{
    private const float PulseGap = 0.1f;

    private AudioSource? _source;
    private string? _currentClip;
    private float _coolTime;
    private float _pulseCool;

    public static PropFeedback Of(Runtime runtime) =>
        runtime.FindBehaviour<PropFeedback>(includeInactive: true) ?? runtime.CreateObject("PropFeedback").AddBehaviour<PropFeedback>();

    public static void PlaySound(Runtime runtime, string clip, float coolTime) => Of(runtime).Play(clip, coolTime);

    public static void StopPlaySound(Runtime runtime) => runtime.FindBehaviour<PropFeedback>(includeInactive: true)?.Stop();

    public static void LightImpact(Runtime runtime) => Of(runtime).Pulse(HapticKind.LightImpact);

    protected override void Awake() => _source = SceneObject.AddBehaviour<AudioSource>();

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        if (_coolTime > 0) _coolTime -= dt;
        if (_pulseCool > 0) _pulseCool -= dt;
    }

    public void Play(string clip, float coolTime)
    {
        if (_currentClip != clip) { _currentClip = clip; _coolTime = 0; }
        else if (_coolTime > 0) return;
        _coolTime = coolTime;
        if (_source is null) return;
        var settings = Runtime.Settings;
        _source.Volume = settings.GetFloat("SoundVolume", 1f);
        _source.Mute = settings.GetInt("SoundIsMute", 0) == 1;
        if (GameSounds.Shared.Get(clip) is { } sound) SoundMix.For(Runtime).PlayOneShot(_source, sound);
    }

    public void Stop()
    {
        if (_source is null) return;
        _source.Stop();
        _source.Loop = false;
    }

    public void Pulse(HapticKind kind)
    {
        if (Runtime.Settings.GetInt("vibrate", 0) != 0 || _pulseCool > 0) return;
        _pulseCool = PulseGap;
        Runtime.GetHaptics().Pulse(kind);
    }
}
