using System.Data.Common;

namespace Quarnel.Server.Storage;

/// <summary>The store in portable SQL (parameters everywhere, upserts with ON CONFLICT), shared by both databases.</summary>
internal abstract class SqlGameStore : IGameStore
{
    private const string PlayerColumns =
        "id, profile_uuid, device_uuid, invite, nick, avatar, country, tz_offset, created_at, banned, rival, state_json, " +
        "styles_json, accounts_json, flags_json, free_gift_at, ad_gems_at, coin_doubler_valid, daily_streak, daily_last_day, " +
        "daily_offered_day, msg_service, msg_token, outfit, headgear, message_seen, review, last_seen";

    /// <summary>
    /// The order is shared by three places: the VALUES list in InsertRideCoreAsync, the ordinals 0
    /// to 22 in ReadRide, and Prefixed, which splits this text on a comma and a space.
    /// </summary>
    private const string RideColumns =
        "uuid, player_id, level, vehicle, upgrades_json, outfit, headgear, livery, cause, progress, completed, distance, time, " +
        "coins, stars, refueled, coasted, trivial, duel, flagged, flag_reason, created_at, has_ghost";

    /// <summary>
    /// InsertDuelAsync lists its values in this order and ReadDuel reads ordinals 0 to 13 from it.
    /// </summary>
    private const string DuelColumns =
        "uuid, kind, challenger_id, responder_id, rival_ride, level, vehicle, upgrades_json, challenger_ride, responder_ride, " +
        "created_at, challenger_drove_at, last_ping_at, settled";

    /// <summary>
    /// ReadBoardRow uses columns 0 to 12. The last three, rank_key at 13, achieved_at at 14 and
    /// country at 15, are read by the callers that need them. The trailing space lets a WHERE
    /// clause be appended directly, and the filters rely on the alias b.
    /// </summary>
    private const string BoardSelect =
        "SELECT b.player_id, b.ride_uuid, p.nick, p.avatar, r.vehicle, r.distance, r.time, r.completed, r.progress, b.has_ghost, " +
        "r.outfit, r.headgear, r.livery, b.rank_key, b.achieved_at, b.country FROM best b " +
        "JOIN players p ON p.id = b.player_id JOIN rides r ON r.uuid = b.ride_uuid ";

    // Strictly ahead of the row given as @k (rank key), @a (achieved at), @pid (player).
    private const string AheadOf =
        "b.rank_key <= @k AND (b.rank_key < @k OR (b.rank_key = @k AND (b.achieved_at < @a OR (b.achieved_at = @a AND b.player_id < @pid))))";

    /// <summary>
    /// Mirror image of AheadOf. Ties on rank_key fall to the earlier achieved_at, then to the
    /// smaller player_id, so two rows of a level never compare equal. Against a row with key 41.2,
    /// time 900 and player 7, the row (41.2, 900, 9) is behind, while (41.2, 850, 12) is ahead. The
    /// leading bound is implied by the bracket and states the range as one plain condition.
    /// </summary>
    private const string BehindOf =
        "b.rank_key >= @k AND (b.rank_key > @k OR (b.rank_key = @k AND (b.achieved_at > @a OR (b.achieved_at = @a AND b.player_id > @pid))))";

    private const string UpdatePlayerSql =
        "UPDATE players SET profile_uuid = @pu, device_uuid = @du, invite = @inv, nick = @nick, avatar = @av, country = @co, " +
        "tz_offset = @tz, banned = @ban, rival = @riv, state_json = @st, styles_json = @sty, accounts_json = @acc, flags_json = @fl, " +
        "free_gift_at = @fg, ad_gems_at = @ag, coin_doubler_valid = @cd, daily_streak = @ds, daily_last_day = @dl, " +
        "daily_offered_day = @do, msg_service = @ms, msg_token = @mt, outfit = @of, headgear = @hg, message_seen = @msn, review = @rv, last_seen = @ls WHERE id = @id";

    /// <summary>Times a decision is tried again after the database chose it as the victim of a deadlock or a conflict.</summary>
    private const int MaxAttempts = 8;

    private readonly AsyncLocal<Decision?> current = new();

    /// <summary>
    /// Replaces {ID} in the migration statements, since the two databases declare generated keys
    /// differently.
    /// </summary>
    protected abstract string IdColumnType { get; }
    /// <summary>
    /// Replaces {BLOB} in the migration statements in the same way.
    /// </summary>
    protected abstract string BlobType { get; }

    /// <summary>" FOR UPDATE" where the database locks rows a transaction reads; SQLite's write transaction already excludes every other writer.</summary>
    protected abstract string ForUpdate { get; }

    /// <summary>A statement that holds off other processes migrating the same database until the transaction ends (null: none needed).</summary>
    protected abstract string? MigrationLockSql { get; }

    /// <summary>
    /// Callers own the returned connection and dispose it when their method ends, so an override
    /// must hand out one that may be disposed after each use.
    /// </summary>
    protected abstract ValueTask<DbConnection> OpenAsync();

    /// <summary>Writers take this; SQLite allows one at a time, PostgreSQL returns a no-op.</summary>
    protected abstract ValueTask<IDisposable> WriteLockAsync();

    /// <summary>True for the failures after which the whole decision may simply run again (deadlock, serialization conflict, busy).</summary>
    protected abstract bool IsTransient(Exception e);

    /// <summary>True when an insert failed on a unique constraint.</summary>
    protected abstract bool IsUniqueViolation(Exception e);

    /// <summary>
    /// Nothing is held at this level, because connections live only as long as the method that
    /// opened them. A subclass that keeps resources overrides this.
    /// </summary>
    public virtual ValueTask DisposeAsync() => ValueTask.CompletedTask;

    /// <summary>True while the calling flow runs inside a decision.</summary>
    protected bool InDecision => current.Value is not null;

    public Task<T> DecideAsync<T>(Func<Task<T>> decide) => RunDecisionAsync(null, _ => decide());

    public Task<T> WithPlayerAsync<T>(long playerId, Func<PlayerRecord?, Task<T>> decide) => RunDecisionAsync(playerId, decide);

    private async Task<T> RunDecisionAsync<T>(long? playerId, Func<PlayerRecord?, Task<T>> decide)
    {
        if (current.Value is { } outer)
        {
            // A decision inside a decision is part of it; the player's row is locked the same way.
            return await decide(playerId is { } nested ? await LockedPlayerAsync(outer.Conn!, outer.Tx!, nested) : null);
        }
        for (var attempt = 1; ; attempt++)
        {
            var decision = new Decision();
            try
            {
                using (await WriteLockAsync())
                {
                    await using var conn = await OpenAsync();
                    await using var tx = await conn.BeginTransactionAsync();
                    decision.Conn = conn;
                    decision.Tx = tx;
                    current.Value = decision;
                    try
                    {
                        var player = playerId is { } id ? await LockedPlayerAsync(conn, tx, id) : null;
                        var result = await decide(player);
                        await tx.CommitAsync();
                        return result;
                    }
                    finally
                    {
                        current.Value = null;
                    }
                }
            }
            catch (Exception e) when (attempt < MaxAttempts && IsTransient(e))
            {
                // The other transaction won; this one saw nothing it wrote and runs again from the top after a short, spread-out pause.
                await Task.Delay(TimeSpan.FromMilliseconds(Random.Shared.Next(1, 4 << attempt)));
            }
            finally
            {
                foreach (var changed in decision.ChangedPlayers)
                {
                    PlayerChanged(changed);
                }
            }
        }
    }

