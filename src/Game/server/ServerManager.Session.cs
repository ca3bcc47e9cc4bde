/*
 * Sends the session start, refresh, balance, daily reward, gift and purchase requests to the game
 * server and applies what comes back. A static entry point looks up the live instance and passes
 * the matching Do method's task to Run, which logs its failure. The Do method builds a body and
 * sends it once; except for DoBuy and DoConsumeGift, a reply then goes through Guarded into
 * ParseResponse. That parser spreads the reply over GameManager, the remote configuration, the
 * accounts, the server clock and the pending reward, update and message, which stay in fields
 * until taken. The configuration is also written to a data file, from which
 * LoadRemoteConfigurationAsync restores it without contacting the server.
 */
using System.Globalization;
using System.Text.Json;
using Core;
using Quarnel.AnalyticsService;
using Quarnel.Engine;

public partial class ServerManager
{
    /// <summary>
    /// Names the data file that both the cache load and the cache save use; changing it orphans the
    /// files already written.
    /// </summary>
    public const string RemoteConfigurationName = "remote_configuration";

    /// <summary>
    /// Starts as a record of defaults, is swapped whole when the cache loads, and is changed in
    /// place by ApplyConfiguration. A reference kept from before a load therefore misses later
    /// changes.
    /// </summary>
    public RemoteConfiguration remoteConfiguration = new();
    /// <summary>
    /// Filled by ParseDailyReward and emptied by GetDailyReward; a newer reply overwrites a reward
    /// nobody has taken yet.
    /// </summary>
    public DailyReward? dailyReward;
    /// <summary>
    /// Holds the gift of the latest session start only; ParseResponse does not touch it.
    /// </summary>
    private Gift? _gift;
    public Update? update;
    public Message? message;

    /// <summary>A sign-in made before the session start, sent inside it.</summary>
    public IDictionary<string, object?>? auth;

    /// <summary>Raised after a successful session start reply has been applied.</summary>
    public event Action? remoteConfigurationLoaded;

    /// <summary>
    /// Reading leaves the gift in place, unlike GetUpdate and NextMessage; ConsumeGift is what
    /// clears it.
    /// </summary>
    public Gift? gift
    {
        get => _gift;
        set => _gift = value;
    }

    /// <summary>The configuration in force: the instance's, or a fresh record of defaults.</summary>
    public static RemoteConfiguration RemoteConfiguration => instance?.remoteConfiguration ?? new RemoteConfiguration();

    public static bool HasDailyReward => instance?.dailyReward is not null;

    public bool HasUpdate => update is not null;

    public bool HasMessage => message is not null;

    /// <summary>Takes the pending daily reward.</summary>
    public static DailyReward? GetDailyReward()
    {
        // The property is read once and kept in a local, so the check and the two steps below work
        // on the same instance.
        if (instance is not { } m)
        {
            return null;
        }
        var reward = m.dailyReward;
        m.dailyReward = null;
        return reward;
    }

    /// <summary>
    /// Hands the pending update over once: the field is cleared, so a second call returns null
    /// until another reply carries an update.
    /// </summary>
    public Update? GetUpdate()
    {
        var u = update;
        update = null;
        return u;
    }

    /// <summary>
    /// Only one message is kept, so this returns the latest one received and then null until the
    /// next arrives.
    /// </summary>
    public Message? NextMessage()
    {
        var m = message;
        message = null;
        return m;
    }

    // ---- entry points -----------------------------------------------------------------------------

    private Task<bool>? _sessionStart;

    /// <summary>
    /// Starts the session without telling the caller how it went; use SendStartAsync where the
    /// result matters.
    /// </summary>
    public static void SendStart(string? url)
    {
        if (instance is { } m)
        {
            Run(m.DoSendStart(url));
        }
    }

    /// <summary>Sends "/start"; the task ends once the reply has been applied: true when one arrived, false on failure or without a client.</summary>
    public static Task<bool> SendStartAsync(string? url = null) => instance is { } m ? m.DoSendStart(url) : Task.FromResult(false);

