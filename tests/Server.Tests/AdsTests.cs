/*
 * Exercises the ad endpoints of the server: fill, impression, click, reward and free gift, plus
 * the operator's ads.json. A rewarded fill returns a token. It pays out after the impression has
 * been reported and the ad's length has passed on the server's clock. The fixture's clock is moved
 * by hand, so waits of seconds, hours or days cost no real time. Balances are read from the stored
 * player state and not taken from the replies.
 */
using System.Net;
using System.Text.Json.Nodes;

namespace Quarnel.Server.Tests;

[Collection(PostgresCollection.Name)]
public sealed class AdsTests
{
    /// <summary>
    /// The defaults ask for a rewarded ad from the "house" inventory. The reply is returned even
    /// when nothing was filled, so callers check "fill" themselves.
    /// </summary>
    private static async Task<JsonObject> FillAsync(TestPlayer p, string format = "rewarded", string inventory = "house") =>
        await p.OkAsync(HttpMethod.Post, "/ads/fill", new JsonObject { ["format"] = format, ["unit"] = "house-" + format, ["inventory"] = inventory });

    /// <summary>A rewarded ad filled and put on screen; returns its token and how long it runs.</summary>
    private static async Task<(string Token, int Duration)> WatchStartAsync(TestPlayer p)
    {
        var fill = await FillAsync(p);
        Assert.True(fill["fill"]!.GetValue<bool>());
        // The impression is what starts the watching time. A token whose ad was filled but not
        // shown stays worthless however long one waits.
        await p.OkAsync(HttpMethod.Post, "/ads/impression", new JsonObject { ["responseId"] = fill["responseId"]!.GetValue<string>() });
        return (fill["token"]!.GetValue<string>(), fill["ad"]!["duration"]!.GetValue<int>());
    }

    /// <summary>The reward token of a rewarded ad put on screen and watched to its end (the server's clock moved past its length).</summary>
    internal static async Task<string> WatchedTokenAsync(ServerFixture fx, TestPlayer p)
    {
        var (token, duration) = await WatchStartAsync(p);
        // Moves the clock of the whole fixture, so other waits of the test grow shorter by the
        // same amount.
        fx.Clock.Advance(TimeSpan.FromSeconds(duration));
        return token;
    }

    /// <summary>
    /// Returns the status along with the body because many claims here are meant to be refused.
    /// </summary>
    private static Task<(HttpStatusCode Status, JsonNode? Body)> ClaimAsync(TestPlayer p, string token, string kind) =>
        p.PostAsync("/ads/reward", new JsonObject { ["token"] = token, ["kind"] = kind });

    private static string? Pg => Environment.GetEnvironmentVariable("QUARNEL_TEST_PG");

    private static Task<long> QueryAsync(ServerFixture fx, string sql, Guid profile) =>
        fx.ReadStoreAsync(store => store.SqlAsync(async (c, tx) =>
            Convert.ToInt64(await Game.AdSql.ScalarAsync(c, tx, sql, ("u", profile.ToString("D"))))));

    /// <summary>
    /// Blocks on the store read so that the balance can stand directly inside an assertion.
    /// </summary>
    private static long Gems(ServerFixture fx, TestPlayer p) =>
        fx.ReadStoreAsync(async store => JsonNode.Parse((await store.FindPlayerByProfileAsync(p.Profile))!.StateJson)!["gems"]!.GetValue<long>())
            .GetAwaiter().GetResult();

    [Fact]
    public Task A_rewarded_ad_grants_its_ad_gems_once_only_after_its_full_length_and_then_waits_on_the_servers_clock() => AdGemsAsync(null);

    [PostgresFact]
    public Task Ad_gems_on_postgres_are_granted_once_and_wait_the_same() => AdGemsAsync(Pg);

