/*
 * Applies the rules for earning, spending and unlocking to the player record in playerData. A
 * change is made in memory, then StateChanged flags it for the screens and Save starts a write.
 * Save can copy the record at once, so everything belonging to one change must be set before it.
 * Methods with a save parameter leave the write to the caller when it is false. Purchases either
 * spend first and tell ServerManager, or wait for its answer before spending. An entry in
 * bestScores marks a level as open; CheckLevels and level purchases add such entries.
 */
using Quarnel.Core.Android;

/// <summary>The economy and unlock rules: currencies, vehicles, upgrades, levels, timers and owned styles.</summary>
public partial class GameManagerImpl
{
    /// <summary>
    /// The gates are exact level identifiers. CheckLevels treats a gate as open once it has an
    /// entry in bestScores, with or without a star.
    /// </summary>
    private const string WildWestGate = "wildwest01";
    private const string DirtyOilGate = "dirtyoil01";
    private const string RunnersWestGate = "runnerswest01";
    /// <summary>
    /// The groups are identifier prefixes. WildWestGate opens DocksGroup, DirtyOilGate opens
    /// ConstructionGroup and RunnersWestGate opens SummerGamesGroup.
    /// </summary>
    private const string DocksGroup = "dockseasy";
    private const string ConstructionGroup = "constructioneasy";
    private const string SummerGamesGroup = "summergameshard";

    // ---- Identity and balances ----

    public Guid playerUuid { get => playerData.guid; set => playerData.guid = value; }

    public Guid deviceUuid => playerData.deviceUuid;

    public long install => playerData.install;

    public long playerId { get => playerData.playerId; set => playerData.playerId = value; }

    public string? invite { get => playerData.invite; set => playerData.invite = value; }

    public string? nick { get => playerData.nick; set => playerData.nick = value; }

    public string? avatar { get => playerData.avatar; set => playerData.avatar = value; }

    public string? playerCountry { get => playerData.country; set => playerData.country = value; }

    /// <summary>
    /// Setting a balance directly changes only the record in memory; AddGems and SpendGems also
    /// flag the change for the screens and can save it.
    /// </summary>
    public int gems { get => playerData.gems; set => playerData.gems = value; }

    public int coins { get => playerData.coins; set => playerData.coins = value; }

    public long lastFreeGiftTimestamp { get => playerData.lastFreeGiftTimestamp; set => playerData.lastFreeGiftTimestamp = value; }

    public long lastAdGemsTimestamp { set => playerData.lastAdGemsTimestamp = value; }

    /// <summary>
    /// The value is the moment doubling ends, not a duration: CoinDoublerValidTime subtracts the
    /// current time from it.
    /// </summary>
    public void SetCoinDoublerValidTimestamp(long timestamp) => playerData.coinDoublerValidTimestamp = timestamp;

    // ---- Currencies ----

    public void AddGems(int amount, bool save = true)
    {
        playerData.gems += amount;
        Changed(save);
    }

    public bool SpendGems(int amount, bool save = true)
    {
        // Holding exactly the amount is enough. A refusal changes nothing and causes neither a
        // notice nor a save.
        if (playerData.gems < amount)
        {
            return false;
        }
        playerData.gems -= amount;
        Changed(save);
        return true;
    }

    public bool ConvertGems(int amount)
    {
        if (playerData.gems < amount)
        {
            return false;
        }
        playerData.gems -= amount;
        // This only raises a flag read at the end of the frame, so the screens also see the coins
        // added next. Save has to come last, or its copy of the record could miss them.
        StateChanged();
        playerData.coins += ServerManager.RemoteConfiguration.ConvertToCoins(amount);
        Save();
        return true;
    }

    public void AddCoins(int amount, bool save = true)
    {
        playerData.coins += amount;
        Changed(save);
    }

