namespace Qinghe.DevServer.Storage;

/// <summary>The bits of SQL text the two databases spell differently. Constants only: no request value
/// ever enters SQL text.</summary>
internal sealed record SqlDialect(string ParamsOrder, string SessionsOrder)
{
    // SQLite orders by its implicit rowid; the PostgreSQL tables carry identity columns instead.
    public static readonly SqlDialect Sqlite = new("rowid", "rowid");
    public static readonly SqlDialect Postgres = new("param_id", "session_id");
}
