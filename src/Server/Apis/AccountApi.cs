/*
 * Registers the account routes and handles them. Each handler first resolves the player from the
 * request, then reads the JSON body and checks its fields, and only then lets Profiles or the
 * store change anything, so a refused field leaves no partial change. Refusals are thrown as
 * ApiError, and successful replies carry the server's time. Where an operation returns a player,
 * the reply is built from that one and not from the player resolved at the start.
 */
using System.Text.Json.Nodes;
using Quarnel.Server.Game;
using Quarnel.Server.Http;
using Quarnel.Server.Storage;

namespace Quarnel.Server.Apis;

/// <summary>Sign-in links, nick and avatar, progress reset, push registration, attribution and the server's event log.</summary>
internal static class AccountApi
{
    public static RouteGroupBuilder MapAccount(this RouteGroupBuilder api)
    {
        api.MapPost("/auth", AuthAsync);
        api.MapPost("/profile", ProfileAsync);
        api.MapPost("/reset", ResetAsync);
        api.MapPost("/register_device", RegisterDeviceAsync);
        api.MapPost("/attribution", AttributionAsync);
        api.MapPost("/event", EventAsync);
        return api;
    }

    private static async Task<IResult> AuthAsync(HttpContext ctx, ServerContext server)
    {
        var player = await Accounts.RequireAsync(server, ctx.Request);
        var body = await JsonBody.ReadObjectAsync(ctx);
        var auth = Fields.Object(body, "auth") ?? throw ApiError.BadRequest("\"auth\" is missing");
        var provider = Fields.Identifier(auth, "provider", required: true)!;
        // Only the provider is compulsory here. An absent authCode is not refused at this point
        // but passed on to Profiles.AuthAsync.
        var code = Fields.Text(auth, "authCode", 4096) ?? "";
        // The returned player replaces the caller, so the profile and the linked accounts in the
        // reply describe the state after sign-in.
        player = await Profiles.AuthAsync(server, player, provider, code);
        return Replies.Ok(new JsonObject { ["profile"] = Replies.Profile(player), ["accounts"] = Replies.Accounts(player) }.WithTime(server));
    }

    private static async Task<IResult> ProfileAsync(HttpContext ctx, ServerContext server)
    {
        var player = await Accounts.RequireAsync(server, ctx.Request);
        var body = await JsonBody.ReadObjectAsync(ctx);
        var name = Fields.Text(body, "name", 64);
        var avatar = Fields.Identifier(body, "avatar");
        // NickProblem returns the refusal text, or null for an acceptable nick. An absent or empty
        // name skips the check, so a request may change the avatar alone.
        if (!string.IsNullOrEmpty(name) && Accounts.NickProblem(name) is { } problem)
        {
            throw ApiError.BadRequest(problem);
        }
        // Identifiers may be longer elsewhere, so the limit of 16 for avatars is applied here. It
        // must come before ChangeAsync, or a bad avatar would be refused after the nick had
        // already changed.
        if (avatar is { Length: > 16 })
        {
            throw ApiError.BadRequest("\"avatar\" is too long");
        }
        player = await Profiles.ChangeAsync(server, player, name, avatar);
        return Replies.Ok(new JsonObject { ["profile"] = Replies.Profile(player) }.WithTime(server));
    }

    private static async Task<IResult> ResetAsync(HttpContext ctx, ServerContext server)
    {
        var player = await Accounts.RequireAsync(server, ctx.Request);
        var body = await JsonBody.ReadObjectAsync(ctx);
        // The state the game reports is optional: without it an empty object is handed over,
        // otherwise the normalized form and not the raw one.
        var reported = Fields.Object(body, "state") is { } s ? PlayerState.Normalize(s) : new JsonObject();
        // The device id in the reply is taken from the player ResetAsync returns, so the game
        // learns which device id belongs to the profile it now has.
        var (fresh, state) = await Profiles.ResetAsync(server, player, reported);
        return Replies.Ok(new JsonObject
        {
            ["device"] = fresh.Device.ToString("D"),
            ["profile"] = Replies.Profile(fresh),
            ["state"] = state,
        }.WithTime(server));
    }

    private static async Task<IResult> RegisterDeviceAsync(HttpContext ctx, ServerContext server)
    {
        var player = await Accounts.RequireAsync(server, ctx.Request);
        var body = await JsonBody.ReadObjectAsync(ctx);
        var service = Fields.Text(body, "msgService", 32, required: true)!;
        var token = Fields.Text(body, "msgToken", 4096, required: true)!;
        await Profiles.RegisterDeviceAsync(server, player, service, token);
        return Replies.Ok(new JsonObject { ["success"] = true }.WithTime(server));
    }

    private static async Task<IResult> AttributionAsync(HttpContext ctx, ServerContext server)
    {
        // The player is not needed afterwards; the call stays because it refuses a request that
        // has no valid player.
        await Accounts.RequireAsync(server, ctx.Request);
        var body = await JsonBody.ReadObjectAsync(ctx);
        Fields.Text(body, "idfa", 64, required: true);
        Fields.Bool(body, "lat", false);
        // The advertising identifier is checked and acknowledged but not kept: nothing on the server uses it.
        return Replies.Ok(new JsonObject { ["success"] = true }.WithTime(server));
    }

    private static async Task<IResult> EventAsync(HttpContext ctx, ServerContext server)
    {
        var player = await Accounts.RequireAsync(server, ctx.Request);
        var body = await JsonBody.ReadObjectAsync(ctx);
        var uuid = Fields.Uuid(body, "uuid");
        var name = Fields.Text(body, "event", 64, required: true)!;
        // Read only for its range check, which is that of a 32-bit integer. The value itself stays
        // in the body and is stored from there.
        Fields.Long(body, "value", int.MinValue, int.MaxValue, 0);
        // The stored event names the resolved player: "player" is dropped and any "playerId" the
        // sender wrote is overwritten. Both steps must precede ToJsonString, which fixes the
        // stored text.
        body.Remove("player");
        body["playerId"] = player.Id;
        // The name gets a prefix, so "login" is stored as "server.login". The uuid from the body
        // becomes the event's id, and the time is the server's.
        await server.Store.StoreEventsAsync([new StoredEvent(uuid, "server." + name, body.ToJsonString())], "server", "", server.Now);
        return Replies.Ok(new JsonObject { ["success"] = true }.WithTime(server));
    }
}
