using System.Data.Common;
using Microsoft.Data.Sqlite;

namespace Quarnel.Server.Storage;

/// <summary>The store in one SQLite file in WAL mode: readers run side by side, writers one at a time.</summary>
internal sealed class SqliteGameStore : SqlGameStore
{
    private readonly string connectionString;
    private readonly SemaphoreSlim writeGate = new(1, 1);
    // Holding one connection open keeps the shared WAL index alive between requests.
    private SqliteConnection? keeper;

    public SqliteGameStore(string path)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir))
        {
            Directory.CreateDirectory(dir);
        }
        connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Cache = SqliteCacheMode.Private,
            Pooling = true,
            DefaultTimeout = 30,
        }.ToString();
        keeper = new SqliteConnection(connectionString);
        keeper.Open();
        using var cmd = keeper.CreateCommand();
        cmd.CommandText = "PRAGMA journal_mode=WAL;";
        cmd.ExecuteNonQuery();
    }

    protected override string IdColumnType => "INTEGER PRIMARY KEY";
    protected override string BlobType => "BLOB";

    protected override async ValueTask<DbConnection> OpenAsync()
    {
        var conn = new SqliteConnection(connectionString);
        await conn.OpenAsync();
        await using var cmd = conn.CreateCommand();
        // synchronous=NORMAL in WAL mode loses no committed data on a process crash, only on power loss.
        cmd.CommandText = "PRAGMA synchronous=NORMAL; PRAGMA busy_timeout=10000;";
        await cmd.ExecuteNonQueryAsync();
        return conn;
    }

    protected override async ValueTask<IDisposable> WriteLockAsync()
    {
        await writeGate.WaitAsync();
        return new Releaser(writeGate);
    }

    public override ValueTask DisposeAsync()
    {
        keeper?.Dispose();
        keeper = null;
        SqliteConnection.ClearAllPools();
        return ValueTask.CompletedTask;
    }

    private sealed class Releaser(SemaphoreSlim gate) : IDisposable
    {
        private int released;

        public void Dispose()
        {
            if (Interlocked.Exchange(ref released, 1) == 0)
            {
                gate.Release();
            }
        }
    }
}
