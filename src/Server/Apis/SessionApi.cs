/*
 * Maps five POST routes that turn JSON bodies into typed requests for the game layer. Starting a
 * session works from the caller's claimed identity alone, while the other four handlers first pass
 * Accounts.RequireAsync and only then read the body. Field helpers apply length and number limits
 * before Sessions, Grants, AdService or Purchases decide the outcome. Ad rewards leave the common
 * state path: they need a reward token and are settled by AdService.
 */
using System.Text.Json.Nodes;
using Quarnel.Server.Game;
using Quarnel.Server.Http;

namespace Quarnel.Server.Apis;

/// <summary>Session start, refresh, balance reports, developer gifts and purchases.</summary>
internal static class SessionApi
{
    /// <summary>
    /// The paths are relative to the group's own prefix, and the same group is returned so that the
    /// caller can chain further mappings.
    /// </summary>
    public static RouteGroupBuilder MapSession(this RouteGroupBuilder api)
    {
        api.MapPost("/start", StartAsync);
        api.MapPost("/refresh", RefreshAsync);
        api.MapPost("/state", StateAsync);
        api.MapPost("/gift", GiftAsync);
        api.MapPost("/buy", BuyAsync);
        return api;
    }

    /// <summary>
    /// Does not call Accounts.RequireAsync, because that refuses a profile with no player yet and
    /// tells the client to start a session first.
    /// </summary>
    private static async Task<IResult> StartAsync(HttpContext ctx, ServerContext server)
    {
        var id = Identity.From(ctx.Request);
        var body = await JsonBody.ReadObjectAsync(ctx);
        var recover = Fields.Object(body, "recover");
        var auth = Fields.Object(body, "auth");
        // These values are read with a 64-character limit and then dropped. ClientVersion below
        // comes from the request identity, not from the body's "version".
        foreach (var key in new[] { "language", "preferredLanguage", "platform", "version", "build" })
        {
            Fields.Text(body, key, 64);
        }
        // Optional parts stay null when their object is absent, so Sessions can tell "no report"
        // from an empty one. The offset is in seconds, within 14 hours either way (-50400 to
        // 50400), and a missing authCode becomes an empty string.
        var request = new StartRequest(
            TzOffset: Fields.Int(body, "tzOffset", -14 * 3600, 14 * 3600, 0),
            Url: Fields.Text(body, "url", 512),
            Report: Fields.Object(body, "state") is { } s ? PlayerState.Normalize(s) : null,
            Recover: recover is null ? null : (Fields.Uuid(recover, "profile"), Fields.Uuid(recover, "device")),
            Auth: auth is null ? null : (Fields.Identifier(auth, "provider", required: true)!, Fields.Text(auth, "authCode", 4096) ?? ""),
            MsgService: Fields.Text(body, "msgService", 32),
            MsgToken: Fields.Text(body, "msgToken", 4096),
            ClientVersion: id.Version,
            Address: ctx.Connection.RemoteIpAddress?.ToString() ?? "?");
        return Replies.Ok(await Sessions.StartAsync(server, id, request));
    }

    private static async Task<IResult> RefreshAsync(HttpContext ctx, ServerContext server)
    {
        var player = await Accounts.RequireAsync(server, ctx.Request);
        var body = await JsonBody.ReadObjectAsync(ctx);
        return Replies.Ok(await Sessions.RefreshAsync(server, player, Fields.Text(body, "url", 512)));
    }

