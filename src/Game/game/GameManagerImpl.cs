using Quarnel.AnalyticsService;
using Quarnel.Core.Android;
using Quarnel.Engine;

/// <summary>
/// The one owner of the player's progress while the game runs: loads it at start, saves it after each
/// change (one write at a time, each replacing the file atomically), and tells the screens once per frame
/// that it changed. The economy and unlock rules are in the other half of this class.
/// </summary>
public partial class GameManagerImpl : Behaviour
{
    public const string PlayerStateFileName = "player_data";
    public const string LegacyPlayerDataFileName = "data";

    private const int SaveBatteryFrameRate = 30;
    private static readonly TimeSpan QuitSaveWait = TimeSpan.FromSeconds(3);
    private const int NormalFrameRate = 60;

    public GameSettings settings = null!;
    public Level? level;
    public CarScript? vehicle;
    public int[] upgradeLevels = [1, 1, 1, 1];
    public Duel? duel;
    public PlayerState playerData = null!;
    public bool ready;
    public bool playing;
    public bool replaying;
    public bool newProfile;
    public GameManager.MenuTarget menuTarget;
    private string? highlightedFriend;
    private string playerStatePath = "";
    private readonly SemaphoreSlim playerDataSemaphore = new(1, 1);
    private Dictionary<string, Price> levelsPrices = new();
    private string? _outfit;
    private string? _headgear;
    private Level? _nextLevel;
    private Level? _lastUnlockedLevel;
    private List<string>? _outfits;
    private List<string>? _headgears;
    private Dictionary<string, List<string>>? _liveries;
    private bool stateChanged;
    private readonly List<GameManager.StateChangedHandler> onStateChanged = new();
    private EngineHost? _host;
    private Task? _initialization;
    private int _pendingSaves;

    public bool Initialized { get; private set; }

    public bool DoubleCoins { get; private set; }

    /// <summary>Full path of the state file.</summary>
    public string PlayerStatePath => playerStatePath;

    /// <summary>Shadows as the performance settings ask for them ("off" when saving battery, else "hard").</summary>
    public static string ShadowQuality { get; private set; } = "hard";

    protected override void Awake()
    {
        playerStatePath = Core.Files.GetDataFilePath(PlayerStateFileName);
        _host = EngineHost.Current;
        _host?.AddEndOfFrameHook(NotifyStateChanged);
    }

    protected override void Start()
    {
        // A platform build configures its sign-in client before this first frame (GameManagerHooks.SocialPlatform).
        Authenticate(!newProfile);
    }

    /// <summary>A save still queued or running when the game quits would die with the process: write the latest state now.</summary>
    protected override void OnApplicationQuit()
    {
        if (Volatile.Read(ref _pendingSaves) == 0 || playerData is null)
        {
            return;
        }
        // Blocking is acceptable here: the game is closing, and this bounds the wait for a write in flight.
        var entered = playerDataSemaphore.Wait(QuitSaveWait);
        try
        {
            AtomicFile.WriteAllBytes(playerStatePath, playerData.Encode());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            Debug.LogError("Failed to save player data: " + e);
            CrashReporter.Log("Game Manager: Failed to save player data at quit: " + e.Message);
        }
        finally
        {
            if (entered)
            {
                playerDataSemaphore.Release();
            }
        }
    }

    protected override void OnDestroy()
    {
        _host?.RemoveEndOfFrameHook(NotifyStateChanged);
    }

    // ---- Lifecycle ----

    /// <summary>Loads the settings and the player's state once; fails (and stays uninitialized) when either cannot be loaded.</summary>
    public Task InitializeAsync()
    {
        if (Initialized)
        {
            return Task.CompletedTask;
        }
        if (_initialization is { IsCompleted: false })
        {
            return _initialization;
        }
        return _initialization = DoInitializeAsync();
    }

    private async Task DoInitializeAsync()
    {
        settings = await LoadSettingsAsync();
        await LoadAsync();
        ApplyPerformanceSettings();
        Initialized = true;
    }

    private static async Task<GameSettings> LoadSettingsAsync()
    {
        if (await Resources.LoadAsync<GameSettings>(GameSettings.file) is { } registered)
        {
            return registered;
        }
        var loaded = await Task.Run(GameSettings.LoadFromContent);
        Resources.Register(GameSettings.file, loaded);
        return loaded;
    }