    /// <summary>Ends when the session start in flight (if any) has been answered; at once when none is.</summary>
    private Task SessionStarted() => _sessionStart is { IsCompleted: false } start ? start : Task.CompletedTask;

    public static void Refresh(string? url = null)
    {
        if (instance is { } m)
        {
            Run(m.DoRefresh(url));
        }
    }

    /// <summary>Reports a balance change; nothing is sent when both amounts are 0.</summary>
    public static void UpdateState(string context, int gems = 0, int coins = 0)
    {
        // One non-zero amount is enough to send, and both are then sent: gems 5 with coins 0 goes
        // out as 5 and 0.
        if (instance is { } m && (gems != 0 || coins != 0))
        {
            Run(m.DoUpdateState(context, gems, coins));
        }
    }

    public static void ConsumeDailyReward(int day)
    {
        if (instance is { } m)
        {
            Run(m.DoConsumeDailyReward(day));
        }
    }

    public static void ConsumeGift()
    {
        if (instance is { } m)
        {
            // Cleared before the request goes out, so the same gift is not offered again while the
            // server is still answering.
            m._gift = null;
            Run(m.DoConsumeGift());
        }
    }

    /// <summary>Tells the server about a level purchase; <paramref name="confirmed"/> hears whether it accepted it (false without a server).</summary>
    public static void BuyLevel(string level, Price price, Action<bool>? confirmed = null)
    {
        if (instance is { } m)
        {
            Run(m.DoBuyLevel(level, price, confirmed));
        }
        else
        {
            // Without an instance no reply can come, so the caller is answered here,
            // synchronously, and does not wait forever.
            confirmed?.Invoke(false);
        }
    }

    public static void BuyVehicle(string vehicle, int gems, int coins, Action<bool>? callback)
    {
        if (instance is { } m)
        {
            Run(m.DoBuy(new Dictionary<string, object?> { ["type"] = "vehicle", ["vehicle"] = vehicle, ["gems"] = gems, ["coins"] = coins }, callback));
        }
    }

    public static void BuyUpgrade(string vehicle, int upgrade, int level, int gems, int coins, Action<bool>? callback = null)
    {
        if (instance is { } m)
        {
            Run(m.DoBuy(new Dictionary<string, object?> { ["type"] = "upgrade", ["vehicle"] = vehicle, ["upgrade"] = upgrade, ["level"] = level, ["gems"] = gems, ["coins"] = coins }, callback));
        }
    }

    // ---- routines ---------------------------------------------------------------------------------

    /// <summary>Sends "/start" and applies the reply; true when a reply arrived.</summary>
    public Task<bool> DoSendStart(string? url)
    {
        // The async method runs on this thread up to its first unfinished await, so the task may
        // already be complete when it returns.
        var start = SendSessionStart(url);
        // Keeps only a start that is still in flight, which is the case SessionStarted waits for;
        // a finished one needs no waiting and is dropped.
        _sessionStart = start.IsCompleted ? null : start;
        return start;
    }

