using System.Collections.Concurrent;
using SkiaSharp;

namespace Qinghe.Engine;

/// <summary>A fallback chain of font files given by path: a character is drawn with the first file
/// that has a glyph for it. Files that cannot be read are left out with a warning.</summary>
public sealed class FontFileProvider : IFontProvider
{
    private static readonly ConcurrentDictionary<string, Lazy<SKTypeface?>> Loaded = new(StringComparer.Ordinal);
    private readonly List<string> _files = new();
    private readonly List<SKTypeface> _typefaces = new();
    private readonly List<SKFont> _fonts = new();
    private readonly Dictionary<int, SKTypeface?> _byCodepoint = new();
    private readonly Lock _lock = new();

    /// <summary>A provider over font files, tried in order for each character; faults go to the log.</summary>
    public FontFileProvider(IEnumerable<string> files, Log? log = null)
    {
        foreach (var file in files)
        {
            var typeface = Load(file);
            if (typeface is null) { log?.Warning($"Font file '{file}' cannot be read as a TrueType or OpenType font; it is left out."); continue; }
            if (_files.Contains(file)) continue;
            _files.Add(file);
            _typefaces.Add(typeface);
            _fonts.Add(new SKFont(typeface));
        }
    }

    /// <inheritdoc/>
    public IReadOnlyList<string> FontFiles => _files;
    /// <summary>The loaded faces, in fallback order.</summary>
    public IReadOnlyList<SKTypeface> Typefaces => _typefaces;

    /// <inheritdoc/>
    public SKTypeface? TypefaceFor(int codepoint)
    {
        lock (_lock)
        {
            if (_byCodepoint.TryGetValue(codepoint, out var known)) return known;
            SKTypeface? found = null;
            for (int i = 0; i < _fonts.Count; i++)
                if (_fonts[i].ContainsGlyph(codepoint)) { found = _typefaces[i]; break; }
            _byCodepoint[codepoint] = found;
            return found;
        }
    }

    /// <summary>One typeface per file for the whole process; null when the file is not a usable font.</summary>
    internal static SKTypeface? Load(string file) =>
        Loaded.GetOrAdd(Path.GetFullPath(file), static path => new Lazy<SKTypeface?>(() =>
        {
            try
            {
                if (!File.Exists(path)) return null;
                var t = SKTypeface.FromFile(path, 0);
                return t is null || t.GlyphCount == 0 ? null : t;
            }
            catch (Exception) { return null; }
        })).Value;

    /// <summary>True when every character of <paramref name="sample"/> has a glyph in the face.</summary>
    internal static bool Covers(SKTypeface typeface, string sample)
    {
        using var font = new SKFont(typeface);
        foreach (var rune in sample.EnumerateRunes())
            if (!font.ContainsGlyph(rune.Value)) return false;
        return true;
    }
}
