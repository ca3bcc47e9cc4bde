/*
 * Decides and books rewards and charges that a player's device reports. StateAsync and
 * TakeGiftAsync work inside WithPlayerAsync: they parse the player's state, post to the ledger,
 * write the state back to the record and then store it. AllowedAsync only decides, returning
 * amounts and a token or a refusal, while the daily reward has its own path that throws when a
 * claim is wrong. DailyOffer and TakeDailyRewardAsync work out the due day from the same fields,
 * so a change to one must be made in the other.
 */
using System.Text.Json.Nodes;
using Quarnel.Server.Http;
using Quarnel.Server.Storage;

namespace Quarnel.Server.Game;

/// <summary>What a "/state" report asks for: a context and, for the balance contexts, the change in gems and coins.</summary>
internal sealed record StateRequest(string Context, int Day, int Gems, int Coins);

/// <summary>Rewards and balance changes reported by the device: the daily reward calendar, free gifts, ad rewards, refuels, developer gifts.</summary>
internal static class Grants
{
    /// <summary>
    /// A new context also needs a case in AllowedAsync, or its reports are refused as unknown;
    /// "daily-reward" has none because StateAsync handles it first.
    /// </summary>
    public static readonly string[] StateContexts =
        ["free-gift", "rewarded-ad", "ad-gems", "coin-doubler", "double-earnings", "refuel", "daily-reward"];

    /// <summary>The calendar offer for today, or null when today's reward was taken.</summary>
    public static JsonObject? DailyOffer(ServerContext server, PlayerRecord player, long now)
    {
        // The day is counted in the player's own time zone, and the claim must use the same
        // offset, or an offer could be shown that the claim then refuses.
        var today = DailyRewardCalendar.LocalDay(now, player.TzOffset);
        if (player.DailyLastDay == today)
        {
            return null;
        }
        var calendar = server.Config.Calendar;
        return calendar.ToReply(calendar.DayFor(player.DailyStreak, player.DailyLastDay, today));
    }

    /// <summary>Takes a reported grant or spend as far as the server's rules allow it (the timers, the configured amounts, the
    /// last ride's coins, the doubler the server granted); what they do not allow is not taken, the player is marked for
    /// review and the reply carries the server's state.</summary>
    public static async Task<JsonObject> StateAsync(ServerContext server, PlayerRecord caller, StateRequest request)
    {
        var now = server.Now;
        // The decision reads and changes p, the record handed to the callback, and not caller; the
        // reply is built from the returned player for the same reason.
        var (player, state, correct) = await server.WithPlayerAsync(caller, async p =>
        {
            var state = PlayerState.Parse(p.StateJson);
            var correct = false;
            if (request.Context == "daily-reward")
            {
                await TakeDailyRewardAsync(server, p, state, request.Day, now);
            }
            else
            {
                var (gems, coins, token, refusal) = await AllowedAsync(server, p, request, now);
                // Gems missing from the state count as 0. With 3 gems and a charge of 5 the sum is
                // -2, so the refuel is refused before anything is posted.
                if (refusal is null && (Fields.AsLong(state["gems"]) ?? 0) + gems < 0)
                {
                    refusal = "not enough gems";
                }
                if (refusal is not null)
                {
                    // A refusal does not throw: the request still gets a normal reply, and p is
                    // still stored below with whatever Review changed on it.
                    correct = Authority.Review(p, $"{request.Context}: {refusal}");
                }
                else if (gems != 0 || coins != 0)
                {
                    var paid = await Ledger.PostAsync(server, p, state, new LedgerEntry(now, gems < 0 || coins < 0 ? "spend" : "grant",
                        request.Context, gems, coins, "{}", token));
                    // The server's amounts are posted, not the reported ones. If the device says
                    // 10 gems and the configuration gives 5, then 5 are posted and the reply
                    // carries the state so that the device can follow.
                    correct = !paid || gems != request.Gems || coins != request.Coins;
                    // The timers move only after a payment, so a repeat that pays nothing does not
                    // lengthen the wait. FreeGiftAt also opens the time in which "rewarded-ad" may
                    // double the gift.
                    if (paid && request.Context == "free-gift")
                    {
                        p.FreeGiftAt = now;
                    }
                    else if (paid && request.Context == "ad-gems")
                    {
                        p.AdGemsAt = now;
                    }
                }
            }
            // The parsed state is separate from the stored text, so it must be written back before
            // the update or the change is lost.
            p.StateJson = state.ToJsonString();
            await server.Store.UpdatePlayerAsync(p);
            return (p, state, correct);
        });
        var reply = new JsonObject();
        if (request.Context == "daily-reward")
        {
            reply["styles"] = Replies.Styles(player);
        }
        reply["profile"] = Replies.Profile(player);
        if (correct)
        {
            reply["state"] = Authority.Reply(state);
        }
        return reply.WithTime(server);
    }

