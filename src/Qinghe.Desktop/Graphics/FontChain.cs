using FontStashSharp;
using FontStashSharp.Interfaces;
using Qinghe.Engine;

namespace Qinghe.Desktop;

/// <summary>
/// The font files in fallback order in one FontStashSharp system with a 2048 atlas, sized by the em
/// as the engine's layout is (<see cref="EmSizedFace"/>). It also keeps each loaded face, so it can
/// tell where FontStashSharp puts a line's baseline: FontStashSharp lays a line out from its top, one
/// ascent above the baseline, taking the ascent from the face of the line's first drawable character.
/// </summary>
public sealed class FontChain : IDisposable
{
    /// <summary>Loads each face sized by its em and records it.</summary>
    private sealed class EmSizedLoader(IFontLoader inner, List<IFontSource> faces) : IFontLoader
    {
        public IFontSource Load(byte[] data)
        {
            var face = new EmSizedFace(inner.Load(data), EmSizedFace.ReadPixelHeightPerEm(data) ?? 1f);
            faces.Add(face);
            return face;
        }
    }

    private readonly List<IFontSource> _faces = new();
    private readonly FontSystem _system;
    private readonly int? _defaultCharacter;

    public FontChain(IEnumerable<string> files, Log log)
    {
        var settings = new FontSystemSettings
        {
            TextureWidth = 2048,
            TextureHeight = 2048,
            PremultiplyAlpha = true,
            FontLoader = new EmSizedLoader(new FontStashSharp.Rasterizers.StbTrueTypeSharp.StbTrueTypeSharpLoader(new FontStashSharp.Rasterizers.StbTrueTypeSharp.StbTrueTypeSharpSettings()), _faces),
        };
        // The engine's layout sets glyphs at their plain advances, without kerning.
        _system = new FontSystem(settings) { UseKernings = false };
        _defaultCharacter = _system.DefaultCharacter;
        foreach (var file in files)
        {
            try
            {
                byte[] data = File.ReadAllBytes(file);
                if (IsCollection(data))
                {
                    log.Warning($"Font file {file} is a font collection, which the window cannot read; it is skipped.");
                    continue;
                }
                _system.AddFont(data);
                Files.Add(file);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or InvalidOperationException or IndexOutOfRangeException)
            {
                log.Warning($"Font file {file} could not be read ({e.Message}); it is skipped.");
            }
        }
        if (Files.Count == 0) log.Warning("No font could be loaded; text is not drawn in the window.");
    }

    /// <summary>The files actually loaded, in fallback order.</summary>
    public List<string> Files { get; } = new();
    public bool HasFonts => Files.Count > 0;
    public FontSystem System => _system;

    public DynamicSpriteFont Font(int pixelSize) => _system.GetFont(pixelSize);

    /// <summary>How far below the top of FontStashSharp's layout the baseline of this line lies, in
    /// pixels at <paramref name="pixelSize"/>.</summary>
    public int Ascent(string line, int pixelSize)
    {
        for (int i = 0; i < line.Length; i += char.IsSurrogatePair(line, i) ? 2 : 1)
        {
            var face = FaceFor(char.ConvertToUtf32(line, i)) ?? (_defaultCharacter is int d ? FaceFor(d) : null);
            if (face is null) continue;
            face.GetMetricsForSize(pixelSize, out int ascent, out _, out _);
            return ascent;
        }
        return 0;
    }

    /// <summary>Rasterises a glyph or two of each face into a scratch buffer, with no texture: run on a
    /// worker, it readies the rasteriser's code so the first text drawn on the main thread is quick.</summary>
    public void WarmRasterizer()
    {
        var scratch = new byte[64 * 64];
        foreach (var face in _faces)
            foreach (int codepoint in (ReadOnlySpan<int>)['A', '青'])
            {
                if (face.GetGlyphId(codepoint) is not int glyph) continue;
                face.GetGlyphMetrics(glyph, 14, out _, out int x0, out int y0, out int x1, out int y1);
                int w = Math.Clamp(x1 - x0, 1, 64), h = Math.Clamp(y1 - y0, 1, 64);
                face.RasterizeGlyphBitmap(glyph, 14, scratch, 0, w, h, 64);
            }
    }

    private IFontSource? FaceFor(int codepoint)
    {
        foreach (var face in _faces)
            if (face.GetGlyphId(codepoint) is not null) return face;
        return null;
    }

    private static bool IsCollection(byte[] data) => data.Length >= 4 && data[0] == 't' && data[1] == 't' && data[2] == 'c' && data[3] == 'f';

    public void Dispose() => _system.Dispose();
}
