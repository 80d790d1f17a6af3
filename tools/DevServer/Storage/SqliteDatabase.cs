using System.Data.Common;
using Microsoft.Data.Sqlite;

namespace Qinghe.DevServer.Storage;

/// <summary>
/// One SQLite file. WAL lets rankings read while a score is written; writes from this process queue on
/// one gate so concurrent clients never meet SQLITE_BUSY, and the busy timeout covers other processes
/// that open the same file.
/// </summary>
internal sealed class SqliteDatabase : Database
{
    // Kept equal to the busy_timeout pragma in OpenConnection.
    private const int BusyTimeoutMs = 10_000;
    // Kept equal to the user_version written by Migrate.
    private const int SchemaVersion = 1;

    private readonly string _connectionString;
    private readonly SemaphoreSlim _writeGate = new(1, 1);

    public SqliteDatabase(string path, TimeProvider time) : base(time)
    {
        Path = System.IO.Path.GetFullPath(path);
        var folder = System.IO.Path.GetDirectoryName(Path);
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        _connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = Path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Cache = SqliteCacheMode.Private,
            Pooling = true,
            DefaultTimeout = BusyTimeoutMs / 1000,
        }.ToString();
        Migrate();
    }

    public string Path { get; }

    public override string Description => Path;

    public override SqlDialect Dialect => SqlDialect.Sqlite;

    public override DbConnection OpenConnection()
    {
        var connection = new SqliteConnection(_connectionString);
        connection.Open();
        using var pragma = connection.CreateCommand();
        pragma.CommandText = "PRAGMA busy_timeout = 10000; PRAGMA foreign_keys = ON;";
        pragma.ExecuteNonQuery();
        return connection;
    }

    public override async Task<T> WriteAsync<T>(Func<DbConnection, DbTransaction, T> work)
    {
        // A write that has begun finishes even if its client hangs up, so no token is taken here.
        await _writeGate.WaitAsync().ConfigureAwait(false);
        try
        {
            using var connection = (SqliteConnection)OpenConnection();
            using var transaction = connection.BeginTransaction(deferred: false);
            var result = work(connection, transaction);
            transaction.Commit();
            return result;
        }
        finally
        {
            _writeGate.Release();
        }
    }

    public override void Dispose()
    {
        try
        {
            using var connection = OpenConnection();
            using var checkpoint = connection.CreateCommand();
            checkpoint.CommandText = "PRAGMA wal_checkpoint(TRUNCATE);";
            checkpoint.ExecuteNonQuery();
        }
        catch (SqliteException)
        {
            // The data is safe in the WAL either way; the next start checkpoints it.
        }
        using (var probe = new SqliteConnection(_connectionString)) SqliteConnection.ClearPool(probe);
        _writeGate.Dispose();
    }

    private void Migrate()
    {
        using var connection = (SqliteConnection)OpenConnection();
        using (var wal = connection.CreateCommand())
        {
            wal.CommandText = "PRAGMA journal_mode = WAL;";
            wal.ExecuteNonQuery();
        }
        using var transaction = connection.BeginTransaction(deferred: false);
        using var version = connection.CreateCommand();
        version.Transaction = transaction;
        version.CommandText = "PRAGMA user_version;";
        var current = Convert.ToInt32(version.ExecuteScalar());
        if (current > SchemaVersion)
            throw new InvalidOperationException(
                $"database {Path} has schema version {current}, newer than this server's {SchemaVersion}");
        if (current < 1)
        {
            Execute(connection, transaction, Schema.SqliteVersion1);
            ParamStore.Seed(connection, transaction);
            Execute(connection, transaction, "PRAGMA user_version = 1;");
        }
        transaction.Commit();
    }
}
