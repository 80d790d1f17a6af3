using Npgsql;

namespace Qinghe.DevServer.Storage;

/// <summary>Which database to use: a SQLite file, or a PostgreSQL server given as a postgres:// address
/// or a connection string.</summary>
public sealed record DatabaseTarget
{
    private DatabaseTarget(string? path, string? connectionString)
    {
        Path = path;
        ConnectionString = connectionString;
    }

    /// <summary>The SQLite file, when not PostgreSQL.</summary>
    public string? Path { get; }

    /// <summary>The PostgreSQL connection string, when PostgreSQL.</summary>
    public string? ConnectionString { get; }

    public bool IsPostgres => ConnectionString is not null;

    public static DatabaseTarget Sqlite(string path) => new(System.IO.Path.GetFullPath(path), null);

    /// <summary>A PostgreSQL target; pooling and time-outs get defaults unless the text sets them.</summary>
    public static DatabaseTarget Postgres(string connectionString)
    {
        NpgsqlConnectionStringBuilder builder;
        try
        {
            builder = new NpgsqlConnectionStringBuilder(connectionString);
        }
        catch (ArgumentException e)
        {
            throw new FormatException($"not a PostgreSQL connection string: {e.Message}");
        }
        if (string.IsNullOrEmpty(builder.Host)) throw new FormatException("the PostgreSQL connection string names no host");
        if (!connectionString.Contains("Timeout", StringComparison.OrdinalIgnoreCase)) builder.Timeout = 10;
        if (!connectionString.Contains("Command Timeout", StringComparison.OrdinalIgnoreCase)) builder.CommandTimeout = 15;
        builder.Pooling = true;
        return new DatabaseTarget(null, builder.ConnectionString);
    }

    /// <summary>Reads what --db or the setting gives: postgres://user:password@host:port/database?options,
    /// a connection string ("Host=...;Database=..."), or else a SQLite file path.</summary>
    public static DatabaseTarget Parse(string text)
    {
        if (text.StartsWith("postgres://", StringComparison.OrdinalIgnoreCase) ||
            text.StartsWith("postgresql://", StringComparison.OrdinalIgnoreCase))
            return Postgres(FromUrl(text));
        if (text.Contains("Host=", StringComparison.OrdinalIgnoreCase) && text.Contains(';'))
            return Postgres(text);
        if (text.Trim().Length == 0) throw new FormatException("--db needs a file path or a postgres:// address");
        return Sqlite(text);
    }

    /// <summary>The address form as a connection string; user and password are percent-decoded.</summary>
    public static string FromUrl(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || string.IsNullOrEmpty(uri.Host))
            throw new FormatException("a postgres:// address needs a host, e.g. postgres://user@127.0.0.1:5432/qinghe");
        var builder = new NpgsqlConnectionStringBuilder { Host = uri.Host };
        if (uri.Port > 0) builder.Port = uri.Port;
        var database = Uri.UnescapeDataString(uri.AbsolutePath.TrimStart('/'));
        if (database.Length > 0) builder.Database = database;
        if (uri.UserInfo.Length > 0)
        {
            var colon = uri.UserInfo.IndexOf(':');
            builder.Username = Uri.UnescapeDataString(colon < 0 ? uri.UserInfo : uri.UserInfo[..colon]);
            if (colon >= 0) builder.Password = Uri.UnescapeDataString(uri.UserInfo[(colon + 1)..]);
        }
        foreach (var pair in uri.Query.TrimStart('?').Split('&', StringSplitOptions.RemoveEmptyEntries))
        {
            var eq = pair.IndexOf('=');
            if (eq <= 0) throw new FormatException($"a postgres:// option needs name=value, not \"{pair}\"");
            var name = Uri.UnescapeDataString(pair[..eq]);
            var value = Uri.UnescapeDataString(pair[(eq + 1)..]);
            try
            {
                builder[name switch { "sslmode" => "SSL Mode", "connect_timeout" => "Timeout", _ => name }] = value;
            }
            catch (ArgumentException)
            {
                throw new FormatException($"unknown postgres:// option \"{name}\"");
            }
        }
        return builder.ConnectionString;
    }

    /// <summary>For the start-up line and errors: never the password.</summary>
    public string Describe()
    {
        if (!IsPostgres) return Path!;
        var b = new NpgsqlConnectionStringBuilder(ConnectionString);
        return $"postgres {b.Host}:{b.Port}/{b.Database ?? b.Username} as {b.Username ?? "(default user)"}";
    }
}
