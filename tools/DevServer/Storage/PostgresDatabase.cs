using System.Data.Common;
using Npgsql;

namespace Qinghe.DevServer.Storage;

/// <summary>
/// A PostgreSQL database that any number of server instances share. Nothing is kept per instance:
/// sessions, scores and parameters are rows, and every write is one transaction of upserts and inserts,
/// so two instances taking uploads for the same player at once never read-then-write over each other.
/// </summary>
internal sealed class PostgresDatabase : Database
{
    // Serialisation failures and deadlocks are retried this many times before the client hears "5000".
    private const int WriteAttempts = 4;
    // Any number that no other program takes on this database: it serialises schema migrations.
    private const long MigrationLockKey = 0x516E_6865_4D69_67;

    private readonly NpgsqlDataSource _source;
    private readonly string _description;

    public PostgresDatabase(string connectionString, TimeProvider time) : base(time)
    {
        _source = NpgsqlDataSource.Create(connectionString);
        var b = new NpgsqlConnectionStringBuilder(connectionString);
        _description = $"postgres {b.Host}:{b.Port}/{b.Database ?? b.Username}";
        try
        {
            Migrate();
        }
        catch
        {
            _source.Dispose();
            throw;
        }
    }

    public override string Description => _description;

    public override SqlDialect Dialect => SqlDialect.Postgres;

    public override DbConnection OpenConnection() => _source.OpenConnection();

    public override async Task<T> WriteAsync<T>(Func<DbConnection, DbTransaction, T> work)
    {
        for (var attempt = 1; ; attempt++)
        {
            await using var connection = await _source.OpenConnectionAsync().ConfigureAwait(false);
            await using var transaction = await connection.BeginTransactionAsync().ConfigureAwait(false);
            try
            {
                var result = work(connection, transaction);
                await transaction.CommitAsync().ConfigureAwait(false);
                return result;
            }
            catch (PostgresException e) when (attempt < WriteAttempts &&
                e.SqlState is PostgresErrorCodes.SerializationFailure or PostgresErrorCodes.DeadlockDetected)
            {
                await transaction.RollbackAsync().ConfigureAwait(false);
            }
        }
    }

    public override void Dispose() => _source.Dispose();

    /// <summary>Brings the schema to the newest version, one step per transaction: DDL is transactional
    /// here, so a step that fails leaves the database as it was. Instances starting together take turns.</summary>
    private void Migrate()
    {
        using var connection = _source.OpenConnection();
        for (var step = 0; step < Schema.PostgresSteps.Count; step++)
        {
            using var transaction = connection.BeginTransaction();
            Sql.Execute(connection, transaction, "SELECT pg_advisory_xact_lock(@key);", ("@key", MigrationLockKey));
            Execute(connection, transaction, "CREATE TABLE IF NOT EXISTS schema_version (version INTEGER NOT NULL);");
            var current = Convert.ToInt32(Sql.Scalar(connection, transaction, "SELECT COALESCE(MAX(version), 0) FROM schema_version;"));
            if (current > Schema.PostgresSteps.Count)
                throw new InvalidOperationException(
                    $"database {_description} has schema version {current}, newer than this server's {Schema.PostgresSteps.Count}");
            if (current > step)
            {
                transaction.Commit();
                continue;
            }
            Schema.PostgresSteps[step](connection, transaction);
            Sql.Execute(connection, transaction, "DELETE FROM schema_version; INSERT INTO schema_version (version) VALUES (@v);",
                ("@v", step + 1));
            transaction.Commit();
        }
    }
}
