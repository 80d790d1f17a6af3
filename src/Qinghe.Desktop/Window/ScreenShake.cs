using System.Numerics;

namespace Qinghe.Desktop;

/// <summary>The desktop's stand-in for a haptic pulse: the picture jolts for about a tenth of a second.
/// The offset is a fixed damped wobble of the time since the pulse, so runs repeat exactly.</summary>
public sealed class ScreenShake
{
    private float _remaining;
    private float _duration;
    private float _amplitude;

    /// <summary>Starts a shake of <paramref name="amplitude"/> virtual pixels; a stronger pulse wins over a weaker one still running.</summary>
    public void Pulse(float amplitude, float duration = 0.1f)
    {
        if (_remaining > 0 && _amplitude * (_remaining / _duration) > amplitude) return;
        _amplitude = amplitude;
        _duration = MathF.Max(0.01f, duration);
        _remaining = _duration;
    }

    public bool IsShaking => _remaining > 0;

    public void Advance(float seconds) => _remaining = MathF.Max(0, _remaining - MathF.Max(0, seconds));

    /// <summary>The picture's offset now, in virtual pixels.</summary>
    public Vector2 Offset
    {
        get
        {
            if (_remaining <= 0) return Vector2.Zero;
            float t = _duration - _remaining;
            float fade = _remaining / _duration;
            return new Vector2(MathF.Sin(t * 190f), MathF.Cos(t * 150f)) * (_amplitude * fade);
        }
    }
}
