/*
 * Maps the friend and duel routes onto Friends and Duels, which hold the rules; the handlers here
 * resolve the player, check input and shape the reply. Collecting a reward, changing a friendship
 * and pinging answer with the friends list, so the game can redraw it without a second request.
 * The two other duel routes answer with a duel, if there is one, and sending a match adds the
 * friends as well.
 */
using System.Text.Json.Nodes;
using Quarnel.Server.Game;
using Quarnel.Server.Http;

namespace Quarnel.Server.Apis;

/// <summary>Friends made by invitation links, their rewards, and asynchronous duels (with friends or random opponents).</summary>
internal static class FriendsApi
{
    public static RouteGroupBuilder MapFriends(this RouteGroupBuilder api)
    {
        api.MapDelete("/friend/{invite}/reward", CollectRewardAsync);
        api.MapPatch("/friend/{invite}", ChangeFriendshipAsync);
        api.MapPost("/duel/{invite}/ping", PingAsync);
        // This path and the next have the same shape and are told apart by the HTTP method alone:
        // GET takes an opponent, POST takes a duel's UUID.
        api.MapGet("/duel/{opponent}", GetDuelAsync);
        api.MapPost("/duel/{uuid}", SendDuelAsync);
        return api;
    }

    private static async Task<IResult> CollectRewardAsync(HttpContext ctx, ServerContext server, string invite)
    {
        var player = await Accounts.RequireAsync(server, ctx.Request);
        // The list is built from the returned player, not the one loaded before the reward. An
        // unsuccessful collection is not an error here; the flag travels inside the reply.
        var (success, fresh) = await Friends.CollectRewardAsync(server, player, invite);
        return Replies.Ok(await Friends.ListReplyAsync(server, fresh, success));
    }

    private static async Task<IResult> ChangeFriendshipAsync(HttpContext ctx, ServerContext server, string invite)
    {
        var player = await Accounts.RequireAsync(server, ctx.Request);
        var body = await JsonBody.ReadObjectAsync(ctx);
        // One route both removes and restores a friendship, depending on the value of "deleted".
        // The list is read afterwards, so it shows the new state.
        await Friends.SetDeletedAsync(server, player, invite, Fields.Bool(body, "deleted"));
        return Replies.Ok(await Friends.ListReplyAsync(server, player, true));
    }

    private static async Task<IResult> PingAsync(HttpContext ctx, ServerContext server, string invite)
    {
        var player = await Accounts.RequireAsync(server, ctx.Request);
        await Duels.PingAsync(server, player, invite);
        // PingAsync gives no result to pass on, so reaching this line without an exception counts
        // as success.
        return Replies.Ok(await Friends.ListReplyAsync(server, player, true));
    }

    private static async Task<IResult> GetDuelAsync(HttpContext ctx, ServerContext server, string opponent)
    {
        var player = await Accounts.RequireAsync(server, ctx.Request);
        // Exactly one of the two is expected to be set: the branch below reads the refusal without
        // a null check, so FindOrStartAsync must supply one whenever it returns no duel.
        var (duel, refusal) = await Duels.FindOrStartAsync(server, player, opponent);
        if (duel is null)
        {
            // A refusal the game shows as a message: it must come with status 200 to be read.
            return Replies.Ok(ApiError.Body(refusal!.Value.Title, refusal.Value.Message).WithTime(server));
        }
        return Replies.Ok(new JsonObject { ["duel"] = await Duels.ToJsonAsync(server, duel, player.Id) }.WithTime(server));
    }

    private static async Task<IResult> SendDuelAsync(HttpContext ctx, ServerContext server, string uuid)
    {
        var player = await Accounts.RequireAsync(server, ctx.Request);
        // Only the hyphenated form of 36 characters is accepted; the same UUID in braces or
        // without hyphens is refused.
        if (!Guid.TryParseExact(uuid, "D", out var id))
        {
            throw ApiError.BadRequest("the duel must be a UUID");
        }
        var reply = new JsonObject();
        // ReturnMatchAsync may give no duel to go on with; the reply then lacks "duel" and holds
        // only the friends.
        if (await Duels.ReturnMatchAsync(server, player, id) is { } next)
        {
            reply["duel"] = await Duels.ToJsonAsync(server, next, player.Id);
        }
        // Read after the match has been returned, so the list can reflect its outcome.
        reply["friends"] = await Replies.FriendsAsync(server, player);
        return Replies.Ok(reply.WithTime(server));
    }
}