    private Task<PlayerRecord?> LockedPlayerAsync(DbConnection conn, DbTransaction tx, long id) =>
        QueryOneAsync(conn, tx, $"SELECT {PlayerColumns} FROM players WHERE id = @id" + ForUpdate, ReadPlayer, ("id", id));

    /// <summary>The connection of a read: the current decision's, or a pooled one of its own.</summary>
    protected async ValueTask<Session> ReadAsync()
    {
        if (current.Value is { } d)
        {
            return new Session(d.Conn!, d.Tx, null, ownsConnection: false, ownsTransaction: false, d);
        }
        return new Session(await OpenAsync(), null, null, ownsConnection: true, ownsTransaction: false, null);
    }

    /// <summary>The connection of a write: the current decision's, or one of its own under the write gate, in a transaction when asked.</summary>
    protected async ValueTask<Session> WriteAsync(bool transaction)
    {
        if (current.Value is { } d)
        {
            return new Session(d.Conn!, d.Tx, null, ownsConnection: false, ownsTransaction: false, d);
        }
        var gate = await WriteLockAsync();
        try
        {
            var conn = await OpenAsync();
            var tx = transaction ? await conn.BeginTransactionAsync() : null;
            return new Session(conn, tx, gate, ownsConnection: true, ownsTransaction: transaction, null);
        }
        catch
        {
            gate.Dispose();
            throw;
        }
    }

    /// <summary>One decision in flight: its connection, its transaction and the players it wrote.</summary>
    protected sealed class Decision
    {
        public DbConnection? Conn;
        public DbTransaction? Tx;
        public HashSet<long> ChangedPlayers { get; } = [];
    }

    /// <summary>The connection (and transaction, if any) one store call works with; only what it opened is closed.</summary>
    protected sealed class Session(DbConnection conn, DbTransaction? tx, IDisposable? gate, bool ownsConnection, bool ownsTransaction, Decision? decision)
        : IAsyncDisposable
    {
        public DbConnection Conn { get; } = conn;
        public DbTransaction? Tx { get; } = tx;
        private readonly long started = System.Diagnostics.Stopwatch.GetTimestamp();

        /// <summary>Commits a transaction of its own; inside a decision the decision commits.</summary>
        public async Task CommitAsync()
        {
            if (ownsTransaction)
            {
                await Tx!.CommitAsync();
            }
        }

        public async Task RollbackAsync()
        {
            if (ownsTransaction)
            {
                await Tx!.RollbackAsync();
            }
        }

        /// <summary>Remembers a written player so caches drop it once the work is over.</summary>
        public void Changed(long playerId, Action<long> notify)
        {
            if (decision is not null)
            {
                decision.ChangedPlayers.Add(playerId);
            }
            else
            {
                notify(playerId);
            }
        }

        public async ValueTask DisposeAsync()
        {
            if (ownsTransaction && Tx is not null)
            {
                await Tx.DisposeAsync();
            }
            if (ownsConnection)
            {
                await Conn.DisposeAsync();
            }
            gate?.Dispose();
            if (ownsConnection)
            {
                Admin.ServerMetrics.DatabaseSeconds.Observe(System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalSeconds);
            }
        }
    }

    public async Task MigrateAsync(CancellationToken ct = default)
    {
        await using var s = await WriteAsync(transaction: false);
        var conn = s.Conn;
        while (true)
        {
            await using var tx = await conn.BeginTransactionAsync(ct);
            if (MigrationLockSql is { } lockSql)
            {
                await ExecAsync(conn, tx, lockSql);
            }
            // Under the lock: two servers creating the table at once would trip over each other even with IF NOT EXISTS.
            await ExecAsync(conn, tx, "CREATE TABLE IF NOT EXISTS schema_version (version BIGINT NOT NULL)");
            var version = Convert.ToInt64(await ScalarAsync(conn, tx, "SELECT COALESCE(MAX(version), 0) FROM schema_version") ?? 0L);
            if (version > Migrations.Steps.Count)
            {
                throw new SchemaTooNewException(version, Migrations.Steps.Count);
            }
            if (version == Migrations.Steps.Count)
            {
                await tx.CommitAsync(ct);
                return;
            }
            foreach (var sql in Migrations.Steps[(int)version])
            {
                await ExecAsync(conn, tx, sql.Replace("{ID}", IdColumnType).Replace("{BLOB}", BlobType));
            }
            await ExecAsync(conn, tx, "INSERT INTO schema_version (version) VALUES (@v)", ("v", version + 1));
            await tx.CommitAsync(ct);
        }
    }

    // ---- players

    public virtual Task<PlayerRecord?> FindPlayerByProfileAsync(Guid profile) =>
        QueryOneAsync($"SELECT {PlayerColumns} FROM players WHERE profile_uuid = @u", ReadPlayer, ("u", Text(profile)));

    /// <summary>Called after every write of a player's row (after its decision ends), so a cache of player rows can drop it.</summary>
    protected virtual void PlayerChanged(long playerId)
    {
    }

    /// <summary>
    /// Can be overridden like the lookup by profile, so that a subclass may answer from a cache
    /// that PlayerChanged keeps current. Gives null for an unknown id.
    /// </summary>
    public virtual Task<PlayerRecord?> FindPlayerByIdAsync(long id) =>
        QueryOneAsync($"SELECT {PlayerColumns} FROM players WHERE id = @id", ReadPlayer, ("id", id));

    /// <summary>
    /// Not overridable, so this lookup reads the table on every call. The match is exact, and an
    /// unknown invite gives null.
    /// </summary>
    public Task<PlayerRecord?> FindPlayerByInviteAsync(string invite) =>
        QueryOneAsync($"SELECT {PlayerColumns} FROM players WHERE invite = @i", ReadPlayer, ("i", invite));

