namespace Qinghe.Engine;

/// <summary>The host's touch feedback: a phone's vibration motor, a small screen shake on the desktop.</summary>
public interface IHaptics
{
    /// <summary>Sends one pulse of that kind.</summary>
    void Pulse(HapticKind kind);

    /// <summary>A light impact pulse.</summary>
    void LightImpact() => Pulse(HapticKind.LightImpact);

    /// <summary>A medium impact pulse.</summary>
    void MediumImpact() => Pulse(HapticKind.MediumImpact);

    /// <summary>The plain vibration.</summary>
    void Vibrate() => Pulse(HapticKind.Vibrate);
}
