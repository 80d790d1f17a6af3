/*
 * Builds the server options from an environment setting and the command line, and checks that a
 * SQLite path can be used. Parse applies the setting first and then walks the arguments, so a
 * later value replaces an earlier one, except that each --param adds to a list. UseDatabase and
 * Port do the checks for single values. Bad input surfaces as a FormatException with a message fit
 * for the user, and a request for help as null. DatabaseFileProblem is a separate step for the
 * caller, as Parse does not touch the disk.
 */
using System.Globalization;

namespace Qinghe.DevServer;

/// <summary>Turns the command line into options.</summary>
public static class CommandLine
{
    public const string Usage = """
        Qinghe dev server: account/leaderboard server and online-parameter server on 127.0.0.1.

        usage: dotnet run --project tools/DevServer -- [options]
          --account-port N     account and leaderboard server port (default 5180; 0 = any free port)
          --params-port N      online-parameter server port (default 5181; 0 = any free port)
          --db PATH            SQLite database file (default: devserver.db in the user's data folder)
          --db postgres://USER@HOST:PORT/DATABASE
                               a PostgreSQL database instead (a connection string works too); the
                               setting QINGHE_DEVSERVER_DB gives the same without showing a password
                               on the command line
          --bind ADDRESS       address to listen on (default 127.0.0.1)
          --param NAME=VALUE   store an online parameter for every game (repeatable)
          --param KEY:NAME=VALUE
                               store it for the game whose 32-hex-digit key is KEY only
          --help               show this text
        """;

    /// <summary>The options, or null when help was asked for. Throws <see cref="FormatException"/> on a bad argument.</summary>
    public static DevServerOptions? Parse(IReadOnlyList<string> args, Func<string, string?>? environment = null)
    {
        var options = new DevServerOptions();
        // Applied before the arguments so that --db overrides it. The lookup can be passed in,
        // which keeps a caller independent of the real environment.
        var fromSetting = (environment ?? Environment.GetEnvironmentVariable)(DatabaseSetting);
        if (!string.IsNullOrWhiteSpace(fromSetting)) UseDatabase(options, fromSetting, DatabaseSetting);
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            string? inline = null;
            // Only the first equals sign splits, so "--param=SPEED=2" becomes "--param" with the
            // value "SPEED=2", and a connection string keeps its own signs.
            var eq = arg.IndexOf('=');
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 0)
            {
                inline = arg[(eq + 1)..];
                arg = arg[..eq];
            }
            // An inline value wins, even an empty one: "--account-port=" does not take the next
            // argument. Otherwise the next argument is used up by moving i, so the loop does not
            // read it as an option.
            string Value()
            {
                if (inline is not null) return inline;
                if (i + 1 >= args.Count) throw new FormatException($"{arg} needs a value");
                return args[++i];
            }
            switch (arg)
            {
                case "--help" or "-h":
                    // Returns at once, so arguments after the help option are not checked.
                    return null;
                case "--account-port":
                    options.AccountPort = Port(arg, Value());
                    break;
                case "--params-port":
                    options.ParamsPort = Port(arg, Value());
                    break;
                case "--db":
                    var path = Value();
                    if (path.Trim().Length == 0) throw new FormatException("--db needs a file path");
                    UseDatabase(options, path, "--db");
                    break;
                case "--bind":
                    var address = Value();
                    if (!System.Net.IPAddress.TryParse(address, out var bind))
                        throw new FormatException($"--bind needs an IP address, not \"{address}\"");
                    options.BindAddress = bind;
                    break;
                case "--param":
                    options.Params.Add(ParamSettingParser.Parse(Value()));
                    break;
                default:
                    // Shows args[i] rather than arg, so the user sees the text as typed, with any
                    // "=value" part.
                    throw new FormatException($"unknown argument \"{args[i]}\"");
            }
        }
        // Two zeros are allowed because the system then picks a free port for each server.
        if (options.AccountPort != 0 && options.AccountPort == options.ParamsPort)
            throw new FormatException("--account-port and --params-port must differ");
        return options;
    }

    /// <summary>
    /// Why the SQLite file cannot be used (it is a folder, or its folder is a file or cannot be made), or
    /// null; checked before listening so a bad --db is not reported as a port problem.
    /// </summary>
    public static string? DatabaseFileProblem(string path)
    {
        if (Directory.Exists(path)) return "it is a folder";
        // Checks every folder above the file, nearest first. For /a/b/c.db it tests /a/b and then
        // /a, and ends when no parent is left.
        for (string? up = Path.GetDirectoryName(path); !string.IsNullOrEmpty(up); up = Path.GetDirectoryName(up))
            if (File.Exists(up)) return $"{up} is a file, not a folder";
        string? folder = Path.GetDirectoryName(path);
        try
        {
            // The check itself makes the missing folders, and does nothing when they exist. A bare
            // file name has no folder part and skips this.
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            return $"its folder could not be made ({e.Message})";
        }
        return null;
    }

    /// <summary>The setting that names the database when --db does not.</summary>
    public const string DatabaseSetting = "QINGHE_DEVSERVER_DB";

    /// <summary>
    /// Sorts the text into a PostgreSQL connection string or a file path. The source name is put
    /// before any parse error, so the user knows whether the setting or --db was wrong.
    /// </summary>
    private static void UseDatabase(DevServerOptions options, string text, string source)
    {
        Storage.DatabaseTarget target;
        try
        {
            target = Storage.DatabaseTarget.Parse(text);
        }
        catch (FormatException e)
        {
            throw new FormatException($"{source}: {e.Message}");
        }
        if (target.IsPostgres)
        {
            options.PostgresConnectionString = target.ConnectionString;
        }
        else
        {
            // Cleared because a connection string left from the setting would otherwise take
            // precedence over the file given with --db.
            options.PostgresConnectionString = null;
            options.DatabasePath = target.Path!;
        }
    }

    private static int Port(string name, string text)
    {
        // NumberStyles.None takes digits only, so "-1", "+80" and " 80" fail to parse and just the
        // upper bound needs a test. 0 passes and 65536 does not.
        if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var port) || port > 65535)
            throw new FormatException($"{name} must be a port number 0..65535, not \"{text}\"");
        return port;
    }
}
