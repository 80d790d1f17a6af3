using Qinghe.Engine;

namespace Qinghe.Desktop;

/// <summary>Which font files the window draws with: the game's font provider's chain when there is one,
/// else common system faces, so text still shows on a bare machine.</summary>
public static class FontFiles
{
    private static readonly string[] SystemFallbacks =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/truetype/noto/NotoSans-Regular.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Regular.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/Library/Fonts/Arial Unicode.ttf",
        "/System/Library/Fonts/Supplemental/Arial.ttf",
        @"C:\Windows\Fonts\arial.ttf",
        @"C:\Windows\Fonts\simhei.ttf",
    ];

    public static IReadOnlyList<string> For(Runtime runtime)
    {
        var provided = runtime.GetService<IFontProvider>()?.FontFiles;
        if (provided is { Count: > 0 }) return provided;
        return SystemFallbacks.Where(File.Exists).ToList();
    }
}