    /// <summary>
    /// Spends <paramref name="price"/> coins; with <paramref name="convert"/>, gems pay for the missing part
    /// (whole gems, so the change may come back as coins). <paramref name="spent"/> receives the gems and coins taken.
    /// </summary>
    public bool SpendCoins(int price, bool convert, bool save = true, Action<int, int>? spent = null)
    {
        // Zero or negative when the coins alone cover the price; no gems are then taken.
        var missing = price - playerData.coins;
        var gemCost = 0;
        var coinCost = price;
        if (missing > 0)
        {
            if (!convert)
            {
                return false;
            }
            var configuration = ServerManager.RemoteConfiguration;
            gemCost = configuration.ConvertToGems(missing);
            // With a price of 1000 and 750 coins, 250 are missing. If that takes 3 gems worth 300
            // coins, coinCost is 700 and 50 coins remain. If the gems are worth more than the
            // whole price, coinCost is negative and the subtraction below adds the change.
            coinCost = price - configuration.ConvertToCoins(gemCost);
        }
        // Both balances are checked before either is touched, so a refusal never takes part of the
        // price.
        if (playerData.coins < coinCost || playerData.gems < gemCost)
        {
            return false;
        }
        playerData.coins -= coinCost;
        playerData.gems -= gemCost;
        Changed(save);
        // Runs after both balances are reduced, so the callback can complete the purchase. When
        // save is false, the callback or the caller has to save.
        spent?.Invoke(gemCost, coinCost);
        return true;
    }

    /// <summary>Applies daily-reward items: coins and gems are added, a rewarded outfit or headgear becomes the selection.</summary>
    public void AddItems(IEnumerable<RewardItem> items)
    {
        ArgumentNullException.ThrowIfNull(items);
        foreach (var item in items)
        {
            // An item of any other type is passed over without an error.
            switch (item.type)
            {
                case "coins":
                    AddCoins(item.amount, true);
                    break;
                case "gems":
                    AddGems(item.amount, true);
                    break;
                case "outfit":
                    // The property setter keeps the choice in the preferences, not in the player
                    // record.
                    outfit = item.identifier ?? "";
                    break;
                case "headgear":
                    headgear = item.identifier ?? "";
                    break;
            }
        }
        Save();
    }

    // ---- Vehicles ----

    public bool IsVehicleUnlocked(string identifier) => Device.IsTelevision || playerData.unlockedVehicles.Contains(identifier);

    /// <summary>
    /// True means the vehicle was already unlocked, was bought, or a gem purchase was sent; for the
    /// last, only after tells the outcome. When false is returned, after is not called. before runs
    /// only ahead of a gem request.
    /// </summary>
    public bool UnlockVehicle(CarScript car, bool convert, Action? before = null, Action<bool>? after = null)
    {
        ArgumentNullException.ThrowIfNull(car);
        void Finish(bool ok) => after?.Invoke(ok);
        void Unlock(bool ok)
        {
            if (ok)
            {
                AddVehicle(car.identifier, save: true);
                StateChanged();
            }
            Finish(ok);
        }
        if (IsVehicleUnlocked(car.identifier))
        {
            Finish(true);
            return true;
        }
        if (car.priceGems <= 0)
        {
            // save is false because AddVehicle, reached through Unlock, saves the payment and the
            // vehicle together. The unlock does not wait for the server's answer here.
            return SpendCoins(car.price, convert, save: false, (g, c) =>
            {
                ServerManager.BuyVehicle(car.identifier, g, c, null);
                Unlock(true);
            });
        }
        if (playerData.gems < car.priceGems)
        {
            return false;
        }
        before?.Invoke();
        ServerManager.BuyVehicle(car.identifier, car.priceGems, 0, success =>
        {
            if (success)
            {
                // Gems are taken only once the server accepts, and before Unlock, whose save has
                // to include the payment.
                playerData.gems -= car.priceGems;
            }
            Unlock(success);
        });
        return true;
    }

    /// <summary>
    /// Follows the gem path of UnlockVehicle at earlyAccessPrice: check the balance, ask the
    /// server, then pay and unlock together. callback is not called when false is returned;
    /// otherwise it receives the server's decision.
    /// </summary>
    public bool UnlockEarlyAccessVehicle(CarScript car, Action<bool>? callback)
    {
        ArgumentNullException.ThrowIfNull(car);
        if (playerData.gems < car.earlyAccessPrice)
        {
            return false;
        }
        ServerManager.BuyVehicle(car.identifier, car.earlyAccessPrice, 0, success =>
        {
            if (success)
            {
                playerData.gems -= car.earlyAccessPrice;
                AddVehicle(car.identifier, save: true);
                StateChanged();
            }
            callback?.Invoke(success);
        });
        return true;
    }

