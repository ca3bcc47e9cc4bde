using System.Net;
using System.Text.Json.Nodes;

namespace Quarnel.Server.Tests;

/// <summary>Two servers on one database, as two processes behind a balancer: one player's requests spread over both
/// end exactly as if one server had taken them one by one.</summary>
public sealed class TwoServerTests
{
    private static string? Pg => Environment.GetEnvironmentVariable("QUARNEL_TEST_PG");

    [Fact]
    public Task One_player_hammered_through_two_servers_on_sqlite_ends_with_exact_sums() => HammerAsync(null);

    [PostgresFact]
    public Task One_player_hammered_through_two_servers_on_postgres_ends_with_exact_sums() => HammerAsync(Pg);

    [PostgresFact]
    public async Task A_duel_started_on_one_server_is_seen_and_finished_on_the_other()
    {
        await using var fx = await ServerFixture.StartAsync(Pg);
        var other = await fx.StartTwinAsync();
        var ann = fx.NewPlayer();
        await ann.StartAsync();
        var ben = fx.NewPlayer();
        await ben.StartAsync();
        var benThere = ServerFixture.Via(other, ben);
        await benThere.OkAsync(HttpMethod.Post, "/refresh", new JsonObject { ["url"] = $"https://quarnel.example/i/{ann.Invite}" });

        var duel = (await ann.OkAsync(HttpMethod.Get, $"/duel/{ben.Invite}"))["duel"]!.AsObject();
        var id = Guid.Parse(duel["uuid"]!.GetValue<string>());
        Assert.True(await ann.DriveAsync("lv1", true, 600, 70, duel: id));

        var seen = (await benThere.OkAsync(HttpMethod.Get, $"/duel/{ann.Invite}"))["duel"]!.AsObject();
        Assert.Equal(id.ToString("D"), seen["uuid"]!.GetValue<string>());
        Assert.Equal(70.0, seen["opponentRide"]!["time"]!.GetValue<double>());
        Assert.True(await benThere.DriveAsync("lv1", true, 600, 65, duel: id));

        var annFriends = await ann.OkAsync(HttpMethod.Post, "/refresh", new JsonObject());
        var entry = annFriends["friends"]!.AsArray().Single(f => f!["invite"]!.GetValue<string>() == ben.Invite)!;
        Assert.Equal((0, 1), (entry["wins"]!.GetValue<int>(), entry["losses"]!.GetValue<int>()));
        // Settled once: driving it again on either server is refused.
        var (status, _) = await ann.PostAsync("/ride", TestPlayer.Ride(Guid.NewGuid(), "lv1", true, 600, 60, duel: id));
        Assert.Equal(HttpStatusCode.Conflict, status);
    }

    [PostgresFact]
    public async Task A_ride_reported_to_both_servers_at_once_is_stored_once()
    {
        await using var fx = await ServerFixture.StartAsync(Pg);
        var other = await fx.StartTwinAsync();
        var here = fx.NewPlayer();
        await here.StartAsync();
        var there = ServerFixture.Via(other, here);
        var rides = Enumerable.Range(0, 20).Select(i => TestPlayer.Ride(Guid.NewGuid(), "lv2", true, 600, 80 - i)).ToList();
        var replies = await Task.WhenAll(rides.SelectMany(r => new[] { here, there }.Select(p => p.PostAsync("/ride", (JsonObject)r.DeepClone()))));
        Assert.All(replies, r => Assert.Equal(HttpStatusCode.OK, r.Status));
        var stored = await fx.ReadStoreAsync(async store =>
        {
            var found = 0;
            foreach (var r in rides)
            {
                found += await store.GetRideAsync(Guid.Parse(r["uuid"]!.GetValue<string>())) is not null ? 1 : 0;
            }
            return (found, (await store.GetBoardAsync("lv2")).Count);
        });
        Assert.Equal((20, 1), stored);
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
        var before = await GemsAsync(fx, here.PlayerId);

        var daily = new JsonObject { ["context"] = "daily-reward", ["day"] = 1 };
        var gift = new JsonObject { ["action"] = "delete" };
        var attempts = await Task.WhenAll(Enumerable.Range(0, 8).SelectMany(_ => new[]
        {
            here.PostAsync("/state", daily), there.PostAsync("/state", daily), here.PostAsync("/gift", gift), there.PostAsync("/gift", gift),
        }));
        var dailyPaid = attempts.Where((_, i) => i % 4 < 2).Count(a => a.Status == HttpStatusCode.OK);
        var giftPaid = attempts.Where((_, i) => i % 4 >= 2).Count(a => a.Body?["success"]?.GetValue<bool>() == true);
        Assert.Equal((1, 1), (dailyPaid, giftPaid));
        Assert.All(attempts.Where((_, i) => i % 4 < 2 && attempts[i].Status != HttpStatusCode.OK), a => Assert.Equal(HttpStatusCode.Conflict, a.Status));
        // Day 1 of the default calendar gives coins, not gems: the gems grew by the gift alone.
        Assert.Equal(before + 40, await GemsAsync(fx, here.PlayerId));
    }

