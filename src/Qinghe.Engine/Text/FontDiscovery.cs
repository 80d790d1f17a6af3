/*
 * Builds ranked lists of font faces that may suit Latin or Chinese text; it never opens the fonts,
 * so the caller still has to check glyphs. Both candidate methods append sources in order of
 * trust: a file named in the options, the extra folders, then well-known names, fontconfig's
 * answers and plain folder contents. Sources overlap freely, because a last pass keeps the first
 * mention of each face. Folder walks go through one scan with a small per-thread cache, and
 * fontconfig is reached by running its command-line tools, whose failure only yields an empty
 * list.
 */
using System.ComponentModel;
using System.Diagnostics;
using System.Globalization;

namespace Qinghe.Engine;

/// <summary>A font face on disk: the file and the face's index within it (0 unless a collection).</summary>
public readonly record struct FontFace(string File, int Index)
{
    /// <summary>True for collection files (.ttc, .otc), which the window's text renderer cannot read.</summary>
    public bool IsCollection => File.EndsWith(".ttc", StringComparison.OrdinalIgnoreCase) || File.EndsWith(".otc", StringComparison.OrdinalIgnoreCase);
}

/// <summary>Lists candidate system fonts, best first: fontconfig on Linux, the standard font
/// folders everywhere (and on Linux when fontconfig is missing).</summary>
internal static class FontDiscovery
{
    /// <summary>
    /// Entries must stay lower case and keep the dot, since the scan lower-cases each file's
    /// extension before looking it up here.
    /// </summary>
    private static readonly string[] FontExtensions = [".ttf", ".otf", ".ttc", ".otc"];

    // Well-known file names, best first, for when fontconfig cannot rank the fonts for us.
    private static readonly string[] LatinNames =
    [
        "DejaVuSans.ttf", "NotoSans-Regular.ttf", "LiberationSans-Regular.ttf", "Roboto-Regular.ttf", "FreeSans.ttf",
        "OpenSans-Regular.ttf", "segoeui.ttf", "arial.ttf", "Arial.ttf", "Verdana.ttf", "verdana.ttf", "tahoma.ttf",
        "Helvetica.ttc", "HelveticaNeue.ttc",
    ];

    private static readonly string[] CjkNames =
    [
        "NotoSansSC-Regular.otf", "NotoSansSC-Regular.ttf", "NotoSansCJKsc-Regular.otf", "SourceHanSansSC-Regular.otf",
        "SourceHanSansCN-Regular.otf", "DroidSansFallbackFull.ttf", "DroidSansFallback.ttf", "Deng.ttf", "simhei.ttf",
        "msyh.ttf", "Arial Unicode.ttf", "ARIALUNI.TTF", "NotoSansCJK-Regular.ttc", "NotoSansCJKsc-Regular.ttc",
        "wqy-microhei.ttc", "wqy-zenhei.ttc", "msyh.ttc", "PingFang.ttc", "Hiragino Sans GB.ttc", "STHeiti Medium.ttc",
        "STHeiti Light.ttc", "simsun.ttc", "uming.ttc", "ukai.ttc",
    ];

    /// <summary>Latin candidates in order of preference.</summary>
    public static List<FontFace> LatinCandidates(FontSearchOptions options)
    {
        var list = new List<FontFace>();
        if (options.LatinFile is { } given) list.Add(new FontFace(given, 0));
        AddAll(list, [.. options.ExtraFolders]);
        var folders = Folders(options);
        // Known names go in ahead of fontconfig's ranking, so on Linux an installed DejaVuSans.ttf
        // outranks fontconfig's own first choice.
        AddByName(list, folders, LatinNames);
        if (options.UseSystemFonts && OperatingSystem.IsLinux())
            list.AddRange(FontConfig("fc-match", "-s", "-f", "%{file}\t%{index}\n", "sans-serif:lang=en"));
        AddAll(list, folders);
        return Distinct(list);
    }

    /// <summary>CJK candidates in order of preference (each still to be checked for Chinese glyphs).</summary>
    public static List<FontFace> CjkCandidates(FontSearchOptions options)
    {
        var list = new List<FontFace>();
        if (options.CjkFile is { } given) list.Add(new FontFace(given, 0));
        AddAll(list, [.. options.ExtraFolders]);
        var folders = Folders(options);
        bool fontconfigKnows = false;
        if (options.UseSystemFonts && OperatingSystem.IsLinux())
        {
            // fontconfig knows which fonts cover Chinese; its sorted match says which it prefers.
            var ranked = FontConfig("fc-match", "-s", "-f", "%{file}\t%{index}\n", "sans-serif:lang=zh-cn");
            // The sorted match also lists fonts without Chinese coverage, so only faces in this
            // set are taken from it. Faces compare by path and index, so both tools must report a
            // file identically to match.
            var covering = new HashSet<FontFace>(FontConfig("fc-list", "-f", "%{file}\t%{index}\n", ":lang=zh-cn"));
            fontconfigKnows = ranked.Count > 0;
            foreach (var face in ranked)
                if (covering.Contains(face)) list.Add(face);
            // Covering faces that the ranking left out still follow. A set has no dependable
            // order, hence the sort; faces already added are repeated here and dropped at the end.
            list.AddRange(covering.OrderBy(f => f.File, StringComparer.Ordinal).ThenBy(f => f.Index));
        }
        AddByName(list, folders, CjkNames);
        // Without fontconfig's word on coverage, any font file may turn out to have the glyphs.
        if (!fontconfigKnows) AddAll(list, folders);
        return Distinct(list);
    }

