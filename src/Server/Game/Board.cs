using Quarnel.Server.Storage;

namespace Quarnel.Server.Game;

/// <summary>One level's rows, best first; positions are global ranks.</summary>
internal sealed class Board
{
    private readonly Dictionary<long, int> byPlayer = new();
    private readonly Dictionary<Guid, int> byRide = new();

    public Board(IReadOnlyList<BoardRow> rows)
    {
        Rows = rows;
        for (var i = 0; i < rows.Count; i++)
        {
            byPlayer[rows[i].PlayerId] = i;
            byRide[rows[i].Ride] = i;
        }
    }

    public IReadOnlyList<BoardRow> Rows { get; }

    public BoardRow? OfPlayer(long player) => byPlayer.TryGetValue(player, out var i) ? Rows[i] : null;

    public BoardRow? OfRide(Guid ride) => byRide.TryGetValue(ride, out var i) ? Rows[i] : null;

    /// <summary>The rows a scope shows, renumbered within the scope.</summary>
    public IReadOnlyList<BoardRow> Scoped(Func<BoardRow, bool>? filter)
    {
        if (filter is null)
        {
            return Rows;
        }
        var list = new List<BoardRow>();
        foreach (var r in Rows)
        {
            if (filter(r))
            {
                list.Add(r with { Position = list.Count + 1 });
            }
        }
        return list;
    }

    /// <summary>The next rival to beat: the closest ride ahead with a ghost; the leader races their own best;
    /// a player without a ride races one from the middle of the rides with ghosts.</summary>
    public BoardRow? ProposeGhost(long player)
    {
        if (byPlayer.TryGetValue(player, out var own))
        {
            for (var i = own - 1; i >= 0; i--)
            {
                if (Rows[i].HasGhost)
                {
                    return Rows[i];
                }
            }
            return Rows[own].HasGhost ? Rows[own] : null;
        }
        var withGhost = Rows.Where(r => r.HasGhost).ToList();
        return withGhost.Count == 0 ? null : withGhost[withGhost.Count / 2];
    }

    /// <summary>The rows with a not yet ranked ride of the viewer in its place (their own row moves there when it is worse),
    /// renumbered.</summary>
    public static IReadOnlyList<BoardRow> WithPending(IReadOnlyList<BoardRow> rows, RideRecord ride, PlayerRecord player)
    {
        var own = rows.FirstOrDefault(r => r.PlayerId == player.Id);
        if (own is not null && RankKeys.For(own.Completed, own.Time, own.Distance) <= ride.RankKey)
        {
            return rows;
        }
        var row = new BoardRow(0, player.Id, ride.Uuid, player.Nick, player.Avatar, ride.Vehicle, ride.Distance, ride.Time, ride.Completed,
            ride.Progress, false, ride.Outfit, ride.Headgear, ride.Livery, player.Country);
        var list = rows.Where(r => r.PlayerId != player.Id).ToList();
        var at = list.FindIndex(r => RankKeys.For(r.Completed, r.Time, r.Distance) > ride.RankKey);
        list.Insert(at < 0 ? list.Count : at, row);
        return list.Select((r, i) => r with { Position = i + 1 }).ToList();
    }
}
