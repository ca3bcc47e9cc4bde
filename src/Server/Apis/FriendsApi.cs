/*
 * Runs friendships and turn-based duels between players. A duel is opened or found by
 * GetDuelAsync, or by SendDuelAsync for a return match, and both rely on NewDuelAsync to create
 * one. The rides themselves arrive through RecordDuelRideAsync, which fills in one side at a time
 * and settles the duel when no further ride is needed. A duel's kind is "friend", "random" or
 * "rival", and the kind decides who may answer it and when it is settled. Finding and creating
 * duels happens under the requesting player's lock.
 */
using System.Text.Json.Nodes;
using Quarnel.Server.Game;
using Quarnel.Server.Http;
using Quarnel.Server.Storage;

namespace Quarnel.Server.Apis;

/// <summary>Friends made by invitation links, their rewards, and asynchronous duels (with friends or random opponents).</summary>
internal static class FriendsApi
{
    public static RouteGroupBuilder MapFriends(this RouteGroupBuilder api)
    {
        api.MapDelete("/friend/{invite}/reward", CollectRewardAsync);
        api.MapPatch("/friend/{invite}", ChangeFriendshipAsync);
        api.MapPost("/duel/{invite}/ping", PingAsync);
        // The segment is either the word "random" or a friend's invite code. The POST below has
        // the same path shape but expects a duel UUID.
        api.MapGet("/duel/{opponent}", GetDuelAsync);
        api.MapPost("/duel/{uuid}", SendDuelAsync);
        return api;
    }

    /// <summary>Makes the owner of an invite code and the player friends; the inviter gets a reward to collect.</summary>
    public static async Task AcceptInviteAsync(ServerContext server, PlayerRecord player, string? invite)
    {
        // A missing code or the player's own code is ignored without an error, so a bad invitation
        // does not fail the caller's request.
        if (invite is null || invite == player.Invite)
        {
            return;
        }
        var inviter = await server.Store.FindPlayerByInviteAsync(invite);
        // Banned players and rival accounts cannot gain friends through their codes; this too is
        // silent.
        if (inviter is null || inviter.Banned || inviter.Rival)
        {
            return;
        }
        // The inviter comes first and the new friend second; the reward amount is taken from the
        // server's configuration.
        await server.Store.AddFriendshipAsync(inviter.Id, player.Id, server.Config.InviteReward, server.Now);
    }

    /// <summary>Attaches a ride to its duel and, once both sides have driven, settles it.</summary>
    public static async Task RecordDuelRideAsync(ServerContext server, DuelRecord duel, long playerId, RideRecord ride)
    {
        // The ride must already be in the store when this runs, because settling loads both rides
        // by their ids. RideApi inserts the ride before calling here.
        var now = server.Now;
        // Whoever is not the challenger is taken to be the responder, so the caller must have
        // checked that the player takes part in the duel.
        if (duel.ChallengerId == playerId)
        {
            duel.ChallengerRide = ride.Uuid;
            duel.ChallengerDroveAt = now;
            // The opponent's ride in a rival duel was recorded beforehand, so the challenger's
            // ride ends it at once. It has no responder, so the block below is skipped and no win
            // or loss is counted.
            if (duel.Kind == "rival" && duel.RivalRide is not null)
            {
                duel.Settled = true;
            }
        }
        else
        {
            duel.ResponderRide = ride.Uuid;
        }
        // True only when both rides and a responder are known, whichever side drove last.
        if (duel.ChallengerRide is { } c && duel.ResponderRide is { } r && duel.ResponderId is { } responder)
        {
            duel.Settled = true;
            var first = await server.Store.GetRideAsync(c);
            var second = await server.Store.GetRideAsync(r);
            // If either ride cannot be loaded, the duel still counts as settled but no outcome is
            // added.
            if (first is not null && second is not null)
            {
                // The outcome is computed from the challenger's side and stored twice with
                // opposite signs: 1 for the challenger against the responder is -1 for the
                // responder against the challenger.
                var outcome = Duels.Outcome(first, second);
                await server.Store.AddDuelOutcomeAsync(duel.ChallengerId, responder, outcome);
                await server.Store.AddDuelOutcomeAsync(responder, duel.ChallengerId, -outcome);
            }
        }
        await server.Store.UpdateDuelAsync(duel);
    }

