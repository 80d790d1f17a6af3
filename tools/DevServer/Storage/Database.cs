using System.Data.Common;

namespace Qinghe.DevServer.Storage;

/// <summary>
/// The database behind both servers: SQLite for local play, PostgreSQL for instances that share one.
/// The stores speak plain ADO.NET with named parameters; the few places where the two dialects differ
/// are in <see cref="SqlDialect"/>.
/// </summary>
internal abstract class Database : IDisposable
{
    protected Database(TimeProvider time) => Time = time;

    /// <summary>What the start-up line shows: a file path, or host, port and database (never a password).</summary>
    public abstract string Description { get; }

    public abstract SqlDialect Dialect { get; }

    public TimeProvider Time { get; }

    public long NowMs => Time.GetUtcNow().ToUnixTimeMilliseconds();

    public static Database Open(DatabaseTarget target, TimeProvider time) => target.IsPostgres
        ? new PostgresDatabase(target.ConnectionString!, time)
        : new SqliteDatabase(target.Path!, time);

    public abstract DbConnection OpenConnection();

    /// <summary>Runs <paramref name="work"/> in one transaction that commits only if it returns.</summary>
    public abstract Task<T> WriteAsync<T>(Func<DbConnection, DbTransaction, T> work);

    public T Read<T>(Func<DbConnection, T> work)
    {
        using var connection = OpenConnection();
        return work(connection);
    }

    /// <summary>True when a trivial query answers: what a load balancer's health check asks.</summary>
    public bool IsHealthy()
    {
        try
        {
            return Read(c => Sql.Scalar(c, null, "SELECT 1;") is not null);
        }
        catch (Exception e) when (e is DbException or InvalidOperationException or TimeoutException)
        {
            return false;
        }
    }

    public abstract void Dispose();

    protected static void Execute(DbConnection connection, DbTransaction transaction, string sql)
    {
        using var command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }
}
