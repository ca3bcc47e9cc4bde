namespace Quarnel.Server.Storage;

/// <summary>One player account, as the store keeps it.</summary>
internal sealed class PlayerRecord
{
    public long Id;
    public Guid Profile;
    public Guid Device;
    public string Invite = "";
    public string Nick = "";
    public string Avatar = "00";
    public string Country = "XX";
    public int TzOffset;
    public long CreatedAt;
    public bool Banned;
    public bool Rival;
    /// <summary>The last state the device reported, as JSON ({"gems","coins","vehicles","scores"}).</summary>
    public string StateJson = "{}";
    /// <summary>Owned styles, as JSON ({"outfits","headgears","liveries"}).</summary>
    public string StylesJson = "{}";
    /// <summary>Provider accounts linked to the profile, as a JSON array of {"provider","id"}.</summary>
    public string AccountsJson = "[]";
    /// <summary>Levels carrying a server notice for the player, as a JSON array of level ids.</summary>
    public string FlagsJson = "[]";
    public long FreeGiftAt = -1;
    public long AdGemsAt;
    public long CoinDoublerValid;
    public int DailyStreak;
    public long DailyLastDay = long.MinValue;
    public long DailyOfferedDay = long.MinValue;
    public string MsgService = "";
    public string MsgToken = "";
    public string Outfit = "";
    public string Headgear = "";
    /// <summary>The operator message (by its id) the player was last sent, so each is shown once.</summary>
    public long MessageSeen;
    /// <summary>Why the operator should look at this player (a reported state the records cannot explain); "" when nothing.</summary>
    public string Review = "";
    /// <summary>The server time of the player's last session start.</summary>
    public long LastSeen;

    public PlayerRecord Copy() => (PlayerRecord)MemberwiseClone();
}

/// <summary>One reported ride.</summary>
internal sealed class RideRecord
{
    public Guid Uuid;
    public long PlayerId;
    public string Level = "";
    public string Vehicle = "";
    public string UpgradesJson = "[]";
    public string? Outfit;
    public string? Headgear;
    public string? Livery;
    public string Cause = "";
    public double Progress;
    public bool Completed;
    public int Distance;
    public double Time;
    public int Coins;
    public int Stars;
    public int Refueled;
    public int Coasted;
    public bool Trivial;
    public Guid? Duel;
    public bool Flagged;
    public string? FlagReason;
    public long CreatedAt;
    public bool HasGhost;

    /// <summary>One number that orders rides best first: finished rides by time, then the rest by distance.</summary>
    public double RankKey => RankKeys.For(Completed, Time, Distance);
}

/// <summary>One leaderboard row as read from the store.</summary>
internal sealed record BoardRow(
    long Position, long PlayerId, Guid Ride, string Nick, string Avatar, string Vehicle,
    int Distance, double Time, bool Completed, double Progress, bool HasGhost,
    string? Outfit, string? Headgear, string? Livery, string Country = "XX");

/// <summary>A friendship as seen from one side, with the friend's public face.</summary>
internal sealed record FriendLink(
    long FriendId, string Invite, string Nick, string Avatar, bool Rival,
    bool Deleted, int Reward, int Wins, int Losses);

/// <summary>An asynchronous duel: the challenger drives first, the responder races the challenger's ghost.</summary>
internal sealed class DuelRecord
{
    public Guid Uuid;
    /// <summary>"friend" or "random".</summary>
    public string Kind = "friend";
    public long ChallengerId;
    public long? ResponderId;
    /// <summary>A recorded rival's ride raced by the challenger of a random duel while no player has answered.</summary>
    public Guid? RivalRide;
    public string Level = "";
    public string Vehicle = "";
    public string UpgradesJson = "[]";
    public Guid? ChallengerRide;
    public Guid? ResponderRide;
    public long CreatedAt;
    public long ChallengerDroveAt;
    public long LastPingAt;
    public bool Settled;
}

/// <summary>One line of the append-only record of purchases and grants. A <paramref name="Token"/> names a grant that may be paid
/// only once (a reward day, a gift, an ad view): the database refuses a second line with the same token.</summary>
internal sealed record LedgerEntry(long At, string Kind, string Context, int Gems, int Coins, string Item, string? Token = null);

/// <summary>A developer gift, for one player or (player null) for everyone.</summary>
internal sealed record GiftRecord(long Id, long? PlayerId, int Gems, string Message, long CreatedAt);

/// <summary>One analytics event as posted.</summary>
/// <summary>An analytics event as stored: its id and name, its JSON, the time it says it was logged (clamped by the
/// collector to the server's clock) and the player it names ("" when none).</summary>
internal sealed record StoredEvent(Guid EventId, string Name, string Body, long At = 0, string Player = "");