    /// <summary>
    /// Builds the body, sends it and applies the reply. The steps after the reply run for a failed
    /// request too, so the game can go on without a server.
    /// </summary>
    private async Task<bool> SendSessionStart(string? url)
    {
        // Set before the first await, so it reads true as soon as a start has been asked for, long
        // before Initialized does.
        started = true;
        var body = new Dictionary<string, object?>
        {
            ["tzOffset"] = (int)TimeZoneInfo.Local.GetUtcOffset(DateTime.UtcNow).TotalSeconds,
            ["language"] = Localization.Language,
            ["preferredLanguage"] = CultureInfo.InstalledUICulture.TwoLetterISOLanguageName,
            ["device"] = deviceIdentifier,
            ["deviceModel"] = Environment.OSVersion.Platform.ToString(),
            ["gpuVendor"] = SystemInfoText.GraphicsDeviceVendor,
            ["gpuVendorId"] = 0,
            ["gpuName"] = SystemInfoText.GraphicsDeviceName,
            ["gpuId"] = 0,
            ["gpuType"] = "OpenGLCore",
            ["osVersion"] = DeviceInfo.Current.OperatingSystem,
            ["identifier"] = "net.quarnel.game",
            ["installer"] = null,
            ["build"] = Application.Version,
            ["state"] = GetState(),
            ["preferences"] = new Dictionary<string, object?>
            {
                ["ghost"] = PlayerPrefsHelper.GetBool(PlayerPrefsKeys.GhostEnabled),
                ["saveBattery"] = PlayerPrefsHelper.GetBool(PlayerPrefsKeys.SaveBatteryEnabled),
                ["limitZoom"] = PlayerPrefsHelper.GetBool(PlayerPrefsKeys.LimitZoomEnabled),
                ["extendedControls"] = PlayerPrefsHelper.GetBool(PlayerPrefsKeys.ExtendedControlsEnabled),
            },
        };
        // The key is left out, not sent empty, when there is no url.
        if (!string.IsNullOrEmpty(url))
        {
            body["url"] = url;
        }
        body["gms"] = false;
        body["pc"] = Quarnel.Core.Android.Device.IsPc;
        SetDeviceInfo(body);
        // A waiting sign-in takes precedence: when one is present, the recovery identifiers are
        // not sent in the same request.
        if (auth is not null)
        {
            body["auth"] = auth;
            // Cleared once it is in the body, so a later session start does not send the same
            // sign-in again.
            auth = null;
        }
        else if (GameManager.newProfile && GameManager.recoveryProfileUuid != Guid.Empty && GameManager.recoveryDeviceUuid != Guid.Empty)
        {
            // Sent only for a new profile with both recovery identifiers known; if either is
            // Guid.Empty the block is left out.
            body["recover"] = new Dictionary<string, object?>
            {
                ["profile"] = GameManager.recoveryProfileUuid.ToString("D"),
                ["device"] = GameManager.recoveryDeviceUuid.ToString("D"),
            };
        }
        var request = Request("POST", "/start", body);
        // Uses the counted send directly instead of SendAsync, because the failure branch below
        // needs the request's result, error, status code and byte count for its own warning and
        // analytics event.
        await SendCountedAsync(request);
        var reply = request.response();
        if (reply is not null)
        {
            // If ParseResponse throws on a missing or malformed value, the rest of this block is
            // skipped: the previous gift stays and remoteConfigurationLoaded is not raised.
            // Execution then continues below as usual.
            Guarded("/start", () =>
            {
                ParseResponse(reply);
                // Reset first, so a reply without a gift also withdraws one left from an earlier
                // start.
                _gift = null;
                if (reply.GetValue("gift") is IDictionary<string, object?> g)
                {
                    _gift = new Gift { message = g.GetString("message", "") ?? "", gems = g.GetInt("gems", 0) };
                }
                remoteConfigurationLoaded?.Invoke();
            });
        }
        else
        {
            Debug.LogWarning($"ServerManager: the session start failed ({Describe(request)}).");
            Analytics.LogEvent(new Analytics.Event("StartRequestFailed")
                .Add("Result", request.Result.ToString())
                .Add("Error", request.Error ?? "")
                .Add("ResponseCode", request.ResponseCode)
                .Add("Bytes", (ulong)request.DownloadedData.Length));
        }
        // Set whether or not a reply came, and before StateChanged, so anything that reacts to
        // that call already sees Initialized as true.
        _initialized = true;
        GameManager.StateChanged();
        SendAdvertisingIdentifier();
        // Reports that a reply arrived, not that all of it was applied: a reply Guarded stopped
        // part-way still gives true.
        return reply is not null;
    }

    public async Task DoRefresh(string? url)
    {
        var body = new Dictionary<string, object?>();
        if (!string.IsNullOrEmpty(url))
        {
            body["url"] = url;
        }
        var reply = await SendAsync(Request("POST", "/refresh", body));
        // A reply whose processing stopped part-way changes nothing the screens should redraw for.
        if (reply is not null && Guarded("/refresh", () => ParseResponse(reply)))
        {
            GameManager.StateChanged();
        }
    }

