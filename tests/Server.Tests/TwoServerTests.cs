/*
 * Checks that two servers on one database neither lose nor double anything when requests reach
 * both, and that stores and configuration files survive being set up by several starters at once.
 * StartTwinAsync adds the second server to a fixture, and ServerFixture.Via gives the same player
 * a client for it, so "here" and "there" are one identity on two servers. The tests send their
 * requests in parallel through Task.WhenAll, then read balances and the ledger straight from the
 * store with ReadStoreAsync. Most need PostgreSQL; the hammer test also runs on SQLite.
 */
using System.Net;
using System.Text.Json.Nodes;

namespace Quarnel.Server.Tests;

/// <summary>Two servers on one database, as two processes behind a balancer: one player's requests spread over both
/// end exactly as if one server had taken them one by one.</summary>
[Collection(PostgresCollection.Name)]
public sealed class TwoServerTests
{
    /// <summary>
    /// The PostgreSQL connection string from the environment, or null when the variable is not set.
    /// </summary>
    private static string? Pg => Environment.GetEnvironmentVariable("QUARNEL_TEST_PG");

    [Fact]
    public Task One_player_hammered_through_two_servers_on_sqlite_ends_with_exact_sums() => HammerAsync(null);

    [PostgresFact]
    public Task One_player_hammered_through_two_servers_on_postgres_ends_with_exact_sums() => HammerAsync(Pg);

    /// <summary>
    /// Follows one duel across both servers: Ann acts on the first and Ben on the second, so each
    /// step depends on what the other server wrote.
    /// </summary>
    [PostgresFact]
    public async Task A_duel_started_on_one_server_is_seen_and_finished_on_the_other()
    {
        await using var fx = await ServerFixture.StartAsync(Pg);
        var other = await fx.StartTwinAsync();
        var ann = fx.NewPlayer();
        await ann.StartAsync(new JsonObject { ["tzOffset"] = 0, ["state"] = TestPlayer.State(levels: ["lv1"]) });
        var ben = fx.NewPlayer();
        await ben.StartAsync();
        var benThere = ServerFixture.Via(other, ben);
        // Ben opens Ann's invite link on the second server, which makes the two friends before the
        // duel is asked for.
        await benThere.OkAsync(HttpMethod.Post, "/refresh", new JsonObject { ["url"] = $"https://quarnel.example/i/{ann.Invite}" });

        var duel = (await ann.OkAsync(HttpMethod.Get, $"/duel/{ben.Invite}"))["duel"]!.AsObject();
        var id = Guid.Parse(duel["uuid"]!.GetValue<string>());
        // DriveAsync returns true when the server asked for the ghost, so this also checks that a
        // duel ride wants one.
        Assert.True(await ann.DriveAsync("lv1", true, 600, 70, duel: id));

        var seen = (await benThere.OkAsync(HttpMethod.Get, $"/duel/{ann.Invite}"))["duel"]!.AsObject();
        Assert.Equal(id.ToString("D"), seen["uuid"]!.GetValue<string>());
        // Ben sees the same duel and Ann's 70 seconds through the other server.
        Assert.Equal(70.0, seen["opponentRide"]!["time"]!.GetValue<double>());
        // 65 seconds beats Ann's 70, so Ann's entry for Ben must show 0 wins and 1 loss.
        Assert.True(await benThere.DriveAsync("lv1", true, 600, 65, duel: id));

        var annFriends = await ann.OkAsync(HttpMethod.Post, "/refresh", new JsonObject());
        var entry = annFriends["friends"]!.AsArray().Single(f => f!["invite"]!.GetValue<string>() == ben.Invite)!;
        Assert.Equal((0, 1), (entry["wins"]!.GetValue<int>(), entry["losses"]!.GetValue<int>()));
        // Settled once: driving it again on either server is refused.
        var (status, _) = await ann.PostAsync("/ride", TestPlayer.Ride(Guid.NewGuid(), "lv1", true, 600, 60, duel: id));
        Assert.Equal(HttpStatusCode.Conflict, status);
    }

