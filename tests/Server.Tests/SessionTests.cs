/*
 * Runs the session, shop, gift, reset and operator paths of the server over HTTP and checks the
 * JSON replies. Each test starts a ServerFixture of its own, so players, boards and configuration
 * are not shared between tests. A TestPlayer must call StartAsync before its PlayerId or Invite is
 * used, because that call copies them from the reply. Operator commands run through Program.Main
 * in the test process, on the fixture's database or configuration file, while the server keeps
 * running. Time moves by fx.Clock where a test needs the server to notice such a change.
 */
using System.Net;
using System.Text.Json.Nodes;
using Quarnel.Server.Game;

namespace Quarnel.Server.Tests;

public sealed class SessionTests
{
    [Fact]
    public async Task First_start_creates_a_profile_the_same_device_keeps()
    {
        await using var fx = await ServerFixture.StartAsync();
        var first = fx.NewPlayer();
        var reply = await first.StartAsync();
        var profile = reply["profile"]!.AsObject();
        Assert.Equal(first.Profile.ToString("D"), profile["uuid"]!.GetValue<string>());
        Assert.True(InviteCodes.IsWellFormed(profile["invite"]!.GetValue<string>()));
        Assert.Equal("00", profile["avatar"]!.GetValue<string>());
        Assert.Equal("XX", profile["country"]!.GetValue<string>());
        Assert.Equal($"Driver{first.PlayerId}", profile["nick"]!.GetValue<string>());
        // These keys must be present in the reply to a first start; the key itself is the failure
        // message, so a missing one is named.
        foreach (var key in new[] { "configuration", "accounts", "styles", "levels", "friends", "time", "dailyReward" })
        {
            Assert.True(reply.ContainsKey(key), key);
        }
        // The server sends state only to correct a device, and a new profile takes over what the
        // device reported.
        Assert.False(reply.ContainsKey("state"));
        // The clock has not been advanced in this test, so the reply must carry the fixture's
        // start time to the second.
        Assert.Equal(ServerFixture.Start.ToUnixTimeSeconds(), reply["time"]!.GetValue<long>());
        Assert.Equal(120, reply["configuration"]!["adFrequency"]!.GetValue<int>());

        var second = fx.NewPlayer();
        await second.StartAsync();
        // Ids are handed out in sequence; this holds because nothing else creates a player between
        // the two starts.
        Assert.Equal(first.PlayerId + 1, second.PlayerId);
        var again = await first.StartAsync();
        Assert.Equal(first.PlayerId, again["profile"]!["playerId"]!.GetValue<long>());
    }

    /// <summary>
    /// A known profile UUID with an unknown device UUID must not log in as the owner. StartAsync
    /// replaces copy.Profile with the UUID from the reply, which is why the comparison with
    /// owner.Profile afterwards shows a new profile.
    /// </summary>
    [Fact]
    public async Task A_second_device_with_the_same_profile_gets_a_profile_of_its_own()
    {
        await using var fx = await ServerFixture.StartAsync();
        var owner = fx.NewPlayer();
        await owner.StartAsync();
        var copy = new TestPlayer(fx.Http, owner.Profile, Guid.NewGuid());
        var reply = await copy.StartAsync();
        Assert.NotEqual(owner.Profile, copy.Profile);
        Assert.NotEqual(owner.PlayerId, copy.PlayerId);
        // Searches the whole reply text, so the owner's UUID may not turn up in any field, nested
        // ones included.
        Assert.DoesNotContain(owner.Profile.ToString("D"), reply.ToJsonString());

        // The copied profile UUID alone opens nothing of the owner's.
        var stranger = new TestPlayer(fx.Http, owner.Profile, Guid.NewGuid());
        // This player never calls StartAsync, so it still sends the owner's profile with a foreign
        // device and gets 401.
        var (status, _) = await stranger.PostAsync("/refresh", new JsonObject());
        Assert.Equal(HttpStatusCode.Unauthorized, status);
    }

