using System.Text.Json.Nodes;
using Quarnel.Server.Http;
using Quarnel.Server.Storage;

namespace Quarnel.Server.Game;

/// <summary>Ride reports, their ghosts and the level notices that flagged rides leave.</summary>
internal static class Rides
{
    /// <summary>Stores a reported ride once (by its UUID), checks it, keeps the best score and settles its duel; the reply says
    /// whether the server wants the ghost.</summary>
    public static async Task<JsonObject> ReportAsync(ServerContext server, PlayerRecord caller, RideRecord ride, JsonObject? report)
    {
        var level = server.Levels.Find(ride.Level);
        if (!server.Levels.IsEmpty && level is null)
        {
            throw ApiError.Unprocessable("there is no such level");
        }
        var coinCap = server.Config.LevelCoins(ride.Level) ?? level?.Coins ?? 0;
        var (player, upload, improved) = await server.WithPlayerAsync(caller, async p =>
        {
            if (await server.Store.GetRideAsync(ride.Uuid) is { } existing)
            {
                if (existing.PlayerId != p.Id)
                {
                    throw ApiError.Conflict("this ride UUID is taken");
                }
                // A repeated report of the same ride (from any process): nothing is stored again; the answer is the same.
                var again = !existing.HasGhost && !existing.Flagged && (existing.Duel is not null || await IsBestAsync(server, existing));
                return (p, again, false);
            }
            DuelRecord? duel = null;
            if (ride.Duel is { } duelId)
            {
                duel = await server.Store.GetDuelAsync(duelId, forUpdate: true);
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
            var problem = Plausibility.Check(ride, level, coinCap);
            ride.Flagged = problem is not null;
            ride.FlagReason = problem;
            var state = PlayerState.Parse(p.StateJson);
            if (report is not null)
            {
                state = PlayerState.Merge(state, report, replaceCollections: false);
            }
            var scores = state["scores"]!.AsObject();
            if (!ride.Flagged)
            {
                var known = scores[ride.Level] as JsonObject;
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
                Replies.SetFlag(p, ride.Level, true);
            }
            p.StateJson = state.ToJsonString();
            var (_, improved) = await server.Store.InsertRideAsync(ride);
            await server.Store.UpdatePlayerAsync(p);
            if (duel is not null)
            {
                await Duels.RecordRideAsync(server, duel, p.Id, ride);
            }
            return (p, !ride.Flagged && (improved || duel is not null), improved);
        });
        if (improved)
        {
            server.Boards.Invalidate(ride.Level);
        }
        return await RideReplyAsync(server, player, ride.Level, upload);
    }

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
        if (problem is not null)
        {
            await server.WithPlayerAsync(caller, async p =>
            {
                await server.Store.FlagRideAsync(rideId, "ghost: " + problem);
                Replies.SetFlag(p, ride.Level, true);
                await server.Store.UpdatePlayerAsync(p);
                return true;
            });
            server.Boards.Invalidate(ride.Level);
            throw ApiError.Unprocessable(problem!);
        }
        await server.Store.SetGhostAsync(rideId, bytes);
        server.Boards.Invalidate(ride.Level);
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

    private static async Task<bool> IsBestAsync(ServerContext server, RideRecord ride) =>
        await server.Store.GetBestRowByRideAsync(ride.Level, BoardScope.Global, ride.PlayerId, "", ride.Uuid) is not null;

    private static async Task<JsonObject> RideReplyAsync(ServerContext server, PlayerRecord player, string level, bool upload) => new JsonObject
    {
        ["upload"] = upload,
        ["levels"] = await Replies.LevelsAsync(server, player, PlayerState.Parse(player.StateJson), onlyLevel: level),
    }.WithTime(server);
}