    /// <summary>
    /// The scenario shared by the default database (null) and PostgreSQL. It starts with 10 gems
    /// and goes to 12 and then 14 through two granted ads, with a replayed token, an early claim
    /// and a claim without a token in between.
    /// </summary>
    private static async Task AdGemsAsync(string? postgres)
    {
        await using var fx = await ServerFixture.StartAsync(postgres);
        var p = fx.NewPlayer();
        await p.StartAsync(new JsonObject { ["state"] = TestPlayer.State(gems: 10) });
        var (token, duration) = await WatchStartAsync(p);
        Assert.InRange(duration, 15, 30);

        // Five seconds short of the end the claim is refused, but the token is not used up: the
        // same one is granted once the remaining five seconds have passed.
        fx.Clock.Advance(TimeSpan.FromSeconds(duration - 5));
        Assert.Equal(HttpStatusCode.Conflict, (await ClaimAsync(p, token, "ad-gems")).Status);
        fx.Clock.Advance(TimeSpan.FromSeconds(5));
        var granted = (await ClaimAsync(p, token, "ad-gems")).Body!;
        Assert.True(granted["granted"]!.GetValue<bool>());
        Assert.Equal(2, granted["gems"]!.GetValue<int>());
        Assert.Equal(fx.Clock.GetUtcNow().ToUnixTimeSeconds(), granted["profile"]!["adGems"]!.GetValue<long>());
        Assert.Equal(12, Gems(fx, p));

        var replay = await ClaimAsync(p, token, "ad-gems");
        Assert.Equal(HttpStatusCode.Conflict, replay.Status);
        Assert.Contains("already used", replay.Body!.ToJsonString());

        var (second, length) = await WatchStartAsync(p);
        fx.Clock.Advance(TimeSpan.FromSeconds(length));
        // The token is valid here, so this is a reply with granted false and not an error status.
        // The 600 seconds count from the first grant, so after a 20-second ad 580 remain.
        var early = (await ClaimAsync(p, second, "ad-gems")).Body!;
        Assert.False(early["granted"]!.GetValue<bool>());
        Assert.Equal(600 - length, early["wait"]!.GetValue<long>());
        fx.Clock.Advance(TimeSpan.FromSeconds(600));
        var (third, _) = await WatchStartAsync(p);
        // Thirty seconds cover the longest ad in the range asserted above, so the third ad's own
        // duration is not needed.
        fx.Clock.Advance(TimeSpan.FromSeconds(30));
        Assert.True((await ClaimAsync(p, third, "ad-gems")).Body!["granted"]!.GetValue<bool>());
        Assert.Equal(14, Gems(fx, p));
        // The general state endpoint must not be a way around the token: 50 gems claimed without
        // one are refused and the balance stays at 14.
        Assert.Equal(HttpStatusCode.Conflict, (await p.PostAsync("/state", new JsonObject { ["context"] = "ad-gems", ["gems"] = 50 })).Status);
        Assert.Equal(14, Gems(fx, p));
    }

    [Fact]
    public async Task A_skipped_forged_or_borrowed_token_grants_nothing()
    {
        await using var fx = await ServerFixture.StartAsync();
        var p = fx.NewPlayer();
        var other = fx.NewPlayer();
        await p.StartAsync(new JsonObject { ["state"] = TestPlayer.State(gems: 10) });
        await other.StartAsync();

        // Filled without an impression. Five minutes is longer than any ad length expected here,
        // so the refusal is due to the missing impression and not to time.
        var skipped = await FillAsync(p);
        fx.Clock.Advance(TimeSpan.FromMinutes(5));
        Assert.Equal(HttpStatusCode.Conflict, (await ClaimAsync(p, skipped["token"]!.GetValue<string>(), "ad-gems")).Status);

        var (token, _) = await WatchStartAsync(p);
        fx.Clock.Advance(TimeSpan.FromMinutes(1));
        // A token is bound to the player it was issued to. Another player's claim, a changed
        // ending and an invented token give Forbidden, while a genuine token claimed too early
        // gives Conflict.
        Assert.Equal(HttpStatusCode.Forbidden, (await ClaimAsync(other, token, "ad-gems")).Status);
        Assert.Equal(HttpStatusCode.Forbidden, (await ClaimAsync(p, token[..^2] + "xx", "ad-gems")).Status);
        Assert.Equal(HttpStatusCode.Forbidden, (await ClaimAsync(p, Guid.NewGuid().ToString("N") + ".abc", "ad-gems")).Status);
        Assert.Null((await FillAsync(p, "interstitial"))["token"]);
        Assert.Equal(10, Gems(fx, p));
        // The owner's claim still succeeds after the failed attempts, so a refusal does not
        // consume the token.
        Assert.True((await ClaimAsync(p, token, "ad-gems")).Body!["granted"]!.GetValue<bool>());
    }