    public async Task<PlayerRecord> CreatePlayerAsync(PlayerRecord player, Func<string> makeInvite)
    {
        for (var attempt = 0; ; attempt++)
        {
            var invite = makeInvite();
            player.Invite = invite;
            var created = await DecideAsync(async () =>
            {
                await using var s = await WriteAsync(transaction: false);
                // Both unique keys (profile, invite) are claimed by the insert itself, so two processes creating the same
                // profile at once make one row: the second finds it.
                var id = await ScalarAsync(s.Conn, s.Tx,
                    "INSERT INTO players (profile_uuid, device_uuid, invite, nick, avatar, country, tz_offset, created_at, banned, rival, " +
                    "state_json, styles_json, accounts_json, flags_json, free_gift_at, ad_gems_at, coin_doubler_valid, daily_streak, " +
                    "daily_last_day, daily_offered_day, msg_service, msg_token, outfit, headgear, message_seen, review, last_seen) VALUES (@pu, @du, @inv, " +
                    "@nick, @av, @co, @tz, @ca, @ban, @riv, @st, @sty, @acc, @fl, @fg, @ag, @cd, @ds, @dl, @do, @ms, @mt, @of, @hg, @msn, @rv, @ls) " +
                    "ON CONFLICT DO NOTHING RETURNING id",
                    PlayerParams(player));
                if (id is not null)
                {
                    player.Id = Convert.ToInt64(id);
                    if (player.Nick.Length == 0)
                    {
                        player.Nick = "Driver" + player.Id;
                        await ExecAsync(s.Conn, s.Tx, "UPDATE players SET nick = @n WHERE id = @id", ("n", player.Nick), ("id", player.Id));
                    }
                    return player;
                }
                return await QueryOneAsync(s.Conn, s.Tx, $"SELECT {PlayerColumns} FROM players WHERE profile_uuid = @pu", ReadPlayer,
                    ("pu", Text(player.Profile)));
            });
            if (created is not null)
            {
                return created;
            }
            if (attempt >= 20)
            {
                throw new InvalidOperationException("no free invite code was found");
            }
        }
    }

    public async Task<T> SqlAsync<T>(Func<DbConnection, DbTransaction?, Task<T>> work)
    {
        await using var s = await WriteAsync(transaction: true);
        var result = await work(s.Conn, s.Tx);
        await s.CommitAsync();
        return result;
    }

    public async Task UpdatePlayerAsync(PlayerRecord player)
    {
        await using var s = await WriteAsync(transaction: false);
        await ExecAsync(s.Conn, s.Tx, UpdatePlayerSql, [.. PlayerParams(player), ("id", player.Id)]);
        s.Changed(player.Id, PlayerChanged);
    }

    public async Task<bool> AppendLedgerAsync(long playerId, LedgerEntry entry)
    {
        await using var s = await WriteAsync(transaction: false);
        return await ExecAsync(s.Conn, s.Tx,
            "INSERT INTO ledger (player_id, at, kind, context, gems, coins, item, token) VALUES (@p, @at, @k, @c, @g, @co, @i, @tk) " +
            "ON CONFLICT DO NOTHING",
            ("p", playerId), ("at", entry.At), ("k", entry.Kind), ("c", entry.Context), ("g", (long)entry.Gems),
            ("co", (long)entry.Coins), ("i", entry.Item), ("tk", entry.Token)) > 0;
    }

    public async Task<(long Gems, long Coins)> GetLedgerSumAsync(long playerId)
    {
        await using var s = await ReadAsync();
        return await QueryOneAsync(s.Conn, s.Tx, "SELECT COALESCE(SUM(gems), 0), COALESCE(SUM(coins), 0) FROM ledger WHERE player_id = @p",
            r => (L(r, 0), L(r, 1)), ("p", playerId));
    }

    public async Task<bool> HasLedgerTokenAsync(string token)
    {
        await using var s = await ReadAsync();
        return await ScalarAsync(s.Conn, s.Tx, "SELECT 1 FROM ledger WHERE token = @t", ("t", token)) is not null;
    }

    public Task<IReadOnlyList<LedgerEntry>> GetLedgerAsync(long playerId, string kind) =>
        QueryAsync("SELECT at, kind, context, gems, coins, item, token FROM ledger WHERE player_id = @p AND kind = @k ORDER BY id",
            r => new LedgerEntry(L(r, 0), r.GetString(1), r.GetString(2), (int)L(r, 3), (int)L(r, 4), r.GetString(5), S(r, 6)),
            ("p", playerId), ("k", kind));

    public async Task<bool> SetBannedAsync(long playerId, bool banned)
    {
        await using var s = await WriteAsync(transaction: false);
        var (conn, tx) = (s.Conn, s.Tx);
        var found = await ExecAsync(conn, tx, "UPDATE players SET banned = @b WHERE id = @id", ("b", banned ? 1L : 0L), ("id", playerId)) > 0;
        s.Changed(playerId, PlayerChanged);
        if (found && banned)
        {
            // A banned player's rows leave the leaderboards; later rides are refused with the rest of their requests.
            await ExecAsync(conn, tx, "DELETE FROM best WHERE player_id = @id", ("id", playerId));
        }
        return found;
    }

    // ---- rides and ghosts

    public async Task<(bool Inserted, bool Improved)> InsertRideAsync(RideRecord ride)
    {
        await using var s = await WriteAsync(transaction: true);
        var (conn, tx) = (s.Conn, s.Tx);
        var inserted = await ExecAsync(conn, tx,
            $"INSERT INTO rides ({RideColumns}) VALUES (@u, @p, @lv, @ve, @up, @of, @hg, @li, @ca, @pr, @cm, @di, @ti, @co, @st, " +
            "@rf, @cs, @tr, @du, @fl, @fr, @at, 0) ON CONFLICT (uuid) DO NOTHING",
            ("u", Text(ride.Uuid)), ("p", ride.PlayerId), ("lv", ride.Level), ("ve", ride.Vehicle), ("up", ride.UpgradesJson),
            ("of", ride.Outfit), ("hg", ride.Headgear), ("li", ride.Livery), ("ca", ride.Cause), ("pr", ride.Progress),
            ("cm", B(ride.Completed)), ("di", (long)ride.Distance), ("ti", ride.Time), ("co", (long)ride.Coins), ("st", (long)ride.Stars),
            ("rf", (long)ride.Refueled), ("cs", (long)ride.Coasted), ("tr", B(ride.Trivial)),
            ("du", ride.Duel is { } d ? Text(d) : null), ("fl", B(ride.Flagged)), ("fr", ride.FlagReason), ("at", ride.CreatedAt));
        if (inserted == 0)
        {
            return (false, false);
        }
        var improved = false;
        if (!ride.Flagged)
        {
            var best = await ScalarAsync(conn, tx, "SELECT rank_key FROM best WHERE level = @lv AND player_id = @p", ("lv", ride.Level), ("p", ride.PlayerId));
            improved = best is null || ride.RankKey < Convert.ToDouble(best, System.Globalization.CultureInfo.InvariantCulture);
        }
        await s.CommitAsync();
        return (true, improved);
    }

    public async Task<bool> RankRideAsync(RideRecord ride)
    {
        await using var s = await WriteAsync(transaction: false);
        return await ExecAsync(s.Conn, s.Tx,
            "INSERT INTO best (level, player_id, ride_uuid, rank_key, achieved_at, has_ghost, country) VALUES (@lv, @p, @u, @k, @at, @g, " +
            "(SELECT country FROM players WHERE id = @p)) " +
            "ON CONFLICT (level, player_id) DO UPDATE SET ride_uuid = excluded.ride_uuid, rank_key = excluded.rank_key, " +
            "achieved_at = excluded.achieved_at, has_ghost = excluded.has_ghost WHERE excluded.rank_key < best.rank_key",
            ("lv", ride.Level), ("p", ride.PlayerId), ("u", Text(ride.Uuid)), ("k", ride.RankKey), ("at", ride.CreatedAt), ("g", B(ride.HasGhost))) > 0;
    }

