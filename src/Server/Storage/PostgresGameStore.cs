using System.Data.Common;
using Npgsql;

namespace Quarnel.Server.Storage;

/// <summary>The store on PostgreSQL; several server processes may share one database.</summary>
internal sealed class PostgresGameStore : SqlGameStore
{
    private readonly NpgsqlDataSource dataSource;

    public PostgresGameStore(string connectionString)
    {
        dataSource = NpgsqlDataSource.Create(connectionString);
    }

    protected override string IdColumnType => "BIGSERIAL PRIMARY KEY";
    protected override string BlobType => "BYTEA";

    // Every read-modify-write locks the rows it reads; a deadlock or a serialization failure rolls the decision back to run again.
    protected override string ForUpdate => " FOR UPDATE";

    // One transaction-scoped advisory lock per database: servers starting together migrate one after another.
    protected override string? MigrationLockSql => "SELECT pg_advisory_xact_lock(4711001)";

    protected override bool IsTransient(Exception e) => e is PostgresException { SqlState: "40001" or "40P01" };

    protected override bool IsUniqueViolation(Exception e) => e is PostgresException { SqlState: "23505" };

    protected override async ValueTask<DbConnection> OpenAsync() => await dataSource.OpenConnectionAsync();

    protected override ValueTask<IDisposable> WriteLockAsync() => ValueTask.FromResult<IDisposable>(NoLock.Instance);

    public override async ValueTask DisposeAsync() => await dataSource.DisposeAsync();

    /// <summary>Turns "postgres://user:password@host:port/db?k=v" into an Npgsql connection string; other text is passed as is.</summary>
    public static string ToConnectionString(string text)
    {
        if (!text.StartsWith("postgres://", StringComparison.Ordinal) && !text.StartsWith("postgresql://", StringComparison.Ordinal))
        {
            return text;
        }
        var uri = new Uri(text);
        var b = new NpgsqlConnectionStringBuilder
        {
            Host = uri.Host,
            Port = uri.IsDefaultPort || uri.Port <= 0 ? 5432 : uri.Port,
            Database = Uri.UnescapeDataString(uri.AbsolutePath.TrimStart('/')),
        };
        if (uri.UserInfo.Length > 0)
        {
            var parts = uri.UserInfo.Split(':', 2);
            b.Username = Uri.UnescapeDataString(parts[0]);
            if (parts.Length > 1)
            {
                b.Password = Uri.UnescapeDataString(parts[1]);
            }
        }
        foreach (var pair in uri.Query.TrimStart('?').Split('&', StringSplitOptions.RemoveEmptyEntries))
        {
            var kv = pair.Split('=', 2);
            b[Uri.UnescapeDataString(kv[0])] = kv.Length > 1 ? Uri.UnescapeDataString(kv[1]) : "";
        }
        // The password may also come from the environment so that it never sits on a command line.
        if (string.IsNullOrEmpty(b.Password) && Environment.GetEnvironmentVariable("QUARNEL_DB_PASSWORD") is { Length: > 0 } pw)
        {
            b.Password = pw;
        }
        return b.ConnectionString;
    }

    private sealed class NoLock : IDisposable
    {
        public static readonly NoLock Instance = new();

        public void Dispose()
        {
        }
    }
}
