using Qinghe.Engine;

namespace Qinghe.Game;

/// <summary>The brush masks of the painting tools: soft ovals whose alpha falls off towards the rim.</summary>
public static class BrushPatterns
{
    /// <summary>
    /// An oval of w x h pixels: white, alpha 1 inside 60 % of the radius, fading to 0 at the rim and
    /// transparent outside, so every pixel inside the oval counts for the brush.
    /// </summary>
    public static Texture2D SoftOval(int width, int height)
    {
        if (width <= 1 || height <= 1) throw new ArgumentOutOfRangeException(nameof(width), $"A brush of {width} x {height} pixels cannot be made.");
        var pattern = new Texture2D(width, height, $"brush {width}x{height}");
        var texels = pattern.Pixels;
        float rx = width / 2f, ry = height / 2f;
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                float dx = (x + 0.5f - rx) / rx, dy = (y + 0.5f - ry) / ry;
                float d = MathF.Sqrt(dx * dx + dy * dy);
                float a = d >= 1f ? 0f : d <= 0.6f ? 1f : (1f - d) / 0.4f;
                texels[y * width + x] = new Color32(255, 255, 255, (byte)MathF.Round(a * 255f));
            }
        pattern.ApplyAll();
        return pattern;
    }
}
