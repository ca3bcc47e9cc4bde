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
}
