namespace Qinghe.DevServer;

/// <summary>How a dev server run is set up: ports, database file, parameters to store, clock.</summary>
public sealed class DevServerOptions
{
    public const int DefaultAccountPort = 5180;
    public const int DefaultParamsPort = 5181;

    /// <summary>Largest request body either server reads, in bytes.</summary>
    public const long DefaultMaxBodyBytes = 16 * 1024;

    /// <summary>Loopback port of the account and leaderboard server; 0 picks a free one.</summary>
    public int AccountPort { get; set; } = DefaultAccountPort;

    /// <summary>Loopback port of the online-parameter server; 0 picks a free one.</summary>
    public int ParamsPort { get; set; } = DefaultParamsPort;

    /// <summary>SQLite database file; created with its folder when missing. Unused when
    /// <see cref="PostgresConnectionString"/> is set.</summary>
    public string DatabasePath { get; set; } = DefaultDatabasePath();

    /// <summary>A PostgreSQL connection string: when set, the servers use that database instead of the file,
    /// and any number of instances may share it.</summary>
    public string? PostgresConnectionString { get; set; }

    /// <summary>Address both servers listen on; loopback unless a load balancer on another machine needs more.</summary>
    public System.Net.IPAddress BindAddress { get; set; } = System.Net.IPAddress.Loopback;

    /// <summary>How long a stop waits for requests under way before it cuts them off.</summary>
    public TimeSpan ShutdownTimeout { get; set; } = TimeSpan.FromSeconds(20);

    /// <summary>The database these options name.</summary>
    public Storage.DatabaseTarget DatabaseTarget => PostgresConnectionString is { } cs
        ? Storage.DatabaseTarget.Postgres(cs)
        : Storage.DatabaseTarget.Sqlite(DatabasePath);

    /// <summary>Parameters written to the database at start (overwriting stored values of the same name).</summary>
    public List<ParamSetting> Params { get; } = new();

    /// <summary>Request bodies above this size are refused.</summary>
    public long MaxBodyBytes { get; set; } = DefaultMaxBodyBytes;

    /// <summary>Clock for server time, score days and timestamps; tests pass their own.</summary>
    public TimeProvider Time { get; set; } = TimeProvider.System;

    /// <summary>Adds log providers; none (silent) when null. Framework categories stay at warning level
    /// whatever is set here, since their request lines would carry ids from query strings.</summary>
    public Action<Microsoft.Extensions.Logging.ILoggingBuilder>? ConfigureLogging { get; set; }

    /// <summary>The per-user data folder's devserver.db, or ./devserver.db when there is no home folder.</summary>
    public static string DefaultDatabasePath()
    {
        string? folder = null;
        if (OperatingSystem.IsWindows())
        {
            var appData = Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData);
            if (appData.Length > 0) folder = Path.Combine(appData, "Qinghe");
        }
        else
        {
            var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            if (OperatingSystem.IsMacOS())
            {
                if (home.Length > 0) folder = Path.Combine(home, "Library", "Application Support", "Qinghe");
            }
            else
            {
                var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
                if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) folder = Path.Combine(xdg, "qinghe");
                else if (home.Length > 0) folder = Path.Combine(home, ".local", "share", "qinghe");
            }
        }
        return folder is null ? Path.GetFullPath("devserver.db") : Path.Combine(folder, "devserver.db");
    }
}

/// <summary>One online parameter to store: for every game when <see cref="GameKey"/> is empty, else for that game's key only.</summary>
public sealed record ParamSetting(string GameKey, string Name, string Value, string Remark = "");
