using System.Data.Common;
using Microsoft.Data.Sqlite;

namespace Quarnel.Server.Storage;

/// <summary>The store in one SQLite file in WAL mode: readers run side by side, writers one at a time.</summary>
internal sealed class SqliteGameStore : SqlGameStore
{
    private readonly string connectionString;
    private readonly SemaphoreSlim writeGate = new(1, 1);
    private readonly System.Collections.Concurrent.ConcurrentDictionary<nint, byte> prepared = new();
    // Holding one connection open keeps the shared WAL index alive between requests.
    private SqliteConnection? keeper;

    private readonly TimeProvider clock;

    public SqliteGameStore(string path, TimeProvider? clock = null)
    {
        this.clock = clock ?? TimeProvider.System;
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

    /// <summary>Player rows looked up by profile, kept briefly: this process drops an entry on every write,
    /// and the short life covers writes by operator commands running beside the server.</summary>
    private static readonly TimeSpan PlayerCacheAge = TimeSpan.FromSeconds(2);

    private readonly System.Collections.Concurrent.ConcurrentDictionary<Guid, (PlayerRecord Player, long At)> players = new();
    private readonly System.Collections.Concurrent.ConcurrentDictionary<long, Guid> profileOf = new();
    private long playerWrites;

    public override async Task<PlayerRecord?> FindPlayerByProfileAsync(Guid profile)
    {
        var now = clock.GetUtcNow().UtcTicks;
        if (players.TryGetValue(profile, out var hit) && now - hit.At < PlayerCacheAge.Ticks && now >= hit.At)
        {
            return hit.Player.Copy();
        }
        var writesBefore = Interlocked.Read(ref playerWrites);
        var player = await base.FindPlayerByProfileAsync(profile);
        // A write that raced the read would be hidden by caching what was read.
        if (player is not null && Interlocked.Read(ref playerWrites) == writesBefore)
        {
            players[profile] = (player.Copy(), now);
            profileOf[player.Id] = profile;
        }
        return player;
    }

    protected override void PlayerChanged(long playerId)
    {
        Interlocked.Increment(ref playerWrites);
        if (profileOf.TryRemove(playerId, out var profile))
        {
            players.TryRemove(profile, out _);
        }
    }

    protected override string IdColumnType => "INTEGER PRIMARY KEY";
    protected override string BlobType => "BLOB";

    protected override async ValueTask<DbConnection> OpenAsync()
    {
        var conn = new SqliteConnection(connectionString);
        await conn.OpenAsync();
        // Pooled connections keep their settings; each new database handle is set up once.
        if (conn.Handle is { } handle && prepared.TryAdd(handle.DangerousGetHandle(), 0))
        {
            await using var cmd = conn.CreateCommand();
            // synchronous=NORMAL in WAL mode loses no committed data on a process crash, only on power loss.
            cmd.CommandText = "PRAGMA synchronous=NORMAL; PRAGMA busy_timeout=10000;";
            await cmd.ExecuteNonQueryAsync();
        }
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
