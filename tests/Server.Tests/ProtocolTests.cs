/*
 * Pins down single points of what games and the server say to each other: coin limits, style
 * names, profile fields, operator notices, sign-in, and ghost addresses. Each test starts its own
 * ServerFixture, acts as a game through TestPlayer, and reads the JSON reply. Where the reply is
 * not enough, it looks into the store through ReadStoreAsync, or changes a row there and starts
 * the player again. Tests that change the configuration of a running server advance the fixture's
 * clock before they ask again.
 */
using System.Net;
using System.Text.Json.Nodes;
using Quarnel.Server.Game;

namespace Quarnel.Server.Tests;

/// <summary>Keys and values games send and read, as the server speaks them.</summary>
public sealed class ProtocolTests
{
    /// <summary>
    /// Each row holds the reason, the operator's total or null, the coins reported, and whether the
    /// ride should be flagged. The limit is inclusive: 500 of 500 passes and 501 does not. An
    /// operator total replaces the level file's in both directions: 700 lets 601 through, and 300
    /// flags 400, which the file alone would allow.
    /// </summary>
    public static TheoryData<string, int?, int, bool> CoinTotals => new()
    {
        { "the level file's 500 coins", null, 500, false },
        { "one over the level file's total", null, 501, true },
        { "601 under an operator total of 700", 700, 601, false },
        { "701 over an operator total of 700", 700, 701, true },
        { "the operator lowered the total to 300", 300, 400, true },
    };

    [Theory]
    [MemberData(nameof(CoinTotals))]
    public async Task Ride_coins_are_held_to_the_operators_per_level_total_when_there_is_one(string why, int? operatorTotal, int coins, bool flagged)
    {
        await using var fx = await ServerFixture.StartAsync(withRivals: false);
        if (operatorTotal is { } total)
        {
            // Set returns null when it accepts the value. In this raw string the doubled braces
            // around total are the interpolation and the single ones are JSON, so 700 gives
            // {"lv2":700}.
            Assert.Null(RemoteConfigFile.Set(fx.ConfigPath, "levelCoins", $$"""{"lv2":{{total}}}"""));
            // The server was already running when the file changed; two seconds on its clock let
            // it notice the new total.
            fx.Clock.Advance(TimeSpan.FromSeconds(2));
        }
        var p = fx.NewPlayer();
        await p.StartAsync();
        // Distance and time suit the 600 m level, so the coins alone decide whether the ride is
        // flagged.
        var ride = TestPlayer.Ride(Guid.NewGuid(), "lv2", true, 600, 60, coins: coins);
        var reply = await p.OkAsync(HttpMethod.Post, "/ride", ride);
        // This is the player's first ride and so their best; an upload is asked for unless the
        // ride is flagged.
        Assert.True(reply["upload"]!.GetValue<bool>() == !flagged, why);
        var stored = await fx.ReadStoreAsync(store => store.GetRideAsync(Guid.Parse(ride["uuid"]!.GetValue<string>())));
        Assert.Equal(flagged, stored!.Flagged);
    }

    [Fact]
    public async Task Empty_style_names_mean_none_and_other_names_must_be_identifiers()
    {
        await using var fx = await ServerFixture.StartAsync(withRivals: false);
        var p = fx.NewPlayer();
        await p.StartAsync();
        var plain = TestPlayer.Ride(Guid.NewGuid(), "lv1", true, 600, 60);
        plain["outfit"] = "";
        plain["headgear"] = "";
        plain["livery"] = "";
        await p.OkAsync(HttpMethod.Post, "/ride", plain);
        var stored = await fx.ReadStoreAsync(store => store.GetRideAsync(Guid.Parse(plain["uuid"]!.GetValue<string>())));
        // The store must hold null rather than an empty string, so that "no style" has one form.
        Assert.Equal((null, null, null), (stored!.Outfit, stored.Headgear, stored.Livery));

        var odd = TestPlayer.Ride(Guid.NewGuid(), "lv1", true, 600, 60);
        // The space is what makes this name invalid; the rest of the ride matches the accepted one
        // above.
        odd["livery"] = "red stripes";
        Assert.Equal(HttpStatusCode.BadRequest, (await p.PostAsync("/ride", odd)).Status);
    }

    [Fact]
    public async Task The_profile_carries_the_coin_doubler_and_the_selected_styles_the_server_keeps()
    {
        await using var fx = await ServerFixture.StartAsync(withRivals: false);
        var p = fx.NewPlayer();
        var first = await p.StartAsync();
        Assert.False(first["profile"]!.AsObject().ContainsKey("coinDoublerValid"));
        // Writes the row straight into the database behind the running server. The returned true
        // only satisfies the signature, which wants a result.
        await fx.ReadStoreAsync(store => store.WithPlayerAsync(p.PlayerId, async row =>
        {
            row!.CoinDoublerValid = 1_780_003_600;
            row.Outfit = "racer";
            row.Headgear = "baseballCap";
            await store.UpdatePlayerAsync(row);
            return true;
        }));
        // Starting again fetches a new profile, which must show values the game itself never sent.
        var profile = (await p.StartAsync())["profile"]!;
        Assert.Equal((1_780_003_600L, "racer", "baseballCap"),
            (profile["coinDoublerValid"]!.GetValue<long>(), profile["outfit"]!.GetValue<string>(), profile["headgear"]!.GetValue<string>()));
    }

