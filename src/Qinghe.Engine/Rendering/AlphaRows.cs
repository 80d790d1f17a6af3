using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Qinghe.Engine;

/// <summary>
/// Rows of pixels between straight alpha (textures) and premultiplied alpha (Skia), with the same
/// rounding as <see cref="CpuCompositor.Premultiply"/> and <see cref="CpuCompositor.Unpremultiply"/>.
/// Most pixels of the art are opaque or empty, and those pass straight through. Photos run these
/// over millions of pixels at once, so they are optimised from the first call.
/// </summary>
internal static class AlphaRows
{
    /// <summary>Straight-alpha pixels into premultiplied packed RGBA.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Premultiply(ReadOnlySpan<Color32> from, Span<uint> to)
    {
        var src = MemoryMarshal.Cast<Color32, uint>(from);
        for (int i = 0; i < src.Length; i++)
        {
            uint p = src[i];
            uint a = p >> 24;
            if (a == 255) to[i] = p;
            else if (a == 0) to[i] = 0;
            else
            {
                uint r = ((p & 0xff) * a + 127) / 255;
                uint g = (((p >> 8) & 0xff) * a + 127) / 255;
                uint b = (((p >> 16) & 0xff) * a + 127) / 255;
                to[i] = r | (g << 8) | (b << 16) | (a << 24);
            }
        }
    }

    /// <summary>Premultiplied packed RGBA into straight-alpha pixels; a fully transparent pixel is (0, 0, 0, 0).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Unpremultiply(ReadOnlySpan<uint> from, Span<Color32> to)
    {
        var dst = MemoryMarshal.Cast<Color32, uint>(to);
        for (int i = 0; i < from.Length; i++)
        {
            uint p = from[i];
            uint a = p >> 24;
            if (a == 255) dst[i] = p;
            else if (a == 0) dst[i] = 0;
            else
            {
                uint half = a / 2;
                uint r = Math.Min(255, ((p & 0xff) * 255 + half) / a);
                uint g = Math.Min(255, (((p >> 8) & 0xff) * 255 + half) / a);
                uint b = Math.Min(255, (((p >> 16) & 0xff) * 255 + half) / a);
                dst[i] = r | (g << 8) | (b << 16) | (a << 24);
            }
        }
    }
}
