using Qinghe.Engine;

namespace Qinghe.Showcase;

/// <summary>The machine's fonts, found once per process, for both the headless and the window run of the
/// showcase, so the two lay out and draw the labels with the same files.</summary>
public static class ShowcaseFonts
{
    private static readonly Lazy<SystemFontProvider> Found = new(() => SystemFontProvider.Discover(new Log()));

    public static SystemFontProvider Provider => Found.Value;

    /// <summary>Why the label checks cannot run here, or null when both a Latin and a Chinese font exist.</summary>
    public static string? MissingReason =>
        !Provider.HasAnyFont ? "No font on this machine, so the showcase's labels draw nothing (install fonts-dejavu-core and fonts-droid-fallback)."
        : !Provider.HasCjk ? "No font with Chinese glyphs on this machine, so the showcase's Chinese label draws nothing (install fonts-droid-fallback or fonts-noto-cjk)."
        : null;
}
