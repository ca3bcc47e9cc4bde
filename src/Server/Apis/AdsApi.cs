/*
 * Takes an ad from request to payout. A fill hands out a responseId, which later impression and
 * click reports must quote, and sometimes a token, which the reward request must quote. Each
 * handler resolves the player, checks the body and leaves the decision to AdService. The reward
 * and free-gift handlers both end in ReplyAsync, which reads the player again so that the profile
 * shown follows the grant.
 */
using System.Text.Json.Nodes;
using Quarnel.Server.Game;
using Quarnel.Server.Http;

namespace Quarnel.Server.Apis;

/// <summary>The house ad network: fills, impressions and clicks, rewarded-ad grants, the free gift.</summary>
internal static class AdsApi
{
    /// <summary>
    /// The comparison is exact, so "Banner" is refused. The same list is printed in the refusal, so
    /// a format added here is accepted and named there at once.
    /// </summary>
    private static readonly string[] Formats = ["rewarded", "interstitial", "appOpen", "banner"];

    public static RouteGroupBuilder MapAds(this RouteGroupBuilder api)
    {
        api.MapPost("/ads/fill", FillAsync);
        // Impressions and clicks need the same checks and differ in one flag, so two lambdas bind
        // it and share RecordAsync.
        api.MapPost("/ads/impression", (HttpContext ctx, ServerContext server) => RecordAsync(ctx, server, click: false));
        api.MapPost("/ads/click", (HttpContext ctx, ServerContext server) => RecordAsync(ctx, server, click: true));
        api.MapPost("/ads/reward", RewardAsync);
        api.MapPost("/ads/free-gift", FreeGiftAsync);
        return api;
    }

    private static async Task<IResult> FillAsync(HttpContext ctx, ServerContext server)
    {
        var player = await Accounts.RequireAsync(server, ctx.Request);
        var body = await JsonBody.ReadObjectAsync(ctx);
        var format = Fields.Text(body, "format", 16, required: true)!;
        if (!Formats.Contains(format))
        {
            throw ApiError.BadRequest($"unknown format; expected one of {string.Join(", ", Formats)}");
        }
        // The unit is checked for length only; it plays no part in choosing the ad.
        Fields.Text(body, "unit", 64);
        var inventory = Fields.Identifier(body, "inventory") ?? "house";
        var filled = await AdService.For(server).FillAsync(player.Id, player.TzOffset, format, inventory);
        // Having no ad to show is a normal answer, not an error: the reply is then just "fill":
        // false, and the other fields are present only when it is true.
        var reply = new JsonObject { ["fill"] = filled is not null };
        if (filled is not null)
        {
            // The copy is needed because "duration" is added to it, which would otherwise alter
            // the creative's own Look. A JsonNode can also have only one parent, so a Look already
            // held elsewhere could not be put into this reply.
            var ad = (JsonObject)filled.Creative.Look.DeepClone();
            ad["duration"] = filled.Duration;
            reply["responseId"] = filled.ResponseId;
            reply["ad"] = ad;
            // Only the inventory "video" is reported as "Video"; any other value, including the
            // default used when the field is absent, is reported as "House".
            reply["source"] = new JsonObject { ["name"] = inventory == "video" ? "Video" : "House", ["instance"] = filled.Creative.Id };
            reply["value"] = new JsonObject { ["micros"] = filled.ValueMicros, ["currency"] = filled.Currency, ["precision"] = 2 };
            // Not each fill carries a token. Without one the field is left out, and the game has
            // nothing to send to the reward route.
            if (filled.Token is not null)
            {
                reply["token"] = filled.Token;
            }
        }
        return Replies.Ok(reply);
    }

    private static async Task<IResult> RecordAsync(HttpContext ctx, ServerContext server, bool click)
    {
        var player = await Accounts.RequireAsync(server, ctx.Request);
        var body = await JsonBody.ReadObjectAsync(ctx);
        var responseId = Fields.Identifier(body, "responseId", required: true)!;
        // False means that no ad matching this player and responseId could be recorded, and is
        // answered as not found.
        if (!await AdService.For(server).RecordAsync(player.Id, responseId, click))
        {
            throw ApiError.NotFound("no such ad");
        }
        return Replies.Ok(new JsonObject { ["success"] = true });
    }

    private static async Task<IResult> RewardAsync(HttpContext ctx, ServerContext server)
    {
        var player = await Accounts.RequireAsync(server, ctx.Request);
        var body = await JsonBody.ReadObjectAsync(ctx);
        var token = Fields.Text(body, "token", 200, required: true)!;
        var kind = Fields.Text(body, "kind", 32, required: true)!;
        // Has separates an absent ride, which is allowed and becomes null, from one that is
        // present and must then be a valid UUID.
        Guid? ride = Fields.Has(body, "ride") ? Fields.Uuid(body, "ride") : null;
        var grant = await AdService.For(server).RewardAsync(player, token, kind, ride);
        return await ReplyAsync(server, player.Id, grant);
    }

    private static async Task<IResult> FreeGiftAsync(HttpContext ctx, ServerContext server)
    {
        var player = await Accounts.RequireAsync(server, ctx.Request);
        // The content is not used, but reading it first means a body that is refused stops the
        // request before a gift is granted.
        await JsonBody.ReadObjectAsync(ctx);
        return await ReplyAsync(server, player.Id, await AdService.For(server).FreeGiftAsync(player));
    }

    /// <summary>
    /// Turns a grant into the reply for both reward routes. A refused grant also comes here and is
    /// answered as a normal reply, with "granted" and, if there is one, "reason" telling the game
    /// why.
    /// </summary>
    private static async Task<IResult> ReplyAsync(ServerContext server, long playerId, AdService.Grant grant)
    {
        // The caller's player was loaded before the grant, so its profile could show old balances.
        // Reading by id gets the present one, and a player who no longer exists is refused.
        var player = await server.Store.FindPlayerByIdAsync(playerId) ?? throw ApiError.Unauthorized("no such player");
        var reply = new JsonObject
        {
            ["granted"] = grant.Granted,
            ["gems"] = grant.Gems,
            ["coins"] = grant.Coins,
            ["wait"] = grant.Wait,
            ["profile"] = Replies.Profile(player),
        };
        if (grant.Reason is not null)
        {
            reply["reason"] = grant.Reason;
        }
        return Replies.Ok(reply.WithTime(server));
    }
}
