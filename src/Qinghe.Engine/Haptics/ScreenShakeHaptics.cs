using System.Numerics;

namespace Qinghe.Engine;

/// <summary>
/// Haptics for a screen without a motor: each pulse shakes the picture a little. The renderer adds
/// <see cref="Offset"/> (virtual screen pixels) to where it draws the game; the host advances the shake
/// each frame with <see cref="Advance"/>, or lets <see cref="Install"/> do it.
/// </summary>
public sealed class ScreenShakeHaptics : IHaptics
{
    private float _amplitude;
    private float _duration;
    private float _remaining;
    private float _phase;

    /// <summary>Peak offset in virtual pixels and length in seconds of each kind of pulse.</summary>
    public static (float Pixels, float Seconds) Shape(HapticKind kind) => kind switch
    {
        HapticKind.LightImpact => (5f, 0.12f),
        HapticKind.MediumImpact => (10f, 0.18f),
        _ => (7f, 0.40f),
    };

    /// <summary>Shakes at this many back-and-forths per second.</summary>
    public float Frequency { get; set; } = 28f;

    /// <summary>Scales every shake; 0 turns the shake off (a setting for players who dislike it).</summary>
    public float Strength { get; set; } = 1f;

    /// <summary>How strong the shake is now, 0..1 of its pulse's peak.</summary>
    public float Amount => _duration <= 0 ? 0f : Math.Clamp(_remaining / _duration, 0f, 1f);

    /// <summary>Where to draw the picture now, in virtual pixels; zero when still.</summary>
    public Vector2 Offset { get; private set; }

    /// <summary>Raised for each pulse (before the shake starts).</summary>
    public event Action<HapticKind>? Pulsed;

    /// <inheritdoc />
    public void Pulse(HapticKind kind)
    {
        Pulsed?.Invoke(kind);
        var (pixels, seconds) = Shape(kind);
        pixels *= Math.Max(0f, Strength);
        // A pulse during a shake never weakens it.
        if (pixels >= _amplitude * Amount)
        {
            _amplitude = pixels;
            _duration = seconds;
            _remaining = seconds;
            _phase = 0f;
        }
        UpdateOffset();
    }

    /// <summary>Moves the shake on by real seconds.</summary>
    public void Advance(float seconds)
    {
        if (_remaining <= 0) return;
        _remaining = MathF.Max(0f, _remaining - MathF.Max(0f, seconds));
        _phase += MathF.Max(0f, seconds) * Frequency;
        UpdateOffset();
    }

    /// <summary>Makes a screen shake the runtime's haptics (also findable as <c>GetService&lt;ScreenShakeHaptics&gt;()</c> by the renderer) and advances it each frame.</summary>
    public static ScreenShakeHaptics Install(Runtime runtime)
    {
        var shake = new ScreenShakeHaptics();
        runtime.SetService<IHaptics>(shake);
        runtime.SetService(shake);
        runtime.AddSystem(SystemPhase.Animate, () => shake.Advance(runtime.Clock.UnscaledDeltaTime));
        return shake;
    }

    private void UpdateOffset()
    {
        if (_remaining <= 0) { Offset = Vector2.Zero; return; }
        float a = _amplitude * Amount * Amount; // eases out
        float t = _phase * MathF.Tau;
        // Two unrelated rates so the shake wobbles rather than slides along a line.
        Offset = new Vector2(a * MathF.Cos(t), a * 0.6f * MathF.Sin(t * 1.37f + 0.5f));
    }
}