    public Task<RideRecord?> GetLatestRideAsync(long playerId) =>
        QueryOneAsync($"SELECT {RideColumns} FROM rides WHERE player_id = @p ORDER BY created_at DESC, uuid LIMIT 1", ReadRide, ("p", playerId));

    public Task<IReadOnlyList<(long Id, string Nick, string Reason)>> GetReviewsAsync() =>
        QueryAsync("SELECT id, nick, review FROM players WHERE review <> '' ORDER BY id", r => (L(r, 0), r.GetString(1), r.GetString(2)));

    public async Task<long> CountProfileCreationsAsync(string address, long since)
    {
        await using var s = await ReadAsync();
        return Convert.ToInt64(await ScalarAsync(s.Conn, s.Tx, "SELECT COUNT(*) FROM profile_creations WHERE address = @a AND at >= @t",
            ("a", address), ("t", since)));
    }

    public async Task AddProfileCreationAsync(string address, long at)
    {
        await using var s = await WriteAsync(transaction: false);
        await ExecAsync(s.Conn, s.Tx, "INSERT INTO profile_creations (address, at) VALUES (@a, @t)", ("a", address), ("t", at));
    }

    public Task<RideRecord?> GetRideAsync(Guid uuid) =>
        QueryOneAsync($"SELECT {RideColumns} FROM rides WHERE uuid = @u", ReadRide, ("u", Text(uuid)));

    public async Task SetGhostAsync(Guid ride, byte[] data)
    {
        await using var s = await WriteAsync(transaction: true);
        var (conn, tx) = (s.Conn, s.Tx);
        await ExecAsync(conn, tx, "INSERT INTO ghosts (ride_uuid, data) VALUES (@u, @d) ON CONFLICT (ride_uuid) DO UPDATE SET data = excluded.data",
            ("u", Text(ride)), ("d", data));
        await ExecAsync(conn, tx, "UPDATE rides SET has_ghost = 1 WHERE uuid = @u", ("u", Text(ride)));
        await ExecAsync(conn, tx, "UPDATE best SET has_ghost = 1 WHERE ride_uuid = @u", ("u", Text(ride)));
        await s.CommitAsync();
    }

    public async Task<byte[]?> GetGhostAsync(Guid ride)
    {
        await using var s = await ReadAsync();
        var (conn, tx) = (s.Conn, s.Tx);
        return await ScalarAsync(conn, tx, "SELECT data FROM ghosts WHERE ride_uuid = @u", ("u", Text(ride))) as byte[];
    }

    public async Task FlagRideAsync(Guid ride, string reason)
    {
        await using var s = await WriteAsync(transaction: true);
        var (conn, tx) = (s.Conn, s.Tx);
        await ExecAsync(conn, tx, "UPDATE rides SET flagged = 1, flag_reason = @r WHERE uuid = @u", ("u", Text(ride)), ("r", reason));
        var owner = await QueryOneAsync(conn, tx, "SELECT level, player_id FROM best WHERE ride_uuid = @u",
            r => ((string Level, long Player)?)(r.GetString(0), L(r, 1)), ("u", Text(ride)));
        if (owner is { } o)
        {
            await ExecAsync(conn, tx, "DELETE FROM best WHERE level = @lv AND player_id = @p", ("lv", o.Level), ("p", o.Player));
            var rides = await QueryAsync(conn, tx, $"SELECT {RideColumns} FROM rides WHERE player_id = @p AND level = @lv AND flagged = 0",
                ReadRide, ("p", o.Player), ("lv", o.Level));
            if (rides.Count > 0)
            {
                var best = rides.OrderBy(x => x.RankKey).ThenBy(x => x.CreatedAt).First();
                await ExecAsync(conn, tx,
                    "INSERT INTO best (level, player_id, ride_uuid, rank_key, achieved_at, has_ghost, country) VALUES (@lv, @p, @u, @k, @at, @g, " +
                    "(SELECT country FROM players WHERE id = @p))",
                    ("lv", o.Level), ("p", o.Player), ("u", Text(best.Uuid)), ("k", best.RankKey), ("at", best.CreatedAt), ("g", B(best.HasGhost)));
            }
        }
        await s.CommitAsync();
    }

    public async Task ClearBestsAsync(long playerId)
    {
        await using var s = await WriteAsync(transaction: false);
        var (conn, tx) = (s.Conn, s.Tx);
        await ExecAsync(conn, tx, "DELETE FROM best WHERE player_id = @p", ("p", playerId));
    }

    // ---- leaderboards

    public async Task<IReadOnlyList<BoardRow>> GetBoardAsync(string level)
    {
        // Loads the full board of the level without a limit. Country is added here because
        // ReadBoardRow leaves it at its default.
        var rows = await QueryAsync(
            BoardSelect + "WHERE b.level = @lv ORDER BY b.rank_key, b.achieved_at, b.player_id",
            r => ReadBoardRow(r, 0) with { Country = r.GetString(15) }, ("lv", level));
        return rows.Select((r, i) => r with { Position = i + 1 }).ToList();
    }

    /// <summary>
    /// The list starts at the best row of the chosen scope, so the index plus one is the position
    /// within that scope: a player ranked 40 globally may be 2 among friends.
    /// </summary>
    public async Task<IReadOnlyList<BoardRow>> GetTopAsync(string level, BoardScope scope, long viewerId, string country, int count)
    {
        // All parameters are passed whatever the scope, and Bind leaves out those that the chosen
        // filter does not mention.
        var rows = await QueryAsync(
            BoardSelect + "WHERE b.level = @lv" + ScopeFilter(scope) +
            " ORDER BY b.rank_key, b.achieved_at, b.player_id LIMIT @n",
            r => ReadBoardRow(r, 0), ("lv", level), ("viewer", viewerId), ("country", country), ("n", (long)count));
        return rows.Select((r, i) => r with { Position = i + 1 }).ToList();
    }

    /// <summary>
    /// Returns the player's row with its position in the scope, or null when the player has no best
    /// on the level or falls outside the scope.
    /// </summary>
    public async Task<BoardRow?> GetBestRowAsync(string level, BoardScope scope, long viewerId, string country, long playerId)
    {
        // The rank key and time travel beside the row because BoardRow has no place for them and
        // WithPositionAsync needs them for its count.
        var row = await QueryOneAsync(BoardSelect + "WHERE b.level = @lv AND b.player_id = @pid" + ScopeFilter(scope),
            r => ((BoardRow Row, double Key, long At)?)(ReadBoardRow(r, 0), r.GetDouble(13), L(r, 14)),
            ("lv", level), ("pid", playerId), ("viewer", viewerId), ("country", country));
        return row is null ? null : await WithPositionAsync(level, scope, viewerId, country, row.Value);
    }