    [Fact]
    public async Task The_free_gift_is_taken_refused_while_waiting_doubled_once_by_an_ad_and_offered_again_after_its_interval()
    {
        await using var fx = await ServerFixture.StartAsync();
        var p = fx.NewPlayer();
        await p.StartAsync(new JsonObject { ["state"] = TestPlayer.State(gems: 0) });
        var taken = await p.OkAsync(HttpMethod.Post, "/ads/free-gift", new JsonObject());
        Assert.True(taken["granted"]!.GetValue<bool>());
        Assert.Equal(5, taken["gems"]!.GetValue<int>());
        // 14400 seconds are four hours, so after one hour the refusal below reports 3 * 3600
        // seconds left.
        Assert.Equal(14400, taken["wait"]!.GetValue<long>());

        fx.Clock.Advance(TimeSpan.FromHours(1));
        var refused = await p.OkAsync(HttpMethod.Post, "/ads/free-gift", new JsonObject());
        Assert.False(refused["granted"]!.GetValue<bool>());
        Assert.Equal(3 * 3600, refused["wait"]!.GetValue<long>());

        var (token, duration) = await WatchStartAsync(p);
        fx.Clock.Advance(TimeSpan.FromSeconds(duration));
        // An ad claimed as "free-gift" repeats the 5 gems of the gift just taken, making 10. A
        // second ad for the same gift is a conflict, though its token is new and fully watched.
        Assert.Equal(5, (await ClaimAsync(p, token, "free-gift")).Body!["gems"]!.GetValue<int>());
        var (again, _) = await WatchStartAsync(p);
        fx.Clock.Advance(TimeSpan.FromSeconds(30));
        Assert.Equal(HttpStatusCode.Conflict, (await ClaimAsync(p, again, "free-gift")).Status);
        Assert.Equal(10, Gems(fx, p));

        // With the hour and the ads already passed, three more hours go beyond the four-hour
        // interval.
        fx.Clock.Advance(TimeSpan.FromHours(3));
        Assert.True((await p.OkAsync(HttpMethod.Post, "/ads/free-gift", new JsonObject()))["granted"]!.GetValue<bool>());
        Assert.Equal(15, Gems(fx, p));
        // The status is not checked, only the outcome: reporting a gift through the state endpoint
        // while the next one is still waiting adds nothing.
        await p.PostAsync("/state", new JsonObject { ["context"] = "free-gift", ["gems"] = 5 });
        Assert.Equal(15, Gems(fx, p));
    }