    [PostgresFact]
    public async Task A_ride_reported_to_both_servers_at_once_is_stored_once_and_earns_once()
    {
        await using var fx = await ServerFixture.StartAsync(Pg);
        var other = await fx.StartTwinAsync();
        var here = fx.NewPlayer();
        await here.StartAsync();
        var there = ServerFixture.Via(other, here);
        // Twenty rides that earn 10 to 29 coins, 390 together, with times from 80 down to 61.
        var rides = Enumerable.Range(0, 20).Select(i => TestPlayer.Ride(Guid.NewGuid(), "lv2", true, 600, 80 - i, coins: 10 + i)).ToList();
        foreach (var r in rides)
        {
            // The fixed balance in each report would be the same for all twenty rides, so it is
            // removed and the earned coins alone remain.
            r.Remove("state");
        }
        // Forty requests, each ride once to each server. Each request gets its own clone, so no
        // two of them share a JSON tree.
        var replies = await Task.WhenAll(rides.SelectMany(r => new[] { here, there }.Select(p => p.PostAsync("/ride", (JsonObject)r.DeepClone()))));
        // The server that comes second must also answer 200: a repeated ride is accepted without
        // being counted again.
        Assert.All(replies, r => Assert.Equal(HttpStatusCode.OK, r.Status));
        var (stored, coins, ledger) = await fx.ReadStoreAsync(async store =>
        {
            var found = 0;
            foreach (var r in rides)
            {
                found += await store.GetRideAsync(Guid.Parse(r["uuid"]!.GetValue<string>())) is not null ? 1 : 0;
            }
            return (found, JsonNode.Parse((await store.FindPlayerByIdAsync(here.PlayerId))!.StateJson)!["coins"]!.GetValue<long>(),
                (await store.GetLedgerSumAsync(here.PlayerId)).Coins);
        });
        Assert.Equal(20, stored);
        // 500 at the start plus 390 earned gives 890; counting each ride twice would give 1280.
        Assert.Equal(500 + rides.Sum(r => r["coins"]!.GetValue<int>()), coins);
        // The ledger sum equals the whole balance, so the 500 starting coins are booked in it too.
        Assert.Equal(coins, ledger);
    }

    [PostgresFact]
    public async Task A_reward_taken_on_both_servers_at_once_pays_once()
    {
        await using var fx = await ServerFixture.StartAsync(Pg);
        var other = await fx.StartTwinAsync();
        var here = fx.NewPlayer();
        await here.StartAsync();
        var there = ServerFixture.Via(other, here);
        await fx.ReadStoreAsync(store => store.CreateGiftAsync(here.PlayerId, 40, "thanks", fx.Server.GetHashCode()));
        // Read after the gift is created but before it is taken, so the 40 gems are not yet in it.
        var before = await GemsAsync(fx, here.PlayerId);

        var daily = new JsonObject { ["context"] = "daily-reward", ["day"] = 1 };
        var gift = new JsonObject { ["action"] = "delete" };
        // Eight rounds of four requests, 32 in all. Task.WhenAll keeps the order of the tasks, so
        // i % 4 tells the kind: 0 and 1 are the daily reward, 2 and 3 the gift.
        var attempts = await Task.WhenAll(Enumerable.Range(0, 8).SelectMany(_ => new[]
        {
            here.PostAsync("/state", daily), there.PostAsync("/state", daily), here.PostAsync("/gift", gift), there.PostAsync("/gift", gift),
        }));
        var dailyPaid = attempts.Where((_, i) => i % 4 < 2).Count(a => a.Status == HttpStatusCode.OK);
        // Gifts are counted by the success flag and not by the status, because a take that finds
        // nothing is also answered with 200.
        var giftPaid = attempts.Where((_, i) => i % 4 >= 2).Count(a => a.Body?["success"]?.GetValue<bool>() == true);
        Assert.Equal((1, 1), (dailyPaid, giftPaid));
        // The 15 daily attempts that lost must be refused with 409 and not fail in some other way.
        Assert.All(attempts.Where((_, i) => i % 4 < 2 && attempts[i].Status != HttpStatusCode.OK), a => Assert.Equal(HttpStatusCode.Conflict, a.Status));
        // Day 1 of the default calendar gives coins, not gems: the gems grew by the gift alone.
        Assert.Equal(before + 40, await GemsAsync(fx, here.PlayerId));
    }