    private async Task LoadAsync()
    {
        AtomicFile.CleanUp(playerStatePath);
        PlayerState? loaded = null;
        if (File.Exists(playerStatePath))
        {
            loaded = await PlayerState.ReadAsync(playerStatePath);
            if (loaded.guid == Guid.Empty)
            {
                // Every save names its profile; one without is damage (a disk that lost its blocks reads as zeros), and
                // taking it as a blank profile would save over the real one, whose recovery pair is still in the preferences.
                throw new InvalidDataException(PlayerState.DamagedText);
            }
        }
        else
        {
            var legacy = await Core.Files.ReadDataFileAsync<PlayerData>(LegacyPlayerDataFileName);
            if (legacy is not null)
            {
                Analytics.LogEvent("LegacyPlayerData");
                playerData = new PlayerState(legacy);
                await SaveAsync();
                Core.Files.DeleteDataFile(LegacyPlayerDataFileName);
                loaded = playerData;
            }
        }
        if (loaded is not null)
        {
            playerData = loaded;
            if (playerData.deviceUuid == Guid.Empty)
            {
                playerData.deviceUuid = Guid.NewGuid();
            }
            if (playerData.guid != Guid.Empty && playerData.deviceUuid != Guid.Empty)
            {
                PlayerPrefs.SetString(PlayerPrefsKeys.RecoveryProfile, playerData.guid.ToString("D"));
                PlayerPrefs.SetString(PlayerPrefsKeys.RecoveryDevice, playerData.deviceUuid.ToString("D"));
                await PlayerPrefsHelper.Flush();
            }
        }
        else
        {
            newProfile = true;
            playerData = new PlayerState
            {
                guid = Guid.NewGuid(),
                deviceUuid = Guid.NewGuid(),
                install = DateTimeExtenstions.Now,
            };
            await SaveAsync();
        }
        CheckVehicles();
        CheckLevels();
    }

    // ---- Selection and runs ----

    public void SelectLevel(Level selected)
    {
        ArgumentNullException.ThrowIfNull(selected);
        level = selected;
        PlayerPrefs.SetString(PlayerPrefsKeys.LastWorld, selected.world?.identifier ?? "");
        replaying = GetBestScore(selected.identifier) is { Completed: true };
    }

    public void SelectVehicle(CarScript selected)
    {
        ArgumentNullException.ThrowIfNull(selected);
        vehicle = selected;
        PlayerPrefs.SetString(PlayerPrefsKeys.LastVehicle, selected.identifier);
    }

    public Level? nextLevel => _nextLevel;

    public Level? lastUnlockedLevel
    {
        get
        {
            if (_lastUnlockedLevel is null)
            {
                CheckLevels();
            }
            return _lastUnlockedLevel;
        }
    }

    public Level? LastLevel => settings.levels.Length > 0 ? settings.levels[^1] : null;

    public int[] vehicleUpgradeLevels => upgradeLevels;

    public string StartNewGame()
    {
        SelectVehicle(settings.freeVehicle ?? throw new InvalidOperationException($"The free vehicle \"{settings.freeVehicleId}\" is not in the catalogue."));
        SelectLevel(settings.levels.Length > 0 ? settings.levels[0] : throw new InvalidOperationException("The level catalogue is empty."));
        return StartGame();
    }

    public string StartGame()
    {
        if (level is null || vehicle is null)
        {
            throw new InvalidOperationException("Select a level and a vehicle before starting a run.");
        }
        for (var part = 0; part < 4; part++)
        {
            upgradeLevels[part] = GetEquippedUpgradeLevel(vehicle.identifier, part);
        }
        playing = true;
        ReportAchievement(vehicle.gameServicesUnlockAchievement, 100);
        ReportAchievement(level.world?.gameServicesUnlockAchievement, 100);
        duel = null;
        DoubleCoins = CoinDoublerValidTime >= 1;
        return level.name;
    }

    /// <summary>Selects a duel's level, vehicle and upgrades; throws when the catalogue has not exactly one level of that identifier.</summary>
    public string? StartDuel(Duel selected)
    {
        ArgumentNullException.ThrowIfNull(selected);
        duel = selected;
        var matches = settings.levels.Where(l => l.identifier == selected.level).Take(2).ToArray();
        if (matches.Length != 1)
        {
            throw new InvalidOperationException($"The duel's level \"{selected.level}\" is not exactly one level of the catalogue.");
        }
        level = matches[0];
        vehicle = settings.GetVehicle(selected.vehicle);
        upgradeLevels = selected.upgrades ?? upgradeLevels;
        playing = true;
        return level?.name;
    }

    public void RestartGame()
    {
        DoubleCoins = CoinDoublerValidTime > 0;
    }

    /// <summary>Adds the ride's coins, merges the best score and saves (ordinary runs), then reports the ride to the server.</summary>
    public PlayerState.Score.Improvement SaveRide(Ride ride, PlayerState.Score score, Action<bool>? callback)
    {
        var improvement = RecordRide(ride, score);
        ServerManager.SendRide(ride, score, callback);
        return improvement;
    }

