/*
 * Keeps the turns and results of duels: the challenger drives first, then the responder, and the
 * duel settles once both rides exist, or on the challenger's ride alone for kind "rival" with a
 * recorded ride. FindOrStartAsync and ReturnMatchAsync hand the player a duel to drive, preferring
 * an open one before StartAsync inserts another. RecordRideAsync later attaches the ride and
 * updates both sides' tallies. Whose turn it is follows from which ride ids are set, so no
 * separate turn is stored and those ids must be written in that order.
 */
using System.Text.Json.Nodes;
using Quarnel.Server.Http;
using Quarnel.Server.Storage;

namespace Quarnel.Server.Game;

/// <summary>Asynchronous duels (with friends, random players or recorded rivals): who drives next, who won, starting and settling them.</summary>
internal static class Duels
{
    /// <summary>After a day of waiting the player may nudge the friend.</summary>
    public const long PingAfterSeconds = 86400;

    /// <summary>
    /// ResponderId is null until somebody answers a random duel, and null equals no player id, so
    /// until then the challenger is the sole participant.
    /// </summary>
    public static bool IsParticipant(DuelRecord d, long player) => d.ChallengerId == player || d.ResponderId == player;

    /// <summary>
    /// The responder's turn opens when the challenger's ride is set. Before that a responder owes
    /// nothing, and after their own ride neither side does.
    /// </summary>
    public static bool MustDrive(DuelRecord d, long player) =>
        !d.Settled && ((d.ChallengerId == player && d.ChallengerRide is null) ||
                       (d.ResponderId == player && d.ChallengerRide is not null && d.ResponderRide is null));

    public static bool Drove(DuelRecord d, long player) =>
        (d.ChallengerId == player && d.ChallengerRide is not null) || (d.ResponderId == player && d.ResponderRide is not null);

    /// <summary>+1 when <paramref name="mine"/> beats <paramref name="theirs"/>, −1 when it loses, 0 for a draw:
    /// when both reached the finish the shorter time wins, otherwise the longer distance. (A ride's "completed"
    /// flag already holds at the first checkpoint: a ride given up there must not win on its short time.)</summary>
    public static int Outcome(RideRecord mine, RideRecord theirs)
    {
        if (ReachedFinish(mine) && ReachedFinish(theirs))
        {
            // CompareTo is negative for the smaller time, so the sign is flipped: 40 against 45
            // compares as -1 and returns +1, a win for the faster ride.
            return -mine.Time.CompareTo(theirs.Time);
        }
        return mine.Distance.CompareTo(theirs.Distance);
    }

    private static bool ReachedFinish(RideRecord ride) => ride.Completed && ride.Progress >= 1;

    /// <summary>The duel as the player sees it: their own ride and the opponent's ride with its ghost URL.</summary>
    public static async Task<JsonObject> ToJsonAsync(ServerContext server, DuelRecord d, long viewer)
    {
        var challenger = viewer == d.ChallengerId;
        var opponentId = challenger ? d.ResponderId : d.ChallengerId;
        var ownRide = challenger ? d.ChallengerRide : d.ResponderRide;
        // A challenger races the recorded rival until a responder has driven; from then on the
        // responder's ride takes its place.
        var opponentRide = challenger ? d.ResponderRide ?? d.RivalRide : d.ChallengerRide;
        RideRecord? opponentRecord = opponentRide is { } orr ? await server.Store.GetRideAsync(orr) : null;
        // Without a responder the name and avatar come from the player who drove the recorded
        // ride. If there is no such ride either, they fall back to the empty name and "00" below.
        PlayerRecord? opponent = opponentId is { } oid ? await server.Store.FindPlayerByIdAsync(oid)
            : opponentRecord is not null ? await server.Store.FindPlayerByIdAsync(opponentRecord.PlayerId) : null;
        var o = new JsonObject
        {
            ["uuid"] = d.Uuid.ToString("D"), ["level"] = d.Level, ["vehicle"] = d.Vehicle,
            ["upgrades"] = JsonNode.Parse(d.UpgradesJson), ["opponentName"] = opponent?.Nick ?? "", ["opponentAvatar"] = opponent?.Avatar ?? "00",
        };
        // Wins and losses are read from the viewer's side of the pair. A duel without a responder
        // has no pair, so both show 0.
        var record = opponentId is { } fid ? await server.Store.GetFriendAsync(viewer, fid) : null;
        o["wins"] = record?.Wins ?? 0;
        o["losses"] = record?.Losses ?? 0;
        if (ownRide is { } own && await server.Store.GetRideAsync(own) is { } mine)
        {
            o["ride"] = RideJson(server, mine);
        }
        if (opponentRecord is not null)
        {
            o["opponentRide"] = RideJson(server, opponentRecord);
        }
        return o;
    }

    private static JsonObject RideJson(ServerContext server, RideRecord r)
    {
        var o = Replies.Score(r);
        o["uuid"] = r.Uuid.ToString("D");
        o["rank"] = 0;
        o["flag"] = false;
        o["ghost"] = r.HasGhost ? Replies.GhostUrl(server, r.Uuid) : null;
        o["outfit"] = r.Outfit;
        o["headgear"] = r.Headgear;
        o["livery"] = r.Livery;
        return o;
    }

