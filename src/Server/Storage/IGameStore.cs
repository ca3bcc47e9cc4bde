namespace Quarnel.Server.Storage;

/// <summary>Which rows of a level's leaderboard a reader sees.</summary>
internal enum BoardScope
{
    Global,
    Country,
    Friends,
}

/// <summary>Everything the server keeps. SQLite and PostgreSQL implement it with the same schema.</summary>
internal interface IGameStore : IAsyncDisposable
{
    /// <summary>Creates the schema or brings it up to date; safe to call on every start, also from several processes at once.
    /// Throws <see cref="SchemaTooNewException"/> for a database that a newer server has migrated.</summary>
    Task MigrateAsync(CancellationToken ct = default);

    /// <summary>Runs one decision in one transaction: every store call <paramref name="decide"/> makes joins it, and it commits
    /// when <paramref name="decide"/> returns (an exception rolls it all back). A decision that loses a deadlock or a
    /// serialization conflict runs again from the start, so <paramref name="decide"/> must do nothing but store calls
    /// and computing; effects outside the database belong after it returns.</summary>
    Task<T> DecideAsync<T>(Func<Task<T>> decide);

    /// <summary>A decision about one player: their row is read fresh and locked against every other decision about them
    /// (in any process) until it commits; null when there is no such player.</summary>
    Task<T> WithPlayerAsync<T>(long playerId, Func<PlayerRecord?, Task<T>> decide);

    /// <summary>SQL of an area that keeps tables of its own: joins the current decision, or runs in a transaction of its own.</summary>
    Task<T> SqlAsync<T>(Func<System.Data.Common.DbConnection, System.Data.Common.DbTransaction?, Task<T>> work);

    // Players
    Task<PlayerRecord?> FindPlayerByProfileAsync(Guid profile);
    Task<PlayerRecord?> FindPlayerByIdAsync(long id);
    Task<PlayerRecord?> FindPlayerByInviteAsync(string invite);
    /// <summary>Creates a player, or returns the one that already holds the profile (two first starts at once make one player);
    /// <paramref name="makeInvite"/> is asked again when a code is taken. A player without a nick is named after their id.</summary>
    Task<PlayerRecord> CreatePlayerAsync(PlayerRecord player, Func<string> makeInvite);
    /// <summary>Writes the whole row; call it inside <see cref="WithPlayerAsync"/> so no other decision's change is lost.</summary>
    Task UpdatePlayerAsync(PlayerRecord player);
    /// <summary>Adds a ledger line; false (and nothing written) when its token was already used.</summary>
    Task<bool> AppendLedgerAsync(long playerId, LedgerEntry entry);
    Task<(long Gems, long Coins)> GetLedgerSumAsync(long playerId);
    Task<bool> HasLedgerTokenAsync(string token);
    Task<IReadOnlyList<LedgerEntry>> GetLedgerAsync(long playerId, string kind);
    Task<bool> SetBannedAsync(long playerId, bool banned);

    // Rides and ghosts
    /// <summary>Stores a ride once, unranked; <c>Improved</c> tells whether it would beat the player's ranked best (a flagged ride never does).
    /// Returns (false, false) when a ride with this UUID already exists.</summary>
    Task<(bool Inserted, bool Improved)> InsertRideAsync(RideRecord ride);
    /// <summary>Puts a ride on its level's board when it beats the player's best there; true when it did.</summary>
    Task<bool> RankRideAsync(RideRecord ride);
    Task<RideRecord?> GetRideAsync(Guid uuid);
    /// <summary>The player's most recent ride.</summary>
    Task<RideRecord?> GetLatestRideAsync(long playerId);
    /// <summary>Profiles created from an address since a time (for the per-address limit).</summary>
    Task<long> CountProfileCreationsAsync(string address, long since);
    Task AddProfileCreationAsync(string address, long at);
    /// <summary>Players marked for the operator's review, with the reason.</summary>
    Task<IReadOnlyList<(long Id, string Nick, string Reason)>> GetReviewsAsync();
    Task SetGhostAsync(Guid ride, byte[] data);
    Task<byte[]?> GetGhostAsync(Guid ride);
    /// <summary>Marks a ride implausible and takes it off the leaderboard, falling back to the player's next best ride.</summary>
    Task FlagRideAsync(Guid ride, string reason);
    /// <summary>Removes every leaderboard entry of a player (after a progress reset).</summary>
    Task ClearBestsAsync(long playerId);

