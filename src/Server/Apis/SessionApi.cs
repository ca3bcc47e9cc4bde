using System.Text.Json.Nodes;
using Quarnel.Server.Game;
using Quarnel.Server.Http;
using Quarnel.Server.Storage;

namespace Quarnel.Server.Apis;

/// <summary>Session start, refresh, balance reports, developer gifts and purchases.</summary>
internal static class SessionApi
{
    private static readonly string[] StateContexts =
        ["free-gift", "rewarded-ad", "ad-gems", "coin-doubler", "double-earnings", "refuel", "daily-reward"];

    public static RouteGroupBuilder MapSession(this RouteGroupBuilder api)
    {
        api.MapPost("/start", StartAsync);
        api.MapPost("/refresh", RefreshAsync);
        api.MapPost("/state", StateAsync);
        api.MapPost("/gift", GiftAsync);
        api.MapPost("/buy", BuyAsync);
        return api;
    }

    private static async Task<IResult> StartAsync(HttpContext ctx, ServerContext server)
    {
        var id = Identity.From(ctx.Request);
        var body = await JsonBody.ReadObjectAsync(ctx);
        var tz = Fields.Int(body, "tzOffset", -14 * 3600, 14 * 3600, 0);
        var url = Fields.Text(body, "url", 512);
        var report = Fields.Object(body, "state") is { } s ? PlayerState.Normalize(s) : null;
        var recover = Fields.Object(body, "recover");
        var auth = Fields.Object(body, "auth");
        var msgService = Fields.Text(body, "msgService", 32);
        var msgToken = Fields.Text(body, "msgToken", 4096);
        foreach (var key in new[] { "language", "preferredLanguage", "platform", "version", "build" })
        {
            Fields.Text(body, key, 64);
        }
        var authProvider = auth is null ? null : Fields.Identifier(auth, "provider", required: true);
        var now = server.Now;

        PlayerRecord? player = null;
        var recovered = false;
        if (recover is not null)
        {
            var oldProfile = Fields.Uuid(recover, "profile");
            var oldDevice = Fields.Uuid(recover, "device");
            var old = await server.Store.FindPlayerByProfileAsync(oldProfile);
            // Both UUIDs must match: knowing a profile UUID alone never hands over an account.
            if (old is { Rival: false } && old.Device == oldDevice)
            {
                player = old;
                recovered = true;
            }
        }
        if (player is null)
        {
            player = await server.Store.FindPlayerByProfileAsync(id.Profile);
            if (player is not null && (player.Device != id.Device || player.Rival))
            {
                // Another device presents this profile: it gets a profile of its own, never the other device's.
                player = null;
                player = await CreateAsync(server, Guid.NewGuid(), id.Device, now);
            }
            else if (player is null)
            {
                player = await CreateAsync(server, id.Profile, id.Device, now);
            }
        }
        if (player.Banned)
        {
            throw ApiError.Forbidden("this profile is banned");
        }

        using var _ = await server.LockPlayerAsync(player.Id);
        player = await server.Store.FindPlayerByIdAsync(player.Id) ?? player;
        if (recovered)
        {
            player.Device = id.Device;
        }
        player.TzOffset = tz;
        if (!string.IsNullOrEmpty(msgService))
        {
            player.MsgService = msgService;
            player.MsgToken = msgToken ?? "";
        }
        if (authProvider is not null)
        {
            LinkAccount(player, authProvider);
        }

        var stored = PlayerState.Parse(player.StateJson);
        var sendState = recovered;
        var state = recovered || report is null ? stored : PlayerState.Merge(stored, report, replaceCollections: true);
        if (!recovered && await ApplyConfirmedPurchasesAsync(server, player, state))
        {
            sendState = true;
        }
        player.StateJson = state.ToJsonString();

        var reply = new JsonObject();
        var daily = DailyRewardFor(server, player, now);
        if (daily is not null)
        {
            player.DailyOfferedDay = DailyRewardCalendar.LocalDay(now, player.TzOffset);
        }
        await server.Store.UpdatePlayerAsync(player);
        await FriendsApi.AcceptInviteAsync(server, player, InviteCodes.FromLink(url));

        reply["profile"] = Replies.Profile(player);
        reply["configuration"] = server.Config.Configuration;
        reply["accounts"] = Replies.Accounts(player);
        reply["styles"] = Replies.Styles(player);
        if (sendState)
        {
            reply["state"] = state.DeepClone();
        }
        if (daily is not null)
        {
            reply["dailyReward"] = daily;
        }
        reply["levels"] = await Replies.LevelsAsync(server, player, state);
        reply["friends"] = await Replies.FriendsAsync(server, player);
        reply.WithTime(server);
        if (await server.Store.GetPendingGiftAsync(player.Id) is { } gift)
        {
            reply["gift"] = new JsonObject { ["message"] = gift.Message, ["gems"] = gift.Gems };
        }
        return Replies.Ok(reply);
    }

