using System.Collections.Concurrent;
using System.Data.Common;
using System.Threading.Channels;
using Quarnel.Server.Storage;

namespace Quarnel.Server.Game;

/// <summary>
/// Writes fills in batches (one transaction for every fill waiting, each request answered once its row is
/// stored) and keeps each player's fills and impressions of the day in memory for the daily caps, read from the
/// database the first time a player is seen that day. Several processes each count their own share, so a cap may
/// be passed by a few fills across processes; caps limit how often a promotion shows, they pay nothing.
/// </summary>
internal sealed class AdFillLog
{
    private const int MaxBatch = 512;

    private readonly IGameStore store;
    private readonly Channel<Pending> queue = Channel.CreateUnbounded<Pending>(new UnboundedChannelOptions { SingleReader = true });
    private readonly ConcurrentDictionary<(long Player, long Day), Tally> tallies = new();
    private long prunedBefore;

    public AdFillLog(IGameStore store)
    {
        this.store = store;
        _ = Task.Run(WriteLoopAsync);
    }

    public sealed record Row(string ResponseId, long PlayerId, long Day, string Creative, string Format, string Inventory, long IssuedAt, int Duration, long ValueMicros);

    private sealed record Pending(Row Row, TaskCompletionSource Stored);

    /// <summary>A player's day: fills per format, impressions per promotion.</summary>
    public sealed class Tally
    {
        public readonly Dictionary<string, long> Fills = new();
        public readonly Dictionary<string, long> Shown = new();
    }

    /// <summary>The player's tally of the day, read from the store the first time.</summary>
    public async Task<Tally> TallyAsync(long playerId, long day)
    {
        if (tallies.TryGetValue((playerId, day), out var known))
        {
            return known;
        }
        var rows = await store.SqlAsync((c, tx) => AdSql.RowsAsync(c, tx,
            "SELECT creative, format, COUNT(*), COUNT(impression_at) FROM ad_fills WHERE player_id = @p AND day = @d GROUP BY creative, format",
            ("p", playerId), ("d", day)));
        var tally = new Tally();
        foreach (var r in rows)
        {
            var format = (string)r[1]!;
            var creative = (string)r[0]!;
            tally.Fills[format] = tally.Fills.GetValueOrDefault(format) + Convert.ToInt64(r[2]);
            tally.Shown[creative] = tally.Shown.GetValueOrDefault(creative) + Convert.ToInt64(r[3]);
        }
        Prune(day);
        return tallies.GetOrAdd((playerId, day), tally);
    }

    /// <summary>Counts an impression of a promotion in the player's day, when that day is held.</summary>
    public void CountImpression(long playerId, long day, string creative)
    {
        if (tallies.TryGetValue((playerId, day), out var tally))
        {
            lock (tally)
            {
                tally.Shown[creative] = tally.Shown.GetValueOrDefault(creative) + 1;
            }
        }
    }

    /// <summary>Stores a fill; completes once its row is committed.</summary>
    public Task StoreAsync(Row row)
    {
        var pending = new Pending(row, new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously));
        queue.Writer.TryWrite(pending);
        return pending.Stored.Task;
    }

    private void Prune(long today)
    {
        // Days before yesterday (in any time zone) are never asked for again.
        var before = today - 2;
        if (Interlocked.Exchange(ref prunedBefore, before) == before)
        {
            return;
        }
        foreach (var key in tallies.Keys)
        {
            if (key.Day < before)
            {
                tallies.TryRemove(key, out _);
            }
        }
    }

    private async Task WriteLoopAsync()
    {
        var batch = new List<Pending>(MaxBatch);
        while (await queue.Reader.WaitToReadAsync())
        {
            batch.Clear();
            while (batch.Count < MaxBatch && queue.Reader.TryRead(out var p))
            {
                batch.Add(p);
            }
            try
            {
                await store.SqlAsync(async (c, tx) =>
                {
                    await InsertAsync(c, tx, batch);
                    return 0;
                });
                foreach (var p in batch)
                {
                    p.Stored.TrySetResult();
                }
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                foreach (var p in batch)
                {
                    p.Stored.TrySetException(e);
                }
            }
        }
    }

    private static async Task InsertAsync(DbConnection c, DbTransaction? tx, List<Pending> batch)
    {
        await using var cmd = c.CreateCommand();
        cmd.Transaction = tx;
        cmd.CommandText = "INSERT INTO ad_fills (response_id, player_id, day, creative, format, inventory, issued_at, duration, value_micros) " +
            "VALUES (@r, @p, @d, @c, @f, @i, @at, @du, @v)";
        var names = new[] { "r", "p", "d", "c", "f", "i", "at", "du", "v" };
        var parameters = names.Select(n =>
        {
            var p = cmd.CreateParameter();
            p.ParameterName = n;
            cmd.Parameters.Add(p);
            return p;
        }).ToArray();
        foreach (var (row, _) in batch)
        {
            object[] values = [row.ResponseId, row.PlayerId, row.Day, row.Creative, row.Format, row.Inventory, row.IssuedAt, (long)row.Duration, row.ValueMicros];
            for (var i = 0; i < values.Length; i++)
            {
                parameters[i].Value = values[i];
            }
            await cmd.ExecuteNonQueryAsync();
        }
    }
}
