using Qinghe.Engine;

namespace Qinghe.Game;

/// <summary>Short haptic pulses for the tools and the store, at most one per 0.1 s; lives for the whole run.</summary>
public sealed class VibrationController : Behaviour
{
    /// <summary>Stored 1 when the player switched the pulses off.</summary>
    public const string OffKey = "vibrate";
    public const float CoolDown = 0.1f;

    public static VibrationController? instance { get => _instanceSlot.Value; private set => _instanceSlot.Value = value; }
    private static readonly RuntimeSlot<VibrationController?> _instanceSlot = new();
    public bool vibrate;
    public float colltime;

    private IHaptics? _haptics;
    private int _pulseFrame = -1;

    protected override void Awake()
    {
        instance = this;
        vibrate = Prefs.GetInt(OffKey, 0) == 0;
        _haptics = Runtime.GetHaptics();
        GameData.DeviceVibration = DeviceVibrate;
        Runtime.Scenes.MarkSurviveLoad(SceneObject);
    }

    protected override void OnDestroy()
    {
        _haptics = null;
        if (instance != this) return;
        instance = null;
        if (GameData.DeviceVibration == DeviceVibrate) GameData.DeviceVibration = null;
    }

    protected override void Update()
    {
        // Not in the frame of the pulse itself: a pulse sent before this hook would otherwise lose a
        // frame of its pause and the next could follow in under 0.1 s.
        if (colltime > 0 && Time.FrameCount != _pulseFrame) colltime -= Time.DeltaTime;
    }

    /// <summary>One pulse of that kind, unless pulses are off or the last one was under 0.1 s ago.</summary>
    public void Impact(HapticKind type)
    {
        if (!vibrate || colltime > 0) return;
        Send(type);
        colltime = CoolDown;
        _pulseFrame = Time.FrameCount;
    }

    public void LightImpact() => Impact(HapticKind.LightImpact);
    public void MediumImpact() => Impact(HapticKind.MediumImpact);

    private void DeviceVibrate() => Send(HapticKind.Vibrate);

    private void Send(HapticKind kind)
    {
        try { _haptics?.Pulse(kind); }
        catch (Exception e) { Log.Exception(e, "a haptic pulse"); }
    }
}