    private static async Task<IResult> CollectRewardAsync(HttpContext ctx, ServerContext server, string invite)
    {
        var player = await Accounts.RequireAsync(server, ctx.Request);
        var friend = await FriendByInviteAsync(server, invite);
        using var _ = await server.LockPlayerAsync(player.Id);
        player = await server.Store.FindPlayerByIdAsync(player.Id) ?? player;
        // Three cases: null means there is no such friendship and gives a 404, zero means nothing
        // to collect and gives success false, and a positive amount is credited below. Taking the
        // reward and crediting it happen under the same lock.
        var reward = await server.Store.TakeFriendRewardAsync(player.Id, friend.Id) ?? throw ApiError.NotFound("this player is not a friend");
        var success = reward > 0;
        if (success)
        {
            // The balance lives inside the state JSON, so it is parsed, raised and written back as
            // a whole. The ledger entry then records the same amount with the friend's id.
            var state = PlayerState.Parse(player.StateJson);
            PlayerState.AddBalance(state, reward, 0);
            player.StateJson = state.ToJsonString();
            await server.Store.UpdatePlayerAsync(player);
            await server.Store.AppendLedgerAsync(player.Id, new LedgerEntry(server.Now, "grant", "friend-reward", reward, 0,
                new JsonObject { ["friend"] = friend.Id }.ToJsonString()));
        }
        return Replies.Ok(new JsonObject { ["success"] = success, ["friends"] = await Replies.FriendsAsync(server, player) }.WithTime(server));
    }

    private static async Task<IResult> ChangeFriendshipAsync(HttpContext ctx, ServerContext server, string invite)
    {
        var player = await Accounts.RequireAsync(server, ctx.Request);
        var body = await JsonBody.ReadObjectAsync(ctx);
        var deleted = Fields.Bool(body, "deleted");
        var friend = await FriendByInviteAsync(server, invite);
        // False from the store means there is no friendship to change.
        if (!await server.Store.SetFriendDeletedAsync(player.Id, friend.Id, deleted))
        {
            throw ApiError.NotFound("this player is not a friend");
        }
        return Replies.Ok(new JsonObject { ["success"] = true, ["friends"] = await Replies.FriendsAsync(server, player) }.WithTime(server));
    }

    private static async Task<IResult> PingAsync(HttpContext ctx, ServerContext server, string invite)
    {
        var player = await Accounts.RequireAsync(server, ctx.Request);
        var friend = await FriendByInviteAsync(server, invite);
        // Only a challenger who has already driven may ping, and only the friend they challenged.
        // A duel that still waits for the player's own ride does not match.
        var duel = (await server.Store.GetOpenDuelsAsync(player.Id)).FirstOrDefault(d =>
            d.Kind == "friend" && d.ChallengerId == player.Id && d.ResponderId == friend.Id && d.ChallengerRide is not null);
        if (duel is null)
        {
            throw ApiError.Conflict("no duel waits for this friend");
        }
        duel.LastPingAt = server.Now;
        await server.Store.UpdateDuelAsync(duel);
        return Replies.Ok(new JsonObject { ["success"] = true, ["friends"] = await Replies.FriendsAsync(server, player) }.WithTime(server));
    }

