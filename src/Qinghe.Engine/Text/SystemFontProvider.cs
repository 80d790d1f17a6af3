using System.Collections.Concurrent;
using SkiaSharp;

namespace Qinghe.Engine;

/// <summary>
/// The system's fonts as a fallback chain: a Latin face, then a face with Chinese glyphs. Single-face
/// TTF/OTF files are preferred; when the only Chinese font is a collection (.ttc), its face is copied
/// into a font file of its own in a cache folder, since the window's text renderer cannot read
/// collections. A missing Chinese font is one warning (Latin text still works); no font at all is one
/// error, and text is then not drawn.
/// </summary>
public sealed class SystemFontProvider : IFontProvider
{
    internal const string LatinSample = "AaZz09";
    internal const string CjkSample = "中文青禾的";
    private const int MaxExamined = 150;
    private const int MaxCollectionsExamined = 20;

    private static readonly ConcurrentDictionary<string, Lazy<Found>> DefaultSearches = new(StringComparer.Ordinal);
    private static readonly Lazy<string> ProcessFolder = new(() => Directory.CreateTempSubdirectory("qinghe-fonts-").FullName);
    private readonly FontFileProvider _chain;

    private sealed record Found(string? Latin, string? Cjk, bool LatinCoversCjk, List<string> Notes);

    private SystemFontProvider(Found found, Log? log)
    {
        LatinFile = found.Latin;
        CjkFile = found.Cjk;
        var files = new List<string>();
        if (found.Latin is not null) files.Add(found.Latin);
        if (found.Cjk is not null && found.Cjk != found.Latin) files.Add(found.Cjk);
        _chain = new FontFileProvider(files, log);
        HasCjk = found.Cjk is not null || found.LatinCoversCjk;
    }

    /// <summary>The Latin font file, or null when none was found.</summary>
    public string? LatinFile { get; }
    /// <summary>The Chinese font file (a copied face when the system's is a collection), or null.</summary>
    public string? CjkFile { get; }
    /// <summary>Whether Chinese text can be drawn.</summary>
    public bool HasCjk { get; }
    /// <summary>Whether any font file was found.</summary>
    public bool HasAnyFont => _chain.FontFiles.Count > 0;

    /// <inheritdoc/>
    public IReadOnlyList<string> FontFiles => _chain.FontFiles;
    /// <inheritdoc/>
    public SKTypeface? TypefaceFor(int codepoint) => _chain.TypefaceFor(codepoint);

    /// <summary>
    /// Finds the fonts and reports what it found to <paramref name="log"/>. Faces copied out of
    /// collections go to <paramref name="cacheFolder"/> (the data folder's fonts), else to the user's
    /// cache folder. The default search runs once per process; its report is repeated per call.
    /// </summary>
    public static SystemFontProvider Discover(Log log, string? cacheFolder = null, FontSearchOptions? options = null)
    {
        string folder = cacheFolder ?? UserCacheFolder() ?? ProcessFolder.Value;
        var found = options is null
            ? DefaultSearches.GetOrAdd(folder, f => new Lazy<Found>(() => Search(new FontSearchOptions(), f))).Value
            : Search(options, folder);
        foreach (var note in found.Notes) log.Info(note);
        if (found.Latin is null && found.Cjk is null)
            log.Error($"No usable font was found, so no text will be drawn. {InstallHint(latinToo: true)}");
        else
        {
            log.Info($"Fonts: Latin {Describe(found.Latin)}, Chinese {(found.LatinCoversCjk && found.Cjk is null ? "in the same font" : Describe(found.Cjk))}.");
            if (found.Cjk is null && !found.LatinCoversCjk)
                log.Warning($"No font with Chinese glyphs was found, so Chinese text will not show (Latin text is fine). {InstallHint(latinToo: false)}");
        }
        return new SystemFontProvider(found, log);
    }

    /// <summary>Runs the default search for <paramref name="cacheFolder"/> on a worker, so that a later
    /// <see cref="Discover"/> with that folder finds it done (or waits for it rather than searching twice).
    /// A failure is left for that call to report.</summary>
    public static Task Prefetch(string? cacheFolder = null)
    {
        string folder = cacheFolder ?? UserCacheFolder() ?? ProcessFolder.Value;
        var search = DefaultSearches.GetOrAdd(folder, f => new Lazy<Found>(() => Search(new FontSearchOptions(), f)));
        return Task.Run(() =>
        {
            try { _ = search.Value; }
            catch (Exception) { }
        });
    }

