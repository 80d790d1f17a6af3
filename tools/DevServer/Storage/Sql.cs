/*
 * Wraps the ADO.NET steps shared by queries and writes. Execute and Scalar build their command
 * through Command, run it and dispose it, while a caller of Command owns the result and must
 * dispose it.
 */
using System.Data.Common;

namespace Qinghe.DevServer.Storage;

/// <summary>Builds commands from constant SQL text and named parameters; values never enter the text.</summary>
internal static class Sql
{
    public static DbCommand Command(DbConnection connection, DbTransaction? transaction,
        string text, params (string Name, object? Value)[] parameters)
    {
        var command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = text;
        foreach (var (name, value) in parameters)
        {
            var p = command.CreateParameter();
            p.ParameterName = name;
            // ADO.NET expects DBNull for an SQL NULL, not a null reference.
            p.Value = value ?? DBNull.Value;
            command.Parameters.Add(p);
        }
        return command;
    }

    public static int Execute(DbConnection connection, DbTransaction? transaction,
        string text, params (string Name, object? Value)[] parameters)
    {
        using var command = Command(connection, transaction, text, parameters);
        return command.ExecuteNonQuery();
    }

    public static object? Scalar(DbConnection connection, DbTransaction? transaction,
        string text, params (string Name, object? Value)[] parameters)
    {
        using var command = Command(connection, transaction, text, parameters);
        var value = command.ExecuteScalar();
        // A query without rows gives null and an SQL NULL gives DBNull; both come back as null, so
        // callers cannot tell them apart.
        return value is DBNull ? null : value;
    }
}
