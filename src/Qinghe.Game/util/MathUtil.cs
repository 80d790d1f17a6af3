using System.Globalization;
using System.Numerics;
using Qinghe.Engine;

namespace Qinghe.Game;

/// <summary>Stateless helpers for angles, random orders and short texts for large numbers.</summary>
public static class MathUtil
{
    private const float Rad2Deg = 57.29578f;

    /// <summary>The signed shortest turn in degrees from vec1 to vec2 (x and y only), in (-180, 180].</summary>
    public static float CalculateAngleBetweenTwoVectors(Vector3 vec1, Vector3 vec2)
    {
        float a1 = MathF.Atan2(vec1.Y, vec1.X) * Rad2Deg;
        float a2 = MathF.Atan2(vec2.Y, vec2.X) * Rad2Deg;
        float d = (a2 - a1) % 360f;
        if (d < 0) d += 360f;
        if (d > 180f) d -= 360f;
        return d;
    }

    public static float AngleBetween2Vectors(Vector3 vec1, Vector3 vec2) =>
        MathF.Acos(Vector3.Dot(vec1, vec2) / (vec1.Length() * vec2.Length())) * 180f / 3.1415927f;

    public static float GetSmallAngle(float angle)
    {
        float a = angle % 360f;
        return a > 180f ? 360f - a : a;
    }

    /// <summary>Clamps an angle into the arc from min to max (degrees); the result is in [0, 360).</summary>
    public static float ClampAngle(float angle, float min, float max)
    {
        angle = Reduce(angle);
        min = Reduce(min);
        max = Reduce(max);

        bool angleHigh = angle > 180f, minHigh = min > 180f;
        float a = angleHigh ? angle - 180f : angle, m = minHigh ? min - 180f : min;
        bool passesMin = angleHigh != minHigh ? a < m : a > m;
        if (!passesMin) angle = min;

        angleHigh = angle > 180f;
        bool maxHigh = max > 180f;
        a = angleHigh ? angle - 180f : angle;
        float x = maxHigh ? max - 180f : max;
        bool passesMax = angleHigh != maxHigh ? a > x : a < x;
        if (!passesMax) angle = max;
        return angle;
    }

    /// <summary>baseVector turned clockwise by angle degrees.</summary>
    public static Vector2 GetVectorFromAnotherVectorAndAngle(Vector2 baseVector, float angle)
    {
        float r = angle * 0.017453292f;
        float c = MathF.Cos(r), s = MathF.Sin(r);
        return new Vector2(baseVector.X * c + baseVector.Y * s, baseVector.Y * c - baseVector.X * s);
    }

    /// <summary>The numbers 0..numElement-1 in a random order (Fisher–Yates).</summary>
    public static List<int> RandomOrderElement(int numElement)
    {
        var list = new List<int>(Math.Max(0, numElement));
        for (int i = 0; i < numElement; i++) list.Add(i);
        for (int i = numElement - 1; i >= 1; i--)
        {
            int j = NextInt(0, i + 1);
            (list[i], list[j]) = (list[j], list[i]);
        }
        return list;
    }

    public static T GetRandomEnum<T>() where T : struct, Enum
    {
        var values = Enum.GetValues<T>();
        return values[NextInt(0, values.Length)];
    }

    private static readonly (float Power, string Suffix)[] Powers =
    [
        (1e36f, "hh"), (1e33f, "gg"), (1e30f, "ff"), (1e27f, "ee"), (1e24f, "dd"), (1e21f, "cc"),
        (1e18f, "bb"), (1e15f, "aa"), (1e12f, "T"), (1e9f, "B"), (1e6f, "M"), (1e3f, "K"),
    ];

    /// <summary>A short text for a large number: 1500 is "1.50K"; below 1000 the plain number.</summary>
    public static string ReadLongNumber(float number, bool isTime)
    {
        var culture = CultureInfo.CurrentCulture;
        foreach (var (power, suffix) in Powers)
        {
            float q = number / power;
            if (q >= 1f) return q.ToString("0.00", culture) + suffix;
        }
        return isTime ? number.ToString("0.00", culture) : ((int)number).ToString("#,0", culture);
    }

    private static float Reduce(float degrees)
    {
        float r = degrees % 360f;
        return r < 0 ? r + 360f : r;
    }

    private static int NextInt(int min, int max) => Runtime.Current?.Random.Range(min, max) ?? Random.Shared.Next(min, max);
}
