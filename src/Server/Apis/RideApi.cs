/*
 * Takes in what the game sends about a ride in two steps: first the report, which RideAsync turns
 * into a RideRecord for Rides.ReportAsync, then the ghost file, which GhostAsync uploads under the
 * ride's UUID. A third route clears a level's flag for the player. The rules for storing lie in
 * Rides; the handlers check input and raise the counters only after the store step has returned,
 * so a failed request is not counted.
 */
using System.Text.Json.Nodes;
using Quarnel.Server.Game;
using Quarnel.Server.Http;
using Quarnel.Server.Storage;

namespace Quarnel.Server.Apis;

/// <summary>Ride reports, ghost uploads and level notices.</summary>
internal static class RideApi
{
    public static RouteGroupBuilder MapRides(this RouteGroupBuilder api)
    {
        api.MapPost("/ride", RideAsync);
        api.MapPost("/ride/{uuid}/ghost", GhostAsync);
        api.MapDelete("/flags/{level}", DeleteFlagAsync);
        return api;
    }

    private static async Task<IResult> RideAsync(HttpContext ctx, ServerContext server)
    {
        var player = await Accounts.RequireAsync(server, ctx.Request);
        var body = await JsonBody.ReadObjectAsync(ctx);
        // Each field is checked while the record is built, so the first bad one ends the request
        // before anything is stored. The player and the creation time come from the server, not
        // from the report. Stars is a bit set worth 1, 2 and 4: star1 and star3 together give 5.
        var ride = new RideRecord
        {
            Uuid = Fields.Uuid(body, "uuid"),
            PlayerId = player.Id,
            Level = Fields.Identifier(body, "level", required: true)!,
            Vehicle = Fields.Identifier(body, "vehicle", required: true)!,
            Outfit = Fields.StyleName(body, "outfit"),
            Headgear = Fields.StyleName(body, "headgear"),
            Livery = Fields.StyleName(body, "livery"),
            Cause = Fields.Text(body, "cause", 32) ?? "",
            Progress = Fields.Double(body, "progress", 0, 1.5, 0),
            Completed = Fields.Bool(body, "completed", false),
            Distance = Fields.Int(body, "distance", 0, 10_000_000),
            Time = Fields.Double(body, "time", 0, 86_400),
            Coins = Fields.Int(body, "coins", 0, 10_000_000, 0),
            Stars = (Fields.Bool(body, "star1", false) ? 1 : 0) | (Fields.Bool(body, "star2", false) ? 2 : 0) | (Fields.Bool(body, "star3", false) ? 4 : 0),
            Refueled = Fields.Int(body, "refueled", 0, 10_000, 0),
            Coasted = Fields.Int(body, "coasted", 0, 1_000_000, 0),
            Trivial = Fields.Bool(body, "trivial", false),
            Duel = Fields.Has(body, "duel") ? Fields.Uuid(body, "duel") : null,
            CreatedAt = server.Now,
            UpgradesJson = new JsonArray(Fields.IntArray(body, "upgrades", Purchases.UpgradeParts, 0, PlayerState.MaxUpgradeLevel)
                .Select(u => (JsonNode)u).ToArray()).ToJsonString(),
        };
        // These performance figures are checked for range if present, but not kept in the ride
        // record.
        foreach (var key in new[] { "gpuAvgFrameTime", "gpu90pFrameTime", "gpuSlowFrameRate", "gpuAvgLoad" })
        {
            Fields.OptionalDouble(body, key, 0, 1e6);
        }
        // Checked but not kept: the ride is dated by the server's clock. Halving the upper limit
        // leaves room for arithmetic without overflow.
        Fields.Long(body, "timestamp", 0, long.MaxValue / 2, 0);
        // Null tells ReportAsync that the game sent no state, which differs from sending an empty
        // one.
        var report = Fields.Object(body, "state") is { } s ? PlayerState.Normalize(s) : null;
        var reply = await Rides.ReportAsync(server, player, ride, report);
        Admin.ServerMetrics.RidesStored.Inc();
        return Replies.Ok(reply);
    }

    private static async Task<IResult> GhostAsync(HttpContext ctx, ServerContext server, string uuid)
    {
        var player = await Accounts.RequireAsync(server, ctx.Request);
        // The id is checked before the body is read, so a malformed one is refused without taking
        // in the upload.
        if (!Guid.TryParseExact(uuid, "D", out var rideId))
        {
            throw ApiError.BadRequest("the ride must be a UUID");
        }
        // Ghosts are raw bytes, not JSON, and have a size limit of their own.
        var bytes = await JsonBody.ReadBytesAsync(ctx, JsonBody.GhostLimitBytes);
        await Rides.UploadGhostAsync(server, player, rideId, bytes);
        Admin.ServerMetrics.GhostsStored.Inc();
        return Replies.Ok(new JsonObject { ["success"] = true }.WithTime(server));
    }

    private static async Task<IResult> DeleteFlagAsync(HttpContext ctx, ServerContext server, string level)
    {
        var player = await Accounts.RequireAsync(server, ctx.Request);
        // Only the form of the name is checked here, not whether the server knows the level.
        if (!Fields.IsIdentifier(level))
        {
            throw ApiError.BadRequest("the level must be an identifier");
        }
        return Replies.Ok(await Rides.ClearFlagAsync(server, player, level));
    }
}