    /// <summary>
    /// Sends the amounts given by the caller with their context; the local balances change only if
    /// the reply carries a state, through RestoreState.
    /// </summary>
    public async Task DoUpdateState(string context, int gems, int coins)
    {
        var body = new Dictionary<string, object?> { ["gems"] = gems, ["coins"] = coins, ["context"] = context };
        SetDeviceInfo(body);
        var reply = await SendAsync(Request("POST", "/state", body));
        if (reply is not null)
        {
            Guarded("/state", () => ParseResponse(reply));
        }
    }

    /// <summary>
    /// Uses the same endpoint as DoUpdateState, but sends the day in place of amounts, so any new
    /// balance has to come from the reply.
    /// </summary>
    public async Task DoConsumeDailyReward(int day)
    {
        var body = new Dictionary<string, object?> { ["day"] = day, ["context"] = StateChangeContext.DailyReward };
        SetDeviceInfo(body);
        var reply = await SendAsync(Request("POST", "/state", body));
        if (reply is not null)
        {
            Guarded("/state", () => ParseResponse(reply));
        }
    }

    /// <summary>
    /// The reply is not parsed, since the gift was already dropped locally; a failure shows up only
    /// as the warning SendAsync logs.
    /// </summary>
    public async Task DoConsumeGift()
    {
        var body = PrepareData();
        body["action"] = "delete";
        await SendAsync(Request("POST", "/gift", body));
    }

    public async Task DoBuyLevel(string level, Price price, Action<bool>? confirmed = null)
    {
        var body = new Dictionary<string, object?>
        {
            ["type"] = "level",
            ["level"] = level,
            ["price"] = new Dictionary<string, object?> { ["gems"] = price.Gems, ["coins"] = price.Coins },
        };
        var reply = await SendAsync(Request("POST", "/buy", body));
        // Accepted means that a reply arrived and ParseResponse ran to its end. No success key is
        // read here, unlike in DoBuy.
        var accepted = reply is not null && Guarded("/buy", () => ParseResponse(reply));
        // The callback runs before StateChanged, so whatever it changes is in place when the game
        // is told to update.
        confirmed?.Invoke(accepted);
        GameManager.StateChanged();
    }

    /// <summary>
    /// Shared by vehicle and upgrade purchases, which differ only in the body. It reads the success
    /// key alone and leaves the rest of the reply unapplied.
    /// </summary>
    public async Task DoBuy(Dictionary<string, object?> body, Action<bool>? callback)
    {
        var reply = await SendAsync(Request("POST", "/buy", body));
        var success = false;
        if (reply is not null && reply.TryGetValue("success", out var value) && value is not null)
        {
            try
            {
                // Accepts more than a JSON boolean: the number 1 and the text "true" both give
                // true. The text "yes" raises FormatException and a list raises
                // InvalidCastException, and both count as a refusal.
                success = Convert.ToBoolean(value, CultureInfo.InvariantCulture);
            }
            catch (Exception e) when (e is InvalidCastException or FormatException)
            {
                success = false;
            }
        }
        callback?.Invoke(success);
    }

    // ---- bodies -------------------------------------------------------------------------------------

    public void SetDeviceInfo(IDictionary<string, object?> data)
    {
        // The player's identifier goes out in the dashed form, the same as in the identity headers
        // set by SetupRequest.
        data["player"] = GameManager.playerUuid.ToString("D");
        data["version"] = Application.Version;
        data["platform"] = Application.Platform;
    }

    public Dictionary<string, object?> PrepareData()
    {
        var data = new Dictionary<string, object?>();
        SetDeviceInfo(data);
        return data;
    }

    /// <summary>
    /// Builds the full picture sent with a session start, with the same four keys that RestoreState
    /// requires when the server sends a state back.
    /// </summary>
    public Dictionary<string, object?> GetState()
    {
        var vehicles = new Dictionary<string, object?>();
        foreach (var v in GameManager.unlockedVehicles)
        {
            vehicles[v] = GameManager.GetAvailableUpgrades(v);
        }
        var scores = new Dictionary<string, object?>();
        foreach (var (level, score) in GameManager.bestScores)
        {
            scores[level] = score.ToDictionary();
        }
        return new Dictionary<string, object?>
        {
            ["gems"] = GameManager.gems,
            ["coins"] = GameManager.coins,
            ["vehicles"] = vehicles,
            ["scores"] = scores,
        };
    }

