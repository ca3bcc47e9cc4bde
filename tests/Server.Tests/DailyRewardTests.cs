/*
 * Checks the daily reward calendar through the HTTP API, with days passing only as the fixture's
 * clock is advanced. Most tests start a session to see which day is offered, claim it with a post
 * to /state, move the clock and look again. The session start carries the player's time zone
 * offset, which decides when the next day begins. The last test replaces the calendar through the
 * admin command and follows a style reward into the player's owned outfits.
 */
using System.Net;
using System.Text.Json.Nodes;

namespace Quarnel.Server.Tests;

public sealed class DailyRewardTests
{
    /// <summary>
    /// Starts a session and reads the offered day; null means the reply held no calendar, as after
    /// the day's reward is taken. The offset is in seconds, so UTC+13 is 46800.
    /// </summary>
    private static async Task<int?> OfferedDayAsync(TestPlayer p, int tz = 0)
    {
        var reply = await p.StartAsync(new JsonObject { ["tzOffset"] = tz, ["state"] = TestPlayer.State() });
        return reply["dailyReward"]?["day"]?.GetValue<int>();
    }

    private static Task<JsonObject> TakeAsync(TestPlayer p, int day) =>
        p.OkAsync(HttpMethod.Post, "/state", new JsonObject { ["day"] = day, ["context"] = "daily-reward", ["player"] = p.Profile.ToString("D") });

    [Fact]
    public async Task Consecutive_days_climb_the_calendar_and_a_missed_day_starts_again()
    {
        await using var fx = await ServerFixture.StartAsync();
        var p = fx.NewPlayer();
        var first = await p.StartAsync();
        var calendar = first["dailyReward"]!.AsObject();
        Assert.Equal(7, calendar["cards"]!.AsArray().Count);
        Assert.Equal("coins", calendar["reward"]![0]!["type"]!.GetValue<string>());
        for (var day = 1; day <= 7; day++)
        {
            Assert.Equal(day, await OfferedDayAsync(p));
            await TakeAsync(p, day);
            Assert.Null(await OfferedDayAsync(p));
            fx.Clock.Advance(TimeSpan.FromDays(1));
        }
        // Seven rewards were taken on seven consecutive days, so the eighth day wraps round to 1.
        Assert.Equal(1, await OfferedDayAsync(p));
        await TakeAsync(p, 1);
        fx.Clock.Advance(TimeSpan.FromDays(1));
        Assert.Equal(2, await OfferedDayAsync(p));
        // Day 2 was offered but not taken. Being offered a day does not keep the run going, so the
        // next day is 1 again.
        fx.Clock.Advance(TimeSpan.FromDays(1));
        Assert.Equal(1, await OfferedDayAsync(p));
    }

    [Fact]
    public async Task The_day_turns_at_the_players_midnight()
    {
        await using var fx = await ServerFixture.StartAsync();
        var p = fx.NewPlayer();
        // 10:00 UTC is 23:00 at UTC+13.
        Assert.Equal(1, await OfferedDayAsync(p, tz: 13 * 3600));
        await TakeAsync(p, 1);
        // 23:00 plus an hour and a half is 00:30 the next day for the player, while in UTC it is
        // still 11:30 on the same day.
        fx.Clock.Advance(TimeSpan.FromHours(1.5));
        Assert.Equal(2, await OfferedDayAsync(p, tz: 13 * 3600));
    }

    [Fact]
    public async Task A_day_is_taken_once_and_only_the_due_day()
    {
        await using var fx = await ServerFixture.StartAsync();
        var p = fx.NewPlayer();
        await p.StartAsync();
        // Day 1 is due, so claiming day 3 conflicts. The refusal must leave day 1 open, which the
        // next claim relies on.
        var body = new JsonObject { ["day"] = 3, ["context"] = "daily-reward" };
        Assert.Equal(HttpStatusCode.Conflict, (await p.PostAsync("/state", body)).Status);
        await TakeAsync(p, 1);
        Assert.Equal(HttpStatusCode.Conflict, (await p.PostAsync("/state", new JsonObject { ["day"] = 1, ["context"] = "daily-reward" })).Status);
    }

    [Fact]
    public async Task A_refresh_offers_the_calendar_only_on_a_new_day()
    {
        await using var fx = await ServerFixture.StartAsync();
        var p = fx.NewPlayer();
        await p.StartAsync();
        // The start already showed today's calendar, so a refresh leaves it out even though the
        // reward is untaken. A repeated start, by contrast, offers it again until it is taken.
        Assert.Null((await p.OkAsync(HttpMethod.Post, "/refresh", new JsonObject()))["dailyReward"]);
        fx.Clock.Advance(TimeSpan.FromDays(1));
        Assert.NotNull((await p.OkAsync(HttpMethod.Post, "/refresh", new JsonObject()))["dailyReward"]);
        Assert.Null((await p.OkAsync(HttpMethod.Post, "/refresh", new JsonObject()))["dailyReward"]);
    }

    [Fact]
    public async Task A_style_reward_is_owned_from_then_on()
    {
        await using var fx = await ServerFixture.StartAsync();
        // The command writes the new one-card calendar outside the running server, which has to
        // pick it up before the player's first start.
        Assert.Equal(0, await Program.Main(["--config", fx.ConfigPath, "admin", "config", "set", "dailyRewards",
            """[{"card":"outfit","type":"outfit","amount":0,"identifier":"racer","items":[{"type":"outfit","amount":0,"identifier":"racer"}]}]"""]));
        fx.Clock.Advance(TimeSpan.FromSeconds(2));
        var p = fx.NewPlayer();
        var reply = await p.StartAsync();
        Assert.Equal("racer", reply["dailyReward"]!["reward"]![0]!["identifier"]!.GetValue<string>());
        var taken = await TakeAsync(p, 1);
        Assert.Equal("racer", taken["styles"]!["outfits"]![0]!.GetValue<string>());
        // A new session lists the outfit too, so it was stored with the player and not merely
        // echoed in the claim's reply.
        Assert.Equal("racer", (await p.StartAsync())["styles"]!["outfits"]![0]!.GetValue<string>());
    }
}