    public void AddVehicle(string identifier, bool save = true)
    {
        playerData.unlockedVehicles.Add(identifier);
        if (save)
        {
            Save();
        }
    }

    /// <summary>
    /// Grants the settings' free vehicle when the record lacks it, as a newly made record does. It
    /// does not save, so BeginTransfer and ResetProgress call it before their own Save.
    /// </summary>
    public void CheckVehicles()
    {
        if (settings?.freeVehicle is { } free && !playerData.unlockedVehicles.Contains(free.identifier))
        {
            playerData.unlockedVehicles.Add(free.identifier);
        }
    }

    public int UnlockedVehicleCount => playerData.unlockedVehicles.Count;

    public List<string> unlockedVehicles
    {
        // Reading and setting both copy the list, so a caller's list is never the one in the
        // record.
        get => new(playerData.unlockedVehicles);
        set => playerData.unlockedVehicles = new List<string>(value);
    }

    // ---- Upgrades ----

    public int GetAvailableUpgradeLevel(string vehicleId, int upgrade) => LevelOf(playerData.availableUpgradeLevels, vehicleId, upgrade);

    public int GetEquippedUpgradeLevel(string vehicleId, int upgrade) => LevelOf(playerData.equippedUpgradeLevels, vehicleId, upgrade);

    /// <summary>
    /// The result is a new array, so changing it leaves the record alone. A vehicle without an
    /// entry has its four parts at level 1.
    /// </summary>
    public int[] GetAvailableUpgrades(string vehicleId) =>
        playerData.availableUpgradeLevels.TryGetValue(vehicleId, out var levels)
            ? levels.Select(l => Math.Min(l, CarScript.MaxUpgradeLevel)).ToArray()
            : [1, 1, 1, 1];

    /// <summary>The vehicle's upgrade price base: its coin price over the settings' divider.</summary>
    public int UpgradePriceBase(CarScript car) => settings.upgradePriceBaseDivider == 0 ? 0 : car.price / settings.upgradePriceBaseDivider;

    /// <summary>The coin price of upgrade level <paramref name="level"/> (2..11), the same for every part.</summary>
    public int GetUpgradePrice(CarScript car, int upgrade, int level)
    {
        // Level 1 is the starting level and has no price, so level 2 reads factor 0 and level 5
        // reads factor 3.
        if (level < 2 || level - 2 >= settings.upgradePriceFactors.Length)
        {
            throw new ArgumentOutOfRangeException(nameof(level), level, "Upgrade prices exist for levels 2 to 11.");
        }
        // A car priced at 5000 coins with a divider of 100 has a base of 50; a factor of 3 then
        // makes the level cost 150.
        return UpgradePriceBase(car) * settings.upgradePriceFactors[level - 2];
    }

    public bool CanUpgrade(CarScript car, int upgrade)
    {
        // Counts from the bought level, not the fitted one, so this asks about the next purchase.
        var next = GetAvailableUpgradeLevel(car.identifier, upgrade) + 1;
        if (next > CarScript.MaxUpgradeLevel)
        {
            return false;
        }
        // Gems count at their coin value, as UpgradeUpgrade can convert them. The sum uses long
        // because gems times coinsPerGem can exceed the int range.
        var worth = (long)playerData.coins + (long)playerData.gems * ServerManager.RemoteConfiguration.coinsPerGem;
        return worth >= GetUpgradePrice(car, upgrade, next);
    }

