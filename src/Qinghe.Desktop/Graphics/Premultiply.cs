using Qinghe.Engine;

namespace Qinghe.Desktop;

/// <summary>Copies a region of a straight-alpha texture into a buffer as premultiplied RGBA, so the GPU's
/// filtering never blends in the colour of clear pixels (erased pixels are white with zero alpha).</summary>
public static class Premultiply
{
    /// <summary>Writes <paramref name="region"/> of <paramref name="source"/> (rows bottom-first, as the
    /// texture keeps them) into the start of <paramref name="destination"/>, row by row.</summary>
    public static void CopyRegion(ReadOnlySpan<Color32> source, int sourceWidth, RectInt region, Span<Microsoft.Xna.Framework.Color> destination)
    {
        if (destination.Length < region.Width * region.Height)
            throw new ArgumentException($"Buffer of {destination.Length} pixels is too small for a region of {region.Width} x {region.Height}.", nameof(destination));
        int k = 0;
        for (int row = 0; row < region.Height; row++)
        {
            var line = source.Slice((region.Y + row) * sourceWidth + region.X, region.Width);
            foreach (var c in line)
            {
                int a = c.A;
                destination[k++] = new Microsoft.Xna.Framework.Color((byte)Mul(c.R, a), (byte)Mul(c.G, a), (byte)Mul(c.B, a), (byte)a);
            }
        }
    }

    /// <summary>c * a / 255, rounded.</summary>
    private static int Mul(int c, int a)
    {
        int t = c * a + 128;
        return (t + (t >> 8)) >> 8;
    }
}
