using System.Data.Common;

namespace Quarnel.Server.Storage;

/// <summary>Reads a query's result as plain rows, for reports and decisions that need no mapping.</summary>
internal static class DbRows
{
    /// <summary>Every row as an array of column values (DBNull read as null).</summary>
    public static async Task<List<object?[]>> ReadAllAsync(DbCommand cmd)
    {
        await using var reader = await cmd.ExecuteReaderAsync();
        var rows = new List<object?[]>();
        while (await reader.ReadAsync())
        {
            var row = new object?[reader.FieldCount];
            for (var i = 0; i < row.Length; i++)
            {
                row[i] = reader.IsDBNull(i) ? null : reader.GetValue(i);
            }
            rows.Add(row);
        }
        return rows;
    }
}