    private static async Task<IResult> RefreshAsync(HttpContext ctx, ServerContext server)
    {
        var player = await Accounts.RequireAsync(server, ctx.Request);
        var body = await JsonBody.ReadObjectAsync(ctx);
        var url = Fields.Text(body, "url", 512);
        using var _ = await server.LockPlayerAsync(player.Id);
        player = await server.Store.FindPlayerByIdAsync(player.Id) ?? player;
        await FriendsApi.AcceptInviteAsync(server, player, InviteCodes.FromLink(url));
        var now = server.Now;
        var reply = new JsonObject
        {
            ["profile"] = Replies.Profile(player),
            ["configuration"] = server.Config.Configuration,
        };
        // A refresh brings the calendar only on a day the session start has not offered it yet.
        if (player.DailyOfferedDay != DailyRewardCalendar.LocalDay(now, player.TzOffset) && DailyRewardFor(server, player, now) is { } daily)
        {
            reply["dailyReward"] = daily;
            player.DailyOfferedDay = DailyRewardCalendar.LocalDay(now, player.TzOffset);
            await server.Store.UpdatePlayerAsync(player);
        }
        reply["levels"] = await Replies.LevelsAsync(server, player, PlayerState.Parse(player.StateJson));
        reply["friends"] = await Replies.FriendsAsync(server, player);
        return Replies.Ok(reply.WithTime(server));
    }