    /// <summary>
    /// A smaller form of GetState: always the balances, plus the upgrades of one vehicle if it is
    /// named and unlocked. Otherwise the vehicles key is absent, not empty.
    /// </summary>
    public Dictionary<string, object?> GetPartialState(string? vehicle)
    {
        var state = new Dictionary<string, object?> { ["gems"] = GameManager.gems, ["coins"] = GameManager.coins };
        if (!string.IsNullOrEmpty(vehicle) && GameManager.IsVehicleUnlocked(vehicle))
        {
            state["vehicles"] = new Dictionary<string, object?> { [vehicle] = GameManager.GetAvailableUpgrades(vehicle) };
        }
        return state;
    }

    // ---- the common reply parser ---------------------------------------------------------------------

    /// <summary>Applies the server's top-level keys in their fixed order; a missing required key stops it there.</summary>
    public void ParseResponse(IDictionary<string, object?>? reply)
    {
        if (reply is null)
        {
            return;
        }
        // Here and below, a block that is absent or of another type is skipped and leaves its part
        // of the game as it was. Nothing is rolled back when a later block throws: an account
        // without a provider stops the reply with the new profile and configuration already
        // applied, but the state and levels not.
        if (reply.GetValue("profile") is IDictionary<string, object?> profile)
        {
            ApplyProfile(profile);
        }
        if (reply.GetValue("configuration") is IDictionary<string, object?> configuration)
        {
            ApplyConfiguration(configuration);
        }
        if (reply.GetValue("accounts") is IList<object?> accounts)
        {
            var map = new Dictionary<string, string?>();
            foreach (var entry in accounts.OfType<IDictionary<string, object?>>())
            {
                // A provider listed twice keeps its last entry, and an id that is not text is
                // stored as null.
                map[RequiredString(entry, "provider")] = entry.GetValue("id") as string;
            }
            // Assigned only after the whole list has been read, so a bad entry leaves the previous
            // accounts in place.
            _accounts = map;
        }
        if (reply.GetValue("styles") is IDictionary<string, object?> styles)
        {
            if (styles.GetStringArray("outfits") is { } outfits)
            {
                GameManager.outfits = outfits.ToList();
            }
            if (styles.GetStringArray("headgears") is { } headgears)
            {
                GameManager.headgears = headgears.ToList();
            }
            if (styles.GetValue("liveries") is IDictionary<string, object?> liveries)
            {
                var map = new Dictionary<string, List<string>>();
                foreach (var (vehicle, list) in liveries)
                {
                    // A vehicle whose value is not a list still gets an entry, with no liveries.
                    map[vehicle] = (list as IList<object?>)?.Select(DictionaryExtension.ToText).ToList() ?? new List<string>();
                }
                GameManager.liveries = map;
            }
        }
        // Remembered for ApplyLevels, which must know whether RestoreState has already set the
        // ranks from this same reply.
        var hasState = reply.GetValue("state") is IDictionary<string, object?>;
        if (reply.GetValue("state") is IDictionary<string, object?> state)
        {
            RestoreState(state);
        }
        if (reply.GetValue("dailyReward") is IDictionary<string, object?> daily)
        {
            ParseDailyReward(daily);
        }
        if (reply.GetValue("levels") is IDictionary<string, object?> levels)
        {
            ApplyLevels(levels, hasState);
        }
        if (reply.GetValue("friends") is IList<object?> friendList)
        {
            ParseFriends(friendList);
        }
        if (reply.TryGetValue("time", out var serverTime) && serverTime is not null)
        {
            // Stored together with the engine clock below, since ServerTime needs both. With time
            // 1000 received at engine time 50.0, ServerTime gives 1012 at engine time 62.7, the
            // fraction being cut off.
            time = Convert.ToInt64(serverTime, CultureInfo.InvariantCulture);
            realtimeSinceStartupOffset = Time.RealtimeSinceStartup;
        }
        if (reply.GetValue("update") is IDictionary<string, object?> u)
        {
            // Replaces an update not yet taken; a reply without this key leaves the pending one
            // alone.
            update = EntityParser.ToUpdate(u);
        }
        if (reply.GetValue("message") is IDictionary<string, object?> msg)
        {
            message = EntityParser.ToMessage(msg);
        }
    }

