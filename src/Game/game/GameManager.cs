/// <summary>The static facade of the game state manager: every member acts on the one live <see cref="GameManagerImpl"/>.</summary>
public class GameManager : ManagerWrapper<GameManagerImpl, GameManagerImpl>
{
    /// <summary>The menu page to open on returning from a run.</summary>
    public enum MenuTarget
    {
        /// <summary>
        /// The numbers are explicit, so reordering the members keeps their values. World is zero
        /// and therefore what a MenuTarget field holds before anything is assigned to it.
        /// </summary>
        World = 0,
        Friends = 1,
        NextLevel = 2,
        Garage = 3,
    }

    /// <summary>
    /// Carries no arguments, so a handler learns only that something changed and must read the
    /// current values back through the facade.
    /// </summary>
    public delegate void StateChangedHandler();

    /// <summary>Subscribers hear of changes once per frame; subscribing calls the handler once at once. Removing never creates the manager.</summary>
    public static event StateChangedHandler OnStateChanged
    {
        // The handler is already called during the subscription, so whatever it touches must be
        // set up before the += line runs.
        add => instance.AddStateChangedHandler(value);
        remove
        {
            // Going through the instance without this check could bring a manager to life just to
            // remove a handler from it, for example when a component unsubscribes while the game
            // shuts down. With no manager there is no subscription to undo, so skipping is enough.
            if (HasInstance)
            {
                instance.RemoveStateChangedHandler(value);
            }
        }
    }

    // Lifecycle and status
    public static Task InitializeAsync() => instance.InitializeAsync();

    /// <summary>
    /// Asks the manager through instance, not HasInstance, so even this status query needs the
    /// manager itself to answer.
    /// </summary>
    public static bool Initialized => instance.Initialized;

    public static GameSettings settings => instance.settings;

    public static bool ready => instance.ready;

    public static bool newProfile => instance.newProfile;

    public static bool playing => instance.playing;

    public static bool replaying => instance.replaying;

    public static void Authenticate(bool silent) => instance.Authenticate(silent);

    /// <summary>
    /// Both the argument and the result may be null, so a caller may pass on a missing link
    /// unchecked but must test what comes back.
    /// </summary>
    public static string? HandleUrl(string? url) => instance.HandleUrl(url);

    public static bool HasHighlightedFriend => instance.HasHighlightedFriend;

    public static string? HighlightedFriend => instance.HighlightedFriend;

    /// <summary>
    /// The target is kept in the manager, not in a static field here, so it lives and dies with
    /// that instance.
    /// </summary>
    public static MenuTarget menuTarget { get => instance.menuTarget; set => instance.menuTarget = value; }

    // Identity and profile
    public static Guid playerUuid { get => instance.playerUuid; set => instance.playerUuid = value; }

    /// <summary>
    /// Has no setter, unlike playerUuid. The facade takes a device identifier only as an argument
    /// of ResetProgress and BeginTransfer.
    /// </summary>
    public static Guid deviceUuid => instance.deviceUuid;

    public static Guid recoveryProfileUuid => instance.recoveryProfileUuid;

    public static Guid recoveryDeviceUuid => instance.recoveryDeviceUuid;

    public static long install => instance.install;

    public static long playerId { get => instance.playerId; set => instance.playerId = value; }

    public static string? invite { get => instance.invite; set => instance.invite = value; }

    public static string? nick { get => instance.nick; set => instance.nick = value; }

    public static string? avatar { get => instance.avatar; set => instance.avatar = value; }

    public static string? playerCountry { get => instance.playerCountry; set => instance.playerCountry = value; }

    /// <summary>
    /// Assigning sets the whole balance, not a difference: with 50 gems, gems = 20 asks for 20,
    /// while AddGems(20) asks for 20 more. The setter also has no save flag to pass.
    /// </summary>
    public static int gems { get => instance.gems; set => instance.gems = value; }

    public static int coins { get => instance.coins; set => instance.coins = value; }

    public static long lastFreeGiftTimestamp { get => instance.lastFreeGiftTimestamp; set => instance.lastFreeGiftTimestamp = value; }

    /// <summary>
    /// Can only be assigned here; what the facade offers for reading is adGemsWaitTime.
    /// </summary>
    public static long lastAdGemsTimestamp { set => instance.lastAdGemsTimestamp = value; }

    public static void SetCoinDoublerValidTimestamp(long timestamp) => instance.SetCoinDoublerValidTimestamp(timestamp);

    // Selection and runs
    public static Level? level => instance.level;

    /// <summary>
    /// level has no setter, so a new selection has to go through this method. The same holds for
    /// vehicle and SelectVehicle.
    /// </summary>
    public static void SelectLevel(Level level) => instance.SelectLevel(level);

    public static Level? nextLevel => instance.nextLevel;

    public static Level? lastUnlockedLevel => instance.lastUnlockedLevel;