    /// <summary>Grants, purchases (some repeated on both servers) and rides in one burst from one player over two servers.</summary>
    private static async Task HammerAsync(string? postgres)
    {
        await using var fx = await ServerFixture.StartAsync(postgres);
        var other = await fx.StartTwinAsync();
        var here = fx.NewPlayer();
        await here.StartAsync(new JsonObject { ["tzOffset"] = 0, ["state"] = TestPlayer.State(gems: 5000, coins: 100_000) });
        var there = ServerFixture.Via(other, here);
        var servers = new[] { here, there };
        var work = new List<Func<Task<HttpStatusCode>>>();
        const int grants = 40;
        const int vehicles = 12;
        for (var i = 0; i < grants; i++)
        {
            var p = servers[i % 2];
            work.Add(async () => (await p.PostAsync("/state", new JsonObject { ["context"] = "rewarded-ad", ["gems"] = 3, ["coins"] = 10 })).Status);
        }
        for (var i = 0; i < vehicles; i++)
        {
            // Each vehicle is bought through both servers at once: it is charged once.
            var buy = new JsonObject { ["type"] = "vehicle", ["vehicle"] = $"kart{i}", ["gems"] = 7, ["coins"] = 100 };
            work.Add(async () => (await here.PostAsync("/buy", (JsonObject)buy.DeepClone())).Status);
            work.Add(async () => (await there.PostAsync("/buy", (JsonObject)buy.DeepClone())).Status);
        }
        var rides = Enumerable.Range(0, 30).Select(_ => Guid.NewGuid()).ToList();
        foreach (var (ride, i) in rides.Select((r, i) => (r, i)))
        {
            var body = TestPlayer.Ride(ride, "lv1", false, 100 + i, 20);
            body.Remove("state");
            var p = servers[i % 2];
            work.Add(async () => (await p.PostAsync("/ride", body)).Status);
        }
        var shuffled = work.OrderBy(w => w.GetHashCode()).ToList();
        var statuses = await Task.WhenAll(shuffled.Select(w => Task.Run(w)));
        Assert.All(statuses, s => Assert.Equal(HttpStatusCode.OK, s));

        var (gems, coins, owned, storedRides) = await fx.ReadStoreAsync(async store =>
        {
            var player = (await store.FindPlayerByIdAsync(here.PlayerId))!;
            var state = JsonNode.Parse(player.StateJson)!;
            var count = 0;
            foreach (var r in rides)
            {
                count += await store.GetRideAsync(r) is not null ? 1 : 0;
            }
            return (state["gems"]!.GetValue<long>(), state["coins"]!.GetValue<long>(), state["vehicles"]!.AsObject().Count, count);
        });
        Assert.Equal(5000 + grants * 3 - vehicles * 7, gems);
        Assert.Equal(100_000 + grants * 10 - vehicles * 100, coins);
        Assert.Equal(1 + vehicles, owned);
        Assert.Equal(rides.Count, storedRides);
    }

    private static Task<long> GemsAsync(ServerFixture fx, long playerId) =>
        fx.ReadStoreAsync(async store => JsonNode.Parse((await store.FindPlayerByIdAsync(playerId))!.StateJson)!["gems"]!.GetValue<long>());
}
