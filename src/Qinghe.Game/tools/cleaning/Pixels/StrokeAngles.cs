using System.Numerics;

namespace Qinghe.Game;

/// <summary>How the finger's latest movement lies: its angles to straight up and to straight right.</summary>
public readonly record struct StrokeAngles(float ToUp, float ToRight, float Length)
{
    private const float Rad2Deg = 57.29578f;
    private const float TiltDegrees = 5f;
    private const float TiltRate = 5f;

    /// <summary>The angles of a movement in screen pixels; a movement too small to have a direction lies at 90° to both.</summary>
    public static StrokeAngles Of(Vector2 vec)
    {
        float length = vec.Length();
        var n = length > 1e-5f ? vec / length : Vector2.Zero;
        return new StrokeAngles(Angle(n, Vector2.UnitY), Angle(n, Vector2.UnitX), length);
    }

    /// <summary>Within 45° of straight up.</summary>
    public bool IsUp => ToUp <= 45f;
    /// <summary>Within 45° of straight down; the only strokes with which the scraper scrapes.</summary>
    public bool IsDown => ToUp >= 135f;
    /// <summary>The tool tilts only while the finger moves more than a pixel.</summary>
    public bool Tilts => Length > 1f;
    /// <summary>The z rotation the tool leans towards: 5° for a stroke to the right, −5° to the left, else upright.</summary>
    public float TiltTarget => ToRight <= 45f ? TiltDegrees : ToRight >= 135f ? -TiltDegrees : 0f;

    /// <summary>One frame's turn of the tool's local rotation towards the tilt of this stroke (factor 5 × frame time);
    /// the rotation is kept when the stroke does not tilt.</summary>
    public Quaternion TiltToward(Quaternion current, float frameTime)
    {
        if (!Tilts) return current;
        var target = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, TiltTarget / Rad2Deg);
        return Quaternion.Slerp(current, target, Math.Clamp(TiltRate * frameTime, 0f, 1f));
    }

    private static float Angle(Vector2 n, Vector2 axis) => MathF.Acos(Math.Clamp(Vector2.Dot(n, axis), -1f, 1f)) * Rad2Deg;
}