    /// <summary>What the server grants (or charges) for a report: the amounts, a token that makes it pay once, or a refusal.</summary>
    private static async Task<(int Gems, int Coins, string? Token, string? Refusal)> AllowedAsync(ServerContext server, PlayerRecord p, StateRequest r, long now)
    {
        var config = server.Config;
        switch (r.Context)
        {
            case "free-gift":
                // A FreeGiftAt of 0 means no gift was taken yet, so the first one skips the wait;
                // later ones are due once the full interval has passed. The reported gems need
                // only be positive, as the amount comes from the configuration.
                return now - p.FreeGiftAt < config.FreeGiftInterval && p.FreeGiftAt > 0
                    ? (0, 0, null, "the free gift is not due yet")
                    : r.Coins != 0 || r.Gems <= 0 ? (0, 0, null, "a free gift is gems") : (config.FreeGift, 0, $"free-gift:{p.Id}:{now}", null);
            case "rewarded-ad":
                // The advert doubles the free gift just taken, once.
                return p.FreeGiftAt <= 0 || now - p.FreeGiftAt > 3600
                    ? (0, 0, null, "no free gift to double")
                    : (config.FreeGift, 0, $"gift-doubled:{p.Id}:{p.FreeGiftAt}", null);
            // The reported amounts are not looked at here; a difference from the configured gems
            // shows up in StateAsync as a correction.
            case "ad-gems":
                return now - p.AdGemsAt < config.AdGemsInterval && p.AdGemsAt > 0
                    ? (0, 0, null, "the ad gems are not due yet")
                    : (config.AdGems, 0, $"ad-gems:{p.Id}:{now}", null);
            case "coin-doubler" or "double-earnings":
            {
                // Only the latest ride can be doubled. The token joins the context and the ride,
                // so each of the two contexts can pay once for the same ride.
                var ride = await server.Store.GetLatestRideAsync(p.Id);
                if (ride is null || ride.Flagged || ride.Coins <= 0)
                {
                    return (0, 0, null, "no ride to double");
                }
                if (r.Context == "coin-doubler" && p.CoinDoublerValid <= now)
                {
                    return (0, 0, null, "no coin doubler was granted");
                }
                // The reported coins are the extra on top of the ride: after a ride of 120 coins,
                // 120 more is allowed and 121 is refused.
                return r.Coins > ride.Coins || r.Gems != 0
                    ? (0, 0, null, "more than the ride's coins")
                    : (0, r.Coins, $"{r.Context}:{ride.Uuid:D}", null);
            }
            case "refuel":
                // The report must have negative gems and no coins, but the price charged is the
                // configured one. There is no token, so one refuel does not block the next.
                return r.Gems >= 0 || r.Coins != 0 ? (0, 0, null, "a refuel is paid in gems") : (-config.RefuelGems, 0, null, null);
            default:
                return (0, 0, null, "unknown context");
        }
    }

    /// <summary>Pays the waiting developer gift once: the claim row is unique per gift and player, whichever process takes it.</summary>
    public static async Task<bool> TakeGiftAsync(ServerContext server, PlayerRecord caller)
    {
        var now = server.Now;
        return await server.WithPlayerAsync(caller, async p =>
        {
            // The claim is tried only when a gift is waiting, and it must succeed before anything
            // is paid; false covers both no gift and one claimed elsewhere.
            if (await server.Store.GetPendingGiftAsync(p.Id) is not { } gift || !await server.Store.ClaimGiftAsync(gift.Id, p.Id, now))
            {
                return false;
            }
            var state = PlayerState.Parse(p.StateJson);
            await Ledger.PostAsync(server, p, state, new LedgerEntry(now, "grant", "gift", gift.Gems, 0,
                Ledger.ItemJson(("gift", gift.Id)), $"gift:{gift.Id}:{p.Id}"));
            p.StateJson = state.ToJsonString();
            await server.Store.UpdatePlayerAsync(p);
            return true;
        });
    }