    public static Level? LastLevel => instance.LastLevel;

    public static CarScript? vehicle => instance.vehicle;

    public static void SelectVehicle(CarScript vehicle) => instance.SelectVehicle(vehicle);

    /// <summary>
    /// The facade makes no copy of the array it gets from the manager, so treat it as read-only and
    /// change levels through the upgrade methods below.
    /// </summary>
    public static int[] vehicleUpgradeLevels => instance.vehicleUpgradeLevels;

    public static Duel? duel => instance.duel;

    public static string StartNewGame() => instance.StartNewGame();

    public static string StartGame() => instance.StartGame();

    /// <summary>
    /// Unlike StartNewGame and StartGame, the result may be null, so check it before using it as a
    /// string.
    /// </summary>
    public static string? StartDuel(Duel duel) => instance.StartDuel(duel);

    public static void RestartGame() => instance.RestartGame();

    /// <summary>
    /// Two results come back by different ways: the improvement as the return value, and a yes or
    /// no through the callback, which may be null when nobody needs it.
    /// </summary>
    public static PlayerState.Score.Improvement SaveRide(Ride ride, PlayerState.Score score, Action<bool>? callback) =>
        instance.SaveRide(ride, score, callback);

    /// <summary>Keeps the ride in the player's state (coins, best score) without reporting it to the server.</summary>
    public static PlayerState.Score.Improvement RecordRide(Ride ride, PlayerState.Score score) => instance.RecordRide(ride, score);

    public static bool FirstLevelCompleted => instance.FirstLevelCompleted;

    // Current style selection
    public static string outfit { get => instance.outfit; set => instance.outfit = value; }

    public static string headgear { get => instance.headgear; set => instance.headgear = value; }

    /// <summary>
    /// A livery belongs to one vehicle, so it takes a vehicle argument where outfit and headgear
    /// are plain properties with a single value.
    /// </summary>
    public static string GetLivery(string vehicle) => instance.GetLivery(vehicle);

    public static void SetLivery(string vehicle, string livery) => instance.SetLivery(vehicle, livery);

    // Change notification and persistence
    public static void StateChanged() => instance.StateChanged();

    public static void Save() => instance.Save();

    /// <summary>
    /// Returns the manager's task, so a caller can await the end of the save and see its exception;
    /// Save gives nothing to wait for.
    /// </summary>
    public static Task SaveAsync() => instance.SaveAsync();

    public static void ResetProgress(Guid device) => instance.ResetProgress(device);

    /// <summary>Replaces this machine's profile with the one of a transfer code at the next session start.</summary>
    public static void BeginTransfer(Guid profile, Guid device) => instance.BeginTransfer(profile, device);

    public static bool SaveBattery { get => instance.SaveBattery; set => instance.SaveBattery = value; }

    // Currencies
    public static void AddGems(int gems, bool save = true) => instance.AddGems(gems, save);

    /// <summary>
    /// The result tells whether the gems were spent, so grant what was paid for only on true.
    /// </summary>
    public static bool SpendGems(int gems, bool save = true) => instance.SpendGems(gems, save);

    public static bool ConvertGems(int gems) => instance.ConvertGems(gems);

    public static void AddCoins(int coins, bool save = true) => instance.AddCoins(coins, save);

    /// <summary>
    /// The sequence is handed on without being enumerated here, so a lazy query runs inside the
    /// manager, against the state at that moment.
    /// </summary>
    public static void AddItems(IEnumerable<RewardItem> items) => instance.AddItems(items);

    // Vehicles
    public static bool IsVehicleUnlocked(string identifier) => instance.IsVehicleUnlocked(identifier);

    public static bool UnlockVehicle(CarScript vehicle, bool convert, string? transaction = null, Action? before = null, Action<bool>? after = null) =>
        instance.UnlockVehicle(vehicle, convert, before, after);

    public static bool UnlockEarlyAccessVehicle(CarScript vehicle, Action<bool>? callback) => instance.UnlockEarlyAccessVehicle(vehicle, callback);

    public static void AddVehicle(string vehicle, bool save = true) => instance.AddVehicle(vehicle, save);

    public static void CheckVehicles() => instance.CheckVehicles();

    public static int UnlockedVehicleCount => instance.UnlockedVehicleCount;

    /// <summary>
    /// Assigning replaces the whole list; to add a single vehicle use AddVehicle.
    /// </summary>
    public static List<string> unlockedVehicles { get => instance.unlockedVehicles; set => instance.unlockedVehicles = value; }

    // Upgrades
    public static int GetAvailableUpgradeLevel(string vehicle, int upgrade) => instance.GetAvailableUpgradeLevel(vehicle, upgrade);

