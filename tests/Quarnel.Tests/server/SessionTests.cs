/*
 * Checks how the client's static game state follows the replies of a real server. Each test starts
 * its own server and client, so profiles begin fresh, then calls a ServerManager operation and
 * pumps the client until it is answered. Afterwards it compares GameManager's balances, scores and
 * vehicles, or the client's log, with what the reply should have caused. One test also hands a
 * written reply straight to ParseResponse, to control each value.
 */
namespace Quarnel.Tests.Server;

/// <summary>Session start, state sync and purchases against the real game server on loopback.</summary>
public sealed class SessionTests
{
    [Fact]
    public void A_fresh_profile_start_fills_profile_configuration_time_and_friends()
    {
        using var server = LoopbackServer.Start();
        using var client = new ClientHost(server.BaseUrl);
        var before = DateTimeOffset.UtcNow.ToUnixTimeSeconds();
        var configured = 0;
        // Subscribed before the start, since the event is raised while the start's reply is
        // handled; the count must end at exactly 1.
        client.Manager.remoteConfigurationLoaded += () => configured++;

        client.Start();

        Assert.True(GameManager.playerId > 0, "player id");
        Assert.False(string.IsNullOrEmpty(GameManager.invite), "invite code");
        Assert.False(string.IsNullOrEmpty(GameManager.nick), "nick");
        Assert.Equal(1, configured);
        Assert.NotNull(ServerManager.Friends);
        // The lower bound allows the server's clock to read up to 5 seconds earlier, the upper one
        // leaves a minute for a slow start.
        Assert.InRange(client.Manager.time, before - 5, before + 60);
        Assert.InRange(ServerManager.ServerTime - client.Manager.time, 0, 2);
        // The cache is written off the main thread, without waiting: it appears shortly after the reply.
        client.Until(() => File.Exists(Path.Combine(client.Run.DataDir, ServerManager.RemoteConfigurationName)), "configuration cached");
        Assert.DoesNotContain(client.Log, l => l.StartsWith("Warning: ServerManager", StringComparison.Ordinal) || l.StartsWith("Error", StringComparison.Ordinal));
    }

    [Fact]
    public void Local_only_balance_changes_survive_replies_without_state()
    {
        using var server = LoopbackServer.Start();
        using var client = new ClientHost(server.BaseUrl);
        client.Start();
        // This changes the balance on the client alone. The refresh reply must leave it as it is,
        // so the value after the addition is the one compared.
        GameManager.AddCoins(1234);
        var coins = GameManager.coins;

        client.Await(client.Manager.DoRefresh(null).ContinueWith(_ => true), "refresh answered");

        Assert.Equal(coins, GameManager.coins);
    }

    [Fact]
    public void State_from_the_server_replaces_local_balances_scores_and_vehicles()
    {
        using var server = LoopbackServer.Start();
        using var client = new ClientHost(server.BaseUrl);
        client.Start();
        // These are the balances agreed with the server at the first start, taken before the two
        // lines below overwrite the local ones.
        var (gems, coins) = (GameManager.gems, GameManager.coins);
        GameManager.coins = 4_321_000;
        GameManager.gems = 12_000;

        // The next session start reports balances no record explains; the server keeps its own and answers with them.
        client.Await(client.Manager.DoSendStart(null).ContinueWith(_ => true), "second start answered");

        Assert.Equal((gems, coins), (GameManager.gems, GameManager.coins));

        // Here the values are known in advance: gems become 40, coins 900 and the best distance
        // 321. The vehicle check compares the complete list, so a vehicle missing from the reply
        // may not remain unlocked.
        client.Manager.ParseResponse(Json.DeserializeObject("""
            {"state": {"gems": 40, "coins": 900, "vehicles": {"jeep": [2, 1]},
                       "scores": {"forest01": {"progress": 0.5, "completed": false, "distance": 321, "time": 12.5, "star1": false, "star2": false, "star3": false}}}}
            """u8));
        Assert.Equal((40, 900), (GameManager.gems, GameManager.coins));
        Assert.Equal(321, GameManager.GetBestScore("forest01")!.Distance);
        Assert.Equal(["jeep"], GameManager.unlockedVehicles);
    }

    [Fact]
    public void A_vehicle_purchase_below_the_catalogue_price_and_an_upgrade_of_a_vehicle_not_owned_are_refused()
    {
        using var server = LoopbackServer.Start();
        using var client = new ClientHost(server.BaseUrl);
        client.Start();
        var vehicle = GameManager.settings.vehicles.Select(v => v.identifier).First(id => !GameManager.IsVehicleUnlocked(id));
        // Null means that the callback has not run yet, which keeps a refusal (false) apart from
        // an answer still on its way.
        bool? bought = null;
        bool? upgraded = null;

        // 100 coins is not the catalogue's price of any vehicle beyond the free one.
        ServerManager.BuyVehicle(vehicle, 0, 100, ok => bought = ok);
        client.Until(() => bought is not null, "vehicle purchase answered");
        // Searches from the end and skips the vehicle tried above, so the upgrade concerns a
        // second vehicle that is not owned. The catalogue therefore needs at least two locked
        // vehicles, or Last throws.
        var other = GameManager.settings.vehicles.Select(v => v.identifier).Last(id => id != vehicle && !GameManager.IsVehicleUnlocked(id));
        ServerManager.BuyUpgrade(other, 0, 2, 0, 50, ok => upgraded = ok);
        client.Until(() => upgraded is not null, "upgrade purchase answered");

        Assert.False(bought);
        Assert.False(GameManager.IsVehicleUnlocked(vehicle));
        Assert.False(upgraded);
    }

    [Fact]
    public void A_level_purchase_is_confirmed_and_one_of_an_unknown_level_is_refused_keeping_the_local_state()
    {
        using var server = LoopbackServer.Start();
        using var client = new ClientHost(server.BaseUrl);
        client.Start();
        var gems = GameManager.gems;

        // ContinueWith turns the operation into a task with a result for Await, and it completes
        // whichever way the purchase ends. The log then tells a confirmed purchase from a refused
        // one.
        client.Await(client.Manager.DoBuyLevel("forest02", new Price(gems: 0, coins: 0)).ContinueWith(_ => true), "level purchase answered");
        Assert.DoesNotContain(client.Log, l => l.Contains("/buy failed", StringComparison.Ordinal));

        client.Await(client.Manager.DoBuyLevel("no-such-level", new Price(gems: 5)).ContinueWith(_ => true), "refused purchase answered");
        // The text stops after the 4, so any status from 400 to 499 matches.
        Assert.Contains(client.Log, l => l.Contains("/buy failed (status 4", StringComparison.Ordinal));
        Assert.Equal(gems, GameManager.gems);
    }
}
