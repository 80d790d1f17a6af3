using Qinghe.Engine;

namespace Qinghe.Bench;

internal static class BenchTextures
{
    /// <summary>A 512 x 512 symptom-like picture: opaque skin in a disc, transparent around it, seeded noise in the colour.</summary>
    public static Texture2D Symptom(int size = 512, int seed = 42)
    {
        var rng = new Random(seed);
        var tex = new Texture2D(size, size, "bench symptom");
        var px = tex.Pixels;
        float r = size * 0.45f, c = size / 2f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float dx = x - c, dy = y - c;
                byte a = dx * dx + dy * dy <= r * r ? (byte)255 : (byte)0;
                px[y * size + x] = new Color32((byte)(180 + rng.Next(40)), (byte)(140 + rng.Next(40)), (byte)(110 + rng.Next(40)), a);
            }
        tex.ApplyAll();
        tex.TakeDirtyRegion(out _);
        return tex;
    }
}
