/*
 * Answers two reads: a level's leaderboard and the ghost file of one ride. LeaderboardAsync
 * fetches the level's board, narrows it to the scope, may add the player's own waiting ride, and
 * sends the top rows plus a few around the row in focus. The player's overall rank and the
 * proposed ghost come from the whole board, whatever the scope. GhostFileAsync returns the stored
 * bytes for a ride UUID.
 */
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
        // The optional ride asks for the rows around that ride instead of the player's own place.
        // Absent or empty means no such wish, while a malformed one is refused.
        Guid? focusRide = null;
        if (!string.IsNullOrEmpty(ride))
        {
            focusRide = Guid.TryParseExact(ride, "D", out var g) ? g : throw ApiError.BadRequest("\"ride\" must be a UUID");
        }
        // Level names can be checked only when the server has a level list. With an empty list any
        // well-formed identifier is let through to the boards.
        if (!server.Levels.IsEmpty && server.Levels.Find(level) is null)
        {
            throw ApiError.NotFound("there is no such level");
        }
        var board = await server.Boards.GetAsync(level);
        var country = player.Country;
        // Stays null for the global scope, which means no row is filtered out.
        Func<BoardRow, bool>? filter = null;
        if (boardScope == BoardScope.Country)
        {
            filter = r => r.Country == country;
        }
        else if (boardScope == BoardScope.Friends)
        {
            // The store lists friends only, so the player is added to the set, otherwise they
            // would be missing from their own friends board. Deleted friendships are left out. The
            // set keeps the test for each row cheap.
            var circle = (await server.Store.GetFriendsAsync(player.Id)).Where(f => !f.Deleted).Select(f => f.FriendId).ToHashSet();
            circle.Add(player.Id);
            filter = r => circle.Contains(r.PlayerId);
        }
        var scoped = board.Scoped(filter);
        // The tests run from left to right, so the ride is read from the store only if one was
        // named and it is not yet on the board. A ride that is flagged, belongs to another player
        // or was ridden on another level leaves the rows as they are.
        if (focusRide is { } pending && board.OfRide(pending) is null && await server.Store.GetRideAsync(pending) is { } own &&
            own.PlayerId == player.Id && !own.Flagged && !own.HasGhost && own.Level == level)
        {
            // The player's own ride whose ghost is still on its way is shown to them where it will rank; nobody else sees it yet.
            scoped = Board.WithPending(scoped, own, player);
        }
        // Both positions are looked up only now, because a waiting ride added above would shift
        // the rows after it.
        var ownIndex = IndexOf(scoped, r => r.PlayerId == player.Id);
        var focusIndex = focusRide is { } fr ? IndexOf(scoped, r => r.Ride == fr) : -1;
        // Falls back to the player's own row when no ride was named or it is not in this scope. If
        // that is missing too, the focus stays -1 and only the top rows are sent.
        if (focusIndex < 0)
        {
            focusIndex = ownIndex;
        }

        var rows = scoped.Take(TopRows).ToList();
        if (focusIndex >= TopRows)
        {
            // Adds the focus row and its neighbours. Focus index 24 adds indexes 23 to 25, so 13
            // rows in all. Focus index 10 adds only 10 and 11, since index 9 is already among the
            // top rows, and the upper limit stops at the last row.
            for (var i = Math.Max(TopRows, focusIndex - 1); i <= Math.Min(scoped.Count - 1, focusIndex + 1); i++)
            {
                rows.Add(scoped[i]);
            }
        }
        // Highlighting goes by player, not by index, so it marks the focus player's row wherever
        // it was added.
        var focusPlayer = focusIndex >= 0 ? scoped[focusIndex].PlayerId : (long?)null;
        var json = new JsonArray();
        foreach (var r in rows)
        {
            json.Add(new JsonObject
            {
                ["rank"] = r.Position, ["nick"] = r.Nick, ["avatar"] = r.Avatar, ["vehicle"] = r.Vehicle, ["distance"] = r.Distance,
                ["time"] = r.Time, ["finished"] = r.Completed, ["highlighted"] = r.PlayerId == focusPlayer,
            });
        }
        var reply = new JsonObject { ["level"] = level, ["scope"] = scope };
        if (boardScope == BoardScope.Country)
        {
            reply["country"] = country;
        }
        reply["rows"] = json;
        // Uses the whole board and not the scoped rows, so a player on the friends board still
        // gets their global rank. Without a row on the level the field is left out.
        if (board.OfPlayer(player.Id) is { } global)
        {
            reply["rank"] = new JsonObject { ["rank"] = global.Position, ["flag"] = Replies.Flags(player).Contains(level) };
        }
        // The proposed ghost may be the player's own ride or another's; "personalBest" tells the
        // game which. No proposal means no "ghost" field.
        if (board.ProposeGhost(player.Id) is { } ghost)
        {
            reply["ghost"] = GhostJson(server, level, ghost, personalBest: ghost.PlayerId == player.Id);
        }
        return Replies.Ok(reply.WithTime(server));
    }

    /// <summary>
    /// Returns the index of the first match, or -1, which the caller relies on as the sign for not
    /// found.
    /// </summary>
    private static int IndexOf(IReadOnlyList<BoardRow> rows, Func<BoardRow, bool> match)
    {
        for (var i = 0; i < rows.Count; i++)
        {
            if (match(rows[i]))
            {
                return i;
            }
        }
        return -1;
    }

    private static JsonObject GhostJson(ServerContext server, string level, BoardRow row, bool personalBest)
    {
        var o = new JsonObject
        {
            ["level"] = level, ["ride"] = row.Ride.ToString("D"), ["url"] = Replies.GhostUrl(server, row.Ride), ["distance"] = row.Distance,
            ["time"] = row.Time, ["progress"] = row.Progress, ["nick"] = row.Nick, ["avatar"] = row.Avatar, ["personalBest"] = personalBest,
        };
        // Outfit, headgear and livery are optional on a ride, and an unset one is left out instead
        // of being sent as null.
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
        // Null from the store means no ghost is held for this ride and becomes a 404. Otherwise
        // the bytes go out unchanged as binary data, not wrapped in JSON.
        return data is null ? throw ApiError.NotFound("there is no ghost for this ride") : Results.Bytes(data, "application/octet-stream");
    }
}
