/*
 * Works out where pictures are written and returns only a path; PhotoExport resolves it once,
 * keeps it, and creates the directory on its worker just before writing. Resolve asks
 * FromArguments first and falls back to Pictures, and just that fallback gets a "Qinghe"
 * subfolder. PhotoExport also calls FromArguments by itself, where a non-null result in a headless
 * run turns on saving after every level.
 */
namespace Qinghe.Game;

/// <summary>Where saved photos and screenshots go: --photos-dir, else the player's pictures folder's Qinghe folder.</summary>
public static class PhotoFolder
{
    public const string Option = "--photos-dir";

    /// <summary>The folder named by --photos-dir in the run's arguments, or null.</summary>
    public static string? FromArguments(IReadOnlyList<string> args)
    {
        for (int i = 0; i < args.Count; i++)
        {
            // The two-argument form takes whatever follows the option; as the last argument it has
            // no value and is passed over. A relative path is resolved against the current
            // directory.
            if (args[i] == Option && i + 1 < args.Count) return Path.GetFullPath(args[i + 1]);
            // The extra 1 skips the equals sign, so "--photos-dir=shots" yields "shots".
            if (args[i].StartsWith(Option + "=", StringComparison.Ordinal)) return Path.GetFullPath(args[i][(Option.Length + 1)..]);
        }
        return null;
    }

    /// <summary>The folder photos go to for this run.</summary>
    public static string Resolve(IReadOnlyList<string> args, Func<string, string?>? environment = null)
    {
        if (FromArguments(args) is { } chosen) return chosen;
        // Replaces just the variable lookups; the system folder calls in Pictures still ask the
        // real machine.
        environment ??= Environment.GetEnvironmentVariable;
        return Path.Combine(Pictures(environment), "Qinghe");
    }

    private static string Pictures(Func<string, string?> environment)
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS())
        {
            var mine = Environment.GetFolderPath(Environment.SpecialFolder.MyPictures);
            // GetFolderPath gives an empty string when the folder does not exist, and the search
            // then goes on below.
            if (mine.Length > 0) return mine;
        }
        string home = environment("HOME") is { Length: > 0 } h ? h : Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (environment("XDG_PICTURES_DIR") is { Length: > 0 } xdg && Path.IsPathRooted(xdg)) return xdg;
        // The desktop's own choice, as xdg-user-dirs writes it: XDG_PICTURES_DIR="$HOME/Bilder".
        var config = environment("XDG_CONFIG_HOME") is { Length: > 0 } c && Path.IsPathRooted(c) ? c : Path.Combine(home, ".config");
        var dirs = Path.Combine(config, "user-dirs.dirs");
        try
        {
            if (File.Exists(dirs))
                foreach (var line in File.ReadLines(dirs))
                {
                    var t = line.Trim();
                    if (!t.StartsWith("XDG_PICTURES_DIR=", StringComparison.Ordinal)) continue;
                    var value = t["XDG_PICTURES_DIR=".Length..].Trim('"').Replace("$HOME", home, StringComparison.Ordinal);
                    // A relative value is skipped and reading continues, so a later entry can
                    // still win; with none, or a read error, the result is Pictures under the home
                    // folder.
                    if (Path.IsPathRooted(value)) return value;
                }
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        return Path.Combine(home, "Pictures");
    }
}
