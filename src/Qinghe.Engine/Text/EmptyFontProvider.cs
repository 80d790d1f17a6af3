using SkiaSharp;

namespace Qinghe.Engine;

/// <summary>No fonts at all: text is measured as empty and not drawn.</summary>
public sealed class EmptyFontProvider : IFontProvider
{
    public static readonly EmptyFontProvider Instance = new();
    public IReadOnlyList<string> FontFiles => [];
    public SKTypeface? TypefaceFor(int codepoint) => null;
}