    /// <summary>Adds the ride's coins, merges the best score and saves (ordinary runs); the server is left to the caller.</summary>
    public PlayerState.Score.Improvement RecordRide(Ride ride, PlayerState.Score score)
    {
        ArgumentNullException.ThrowIfNull(ride);
        ArgumentNullException.ThrowIfNull(score);
        var improvement = PlayerState.Score.Improvement.None;
        if (ride.duel == Guid.Empty)
        {
            playerData.coins += ride.coins;
            var key = level?.identifier ?? ride.level;
            if (!playerData.bestScores.TryGetValue(key, out var best))
            {
                // A run of a level the walk never opened (a level started directly) still keeps its result.
                best = new PlayerState.Score();
                playerData.bestScores[key] = best;
            }
            improvement = best.UpdateBestScore(score);
            CheckLevels();
            Save();
        }
        return improvement;
    }

    public bool FirstLevelCompleted =>
        settings.levels.Length > 0 && GetBestScore(settings.levels[0].identifier) is { Completed: true };

    private static void ReportAchievement(string? achievement, double progress)
    {
        if (progress <= 0 || string.IsNullOrEmpty(achievement))
        {
            return;
        }
        if (GameManagerHooks.SocialPlatform is { IsPlayGames: true, IsSignedIn: true } platform)
        {
            platform.ReportProgress(achievement, progress);
        }
    }

    // ---- Sign-in and deep links ----

    public void Authenticate(bool silent)
    {
        var platform = GameManagerHooks.SocialPlatform;
        if (platform is not { IsPlayGames: true })
        {
            ready = true;
            return;
        }
        if (platform.IsSignedIn)
        {
            platform.RequestServerAuthCode(!silent, RemoteSignIn);
            return;
        }
        platform.SignIn(silent, success =>
        {
            if (success)
            {
                RemoteSignIn(platform.GetServerAuthCode());
            }
            ready = true;
        });
    }

    private static void RemoteSignIn(string? code)
    {
        if (string.IsNullOrEmpty(code))
        {
            return;
        }
        ServerManager.Auth(new Dictionary<string, object?> { ["provider"] = "google", ["authCode"] = code });
    }

    /// <summary>Keeps the friend code of an invitation link (".../i/CODE"); returns the URL, or null for none.</summary>
    public string? HandleUrl(string? url)
    {
        if (string.IsNullOrEmpty(url))
        {
            return null;
        }
        var pathAndQuery = Uri.TryCreate(url, UriKind.Absolute, out var uri) ? uri.PathAndQuery : url;
        var pieces = pathAndQuery.Split('/');
        if (pieces.Length == 3 && pieces[1] == "i" && pieces[2].Length > 0)
        {
            highlightedFriend = pieces[2];
        }
        return url;
    }

    public bool HasHighlightedFriend => highlightedFriend is not null;

    /// <summary>The waiting friend code, cleared by this read.</summary>
    public string? HighlightedFriend
    {
        get
        {
            var code = highlightedFriend;
            highlightedFriend = null;
            return code;
        }
    }

    // ---- Identity ----

    public Guid recoveryProfileUuid => PlayerPrefsHelper.GetGuid(PlayerPrefsKeys.RecoveryProfile);

    public Guid recoveryDeviceUuid => PlayerPrefsHelper.GetGuid(PlayerPrefsKeys.RecoveryDevice);

    // ---- Current style selection ----

    public string outfit
    {
        get
        {
            if (_outfit is null)
            {
                var stored = PlayerPrefs.GetString(PlayerPrefsKeys.Outfit, "");
                _outfit = GameManagerHooks.ResolveOutfit(IsOutfitUnlocked(stored) ? stored : null);
            }
            return _outfit;
        }
        set
        {
            _outfit = value;
            PlayerPrefs.SetString(PlayerPrefsKeys.Outfit, value ?? "");
        }
    }

    public string headgear
    {
        get
        {
            if (_headgear is null)
            {
                var stored = PlayerPrefs.GetString(PlayerPrefsKeys.Headgear, "");
                _headgear = GameManagerHooks.ResolveHeadgear(IsHeadgearUnlocked(stored) ? stored : null);
            }
            return _headgear;
        }
        set
        {
            _headgear = value;
            PlayerPrefs.SetString(PlayerPrefsKeys.Headgear, value ?? "");
        }
    }

    public string GetLivery(string vehicleId) => PlayerPrefs.GetString(PlayerPrefsKeys.VehicleLiveryPrefix + vehicleId, "");

