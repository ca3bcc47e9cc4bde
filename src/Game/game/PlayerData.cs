/// <summary>The progress record of the older save file "data", read once and converted to <see cref="PlayerState"/>.</summary>
public class PlayerData
{
    public Guid guid;
    public Guid deviceUuid;
    public long install;
    public long playerId;
    public string? invite;
    public string? nick;
    public string? avatar;
    public bool premium;
    public string? country;
    public bool underage;
    public int coins;
    /// <summary>
    /// Carried over as PlayerState.gems; only the name differs, the balance is copied unchanged.
    /// </summary>
    public int jams;
    public List<string>? unlockedWorlds;
    public List<string>? unlockedVehicles;
    /// <summary>
    /// Keyed by vehicle identifier. The conversion copies the arrays and cuts each level down to
    /// CarScript.MaxUpgradeLevel, so the new record does not share arrays with this one.
    /// </summary>
    public Dictionary<string, int[]>? equippedUpgradeLevels;
    public Dictionary<string, int[]>? availableUpgradeLevels;
    public Dictionary<string, long[]>? temperatures;
    public Dictionary<string, int>? bestDistances;
    public Dictionary<string, long>? totalDistances;
    public Dictionary<string, Score>? bestScores;
    public long coinDoublerValidTimestamp;
    public long lastFreeGiftTimestamp;
    public long lastDailyGiftTimestamp;
    public bool ratedGame;
    public string? lastRatedVersion;
    public bool facebookPromptShown;

    /// <summary>A legacy best score.</summary>
    public class Score
    {
        /// <summary>
        /// The PlayerState conversion takes Progress, Completed, Distance and Time; Rank and Flag
        /// are not passed on.
        /// </summary>
        public float Progress { get; set; }

        public bool Completed { get; set; }

        public int Distance { get; set; }

        public float Time { get; set; }

        public int Rank { get; set; }

        public bool Flag { get; set; }
    }

    /// <summary>Replaces every missing collection by an empty one, as a decoded record may lack them.</summary>
    public void FillMissingCollections()
    {
        // The ??= operator acts on null alone, so loaded collections keep their contents and a
        // second call changes nothing. unlockedWorlds and temperatures are not touched here and
        // may still be null afterwards.
        unlockedVehicles ??= new List<string>();
        equippedUpgradeLevels ??= new Dictionary<string, int[]>();
        availableUpgradeLevels ??= new Dictionary<string, int[]>();
        bestDistances ??= new Dictionary<string, int>();
        totalDistances ??= new Dictionary<string, long>();
        bestScores ??= new Dictionary<string, Score>();
    }
}
