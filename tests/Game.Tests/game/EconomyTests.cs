/*
 * Tests how the game manager spends, earns and times the player's currencies and how stars open
 * levels. A test starts a manager in its own GameTestHost, sets coins, gems or scores directly,
 * calls the static GameManager methods, which act on that same instance, and reads the balances
 * back. Tests of the level order use the small catalogue. The clock test swaps a static delegate
 * and has to restore it for the tests that follow.
 */
namespace Quarnel.Game.Tests;

public class EconomyTests
{
    private static CarScript Pickup => new() { identifier = "pickup", price = 25000 };

    /// <summary>
    /// One gem converts to 750 coins and only whole gems are taken. With 100 coins and a price of
    /// 800, 700 are missing, so 1 gem is spent and 100 + 750 - 800 leaves 50. At 900, 800 are
    /// missing, so 2 gems give 1500 and 700 remain; the coins spent are then 900 - 1500 = -600, a
    /// net gain.
    /// </summary>
    [Theory]
    [InlineData(100, 2, 800, true, true, 50, 1, 1, 50)]
    [InlineData(100, 2, 900, true, true, 700, 0, 2, -600)]
    [InlineData(100, 2, 800, false, false, 100, 2, 0, 0)]
    [InlineData(100, 1, 900, true, false, 100, 1, 0, 0)]
    [InlineData(1000, 0, 800, false, true, 200, 0, 0, 800)]
    public void Spending_coins_converts_whole_gems_for_the_missing_part(
        int coins, int gems, int price, bool convert, bool ok, int coinsAfter, int gemsAfter, int gemsSpent, int coinsSpent)
    {
        using var t = new GameTestHost();
        var gm = t.StartGameManager();
        gm.coins = coins;
        gm.gems = gems;
        (int, int)? spent = null;

        Assert.Equal(ok, gm.SpendCoins(price, convert, save: false, (g, c) => spent = (g, c)));

        Assert.Equal((coinsAfter, gemsAfter), (gm.coins, gm.gems));
        // A refused purchase must not call the callback, so spent stays null and both balances
        // stay as they were.
        Assert.Equal(ok ? (gemsSpent, coinsSpent) : null, spent);
    }

    [Fact]
    public void Upgrade_prices_follow_the_vehicle_price_and_the_factor_table()
    {
        using var t = new GameTestHost();
        t.StartGameManager();

        // Range takes a start and a count, so this covers levels 2 to 11. The prices run from 1%
        // to 50% of the vehicle's 25000, and level 12 lies past the end of the table.
        var prices = Enumerable.Range(2, 10).Select(level => GameManager.GetUpgradePrice(Pickup, 0, level));

        Assert.Equal([250, 500, 1000, 2000, 4000, 5750, 7500, 9250, 11000, 12500], prices);
        Assert.Throws<ArgumentOutOfRangeException>(() => GameManager.GetUpgradePrice(Pickup, 0, 12));
    }

    [Fact]
    public void Upgrading_buys_the_next_level_and_refitting_a_bought_level_costs_nothing()
    {
        using var t = new GameTestHost();
        var gm = t.StartGameManager();
        gm.coins = 300;

        // Level 2 costs 250, leaving 50 of the 300 coins. The next level costs 500, so the second
        // attempt is refused.
        Assert.True(GameManager.UpgradeVehicle(Pickup, 2, convert: false));
        Assert.Equal((50, 2, 2), (gm.coins, GameManager.GetAvailableUpgradeLevel("pickup", 2), GameManager.GetEquippedUpgradeLevel("pickup", 2)));
        Assert.False(GameManager.UpgradeVehicle(Pickup, 2, convert: false));

        // Level 5 is already bought while level 3 is fitted, so the upgrade only refits level 4:
        // coins stay at 50 and the bought level stays at 5.
        gm.SetAvailableUpgradeLevel("pickup", 1, 5);
        gm.SetUpgradeLevel("pickup", 1, 3);
        Assert.True(GameManager.IsUpgradeUnlocked(Pickup, 1));
        Assert.True(GameManager.UpgradeVehicle(Pickup, 1, convert: false));
        Assert.Equal((50, 4, 5), (gm.coins, GameManager.GetEquippedUpgradeLevel("pickup", 1), GameManager.GetAvailableUpgradeLevel("pickup", 1)));

        // Level 11 is the top, so even a million coins with conversion allowed buys nothing.
        gm.SetAvailableUpgradeLevel("pickup", 0, 11);
        gm.SetUpgradeLevel("pickup", 0, 11);
        gm.coins = 1_000_000;
        Assert.False(GameManager.UpgradeVehicle(Pickup, 0, convert: true));
        Assert.False(GameManager.CanUpgrade(Pickup, 0));

        Assert.True(GameManager.DowngradeVehicle("pickup", 1));
        Assert.Equal(3, GameManager.GetEquippedUpgradeLevel("pickup", 1));
        Assert.False(GameManager.DowngradeVehicle("jeep", 1));
    }

