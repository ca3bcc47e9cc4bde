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
        checkpoints = new Timer(_ => Checkpoint(), null, CheckpointInterval, CheckpointInterval);
    }

    /// <summary>Player rows looked up by profile, kept briefly. The cache is safe to be stale: it only answers who sends a request
    /// (every decision reads the row again under the write lock and checks the device and the ban there); this process drops an
    /// entry on every write, and the short life bounds how long a change by another process (an operator command, a second
    /// server on the same file) takes to be seen by the identity check.</summary>
    private static readonly TimeSpan PlayerCacheAge = TimeSpan.FromSeconds(2);

    private readonly System.Collections.Concurrent.ConcurrentDictionary<Guid, (PlayerRecord Player, long At)> players = new();
    private readonly System.Collections.Concurrent.ConcurrentDictionary<long, Guid> profileOf = new();
    private long playerWrites;
    private static readonly TimeSpan CheckpointInterval = TimeSpan.FromSeconds(1);
    private readonly Timer checkpoints;
    private readonly Lock checkpointGate = new();

    public override async Task<PlayerRecord?> FindPlayerByProfileAsync(Guid profile)
    {
        if (InDecision)
        {
            return await base.FindPlayerByProfileAsync(profile);
        }
        var now = clock.GetUtcNow().UtcTicks;
        if (players.TryGetValue(profile, out var hit) && now - hit.At < PlayerCacheAge.Ticks && now >= hit.At)
        {
            return hit.Player.Copy();
        }
        var writesBefore = Interlocked.Read(ref playerWrites);
        var player = await base.FindPlayerByProfileAsync(profile);
        Remember(player, writesBefore);
        return player;
    }

    public override async Task<PlayerRecord?> FindPlayerByIdAsync(long id)
    {
        if (InDecision)
        {
            return await base.FindPlayerByIdAsync(id);
        }
        if (profileOf.TryGetValue(id, out var profile))
        {
            var now = clock.GetUtcNow().UtcTicks;
            if (players.TryGetValue(profile, out var hit) && now - hit.At < PlayerCacheAge.Ticks && now >= hit.At)
            {
                return hit.Player.Copy();
            }
        }
        var writesBefore = Interlocked.Read(ref playerWrites);
        var player = await base.FindPlayerByIdAsync(id);
        Remember(player, writesBefore);
        return player;
    }

    private void Remember(PlayerRecord? player, long writesBefore)
    {
        // A write that raced the read would be hidden by caching what was read.
        if (player is not null && Interlocked.Read(ref playerWrites) == writesBefore)
        {
            players[player.Profile] = (player.Copy(), clock.GetUtcNow().UtcTicks);
            profileOf[player.Id] = player.Profile;
        }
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

    // A decision's transaction is BEGIN IMMEDIATE (the provider's default), taken under the write gate: one writer in this
    // process, and the database's own lock (waited for up to the busy time-out) against writers in other processes.
    protected override string ForUpdate => "";
    protected override string? MigrationLockSql => null;

    protected override bool IsTransient(Exception e) => e is SqliteException { SqliteErrorCode: 5 or 6 };

    protected override bool IsUniqueViolation(Exception e) => e is SqliteException { SqliteErrorCode: 19 };

    protected override async ValueTask<DbConnection> OpenAsync()
    {
        var conn = new SqliteConnection(connectionString);
        await conn.OpenAsync();
        // Pooled connections keep their settings; each new database handle is set up once.
        if (conn.Handle is { } handle && prepared.TryAdd(handle.DangerousGetHandle(), 0))
        {
            await using var cmd = conn.CreateCommand();
            // synchronous=NORMAL in WAL mode loses no committed data on a process crash, only on power loss.
            // Checkpoints run on a timer of their own (below), not inside whichever request commits.
            cmd.CommandText = "PRAGMA synchronous=NORMAL; PRAGMA busy_timeout=10000; PRAGMA wal_autocheckpoint=0;";
            await cmd.ExecuteNonQueryAsync();
        }
        return conn;
    }

    protected override async ValueTask<IDisposable> WriteLockAsync()
    {
        await writeGate.WaitAsync();
        return new Releaser(writeGate);
    }

    /// <summary>Copies the write-ahead log back into the database without holding up readers or writers.</summary>
    private void Checkpoint()
    {
        lock (checkpointGate)
        {
            if (keeper is null)
            {
                return;
            }
            try
            {
                using var cmd = keeper.CreateCommand();
                cmd.CommandText = "PRAGMA wal_checkpoint(PASSIVE);";
                cmd.ExecuteNonQuery();
            }
            catch (SqliteException)
            {
                // A busy database is checkpointed on the next tick.
            }
        }
    }

    public override ValueTask DisposeAsync()
    {
        checkpoints.Dispose();
        Checkpoint();
        lock (checkpointGate)
        {
            keeper?.Dispose();
            keeper = null;
        }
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
