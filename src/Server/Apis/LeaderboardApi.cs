using System.Text.Json.Nodes;
using Quarnel.Server.Game;
using Quarnel.Server.Http;
using Quarnel.Server.Storage;

namespace Quarnel.Server.Apis;

/// <summary>Leaderboard reads (the results endpoint) and ghost file downloads.</summary>
internal static class LeaderboardApi
{
    /// <summary>Rows every board shows from the top.</summary>
    public const int TopRows = 10;

    public static IEndpointRouteBuilder MapLeaderboards(this IEndpointRouteBuilder app)
    {
        app.MapGet("/leaderboards/{level}/{scope}", LeaderboardAsync);
        app.MapGet("/ghosts/{uuid}", GhostFileAsync);
        return app;
    }

    private static async Task<IResult> LeaderboardAsync(HttpContext ctx, ServerContext server, string level, string scope, string? ride)
    {
        var player = await Accounts.RequireAsync(server, ctx.Request);
        if (!Fields.IsIdentifier(level))
        {
            throw ApiError.BadRequest("the level must be an identifier");
        }
        var boardScope = scope switch
        {
            "global" => BoardScope.Global,
            "country" => BoardScope.Country,
            "friends" => BoardScope.Friends,
            _ => throw ApiError.BadRequest("the scope must be \"friends\", \"country\" or \"global\""),
        };
        Guid? focusRide = null;
        if (!string.IsNullOrEmpty(ride))
        {
            focusRide = Guid.TryParseExact(ride, "D", out var g) ? g : throw ApiError.BadRequest("\"ride\" must be a UUID");
        }
        if (!server.Levels.IsEmpty && server.Levels.Find(level) is null)
        {
            throw ApiError.NotFound("there is no such level");
        }
        var store = server.Store;
        var country = player.Country;
        var top = await store.GetTopAsync(level, boardScope, player.Id, country, TopRows);
        var own = await store.GetBestRowAsync(level, boardScope, player.Id, country, player.Id);
        var focus = focusRide is { } fr ? await store.GetBestRowByRideAsync(level, boardScope, player.Id, country, fr) ?? own : own;

        var rows = new List<BoardRow>(top);
        if (focus is not null && focus.Position > TopRows)
        {
            var (before, after) = await store.GetNeighboursAsync(level, boardScope, player.Id, country, focus);
            foreach (var r in new[] { before, focus, after })
            {
                if (r is not null && r.Position > TopRows)
                {
                    rows.Add(r);
                }
            }
        }
        var json = new JsonArray();
        foreach (var r in rows)
        {
            json.Add(new JsonObject
            {
                ["rank"] = r.Position, ["nick"] = r.Nick, ["avatar"] = r.Avatar, ["vehicle"] = r.Vehicle, ["distance"] = r.Distance,
                ["time"] = r.Time, ["finished"] = r.Completed, ["highlighted"] = focus is not null && r.PlayerId == focus.PlayerId,
            });
        }
        var reply = new JsonObject { ["level"] = level, ["scope"] = scope };
        if (boardScope == BoardScope.Country)
        {
            reply["country"] = country;
        }
        reply["rows"] = json;
        var global = boardScope == BoardScope.Global ? own : await store.GetBestRowAsync(level, BoardScope.Global, player.Id, country, player.Id);
        if (global is not null)
        {
            reply["rank"] = new JsonObject { ["rank"] = global.Position, ["flag"] = Replies.Flags(player).Contains(level) };
        }
        if (await ProposeGhostAsync(server, player, level, global) is { } ghost)
        {
            reply["ghost"] = GhostJson(ctx.Request, level, ghost, personalBest: ghost.PlayerId == player.Id);
        }
        return Replies.Ok(reply.WithTime(server));
    }

    /// <summary>The next rival to beat: the closest ride ahead with a ghost; the leader races their own best;
    /// a player without a ride races one from the middle of the board.</summary>
    private static async Task<BoardRow?> ProposeGhostAsync(ServerContext server, PlayerRecord player, string level, BoardRow? global)
    {
        if (global is null)
        {
            return await server.Store.GetGhostRowAsync(level, player.Id, null);
        }
        var ahead = await server.Store.GetGhostRowAsync(level, player.Id, global);
        if (ahead is not null)
        {
            return ahead;
        }
        return global.HasGhost ? global : null;
    }

    private static JsonObject GhostJson(HttpRequest request, string level, BoardRow row, bool personalBest)
    {
        var o = new JsonObject
        {
            ["level"] = level, ["ride"] = row.Ride.ToString("D"), ["url"] = Replies.GhostUrl(request, row.Ride), ["distance"] = row.Distance,
            ["time"] = row.Time, ["progress"] = row.Progress, ["nick"] = row.Nick, ["avatar"] = row.Avatar, ["personalBest"] = personalBest,
        };
        if (row.Outfit is not null)
        {
            o["outfit"] = row.Outfit;
        }
        if (row.Headgear is not null)
        {
            o["headgear"] = row.Headgear;
        }
        if (row.Livery is not null)
        {
            o["livery"] = row.Livery;
        }
        return o;
    }

    private static async Task<IResult> GhostFileAsync(ServerContext server, string uuid)
    {
        if (!Guid.TryParseExact(uuid, "D", out var ride))
        {
            throw ApiError.BadRequest("the ghost must be named by a ride UUID");
        }
        var data = await server.Store.GetGhostAsync(ride);
        return data is null ? throw ApiError.NotFound("there is no ghost for this ride") : Results.Bytes(data, "application/octet-stream");
    }
}
