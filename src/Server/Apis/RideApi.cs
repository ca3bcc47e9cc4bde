/*
 * Accepts finished rides and their ghosts, and keeps the player's scores, level flags, boards and
 * duels in step with them. A ride is read and checked, merged into the player's state under the
 * lock, and stored together with the player. The reply then says whether the game should upload a
 * ghost, which arrives in a second request naming the ride. Both steps can be repeated by a game
 * that missed the answer. A ride or ghost that fails the plausibility checks is flagged, and the
 * player's level is marked until DeleteFlagAsync clears it.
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
        var now = server.Now;
        // Built wholly from the request, before the lock, so a malformed report ends here with
        // nothing changed. The three stars are packed as bits 1, 2 and 4: stars one and three give
        // 5.
        var ride = new RideRecord
        {
            Uuid = Fields.Uuid(body, "uuid"),
            PlayerId = player.Id,
            Level = Fields.Identifier(body, "level", required: true)!,
            Vehicle = Fields.Identifier(body, "vehicle", required: true)!,
            Outfit = Fields.Identifier(body, "outfit"),
            Headgear = Fields.Identifier(body, "headgear"),
            Livery = Fields.Identifier(body, "livery"),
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
            CreatedAt = now,
        };
        ride.UpgradesJson = new JsonArray(Fields.IntArray(body, "upgrades", 8, 0, 11).Select(u => (JsonNode)u).ToArray()).ToJsonString();
        // These readings and the timestamp are checked but not copied into the ride.
        foreach (var key in new[] { "gpuAvgFrameTime", "gpu90pFrameTime", "gpuSlowFrameRate", "gpuAvgLoad" })
        {
            Fields.OptionalDouble(body, key, 0, 1e6);
        }
        Fields.Long(body, "timestamp", 0, long.MaxValue / 2, 0);
        // Null means no state was sent, and the merge below is then skipped.
        var report = Fields.Object(body, "state") is { } s ? PlayerState.Normalize(s) : null;
        var level = server.Levels.Find(ride.Level);
        // When the level list is empty any level is accepted, and the plausibility check is given
        // a null level.
        if (!server.Levels.IsEmpty && level is null)
        {
            throw ApiError.Unprocessable("there is no such level");
        }

        using var _ = await server.LockPlayerAsync(player.Id);
        player = await server.Store.FindPlayerByIdAsync(player.Id) ?? player;

        DuelRecord? duel = null;
        // The duel is checked only for a ride not stored yet. On a repeated report the duel has
        // already been driven, and these checks would answer with a conflict instead of the
        // earlier reply.
        if (ride.Duel is { } duelId && await server.Store.GetRideAsync(ride.Uuid) is null)
        {
            duel = await server.Store.GetDuelAsync(duelId);
            if (duel is null || !Duels.IsParticipant(duel, player.Id))
            {
                throw ApiError.NotFound("there is no such duel");
            }
            if (!Duels.MustDrive(duel, player.Id))
            {
                throw ApiError.Conflict("this duel has already been driven");
            }
            // Both sides of a duel must drive the same level and vehicle for their rides to be
            // comparable.
            if (duel.Level != ride.Level || duel.Vehicle != ride.Vehicle)
            {
                throw ApiError.Unprocessable("the ride does not match the duel's level and vehicle");
            }
        }

        // Null means plausible. An implausible ride is still stored, with the reason, and is not
        // refused.
        var problem = Plausibility.Check(ride, level);
        ride.Flagged = problem is not null;
        ride.FlagReason = problem;
        // Kept because the player object is edited before the insert; if the ride turns out to be
        // stored already, both values are put back.
        var before = player.StateJson;
        var flagsBefore = player.FlagsJson;
        var state = PlayerState.Parse(player.StateJson);
        if (report is not null)
        {
            state = PlayerState.Merge(state, report, replaceCollections: false);
        }
        var scores = state["scores"]!.AsObject();
        if (!ride.Flagged)
        {
            var known = scores[ride.Level] as JsonObject;
            // A lower rank key is better. The new ride replaces the known score only if its key is
            // strictly lower, so a tie keeps the old one; a level without a score takes the ride
            // as it is.
            if (known is null || ride.RankKey <
                RankKeys.For(Fields.Bool(known, "completed", false), Fields.Double(known, "time", 0, 1e9, 0), Fields.Int(known, "distance", 0, int.MaxValue, 0)))
            {
                scores[ride.Level] = Replies.Score(ride);
            }
        }
        else
        {
            // The level was driven, so it is unlocked, but the implausible result is not kept.
            scores[ride.Level] ??= PlayerState.NormalizeScore(new JsonObject());
            // Marks the level on the player's record, separately from the flag on the ride.
            Replies.SetFlag(player, ride.Level, true);
        }
        player.StateJson = state.ToJsonString();
        // The ride and the edited player go to the store in one call, so the player must be
        // complete by now. The first result is false if the ride's UUID is already stored; the
        // second says whether the ride improved the player's best.
        var (inserted, improved) = await server.Store.InsertRideAsync(ride, player);
        if (!inserted)
        {
            // The merge above must not show in the answer to a repeat: RideReplyAsync builds the
            // levels from this object.
            player.StateJson = before;
            player.FlagsJson = flagsBefore;
            var existing = await server.Store.GetRideAsync(ride.Uuid);
            // The UUID belongs to another player's ride, or no ride can be read for it; only the
            // player's own ride counts as a repeat.
            if (existing is null || existing.PlayerId != player.Id)
            {
                throw ApiError.Conflict("this ride UUID is taken");
            }
            // A repeated report of the same ride: nothing is stored again; the answer is the same.
            var again = !existing.HasGhost && !existing.Flagged && (existing.Duel is not null || await IsBestAsync(server, existing));
            return Replies.Ok(await RideReplyAsync(server, player, existing.Level, again));
        }
        // Other rides leave the player's best row as it was, so the cached board can stay.
        if (improved)
        {
            server.Boards.Invalidate(ride.Level);
        }
        if (duel is not null)
        {
            // Must follow the insert, since settling the duel loads the ride from the store.
            await FriendsApi.RecordDuelRideAsync(server, duel, player.Id, ride);
        }
        // A ghost is wanted for a new best or for any duel ride, even a slow one, but never for a
        // flagged ride.
        var upload = !ride.Flagged && (improved || duel is not null);
        return Replies.Ok(await RideReplyAsync(server, player, ride.Level, upload));
    }

    private static async Task<IResult> GhostAsync(HttpContext ctx, ServerContext server, string uuid)
    {
        var player = await Accounts.RequireAsync(server, ctx.Request);
        if (!Guid.TryParseExact(uuid, "D", out var rideId))
        {
            throw ApiError.BadRequest("the ride must be a UUID");
        }
        var bytes = await JsonBody.ReadBytesAsync(ctx, JsonBody.GhostLimitBytes);
        var ride = await server.Store.GetRideAsync(rideId);
        // Another player's ride is answered like one that does not exist.
        if (ride is null || ride.PlayerId != player.Id)
        {
            throw ApiError.NotFound("there is no such ride");
        }
        if (ride.Flagged)
        {
            throw ApiError.Unprocessable("this ride is not accepted");
        }
        // A second upload of identical bytes succeeds, so a game may safely retry; different bytes
        // are refused and the first ghost stays.
        if (ride.HasGhost)
        {
            var stored = await server.Store.GetGhostAsync(rideId);
            return stored is not null && stored.AsSpan().SequenceEqual(bytes)
                ? Replies.Ok(new JsonObject { ["success"] = true }.WithTime(server))
                : throw ApiError.Conflict("this ride already has a ghost");
        }
        var summary = GhostLayout.Read(bytes, out var error);
        // If the bytes cannot be read as a ghost, the reader's error is the problem; otherwise the
        // ghost is compared with the ride it belongs to.
        var problem = summary is null ? error : Plausibility.CheckGhost(ride, summary);
        if (problem is not null)
        {
            // A bad ghost discredits the ride itself. The ride is flagged, the board dropped and
            // the player's level marked before the error is thrown, so these changes remain
            // although the request fails. The player is read again under the lock so that the save
            // does not undo a newer change.
            using var _ = await server.LockPlayerAsync(player.Id);
            await server.Store.FlagRideAsync(rideId, "ghost: " + problem);
            server.Boards.Invalidate(ride.Level);
            player = await server.Store.FindPlayerByIdAsync(player.Id) ?? player;
            Replies.SetFlag(player, ride.Level, true);
            await server.Store.UpdatePlayerAsync(player);
            throw ApiError.Unprocessable(problem!);
        }
        await server.Store.SetGhostAsync(rideId, bytes);
        // Dropped after the ghost is stored, so a board built from now on is read with the ghost
        // in place.
        server.Boards.Invalidate(ride.Level);
        return Replies.Ok(new JsonObject { ["success"] = true }.WithTime(server));
    }

    private static async Task<IResult> DeleteFlagAsync(HttpContext ctx, ServerContext server, string level)
    {
        var player = await Accounts.RequireAsync(server, ctx.Request);
        if (!Fields.IsIdentifier(level))
        {
            throw ApiError.BadRequest("the level must be an identifier");
        }
        using var _ = await server.LockPlayerAsync(player.Id);
        player = await server.Store.FindPlayerByIdAsync(player.Id) ?? player;
        // Clears only the mark on the player's record; the flagged rides themselves are not
        // touched here.
        Replies.SetFlag(player, level, false);
        await server.Store.UpdatePlayerAsync(player);
        // Returns all levels, whereas a ride reply is limited to the level driven.
        var reply = new JsonObject { ["levels"] = await Replies.LevelsAsync(server, player, PlayerState.Parse(player.StateJson)) };
        return Replies.Ok(reply.WithTime(server));
    }

    /// <summary>
    /// True if this very ride is found as the player's row on the level's global board, not merely
    /// some ride of the player.
    /// </summary>
    private static async Task<bool> IsBestAsync(ServerContext server, RideRecord ride) =>
        await server.Store.GetBestRowByRideAsync(ride.Level, BoardScope.Global, ride.PlayerId, "", ride.Uuid) is not null;

    /// <summary>
    /// The levels come from the state held by the passed player object, so callers must have
    /// brought it up to date, or put it back, first.
    /// </summary>
    private static async Task<JsonObject> RideReplyAsync(ServerContext server, PlayerRecord player, string level, bool upload) => new JsonObject
    {
        ["upload"] = upload,
        ["levels"] = await Replies.LevelsAsync(server, player, PlayerState.Parse(player.StateJson), onlyLevel: level),
    }.WithTime(server);
}