    private static async Task<IResult> GetDuelAsync(HttpContext ctx, ServerContext server, string opponent)
    {
        var player = await Accounts.RequireAsync(server, ctx.Request);
        // Held while open duels are searched and a new one is created, so that two requests from
        // the same player at once do not each create a duel.
        using var _ = await server.LockPlayerAsync(player.Id);
        player = await server.Store.FindPlayerByIdAsync(player.Id) ?? player;
        var open = await server.Store.GetOpenDuelsAsync(player.Id);
        DuelRecord? duel;
        if (opponent == "random")
        {
            // Tried in order, each step only if the one before found nothing: an open duel this
            // player still has to drive, a duel another player left waiting, then a new one. The
            // new one is "random" only if the player has no open random challenge yet; otherwise
            // it is "rival", so a player has at most one challenge waiting for strangers.
            duel = open.FirstOrDefault(d => d.Kind is "random" or "rival" && Duels.MustDrive(d, player.Id))
                ?? await ClaimWaitingAsync(server, player.Id)
                ?? await NewDuelAsync(server, player, responder: null, random: !open.Any(d => d.Kind == "random" && d.ChallengerId == player.Id));
            if (duel is null)
            {
                return SoftError(server, "No opponent yet", "Drive a level first, then look for an opponent.");
            }
        }
        else
        {
            var friend = await FriendByInviteAsync(server, opponent);
            var link = await server.Store.GetFriendAsync(player.Id, friend.Id);
            // A friendship marked as deleted is refused like one that does not exist.
            if (link is null || link.Deleted)
            {
                throw ApiError.NotFound("this player is not a friend");
            }
            // Either player may have been the challenger, so both directions are matched.
            var between = open.Where(d => d.Kind == "friend" &&
                ((d.ChallengerId == player.Id && d.ResponderId == friend.Id) || (d.ChallengerId == friend.Id && d.ResponderId == player.Id))).ToList();
            duel = between.FirstOrDefault(d => Duels.MustDrive(d, player.Id));
            // Nothing is left to drive, but the player has driven an open duel with this friend:
            // they must wait instead of opening another.
            if (duel is null && between.Any(d => Duels.Drove(d, player.Id)))
            {
                return SoftError(server, "Your turn is done", $"{friend.Nick} has not driven the duel yet.");
            }
            duel ??= await NewDuelAsync(server, player, friend.Id, random: false);
            if (duel is null)
            {
                return SoftError(server, "No duel yet", "Drive a level first, then challenge your friends.");
            }
        }
        return Replies.Ok(new JsonObject { ["duel"] = await Duels.ToJsonAsync(server, ctx.Request, duel, player.Id) }.WithTime(server));
    }

    private static async Task<IResult> SendDuelAsync(HttpContext ctx, ServerContext server, string uuid)
    {
        var player = await Accounts.RequireAsync(server, ctx.Request);
        if (!Guid.TryParseExact(uuid, "D", out var id))
        {
            throw ApiError.BadRequest("the duel must be a UUID");
        }
        // An unknown duel and one between other players get the same answer.
        var duel = await server.Store.GetDuelAsync(id);
        if (duel is null || !Duels.IsParticipant(duel, player.Id))
        {
            throw ApiError.NotFound("there is no such duel");
        }
        // When no return match applies, the reply holds just the friends list.
        var reply = new JsonObject();
        // The return match: once a friend duel is settled, the player who answered it challenges back.
        if (duel.Kind == "friend" && duel.Settled && duel.ResponderId == player.Id)
        {
            using var _ = await server.LockPlayerAsync(player.Id);
            var open = await server.Store.GetOpenDuelsAsync(player.Id);
            // A duel already open with this opponent, in either direction, is offered before a new
            // one is made.
            var next = open.FirstOrDefault(d => d.Kind == "friend" && Duels.MustDrive(d, player.Id) &&
                (d.ChallengerId == duel.ChallengerId || d.ResponderId == duel.ChallengerId));
            // If the player's own challenge to this opponent is open but already driven, no second
            // one is created and the reply has no duel. This keeps repeated calls from piling up
            // return matches.
            if (next is null && !open.Any(d => d.Kind == "friend" && d.ChallengerId == player.Id && d.ResponderId == duel.ChallengerId))
            {
                next = await NewDuelAsync(server, player, duel.ChallengerId, random: false);
            }
            if (next is not null)
            {
                reply["duel"] = await Duels.ToJsonAsync(server, ctx.Request, next, player.Id);
            }
        }
        reply["friends"] = await Replies.FriendsAsync(server, player);
        return Replies.Ok(reply.WithTime(server));
    }

