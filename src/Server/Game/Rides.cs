using System.Text.Json.Nodes;
using Quarnel.Server.Http;
using Quarnel.Server.Storage;

namespace Quarnel.Server.Game;

/// <summary>Ride reports, their ghosts and the level notices that flagged rides leave.</summary>
internal static class Rides
{
    /// <summary>Stores a reported ride once (by its UUID) and checks it. A ride on a level or with a vehicle the player's records do
    /// not hold, or one that could not have happened, is kept flagged and counts for nothing. Any other ride earns its coins at
    /// once and keeps the best score, but ranks, and counts for its duel, only once its ghost has passed the check: the reply asks
    /// for the ghost whenever it would rank or settle a duel.</summary>
    public static async Task<JsonObject> ReportAsync(ServerContext server, PlayerRecord caller, RideRecord ride, JsonObject? report)
    {
        var level = server.Levels.Find(ride.Level);
        if (!server.Levels.IsEmpty && level is null)
        {
            throw ApiError.Unprocessable("there is no such level");
        }
        if (ride.Completed && ride.Distance <= 0)
        {
            throw ApiError.BadRequest("a finished ride has a distance");
        }
        var coinCap = server.Config.LevelCoins(ride.Level) ?? level?.Coins ?? 0;
        var now = server.Now;
        var (player, state, upload, correct) = await server.WithPlayerAsync(caller, async p =>
        {
            var state = PlayerState.Parse(p.StateJson);
            if (await server.Store.GetRideAsync(ride.Uuid) is { } existing)
            {
                if (existing.PlayerId != p.Id)
                {
                    throw ApiError.Conflict("this ride UUID is taken");
                }
                // A repeated report of the same ride (from any process): nothing is stored again; the answer is the same.
                var again = !existing.HasGhost && !existing.Flagged && (existing.Duel is not null || await WouldRankAsync(server, existing));
                return (p, state, again, false);
            }
            if (ride.Duel is { } duelId)
            {
                var duel = await server.Store.GetDuelAsync(duelId, forUpdate: true);
                if (duel is null || !Duels.IsParticipant(duel, p.Id))
                {
                    throw ApiError.NotFound("there is no such duel");
                }
                if (!Duels.MustDrive(duel, p.Id))
                {
                    throw ApiError.Conflict("this duel has already been driven");
                }
                if (duel.Level != ride.Level || duel.Vehicle != ride.Vehicle)
                {
                    throw ApiError.Unprocessable("the ride does not match the duel's level and vehicle");
                }
            }
            // A duel is driven on the duel's level with the duel's vehicle (checked above), which the answering player
            // need not have unlocked or own; such a ride keeps no best score of its own.
            var duelRide = ride.Duel is not null;
            var problem = Plausibility.Check(ride, level, coinCap)
                ?? (duelRide || Authority.IsUnlocked(server, state, ride.Level) ? null : "the level is not unlocked")
                ?? (duelRide || state["vehicles"]![ride.Vehicle] is not null || !server.Economy.Knows ? null : "the vehicle is not owned");
            ride.Flagged = problem is not null;
            ride.FlagReason = problem;
            var scores = state["scores"]!.AsObject();
            if (!ride.Flagged)
            {
                var known = scores[ride.Level] as JsonObject;
                if (!duelRide && (known is null || ride.RankKey <
                    RankKeys.For(Fields.Bool(known, "completed", false), Fields.Double(known, "time", 0, 1e9, 0), Fields.Int(known, "distance", 0, int.MaxValue, 0))))
                {
                    scores[ride.Level] = Replies.Score(ride);
                }
                Authority.ApplyWalk(server, state);
                await Ledger.PostAsync(server, p, state, new LedgerEntry(now, "earn", "ride", 0, ride.Coins,
                    Ledger.ItemJson(("ride", ride.Uuid.ToString("D")), ("level", ride.Level)), $"ride:{ride.Uuid:D}"));
            }
            else
            {
                Replies.SetFlag(p, ride.Level, true);
            }
            var correct = report is not null && await Authority.ReconcileAsync(server, p, state, report, now, atStart: false);
            p.StateJson = state.ToJsonString();
            var (_, improved) = await server.Store.InsertRideAsync(ride);
            await server.Store.UpdatePlayerAsync(p);
            return (p, state, !ride.Flagged && (improved || ride.Duel is not null), correct);
        });
        var reply = await RideReplyAsync(server, player, ride.Level, upload);
        if (correct)
        {
            reply["state"] = Authority.Reply(state);
        }
        return reply;
    }