    private static async Task<IResult> StateAsync(HttpContext ctx, ServerContext server)
    {
        var player = await Accounts.RequireAsync(server, ctx.Request);
        var body = await JsonBody.ReadObjectAsync(ctx);
        var context = Fields.Text(body, "context", 32, required: true)!;
        if (!Grants.StateContexts.Contains(context))
        {
            throw ApiError.BadRequest($"unknown context; expected one of {string.Join(", ", Grants.StateContexts)}");
        }
        if (context is "ad-gems" or "rewarded-ad")
        {
            // An ad reward is paid only against the reward token of a watched ad (the same decision as "/ads/reward").
            Fields.Int(body, "gems", -100_000, 100_000, 0);
            // Without a token the claim is noted on the player and stored first. The conflict is
            // thrown after WithPlayerAsync has returned, so the refusal does not interrupt that
            // update.
            if (Fields.Text(body, "token", 200) is not { } token)
            {
                await server.WithPlayerAsync(player, async p =>
                {
                    Authority.Review(p, $"{context}: no watched ad");
                    await server.Store.UpdatePlayerAsync(p);
                    return true;
                });
                throw ApiError.Conflict("an ad reward needs the reward token of a watched ad");
            }
            // "rewarded-ad" is translated to the kind "free-gift", and no ride is passed since
            // neither context doubles a ride's earnings. RewardAsync returns an ungranted result
            // only for ad gems still waiting and throws for its other refusals, which is why the
            // message below speaks of ad gems.
            var grant = await AdService.For(server).RewardAsync(player, token, context == "ad-gems" ? "ad-gems" : "free-gift", null);
            if (!grant.Granted)
            {
                throw ApiError.Conflict($"the ad gems are not due for {grant.Wait} s");
            }
            // Reads the player again so the reply shows the record as stored after the grant. The
            // record fetched before it is used only when this lookup finds nothing.
            var granted = await server.Store.FindPlayerByIdAsync(player.Id) ?? player;
            return Replies.Ok(new JsonObject { ["profile"] = Replies.Profile(granted) }.WithTime(server));
        }
        // A daily reward carries a day from 1 to 365 and no amounts. Other contexts carry signed
        // changes, so -50 gems is within range here, and day is 0.
        var request = context == "daily-reward"
            ? new StateRequest(context, Fields.Int(body, "day", 1, 365), 0, 0)
            : new StateRequest(context, 0, Fields.Int(body, "gems", -100_000, 100_000, 0), Fields.Int(body, "coins", -10_000_000, 10_000_000, 0));
        return Replies.Ok(await Grants.StateAsync(server, player, request));
    }

    private static async Task<IResult> GiftAsync(HttpContext ctx, ServerContext server)
    {
        var player = await Accounts.RequireAsync(server, ctx.Request);
        var body = await JsonBody.ReadObjectAsync(ctx);
        if (Fields.Text(body, "action", 16, required: true) != "delete")
        {
            throw ApiError.BadRequest("\"action\" must be \"delete\"");
        }
        var success = await Grants.TakeGiftAsync(server, player);
        // A gift that could not be taken is still an OK reply; the client must look at "success".
        return Replies.Ok(new JsonObject { ["success"] = success }.WithTime(server));
    }

    private static async Task<IResult> BuyAsync(HttpContext ctx, ServerContext server)
    {
        var player = await Accounts.RequireAsync(server, ctx.Request);
        var body = await JsonBody.ReadObjectAsync(ctx);
        var type = Fields.Text(body, "type", 16, required: true);
        BuyRequest request;
        switch (type)
        {
            case "level":
            {
                var price = Fields.Object(body, "price") ?? throw ApiError.BadRequest("\"price\" is missing");
                // A level's price sits in its own object, with "jams" as the fallback for "gems":
                // {"jams": 50} gives 50, and {"gems": 30, "jams": 50} gives 30. The inner call is
                // an argument, so it runs first in both cases.
                request = new BuyRequest(type, Fields.Identifier(body, "level", required: true)!, 0, 0,
                    Fields.Int(price, "gems", 0, 1_000_000, Fields.Int(price, "jams", 0, 1_000_000, 0)), Fields.Int(price, "coins", 0, 100_000_000, 0));
                break;
            }
            case "vehicle":
                request = new BuyRequest(type, Fields.Identifier(body, "vehicle", required: true)!, 0, 0,
                    Fields.Int(body, "gems", 0, 1_000_000, 0), Fields.Int(body, "coins", 0, 100_000_000, 0));
                break;
            case "upgrade":
                // The upgrade part is a zero-based index, hence the upper limit of UpgradeParts -
                // 1, while levels count from 1. Neither has a default, unlike the prices.
                request = new BuyRequest(type, Fields.Identifier(body, "vehicle", required: true)!,
                    Fields.Int(body, "upgrade", 0, Purchases.UpgradeParts - 1), Fields.Int(body, "level", 1, PlayerState.MaxUpgradeLevel),
                    Fields.Int(body, "gems", 0, 1_000_000, 0), Fields.Int(body, "coins", 0, 100_000_000, 0));
                break;
            default:
                throw ApiError.BadRequest("\"type\" must be \"level\", \"vehicle\" or \"upgrade\"");
        }
        return Replies.Ok(await Purchases.BuyAsync(server, player, request));
    }
}