    private static async Task<DuelRecord?> ClaimWaitingAsync(ServerContext server, long playerId)
    {
        // Another player may claim the duel between the search and the claim; a failed claim
        // therefore searches again, at most three times. After that null is returned and the
        // caller creates a new duel.
        for (var attempt = 0; attempt < 3; attempt++)
        {
            var waiting = await server.Store.FindWaitingRandomDuelAsync(playerId);
            if (waiting is null)
            {
                return null;
            }
            if (await server.Store.ClaimRandomDuelAsync(waiting.Uuid, playerId))
            {
                // The record was read before the claim, so the responder is filled in here for the
                // caller to use without another read.
                waiting.ResponderId = playerId;
                return waiting;
            }
        }
        return null;
    }

    /// <summary>A new duel challenged by the player: one of their unlocked levels, one of their vehicles with its upgrades.
    /// A random duel also brings a recorded rival to race until a player answers it.</summary>
    private static async Task<DuelRecord?> NewDuelAsync(ServerContext server, PlayerRecord player, long? responder, bool random)
    {
        var state = PlayerState.Parse(player.StateJson);
        var vehicles = state["vehicles"]!.AsObject().Select(kv => (kv.Key, kv.Value)).ToList();
        // The keys of "scores" are the levels the player has unlocked. Levels the server no longer
        // finds are left out, unless its level list is empty, in which case all are kept.
        var levels = state["scores"]!.AsObject().Select(kv => kv.Key)
            .Where(l => server.Levels.IsEmpty || server.Levels.Find(l) is not null).ToList();
        // A duel needs one level and one vehicle; the callers turn null into a message or leave
        // the duel out.
        if (vehicles.Count == 0 || levels.Count == 0)
        {
            return null;
        }
        // The responder decides between friend and stranger, and the flag only matters without
        // one: a responder gives "friend", none with the flag set gives "random", none without it
        // gives "rival".
        var isRandom = responder is null;
        RideRecord? rival = null;
        if (isRandom)
        {
            // Gathers the levels that have recorded rival rides, with one store call per level. If
            // there are any, the choice is narrowed to them so that the rival's ride belongs to
            // the duel's level.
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
                var pick = withRivals[Random.Shared.Next(withRivals.Count)];
                // Reduced to a single entry, so the general pick below must return this level.
                levels = [pick.Level];
                rival = pick.Rides[Random.Shared.Next(pick.Rides.Count)];
            }
        }
        var level = levels[Random.Shared.Next(levels.Count)];
        // The value stored under the vehicle's key is its upgrades; they are copied into the duel,
        // with an empty list if there are none.
        var (vehicle, upgrades) = vehicles[Random.Shared.Next(vehicles.Count)];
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
        // A rival duel without a recorded ride has no opponent, so it is dropped before anything
        // is stored. A "random" duel may go ahead without one, as a player can still answer it.
        if (duel.Kind == "rival" && rival is null)
        {
            return null;
        }
        await server.Store.InsertDuelAsync(duel);
        return duel;
    }

    private static async Task<PlayerRecord> FriendByInviteAsync(ServerContext server, string invite)
    {
        // The format is checked first, so malformed text gets a 400 without a store lookup.
        if (!InviteCodes.IsWellFormed(invite))
        {
            throw ApiError.BadRequest("not an invite code");
        }
        var friend = await server.Store.FindPlayerByInviteAsync(invite);
        // A banned player is reported exactly like an unknown code.
        return friend is null || friend.Banned ? throw ApiError.NotFound("there is no player with this invite code") : friend;
    }

    /// <summary>A refusal the game shows as a message: it must come with status 200 to be read.</summary>
    private static IResult SoftError(ServerContext server, string title, string message) =>
        Replies.Ok(ApiError.Body(title, message).WithTime(server));
}