    /// <summary>
    /// Fields guarded by ContainsKey take whatever the key yields, even null, while uuid, outfit
    /// and headgear change only for a non-null value. A key that is absent changes nothing.
    /// </summary>
    private static void ApplyProfile(IDictionary<string, object?> profile)
    {
        // Text that does not parse as a Guid is ignored, so the player keeps the current identity.
        if (profile.GetString("uuid") is { } uuid && Guid.TryParse(uuid, out var playerUuid))
        {
            GameManager.playerUuid = playerUuid;
        }
        if (profile.ContainsKey("playerId"))
        {
            GameManager.playerId = profile.GetLong("playerId");
        }
        if (profile.ContainsKey("invite"))
        {
            GameManager.invite = profile.GetString("invite");
        }
        if (profile.ContainsKey("nick"))
        {
            GameManager.nick = profile.GetString("nick");
        }
        if (profile.ContainsKey("avatar"))
        {
            GameManager.avatar = profile.GetString("avatar");
        }
        if (profile.ContainsKey("country"))
        {
            GameManager.playerCountry = profile.GetString("country");
        }
        if (profile.ContainsKey("coinDoublerValid"))
        {
            GameManager.SetCoinDoublerValidTimestamp(profile.GetLong("coinDoublerValid"));
        }
        if (profile.ContainsKey("freeGift"))
        {
            GameManager.lastFreeGiftTimestamp = profile.GetLong("freeGift");
        }
        if (profile.ContainsKey("adGems"))
        {
            GameManager.lastAdGemsTimestamp = profile.GetLong("adGems");
        }
        if (profile.GetString("outfit") is { } outfit)
        {
            GameManager.outfit = outfit;
        }
        if (profile.GetString("headgear") is { } headgear)
        {
            GameManager.headgear = headgear;
        }
        // Saved once after all the fields, so the stored profile is not a half-updated one.
        GameManager.Save();
        if (GameManager.playerId > 0)
        {
            CrashReporter.SetUserId(GameManager.playerId.ToString(CultureInfo.InvariantCulture));
        }
    }

    /// <summary>
    /// Passes each current value as the fallback, so a key the server leaves out keeps its setting.
    /// The record is edited in place, and the changes show at once to whoever holds it.
    /// </summary>
    private void ApplyConfiguration(IDictionary<string, object?> c)
    {
        var r = remoteConfiguration;
        r.freeGiftInterval = c.GetInt("freeGiftInterval", r.freeGiftInterval);
        r.freeGift = c.GetInt("freeGift", r.freeGift);
        r.adGems = c.GetInt("adGems", r.adGems);
        r.adGemsInterval = c.GetInt("adGemsInterval", r.adGemsInterval);
        r.ratingAsk = c.GetBoolean("ratingAsk", r.ratingAsk);
        r.ratingThreshold = c.GetInt("ratingThreshold", r.ratingThreshold);
        r.tutorialLength = c.GetInt("tutorialLength", r.tutorialLength);
        r.adFrequency = c.GetInt("adFrequency", r.adFrequency);
        r.showAppOpenAds = c.GetBoolean("showAppOpenAds", r.showAppOpenAds);
        r.mediation = c.GetString("mediation", r.mediation);
        r.disableAds = c.GetBoolean("disableAds", r.disableAds);
        r.duelAds = c.GetBoolean("duelAds", r.duelAds);
        r.adCounter = c.GetBoolean("adCounter", r.adCounter);
        r.noRetryAds = c.GetBoolean("noRetryAds", r.noRetryAds);
        r.coinsDivider = c.GetInt("coinsDivider", r.coinsDivider);
        r.boatDriverOutfit = c.GetString("boatDriverOutfit", r.boatDriverOutfit);
        r.boatDriverHeadgear = c.GetString("boatDriverHeadgear", r.boatDriverHeadgear);
        r.betaInviteUrl = c.GetString("betaInviteUrl", r.betaInviteUrl);
        r.betaInviteText = c.GetString("betaInviteText", r.betaInviteText);
        r.vormakUrl = c.GetString("vormak", r.vormakUrl);
        r.vormakText = c.GetString("vormakText", r.vormakText);
        r.vormakBeta = c.GetBoolean("vormakBeta", r.vormakBeta);
        if (c.GetValue("levelCoins") is IDictionary<string, object?> levelCoins)
        {
            var table = new Dictionary<string, int>();
            foreach (var (level, value) in levelCoins)
            {
                // Only whole numbers decoded as long are accepted. Anything else stops the reply
                // here: the settings above stay changed in memory, but the save at the end is not
                // reached.
                if (value is not long l)
                {
                    throw new InvalidCastException($"levelCoins of \"{level}\" is not an integer");
                }
                // Keeps the low 32 bits without an overflow error: 4294967297 becomes 1.
                table[level] = unchecked((int)l);
            }
            // Replaces the whole table, so a level missing from the reply loses its earlier entry.
            r.levelCoins = table;
        }
        // Checked by presence, so an explicit null clears the defaults, whereas leaving the key
        // out keeps them.
        if (c.ContainsKey("defaults"))
        {
            r.defaults = c["defaults"] as Dictionary<string, object?>;
        }
        SaveRemoteConfiguration();
    }