    /// <summary>Attaches a ride to its duel (locked by the ride's decision) and, once both sides have driven, settles it.</summary>
    public static async Task RecordRideAsync(ServerContext server, DuelRecord duel, long playerId, RideRecord ride)
    {
        var now = server.Now;
        if (duel.ChallengerId == playerId)
        {
            duel.ChallengerRide = ride.Uuid;
            duel.ChallengerDroveAt = now;
            // A rival duel waits for nobody, so the challenger's ride ends it at once. No outcome
            // is tallied, because there is no responder to tally it against. A "random" duel that
            // carries a recorded ride stays open for a real player.
            if (duel.Kind == "rival" && duel.RivalRide is not null)
            {
                duel.Settled = true;
            }
        }
        else
        {
            // Whoever is not the challenger is taken for the responder, so the caller must already
            // have checked that the player belongs to this duel.
            duel.ResponderRide = ride.Uuid;
        }
        if (duel.ChallengerRide is { } c && duel.ResponderRide is { } r && duel.ResponderId is { } responder)
        {
            duel.Settled = true;
            // The ride just driven is used as passed in; the other side's is loaded from the
            // store. If that one is not found, the duel still settles but neither tally changes.
            var first = c == ride.Uuid ? ride : await server.Store.GetRideAsync(c);
            var second = r == ride.Uuid ? ride : await server.Store.GetRideAsync(r);
            if (first is not null && second is not null)
            {
                var outcome = Outcome(first, second);
                // Each player has their own record of the pair, so the outcome is written twice
                // with opposite signs: +1 for the challenger is -1 for the responder, and a draw
                // is 0 for both.
                await server.Store.AddDuelOutcomeAsync(duel.ChallengerId, responder, outcome);
                await server.Store.AddDuelOutcomeAsync(responder, duel.ChallengerId, -outcome);
            }
        }
        await server.Store.UpdateDuelAsync(duel);
    }

    /// <summary>The duel the player is to drive against <paramref name="opponent"/> ("random" or a friend's invite): a waiting
    /// one, a claimed random one, or a new one. A text pair (title, message) explains why there is none.</summary>
    public static async Task<(DuelRecord? Duel, (string Title, string Message)? Refusal)> FindOrStartAsync(
        ServerContext server, PlayerRecord caller, string opponent)
    {
        var friend = opponent == "random" ? null : await Friends.ByInviteAsync(server, opponent);
        return await server.WithPlayerAsync(caller, async player =>
        {
            var open = await server.Store.GetOpenDuelsAsync(player.Id);
            if (friend is null)
            {
                // The order matters: a duel the player already owes comes first, then another
                // player's waiting one, and a new one last. With a random duel of their own still
                // open, the new one becomes kind "rival", so a player does not pile up random
                // duels waiting for answers.
                var duel = open.FirstOrDefault(d => d.Kind is "random" or "rival" && MustDrive(d, player.Id))
                    ?? await ClaimWaitingAsync(server, player.Id)
                    ?? await StartAsync(server, player, responder: null, random: !open.Any(d => d.Kind == "random" && d.ChallengerId == player.Id));
                return duel is null
                    ? (null, ("No opponent yet", "Drive a level first, then look for an opponent."))
                    : (duel, ((string, string)?)null);
            }
            var link = await server.Store.GetFriendAsync(player.Id, friend.Id);
            if (link is null || link.Deleted)
            {
                throw ApiError.NotFound("this player is not a friend");
            }
            var between = open.Where(d => d.Kind == "friend" &&
                ((d.ChallengerId == player.Id && d.ResponderId == friend.Id) || (d.ChallengerId == friend.Id && d.ResponderId == player.Id))).ToList();
            // Duels may be open in both directions, so one the player can drive wins over one they
            // have already driven. If the friend opened a duel but has not driven it, the player
            // neither must drive nor has driven, and a new duel starts below instead of a refusal.
            var mine = between.FirstOrDefault(d => MustDrive(d, player.Id));
            if (mine is null && between.Any(d => Drove(d, player.Id)))
            {
                return (null, ("Your turn is done", $"{friend.Nick} has not driven the duel yet."));
            }
            mine ??= await StartAsync(server, player, friend.Id, random: false);
            return mine is null
                ? (null, ("No duel yet", "Drive a level first, then challenge your friends."))
                : (mine, ((string, string)?)null);
        });
    }

    /// <summary>Nudges a friend who has not answered the player's duel.</summary>
    public static async Task PingAsync(ServerContext server, PlayerRecord caller, string invite)
    {
        var friend = await Friends.ByInviteAsync(server, invite);
        await server.WithPlayerAsync(caller, async player =>
        {
            var open = (await server.Store.GetOpenDuelsAsync(player.Id)).FirstOrDefault(d =>
                d.Kind == "friend" && d.ChallengerId == player.Id && d.ResponderId == friend.Id && d.ChallengerRide is not null);
            // The list serves to find the id. The duel is read again for update and checked once
            // more, since the friend may have settled it in between, and the write below must not
            // overwrite that.
            var duel = open is null ? null : await server.Store.GetDuelAsync(open.Uuid, forUpdate: true);
            if (duel is null || duel.Settled)
            {
                throw ApiError.Conflict("no duel waits for this friend");
            }
            duel.LastPingAt = server.Now;
            await server.Store.UpdateDuelAsync(duel);
            return true;
        });
    }

