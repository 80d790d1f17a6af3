using System.Numerics;
using Qinghe.Engine;

namespace Qinghe.Game;

/// <summary>The brush of the pixel-painting tools: offsets in pixels around the texture point, worked out once per tool.</summary>
public sealed class PixelBrush
{
    private readonly Vector2[] _offsets;

    private PixelBrush(List<Vector2> offsets)
    {
        _offsets = offsets.ToArray();
        OffsetX = _offsets.Select(o => (int)o.X).ToArray();
        OffsetY = _offsets.Select(o => (int)o.Y).ToArray();
        if (_offsets.Length > 0)
        {
            MinX = OffsetX.Min();
            MaxX = OffsetX.Max();
            MinY = OffsetY.Min();
            MaxY = OffsetY.Max();
        }
    }

    /// <summary>The offsets (column, row), in the order they are stamped.</summary>
    public IReadOnlyList<Vector2> modelPos => _offsets;

    public int Count => _offsets.Length;

    // whole-pixel offsets (trunc), ready for the stamp loop
    internal int[] OffsetX { get; }
    internal int[] OffsetY { get; }

    /// <summary>The smallest and largest offsets; a brush without offsets has all four at 0.</summary>
    public int MinX { get; }
    public int MaxX { get; }
    public int MinY { get; }
    public int MaxY { get; }

    /// <summary>
    /// The brush of a pattern texture: for each row i and, within it, each column j, the pattern is sampled
    /// bilinearly at ((j / (w − 1)) ^ warpFactor, (i / (h − 1)) ^ warpFactor); a sample with alpha above 0
    /// adds the offset (j − w / 2, i − h / 2), with integer division.
    /// </summary>
    public static PixelBrush FromPattern(Texture2D pattern, float warpFactor = 1f)
    {
        ArgumentNullException.ThrowIfNull(pattern);
        int w = pattern.Width, h = pattern.Height;
        var offsets = new List<Vector2>();
        for (int i = 0; i < h; i++)
        {
            float v = MathF.Pow(Fraction(i, h), warpFactor);
            for (int j = 0; j < w; j++)
            {
                float u = MathF.Pow(Fraction(j, w), warpFactor);
                if (SampleAlphaBilinear(pattern, u, v) > 0f)
                    offsets.Add(new Vector2(j - w / 2, i - h / 2));
            }
        }
        return new PixelBrush(offsets);
    }

    /// <summary>A brush of the given offsets, stamped in the given order.</summary>
    public static PixelBrush FromOffsets(IEnumerable<Vector2> offsets) => new(offsets.ToList());

    /// <summary>A pattern texture of an opaque white disc of the given diameter on transparent pixels.</summary>
    public static Texture2D RoundPattern(int diameter)
    {
        if (diameter <= 0) throw new ArgumentOutOfRangeException(nameof(diameter), $"A round brush of diameter {diameter} cannot be made.");
        var pattern = new Texture2D(diameter, diameter, $"round brush {diameter}");
        float r = diameter / 2f;
        var texels = pattern.Pixels;
        for (int y = 0; y < diameter; y++)
            for (int x = 0; x < diameter; x++)
            {
                float dx = x + 0.5f - r, dy = y + 0.5f - r;
                texels[y * diameter + x] = dx * dx + dy * dy <= r * r ? new Color32(255, 255, 255, 255) : new Color32(255, 255, 255, 0);
            }
        pattern.ApplyAll();
        return pattern;
    }

    /// <summary>
    /// The alpha of a bilinear sample at (u, v) in 0..1, texel centres at (k + 0.5) / size, edges clamped or
    /// wrapped as the texture's wrap mode says.
    /// </summary>
    public static float SampleAlphaBilinear(Texture2D texture, float u, float v)
    {
        float fx = u * texture.Width - 0.5f, fy = v * texture.Height - 0.5f;
        float x0f = MathF.Floor(fx), y0f = MathF.Floor(fy);
        float tx = fx - x0f, ty = fy - y0f;
        bool repeat = texture.WrapMode == WrapMode.Repeat;
        int x0 = Wrap((int)x0f, texture.Width, repeat), x1 = Wrap((int)x0f + 1, texture.Width, repeat);
        int y0 = Wrap((int)y0f, texture.Height, repeat), y1 = Wrap((int)y0f + 1, texture.Height, repeat);
        var p = texture.ReadPixels;
        int w = texture.Width;
        float a00 = p[y0 * w + x0].A, a10 = p[y0 * w + x1].A, a01 = p[y1 * w + x0].A, a11 = p[y1 * w + x1].A;
        float bottom = a00 + (a10 - a00) * tx, top = a01 + (a11 - a01) * tx;
        return (bottom + (top - bottom) * ty) / 255f;
    }

    // a pattern one pixel wide or high has nothing to spread over: sample its only texel
    private static float Fraction(int k, int size) => size > 1 ? k / (float)(size - 1) : 0f;

    private static int Wrap(int k, int size, bool repeat)
    {
        if (repeat) return ((k % size) + size) % size;
        return Math.Clamp(k, 0, size - 1);
    }
}