    private static void ApplyLevels(IDictionary<string, object?> levels, bool hasState)
    {
        // Built afresh for each reply and handed over whole, so it holds only levels that carry a
        // price this time.
        var prices = new Dictionary<string, Price>();
        foreach (var (level, value) in levels)
        {
            if (value is not IDictionary<string, object?> entry)
            {
                continue;
            }
            if (entry.GetValue("price") is IDictionary<string, object?> price)
            {
                prices[level] = new Price(price);
            }
            else if (!hasState && GameManager.GetBestScore(level) is { } score)
            {
                // Reached only for a level without a price, in a reply without a state, that
                // already has a best score. With a state, RestoreState has just set the rank from
                // the score's own entry.
                score.UpdateRank(entry);
            }
        }
        GameManager.SetLevelPrices(prices);
    }

    /// <summary>Upgrade slots per vehicle.</summary>
    public const int UpgradeSlots = 4;

    /// <summary>
    /// The server's state replaces balances, best scores, vehicles and upgrade levels (all keys required). The
    /// whole state is read before any of it is applied: a malformed one (a missing key, more upgrade levels than a
    /// vehicle has slots) changes nothing and stops the reply.
    /// </summary>
    public void RestoreState(IDictionary<string, object?> state)
    {
        var gems = RequiredInt(state, "gems");
        var coins = RequiredInt(state, "coins");
        var scores = new Dictionary<string, PlayerState.Score>();
        // Entries that are not objects are skipped, and the level then has no best score after the
        // restore.
        foreach (var (level, value) in RequiredMap(state, "scores"))
        {
            if (value is IDictionary<string, object?> s)
            {
                var score = new PlayerState.Score(s);
                score.UpdateRank(s);
                scores[level] = score;
            }
        }
        var vehicles = RequiredMap(state, "vehicles");
        var upgrades = new List<(string Vehicle, int[] Levels)>();
        foreach (var (vehicle, value) in vehicles)
        {
            if (value is not IList<object?> levels)
            {
                // Only the upgrade levels are skipped: the vehicle still becomes unlocked, because
                // the list of unlocked vehicles is taken from the map's keys.
                continue;
            }
            if (levels.Count > UpgradeSlots)
            {
                throw new FormatException($"the vehicle \"{vehicle}\" has {levels.Count} upgrade levels, at most {UpgradeSlots}");
            }
            // ToArray runs the conversions now. Left lazy, a bad number would throw in the loop
            // below, after balances and scores had already been replaced.
            upgrades.Add((vehicle, levels.Select(l => Convert.ToInt32(l, CultureInfo.InvariantCulture)).ToArray()));
        }

        GameManager.gems = gems;
        GameManager.coins = coins;
        GameManager.bestScores = scores;
        GameManager.unlockedVehicles = vehicles.Keys.ToList();
        foreach (var (vehicle, levels) in upgrades)
        {
            // Covers only the slots that were sent: a list of three sets slots 0 to 2 and leaves
            // slot 3 as it was.
            for (var i = 0; i < levels.Length; i++)
            {
                GameManager.SetAvailableUpgradeLevel(vehicle, i, levels[i]);
                // Makes the level in use equal to the available one. Saving is turned off here
                // because a single Save follows after all vehicles.
                GameManager.SetUpgradeLevel(vehicle, i, levels[i], save: false);
            }
        }
        // Runs after the new vehicles and levels are in place, and before Save so that the saved
        // data includes its outcome.
        GameManager.CheckVehicles();
        GameManager.Save();
    }