    /// <summary>
    /// Finds the row by ride id, so a ride that has since been beaten by its own player gives null.
    /// </summary>
    public async Task<BoardRow?> GetBestRowByRideAsync(string level, BoardScope scope, long viewerId, string country, Guid ride)
    {
        var row = await QueryOneAsync(BoardSelect + "WHERE b.level = @lv AND b.ride_uuid = @ride" + ScopeFilter(scope),
            r => ((BoardRow Row, double Key, long At)?)(ReadBoardRow(r, 0), r.GetDouble(13), L(r, 14)),
            ("lv", level), ("ride", Text(ride)), ("viewer", viewerId), ("country", country));
        return row is null ? null : await WithPositionAsync(level, scope, viewerId, country, row.Value);
    }

    /// <summary>
    /// Returns the rows directly ahead of and behind the given one within the scope; either is null
    /// at the end of the board. Their positions are not counted but taken from row.Position, so
    /// that must be a position in the same scope.
    /// </summary>
    public async Task<(BoardRow? Before, BoardRow? After)> GetNeighboursAsync(
        string level, BoardScope scope, long viewerId, string country, BoardRow row)
    {
        // Read again from the table, as a BoardRow does not carry its rank key.
        var (key, at) = await RowKeyAsync(level, row.PlayerId);
        var args = new (string, object?)[] { ("lv", level), ("viewer", viewerId), ("country", country), ("k", key), ("a", at), ("pid", row.PlayerId) };
        // Sorting backwards among the rows ahead puts the nearest one first. For position 5 this
        // gives the row at 4, not the leader.
        var before = await QueryOneAsync(BoardSelect + "WHERE b.level = @lv" + ScopeFilter(scope) + " AND " + AheadOf +
            " ORDER BY b.rank_key DESC, b.achieved_at DESC, b.player_id DESC LIMIT 1", r => ReadBoardRow(r, row.Position - 1), args);
        // The rows behind are sorted forwards, so the first one is the nearest.
        var after = await QueryOneAsync(BoardSelect + "WHERE b.level = @lv" + ScopeFilter(scope) + " AND " + BehindOf +
            " ORDER BY b.rank_key, b.achieved_at, b.player_id LIMIT 1", r => ReadBoardRow(r, row.Position + 1), args);
        return (before, after);
    }

    public async Task<BoardRow?> GetGhostRowAsync(string level, long viewerId, BoardRow? row)
    {
        if (row is not null)
        {
            var (key, at) = await RowKeyAsync(level, row.PlayerId);
            return await QueryOneAsync(BoardSelect + "WHERE b.level = @lv AND b.has_ghost = 1 AND b.player_id <> @viewer AND " +
                AheadOf + " ORDER BY b.rank_key DESC, b.achieved_at DESC, b.player_id DESC LIMIT 1", r => ReadBoardRow(r, 0),
                ("lv", level), ("viewer", viewerId), ("k", key), ("a", at), ("pid", row.PlayerId));
        }
        await using var s = await ReadAsync();
        var (conn, tx) = (s.Conn, s.Tx);
        var count = Convert.ToInt64(await ScalarAsync(conn, tx,
            "SELECT COUNT(*) FROM best b WHERE b.level = @lv AND b.has_ghost = 1 " +
            "AND b.player_id <> @viewer", ("lv", level), ("viewer", viewerId)));
        if (count == 0)
        {
            return null;
        }
        return await QueryOneAsync(conn, tx, BoardSelect + "WHERE b.level = @lv AND b.has_ghost = 1 AND b.player_id <> @viewer " +
            "ORDER BY b.rank_key, b.achieved_at, b.player_id LIMIT 1 OFFSET @o", r => ReadBoardRow(r, 0),
            ("lv", level), ("viewer", viewerId), ("o", count / 2));
    }

    /// <summary>
    /// Maps each level where the player has a best to a global rank, or just the given level. A
    /// level without a best is absent from the result, not present with 0.
    /// </summary>
    public async Task<IReadOnlyDictionary<string, long>> GetGlobalRanksAsync(long playerId, string? level = null)
    {
        // For every row m of the player, the inner query counts the rows ahead of it and adds 1.
        // Its condition repeats AheadOf with columns of m in place of parameters, so a change to
        // the ranking order has to be made in both.
        var rows = await QueryAsync(
            "SELECT m.level, (SELECT COUNT(*) FROM best b WHERE b.level = m.level AND " +
            "b.rank_key <= m.rank_key AND (b.rank_key < m.rank_key OR (b.rank_key = m.rank_key AND (b.achieved_at < m.achieved_at OR " +
            "(b.achieved_at = m.achieved_at AND b.player_id < m.player_id))))) + 1 FROM best m WHERE m.player_id = @p" +
            (level is null ? "" : " AND m.level = @lv"),
            r => (r.GetString(0), L(r, 1)), ("p", playerId), ("lv", level));
        // The keys cannot collide, since best has one row per level and player.
        return rows.ToDictionary(r => r.Item1, r => r.Item2);
    }

    /// <summary>
    /// Only unflagged rides of rival players that have a ghost qualify. The prefix is needed
    /// because rides and players share column names such as outfit and created_at. Sorting by uuid
    /// gives a stable order.
    /// </summary>
    public Task<IReadOnlyList<RideRecord>> GetRivalRidesAsync(string level) =>
        QueryAsync($"SELECT {Prefixed(RideColumns, "r.")} FROM rides r JOIN players p ON p.id = r.player_id " +
            "WHERE p.rival = 1 AND r.level = @lv AND r.has_ghost = 1 AND r.flagged = 0 ORDER BY r.uuid", ReadRide, ("lv", level));

    // ---- friends and duels

    public Task<IReadOnlyList<FriendLink>> GetFriendsAsync(long playerId) =>
        QueryAsync("SELECT f.friend_id, p.invite, p.nick, p.avatar, p.rival, f.deleted, f.reward, f.wins, f.losses FROM friends f " +
            "JOIN players p ON p.id = f.friend_id WHERE f.player_id = @p AND p.banned = 0 ORDER BY f.created_at, f.friend_id",
            ReadFriend, ("p", playerId));

    /// <summary>
    /// Unlike GetFriendsAsync, this also returns a friend who is banned. Both include links marked
    /// as deleted, so callers check Deleted. The result is null when the link does not exist.
    /// </summary>
    public Task<FriendLink?> GetFriendAsync(long playerId, long friendId) =>
        QueryOneAsync("SELECT f.friend_id, p.invite, p.nick, p.avatar, p.rival, f.deleted, f.reward, f.wins, f.losses FROM friends f " +
            "JOIN players p ON p.id = f.friend_id WHERE f.player_id = @p AND f.friend_id = @f", ReadFriend, ("p", playerId), ("f", friendId));