    private static async Task<IResult> StateAsync(HttpContext ctx, ServerContext server)
    {
        var player = await Accounts.RequireAsync(server, ctx.Request);
        var body = await JsonBody.ReadObjectAsync(ctx);
        var context = Fields.Text(body, "context", 32, required: true)!;
        if (!StateContexts.Contains(context))
        {
            throw ApiError.BadRequest($"unknown context; expected one of {string.Join(", ", StateContexts)}");
        }
        using var _ = await server.LockPlayerAsync(player.Id);
        player = await server.Store.FindPlayerByIdAsync(player.Id) ?? player;
        var now = server.Now;
        var state = PlayerState.Parse(player.StateJson);
        var reply = new JsonObject();
        if (context == "daily-reward")
        {
            var calendar = server.Config.Calendar;
            var day = Fields.Int(body, "day", 1, calendar.Days.Count);
            var today = DailyRewardCalendar.LocalDay(now, player.TzOffset);
            if (player.DailyLastDay == today)
            {
                throw ApiError.Conflict("today's reward has already been taken");
            }
            var due = calendar.DayFor(player.DailyStreak, player.DailyLastDay, today);
            if (day != due)
            {
                throw ApiError.Conflict($"today is day {due} of the calendar");
            }
            var styles = JsonNode.Parse(player.StylesJson) as JsonObject ?? new JsonObject();
            foreach (var item in calendar.Days[day - 1].Items)
            {
                GrantItem(state, styles, item);
                await server.Store.AppendLedgerAsync(player.Id, new LedgerEntry(now, "grant", context,
                    item.Type == "gems" ? item.Amount : 0, item.Type == "coins" ? item.Amount : 0,
                    new JsonObject { ["type"] = item.Type, ["identifier"] = item.Identifier, ["day"] = day }.ToJsonString()));
            }
            player.StylesJson = styles.ToJsonString();
            player.DailyStreak = day;
            player.DailyLastDay = today;
            reply["styles"] = Replies.Styles(player);
        }
        else
        {
            var gems = Fields.Int(body, "gems", -100_000, 100_000, 0);
            var coins = Fields.Int(body, "coins", -10_000_000, 10_000_000, 0);
            if (context is "free-gift" or "ad-gems" or "rewarded-ad")
            {
                // These grants are decided by the server: the free gift on its clock, the ad rewards against a watched ad's token.
                throw ApiError.Conflict($"\"{context}\" is granted through /ads/free-gift or /ads/reward");
            }
            PlayerState.AddBalance(state, gems, coins);
            await server.Store.AppendLedgerAsync(player.Id, new LedgerEntry(now, gems < 0 || coins < 0 ? "spend" : "grant", context, gems, coins, "{}"));
            if (context == "free-gift")
            {
                player.FreeGiftAt = now;
            }
            else if (context == "ad-gems")
            {
                player.AdGemsAt = now;
            }
        }
        player.StateJson = state.ToJsonString();
        await server.Store.UpdatePlayerAsync(player);
        reply["profile"] = Replies.Profile(player);
        return Replies.Ok(reply.WithTime(server));
    }

    private static async Task<IResult> GiftAsync(HttpContext ctx, ServerContext server)
    {
        var player = await Accounts.RequireAsync(server, ctx.Request);
        var body = await JsonBody.ReadObjectAsync(ctx);
        if (Fields.Text(body, "action", 16, required: true) != "delete")
        {
            throw ApiError.BadRequest("\"action\" must be \"delete\"");
        }
        using var _ = await server.LockPlayerAsync(player.Id);
        player = await server.Store.FindPlayerByIdAsync(player.Id) ?? player;
        var success = false;
        if (await server.Store.GetPendingGiftAsync(player.Id) is { } gift && await server.Store.ClaimGiftAsync(gift.Id, player.Id, server.Now))
        {
            var state = PlayerState.Parse(player.StateJson);
            PlayerState.AddBalance(state, gift.Gems, 0);
            player.StateJson = state.ToJsonString();
            await server.Store.UpdatePlayerAsync(player);
            await server.Store.AppendLedgerAsync(player.Id, new LedgerEntry(server.Now, "grant", "gift", gift.Gems, 0,
                new JsonObject { ["gift"] = gift.Id }.ToJsonString()));
            success = true;
        }
        return Replies.Ok(new JsonObject { ["success"] = success }.WithTime(server));
    }