    private static string Describe(string? file) => file is null ? "none" : $"'{file}'";

    private static string InstallHint(bool latinToo)
    {
        if (OperatingSystem.IsWindows()) return "Add a TrueType font with Chinese glyphs (for example SimHei or Microsoft YaHei) in the system's font settings.";
        if (OperatingSystem.IsMacOS()) return "Install a TrueType or OpenType font with Chinese glyphs into ~/Library/Fonts.";
        return latinToo
            ? "Install fonts, for example on Debian or Ubuntu: apt-get install fonts-dejavu-core fonts-noto-cjk (or fonts-droid-fallback, fonts-wqy-microhei)."
            : "Install one, for example on Debian or Ubuntu: apt-get install fonts-noto-cjk (or fonts-droid-fallback, fonts-wqy-microhei).";
    }

    private static Found Search(FontSearchOptions options, string cacheFolder)
    {
        var notes = new List<string>();
        var latin = Pick(FontDiscovery.LatinCandidates(options), LatinSample, cacheFolder, notes);
        bool latinCoversCjk = latin is not null && FontFileProvider.Load(latin) is { } lt && FontFileProvider.Covers(lt, CjkSample);
        string? cjk = latinCoversCjk ? null : Pick(FontDiscovery.CjkCandidates(options), CjkSample, cacheFolder, notes);
        return new Found(latin, cjk, latinCoversCjk, notes);
    }

    /// <summary>The first single-face file that covers the sample; failing that, the first collection
    /// face that does, copied out.</summary>
    private static string? Pick(List<FontFace> candidates, string sample, string cacheFolder, List<string> notes)
    {
        int examined = 0;
        foreach (var c in candidates)
        {
            if (c.IsCollection || FontCollectionExtractor.IsCollection(c.File)) continue;
            if (++examined > MaxExamined) break;
            if (FontFileProvider.Load(c.File) is { } t && FontFileProvider.Covers(t, sample)) return Path.GetFullPath(c.File);
        }
        examined = 0;
        foreach (var c in candidates)
        {
            if (!(c.IsCollection || FontCollectionExtractor.IsCollection(c.File))) continue;
            if (++examined > MaxCollectionsExamined) break;
            int glyphs;
            using (var face = LoadFace(c))
            {
                if (face is null || !FontFileProvider.Covers(face, sample)) continue;
                glyphs = face.GlyphCount;
            }
            var copied = FontCollectionExtractor.Extract(c.File, c.Index, cacheFolder, out var problem);
            if (copied is null) { notes.Add($"Font collection face skipped: {problem}."); continue; }
            var loaded = FontFileProvider.Load(copied);
            if (loaded is null || loaded.GlyphCount != glyphs || !FontFileProvider.Covers(loaded, sample))
            {
                notes.Add($"Font face {c.Index} of '{c.File}' did not copy cleanly to '{copied}'; skipped.");
                continue;
            }
            notes.Add($"Font face {c.Index} of the collection '{c.File}' is used from '{copied}'.");
            return copied;
        }
        return null;
    }

    private static SKTypeface? LoadFace(FontFace face)
    {
        try { return File.Exists(face.File) ? SKTypeface.FromFile(face.File, face.Index) : null; }
        catch (Exception) { return null; }
    }

    /// <summary>The user's cache folder for fonts, or null when the system gives none.</summary>
    private static string? UserCacheFolder()
    {
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        string? root;
        if (OperatingSystem.IsWindows())
        {
            var local = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
            root = string.IsNullOrEmpty(local) ? null : Path.Combine(local, "Qinghe", "Cache");
        }
        else if (OperatingSystem.IsMacOS()) root = string.IsNullOrEmpty(home) ? null : Path.Combine(home, "Library", "Caches", "Qinghe");
        else
        {
            var xdg = Environment.GetEnvironmentVariable("XDG_CACHE_HOME");
            root = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg) ? Path.Combine(xdg, "qinghe")
                : string.IsNullOrEmpty(home) ? null : Path.Combine(home, ".cache", "qinghe");
        }
        if (root is null) return null;
        try
        {
            var folder = Path.Combine(root, "fonts");
            Directory.CreateDirectory(folder);
            return folder;
        }
        catch (IOException) { return null; }
        catch (UnauthorizedAccessException) { return null; }
    }
}