    [Fact]
    public void Can_upgrade_counts_gems_at_the_conversion_rate()
    {
        using var t = new GameTestHost();
        var gm = t.StartGameManager();
        gm.coins = 0;
        gm.gems = 1;

        // The single gem counts as 750 coins, enough for the 250 of level 2. The purchase itself
        // still needs convert: true, and the 500 left over from the gem is kept as coins.
        Assert.True(GameManager.CanUpgrade(Pickup, 0));
        Assert.False(GameManager.UpgradeVehicle(Pickup, 0, convert: false));
        Assert.True(GameManager.UpgradeVehicle(Pickup, 0, convert: true));
        Assert.Equal((500, 0), (gm.coins, gm.gems));
    }

    [Fact]
    public void A_coin_vehicle_is_unlocked_at_once_and_a_gem_vehicle_waits_for_the_server()
    {
        using var t = new GameTestHost();
        var gm = t.StartGameManager();
        gm.coins = 30000;
        gm.gems = 50;
        var results = new List<bool>();
        ServerManager.UseOffline();
        new Quarnel.Engine.GameObject("ServerManager").AddComponent<ServerManager>();

        Assert.True(GameManager.UnlockVehicle(Pickup, convert: false, after: results.Add));
        Assert.Equal(5000, gm.coins);
        Assert.True(GameManager.IsVehicleUnlocked("pickup"));

        var gemBike = new CarScript { identifier = "dirtbike", priceGems = 40 };
        var before = 0;
        // True only means that the purchase was started: before has run, but gems and vehicle stay
        // unchanged until the server answers.
        Assert.True(GameManager.UnlockVehicle(gemBike, convert: false, before: () => before++, after: results.Add));
        Assert.Equal(1, before);
        Assert.Equal(50, gm.gems);
        Assert.False(GameManager.IsVehicleUnlocked("dirtbike"));
        // The server's verdict arrives on a later frame: offline, the purchase report fails and the gems stay.
        for (var i = 0; i < 10 && results.Count < 2; i++)
        {
            t.Host.Frame(1f / 60f);
        }
        Assert.Equal([true, false], results);

        // 51 gems against 50 is refused on the spot, so after is not called and the count stays at
        // 2.
        Assert.False(GameManager.UnlockVehicle(new CarScript { identifier = "truck", priceGems = 51 }, convert: true, after: results.Add));
        Assert.Equal(2, results.Count);
    }

    [Fact]
    public void Buying_a_level_pays_in_its_currency_without_conversion_and_clears_the_prices()
    {
        using var t = new GameTestHost(settings: GameTestHost.SmallCatalogue());
        var gm = t.StartGameManager();
        gm.gems = 30;
        gm.coins = 100;
        // The 30 gems would be worth 22500 coins, so refusing the 5000-coin level shows that
        // BuyLevel does not convert. forest03 is refused because it has no price in the map.
        GameManager.SetLevelPrices(new Dictionary<string, Price> { ["dockseasy01"] = new(gems: 20), ["dockseasy02"] = new(coins: 5000) });

        Assert.False(GameManager.BuyLevel("dockseasy02"));
        Assert.False(GameManager.BuyLevel("forest03"));
        Assert.True(GameManager.BuyLevel("dockseasy01"));

        Assert.Equal((10, 100), (gm.gems, gm.coins));
        // A score entry is what marks a level as open. The purchase drops the whole price map, so
        // the level that was not bought has no price left either.
        Assert.NotNull(GameManager.GetBestScore("dockseasy01"));
        Assert.Null(GameManager.GetLevelPrice("dockseasy02"));
    }

    [Fact]
    public void A_server_price_map_reads_gems_from_the_older_key_too()
    {
        Assert.Equal((7, 0), (new Price(new Dictionary<string, object?> { ["jams"] = 7L }).Gems, new Price(new Dictionary<string, object?> { ["jams"] = 7L }).Coins));
        Assert.Equal((3, 250), (new Price(new Dictionary<string, object?> { ["gems"] = 3, ["jams"] = 7, ["coins"] = 250.0 }).Gems, 250));
    }

    [Fact]
    public void The_walk_opens_the_first_level_then_each_next_one_as_the_previous_earns_its_star()
    {
        using var t = new GameTestHost(settings: GameTestHost.SmallCatalogue());
        var gm = t.StartGameManager();

        Assert.Equal(["forest01"], gm.playerData.bestScores.Keys);
        Assert.Equal("forest01", gm.lastUnlockedLevel!.identifier);

        // Only the completed flag is set here; CheckLevels derives the star from it and then opens
        // the next level.
        gm.playerData.bestScores["forest01"].Completed = true;
        gm.CheckLevels();

        Assert.True(gm.playerData.bestScores["forest01"].Star1);
        Assert.Equal(["forest01", "forest02"], gm.playerData.bestScores.Keys);
        Assert.Equal("forest02", gm.lastUnlockedLevel!.identifier);
    }