    /// <summary>
    /// Needs the cards, reward and day keys. The field is assigned last, so a malformed reward
    /// stops the reply but leaves the pending one untouched.
    /// </summary>
    public void ParseDailyReward(IDictionary<string, object?> info)
    {
        // List elements that are not objects are dropped; an object without its card name throws.
        // ToArray makes that happen here, before anything is stored.
        var cards = RequiredList(info, "cards").OfType<IDictionary<string, object?>>().Select(c => new DailyReward.Card
        {
            card = RequiredString(c, "card"),
            amount = c.GetInt("amount", 0),
            type = c.GetString("type"),
            identifier = c.GetString("identifier"),
        }).ToArray();
        var items = RequiredList(info, "reward").OfType<IDictionary<string, object?>>().Select(i => new DailyReward.Item
        {
            type = RequiredString(i, "type"),
            amount = i.GetInt("amount", 0),
            identifier = i.GetString("identifier"),
            card = i.GetString("card"),
        }).ToArray();
        var day = RequiredInt(info, "day");
        dailyReward = new DailyReward { day = day, cards = cards, reward = items };
    }

    // ---- the configuration cache --------------------------------------------------------------------

    private async Task LoadRemoteConfigurationAsync()
    {
        var cached = await Files.ReadDataFileAsync<RemoteConfiguration>(RemoteConfigurationName);
        // A cache written by another application version is ignored in favour of the built-in
        // defaults, as is a missing one.
        if (cached is not null && cached.version == Application.Version)
        {
            // Must come before SetDefaults, which would otherwise receive JsonElement wrappers in
            // place of plain strings, numbers and booleans.
            cached.defaults = NormalizeDefaults(cached.defaults);
            remoteConfiguration = cached;
            PlayerPrefsHelper.SetDefaults(cached.defaults);
        }
        else
        {
            remoteConfiguration = new RemoteConfiguration();
        }
    }

    /// <summary>
    /// Called after each applied configuration. The version is stamped before the write so that the
    /// next load by the same build accepts the file; the write itself is not awaited, and Run logs
    /// its failure.
    /// </summary>
    public void SaveRemoteConfiguration()
    {
        PlayerPrefsHelper.SetDefaults(remoteConfiguration.defaults);
        remoteConfiguration.version = Application.Version;
        Run(Files.WriteDataFileAsync(RemoteConfigurationName, remoteConfiguration));
    }

    /// <summary>Values read back from the cache file arrive as JSON elements; turn them into plain values again.</summary>
    private static Dictionary<string, object?>? NormalizeDefaults(Dictionary<string, object?>? defaults) =>
        defaults?.ToDictionary(kv => kv.Key, kv => kv.Value is JsonElement e ? FromElement(e) : kv.Value);

    /// <summary>
    /// Whole numbers come back as long and others as double: 5 gives the long 5, 2.5 the double
    /// 2.5. Objects, arrays and null all become null.
    /// </summary>
    private static object? FromElement(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.String => e.GetString(),
        JsonValueKind.Number when e.TryGetInt64(out var l) => l,
        JsonValueKind.Number => e.GetDouble(),
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => null,
    };
}