    public bool CanUpgradeAny(CarScript car)
    {
        for (var part = 0; part < 4; part++)
        {
            if (CanUpgrade(car, part))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// True when a bought level is not fitted, as after a downgrade; UpgradeUpgrade then raises the
    /// part without charge.
    /// </summary>
    public bool IsUpgradeUnlocked(CarScript car, int upgrade) =>
        GetEquippedUpgradeLevel(car.identifier, upgrade) < GetAvailableUpgradeLevel(car.identifier, upgrade);

    /// <summary>Raises the part's fitted level by one, buying the level first when it was not bought yet.</summary>
    public bool UpgradeUpgrade(CarScript car, int upgrade, bool convert)
    {
        ArgumentNullException.ThrowIfNull(car);
        var equipped = GetEquippedUpgradeLevel(car.identifier, upgrade);
        var available = GetAvailableUpgradeLevel(car.identifier, upgrade);
        var next = equipped + 1;
        var bought = false;
        // With 3 fitted and 5 bought, level 4 is fitted for free. With 5 fitted and 5 bought,
        // level 6 has to be paid for first, unless 5 is already the maximum.
        if (equipped >= available)
        {
            if (equipped > CarScript.MaxUpgradeLevel - 1)
            {
                return false;
            }
            var price = GetUpgradePrice(car, upgrade, next);
            // save is false so that SetUpgradeLevel below can write the payment, the bought level
            // and the fitted level in one go.
            if (!SpendCoins(price, convert, save: false, (g, c) => ServerManager.BuyUpgrade(car.identifier, upgrade, next, g, c)))
            {
                return false;
            }
            SetAvailableUpgradeLevel(car.identifier, upgrade, next);
            bought = true;
        }
        // Only a purchase is saved at once; refitting an owned level stays in memory until the
        // next save.
        SetUpgradeLevel(car.identifier, upgrade, next, bought);
        return true;
    }

    public bool DowngradeUpgrade(string vehicleId, int upgrade)
    {
        var equipped = GetEquippedUpgradeLevel(vehicleId, upgrade);
        // Level 1 is the floor. The bought level is not lowered, so going back up is free.
        if (equipped <= 1)
        {
            return false;
        }
        SetUpgradeLevel(vehicleId, upgrade, equipped - 1);
        return true;
    }

    public void SetUpgradeLevel(string vehicleId, int upgrade, int level, bool save = false)
    {
        // Levels returns the array held by the record, so this assignment changes the record
        // itself.
        Levels(playerData.equippedUpgradeLevels, vehicleId)[upgrade] = level;
        if (save)
        {
            Save();
        }
    }

    public void SetAvailableUpgradeLevel(string vehicleId, int upgrade, int level) =>
        Levels(playerData.availableUpgradeLevels, vehicleId)[upgrade] = level;

    /// <summary>
    /// Reading never creates an entry: an unknown vehicle counts as level 1. A stored value above
    /// the maximum is capped in the result only. For a known vehicle, upgrade must be a valid index
    /// into its array.
    /// </summary>
    private static int LevelOf(Dictionary<string, int[]> map, string vehicleId, int upgrade) =>
        map.TryGetValue(vehicleId, out var levels) ? Math.Min(levels[upgrade], CarScript.MaxUpgradeLevel) : 1;

    private static int[] Levels(Dictionary<string, int[]> map, string vehicleId)
    {
        if (!map.TryGetValue(vehicleId, out var levels))
        {
            levels = [1, 1, 1, 1];
            // Without storing the new array, the level the caller writes into it would be lost.
            map[vehicleId] = levels;
        }
        return levels;
    }

    // ---- Levels and scores ----

    public PlayerState.Score? GetBestScore(string? key = null)
    {
        // Without a key the selected level is used, and with none selected the result is null. A
        // found score is the stored object, so changing it changes the record.
        key ??= level?.identifier;
        return key is not null && playerData.bestScores.TryGetValue(key, out var score) ? score : null;
    }

    public Dictionary<string, PlayerState.Score> bestScores
    {
        get => new(playerData.bestScores);
        set
        {
            playerData.bestScores = new Dictionary<string, PlayerState.Score>(value);
            // New scores can move the frontier and the next level, so both are worked out again.
            // Nothing is saved here.
            CheckLevels();
        }
    }

    public int CompletedLevelCount => playerData.bestScores.Values.Count(s => s.Completed);

    public bool AnyStar => playerData.bestScores.Values.Any(s => s.AnyStar);

    public Price? GetLevelPrice(string levelId) => levelsPrices.TryGetValue(levelId, out var price) ? price : null;

    public void SetLevelPrices(IDictionary<string, Price> prices) => levelsPrices = new Dictionary<string, Price>(prices);

    /// <summary>Buys a level at its server price (gems when priced in gems, else coins; no conversion).</summary>
    public bool BuyLevel(string levelId)
    {
        if (GetLevelPrice(levelId) is not { } price || !CanAfford(price))
        {
            return false;
        }
        // Pays and unlocks on the device first, then tells the server without waiting for an
        // answer.
        ApplyLevelPurchase(levelId, price);
        ServerManager.BuyLevel(levelId, price);
        return true;
    }

    /// <summary>
    /// Buys a level once the server has accepted the purchase: nothing is spent or unlocked before its answer, and
    /// nothing at all when it refuses. Without a game server (offline play) the purchase is made on the device.
    /// </summary>
    public void BuyLevel(string levelId, Action<bool> done)
    {
        ArgumentNullException.ThrowIfNull(done);
        if (GetLevelPrice(levelId) is not { } price || !CanAfford(price))
        {
            done(false);
            return;
        }
        if (ServerManager.Offline || !ServerManager.HasInstance)
        {
            done(BuyLevel(levelId));
            return;
        }
        // The answer is applied with the price found before the request, even if SetLevelPrices
        // has replaced the table meanwhile.
        ServerManager.BuyLevel(levelId, price, accepted =>
        {
            if (accepted)
            {
                ApplyLevelPurchase(levelId, price);
            }
            done(accepted);
        });
    }

    /// <summary>
    /// A gem price above zero decides alone, and coins are then ignored. ApplyLevelPurchase makes
    /// the same choice, so the two have to change together.
    /// </summary>
    private bool CanAfford(Price price) => price.Gems > 0 ? playerData.gems >= price.Gems : playerData.coins >= price.Coins;

    private void ApplyLevelPurchase(string levelId, Price price)
    {
        if (price.Gems > 0)
        {
            // The balance may have dropped while the server was answering: with a price of 50 and
            // only 30 gems left, the result is 0, not -20.
            playerData.gems = Math.Max(0, playerData.gems - price.Gems);
        }
        else
        {
            playerData.coins = Math.Max(0, playerData.coins - price.Coins);
        }
        // A level played before (the server and the device may disagree on what is locked) keeps its best score.
        if (!playerData.bestScores.ContainsKey(levelId))
        {
            playerData.bestScores[levelId] = new PlayerState.Score();
        }
        // Dropping the whole table means no level can be bought until SetLevelPrices supplies a
        // new one.
        levelsPrices = new Dictionary<string, Price>();
        StateChanged();
        Save();
    }

    /// <summary>
    /// The level walk: opens the frontier level (the first one outside the bonus groups without a star),
    /// the bonus groups whose gate levels are open, and finds the level to offer after the selected one.
    /// </summary>
    public void CheckLevels()
    {
        // The walk fills each of these only while it is null, so earlier results have to be
        // cleared first.
        _nextLevel = null;
        _lastUnlockedLevel = null;
        var current = level?.identifier;
        var found = false;
        var scores = playerData.bestScores;
        // The gates are read once before the walk, so a gate that gets its entry during this pass
        // opens its group on the next call.
        var wildWest = scores.ContainsKey(WildWestGate);
        var dirtyOil = scores.ContainsKey(DirtyOilGate);
        var runnersWest = scores.ContainsKey(RunnersWestGate);
        foreach (var candidate in settings.levels)
        {
            var id = candidate.identifier;
            scores.TryGetValue(id, out var score);
            // The selected level only sets found; the first later level with no score or no star
            // becomes the next one.
            if (current is not null && _nextLevel is null)
            {
                if (!found)
                {
                    found = ReferenceEquals(candidate, level) || id == current;
                }
                else if (score is null || !score.AnyStar)
                {
                    _nextLevel = candidate;
                }
            }
            if (score is { Completed: true })
            {
                // Completion counts as the first star, and setting it here lets the frontier test
                // below see it.
                score.Star1 = true;
            }
            // Levels of an open group get an entry and leave the loop body here, so they never
            // become the frontier. They can still be the next level, which is chosen above.
            if ((wildWest && id.StartsWith(DocksGroup, StringComparison.Ordinal))
                || (dirtyOil && id.StartsWith(ConstructionGroup, StringComparison.Ordinal))
                || (runnersWest && id.StartsWith(SummerGamesGroup, StringComparison.Ordinal)))
            {
                if (score is null)
                {
                    scores[id] = new PlayerState.Score();
                }
                continue;
            }
            // If A has a star and B and C have no entry, A is passed, B gets an entry and becomes
            // the frontier, and C stays closed.
            if (_lastUnlockedLevel is null)
            {
                if (score is null)
                {
                    scores[id] = new PlayerState.Score();
                    _lastUnlockedLevel = candidate;
                }
                else if (!score.AnyStar)
                {
                    _lastUnlockedLevel = candidate;
                }
            }
            else if (score is not null)
            {
                // Past the frontier, the walk goes on for the next level and the open groups. A
                // scored level outside those groups ends it.
                break;
            }
        }
    }

    // ---- Timers and gifts ----

    /// <summary>Seconds of coin doubling left on the device's UTC clock.</summary>
    public long CoinDoublerValidTime => Math.Max(0, playerData.coinDoublerValidTimestamp - DateTimeExtenstions.Now);

    /// <summary>
    /// With a last gift at 1000 and an interval of 600, the wait is 400 at server time 1200 and 0
    /// from 1600 on.
    /// </summary>
    public long freeGiftWaitTime => GiftWaitTime(playerData.lastFreeGiftTimestamp, ServerManager.RemoteConfiguration.freeGiftInterval);

    public long adGemsWaitTime => GiftWaitTime(playerData.lastAdGemsTimestamp, ServerManager.RemoteConfiguration.adGemsInterval);

    /// <summary>Seconds until a gift can be taken: 0 now, -1 not known yet.</summary>
    public static long GiftWaitTime(long lastGiftTimestamp, long giftInterval) =>
        lastGiftTimestamp == -1 ? -1 : Math.Max(0, lastGiftTimestamp + giftInterval - ServerManager.ServerTime);

    public void ConsumeFreeGift(int amount)
    {
        // Uses the server's clock because GiftWaitTime compares against it, and comes before
        // AddGems so that its save includes the new time.
        playerData.lastFreeGiftTimestamp = ServerManager.ServerTime;
        AddGems(amount, true);
    }

    public void ConsumeAdGems(int amount)
    {
        playerData.lastAdGemsTimestamp = ServerManager.ServerTime;
        AddGems(amount, true);
    }

    // ---- Owned styles ----

    public List<string>? outfits { get => _outfits; set => _outfits = value; }

    public List<string>? headgears { get => _headgears; set => _headgears = value; }

    public Dictionary<string, List<string>>? liveries { get => _liveries; set => _liveries = value; }

    /// <summary>
    /// While there is no list, nothing counts as owned. The outfit getter relies on this test to
    /// drop a stored choice that is not owned.
    /// </summary>
    public bool IsOutfitUnlocked(string? id) => id is not null && _outfits is not null && _outfits.Contains(id);

    public bool IsHeadgearUnlocked(string? id) => id is not null && _headgears is not null && _headgears.Contains(id);

    /// <summary>
    /// The style lists are kept outside playerData, so adding to them neither saves nor notifies
    /// the screens.
    /// </summary>
    public void AddOutfit(string id) => (_outfits ??= new List<string>()).Add(id);

    public void AddHeadgear(string id) => (_headgears ??= new List<string>()).Add(id);

    public bool IsLiveryUnlocked(string vehicleId, string livery) =>
        _liveries is not null && _liveries.TryGetValue(vehicleId, out var list) && list.Contains(livery);

    public void AddLivery(string vehicleId, string livery)
    {
        _liveries ??= new Dictionary<string, List<string>>();
        if (!_liveries.TryGetValue(vehicleId, out var list))
        {
            list = new List<string>();
            // The new list has to be stored under the vehicle, or the livery added below would be
            // lost.
            _liveries[vehicleId] = list;
        }
        list.Add(livery);
    }

    /// <summary>
    /// Returns the stored list, not a copy, or null when the vehicle has none.
    /// </summary>
    public List<string>? GetLiveries(string vehicleId) => _liveries is not null && _liveries.TryGetValue(vehicleId, out var list) ? list : null;

    /// <summary>
    /// Callers finish their changes to the balances first, since Save may copy the record
    /// immediately.
    /// </summary>
    private void Changed(bool save)
    {
        StateChanged();
        if (save)
        {
            Save();
        }
    }
}
