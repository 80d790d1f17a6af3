using SkiaSharp;

namespace Qinghe.Engine;

/// <summary>The fonts the game draws with: a Latin face and, when the system has one, a CJK face.
/// Both hosts measure and draw text with the same font files, so layout matches.</summary>
public interface IFontProvider
{
    /// <summary>Font files in fallback order (Latin first); empty when none was found.</summary>
    IReadOnlyList<string> FontFiles { get; }
    /// <summary>The typeface that has a glyph for this character (the first in the chain that does), or null.</summary>
    SKTypeface? TypefaceFor(int codepoint);
}