    [Fact]
    public async Task Recover_restores_the_old_profile_only_when_both_uuids_match()
    {
        await using var fx = await ServerFixture.StartAsync();
        var old = fx.NewPlayer();
        // The 40 gems and the two levels are what a successful recovery has to bring back below.
        await old.StartAsync(new JsonObject { ["state"] = TestPlayer.State(gems: 40, levels: ["lv1", "lv2"]) });

        var wrong = fx.NewPlayer();
        // Right profile, random device: the start still succeeds, but as a new player and without
        // a state to restore.
        var refused = await wrong.StartAsync(new JsonObject
        {
            ["state"] = TestPlayer.State(gems: 0),
            ["recover"] = new JsonObject { ["profile"] = old.Profile.ToString("D"), ["device"] = Guid.NewGuid().ToString("D") },
        });
        Assert.NotEqual(old.PlayerId, wrong.PlayerId);
        Assert.False(refused.ContainsKey("state"));

        var reinstall = fx.NewPlayer();
        var reply = await reinstall.StartAsync(new JsonObject
        {
            ["state"] = TestPlayer.State(gems: 0),
            ["recover"] = new JsonObject { ["profile"] = old.Profile.ToString("D"), ["device"] = old.Device.ToString("D") },
        });
        // The adopted PlayerId shows that the reinstalled game became the old player. Its own
        // report of 0 gems loses to the stored 40, so the reply has to carry a state.
        Assert.Equal(old.PlayerId, reinstall.PlayerId);
        Assert.Equal(40, reply["state"]!["gems"]!.GetValue<int>());
        Assert.True(reply["state"]!["scores"]!.AsObject().ContainsKey("lv2"));
        // The profile now answers to the reinstalled device, not the old one.
        Assert.Equal(HttpStatusCode.OK, (await reinstall.PostAsync("/refresh", new JsonObject())).Status);
        Assert.Equal(HttpStatusCode.Unauthorized, (await old.PostAsync("/refresh", new JsonObject())).Status);
    }

    /// <summary>
    /// A reset keeps the player but changes the device UUID and empties the balances. The reply's
    /// state shows 0 gems although the request reported the default 10, so the server does not take
    /// the reported balance.
    /// </summary>
    [Fact]
    public async Task Reset_answers_a_new_device_and_clears_the_rides_from_the_boards()
    {
        await using var fx = await ServerFixture.StartAsync();
        var p = fx.NewPlayer();
        await p.StartAsync();
        await p.DriveAsync("lv1", true, 600, 70);
        var reply = await p.OkAsync(HttpMethod.Post, "/reset", new JsonObject { ["state"] = TestPlayer.State() });
        var device = Guid.Parse(reply["device"]!.GetValue<string>());
        Assert.NotEqual(p.Device, device);
        Assert.Equal(0, reply["state"]!["gems"]!.GetValue<int>());
        // The balances given up leave through the ledger, which still adds up to the balance.
        Assert.Equal((0L, 0L), await fx.ReadStoreAsync(store => store.GetLedgerSumAsync(p.PlayerId)));
        // p.Device still holds the old UUID here, so this must run before the next line adopts the
        // new one; from then on requests are accepted again.
        Assert.Equal(HttpStatusCode.Unauthorized, (await p.PostAsync("/refresh", new JsonObject())).Status);
        p.Device = device;
        var board = await p.OkAsync(HttpMethod.Get, "/leaderboards/lv1/global");
        // Looks for the nickname instead of an empty board, so rows of other drivers do not
        // matter.
        Assert.DoesNotContain(board["rows"]!.AsArray(), r => r!["nick"]!.GetValue<string>() == $"Driver{p.PlayerId}");
    }

    [Fact]
    public async Task A_confirmed_purchase_missing_from_the_device_comes_back_in_state()
    {
        await using var fx = await ServerFixture.StartAsync();
        var p = fx.NewPlayer();
        await p.StartAsync();
        // The default device state has 500 coins: the truck takes 300 and the engine upgrade below
        // takes 100, which leaves 100.
        Assert.True((await p.OkAsync(HttpMethod.Post, "/buy", new JsonObject { ["type"] = "vehicle", ["vehicle"] = "truck", ["gems"] = 0, ["coins"] = 300 }))["success"]!.GetValue<bool>());
        Assert.True((await p.OkAsync(HttpMethod.Post, "/buy", new JsonObject
        {
            ["type"] = "upgrade", ["vehicle"] = "jeep", ["upgrade"] = 0, ["level"] = 2, ["gems"] = 0, ["coins"] = 100,
        }))["success"]!.GetValue<bool>());

        // The device lost both purchases (it still reports jeep at engine level 1 and no truck).
        var reply = await p.StartAsync();
        var vehicles = reply["state"]!["vehicles"]!.AsObject();
        Assert.True(vehicles.ContainsKey("truck"));
        // Upgrade 0 is the first number in a vehicle's array, so jeep goes from 1,2,1,1 to
        // 2,2,1,1.
        Assert.Equal(2, vehicles["jeep"]![0]!.GetValue<int>());

        // A device that holds what it bought, at the balance the purchases left, is not corrected.
        var current = TestPlayer.State(coins: 100);
        current["vehicles"]!["truck"] = new JsonArray(1, 1, 1, 1);
        current["vehicles"]!["jeep"] = new JsonArray(2, 2, 1, 1);
        Assert.False((await p.StartAsync(new JsonObject { ["state"] = current })).ContainsKey("state"));
    }