    public async Task<bool> AddFriendshipAsync(long inviterId, long inviteeId, int inviterReward, long now)
    {
        await using var s = await WriteAsync(transaction: true);
        var (conn, tx) = (s.Conn, s.Tx);
        var made = await ExecAsync(conn, tx,
            "INSERT INTO friends (player_id, friend_id, deleted, reward, wins, losses, created_at) VALUES (@a, @b, 0, @r, 0, 0, @t) " +
            "ON CONFLICT (player_id, friend_id) DO NOTHING", ("a", inviterId), ("b", inviteeId), ("r", (long)inviterReward), ("t", now));
        await ExecAsync(conn, tx,
            "INSERT INTO friends (player_id, friend_id, deleted, reward, wins, losses, created_at) VALUES (@b, @a, 0, 0, 0, 0, @t) " +
            "ON CONFLICT (player_id, friend_id) DO NOTHING", ("a", inviterId), ("b", inviteeId), ("t", now));
        await s.CommitAsync();
        return made > 0;
    }

    public async Task<bool> SetFriendDeletedAsync(long playerId, long friendId, bool deleted)
    {
        await using var s = await WriteAsync(transaction: false);
        var (conn, tx) = (s.Conn, s.Tx);
        return await ExecAsync(conn, tx, "UPDATE friends SET deleted = @d WHERE player_id = @p AND friend_id = @f",
            ("d", B(deleted)), ("p", playerId), ("f", friendId)) > 0;
    }

    public async Task<int?> TakeFriendRewardAsync(long playerId, long friendId)
    {
        await using var s = await WriteAsync(transaction: true);
        var (conn, tx) = (s.Conn, s.Tx);
        var reward = await ScalarAsync(conn, tx, "SELECT reward FROM friends WHERE player_id = @p AND friend_id = @f" + ForUpdate,
            ("p", playerId), ("f", friendId));
        if (reward is null)
        {
            return null;
        }
        await ExecAsync(conn, tx, "UPDATE friends SET reward = 0 WHERE player_id = @p AND friend_id = @f", ("p", playerId), ("f", friendId));
        await s.CommitAsync();
        return (int)Convert.ToInt64(reward);
    }

    public async Task AddDuelOutcomeAsync(long playerId, long opponentId, int outcome)
    {
        if (outcome == 0)
        {
            return;
        }
        await using var s = await WriteAsync(transaction: false);
        var (conn, tx) = (s.Conn, s.Tx);
        var column = outcome > 0 ? "wins" : "losses";
        await ExecAsync(conn, tx, $"UPDATE friends SET {column} = {column} + 1 WHERE player_id = @p AND friend_id = @f",
            ("p", playerId), ("f", opponentId));
    }

    public async Task InsertDuelAsync(DuelRecord duel)
    {
        await using var s = await WriteAsync(transaction: false);
        var (conn, tx) = (s.Conn, s.Tx);
        await ExecAsync(conn, tx, $"INSERT INTO duels ({DuelColumns}) VALUES (@u, @k, @c, @r, @rr, @lv, @ve, @up, @cr, @rsr, @ca, @cd, @lp, @s)",
            DuelParams(duel));
    }

    public async Task UpdateDuelAsync(DuelRecord duel)
    {
        await using var s = await WriteAsync(transaction: false);
        var (conn, tx) = (s.Conn, s.Tx);
        await ExecAsync(conn, tx,
            "UPDATE duels SET kind = @k, challenger_id = @c, responder_id = @r, rival_ride = @rr, level = @lv, vehicle = @ve, " +
            "upgrades_json = @up, challenger_ride = @cr, responder_ride = @rsr, created_at = @ca, challenger_drove_at = @cd, " +
            "last_ping_at = @lp, settled = @s WHERE uuid = @u", DuelParams(duel));
    }

    public Task<DuelRecord?> GetDuelAsync(Guid uuid, bool forUpdate = false) =>
        QueryOneAsync($"SELECT {DuelColumns} FROM duels WHERE uuid = @u" + (forUpdate ? ForUpdate : ""), ReadDuel, ("u", Text(uuid)));

    /// <summary>
    /// Covers both roles, so a player sees duels they started and duels they answer, oldest first,
    /// until they are settled.
    /// </summary>
    public Task<IReadOnlyList<DuelRecord>> GetOpenDuelsAsync(long playerId) =>
        QueryAsync($"SELECT {DuelColumns} FROM duels WHERE settled = 0 AND (challenger_id = @p OR responder_id = @p) ORDER BY created_at, uuid",
            ReadDuel, ("p", playerId));

    /// <summary>
    /// A random duel waits for an opponent once its challenger has a ride to race against. The
    /// oldest one started by somebody else is returned. Nothing is reserved here;
    /// ClaimRandomDuelAsync decides who gets it.
    /// </summary>
    public Task<DuelRecord?> FindWaitingRandomDuelAsync(long exceptPlayerId) =>
        QueryOneAsync($"SELECT {DuelColumns} FROM duels WHERE kind = 'random' AND settled = 0 AND responder_id IS NULL " +
            "AND challenger_ride IS NOT NULL AND challenger_id <> @p ORDER BY created_at, uuid LIMIT 1", ReadDuel, ("p", exceptPlayerId));

    public async Task<bool> ClaimRandomDuelAsync(Guid duel, long responderId)
    {
        await using var s = await WriteAsync(transaction: false);
        var (conn, tx) = (s.Conn, s.Tx);
        return await ExecAsync(conn, tx, "UPDATE duels SET responder_id = @r WHERE uuid = @u AND responder_id IS NULL",
            ("r", responderId), ("u", Text(duel))) > 0;
    }

    // ---- gifts

    public async Task<long> CreateGiftAsync(long? playerId, int gems, string message, long now)
    {
        await using var s = await WriteAsync(transaction: false);
        var (conn, tx) = (s.Conn, s.Tx);
        return Convert.ToInt64(await ScalarAsync(conn, tx,
            "INSERT INTO gifts (player_id, gems, message, created_at) VALUES (@p, @g, @m, @t) RETURNING id",
            ("p", playerId), ("g", (long)gems), ("m", message), ("t", now)));
    }

    /// <summary>
    /// Returns one gift at a time, the lowest id first, from those for the player and those for
    /// everyone. With gifts 3 and 7 unclaimed it returns 3, and 7 once 3 is claimed. Claims are
    /// kept per player, so a gift for everyone stays open to the others.
    /// </summary>
    public Task<GiftRecord?> GetPendingGiftAsync(long playerId) =>
        QueryOneAsync("SELECT g.id, g.player_id, g.gems, g.message, g.created_at FROM gifts g WHERE (g.player_id IS NULL OR g.player_id = @p) " +
            "AND NOT EXISTS (SELECT 1 FROM gift_claims c WHERE c.gift_id = g.id AND c.player_id = @p) ORDER BY g.id LIMIT 1",
            r => new GiftRecord(L(r, 0), r.IsDBNull(1) ? null : L(r, 1), (int)L(r, 2), r.GetString(3), L(r, 4)), ("p", playerId));

    public async Task<bool> ClaimGiftAsync(long giftId, long playerId, long now)
    {
        await using var s = await WriteAsync(transaction: false);
        var (conn, tx) = (s.Conn, s.Tx);
        return await ExecAsync(conn, tx, "INSERT INTO gift_claims (gift_id, player_id, at) VALUES (@g, @p, @t) ON CONFLICT (gift_id, player_id) DO NOTHING",
            ("g", giftId), ("p", playerId), ("t", now)) > 0;
    }