    /// <summary>After a duel: the return match, when the player answered a settled friend duel and none runs between them yet.</summary>
    public static async Task<DuelRecord?> ReturnMatchAsync(ServerContext server, PlayerRecord caller, Guid id)
    {
        var duel = await server.Store.GetDuelAsync(id);
        if (duel is null || !IsParticipant(duel, caller.Id))
        {
            throw ApiError.NotFound("there is no such duel");
        }
        // The return match belongs to the one who answered; the challenger of the settled duel
        // gets null, as does anyone asking about another kind or an unsettled duel.
        if (duel.Kind != "friend" || !duel.Settled || duel.ResponderId != caller.Id)
        {
            return null;
        }
        return await server.WithPlayerAsync(caller, async player =>
        {
            var open = await server.Store.GetOpenDuelsAsync(player.Id);
            var next = open.FirstOrDefault(d => d.Kind == "friend" && MustDrive(d, player.Id) &&
                (d.ChallengerId == duel.ChallengerId || d.ResponderId == duel.ChallengerId));
            // When the player's own challenge to this opponent is already driven and still
            // waiting, nothing new is started and the result is null.
            if (next is null && !open.Any(d => d.Kind == "friend" && d.ChallengerId == player.Id && d.ResponderId == duel.ChallengerId))
            {
                next = await StartAsync(server, player, duel.ChallengerId, random: false);
            }
            return next;
        });
    }

    private static async Task<DuelRecord?> ClaimWaitingAsync(ServerContext server, long playerId)
    {
        // Finding and claiming are separate steps, so another player may take the duel in between
        // and the claim then returns false. Three lost attempts give null, and the caller goes on
        // to start a new duel.
        for (var attempt = 0; attempt < 3; attempt++)
        {
            var waiting = await server.Store.FindWaitingRandomDuelAsync(playerId);
            if (waiting is null)
            {
                return null;
            }
            if (await server.Store.ClaimRandomDuelAsync(waiting.Uuid, playerId))
            {
                // The claim receives just the id, so the object in hand is updated here to let the
                // caller see the new responder.
                waiting.ResponderId = playerId;
                return waiting;
            }
        }
        return null;
    }

    /// <summary>A new duel challenged by the player: one of their unlocked levels, one of their vehicles with its upgrades.
    /// A random duel also brings a recorded rival to race until a player answers it.</summary>
    private static async Task<DuelRecord?> StartAsync(ServerContext server, PlayerRecord player, long? responder, bool random)
    {
        var state = PlayerState.Parse(player.StateJson);
        var vehicles = state["vehicles"]!.AsObject().Select(kv => (kv.Key, kv.Value)).ToList();
        var levels = state["scores"]!.AsObject().Select(kv => kv.Key)
            .Where(l => server.Levels.IsEmpty || server.Levels.Find(l) is not null).ToList();
        if (vehicles.Count == 0 || levels.Count == 0)
        {
            return null;
        }
        // True for both the "random" and the "rival" kind; the random argument decides between
        // them later and has no effect when a responder is given.
        var isRandom = responder is null;
        RideRecord? rival = null;
        if (isRandom)
        {
            var withRivals = new List<(string Level, IReadOnlyList<RideRecord> Rides)>();
            foreach (var l in levels)
            {
                var rides = await server.Store.GetRivalRidesAsync(l);
                if (rides.Count > 0)
                {
                    withRivals.Add((l, rides));
                }
            }
            if (withRivals.Count > 0)
            {
                var pick = withRivals[server.Dice.Next(withRivals.Count)];
                // The level list shrinks to the picked one, so the draw below cannot choose a
                // level other than the one the rival's ride was driven on. If no level has rival
                // rides, all levels stay in the draw and the rival stays null.
                levels = [pick.Level];
                rival = pick.Rides[server.Dice.Next(pick.Rides.Count)];
            }
        }
        var level = levels[server.Dice.Next(levels.Count)];
        var (vehicle, upgrades) = vehicles[server.Dice.Next(vehicles.Count)];
        var duel = new DuelRecord
        {
            Uuid = Guid.NewGuid(),
            Kind = isRandom ? (random ? "random" : "rival") : "friend",
            ChallengerId = player.Id,
            ResponderId = responder,
            RivalRide = rival?.Uuid,
            Level = level,
            Vehicle = vehicle,
            UpgradesJson = upgrades?.ToJsonString() ?? "[]",
            CreatedAt = server.Now,
        };
        // A rival duel without a recorded ride would have nobody to race, so it is dropped before
        // the insert. A "random" duel may start without one, because a player can still answer it.
        if (duel.Kind == "rival" && rival is null)
        {
            return null;
        }
        await server.Store.InsertDuelAsync(duel);
        return duel;
    }
}