    /// <summary>The font folders to search: the extra ones, then the system's.</summary>
    public static List<string> Folders(FontSearchOptions options)
    {
        // A copy, so adding system folders leaves the caller's options unchanged.
        var folders = new List<string>(options.ExtraFolders);
        if (!options.UseSystemFonts) return folders;
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (OperatingSystem.IsWindows())
        {
            folders.Add(Environment.GetFolderPath(Environment.SpecialFolder.Fonts));
            folders.Add(Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "Microsoft", "Windows", "Fonts"));
        }
        else if (OperatingSystem.IsMacOS())
        {
            folders.AddRange(["/System/Library/Fonts", "/System/Library/Fonts/Supplemental", "/Library/Fonts", Path.Combine(home, "Library", "Fonts")]);
        }
        else
        {
            // An XDG_DATA_HOME that is set but empty counts as unset and falls back to
            // .local/share under the home folder.
            string dataHome = Environment.GetEnvironmentVariable("XDG_DATA_HOME") is { Length: > 0 } x ? x : Path.Combine(home, ".local", "share");
            folders.AddRange([Path.Combine(dataHome, "fonts"), Path.Combine(home, ".fonts"), "/usr/local/share/fonts", "/usr/share/fonts"]);
        }
        // GetFolderPath gives an empty string for a folder the system does not define; such
        // entries are dropped.
        return folders.Where(f => !string.IsNullOrEmpty(f)).ToList();
    }

    private static void AddByName(List<FontFace> into, List<string> folders, string[] names)
    {
        // Names form the outer loop, so a name's rank beats folder order: DejaVuSans.ttf in the
        // last folder still precedes arial.ttf in the first.
        var files = AllFontFiles(folders);
        foreach (var name in names)
            foreach (var file in files)
                if (string.Equals(Path.GetFileName(file), name, StringComparison.OrdinalIgnoreCase)) into.Add(new FontFace(file, 0));
    }

    private static void AddAll(List<FontFace> into, List<string> folders)
    {
        // The index is always 0, so a collection found by folder walk offers only its first face;
        // other faces can come only from fontconfig.
        foreach (var file in AllFontFiles(folders)) into.Add(new FontFace(file, 0));
    }

    /// <summary>
    /// Holds just the latest scan, keyed by the joined folder list. Being per thread it needs no
    /// lock. It spares a second walk when one search uses the same folders by name and then in
    /// full. The cached list itself is handed out, so callers must only read it.
    /// </summary>
    [ThreadStatic] private static (string Key, List<string> Files)? _lastScan;

    /// <summary>Every font file under the folders (a bounded walk, sorted for a stable order).</summary>
    private static List<string> AllFontFiles(List<string> folders)
    {
        string key = string.Join('\n', folders);
        if (_lastScan is { } last && last.Key == key) return last.Files;
        var files = new List<string>();
        // Setting AttributesToSkip to System alone replaces the default, which also skips hidden
        // entries, so hidden font folders are searched.
        var options = new EnumerationOptions { RecurseSubdirectories = true, IgnoreInaccessible = true, MaxRecursionDepth = 6, AttributesToSkip = FileAttributes.System };
        foreach (var folder in folders)
        {
            if (!Directory.Exists(folder)) continue;
            var found = new List<string>();
            try
            {
                foreach (var file in Directory.EnumerateFiles(folder, "*", options))
                {
                    if (FontExtensions.Contains(Path.GetExtension(file).ToLowerInvariant())) found.Add(file);
                    // The cap counts font files per folder, not entries visited. It applies before
                    // sorting, so enumeration order decides which files a huge folder keeps.
                    if (found.Count >= 20_000) break;
                }
            }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
            // Sorting each folder separately keeps earlier folders ahead. Files found before an
            // exception are kept too.
            found.Sort(StringComparer.Ordinal);
            files.AddRange(found);
        }
        _lastScan = (key, files);
        return files;
    }

    /// <summary>Runs a fontconfig tool and reads "file TAB index" lines; empty when the tool is missing or fails.</summary>
    private static List<FontFace> FontConfig(string tool, params string[] args)
    {
        var faces = new List<FontFace>();
        string? output = Run(tool, args);
        if (output is null) return faces;
        foreach (var line in output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var parts = line.Split('\t');
            if (parts[0].Length == 0 || !Path.IsPathRooted(parts[0])) continue;
            // Only the low 16 bits are kept, so 65537 (0x10001) becomes face 1. A missing or
            // unreadable index becomes 0.
            int index = parts.Length > 1 && int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int i) ? i & 0xFFFF : 0;
            faces.Add(new FontFace(parts[0], index));
        }
        return faces;
    }

    private static string? Run(string tool, string[] args)
    {
        try
        {
            var start = new ProcessStartInfo(tool) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false, CreateNoWindow = true };
            foreach (var a in args) start.ArgumentList.Add(a);
            using var process = Process.Start(start);
            if (process is null) return null;
            // Both pipes are drained before waiting; otherwise a tool that fills one would block
            // and run into the timeout.
            var read = process.StandardOutput.ReadToEndAsync();
            _ = process.StandardError.ReadToEndAsync();
            // After five seconds the tool is killed and its partial output discarded. Kill throws
            // InvalidOperationException if the process has already exited, which is harmless here.
            if (!process.WaitForExit(5000)) { try { process.Kill(); } catch (InvalidOperationException) { } return null; }
            return process.ExitCode == 0 ? read.GetAwaiter().GetResult() : null;
        }
        catch (Win32Exception) { return null; }
        catch (InvalidOperationException) { return null; }
        catch (IOException) { return null; }
    }

    /// <summary>
    /// Keeps the first occurrence of each face, so a repeat from a lower-ranked source cannot
    /// change the order.
    /// </summary>
    private static List<FontFace> Distinct(List<FontFace> list)
    {
        var seen = new HashSet<FontFace>();
        var result = new List<FontFace>();
        foreach (var f in list)
            if (seen.Add(f)) result.Add(f);
        return result;
    }
}
