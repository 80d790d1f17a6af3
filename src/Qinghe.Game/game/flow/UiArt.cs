using System.Collections.Concurrent;
using System.Globalization;
using Qinghe.Engine;

namespace Qinghe.Game;

/// <summary>
/// The screens' colours and shapes. Cards, pills and buttons are drawn at the exact pixel size they
/// are shown at (rounded corners stay round whatever the size); icons come from the art folder when
/// the picture exists there and from our own small drawings otherwise.
/// </summary>
public static class UiArt
{
    public const string Mint = "#7fcbb0";
    public const string MintDark = "#5aa98e";
    public const string MintPale = "#d4efe5";
    public const string Coral = "#f28b82";
    public const string CoralDark = "#d9665d";
    public const string Gold = "#f5c04a";
    public const string GoldDark = "#d39a1f";
    public const string Teal = "#23423c";
    public const string Cream = "#f8f1e7";
    public const string CreamDark = "#e6dac8";
    public const string Wood = "#c89b6d";
    public const string WoodDark = "#9c7148";
    public const string Grey = "#b8c2c8";

    public static Color C(string hex, float alpha = 1f) => Color.FromHex(hex) with { A = alpha };

    private static readonly ConcurrentDictionary<string, Sprite> Drawn = new(StringComparer.Ordinal);

    /// <summary>A rounded rectangle face over a darker lip (the button's depth), with an optional outline.</summary>
    public static Sprite Panel(int width, int height, int radius, string face, string? faceBottom = null, string? lip = null,
        int lipHeight = 0, string? outline = null, float outlineWidth = 0)
    {
        string key = string.Join('|', "panel", width, height, radius, face, faceBottom, lip, lipHeight, outline, outlineWidth);
        return Drawn.GetOrAdd(key, _ =>
        {
            var inv = CultureInfo.InvariantCulture;
            float half = outlineWidth / 2;
            float faceH = height - lipHeight;
            string bottom = faceBottom ?? face;
            var svg = new System.Text.StringBuilder();
            svg.Append(inv, $"<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"{width}\" height=\"{height}\" viewBox=\"0 0 {width} {height}\">");
            svg.Append(inv, $"<defs><linearGradient id=\"g\" x1=\"0\" y1=\"0\" x2=\"0\" y2=\"1\"><stop offset=\"0\" stop-color=\"{face}\"/><stop offset=\"1\" stop-color=\"{bottom}\"/></linearGradient></defs>");
            if (lip is not null && lipHeight > 0)
                svg.Append(inv, $"<rect x=\"{half}\" y=\"{lipHeight + half}\" width=\"{width - outlineWidth}\" height=\"{faceH - outlineWidth}\" rx=\"{radius}\" fill=\"{lip}\"/>");
            svg.Append(inv, $"<rect x=\"{half}\" y=\"{half}\" width=\"{width - outlineWidth}\" height=\"{faceH - outlineWidth}\" rx=\"{radius}\" fill=\"url(#g)\"");
            if (outline is not null && outlineWidth > 0) svg.Append(inv, $" stroke=\"{outline}\" stroke-width=\"{outlineWidth}\"");
            svg.Append("/>");
            // A soft sheen along the top edge.
            svg.Append(inv, $"<rect x=\"{radius * 0.6f + half}\" y=\"{outlineWidth + 6}\" width=\"{Math.Max(0, width - 2 * radius * 0.6f - outlineWidth)}\" height=\"{Math.Max(4, faceH * 0.18f)}\" rx=\"{Math.Max(2, faceH * 0.09f)}\" fill=\"#ffffff\" fill-opacity=\"0.18\"/>");
            svg.Append("</svg>");
            return Raster(svg.ToString(), key);
        });
    }

    /// <summary>A plain filled circle with an optional ring.</summary>
    public static Sprite Disc(int diameter, string fill, string? ring = null, float ringWidth = 0, float fillOpacity = 1f)
    {
        string key = string.Join('|', "disc", diameter, fill, ring, ringWidth, fillOpacity);
        return Drawn.GetOrAdd(key, _ =>
        {
            var inv = CultureInfo.InvariantCulture;
            float r = diameter / 2f;
            string stroke = ring is not null && ringWidth > 0 ? string.Format(inv, " stroke=\"{0}\" stroke-width=\"{1}\"", ring, ringWidth) : "";
            string svg = string.Format(inv,
                "<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"{0}\" height=\"{0}\" viewBox=\"0 0 {0} {0}\"><circle cx=\"{1}\" cy=\"{1}\" r=\"{2}\" fill=\"{3}\" fill-opacity=\"{4}\"{5}/></svg>",
                diameter, r, r - ringWidth / 2 - 0.5f, fill, fillOpacity, stroke);
            return Raster(svg, key);
        });
    }

    /// <summary>A glyph from <see cref="UiGlyphs"/> on a 100 x 100 view box, drawn at <paramref name="pixels"/>.</summary>
    public static Sprite Glyph(string name, string body, int pixels = 128)
    {
        string key = "glyph|" + name + "|" + pixels;
        return Drawn.GetOrAdd(key, _ => Raster(
            $"<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"{pixels}\" height=\"{pixels}\" viewBox=\"0 0 100 100\">{body}</svg>", name));
    }

    /// <summary>The same picture at another scale: <paramref name="pixelsPerUnit"/> pixels per world unit.</summary>
    public static Sprite AtScale(Sprite sprite, float pixelsPerUnit) =>
        new(sprite.Texture, sprite.Rect, sprite.Pivot, pixelsPerUnit, sprite.Name);

    /// <summary>The art folder's picture of that name when it exists, else our own drawing of it.</summary>
    public static Sprite Icon(Runtime runtime, string artName, Func<Sprite> fallback)
    {
        if (SvgSprites.Of(runtime).FindFile(artName) is not null && runtime.Resources.Load<Sprite>(artName) is { } art) return art;
        return fallback();
    }

    /// <summary>A picture from the art folder (a visible placeholder when it is missing).</summary>
    public static Sprite? Art(Runtime runtime, string name) =>
        string.IsNullOrEmpty(name) ? null : runtime.Resources.Load<Sprite>(name);

    private static Sprite Raster(string svg, string name)
    {
        var texture = SvgRaster.RasterizeKept(svg, null, name);
        texture.Name = name;
        return new Sprite(texture, name: name);
    }
}