    [PostgresFact]
    public async Task Servers_starting_together_on_an_empty_schema_migrate_it_once()
    {
        await using var fx = await ServerFixture.StartAsync(Pg, withRivals: false);
        // A fresh schema of its own, migrated by eight stores at once.
        var schema = "m_" + Guid.NewGuid().ToString("N")[..12];
        await using (var conn = new Npgsql.NpgsqlConnection(Pg))
        {
            await conn.OpenAsync();
            await using var cmd = new Npgsql.NpgsqlCommand($"CREATE SCHEMA {schema}", conn);
            await cmd.ExecuteNonQueryAsync();
        }
        try
        {
            // The search path sends unqualified table names to the new schema, so the stores start
            // from an empty one.
            var database = "postgres:" + Pg + ";Search Path=" + schema + ";Maximum Pool Size=4";
            // Each task opens a store of its own, as eight starting servers would, and any
            // migration that throws fails the test here.
            await Task.WhenAll(Enumerable.Range(0, 8).Select(_ => Task.Run(async () =>
            {
                await using var store = GameServer.OpenStore(database);
                await store.MigrateAsync();
            })));
            await using var check = new Npgsql.NpgsqlConnection(Pg);
            await check.OpenAsync();
            await using var count = new Npgsql.NpgsqlCommand($"SELECT COUNT(*) FROM {schema}.schema_version", check);
            // One row in schema_version for each step: a step recorded twice would raise the
            // count, a skipped one would lower it. COUNT(*) comes back as a 64-bit integer, hence
            // the casts.
            Assert.Equal((long)Storage.Migrations.Steps.Count, (long)(await count.ExecuteScalarAsync())!);
        }
        finally
        {
            // Runs after a failure too, so the schema does not stay in the database; CASCADE is
            // needed because it now holds tables.
            await using var conn = new Npgsql.NpgsqlConnection(Pg);
            await conn.OpenAsync();
            await using var cmd = new Npgsql.NpgsqlCommand($"DROP SCHEMA {schema} CASCADE", conn);
            await cmd.ExecuteNonQueryAsync();
        }
    }

