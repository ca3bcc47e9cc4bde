/*
 * Takes purchases through the garage's dialogs and compares the balances on the device with those
 * the server keeps. A test sets prices and balances, asks GarageFlow or an UpgradeScript row for a
 * purchase, confirms the alert and calls Settle so that the server's answer has arrived before
 * anything is checked. Most tests use a loopback server with its own ledger; stubs stand in where
 * the answer to /buy has to be fixed. ServerStateReader reaches into the server's database to seed
 * and read the player's state.
 */
namespace Quarnel.Tests.Server;

/// <summary>Buying vehicles and upgrades from the garage through the purchase and conversion dialogs, with the game server confirming.</summary>
public sealed class GaragePurchaseTests
{
    /// <summary>
    /// A negative coin price keeps the configured one, while 0 would really set it to 0. The gem
    /// price is overwritten on each call, with 0 if none is given, so no earlier value carries
    /// over.
    /// </summary>
    private static CarScript Vehicle(string id, int coins = -1, int gems = 0)
    {
        var car = GameManager.settings.GetVehicle(id)!;
        if (coins >= 0)
        {
            car.price = coins;
        }
        car.priceGems = gems;
        return car;
    }

    /// <summary>
    /// Selected stays null if the garage never calls back, which is how a refusal differs from an
    /// answer of false. The result passes through a local because a lambda cannot capture a ref
    /// parameter.
    /// </summary>
    private static void Buy(ClientHost client, CarScript car, ref bool? selected)
    {
        bool? result = null;
        GarageFlow.SelectCar(null, car, ok => result = ok, click: false);
        Assert.True(PurchaseAlert.Instance.visible);
        Assert.Equal((car.price, car.priceGems), PurchaseAlert.Instance.Price);
        PurchaseAlert.Instance.Confirm();
        client.Settle();
        selected = result;
    }

    [Theory]
    // coins, gems, price → coins after, gems after (750 coins a gem)
    [InlineData(30000, 0, 25000, 5000, 0)]
    [InlineData(24000, 5, 25000, 500, 3)]
    public void A_coin_vehicle_is_bought_with_coins_or_with_gems_converted_for_the_missing_coins(int coins, int gems, int price, int coinsAfter, int gemsAfter)
    {
        using var server = LoopbackServer.Start();
        using var client = new ClientHost(server.BaseUrl);
        client.Start();
        // Comes after Start, since the player must already have a row in the server's database.
        server.SetBalance(coins, gems);
        var pickup = Vehicle("pickup", price);
        bool? selected = null;
        GarageFlow.SelectCar(null, pickup, ok => selected = ok, click: false);
        PurchaseAlert.Instance.Confirm();
        // With 24000 coins for a price of 25000, 1000 are missing. At 750 coins a gem that takes 2
        // gems, rounded up, worth 1500 coins: 24000 + 1500 - 25000 leaves 500 coins, and 5 - 2
        // leaves 3 gems.
        if (coins < price)
        {
            // The conversion dialog offers the gems for the missing coins.
            Assert.Equal(2, ConverterScript.Instance.GemCost);
            ConverterScript.Instance.Convert();
        }
        client.Settle();
        Assert.True(selected);
        Assert.True(GameManager.IsVehicleUnlocked("pickup"));
        Assert.Equal("pickup", GameManager.vehicle?.identifier);
        Assert.Equal((coinsAfter, gemsAfter), (GameManager.coins, GameManager.gems));
        Assert.False(PurchaseAlert.Instance.visible);
        Assert.Contains("pickup", server.PlayerState(GameManager.playerUuid)["vehicles"]!.AsObject().Select(p => p.Key));
    }

    [Fact]
    public void Too_few_coins_and_gems_buy_nothing()
    {
        using var server = LoopbackServer.Start();
        using var client = new ClientHost(server.BaseUrl);
        client.Start();
        // One gem adds 750 coins at most, so 1750 in all stand against a price of 60000 and no
        // conversion can close the gap.
        server.SetBalance(1000, 1);
        bool? selected = null;
        GarageFlow.SelectCar(null, Vehicle("dirtbike", 60000), ok => selected = ok, click: false);
        PurchaseAlert.Instance.Confirm();
        client.Settle();
        // Null, not false: the selection callback is not called when the purchase cannot go ahead.
        Assert.Null(selected);
        Assert.False(GameManager.IsVehicleUnlocked("dirtbike"));
        Assert.Equal((1000, 1), (GameManager.coins, GameManager.gems));
    }