    [Fact]
    public async Task The_operators_inventory_sets_fill_value_and_a_daily_cap_per_player_and_records_impressions_and_clicks()
    {
        await using var fx = await ServerFixture.StartAsync();
        // Has one interstitial ad with a cap of 2 a day, one inventory that fills and one with a
        // fill rate of 0. The format's own cap of 0 does not block the two fills below, so the
        // ad's cap is the one that counts.
        File.WriteAllText(Path.Combine(fx.Folder, "ads.json"), """
            {"currency":"USD","inventories":{"house":{"fillRate":1,"ecpm":6.5},"video":{"fillRate":0,"ecpm":9}},
             "dailyCaps":{"interstitial":0},
             "ads":[{"id":"snow","formats":["interstitial"],"dailyCap":2,"title":"Snow Peaks","scene":"snow","vehicle":"pickup","target":"world:snow"}]}
            """);
        var p = fx.NewPlayer();
        await p.StartAsync();
        var first = await FillAsync(p, "interstitial");
        Assert.Equal("Snow Peaks", first["ad"]!["title"]!.GetValue<string>());
        // The eCPM is a price for a thousand impressions: 6.5 / 1000 = 0.0065 USD for one, which
        // is 6500 micros.
        Assert.Equal(6500, first["value"]!["micros"]!.GetValue<long>());
        Assert.Equal("USD", first["value"]!["currency"]!.GetValue<string>());
        // Refused because no ad in the inventory lists the rewarded format. The next line is
        // refused by the fill rate of 0.
        Assert.False((await FillAsync(p, "rewarded"))["fill"]!.GetValue<bool>());
        Assert.False((await FillAsync(p, "interstitial", "video"))["fill"]!.GetValue<bool>());

        // Two ads are filled, shown and clicked, which uses up the daily cap of 2, so the next
        // fill comes back empty.
        foreach (var fill in new[] { first, await FillAsync(p, "interstitial") })
        {
            var id = fill["responseId"]!.GetValue<string>();
            await p.OkAsync(HttpMethod.Post, "/ads/impression", new JsonObject { ["responseId"] = id });
            await p.OkAsync(HttpMethod.Post, "/ads/click", new JsonObject { ["responseId"] = id });
        }
        Assert.False((await FillAsync(p, "interstitial"))["fill"]!.GetValue<bool>());
        Assert.Equal(2, await QueryAsync(fx, "SELECT COUNT(*) FROM ad_fills f JOIN players p ON p.id = f.player_id WHERE p.profile_uuid = @u AND click_at IS NOT NULL", p.Profile));
        Assert.Equal(HttpStatusCode.NotFound, (await p.PostAsync("/ads/impression", new JsonObject { ["responseId"] = "nosuchad" })).Status);

        fx.Clock.Advance(TimeSpan.FromDays(1));
        Assert.True((await FillAsync(p, "interstitial"))["fill"]!.GetValue<bool>());
        Assert.Equal(HttpStatusCode.BadRequest, (await p.PostAsync("/ads/fill", new JsonObject { ["format"] = "popup" })).Status);
    }

    [Fact]
    public async Task An_edit_of_the_inventory_is_served_within_seconds_and_a_broken_edit_keeps_the_last_good_one()
    {
        await using var fx = await ServerFixture.StartAsync();
        var path = Path.Combine(fx.Folder, "ads.json");
        // Builds a small valid inventory in which just the title varies, so the title served tells
        // which version of the file the server is using.
        static string Inventory(string title) => new JsonObject
        {
            ["inventories"] = new JsonObject { ["house"] = new JsonObject { ["fillRate"] = 1, ["ecpm"] = 2 } },
            ["ads"] = new JsonArray(new JsonObject { ["id"] = "one", ["formats"] = new JsonArray("interstitial"), ["title"] = title }),
        }.ToJsonString();
        File.WriteAllText(path, Inventory("Before"));
        var p = fx.NewPlayer();
        await p.StartAsync();
        Assert.Equal("Before", (await FillAsync(p, "interstitial"))["ad"]!["title"]!.GetValue<string>());

        // The order matters: the broken text comes after the good edit, so "After" is the last
        // inventory that could be read and must go on being served.
        foreach (var (text, expected) in new[] { (Inventory("After"), "After"), ("{\"ads\": [ broken", "After") })
        {
            File.WriteAllText(path, text);
            // Two writes in quick succession can carry the same file time. Moving it a second
            // ahead makes the edit visible to a check of the modification time.
            File.SetLastWriteTimeUtc(path, File.GetLastWriteTimeUtc(path).AddSeconds(1));
            // The server need not look at the file on each request, so its clock is moved on by
            // six seconds before the new title is expected.
            fx.Clock.Advance(TimeSpan.FromSeconds(6));
            Assert.Equal(expected, (await FillAsync(p, "interstitial"))["ad"]!["title"]!.GetValue<string>());
        }
    }
}
