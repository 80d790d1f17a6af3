namespace Qinghe.Engine;

/// <summary>Where the game keeps the player's settings, logs and files on each system.</summary>
public static class DataFolders
{
    /// <summary>The environment variable that names the data folder.</summary>
    public const string EnvironmentVariable = "QINGHE_DATA_DIR";

    /// <summary>An explicit folder wins, then QINGHE_DATA_DIR, then the system's per-user data folder.</summary>
    public static string Resolve(string? explicitFolder = null)
    {
        if (!string.IsNullOrWhiteSpace(explicitFolder)) return Path.GetFullPath(explicitFolder);
        var fromEnv = Environment.GetEnvironmentVariable(EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(fromEnv)) return Path.GetFullPath(fromEnv);
        if (OperatingSystem.IsWindows())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), "Qinghe");
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (OperatingSystem.IsMacOS())
            return Path.Combine(home, "Library", "Application Support", "Qinghe");
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        return Path.Combine(string.IsNullOrWhiteSpace(xdg) ? Path.Combine(home, ".local", "share") : xdg, "qinghe");
    }

    /// <summary>
    /// The machine's cache folder for what the game can make again (rasters of its pictures):
    /// QINGHE_CACHE_DIR ("off": none, null), else the system's per-user cache folder.
    /// </summary>
    public static string? CacheFolder()
    {
        var fromEnv = Environment.GetEnvironmentVariable(RasterDiskCache.EnvironmentVariable);
        if (string.Equals(fromEnv?.Trim(), "off", StringComparison.OrdinalIgnoreCase)) return null;
        if (!string.IsNullOrWhiteSpace(fromEnv)) return Path.GetFullPath(fromEnv);
        if (OperatingSystem.IsWindows())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "Qinghe", "Cache");
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (string.IsNullOrEmpty(home)) return null;
        if (OperatingSystem.IsMacOS())
            return Path.Combine(home, "Library", "Caches", "Qinghe");
        var xdg = Environment.GetEnvironmentVariable("XDG_CACHE_HOME");
        return Path.Combine(string.IsNullOrWhiteSpace(xdg) ? Path.Combine(home, ".cache") : xdg, "qinghe");
    }
}
