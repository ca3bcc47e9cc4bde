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
        rideWriter = new Thread(WriteRides) { IsBackground = true, Name = "ride writer" };
        rideWriter.Start();
        keeper = new SqliteConnection(connectionString);
        keeper.Open();
        using var cmd = keeper.CreateCommand();
        cmd.CommandText = "PRAGMA journal_mode=WAL;";
        cmd.ExecuteNonQuery();
        checkpoints = new Timer(_ => Checkpoint(), null, CheckpointInterval, CheckpointInterval);
    }

    /// <summary>Player rows looked up by profile, kept briefly: this process drops an entry on every write,
    /// and the short life covers writes by operator commands running beside the server.</summary>
    private static readonly TimeSpan PlayerCacheAge = TimeSpan.FromSeconds(2);

    private readonly System.Collections.Concurrent.ConcurrentDictionary<Guid, (PlayerRecord Player, long At)> players = new();
    private readonly System.Collections.Concurrent.ConcurrentDictionary<long, Guid> profileOf = new();
    private long playerWrites;
    private const int MaxRideBatch = 256;
    private readonly System.Collections.Concurrent.BlockingCollection<RideJob> rideQueue = new();
    private readonly Thread rideWriter;
    private static readonly TimeSpan CheckpointInterval = TimeSpan.FromSeconds(1);
    private readonly Timer checkpoints;
    private readonly Lock checkpointGate = new();

    public override async Task<PlayerRecord?> FindPlayerByProfileAsync(Guid profile)
    {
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

    /// <summary>Rides arrive faster than single commits can take them: one writer thread stores whatever is waiting
    /// in one transaction (each ride in a savepoint of its own, so one bad ride fails alone).</summary>
    public override Task<(bool Inserted, bool Improved)> InsertRideAsync(RideRecord ride, PlayerRecord? player = null)
    {
        var job = new RideJob(ride, player);
        rideQueue.Add(job);
        return job.Done.Task;
    }

    private void WriteRides()
    {
        using var conn = (SqliteConnection)OpenAsync().AsTask().GetAwaiter().GetResult();
        PreparedCommands = new CommandCache(conn);
        var batch = new List<RideJob>();
        foreach (var first in rideQueue.GetConsumingEnumerable())
        {
            // Everything after the first await must stay on this thread, which owns the prepared statements.
            batch.Clear();
            batch.Add(first);
            while (batch.Count < MaxRideBatch && rideQueue.TryTake(out var more))
            {
                batch.Add(more);
            }
            try
            {
                WriteBatchAsync(conn, batch).GetAwaiter().GetResult();
            }
            catch (Exception e)
            {
                foreach (var job in batch)
                {
                    job.Done.TrySetException(e);
                }
            }
        }
    }

    private async Task WriteBatchAsync(SqliteConnection conn, List<RideJob> batch)
    {
        using var _ = await WriteLockAsync();
        await using var tx = await conn.BeginTransactionAsync();
        var results = new (bool, bool)?[batch.Count];
        var errors = new Exception?[batch.Count];
        for (var i = 0; i < batch.Count; i++)
        {
            await ExecAsync(conn, tx, "SAVEPOINT ride");
            try
            {
                results[i] = await InsertRideCoreAsync(conn, tx, batch[i].Ride, batch[i].Player);
                await ExecAsync(conn, tx, "RELEASE ride");
            }
            catch (SqliteException e)
            {
                errors[i] = e;
                await ExecAsync(conn, tx, "ROLLBACK TO ride");
                await ExecAsync(conn, tx, "RELEASE ride");
            }
        }
        await tx.CommitAsync();
        for (var i = 0; i < batch.Count; i++)
        {
            if (results[i] is { } r)
            {
                if (r.Item1 && batch[i].Player is { } p)
                {
                    PlayerChanged(p.Id);
                }
                batch[i].Done.TrySetResult(r);
            }
            else
            {
                batch[i].Done.TrySetException(errors[i]!);
            }
        }
    }

    private sealed record RideJob(RideRecord Ride, PlayerRecord? Player)
    {
        public TaskCompletionSource<(bool, bool)> Done { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);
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
        rideQueue.CompleteAdding();
        rideWriter.Join();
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
