/*
 * Tests what a player sees on a level's boards: which rows are shown, which one is highlighted,
 * and which rival's ghost is proposed. Players with known times are driven onto a fresh server,
 * and ranks, times and ghosts in the replies are compared with values worked out by hand. Most of
 * this uses lv2, which keeps the recorded lv1 rival out of the expected rows. The remaining tests
 * cover loading recorded rivals, both at server start and directly into a store, and check that a
 * second load adds nothing.
 */
using System.Text.Json.Nodes;

namespace Quarnel.Server.Tests;

/// <summary>
/// Board tests share no state: each starts its own server, so ranks can be stated as exact numbers.
/// </summary>
public sealed class LeaderboardTests
{
    /// <summary>Fifteen players finish lv2 in 61, 62, … 75 s (player i in 60 + i seconds).</summary>
    private static async Task<List<TestPlayer>> FifteenAsync(ServerFixture fx)
    {
        var players = new List<TestPlayer>();
        for (var i = 1; i <= 15; i++)
        {
            var p = fx.NewPlayer();
            await p.StartAsync();
            // The time grows with i, so finishing order equals creation order: list index n holds
            // the player ranked n + 1.
            await p.DriveAsync("lv2", true, 600, 60 + i);
            players.Add(p);
        }
        return players;
    }

    [Fact]
    public async Task A_player_outside_the_top_ten_sees_their_row_and_the_two_around_it()
    {
        await using var fx = await ServerFixture.StartAsync();
        var players = await FifteenAsync(fx);
        // Index 12 is the thirteenth player, with 73 s. Their rows are the top ten followed by
        // ranks 12, 13 and 14; rank 11 is left out, so row position is not the rank.
        var board = await players[12].OkAsync(HttpMethod.Get, "/leaderboards/lv2/global");
        var rows = board["rows"]!.AsArray();
        Assert.Equal([1L, 2, 3, 4, 5, 6, 7, 8, 9, 10, 12, 13, 14], rows.Select(r => r!["rank"]!.GetValue<long>()).ToArray());
        Assert.Equal(73.0, rows.Single(r => r!["highlighted"]!.GetValue<bool>())!["time"]!.GetValue<double>());
        // The rank object carries the viewer's own place separately from the rows.
        Assert.Equal(13, board["rank"]!["rank"]!.GetValue<long>());

        // The last player has nobody behind: only the row above is added.
        var last = (await players[14].OkAsync(HttpMethod.Get, "/leaderboards/lv2/global"))["rows"]!.AsArray();
        Assert.Equal([14L, 15], last.Skip(10).Select(r => r!["rank"]!.GetValue<long>()).ToArray());

        // Inside the top ten nothing is added.
        Assert.Equal(10, (await players[3].OkAsync(HttpMethod.Get, "/leaderboards/lv2/global"))["rows"]!.AsArray().Count);
    }

    [Fact]
    public async Task The_ride_query_highlights_the_named_ride()
    {
        await using var fx = await ServerFixture.StartAsync();
        var players = await FifteenAsync(fx);
        var viewer = players[14];
        var board = await viewer.OkAsync(HttpMethod.Get, "/leaderboards/lv2/global");
        // The ghost proposed to the last player is the ride of the player just ahead (74 s).
        var ghostRide = board["ghost"]!["ride"]!.GetValue<string>();
        Assert.Equal(74.0, board["ghost"]!["time"]!.GetValue<double>());
        // Without the query the viewer's own row is marked, as the first test shows. Naming a ride
        // moves the mark to it.
        var named = await viewer.OkAsync(HttpMethod.Get, $"/leaderboards/lv2/global?ride={ghostRide}");
        var highlighted = named["rows"]!.AsArray().Where(r => r!["highlighted"]!.GetValue<bool>()).ToList();
        Assert.Equal(74.0, Assert.Single(highlighted)!["time"]!.GetValue<double>());
        // The extra rows now centre on the named ride at rank 14, giving 13, 14 and 15, although
        // the viewer is ranked 15.
        Assert.Equal([13L, 14, 15], named["rows"]!.AsArray().Skip(10).Select(r => r!["rank"]!.GetValue<long>()).ToArray());
    }

    [Fact]
    public async Task The_proposed_ghost_is_the_next_rival_ahead_with_a_ghost()
    {
        await using var fx = await ServerFixture.StartAsync();
        var a = fx.NewPlayer();
        var b = fx.NewPlayer();
        var c = fx.NewPlayer();
        var newcomer = fx.NewPlayer();
        foreach (var p in new[] { a, b, c, newcomer })
        {
            await p.StartAsync();
        }
        await a.DriveAsync("lv2", true, 600, 60);
        // b's ride has no ghost: reported, never uploaded.
        await b.OkAsync(HttpMethod.Post, "/ride", TestPlayer.Ride(Guid.NewGuid(), "lv2", true, 600, 70));
        await c.DriveAsync("lv2", true, 600, 80);

        var forC = (await c.OkAsync(HttpMethod.Get, "/leaderboards/lv2/global"))["ghost"]!.AsObject();
        // The nearest rival ahead of c is b at 70 s, but without a ghost b is passed over and a's
        // 60 s ride is proposed.
        Assert.Equal(60.0, forC["time"]!.GetValue<double>());
        Assert.False(forC["personalBest"]!.GetValue<bool>());
        Assert.StartsWith(fx.Server.BaseUrl + "/ghosts/", forC["url"]!.GetValue<string>());

        var forLeader = (await a.OkAsync(HttpMethod.Get, "/leaderboards/lv2/global"))["ghost"]!.AsObject();
        // The leader has nobody ahead, so their own best ride is offered and flagged as a personal
        // best.
        Assert.True(forLeader["personalBest"]!.GetValue<bool>());
        Assert.Equal(60.0, forLeader["time"]!.GetValue<double>());

        // Without a ride: the middle of the rides that have ghosts (a at 60 s, c at 80 s).
        var forNew = (await newcomer.OkAsync(HttpMethod.Get, "/leaderboards/lv2/global"))["ghost"]!.AsObject();
        // Two rides have ghosts, so there is no exact middle and the slower one, 80 s, is taken.
        // Counting b's ride would have given 70 s.
        Assert.Equal(80.0, forNew["time"]!.GetValue<double>());
        Assert.DoesNotContain("uuid", forNew.Select(kv => kv.Key));
    }