    private static async Task<IResult> BuyAsync(HttpContext ctx, ServerContext server)
    {
        var player = await Accounts.RequireAsync(server, ctx.Request);
        var body = await JsonBody.ReadObjectAsync(ctx);
        var type = Fields.Text(body, "type", 16, required: true);
        using var _ = await server.LockPlayerAsync(player.Id);
        player = await server.Store.FindPlayerByIdAsync(player.Id) ?? player;
        var state = PlayerState.Parse(player.StateJson);
        var now = server.Now;
        var reply = new JsonObject();
        switch (type)
        {
            case "level":
            {
                var level = Fields.Identifier(body, "level", required: true)!;
                var price = Fields.Object(body, "price") ?? throw ApiError.BadRequest("\"price\" is missing");
                var gems = Fields.Int(price, "gems", 0, 1_000_000, Fields.Int(price, "jams", 0, 1_000_000, 0));
                var coins = Fields.Int(price, "coins", 0, 100_000_000, 0);
                if (!server.Levels.IsEmpty && server.Levels.Find(level) is null)
                {
                    throw ApiError.Unprocessable("there is no such level");
                }
                var scores = state["scores"]!.AsObject();
                if (!scores.ContainsKey(level))
                {
                    scores[level] = PlayerState.NormalizeScore(new JsonObject());
                    PlayerState.AddBalance(state, -gems, -coins);
                    await server.Store.AppendLedgerAsync(player.Id, new LedgerEntry(now, "buy", "level", -gems, -coins,
                        new JsonObject { ["type"] = "level", ["level"] = level }.ToJsonString()));
                }
                player.StateJson = state.ToJsonString();
                await server.Store.UpdatePlayerAsync(player);
                reply["levels"] = await Replies.LevelsAsync(server, player, state);
                break;
            }
            case "vehicle":
            {
                var vehicle = Fields.Identifier(body, "vehicle", required: true)!;
                var gems = Fields.Int(body, "gems", 0, 1_000_000, 0);
                var coins = Fields.Int(body, "coins", 0, 100_000_000, 0);
                var vehicles = state["vehicles"]!.AsObject();
                if (!vehicles.ContainsKey(vehicle))
                {
                    vehicles[vehicle] = new JsonArray(1, 1, 1, 1);
                    PlayerState.AddBalance(state, -gems, -coins);
                    await server.Store.AppendLedgerAsync(player.Id, new LedgerEntry(now, "buy", "vehicle", -gems, -coins,
                        new JsonObject { ["type"] = "vehicle", ["vehicle"] = vehicle }.ToJsonString()));
                }
                player.StateJson = state.ToJsonString();
                await server.Store.UpdatePlayerAsync(player);
                break;
            }
            case "upgrade":
            {
                var vehicle = Fields.Identifier(body, "vehicle", required: true)!;
                var upgrade = Fields.Int(body, "upgrade", 0, 7);
                var level = Fields.Int(body, "level", 1, 11);
                var gems = Fields.Int(body, "gems", 0, 1_000_000, 0);
                var coins = Fields.Int(body, "coins", 0, 100_000_000, 0);
                var vehicles = state["vehicles"]!.AsObject();
                if (vehicles[vehicle] is not JsonArray levels)
                {
                    throw ApiError.Unprocessable("the vehicle is not owned");
                }
                while (levels.Count <= upgrade)
                {
                    levels.Add(1);
                }
                if ((Fields.AsLong(levels[upgrade]) ?? 0) < level)
                {
                    levels[upgrade] = level;
                    PlayerState.AddBalance(state, -gems, -coins);
                    await server.Store.AppendLedgerAsync(player.Id, new LedgerEntry(now, "buy", "upgrade", -gems, -coins,
                        new JsonObject { ["type"] = "upgrade", ["vehicle"] = vehicle, ["upgrade"] = upgrade, ["level"] = level }.ToJsonString()));
                }
                player.StateJson = state.ToJsonString();
                await server.Store.UpdatePlayerAsync(player);
                break;
            }
            default:
                throw ApiError.BadRequest("\"type\" must be \"level\", \"vehicle\" or \"upgrade\"");
        }
        reply["success"] = true;
        return Replies.Ok(reply.WithTime(server));
    }

    private static async Task<PlayerRecord> CreateAsync(ServerContext server, Guid profile, Guid device, long now)
    {
        var player = await server.Store.CreatePlayerAsync(Accounts.NewPlayer(profile, device, now), InviteCodes.New);
        player.Nick = Accounts.DefaultNick(player.Id);
        await server.Store.UpdatePlayerAsync(player);
        return player;
    }

