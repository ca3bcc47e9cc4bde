/*
 * Starts the server as a separate process, loads it with concurrent rides and purchases, kills it
 * mid-write, and does so three times over one database. The two facts differ only in the database
 * they hand to the shared routine. Six players made in the first round are reused later, so their
 * books go through all three kills. The store is then opened directly, with no server process
 * running, to compare ledgers with balances and look up each ride that was answered with OK.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Text.Json.Nodes;

namespace Quarnel.Server.Tests;

/// <summary>A server killed outright (kill -9) in the middle of writing leaves every player's books whole.</summary>
public sealed class CrashTests
{
    [Fact]
    public Task Killed_mid_load_on_sqlite_every_ledger_still_equals_its_balance() => KillRepeatedlyAsync(postgres: null);

    [PostgresFact]
    public Task Killed_mid_load_on_postgres_every_ledger_still_equals_its_balance() =>
        KillRepeatedlyAsync(Environment.GetEnvironmentVariable("QUARNEL_TEST_PG"));

    private static async Task KillRepeatedlyAsync(string? postgres)
    {
        await using var fx = await ServerFixture.StartAsync(postgres, withRivals: false);
        // On SQLite the killed process gets its own file in the fixture's folder; on Postgres it
        // uses the fixture's database.
        var db = postgres is null ? "sqlite:" + Path.Combine(fx.Folder, "crash.db") : fx.Database;
        var players = new List<(Guid Profile, Guid Device)>();
        var acknowledged = new ConcurrentBag<Guid>();
        for (var round = 0; round < 3; round++)
        {
            await using var server = ServerProcess.Start("--db", db, "--content", Path.Combine(fx.Folder, "content"),
                "--config", fx.ConfigPath, "--no-rate-limit");
            using var http = new HttpClient { BaseAddress = new Uri(await server.AddressAsync()), Timeout = ServerProcess.Patience };
            if (round == 0)
            {
                for (var i = 0; i < 6; i++)
                {
                    var p = new TestPlayer(http, Guid.NewGuid(), Guid.NewGuid());
                    await p.StartAsync();
                    players.Add((p.Profile, p.Device));
                }
            }
            var killed = 0;
            // Continuations run asynchronously so the waiting test does not resume inline on the
            // worker that completes this.
            var enough = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            var writes = 0;
            var load = players.Select((who, n) => Task.Run(async () =>
            {
                var p = new TestPlayer(http, who.Profile, who.Device);
                for (var i = 0; Volatile.Read(ref killed) == 0; i++)
                {
                    try
                    {
                        // Each worker sends two rides, then one purchase: i = 0 and 1 ride, i = 2
                        // buys kart0_2 in round 0. Since i restarts every round, the round number
                        // keeps a player's vehicle names distinct.
                        var status = i % 3 == 2
                            ? (await p.PostAsync("/buy", new JsonObject { ["type"] = "vehicle", ["vehicle"] = $"kart{round}_{i}", ["gems"] = 0, ["coins"] = 1 })).Status
                            : await RideAsync(p, acknowledged);
                        Assert.Equal(HttpStatusCode.OK, status);
                        // The 60 writes are counted across all workers together. Later ones get
                        // here too, hence TrySetResult, which tolerates repeats.
                        if (Interlocked.Increment(ref writes) >= 60)
                        {
                            enough.TrySetResult();
                        }
                    }
                    catch (HttpRequestException)
                    {
                        // A broken connection is the expected end of a worker once the process
                        // dies.
                        return;
                    }
                }
            })).ToList();
            await enough.Task.WaitAsync(ServerProcess.Patience);
            Volatile.Write(ref killed, 1);
            await server.KillAsync();
            await Task.WhenAll(load).WaitAsync(ServerProcess.Patience);
        }

        // After the last kill: every acknowledged ride is there, and each player's ledger adds up to their balance.
        await using var store = GameServer.OpenStore(db);
        await store.MigrateAsync();
        foreach (var (profile, _) in players)
        {
            var player = (await store.FindPlayerByProfileAsync(profile))!;
            var state = JsonNode.Parse(player.StateJson)!;
            // Gems and coins are compared as a pair, so a balance saved without its ledger entry,
            // or the reverse, fails here.
            Assert.Equal((state["gems"]!.GetValue<long>(), state["coins"]!.GetValue<long>()), await store.GetLedgerSumAsync(player.Id));
        }
        foreach (var ride in acknowledged)
        {
            Assert.NotNull(await store.GetRideAsync(ride));
        }
    }

    private static async Task<HttpStatusCode> RideAsync(TestPlayer p, ConcurrentBag<Guid> acknowledged)
    {
        var id = Guid.NewGuid();
        var body = TestPlayer.Ride(id, "lv1", false, 200, 30, coins: 7);
        body.Remove("state");
        var (status, _) = await p.PostAsync("/ride", body);
        // Only an answered ride is recorded. One cut off by the kill may or may not be stored, so
        // nothing is asserted about it.
        if (status == HttpStatusCode.OK)
        {
            acknowledged.Add(id);
        }
        return status;
    }
}
