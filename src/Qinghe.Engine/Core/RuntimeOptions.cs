namespace Qinghe.Engine;

/// <summary>How a runtime is set up; the hosts fill this from the command line.</summary>
public sealed class RuntimeOptions
{
    /// <summary>The player's data folder (settings, logs, device id). Null keeps settings in memory
    /// and uses a fresh temporary folder for files.</summary>
    public string? DataFolder { get; init; }
    /// <summary>Seeds the random source; null seeds from the system.</summary>
    public int? Seed { get; init; }
    public IReadOnlyList<string> AssetRoots { get; init; } = [];
    public string? StreamingAssetsFolder { get; init; }
    public bool LogToConsole { get; init; }
    public bool LogToFile { get; init; } = true;
    /// <summary>Wall-clock source; tests inject one to cross a day.</summary>
    public Func<DateTime>? Now { get; init; }
    /// <summary>Real-time source; null counts real time as the sum of frame times (repeatable).</summary>
    public Func<double>? RealTime { get; init; }
    public SystemLanguage? Language { get; init; }
    /// <summary>True for the headless host: nothing is drawn or heard.</summary>
    public bool Headless { get; init; } = true;
    public string[] Arguments { get; init; } = [];
}
