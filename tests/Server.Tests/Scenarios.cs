/*
 * Holds test flows that take a running ServerFixture, so the same steps can be checked on SQLite
 * and PostgreSQL. Each creates its own players or events, talks to the server over HTTP, and
 * asserts on the replies as it goes. The steps build on one another, above all in the duel, where
 * each player's view depends on what the other has just done. The collector flow also opens the
 * database, because the replies cannot show whether an event was stored twice.
 */
using System.Net;
using System.Text.Json.Nodes;

namespace Quarnel.Server.Tests;

/// <summary>Whole flows run against both databases.</summary>
public static class Scenarios
{
    /// <summary>Rows rank finished rides by time, then unfinished ones by distance; each player once, with their best.</summary>
    public static async Task RankingAsync(ServerFixture fx)
    {
        var slow = fx.NewPlayer();
        var fast = fx.NewPlayer();
        var crash = fx.NewPlayer();
        var far = fx.NewPlayer();
        foreach (var p in new[] { slow, fast, crash, far })
        {
            await p.StartAsync();
        }
        await slow.DriveAsync("lv2", true, 600, 80);
        await fast.DriveAsync("lv2", true, 600, 90);
        // The better second ride replaces the 90 s one, so this player appears once, with 60 s.
        await fast.DriveAsync("lv2", true, 600, 60);
        await crash.DriveAsync("lv2", false, 200, 30);
        await far.DriveAsync("lv2", false, 450, 40);
        // Asked by the player who crashed at 200 m, so the last row is highlighted and the reply's
        // own rank is 4. The 450 m ride ranks above it although it took longer, 40 s against 30 s,
        // because unfinished rides go by distance.
        var board = await crash.OkAsync(HttpMethod.Get, "/leaderboards/lv2/global");
        var rows = board["rows"]!.AsArray();
        Assert.Equal(
            new[] { (1L, 60.0, true), (2L, 80.0, true), (3L, 40.0, false), (4L, 30.0, false) },
            rows.Select(r => (r!["rank"]!.GetValue<long>(), r["time"]!.GetValue<double>(), r["finished"]!.GetValue<bool>())).ToArray());
        Assert.Equal([false, false, false, true], rows.Select(r => r!["highlighted"]!.GetValue<bool>()).ToArray());
        Assert.Equal(4, board["rank"]!["rank"]!.GetValue<long>());
    }

