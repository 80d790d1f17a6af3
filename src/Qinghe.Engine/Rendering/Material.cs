using System.Numerics;

namespace Qinghe.Engine;

/// <summary>How a line or particle looks: a main texture with an offset and scale for its coordinates, and a tint.</summary>
public sealed class Material
{
    /// <summary>A material showing a texture.</summary>
    public Material(Texture2D? mainTexture = null, string name = "") { MainTexture = mainTexture; Name = name; }

    /// <summary>A name for logs.</summary>
    public string Name { get; set; }
    /// <summary>The texture drawn; none draws plain colour.</summary>
    public Texture2D? MainTexture { get; set; }
    /// <summary>Added to texture coordinates; moving it makes dashes crawl.</summary>
    public Vector2 MainTextureOffset { get; set; }
    /// <summary>Multiplies texture coordinates (repeats per world unit along a tiled line).</summary>
    public Vector2 MainTextureScale { get; set; } = Vector2.One;
    /// <summary>The tint multiplied into the texture.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>A repeating dash pattern: <paramref name="on"/> opaque pixels then <paramref name="off"/> clear ones, one pixel high.</summary>
    public static Texture2D MakeDashTexture(int on = 8, int off = 8, Color32? color = null)
    {
        on = Math.Max(1, on);
        off = Math.Max(0, off);
        var t = new Texture2D(on + off, 1, "dash") { WrapMode = WrapMode.Repeat, FilterMode = FilterMode.Point };
        var c = color ?? new Color32(255, 255, 255, 255);
        for (int x = 0; x < on + off; x++) t.Pixels[x] = x < on ? c : new Color32(c.R, c.G, c.B, 0);
        t.ApplyAll();
        return t;
    }
}
