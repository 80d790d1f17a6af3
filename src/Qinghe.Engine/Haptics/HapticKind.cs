namespace Qinghe.Engine;

/// <summary>The kinds of haptic pulse the game sends.</summary>
public enum HapticKind
{
    /// <summary>A short, light tap.</summary>
    LightImpact,
    /// <summary>A firmer tap (buying an upgrade).</summary>
    MediumImpact,
    /// <summary>The device's plain vibration, longer than an impact.</summary>
    Vibrate,
}