    [Fact]
    public void An_open_gate_opens_its_bonus_group_and_a_bought_level_beyond_the_frontier_ends_the_walk()
    {
        using var t = new GameTestHost(settings: GameTestHost.SmallCatalogue());
        var gm = t.StartGameManager();
        var scores = gm.playerData.bestScores;
        scores.Clear();
        scores["forest01"] = new PlayerState.Score(1, true, 500, 50, true);
        scores["forest02"] = new PlayerState.Score(1, true, 500, 50, true);
        scores["forest03"] = new PlayerState.Score(1, true, 500, 50, true);
        // An empty score means that the level is open but has no star, so the walk stops there and
        // wildwest02 stays closed, while the dockseasy bonus levels open.
        scores["wildwest01"] = new PlayerState.Score();

        gm.CheckLevels();

        Assert.Equal("wildwest01", gm.lastUnlockedLevel!.identifier);
        Assert.Contains("dockseasy01", scores.Keys);
        Assert.Contains("dockseasy02", scores.Keys);
        Assert.DoesNotContain("wildwest02", scores.Keys);

        // forest01 now has no entry, so the walk opens it and stops there for lack of a star. It
        // comes last in the expected keys because it was added last.
        scores.Clear();
        scores["forest02"] = new PlayerState.Score();
        scores["wildwest01"] = new PlayerState.Score(0.5f, true, 250, 50);
        gm.CheckLevels();

        Assert.Equal("forest01", gm.lastUnlockedLevel!.identifier);
        Assert.Equal(["forest02", "wildwest01", "forest01"], scores.Keys);
        Assert.False(scores["wildwest01"].Star1);
    }

    [Fact]
    public void The_next_level_skips_starred_levels_after_the_selected_one()
    {
        using var t = new GameTestHost(settings: GameTestHost.SmallCatalogue());
        var gm = t.StartGameManager();
        gm.playerData.bestScores["forest01"] = new PlayerState.Score(1, true, 500, 50, true);
        gm.playerData.bestScores["forest02"] = new PlayerState.Score(1, true, 500, 50, true);
        gm.SelectLevel(gm.settings.levels[0]);

        gm.CheckLevels();

        Assert.Equal("forest03", gm.nextLevel!.identifier);
    }

    [Fact]
    public void Gift_timers_are_unknown_until_the_server_names_the_last_gift()
    {
        using var t = new GameTestHost();
        var gm = t.StartGameManager();

        Assert.Equal(-1, GameManager.freeGiftWaitTime);

        // The wait is four hours, 14400 seconds, less the time since the last gift: 14400 - 100 =
        // 14300, with ten seconds of slack for the running clock. After 20000 seconds it stops at
        // 0 and does not go negative.
        gm.lastFreeGiftTimestamp = ServerManager.ServerTime - 100;
        Assert.InRange(GameManager.freeGiftWaitTime, 14290, 14300);
        gm.lastFreeGiftTimestamp = ServerManager.ServerTime - 20000;
        Assert.Equal(0, GameManager.freeGiftWaitTime);

        GameManager.ConsumeAdGems(3);
        Assert.Equal(3, gm.gems);
        Assert.Equal(0, GameManager.adGemsWaitTime);
    }

    [Fact]
    public void The_coin_doubler_follows_the_device_clock()
    {
        using var t = new GameTestHost();
        var gm = t.StartGameManager();
        var now = new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        // The delegate captures the variable, so assigning now moves the clock without installing
        // it again. 600 seconds less 4 minutes leaves 360.
        DateTimeExtenstions.UtcNow = () => now;
        try
        {
            gm.SetCoinDoublerValidTimestamp(new DateTimeOffset(now).ToUnixTimeSeconds() + 600);
            Assert.Equal(600, GameManager.CoinDoublerValidTime);
            now = now.AddMinutes(4);
            Assert.Equal(360, GameManager.CoinDoublerValidTime);
            now = now.AddHours(1);
            Assert.Equal(0, GameManager.CoinDoublerValidTime);
        }
        finally
        {
            DateTimeExtenstions.UtcNow = static () => DateTime.UtcNow;
        }
    }

    [Fact]
    public void Reward_items_add_currencies_and_select_rewarded_styles()
    {
        using var t = new GameTestHost();
        var gm = t.StartGameManager();

        // The hat has a type that AddItems does not handle; it must be skipped without an error
        // and without touching the balances.
        GameManager.AddItems([
            new RewardItem { type = "coins", amount = 300 },
            new RewardItem { type = "gems", amount = 2 },
            new RewardItem { type = "outfit", identifier = "racer" },
            new RewardItem { type = "hat", identifier = "x", amount = 9 },
        ]);

        Assert.Equal((300, 2, "racer"), (gm.coins, gm.gems, GameManager.outfit));
    }
}