    // ---- analytics

    public async Task<IReadOnlyList<Guid>> StoreEventsAsync(IReadOnlyList<StoredEvent> events, string game, string version, long now)
    {
        await using var s = await WriteAsync(transaction: true);
        var (conn, tx) = (s.Conn, s.Tx);
        var active = new HashSet<(string, long)>();
        foreach (var e in events)
        {
            var at = e.At > 0 ? e.At : now;
            await ExecAsync(conn, tx,
                "INSERT INTO events (event_id, name, game, version, received_at, body, at, player) VALUES (@id, @n, @g, @v, @t, @b, @at, @p) ON CONFLICT (event_id) DO NOTHING",
                ("id", Text(e.EventId)), ("n", e.Name), ("g", game), ("v", version), ("t", now), ("b", e.Body), ("at", at), ("p", e.Player));
            if (e.Player.Length > 0 && active.Add((e.Player, at / 86400)))
            {
                await ExecAsync(conn, tx, "INSERT INTO activity (player, day) VALUES (@p, @d) ON CONFLICT (player, day) DO NOTHING", ("p", e.Player), ("d", at / 86400));
            }
        }
        await s.CommitAsync();
        return events.Select(e => e.EventId).Distinct().ToList();
    }

    // ---- the operator's reports

    public async Task<List<object?[]>> ReportAsync(string sql, params (string, object?)[] args)
    {
        await using var s = await ReadAsync();
        await using var cmd = Command(s.Conn, s.Tx, sql, args);
        return await DbRows.ReadAllAsync(cmd);
    }

    public async Task<bool> IsReachableAsync()
    {
        try
        {
            await using var s = await ReadAsync();
            return Convert.ToInt64(await ScalarAsync(s.Conn, s.Tx, "SELECT 1")) == 1;
        }
        catch (Exception e) when (e is DbException or InvalidOperationException or TimeoutException)
        {
            return false;
        }
    }

    public async Task<long> CountEventsAsync()
    {
        await using var s = await ReadAsync();
        var (conn, tx) = (s.Conn, s.Tx);
        return Convert.ToInt64(await ScalarAsync(conn, tx, "SELECT COUNT(*) FROM events"));
    }

    // ---- helpers

    private static string ScopeFilter(BoardScope scope) => scope switch
    {
        BoardScope.Country => " AND b.country = @country",
        BoardScope.Friends => " AND (b.player_id = @viewer OR b.player_id IN (SELECT f.friend_id FROM friends f WHERE f.player_id = @viewer AND f.deleted = 0))",
        _ => "",
    };

    /// <summary>
    /// Looks up where a player's row stands in the order. A missing row gets the largest possible
    /// values, which puts all stored rows of the level ahead of it and none behind.
    /// </summary>
    private async Task<(double Key, long At)> RowKeyAsync(string level, long playerId)
    {
        var key = await QueryOneAsync("SELECT rank_key, achieved_at FROM best WHERE level = @lv AND player_id = @p",
            r => ((double, long)?)(r.GetDouble(0), L(r, 1)), ("lv", level), ("p", playerId));
        return key ?? (double.MaxValue, long.MaxValue);
    }

    private async Task<BoardRow> WithPositionAsync(string level, BoardScope scope, long viewerId, string country, (BoardRow Row, double Key, long At) row)
    {
        await using var s = await ReadAsync();
        var (conn, tx) = (s.Conn, s.Tx);
        var ahead = Convert.ToInt64(await ScalarAsync(conn, tx,
            "SELECT COUNT(*) FROM best b WHERE b.level = @lv" + ScopeFilter(scope) + " AND " + AheadOf,
            ("lv", level), ("viewer", viewerId), ("country", country), ("k", row.Key), ("a", row.At), ("pid", row.Row.PlayerId)));
        return row.Row with { Position = ahead + 1 };
    }

    /// <summary>
    /// Turns "uuid, player_id" into "r.uuid, r.player_id" for the prefix "r.". The split expects
    /// exactly a comma and one space between names.
    /// </summary>
    private static string Prefixed(string columns, string prefix) =>
        string.Join(", ", columns.Split(", ").Select(c => prefix + c));

    /// <summary>
    /// Ids are stored and compared as text, so all of them must be written in this one format,
    /// lower case with hyphens, or equal ids would not match.
    /// </summary>
    protected static string Text(Guid g) => g.ToString("D");

    /// <summary>
    /// Flags are stored as 0 or 1 in integer columns; the Read methods take anything but 0 as true.
    /// </summary>
    private static long B(bool b) => b ? 1 : 0;

    /// <summary>
    /// Converts instead of calling GetInt64, since the integer type a provider returns may differ
    /// between databases and column types.
    /// </summary>
    private static long L(DbDataReader r, int i) => Convert.ToInt64(r.GetValue(i));

    private static string? S(DbDataReader r, int i) => r.IsDBNull(i) ? null : r.GetString(i);

    private static Guid? G(DbDataReader r, int i) => r.IsDBNull(i) ? null : Guid.Parse(r.GetString(i));

    private static (string, object?)[] PlayerParams(PlayerRecord p) =>
    [
        ("pu", Text(p.Profile)), ("du", Text(p.Device)), ("inv", p.Invite), ("nick", p.Nick), ("av", p.Avatar), ("co", p.Country),
        ("tz", (long)p.TzOffset), ("ca", p.CreatedAt), ("ban", B(p.Banned)), ("riv", B(p.Rival)), ("st", p.StateJson), ("sty", p.StylesJson),
        ("acc", p.AccountsJson), ("fl", p.FlagsJson), ("fg", p.FreeGiftAt), ("ag", p.AdGemsAt), ("cd", p.CoinDoublerValid),
        ("ds", (long)p.DailyStreak), ("dl", p.DailyLastDay), ("do", p.DailyOfferedDay), ("ms", p.MsgService), ("mt", p.MsgToken),
        ("of", p.Outfit), ("hg", p.Headgear), ("msn", p.MessageSeen), ("rv", p.Review), ("ls", p.LastSeen),
    ];

    private static PlayerRecord ReadPlayer(DbDataReader r) => new()
    {
        Id = L(r, 0), Profile = Guid.Parse(r.GetString(1)), Device = Guid.Parse(r.GetString(2)), Invite = r.GetString(3),
        Nick = r.GetString(4), Avatar = r.GetString(5), Country = r.GetString(6), TzOffset = (int)L(r, 7), CreatedAt = L(r, 8),
        Banned = L(r, 9) != 0, Rival = L(r, 10) != 0, StateJson = r.GetString(11), StylesJson = r.GetString(12),
        AccountsJson = r.GetString(13), FlagsJson = r.GetString(14), FreeGiftAt = L(r, 15), AdGemsAt = L(r, 16),
        CoinDoublerValid = L(r, 17), DailyStreak = (int)L(r, 18), DailyLastDay = L(r, 19), DailyOfferedDay = L(r, 20),
        MsgService = r.GetString(21), MsgToken = r.GetString(22), Outfit = r.GetString(23), Headgear = r.GetString(24),
        MessageSeen = L(r, 25), Review = r.GetString(26), LastSeen = L(r, 27),
    };

