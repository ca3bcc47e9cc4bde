using System.Text.Json.Nodes;
using Quarnel.Server.Storage;

namespace Quarnel.Server.Game;

/// <summary>Duel rules: who drives next, who won, and the duel object games read.</summary>
internal static class Duels
{
    /// <summary>After a day of waiting the player may nudge the friend.</summary>
    public const long PingAfterSeconds = 86400;

    public static bool IsParticipant(DuelRecord d, long player) => d.ChallengerId == player || d.ResponderId == player;

    public static bool MustDrive(DuelRecord d, long player) =>
        !d.Settled && ((d.ChallengerId == player && d.ChallengerRide is null) ||
                       (d.ResponderId == player && d.ChallengerRide is not null && d.ResponderRide is null));

    public static bool Drove(DuelRecord d, long player) =>
        (d.ChallengerId == player && d.ChallengerRide is not null) || (d.ResponderId == player && d.ResponderRide is not null);

    /// <summary>+1 when <paramref name="mine"/> beats <paramref name="theirs"/>, −1 when it loses, 0 for a draw:
    /// when both finished the shorter time wins, otherwise the longer distance.</summary>
    public static int Outcome(RideRecord mine, RideRecord theirs)
    {
        if (mine.Completed && theirs.Completed)
        {
            return -mine.Time.CompareTo(theirs.Time);
        }
        return mine.Distance.CompareTo(theirs.Distance);
    }

    /// <summary>The duel as the player sees it: their own ride and the opponent's ride with its ghost URL.</summary>
    public static async Task<JsonObject> ToJsonAsync(ServerContext server, HttpRequest request, DuelRecord d, long viewer)
    {
        var challenger = viewer == d.ChallengerId;
        var opponentId = challenger ? d.ResponderId : d.ChallengerId;
        var ownRide = challenger ? d.ChallengerRide : d.ResponderRide;
        var opponentRide = challenger ? d.ResponderRide ?? d.RivalRide : d.ChallengerRide;
        RideRecord? opponentRecord = opponentRide is { } orr ? await server.Store.GetRideAsync(orr) : null;
        PlayerRecord? opponent = opponentId is { } oid ? await server.Store.FindPlayerByIdAsync(oid)
            : opponentRecord is not null ? await server.Store.FindPlayerByIdAsync(opponentRecord.PlayerId) : null;
        var o = new JsonObject
        {
            ["uuid"] = d.Uuid.ToString("D"), ["level"] = d.Level, ["vehicle"] = d.Vehicle,
            ["upgrades"] = JsonNode.Parse(d.UpgradesJson), ["opponentName"] = opponent?.Nick ?? "", ["opponentAvatar"] = opponent?.Avatar ?? "00",
        };
        var record = opponentId is { } fid ? await server.Store.GetFriendAsync(viewer, fid) : null;
        o["wins"] = record?.Wins ?? 0;
        o["losses"] = record?.Losses ?? 0;
        if (ownRide is { } own && await server.Store.GetRideAsync(own) is { } mine)
        {
            o["ride"] = RideJson(request, mine);
        }
        if (opponentRecord is not null)
        {
            o["opponentRide"] = RideJson(request, opponentRecord);
        }
        return o;
    }

    private static JsonObject RideJson(HttpRequest request, RideRecord r)
    {
        var o = Replies.Score(r);
        o["uuid"] = r.Uuid.ToString("D");
        o["rank"] = 0;
        o["flag"] = false;
        o["ghost"] = r.HasGhost ? Replies.GhostUrl(request, r.Uuid) : null;
        o["outfit"] = r.Outfit;
        o["headgear"] = r.Headgear;
        o["livery"] = r.Livery;
        return o;
    }
}