    [Fact]
    public async Task Operator_update_notices_reach_older_games_and_messages_reach_each_player_once()
    {
        await using var fx = await ServerFixture.StartAsync(withRivals: false);
        // Naming the running server's database and configuration file lets the commands reach it
        // from outside, as an operator's tool would.
        var options = new GameServerOptions { Database = fx.Database, ConfigPath = fx.ConfigPath };
        // Exit code 0 means success. The repeated --changelog options become one list in the order
        // given, which is checked below.
        Assert.Equal(0, await Admin.AdminCommands.RunAsync(options,
            ["update", "--version", "0.2.0", "--bonus", "5", "--changelog", "New worlds", "--changelog", "Hovercraft"], TextWriter.Null, TextWriter.Null));
        Assert.Equal(0, await Admin.AdminCommands.RunAsync(options,
            ["message", "--title", "Race week", "--text", "Double stars on forest levels", "--url", "https://quarnel.example/news"], TextWriter.Null, TextWriter.Null));
        fx.Clock.Advance(TimeSpan.FromSeconds(2));

        var p = fx.NewPlayer();
        var first = await p.StartAsync();
        Assert.Equal(5, first["update"]!["bonus"]!.GetValue<int>());
        Assert.Equal(["New worlds", "Hovercraft"], first["update"]!["changelog"]!.AsArray().Select(l => l!.GetValue<string>()));
        Assert.Equal("Race week", first["message"]!["title"]!.GetValue<string>());
        Assert.Equal("https://quarnel.example/news", first["message"]!["url"]!.GetValue<string>());
        // The same player starts a second time: the message has been delivered and is gone, but
        // the update notice stays while the game's version is older.
        var again = await p.StartAsync();
        Assert.Null(again["message"]);
        Assert.NotNull(again["update"]);

        using var request = new HttpRequestMessage(HttpMethod.Post, "/api/simple/start") { Content = new StringContent("{}") };
        p.AddIdentity(request);
        // AddIdentity has already set a version, and Add would put a second value beside it, so
        // the old one goes first. With 0.2.0 the game is as new as the announced update and gets
        // no notice.
        request.Headers.Remove("QV-Version");
        request.Headers.Add("QV-Version", "0.2.0");
        using var current = await fx.Http.SendAsync(request);
        Assert.Null(JsonNode.Parse(await current.Content.ReadAsStringAsync())!["update"]);
    }

    /// <summary>
    /// Stands in for a real sign-in provider: one provider and code pair yields an account id, and
    /// anything else yields null, which the server treats as a refusal.
    /// </summary>
    private sealed class FakeProvider : ISignInVerifier
    {
        public Task<string?> VerifyAsync(string provider, string authCode, CancellationToken ct) =>
            Task.FromResult(provider == "google" && authCode == "one-time-code" ? "g-1234567890" : null);
    }

    [Fact]
    public async Task A_linked_sign_in_reports_the_providers_account_id_and_never_the_code()
    {
        await using var fx = await ServerFixture.StartAsync(configure: o => o.SignIn = new FakeProvider(), withRivals: false);
        var p = fx.NewPlayer();
        var start = await p.StartAsync(new JsonObject
        {
            ["tzOffset"] = 0, ["auth"] = new JsonObject { ["provider"] = "google", ["authCode"] = "one-time-code" },
        });
        // Comparing the whole JSON text also proves that the entry carries no field besides
        // provider and id.
        Assert.Equal("""[{"provider":"google","id":"g-1234567890"}]""", start["accounts"]!.ToJsonString());
        Assert.DoesNotContain("one-time-code", start.ToJsonString());

        // A code the provider refuses links nothing and says so; the earlier link stays.
        var (status, _) = await p.PostAsync("/auth", new JsonObject { ["auth"] = new JsonObject { ["provider"] = "google", ["authCode"] = "forged" } });
        Assert.Equal(HttpStatusCode.UnprocessableEntity, status);
        Assert.Equal("g-1234567890", (await p.StartAsync())["accounts"]![0]!["id"]!.GetValue<string>());
    }

    [Fact]
    public async Task Ghost_urls_are_under_the_configured_public_origin_whatever_host_the_request_named()
    {
        // Rivals stay on here because the new player has driven nothing: the ghost on the lv1
        // board comes from the fixture's rival ride.
        await using var fx = await ServerFixture.StartAsync(configure: o => o.PublicOrigin = "https://play.quarnel.example");
        var p = fx.NewPlayer();
        await p.StartAsync();
        using var request = new HttpRequestMessage(HttpMethod.Get, "/leaderboards/lv1/global");
        p.AddIdentity(request);
        // Replaces the Host header the client would derive from the address. A server building
        // links from the request would put this name in the ghost URL.
        request.Headers.Host = "internal-backend:8080";
        using var response = await fx.Http.SendAsync(request);
        var ghost = JsonNode.Parse(await response.Content.ReadAsStringAsync())!["ghost"]!["url"]!.GetValue<string>();
        Assert.StartsWith("https://play.quarnel.example/ghosts/", ghost);
    }
}
