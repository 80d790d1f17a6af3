using Qinghe.Engine;
using SkiaSharp;

namespace Qinghe.Desktop.Tests;

/// <summary>A fixed font for window tests, so glyph sizes are known (DejaVu Sans: cap height 0.729 em).</summary>
public sealed class TestFonts : IFontProvider
{
    public const string DejaVuSans = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";

    public IReadOnlyList<string> FontFiles { get; } = File.Exists(DejaVuSans)
        ? [DejaVuSans]
        : throw new FileNotFoundException($"Window tests draw text with {DejaVuSans}; install the fonts-dejavu-core package.");

    public SKTypeface? TypefaceFor(int codepoint) => null;

    public static void Install(Runtime runtime) => runtime.SetService<IFontProvider>(new TestFonts());
}
