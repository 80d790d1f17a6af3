namespace Qinghe.Engine;

/// <summary>Where <see cref="SystemFontProvider"/> looks for fonts.</summary>
public sealed record FontSearchOptions
{
    /// <summary>A Latin font file to use before any system font.</summary>
    public string? LatinFile { get; init; }
    /// <summary>A CJK font file to use before any system font.</summary>
    public string? CjkFile { get; init; }
    /// <summary>Folders searched before the system's (bundled fonts).</summary>
    public IReadOnlyList<string> ExtraFolders { get; init; } = [];
    /// <summary>Whether to ask fontconfig and look in the system's font folders.</summary>
    public bool UseSystemFonts { get; init; } = true;
}