    private static async Task TakeDailyRewardAsync(ServerContext server, PlayerRecord p, JsonObject state, int day, long now)
    {
        var calendar = server.Config.Calendar;
        // This check keeps the Days[day - 1] lookup below in range.
        if (day < 1 || day > calendar.Days.Count)
        {
            throw ApiError.BadRequest($"\"day\" must be a whole number from 1 to {calendar.Days.Count}");
        }
        var today = DailyRewardCalendar.LocalDay(now, p.TzOffset);
        if (p.DailyLastDay == today)
        {
            throw ApiError.Conflict("today's reward has already been taken");
        }
        var due = calendar.DayFor(p.DailyStreak, p.DailyLastDay, today);
        // The device names the day it showed, so an outdated screen gets a conflict instead of
        // another day's items: if day 4 is due, a claim for 5 fails.
        if (day != due)
        {
            throw ApiError.Conflict($"today is day {due} of the calendar");
        }
        var styles = JsonNode.Parse(p.StylesJson) as JsonObject ?? new JsonObject();
        var items = calendar.Days[day - 1].Items;
        for (var i = 0; i < items.Count; i++)
        {
            var item = items[i];
            // Changes only the local styles object, which reaches the player after the loop, so a
            // conflict on any item leaves StylesJson as it was. Items other than gems and coins
            // are posted with zero amounts, which still gives them a token.
            GrantItem(styles, item);
            // One token per player, local day and item: a second claim of the same day pays nothing, in any process.
            var paid = await Ledger.PostAsync(server, p, state, new LedgerEntry(now, "grant", "daily-reward",
                item.Type == "gems" ? item.Amount : 0, item.Type == "coins" ? item.Amount : 0,
                Ledger.ItemJson(("type", item.Type), ("identifier", item.Identifier), ("day", day)), $"daily:{p.Id}:{today}:{i}"));
            if (!paid)
            {
                throw ApiError.Conflict("today's reward has already been taken");
            }
        }
        p.StylesJson = styles.ToJsonString();
        // Holds the calendar day just taken, which DayFor reads together with DailyLastDay to find
        // the next one. StateAsync stores the record afterwards.
        p.DailyStreak = day;
        p.DailyLastDay = today;
    }

    /// <summary>
    /// Gems and coins match no case here, as the ledger entry pays them; a style item without an
    /// identifier adds nothing.
    /// </summary>
    private static void GrantItem(JsonObject styles, DailyRewardItem item)
    {
        switch (item.Type)
        {
            case "outfit" or "headgear" when item.Identifier is not null:
            {
                var key = item.Type == "outfit" ? "outfits" : "headgears";
                var list = styles[key] as JsonArray ?? new JsonArray();
                // An item the player already owns is not added twice, so a calendar that comes
                // round again leaves the list unchanged.
                if (!list.Any(n => n?.ToString() == item.Identifier))
                {
                    list.Add(item.Identifier);
                }
                // A newly made array is not part of the styles until it is assigned here.
                styles[key] = list;
                break;
            }
            case "livery" when item.Identifier is not null:
            {
                // Liveries are named "vehicle/livery" in the calendar.
                var parts = item.Identifier.Split('/', 2);
                // The split stops at the first slash, so "jeep/red/2" gives the vehicle "jeep" and
                // the livery "red/2"; a name without a slash grants no livery.
                if (parts.Length == 2)
                {
                    var liveries = styles["liveries"] as JsonObject ?? new JsonObject();
                    var list = liveries[parts[0]] as JsonArray ?? new JsonArray();
                    if (!list.Any(n => n?.ToString() == parts[1]))
                    {
                        list.Add(parts[1]);
                    }
                    // Liveries are kept one level deeper than outfits, in a list per vehicle, so
                    // both the list and the object around it have to be attached.
                    liveries[parts[0]] = list;
                    styles["liveries"] = liveries;
                }
                break;
            }
        }
    }
}