    public void SetLivery(string vehicleId, string livery) => PlayerPrefs.SetString(PlayerPrefsKeys.VehicleLiveryPrefix + vehicleId, livery ?? "");

    // ---- Change notification ----

    public void AddStateChangedHandler(GameManager.StateChangedHandler handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        onStateChanged.Add(handler);
        handler();
    }

    public void RemoveStateChangedHandler(GameManager.StateChangedHandler handler) => onStateChanged.Remove(handler);

    /// <summary>Marks the state changed; subscribers hear of it once, at the end of the frame.</summary>
    public void StateChanged() => stateChanged = true;

    private void NotifyStateChanged()
    {
        if (!stateChanged)
        {
            return;
        }
        if (CoinDoublerValidTime > 0)
        {
            DoubleCoins = true;
        }
        stateChanged = false;
        foreach (var handler in onStateChanged.ToArray())
        {
            try
            {
                handler();
            }
            catch (Exception e)
            {
                Debug.LogException(e);
            }
        }
    }

    // ---- Persistence ----

    /// <summary>Starts a save and returns at once; a failure is logged.</summary>
    public void Save()
    {
        SaveAsync().ContinueWith(static t =>
        {
            var message = "Failed to save player data: " + t.Exception!.InnerException;
            Debug.LogError(message);
            CrashReporter.Log("Game Manager: " + message);
        }, CancellationToken.None, TaskContinuationOptions.OnlyOnFaulted, TaskScheduler.Default);
    }

    /// <summary>Writes the record as it stands when this save's turn comes; saves never overlap.</summary>
    public async Task SaveAsync()
    {
        Interlocked.Increment(ref _pendingSaves);
        try
        {
            await playerDataSemaphore.WaitAsync();
            try
            {
                var snapshot = playerData.Clone();
                var path = playerStatePath;
                // Not back to the main thread: the slot is freed on the worker, so a quitting main thread can take it.
                await Task.Run(() => AtomicFile.WriteAllBytes(path, snapshot.Encode())).ConfigureAwait(false);
            }
            finally
            {
                playerDataSemaphore.Release();
            }
        }
        finally
        {
            Interlocked.Decrement(ref _pendingSaves);
        }
    }

    /// <summary>Name of the copy of this machine's save kept when a transfer code replaces its profile.</summary>
    public const string BeforeTransferFileName = "player_data.before-transfer";

    /// <summary>
    /// Gives up this machine's profile for the one a transfer code names: the next session start asks the server
    /// for that profile (by both its UUIDs), whose state then replaces the blank record started here. The old save
    /// is kept beside as <see cref="BeforeTransferFileName"/>.
    /// </summary>
    public void BeginTransfer(Guid profile, Guid device)
    {
        var current = Path.Combine(Application.PersistentDataPath, PlayerStateFileName);
        if (File.Exists(current))
        {
            File.Copy(current, Path.Combine(Application.PersistentDataPath, BeforeTransferFileName), overwrite: true);
        }
        PlayerPrefs.SetString(PlayerPrefsKeys.RecoveryProfile, profile.ToString("D"));
        PlayerPrefs.SetString(PlayerPrefsKeys.RecoveryDevice, device.ToString("D"));
        PlayerPrefs.Save();
        newProfile = true;
        playerData = new PlayerState
        {
            guid = Guid.NewGuid(),
            deviceUuid = Guid.NewGuid(),
            install = DateTimeExtenstions.Now,
        };
        CheckVehicles();
        CheckLevels();
        Save();
        StateChanged();
    }

    /// <summary>Starts over after the server reset the account: a fresh record keeping the profile id, nick and player number.</summary>
    public void ResetProgress(Guid device)
    {
        playerData = new PlayerState
        {
            guid = playerData.guid,
            nick = playerData.nick,
            playerId = playerData.playerId,
            deviceUuid = device,
        };
        CheckVehicles();
        CheckLevels();
        Save();
    }

    public bool SaveBattery
    {
        get => PlayerPrefsHelper.GetBool(PlayerPrefsKeys.SaveBatteryEnabled);
        set
        {
            PlayerPrefsHelper.SetBool(PlayerPrefsKeys.SaveBatteryEnabled, value);
            _ = PlayerPrefsHelper.Flush();
            ApplyPerformanceSettings();
        }
    }

    private void ApplyPerformanceSettings()
    {
        var saving = SaveBattery;
        ShadowQuality = saving ? "off" : "hard";
        Application.VSyncCount = saving ? 0 : 1;
        Application.TargetFrameRate = saving ? SaveBatteryFrameRate : NormalFrameRate;
    }
}