    /// <summary>
    /// With only lv1 owned, lv2 and lv3 are on offer and lv4 is not. Buying lv2 for 12 of the 30
    /// gems takes it off the list and brings lv4 onto it.
    /// </summary>
    [Fact]
    public async Task A_level_purchase_unlocks_it_and_moves_the_prices_on()
    {
        await using var fx = await ServerFixture.StartAsync();
        var p = fx.NewPlayer();
        var start = await p.StartAsync(new JsonObject { ["state"] = TestPlayer.State(gems: 30, levels: ["lv1"]) });
        var levels = start["levels"]!.AsObject();
        Assert.Equal(12, levels["lv2"]!["price"]!["gems"]!.GetValue<int>());
        Assert.True(levels.ContainsKey("lv3"));
        Assert.False(levels.ContainsKey("lv4"));
        // The price the device saw goes along with the purchase and matches the 12 gems offered at
        // start.
        var bought = await p.OkAsync(HttpMethod.Post, "/buy", new JsonObject
        {
            ["type"] = "level", ["level"] = "lv2", ["price"] = new JsonObject { ["gems"] = 12, ["coins"] = 0 },
        });
        Assert.False(bought["levels"]!.AsObject().ContainsKey("lv2"));
        Assert.True(bought["levels"]!.AsObject().ContainsKey("lv4"));
    }

    [Fact]
    public async Task An_operator_gift_is_delivered_until_taken_and_taken_once()
    {
        await using var fx = await ServerFixture.StartAsync();
        var p = fx.NewPlayer();
        await p.StartAsync();
        // No player is named in the command, yet the gift reaches this one. The exit code 0 means
        // the command succeeded.
        Assert.Equal(0, await Program.Main(["--db", fx.Database, "--config", fx.ConfigPath, "admin", "gift", "--gems", "25", "--message", "Thanks for driving!"]));
        var reply = await p.StartAsync();
        Assert.Equal(25, reply["gift"]!["gems"]!.GetValue<int>());
        Assert.Equal("Thanks for driving!", reply["gift"]!["message"]!.GetValue<string>());
        var take = new JsonObject { ["player"] = p.Profile.ToString("D"), ["version"] = "0.1.0", ["platform"] = "Linux", ["action"] = "delete" };
        Assert.True((await p.OkAsync(HttpMethod.Post, "/gift", take))["success"]!.GetValue<bool>());
        // The second take is still answered with 200, as OkAsync demands, and only the success
        // flag says that nothing was left to take.
        Assert.False((await p.OkAsync(HttpMethod.Post, "/gift", take))["success"]!.GetValue<bool>());
        Assert.False((await p.StartAsync()).ContainsKey("gift"));
    }

    [Fact]
    public async Task Operator_config_changes_reach_the_next_reply_and_bad_values_are_refused()
    {
        await using var fx = await ServerFixture.StartAsync();
        var p = fx.NewPlayer();
        await p.StartAsync();
        Assert.Equal(0, await Program.Main(["--config", fx.ConfigPath, "admin", "config", "set", "adFrequency", "300"]));
        // A value that is not a number and an unknown key both end with exit code 1. The 300 read
        // at the end shows that neither disturbed the value set before.
        Assert.Equal(1, await Program.Main(["--config", fx.ConfigPath, "admin", "config", "set", "adFrequency", "often"]));
        Assert.Equal(1, await Program.Main(["--config", fx.ConfigPath, "admin", "config", "set", "noSuchKey", "1"]));
        // The running server is asked only after its clock has moved on two seconds, and then it
        // answers 300 without a restart.
        fx.Clock.Advance(TimeSpan.FromSeconds(2));
        Assert.Equal(300, (await p.StartAsync())["configuration"]!["adFrequency"]!.GetValue<int>());
    }

    [Fact]
    public async Task A_banned_player_is_refused_and_off_the_boards()
    {
        await using var fx = await ServerFixture.StartAsync();
        var cheat = fx.NewPlayer();
        var fair = fx.NewPlayer();
        await cheat.StartAsync();
        await fair.StartAsync();
        await cheat.DriveAsync("lv2", true, 600, 40);
        Assert.Equal(0, await Program.Main(["--db", fx.Database, "admin", "ban", "--player", cheat.PlayerId.ToString(System.Globalization.CultureInfo.InvariantCulture)]));
        // The running server learns of the operator's change within its cache age.
        fx.Clock.Advance(TimeSpan.FromSeconds(3));
        // A banned player gets 403, unlike the 401 that a wrong device gets.
        Assert.Equal(HttpStatusCode.Forbidden, (await cheat.PostAsync("/refresh", new JsonObject())).Status);
        var board = await fair.OkAsync(HttpMethod.Get, "/leaderboards/lv2/global");
        // The fair player has not driven, so an empty board means that the banned player's
        // completed ride is gone from it.
        Assert.Empty(board["rows"]!.AsArray());
    }
}
