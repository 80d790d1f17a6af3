using Microsoft.Data.Sqlite;
using Npgsql;

namespace Qinghe.DevServer.Tests;

/// <summary>
/// The databases the storage tests run on: SQLite always, PostgreSQL when QINGHE_TEST_POSTGRES names a
/// server the tests may create databases on (the CI script starts a throwaway one).
/// </summary>
public sealed class Backend : Xunit.Abstractions.IXunitSerializable
{
    public const string PostgresSetting = "QINGHE_TEST_POSTGRES";

    public static readonly Backend Sqlite = new("sqlite");

    public Backend() => Name = "sqlite";

    private Backend(string name) => Name = name;

    /// <summary>An admin connection string, or null when no PostgreSQL is offered.</summary>
    public static string? PostgresAdmin
    {
        get
        {
            var value = Environment.GetEnvironmentVariable(PostgresSetting);
            return string.IsNullOrWhiteSpace(value) ? null : value;
        }
    }

    public static Backend? Postgres => PostgresAdmin is null ? null : new Backend("postgres");

    /// <summary>Every backend available here, as theory rows.</summary>
    public static TheoryData<Backend> All
    {
        get
        {
            var data = new TheoryData<Backend> { Sqlite };
            if (Postgres is { } pg) data.Add(pg);
            return data;
        }
    }

    public string Name { get; private set; }

    /// <summary>A new empty database of this kind.</summary>
    public TestStore NewStore() => Name == "postgres"
        ? PostgresStore.Create(PostgresAdmin ?? throw new InvalidOperationException($"{PostgresSetting} is not set"))
        : new SqliteStore(Directory.CreateTempSubdirectory("qinghe-devserver-").FullName);

    public override string ToString() => Name;

    public void Deserialize(Xunit.Abstractions.IXunitSerializationInfo info) => Name = info.GetValue<string>("name");

    public void Serialize(Xunit.Abstractions.IXunitSerializationInfo info) => info.AddValue("name", Name);
}

/// <summary>One test's database, kept over restarts until disposed.</summary>
public abstract class TestStore : IDisposable
{
    public abstract void Configure(DevServerOptions options);

    /// <summary>Rows in the scores table, read straight from the database.</summary>
    public abstract long CountScores();

    public abstract void Dispose();
}

internal sealed class SqliteStore(string folder) : TestStore
{
    public string Folder => folder;
    public string Path => System.IO.Path.Combine(folder, "devserver.db");

    public override void Configure(DevServerOptions options) => options.DatabasePath = Path;

    public override long CountScores()
    {
        var cs = new SqliteConnectionStringBuilder { DataSource = Path, Mode = SqliteOpenMode.ReadOnly, Pooling = false };
        using var connection = new SqliteConnection(cs.ToString());
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT COUNT(*) FROM scores;";
        return (long)command.ExecuteScalar()!;
    }

    public override void Dispose() => TestServer.DeleteFolder(folder);
}

/// <summary>A fresh database on the test server, dropped at the end.</summary>
internal sealed class PostgresStore : TestStore
{
    private readonly string _admin;

    private PostgresStore(string admin, string name)
    {
        _admin = admin;
        Name = name;
        ConnectionString = new NpgsqlConnectionStringBuilder(admin) { Database = name }.ConnectionString;
    }

    public string Name { get; }
    public string ConnectionString { get; }

    public static PostgresStore Create(string admin)
    {
        var name = "qinghe_test_" + Guid.NewGuid().ToString("N");
        using var connection = new NpgsqlConnection(admin);
        connection.Open();
        using var create = connection.CreateCommand();
        // The name is ours (a GUID), never outside input.
        create.CommandText = $"CREATE DATABASE {name};";
        create.ExecuteNonQuery();
        return new PostgresStore(admin, name);
    }

    public override void Configure(DevServerOptions options) => options.PostgresConnectionString = ConnectionString;

    public override long CountScores() => (long)Scalar("SELECT COUNT(*) FROM scores;")!;

    public object? Scalar(string sql)
    {
        using var connection = new NpgsqlConnection(ConnectionString);
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar();
    }

    public override void Dispose()
    {
        NpgsqlConnection.ClearAllPools();
        using var connection = new NpgsqlConnection(_admin);
        connection.Open();
        using var drop = connection.CreateCommand();
        drop.CommandText = $"DROP DATABASE IF EXISTS {Name} WITH (FORCE);";
        drop.ExecuteNonQuery();
    }
}

/// <summary>A fact that needs PostgreSQL: skipped, saying why, where none is offered.</summary>
public sealed class PostgresFactAttribute : FactAttribute
{
    public PostgresFactAttribute()
    {
        if (Backend.PostgresAdmin is null) Skip = $"no PostgreSQL offered ({Backend.PostgresSetting} is not set)";
    }
}
