using System.Numerics;
using Qinghe.Engine;

namespace Qinghe.Game.Tests;

/// <summary>Small textures and brushes for the painting tests.</summary>
internal static class PixelFixtures
{
    public static readonly Color32 Skin = new(210, 160, 130, 255);
    public static readonly Color32 Erased = new(255, 255, 255, 0);

    public static Texture2D Solid(int w, int h, Color32 c)
    {
        var t = new Texture2D(w, h, "solid");
        t.Fill(c);
        t.TakeDirtyRegion(out _);
        return t;
    }

    /// <summary>A seeded mess of colours, a quarter of them fully transparent and some half transparent.</summary>
    public static Texture2D Mottled(int w, int h, int seed)
    {
        var rng = new Random(seed);
        var t = new Texture2D(w, h, "mottled");
        var px = t.Pixels;
        for (int i = 0; i < px.Length; i++)
        {
            int kind = rng.Next(4);
            byte a = kind == 0 ? (byte)0 : kind == 1 ? (byte)rng.Next(1, 255) : (byte)255;
            px[i] = new Color32((byte)rng.Next(256), (byte)rng.Next(256), (byte)rng.Next(256), a);
        }
        t.ApplyAll();
        t.TakeDirtyRegion(out _);
        return t;
    }

    /// <summary>A pattern from rows of text, top row first as drawn: '#' opaque, '.' transparent.</summary>
    public static Texture2D Pattern(params string[] rowsTopFirst)
    {
        int h = rowsTopFirst.Length, w = rowsTopFirst[0].Length;
        var t = new Texture2D(w, h, "pattern");
        for (int r = 0; r < h; r++)
            for (int x = 0; x < w; x++)
                t.SetPixel32(x, h - 1 - r, rowsTopFirst[r][x] == '#' ? new Color32(255, 255, 255, 255) : new Color32(255, 255, 255, 0));
        t.Apply();
        return t;
    }

    public static PixelBrush Dot => PixelBrush.FromOffsets([Vector2.Zero]);

    public static PixelBrush Plus => PixelBrush.FromPattern(Pattern(".#.", "###", ".#."));
}