    private static RideRecord ReadRide(DbDataReader r) => new()
    {
        Uuid = Guid.Parse(r.GetString(0)), PlayerId = L(r, 1), Level = r.GetString(2), Vehicle = r.GetString(3),
        UpgradesJson = r.GetString(4), Outfit = S(r, 5), Headgear = S(r, 6), Livery = S(r, 7), Cause = r.GetString(8),
        Progress = r.GetDouble(9), Completed = L(r, 10) != 0, Distance = (int)L(r, 11), Time = r.GetDouble(12), Coins = (int)L(r, 13),
        Stars = (int)L(r, 14), Refueled = (int)L(r, 15), Coasted = (int)L(r, 16), Trivial = L(r, 17) != 0, Duel = G(r, 18),
        Flagged = L(r, 19) != 0, FlagReason = S(r, 20), CreatedAt = L(r, 21), HasGhost = L(r, 22) != 0,
    };

    /// <summary>
    /// Expects the column order of BoardSelect. The position is not in the result set, so callers
    /// pass it in or replace it later.
    /// </summary>
    private static BoardRow ReadBoardRow(DbDataReader r, long position) => new(
        position, L(r, 0), Guid.Parse(r.GetString(1)), r.GetString(2), r.GetString(3), r.GetString(4), (int)L(r, 5), r.GetDouble(6),
        L(r, 7) != 0, r.GetDouble(8), L(r, 9) != 0, S(r, 10), S(r, 11), S(r, 12));

    private static FriendLink ReadFriend(DbDataReader r) => new(
        L(r, 0), r.GetString(1), r.GetString(2), r.GetString(3), L(r, 4) != 0, L(r, 5) != 0, (int)L(r, 6), (int)L(r, 7), (int)L(r, 8));

    /// <summary>
    /// Shared by the INSERT and the UPDATE of a duel. Absent ids stay null here and become database
    /// nulls in Bind.
    /// </summary>
    private static (string, object?)[] DuelParams(DuelRecord d) =>
    [
        ("u", Text(d.Uuid)), ("k", d.Kind), ("c", d.ChallengerId), ("r", d.ResponderId), ("rr", d.RivalRide is { } rr ? Text(rr) : null),
        ("lv", d.Level), ("ve", d.Vehicle), ("up", d.UpgradesJson), ("cr", d.ChallengerRide is { } cr ? Text(cr) : null),
        ("rsr", d.ResponderRide is { } rs ? Text(rs) : null), ("ca", d.CreatedAt), ("cd", d.ChallengerDroveAt), ("lp", d.LastPingAt),
        ("s", B(d.Settled)),
    ];

    private static DuelRecord ReadDuel(DbDataReader r) => new()
    {
        Uuid = Guid.Parse(r.GetString(0)), Kind = r.GetString(1), ChallengerId = L(r, 2), ResponderId = r.IsDBNull(3) ? null : L(r, 3),
        RivalRide = G(r, 4), Level = r.GetString(5), Vehicle = r.GetString(6), UpgradesJson = r.GetString(7), ChallengerRide = G(r, 8),
        ResponderRide = G(r, 9), CreatedAt = L(r, 10), ChallengerDroveAt = L(r, 11), LastPingAt = L(r, 12), Settled = L(r, 13) != 0,
    };

    private async Task<T?> QueryOneAsync<T>(string sql, Func<DbDataReader, T> read, params (string, object?)[] args)
    {
        await using var s = await ReadAsync();
        return await QueryOneAsync(s.Conn, s.Tx, sql, read, args);
    }

    /// <summary>
    /// Reads the first row and ignores others. Without a row it returns the default of T, which is
    /// null for a class but zeros for a plain value type, so callers reading tuples make T
    /// nullable.
    /// </summary>
    private static async Task<T?> QueryOneAsync<T>(DbConnection conn, DbTransaction? tx, string sql, Func<DbDataReader, T> read, params (string, object?)[] args)
    {
        await using var cmd = Command(conn, tx, sql, args);
        await using var reader = await cmd.ExecuteReaderAsync();
        return await reader.ReadAsync() ? read(reader) : default;
    }

    private async Task<IReadOnlyList<T>> QueryAsync<T>(string sql, Func<DbDataReader, T> read, params (string, object?)[] args)
    {
        await using var s = await ReadAsync();
        return await QueryAsync(s.Conn, s.Tx, sql, read, args);
    }

    /// <summary>
    /// The rows are read into a list before returning, so the result stays usable after the reader
    /// and connection are closed. No rows give an empty list, not null.
    /// </summary>
    private static async Task<IReadOnlyList<T>> QueryAsync<T>(DbConnection conn, DbTransaction? tx, string sql, Func<DbDataReader, T> read, params (string, object?)[] args)
    {
        await using var cmd = Command(conn, tx, sql, args);
        await using var reader = await cmd.ExecuteReaderAsync();
        var list = new List<T>();
        while (await reader.ReadAsync())
        {
            list.Add(read(reader));
        }
        return list;
    }

    protected static async Task<int> ExecAsync(DbConnection conn, DbTransaction? tx, string sql, params (string, object?)[] args)
    {
        await using var cmd = Command(conn, tx, sql, args);
        return await cmd.ExecuteNonQueryAsync();
    }

    /// <summary>
    /// Folds two cases into null: no row at all, and a row whose value is NULL. Callers here use
    /// null to mean that nothing was found.
    /// </summary>
    private static async Task<object?> ScalarAsync(DbConnection conn, DbTransaction? tx, string sql, params (string, object?)[] args)
    {
        await using var cmd = Command(conn, tx, sql, args);
        var value = await cmd.ExecuteScalarAsync();
        return value is DBNull ? null : value;
    }

    /// <summary>
    /// The caller disposes the returned command.
    /// </summary>
    private static DbCommand Command(DbConnection conn, DbTransaction? tx, string sql, (string Name, object? Value)[] args)
    {
        var cmd = conn.CreateCommand();
        cmd.CommandText = sql;
        cmd.Transaction = tx;
        Bind(cmd, sql, args);
        return cmd;
    }

    private static void Bind(DbCommand cmd, string sql, (string Name, object? Value)[] args)
    {
        foreach (var (name, value) in args)
        {
            // Lets callers pass one shared list to statements that use part of it. The test is a
            // case-sensitive text search, so a name also counts as present when it is the start of
            // a longer one, as p is of pid.
            if (!sql.Contains("@" + name, StringComparison.Ordinal))
            {
                continue;
            }
            var p = cmd.CreateParameter();
            p.ParameterName = "@" + name;
            // ADO.NET expects DBNull for a database null, so a C# null is translated here once for
            // all statements.
            p.Value = value ?? DBNull.Value;
            cmd.Parameters.Add(p);
        }
    }
}