    [Fact]
    public async Task Friends_and_country_boards_show_only_their_players()
    {
        await using var fx = await ServerFixture.StartAsync();
        var me = fx.NewPlayer();
        var friend = fx.NewPlayer();
        var stranger = fx.NewPlayer();
        foreach (var p in new[] { me, friend, stranger })
        {
            await p.StartAsync();
        }
        // The link uses the quarnel scheme rather than https, and the invite code in it still
        // makes the two friends.
        await friend.OkAsync(HttpMethod.Post, "/refresh", new JsonObject { ["url"] = $"quarnel://open/i/{me.Invite}" });
        await me.DriveAsync("lv2", true, 600, 70);
        await friend.DriveAsync("lv2", true, 600, 75);
        await stranger.DriveAsync("lv2", true, 600, 65);
        var friends = await me.OkAsync(HttpMethod.Get, "/leaderboards/lv2/friends");
        // The viewer's own ride is part of the friends board, and the faster stranger at 65 s is
        // absent.
        Assert.Equal([70.0, 75.0], friends["rows"]!.AsArray().Select(r => r!["time"]!.GetValue<double>()).ToArray());
        Assert.Equal("friends", friends["scope"]!.GetValue<string>());
        var country = await me.OkAsync(HttpMethod.Get, "/leaderboards/lv2/country");
        Assert.Equal("XX", country["country"]!.GetValue<string>());
        // All three test players share the country XX, so the stranger does appear on this board.
        Assert.Equal(3, country["rows"]!.AsArray().Count);
        // The rank object is always the global rank.
        Assert.Equal(2, friends["rank"]!["rank"]!.GetValue<long>());
        // Boards show other people's rides, so neither a profile id nor a device id may leak into
        // either reply.
        foreach (var reply in new[] { friends, country })
        {
            Assert.DoesNotContain(friend.Profile.ToString("D"), reply.ToJsonString());
            Assert.DoesNotContain(stranger.Device.ToString("D"), reply.ToJsonString());
        }
    }

    [Fact]
    public async Task A_fresh_server_has_the_recorded_rivals_on_its_boards()
    {
        await using var fx = await ServerFixture.StartAsync();
        var p = fx.NewPlayer();
        await p.StartAsync();
        var board = await p.OkAsync(HttpMethod.Get, "/leaderboards/lv1/global");
        // The player has not driven, so the rival's ride is both the first row and the proposed
        // ghost.
        Assert.Equal(ServerFixture.RivalNick, board["rows"]![0]!["nick"]!.GetValue<string>());
        Assert.Equal(ServerFixture.RivalNick, board["ghost"]!["nick"]!.GetValue<string>());

        // Restarting on the same database does not load them twice.
        await using var again = await GameServer.StartAsync(new GameServerOptions
        {
            Urls = "http://127.0.0.1:0", Database = fx.Database, ConfigPath = fx.ConfigPath,
            ContentDirectory = Path.Combine(fx.Folder, "content"),
        });
        Assert.Single((await p.OkAsync(HttpMethod.Get, "/leaderboards/lv1/global"))["rows"]!.AsArray());
    }
}

public sealed class ShippedRivalTests
{
    [Fact]
    public async Task Every_shipped_rival_ride_loads_against_the_shipped_levels()
    {
        var content = GameServer.FindContentDirectory();
        Assert.NotNull(content);
        // A random folder name keeps parallel or repeated runs from sharing a database.
        var folder = Path.Combine(Path.GetTempPath(), "quarnel-server-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            // The store is declared inside the try block so that it is disposed before the finally
            // block deletes the folder holding its database file.
            await using var store = GameServer.OpenStore("sqlite:" + Path.Combine(folder, "db"));
            await store.MigrateAsync();
            var levels = Game.LevelCatalog.Load(Path.Combine(content!, "levels"));
            var warnings = new List<string>();
            var added = await Game.RivalLoader.LoadAsync(store, levels, Path.Combine(content!, "rivals"), 1_780_000_000, warnings.Add);
            // The loader reports problems through the callback instead of failing, so an empty
            // list is needed to show that no ride was complained about.
            Assert.Empty(warnings);
            // Every ride every rival file lists is loaded (test levels may have no rivals).
            var listed = Directory.GetFiles(Path.Combine(content!, "rivals"), "*.json")
                .Sum(f => System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(f))!["rides"]!.AsArray().Count);
            // The expected count comes from the rival files themselves, so adding a rival needs no
            // change here.
            Assert.Equal(listed, added);
            // Loading the same folder into the same store adds 0 rides, which is what lets a
            // server load its rivals at each start.
            Assert.Equal(0, await Game.RivalLoader.LoadAsync(store, levels, Path.Combine(content!, "rivals"), 1_780_000_000, warnings.Add));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
