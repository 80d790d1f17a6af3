namespace Qinghe.Engine;

/// <summary>What the game knows of the machine: a unique id kept in the data folder, its name, its language.</summary>
public sealed class DeviceInfo
{
    internal DeviceInfo(string? dataFolder, Log log, SystemLanguage? language)
    {
        Name = Environment.MachineName;
        Model = $"{Environment.OSVersion.Platform} {Environment.OSVersion.Version}";
        SystemLanguage = language ?? SystemLanguages.FromEnvironment();
        UniqueId = LoadOrCreateId(dataFolder, log);
    }

    /// <summary>An identifier made once and kept in the data folder ("device-id").</summary>
    public string UniqueId { get; }
    /// <summary>The machine's name.</summary>
    public string Name { get; set; }
    /// <summary>The platform and its version.</summary>
    public string Model { get; }
    /// <summary>The language the game starts in; from the options or the environment.</summary>
    public SystemLanguage SystemLanguage { get; set; }
    /// <summary>The operating system's description.</summary>
    public string OperatingSystem => System.Runtime.InteropServices.RuntimeInformation.OSDescription;

    private static string LoadOrCreateId(string? folder, Log log)
    {
        if (folder is null) return Guid.NewGuid().ToString("N");
        string path = Path.Combine(folder, "device-id");
        try
        {
            if (File.Exists(path))
            {
                string existing = File.ReadAllText(path).Trim();
                if (existing.Length >= 8 && existing.All(char.IsAsciiLetterOrDigit)) return existing;
                log.Warning($"Device id file {path} is not valid; a new id is made.");
            }
            string id = Guid.NewGuid().ToString("N");
            AtomicFile.WriteAllText(path, id);
            return id;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"Device id could not be kept in {path}: {e.Message}");
            return Guid.NewGuid().ToString("N");
        }
    }
}
