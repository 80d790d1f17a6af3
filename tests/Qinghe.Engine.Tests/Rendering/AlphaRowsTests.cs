using Qinghe.Engine;

namespace Qinghe.Engine.Tests.Rendering;

public class AlphaRowsTests
{
    // Every channel value against every alpha, in all three channels at once: the row conversions
    // must round exactly as the single-pixel rules do, or photos would shift by a level.
    [Fact]
    public void Rows_round_every_value_and_alpha_as_the_single_pixel_rules_do()
    {
        var straight = new Color32[256 * 256];
        for (int a = 0; a < 256; a++)
            for (int c = 0; c < 256; c++)
                straight[a * 256 + c] = new Color32((byte)c, (byte)(255 - c), (byte)(c ^ 0x5a), (byte)a);

        var premultiplied = new uint[straight.Length];
        AlphaRows.Premultiply(straight, premultiplied);
        var back = new Color32[straight.Length];
        AlphaRows.Unpremultiply(premultiplied, back);

        for (int i = 0; i < straight.Length; i++)
        {
            var s = straight[i];
            var p = new Color32(CpuCompositor.Premultiply(s.R, s.A), CpuCompositor.Premultiply(s.G, s.A), CpuCompositor.Premultiply(s.B, s.A), s.A);
            Assert.Equal(p.Packed, premultiplied[i]);
            var u = p.A == 0 ? default : new Color32(CpuCompositor.Unpremultiply(p.R, p.A), CpuCompositor.Unpremultiply(p.G, p.A), CpuCompositor.Unpremultiply(p.B, p.A), p.A);
            Assert.Equal(u, back[i]);
        }
    }

    [Fact]
    public void Any_premultiplied_pixel_comes_back_as_the_single_pixel_rule_gives_it()
    {
        // Skia can hand back colour above alpha after blending; the clamp must hold there too.
        var packed = new uint[256 * 256];
        for (int a = 0; a < 256; a++)
            for (int c = 0; c < 256; c++)
                packed[a * 256 + c] = new Color32((byte)c, (byte)(255 - c), (byte)a, (byte)a).Packed;
        var back = new Color32[packed.Length];
        AlphaRows.Unpremultiply(packed, back);
        for (int i = 0; i < packed.Length; i++)
        {
            var p = Color32.FromPacked(packed[i]);
            var u = p.A == 0 ? default : new Color32(CpuCompositor.Unpremultiply(p.R, p.A), CpuCompositor.Unpremultiply(p.G, p.A), CpuCompositor.Unpremultiply(p.B, p.A), p.A);
            Assert.Equal(u, back[i]);
        }
    }
}