    [Fact]
    public async Task Servers_starting_together_make_one_configuration_file_without_tripping_over_each_other()
    {
        var folder = Path.Combine(Path.GetTempPath(), "quarnel-config-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            var path = Path.Combine(folder, "config.json");
            // The constructor does its work synchronously, so without Task.Run the sixteen would
            // be made one after another and never meet.
            var configs = await Task.WhenAll(Enumerable.Range(0, 16).Select(_ => Task.Run(() => new Game.RemoteConfigFile(path, TimeProvider.System))));
            Assert.All(configs, c => Assert.Equal(10, c.InviteReward));
            // Only config.json may remain: a temporary or second file left by any of the sixteen
            // would show up here.
            Assert.Equal(["config.json"], Directory.GetFiles(folder).Select(Path.GetFileName));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>Ride earnings, developer gifts and purchases (each ride, gift and purchase sent through both servers at once) in
    /// one burst from one player: every one counts exactly once, and the ledger adds up to the balance.</summary>
    private static async Task HammerAsync(string? postgres)
    {
        await using var fx = await ServerFixture.StartAsync(postgres);
        var other = await fx.StartTwinAsync();
        var here = fx.NewPlayer();
        // 5000 coins and 50 gems cover all purchases (1200 coins and 36 gems) before any ride or
        // gift has paid, so no order of the burst can make one fail for lack of money.
        await here.StartAsync(new JsonObject { ["tzOffset"] = 0, ["state"] = TestPlayer.State(gems: 50, coins: 5000) });
        var there = ServerFixture.Via(other, here);
        var servers = new[] { here, there };
        const int gifts = 6;
        const int vehicles = 12;
        for (var i = 0; i < gifts; i++)
        {
            await fx.ReadStoreAsync(store => store.CreateGiftAsync(here.PlayerId, 5 + i, "thanks", 0));
        }
        var work = new List<Func<Task<HttpStatusCode>>>();
        // A take names no gift, so twelve takes, six on each server, compete for the six gifts.
        for (var i = 0; i < gifts * 2; i++)
        {
            var p = servers[i % 2];
            work.Add(async () => (await p.PostAsync("/gift", new JsonObject { ["action"] = "delete" })).Status);
        }
        for (var i = 0; i < vehicles; i++)
        {
            var buy = new JsonObject { ["type"] = "vehicle", ["vehicle"] = $"kart{i}", ["gems"] = 3, ["coins"] = 100 };
            // The same purchase goes to both servers, and each vehicle must be charged and owned
            // once.
            work.AddRange(servers.Select(p => (Func<Task<HttpStatusCode>>)(async () => (await p.PostAsync("/buy", (JsonObject)buy.DeepClone())).Status)));
        }
        var rides = Enumerable.Range(0, 30).Select(i => (Id: Guid.NewGuid(), Coins: 20 + i)).ToList();
        foreach (var (ride, earned) in rides)
        {
            var body = TestPlayer.Ride(ride, "lv1", false, 100 + earned, 20, coins: earned);
            body.Remove("state");
            work.AddRange(servers.Select(p => (Func<Task<HttpStatusCode>>)(async () => (await p.PostAsync("/ride", (JsonObject)body.DeepClone())).Status)));
        }
        // The fixed seed gives the same shuffled starting order on each run; how the requests then
        // overlap still varies.
        var order = new Random(7);
        var statuses = await Task.WhenAll(work.OrderBy(_ => order.Next()).Select(w => Task.Run(w)));
        // All 96 requests (12 takes, 24 purchases, 60 rides) must get 200, the repeated ones
        // included.
        Assert.All(statuses, s => Assert.Equal(HttpStatusCode.OK, s));

        var (gems, coins, owned, ledger) = await fx.ReadStoreAsync(async store =>
        {
            var state = JsonNode.Parse((await store.FindPlayerByIdAsync(here.PlayerId))!.StateJson)!;
            return (state["gems"]!.GetValue<long>(), state["coins"]!.GetValue<long>(), state["vehicles"]!.AsObject().Count,
                await store.GetLedgerSumAsync(here.PlayerId));
        });
        // 50 + (5 + 6 + 7 + 8 + 9 + 10 = 45) - 36 = 59 gems.
        Assert.Equal(50 + Enumerable.Range(0, gifts).Sum(i => 5 + i) - vehicles * 3, gems);
        // The rides earn 20 to 49 coins, 1035 together, so 5000 + 1035 - 1200 = 4835.
        Assert.Equal(5000 + rides.Sum(r => r.Coins) - vehicles * 100, coins);
        // The jeep from the starting state and the twelve karts.
        Assert.Equal(1 + vehicles, owned);
        Assert.Equal((gems, coins), ledger);
    }

    /// <summary>
    /// Reads the balance from the stored state and not from a server's reply, so neither server's
    /// own view can colour it.
    /// </summary>
    private static Task<long> GemsAsync(ServerFixture fx, long playerId) =>
        fx.ReadStoreAsync(async store => JsonNode.Parse((await store.FindPlayerByIdAsync(playerId))!.StateJson)!["gems"]!.GetValue<long>());
}