    /// <summary>Takes a ride's ghost. A ghost that fails the check flags the ride (it counts for nothing); one that passes
    /// ranks the ride and settles its duel, in one decision.</summary>
    public static async Task UploadGhostAsync(ServerContext server, PlayerRecord caller, Guid rideId, byte[] bytes)
    {
        var ride = await server.Store.GetRideAsync(rideId);
        if (ride is null || ride.PlayerId != caller.Id)
        {
            throw ApiError.NotFound("there is no such ride");
        }
        if (ride.Flagged)
        {
            throw ApiError.Unprocessable("this ride is not accepted");
        }
        if (ride.HasGhost)
        {
            var stored = await server.Store.GetGhostAsync(rideId);
            if (stored is not null && stored.AsSpan().SequenceEqual(bytes))
            {
                return;
            }
            throw ApiError.Conflict("this ride already has a ghost");
        }
        var summary = GhostLayout.Read(bytes, out var error);
        var problem = summary is null ? error : Plausibility.CheckGhost(ride, summary);
        if (problem is null && server.Levels.Find(ride.Level)?.Shape is { } shape)
        {
            var vehicle = server.Economy.Vehicle(ride.Vehicle) ?? new VehiclePrice(ride.Vehicle, 0, 0, 0);
            problem = GhostCheck.Check(ride, bytes, summary!, shape, vehicle);
        }
        await server.WithPlayerAsync(caller, async p =>
        {
            var fresh = await server.Store.GetRideAsync(rideId);
            if (fresh is null || fresh.Flagged || fresh.HasGhost)
            {
                return false;
            }
            if (problem is not null)
            {
                await server.Store.FlagRideAsync(rideId, "ghost: " + problem);
                Replies.SetFlag(p, ride.Level, true);
                await server.Store.UpdatePlayerAsync(p);
                return false;
            }
            await server.Store.SetGhostAsync(rideId, bytes);
            fresh.HasGhost = true;
            var improved = await server.Store.RankRideAsync(fresh);
            if (fresh.Duel is { } duelId && await server.Store.GetDuelAsync(duelId, forUpdate: true) is { } duel && Duels.MustDrive(duel, p.Id))
            {
                await Duels.RecordRideAsync(server, duel, p.Id, fresh);
            }
            return improved;
        });
        server.Boards.Invalidate(ride.Level);
        if (problem is not null)
        {
            throw ApiError.Unprocessable(problem);
        }
    }

    public static async Task<JsonObject> ClearFlagAsync(ServerContext server, PlayerRecord caller, string level)
    {
        var player = await server.WithPlayerAsync(caller, async p =>
        {
            Replies.SetFlag(p, level, false);
            await server.Store.UpdatePlayerAsync(p);
            return p;
        });
        return new JsonObject { ["levels"] = await Replies.LevelsAsync(server, player, PlayerState.Parse(player.StateJson)) }.WithTime(server);
    }

    private static async Task<bool> WouldRankAsync(ServerContext server, RideRecord ride) =>
        await server.Store.GetBestRowAsync(ride.Level, BoardScope.Global, ride.PlayerId, "", ride.PlayerId) is not { } best ||
        ride.RankKey < RankKeys.For(best.Completed, best.Time, best.Distance);

    private static async Task<JsonObject> RideReplyAsync(ServerContext server, PlayerRecord player, string level, bool upload) => new JsonObject
    {
        ["upload"] = upload,
        ["levels"] = await Replies.LevelsAsync(server, player, PlayerState.Parse(player.StateJson), onlyLevel: level),
    }.WithTime(server);
}
