using Microsoft.Data.Sqlite;

namespace Qinghe.DevServer.Storage;

/// <summary>
/// The SQLite file behind both servers. WAL lets rankings read while a score is written; writes from
/// this process queue on one gate so concurrent clients never meet SQLITE_BUSY, and the busy timeout
/// covers other processes that open the same file.
/// </summary>
internal sealed class Database : IDisposable
{
    // Kept equal to the busy_timeout pragma in Open.
    private const int BusyTimeoutMs = 10_000;
    // Kept equal to the user_version written by Migrate.
    private const int SchemaVersion = 1;

    private readonly string _connectionString;
    private readonly SemaphoreSlim _writeGate = new(1, 1);

    public Database(string path, TimeProvider time)
    {
        Path = System.IO.Path.GetFullPath(path);
        Time = time;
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

    public TimeProvider Time { get; }

    public long NowMs => Time.GetUtcNow().ToUnixTimeMilliseconds();

    public SqliteConnection Open()
    {
        var connection = new SqliteConnection(_connectionString);
        connection.Open();
        using var pragma = connection.CreateCommand();
        pragma.CommandText = "PRAGMA busy_timeout = 10000; PRAGMA foreign_keys = ON;";
        pragma.ExecuteNonQuery();
        return connection;
    }

    /// <summary>Runs <paramref name="work"/> in one immediate transaction, one writer at a time.</summary>
    public async Task<T> WriteAsync<T>(Func<SqliteConnection, SqliteTransaction, T> work)
    {
        // A write that has begun finishes even if its client hangs up, so no token is taken here.
        await _writeGate.WaitAsync().ConfigureAwait(false);
        try
        {
            using var connection = Open();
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

    public T Read<T>(Func<SqliteConnection, T> work)
    {
        using var connection = Open();
        return work(connection);
    }

    public void Dispose()
    {
        try
        {
            using var connection = Open();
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
        using var connection = Open();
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
            Execute(connection, transaction, Schema.Version1);
            ParamStore.Seed(connection, transaction);
            Execute(connection, transaction, "PRAGMA user_version = 1;");
        }
        transaction.Commit();
    }

    private static void Execute(SqliteConnection connection, SqliteTransaction transaction, string sql)
    {
        using var command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }
}