    // Leaderboards
    /// <summary>Every entry of a level's board, best first (the server keeps it in memory between changes).</summary>
    Task<IReadOnlyList<BoardRow>> GetBoardAsync(string level);
    Task<IReadOnlyList<BoardRow>> GetTopAsync(string level, BoardScope scope, long viewerId, string country, int count);
    Task<BoardRow?> GetBestRowAsync(string level, BoardScope scope, long viewerId, string country, long playerId);
    Task<BoardRow?> GetBestRowByRideAsync(string level, BoardScope scope, long viewerId, string country, Guid ride);
    /// <summary>The rows right before and after a position (either may be missing).</summary>
    Task<(BoardRow? Before, BoardRow? After)> GetNeighboursAsync(string level, BoardScope scope, long viewerId, string country, BoardRow row);
    /// <summary>The closest row ahead of <paramref name="row"/> with a ghost, or the middle ghost row when <paramref name="row"/> is null.</summary>
    Task<BoardRow?> GetGhostRowAsync(string level, long viewerId, BoardRow? row);
    Task<IReadOnlyDictionary<string, long>> GetGlobalRanksAsync(long playerId, string? level = null);
    Task<IReadOnlyList<RideRecord>> GetRivalRidesAsync(string level);

    // Friends and duels
    Task<IReadOnlyList<FriendLink>> GetFriendsAsync(long playerId);
    Task<FriendLink?> GetFriendAsync(long playerId, long friendId);
    /// <summary>Makes two players friends; returns false when they already were.</summary>
    Task<bool> AddFriendshipAsync(long inviterId, long inviteeId, int inviterReward, long now);
    Task<bool> SetFriendDeletedAsync(long playerId, long friendId, bool deleted);
    /// <summary>Takes the waiting reward (setting it to 0); null when there is no such friend.</summary>
    Task<int?> TakeFriendRewardAsync(long playerId, long friendId);
    Task AddDuelOutcomeAsync(long playerId, long opponentId, int outcome);
    Task InsertDuelAsync(DuelRecord duel);
    Task UpdateDuelAsync(DuelRecord duel);
    /// <summary>A duel; <paramref name="forUpdate"/> locks it until the current decision ends.</summary>
    Task<DuelRecord?> GetDuelAsync(Guid uuid, bool forUpdate = false);
    /// <summary>Unsettled duels in which the player takes part.</summary>
    Task<IReadOnlyList<DuelRecord>> GetOpenDuelsAsync(long playerId);
    /// <summary>The oldest random duel whose challenger has driven and that nobody has answered, other than the player's own.</summary>
    Task<DuelRecord?> FindWaitingRandomDuelAsync(long exceptPlayerId);
    /// <summary>Atomically makes the player the responder of a waiting random duel; false when someone was faster.</summary>
    Task<bool> ClaimRandomDuelAsync(Guid duel, long responderId);

    // Gifts
    Task<long> CreateGiftAsync(long? playerId, int gems, string message, long now);
    Task<GiftRecord?> GetPendingGiftAsync(long playerId);
    Task<bool> ClaimGiftAsync(long giftId, long playerId, long now);

    // Analytics
    /// <summary>Stores each event once by its id and returns the ids of the batch that are now held.</summary>
    Task<IReadOnlyList<Guid>> StoreEventsAsync(IReadOnlyList<StoredEvent> events, string game, string version, long now);

    /// <summary>A read-only query for the operator's reports: its rows, each value as the database gives it.</summary>
    Task<List<object?[]>> ReportAsync(string sql, params (string, object?)[] args);

    /// <summary>Whether the database answers a trivial query.</summary>
    Task<bool> IsReachableAsync();
    Task<long> CountEventsAsync();
}