    /// <summary>Two friends drive one duel each way; the result counts as a win and a loss.</summary>
    public static async Task FriendDuelAsync(ServerFixture fx)
    {
        var ann = fx.NewPlayer();
        var ben = fx.NewPlayer();
        // Duels are on one of the challenger's levels: with one unlocked, it is that one.
        await ann.StartAsync(new JsonObject { ["tzOffset"] = 0, ["state"] = TestPlayer.State(levels: ["lv1"]) });
        await ben.StartAsync();
        // Opening Ann's invite link makes the two friends, which the duel and both friend lists
        // below rely on.
        await ben.OkAsync(HttpMethod.Post, "/refresh", new JsonObject { ["url"] = $"https://quarnel.example/i/{ann.Invite}" });

        // Asking for a duel when none is open creates one; it has no opponent ride, as nobody has
        // driven it yet.
        var duel = (await ann.OkAsync(HttpMethod.Get, $"/duel/{ben.Invite}"))["duel"]!.AsObject();
        var id = Guid.Parse(duel["uuid"]!.GetValue<string>());
        Assert.Equal("lv1", duel["level"]!.GetValue<string>());
        Assert.Equal("jeep", duel["vehicle"]!.GetValue<string>());
        Assert.Null(duel["opponentRide"]);
        Assert.True(await ann.DriveAsync("lv1", true, 600, 70, duel: id));
        // Reports Ann's side as driven. Ben has not answered, so there is no return match yet and
        // his entry tells her to wait.
        var afterFirst = await ann.OkAsync(HttpMethod.Post, $"/duel/{id:D}");
        Assert.Null(afterFirst["duel"]);
        Assert.Equal("wait", FriendEntry(afterFirst, ben.Invite)["duel"]!.GetValue<string>());

        var benFriends = await ben.OkAsync(HttpMethod.Post, "/refresh", new JsonObject());
        Assert.Equal("play", FriendEntry(benFriends, ann.Invite)["duel"]!.GetValue<string>());
        Assert.True(FriendEntry(benFriends, ann.Invite)["badge"]!.GetValue<bool>());
        // Ben's request must return the duel Ann opened, with her 70 s ride to race against, and
        // not create another.
        var answer = (await ben.OkAsync(HttpMethod.Get, $"/duel/{ann.Invite}"))["duel"]!.AsObject();
        Assert.Equal(id.ToString("D"), answer["uuid"]!.GetValue<string>());
        var opponentRide = answer["opponentRide"]!.AsObject();
        Assert.Equal(70.0, opponentRide["time"]!.GetValue<double>());
        using (var ghost = await new HttpClient().GetAsync(opponentRide["ghost"]!.GetValue<string>()))
        {
            Assert.Equal(HttpStatusCode.OK, ghost.StatusCode);
        }
        Assert.True(await ben.DriveAsync("lv1", true, 600, 65, duel: id));

        // Ben's 65 s beats Ann's 70 s, which settles the duel: he gets a win and a new duel with
        // its own id, and Ann's next refresh shows the loss.
        var returnMatch = await ben.OkAsync(HttpMethod.Post, $"/duel/{id:D}");
        Assert.NotEqual(id.ToString("D"), returnMatch["duel"]!["uuid"]!.GetValue<string>());
        Assert.Equal(1, FriendEntry(returnMatch, ann.Invite)["wins"]!.GetValue<int>());
        var annView = await ann.OkAsync(HttpMethod.Post, "/refresh", new JsonObject());
        Assert.Equal(1, FriendEntry(annView, ben.Invite)["losses"]!.GetValue<int>());
    }

    /// <summary>
    /// Sends one batch of two events twice, as a game would after losing a reply. Both replies must
    /// list both ids in order, yet the store must count 2 events, not 4. The count covers the whole
    /// database, so the fixture must hold no other events.
    /// </summary>
    public static async Task CollectorOnceAsync(ServerFixture fx)
    {
        var events = new JsonArray(
            new JsonObject { ["EventName"] = "SessionStart", ["EventId"] = Guid.NewGuid().ToString("D"), ["DateTime"] = 1 },
            new JsonObject { ["EventName"] = "Quit", ["EventId"] = Guid.NewGuid().ToString("D") });
        for (var i = 0; i < 2; i++)
        {
            using var request = new HttpRequestMessage(HttpMethod.Post, fx.Server.CollectorEndpoint)
            {
                Content = new StringContent(events.ToJsonString(), System.Text.Encoding.UTF8, "application/json"),
            };
            request.Headers.Add("QV-Game", "quarnel");
            request.Headers.Add("QV-Version", "0.1.0");
            request.Headers.Add("QV-Timestamp", "1780000000000");
            using var response = await fx.Http.SendAsync(request);
            Assert.Equal(HttpStatusCode.OK, response.StatusCode);
            var ids = JsonNode.Parse(await response.Content.ReadAsStringAsync())!.AsArray().Select(n => n!.GetValue<string>()).ToArray();
            Assert.Equal(events.Select(e => e!["EventId"]!.GetValue<string>()).ToArray(), ids);
        }
        await using var store = GameServer.OpenStore(DatabaseOf(fx));
        Assert.Equal(2, await store.CountEventsAsync());
    }

    /// <summary>
    /// Single throws if the invite is missing or listed twice, so a lookup also checks that the
    /// friend appears exactly once.
    /// </summary>
    public static JsonObject FriendEntry(JsonObject reply, string invite) =>
        reply["friends"]!.AsArray().Single(f => f!["invite"]!.GetValue<string>() == invite)!.AsObject();

    private static string DatabaseOf(ServerFixture fx) => fx.Database;
}