    [Fact]
    public void A_gem_vehicle_waits_for_the_server_and_is_bought_with_gems()
    {
        using var stub = new StubHttpServer(r => r.Path.EndsWith("/buy", StringComparison.Ordinal)
            ? StubHttpServer.Json("{\"success\": true, \"time\": 5}")
            : StubHttpServer.Json("{\"time\": 5}"));
        using var client = new ClientHost(stub.BaseUrl);
        // The stub keeps no ledger, so the balance is set on the device alone.
        GameManager.gems = 50;
        GameManager.coins = 0;
        bool? selected = null;
        GarageFlow.SelectCar(null, Vehicle("dirtbike", 60000, gems: 40), ok => selected = ok, click: false);
        PurchaseAlert.Instance.Confirm();
        // Nothing is spent before the server has answered.
        Assert.Equal(50, GameManager.gems);
        client.Settle();
        Assert.True(selected);
        // The gem price replaces the coin price instead of adding to it: 50 - 40 leaves 10 gems,
        // and having no coins does not matter.
        Assert.Equal((10, 0), (GameManager.gems, GameManager.coins));
        Assert.True(GameManager.IsVehicleUnlocked("dirtbike"));
        Assert.False(ActivityIndicator.Visible);
        Assert.Contains(stub.Requests, r => r.Path.EndsWith("/buy", StringComparison.Ordinal));
    }

    [Fact]
    public void A_gem_purchase_the_real_server_refuses_spends_nothing()
    {
        using var server = LoopbackServer.Start();
        using var client = new ClientHost(server.BaseUrl);
        client.Start();
        server.SetBalance(0, 10);
        // The device believes in more gems than the server's ledger holds: the server refuses, and nothing is spent.
        GameManager.gems = 50;
        bool? selected = null;
        Buy(client, Vehicle("dirtbike", 60000, gems: 40), ref selected);
        Assert.Null(selected);
        Assert.Equal(50, GameManager.gems);
        Assert.False(GameManager.IsVehicleUnlocked("dirtbike"));
        Assert.True(ModalPanel.Instance.visible);
        // The server's ledger keeps its own 10 gems; the device's higher figure is not copied into
        // it.
        Assert.Equal(10L, server.PlayerState(GameManager.playerUuid)["gems"]!.GetValue<long>());
        Assert.DoesNotContain("dirtbike", server.PlayerState(GameManager.playerUuid)["vehicles"]!.AsObject().Select(p => p.Key));
    }

    [Fact]
    public void After_a_refused_gem_purchase_confirming_the_failure_offers_the_vehicle_again()
    {
        using var stub = new StubHttpServer(r => r.Path.EndsWith("/buy", StringComparison.Ordinal)
            ? StubHttpServer.Json("{\"error\": {\"title\": \"refused\"}}", 422)
            : StubHttpServer.Json("{\"time\": 5}"));
        using var client = new ClientHost(stub.BaseUrl);
        GameManager.gems = 50;
        bool? selected = null;
        Buy(client, Vehicle("dirtbike", 60000, gems: 40), ref selected);
        Assert.Null(selected);
        Assert.Equal(50, GameManager.gems);
        Assert.False(ActivityIndicator.Visible);
        Assert.True(ModalPanel.Instance.visible);
        // Pressing yes on the failure panel leads back to the purchase alert with the same prices,
        // so the player can try again without returning to the garage.
        ModalPanel.Instance.yesButton!.OnClick.Invoke();
        client.Until(() => PurchaseAlert.Instance.visible, "purchase offered again");
        Assert.Equal((60000, 40), PurchaseAlert.Instance.Price);
    }

