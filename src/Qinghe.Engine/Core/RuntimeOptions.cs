namespace Qinghe.Engine;

/// <summary>How a runtime is set up; the hosts fill this from the command line.</summary>
public sealed class RuntimeOptions
{
    /// <summary>The player's data folder (settings, logs, device id). Null keeps settings in memory
    /// and uses a fresh temporary folder for files.</summary>
    public string? DataFolder { get; init; }
    /// <summary>Seeds the random source; null seeds from the system.</summary>
    public int? Seed { get; init; }
    /// <summary>Folders searched for assets by name, in order.</summary>
    public IReadOnlyList<string> AssetRoots { get; init; } = [];
    /// <summary>The folder of the streaming assets; beside the binaries when null.</summary>
    public string? StreamingAssetsFolder { get; init; }
    /// <summary>Also writes the log to the console.</summary>
    public bool LogToConsole { get; init; }
    /// <summary>Writes the log to "logs/qinghe.log" in the data folder (when there is one).</summary>
    public bool LogToFile { get; init; } = true;
    /// <summary>Wall-clock source; tests inject one to cross a day.</summary>
    public Func<DateTime>? Now { get; init; }
    /// <summary>Real-time source; null counts real time as the sum of frame times (repeatable).</summary>
    public Func<double>? RealTime { get; init; }
    /// <summary>The system language the run reports; the machine's when null.</summary>
    public SystemLanguage? Language { get; init; }
    /// <summary>True for the headless host: nothing is drawn or heard.</summary>
    public bool Headless { get; init; } = true;
    /// <summary>The command line the run was started with.</summary>
    public string[] Arguments { get; init; } = [];
}