    /// <summary>
    /// An upgrade has two levels, the available one and the equipped one, each with its own getter
    /// and setter. These lookups take the vehicle's identifier, while prices and purchases need the
    /// CarScript.
    /// </summary>
    public static int GetEquippedUpgradeLevel(string vehicle, int upgrade) => instance.GetEquippedUpgradeLevel(vehicle, upgrade);

    public static int[] GetAvailableUpgrades(string vehicle) => instance.GetAvailableUpgrades(vehicle);

    public static int GetUpgradePrice(CarScript vehicle, int upgrade, int level) => instance.GetUpgradePrice(vehicle, upgrade, level);

    public static bool CanUpgrade(CarScript vehicle, int upgrade, int level = 0) => instance.CanUpgrade(vehicle, upgrade);

    public static bool CanUpgradeAny(CarScript vehicle) => instance.CanUpgradeAny(vehicle);

    public static bool IsUpgradeUnlocked(CarScript vehicle, int upgrade) => instance.IsUpgradeUnlocked(vehicle, upgrade);

    public static bool UpgradeVehicle(CarScript vehicle, int upgrade, bool convert, string? transaction = null) =>
        instance.UpgradeUpgrade(vehicle, upgrade, convert);

    /// <summary>
    /// Lowers one upgrade of the vehicle, not the vehicle as a whole, and takes an identifier where
    /// UpgradeVehicle takes a CarScript.
    /// </summary>
    public static bool DowngradeVehicle(string vehicle, int upgrade) => instance.DowngradeUpgrade(vehicle, upgrade);

    /// <summary>
    /// Here save is false unless given, the opposite of AddGems, AddCoins and AddVehicle, so a
    /// caller who wants the change saved must pass true.
    /// </summary>
    public static void SetUpgradeLevel(string vehicle, int upgrade, int level, bool save = false) => instance.SetUpgradeLevel(vehicle, upgrade, level, save);

    public static void SetAvailableUpgradeLevel(string vehicle, int upgrade, int level) => instance.SetAvailableUpgradeLevel(vehicle, upgrade, level);

    // Levels and scores
    public static PlayerState.Score? GetBestScore(string? key = null) => instance.GetBestScore(key);

    public static Dictionary<string, PlayerState.Score> bestScores { get => instance.bestScores; set => instance.bestScores = value; }

    public static int CompletedLevelCount => instance.CompletedLevelCount;

    public static bool AnyStar => instance.AnyStar;

    /// <summary>
    /// Null means there is no price to show or charge, so test for it before reading the price.
    /// </summary>
    public static Price? GetLevelPrice(string level) => instance.GetLevelPrice(level);

    public static void SetLevelPrices(IDictionary<string, Price> prices) => instance.SetLevelPrices(prices);

    /// <summary>
    /// Answers at once through its return value; the overload with a callback answers only after
    /// the server has.
    /// </summary>
    public static bool BuyLevel(string level) => instance.BuyLevel(level);

    /// <summary>Buys a level once the server accepts it; <paramref name="done"/> hears whether it was bought.</summary>
    public static void BuyLevel(string level, Action<bool> done) => instance.BuyLevel(level, done);

    // Timers and gifts
    public static long CoinDoublerValidTime => instance.CoinDoublerValidTime;

    public static bool DoubleCoins => instance.DoubleCoins;

    public static long freeGiftWaitTime => instance.freeGiftWaitTime;

    public static long adGemsWaitTime => instance.adGemsWaitTime;

    public static void ConsumeFreeGift(int gems) => instance.ConsumeFreeGift(gems);

    public static void ConsumeAdGems(int gems) => instance.ConsumeAdGems(gems);

    // Owned styles
    public static List<string>? outfits { get => instance.outfits; set => instance.outfits = value; }

    public static List<string>? headgears { get => instance.headgears; set => instance.headgears = value; }

    /// <summary>
    /// Maps a vehicle to the list of its liveries. Both the map and, in GetLiveries, a single
    /// vehicle's list may be null, so check before looping.
    /// </summary>
    public static Dictionary<string, List<string>>? liveries { get => instance.liveries; set => instance.liveries = value; }

    public static bool IsOutfitUnlocked(string outfit) => instance.IsOutfitUnlocked(outfit);

    public static bool IsHeadgearUnlocked(string headgear) => instance.IsHeadgearUnlocked(headgear);

    public static void AddOutfit(string outfit) => instance.AddOutfit(outfit);

    public static void AddHeadgear(string headgear) => instance.AddHeadgear(headgear);

    /// <summary>
    /// Needs both names, because the same livery name can be owned for one vehicle and not for
    /// another.
    /// </summary>
    public static bool IsLiveryUnlocked(string vehicle, string livery) => instance.IsLiveryUnlocked(vehicle, livery);

    public static void AddLivery(string vehicle, string livery) => instance.AddLivery(vehicle, livery);

    public static List<string>? GetLiveries(string vehicle) => instance.GetLiveries(vehicle);
}
