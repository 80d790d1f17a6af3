using SkiaSharp;

namespace Qinghe.Engine;

/// <summary>No fonts at all: text is measured as empty and not drawn.</summary>
public sealed class EmptyFontProvider : IFontProvider
{
    /// <summary>The one instance.</summary>
    public static readonly EmptyFontProvider Instance = new();
    /// <inheritdoc/>
    public IReadOnlyList<string> FontFiles => [];
    /// <inheritdoc/>
    public SKTypeface? TypefaceFor(int codepoint) => null;
}