    [Fact]
    public void Upgrades_are_bought_at_the_price_table_refitted_for_free_and_lowered_without_refund()
    {
        using var server = LoopbackServer.Start();
        using var client = new ClientHost(server.BaseUrl);
        client.Start();
        var pickup = Vehicle("pickup", 25000);
        server.SetBalance(28000, 0);
        Assert.True(GameManager.UnlockVehicle(pickup, false));
        GameManager.SelectVehicle(pickup);
        // Unlocking has already charged the vehicle: 28000 - 25000 leaves 3000 coins for the
        // upgrades.
        Assert.Equal(3000, GameManager.coins);
        // The row is given a parent and upgrade slot 0 but no vehicle, so the pickup has to be
        // selected before it is created.
        var row = UpgradeScript.Create(new Quarnel.Engine.GameObject("rows").AddComponent<Quarnel.Engine.UI.RectTransform>().Transform, 0);
        row.Init();
        // The prices of levels 2, 3 and 4, starting from level 1. Together they cost 1750, which
        // leaves 1250 of the 3000 coins.
        int[] expected = [250, 500, 1000];
        var spent = 0;
        foreach (var price in expected)
        {
            Assert.Equal(price, row.Price);
            row.Upgrade();
            PurchaseAlert.Instance.Confirm();
            client.Settle();
            spent += price;
            Assert.Equal(3000 - spent, GameManager.coins);
        }
        Assert.Equal(4, GameManager.GetEquippedUpgradeLevel("pickup", 0));
        // Level 5 costs 2000: with 1250 coins and no gems the row offers no purchase that can succeed.
        Assert.Equal(2000, row.Price);
        Assert.False(GameManager.CanUpgrade(pickup, 0));
        row.Downgrade();
        row.Downgrade();
        // Lowering changes only the fitted level, from 4 to 2; the bought level stays 4. Level 3
        // is therefore already owned, and the row shows a price of 0.
        Assert.Equal((2, 4), (GameManager.GetEquippedUpgradeLevel("pickup", 0), GameManager.GetAvailableUpgradeLevel("pickup", 0)));
        Assert.Equal(0, row.Price);
        row.Upgrade();
        Assert.False(PurchaseAlert.Instance.visible);
        Assert.Equal(3, GameManager.GetEquippedUpgradeLevel("pickup", 0));
        Assert.Equal(3000 - spent, GameManager.coins);
        // The server holds the bought level 4, not the fitted 3. The null-conditional steps keep
        // the wait going while the vehicle or its levels are still absent from the stored state.
        client.Until(() => server.PlayerState(GameManager.playerUuid)["vehicles"]?["pickup"]?[0]?.GetValue<long>() == 4, "upgrade levels confirmed by the server");
    }
}

/// <summary>Reads and seeds what the loopback server stored for a player.</summary>
internal static class ServerStateReader
{
    /// <summary>Gives the player a balance on the server (as rewards would have), and the same on the device.</summary>
    public static void SetBalance(this LoopbackServer server, int coins, int gems)
    {
        using (var db = new Microsoft.Data.Sqlite.SqliteConnection("Data Source=" + Path.Combine(server.Folder, "server.db")))
        {
            db.Open();
            using var command = db.CreateCommand();
            // Only the two balances inside the stored JSON are replaced, so scores and vehicles in
            // the same document are kept.
            command.CommandText = "UPDATE players SET state_json = json_set(state_json, '$.coins', $c, '$.gems', $g) WHERE profile_uuid = $p";
            command.Parameters.AddWithValue("$c", coins);
            command.Parameters.AddWithValue("$g", gems);
            command.Parameters.AddWithValue("$p", GameManager.playerUuid.ToString("D"));
            // Exactly one row must match. A player the server does not know yet would match none,
            // and the test would go on with a balance that was never stored.
            Assert.Equal(1, command.ExecuteNonQuery());
        }
        GameManager.coins = coins;
        GameManager.gems = gems;
    }

    public static System.Text.Json.Nodes.JsonObject PlayerState(this LoopbackServer server, Guid profile)
    {
        // Opened read-only, as the running server uses the same database file and this method is
        // also called repeatedly while a test waits.
        using var db = new Microsoft.Data.Sqlite.SqliteConnection("Data Source=" + Path.Combine(server.Folder, "server.db") + ";Mode=ReadOnly");
        db.Open();
        using var command = db.CreateCommand();
        command.CommandText = "SELECT state_json FROM players WHERE profile_uuid = $p";
        command.Parameters.AddWithValue("$p", profile.ToString("D"));
        // An unknown profile gives an empty object instead of an exception, so a caller that polls
        // can simply look again.
        var json = command.ExecuteScalar() as string ?? "{}";
        return System.Text.Json.Nodes.JsonNode.Parse(json)!.AsObject();
    }
}