    private static void LinkAccount(PlayerRecord player, string provider)
    {
        var accounts = Replies.Accounts(player);
        if (!accounts.OfType<JsonObject>().Any(a => a["provider"]?.ToString() == provider))
        {
            // The one-time sign-in code is a credential: it is neither kept nor echoed.
            accounts.Add(new JsonObject { ["provider"] = provider, ["id"] = null });
        }
        player.AccountsJson = accounts.ToJsonString();
    }

    /// <summary>Puts purchases the server confirmed back into a reported state that lacks them; true when any was missing.</summary>
    private static async Task<bool> ApplyConfirmedPurchasesAsync(ServerContext server, PlayerRecord player, JsonObject state)
    {
        var resets = await server.Store.GetLedgerAsync(player.Id, "reset");
        var since = resets.Count > 0 ? resets[^1].At : long.MinValue;
        var missing = false;
        foreach (var entry in await server.Store.GetLedgerAsync(player.Id, "buy"))
        {
            if (entry.At < since || JsonNode.Parse(entry.Item) is not JsonObject item)
            {
                continue;
            }
            var vehicles = state["vehicles"]!.AsObject();
            var scores = state["scores"]!.AsObject();
            switch (item["type"]?.ToString())
            {
                case "level" when item["level"]?.ToString() is { } level && !scores.ContainsKey(level):
                    scores[level] = PlayerState.NormalizeScore(new JsonObject());
                    missing = true;
                    break;
                case "vehicle" when item["vehicle"]?.ToString() is { } v && !vehicles.ContainsKey(v):
                    vehicles[v] = new JsonArray(1, 1, 1, 1);
                    missing = true;
                    break;
                case "upgrade" when item["vehicle"]?.ToString() is { } v:
                {
                    var part = (int)(Fields.AsLong(item["upgrade"]) ?? 0);
                    var level = Fields.AsLong(item["level"]) ?? 0;
                    if (vehicles[v] is not JsonArray levels)
                    {
                        levels = new JsonArray(1, 1, 1, 1);
                        vehicles[v] = levels;
                    }
                    while (levels.Count <= part)
                    {
                        levels.Add(1);
                    }
                    if ((Fields.AsLong(levels[part]) ?? 0) < level)
                    {
                        levels[part] = level;
                        missing = true;
                    }
                    break;
                }
            }
        }
        return missing;
    }

    private static JsonObject? DailyRewardFor(ServerContext server, PlayerRecord player, long now)
    {
        var today = DailyRewardCalendar.LocalDay(now, player.TzOffset);
        if (player.DailyLastDay == today)
        {
            return null;
        }
        var calendar = server.Config.Calendar;
        return calendar.ToReply(calendar.DayFor(player.DailyStreak, player.DailyLastDay, today));
    }

    private static void GrantItem(JsonObject state, JsonObject styles, DailyRewardItem item)
    {
        switch (item.Type)
        {
            case "coins":
                PlayerState.AddBalance(state, 0, item.Amount);
                break;
            case "gems":
                PlayerState.AddBalance(state, item.Amount, 0);
                break;
            case "outfit" or "headgear" when item.Identifier is not null:
            {
                var key = item.Type == "outfit" ? "outfits" : "headgears";
                var list = styles[key] as JsonArray ?? new JsonArray();
                if (!list.Any(n => n?.ToString() == item.Identifier))
                {
                    list.Add(item.Identifier);
                }
                styles[key] = list;
                break;
            }
            case "livery" when item.Identifier is not null:
            {
                // Liveries are named "vehicle/livery" in the calendar.
                var parts = item.Identifier.Split('/', 2);
                if (parts.Length == 2)
                {
                    var liveries = styles["liveries"] as JsonObject ?? new JsonObject();
                    var list = liveries[parts[0]] as JsonArray ?? new JsonArray();
                    if (!list.Any(n => n?.ToString() == parts[1]))
                    {
                        list.Add(parts[1]);
                    }
                    liveries[parts[0]] = list;
                    styles["liveries"] = liveries;
                }
                break;
            }
        }
    }
}
