/*
 * Runs one parameterized SQL statement per call on a connection, and optionally in a transaction,
 * that the caller owns and must keep open. The three public methods differ in how they read the
 * result; each builds its command through Command and disposes it when done.
 */
using System.Data.Common;

namespace Quarnel.Server.Game;

/// <summary>Parameterized SQL inside one decision of the ad service.</summary>
internal static class AdSql
{
    public static async Task<int> ExecAsync(DbConnection c, DbTransaction? tx, string sql, params (string Name, object? Value)[] args)
    {
        await using var cmd = Command(c, tx, sql, args);
        return await cmd.ExecuteNonQueryAsync();
    }

    public static async Task<object?> ScalarAsync(DbConnection c, DbTransaction? tx, string sql, params (string Name, object? Value)[] args)
    {
        await using var cmd = Command(c, tx, sql, args);
        var value = await cmd.ExecuteScalarAsync();
        // A query without rows yields null from ADO.NET itself, so callers cannot tell a missing
        // row from a NULL column here.
        return value is DBNull ? null : value;
    }

    /// <summary>Every row as an array of column values (DBNull read as null).</summary>
    public static async Task<List<object?[]>> RowsAsync(DbConnection c, DbTransaction? tx, string sql, params (string Name, object? Value)[] args)
    {
        await using var cmd = Command(c, tx, sql, args);
        return await Quarnel.Server.Storage.DbRows.ReadAllAsync(cmd);
    }

    private static DbCommand Command(DbConnection c, DbTransaction? tx, string sql, (string Name, object? Value)[] args)
    {
        var cmd = c.CreateCommand();
        cmd.Transaction = tx;
        cmd.CommandText = sql;
        foreach (var (name, value) in args)
        {
            var p = cmd.CreateParameter();
            p.ParameterName = name;
            // ADO.NET represents SQL NULL as DBNull, so a null argument is converted before it is
            // bound.
            p.Value = value ?? DBNull.Value;
            cmd.Parameters.Add(p);
        }
        return cmd;
    }
}
