/*
 * Starts and refreshes game sessions and builds their JSON replies. StartAsync first settles which
 * player the device may use through ResolveAsync, then checks that choice again and makes its
 * changes inside a WithPlayerAsync callback, and finally assembles the reply from what the
 * callback returned. RefreshAsync is the lighter path for a known caller: it accepts an invite,
 * may offer the daily reward and sends no state of its own. The two share DailyOfferedDay, which a
 * start sets and a refresh reads to avoid repeating the day's offer.
 */
using System.Text.Json.Nodes;
using Quarnel.Server.Http;
using Quarnel.Server.Storage;

namespace Quarnel.Server.Game;

/// <summary>What a session start carries besides the identity headers.</summary>
internal sealed record StartRequest(
    int TzOffset, string? Url, JsonObject? Report, (Guid Profile, Guid Device)? Recover,
    (string Provider, string Code)? Auth, string? MsgService, string? MsgToken, string ClientVersion, string Address);

/// <summary>Session start and refresh: which player a device is, their state, the day's reward offer, invites and notices.</summary>
internal static class Sessions
{
    public static async Task<JsonObject> StartAsync(ServerContext server, Identity id, StartRequest request)
    {
        var now = server.Now;
        // This result is provisional: another request may change the player before the callback
        // below runs, which is why ownership and the ban are tested again there.
        var (player, recovered) = await ResolveAsync(server, id, request, now);
        // A sign-in that cannot be verified is not linked; the session starts all the same.
        var accountId = request.Auth is { } auth ? await Profiles.TryVerifySignInAsync(server, auth.Provider, auth.Code) : null;
        var invite = InviteCodes.FromLink(request.Url);

        var (fresh, state, sendState, daily, message) = await server.Store.WithPlayerAsync(player.Id, async p =>
        {
            // Two devices are acceptable after a recovery: the old one named in the request, or
            // the calling one if a parallel start has already moved the profile. If A's profile is
            // recovered by B, a stored A or B passes and a stored C is a conflict. Without a
            // recovery both comparisons test the calling device.
            if (p is null || p.Rival || (p.Device != (recovered ? request.Recover!.Value.Device : id.Device) && p.Device != id.Device))
            {
                throw ApiError.Conflict("the profile changed hands while starting; start again");
            }
            if (p.Banned)
            {
                throw ApiError.Forbidden("this profile is banned");
            }
            // For a recovered profile this line is the handover. The old device no longer matches
            // afterwards, so its next ordinary start gets a new profile from ResolveAsync.
            p.Device = id.Device;
            // Must be set before the daily offer below, because the player's local day is worked
            // out from this offset.
            p.TzOffset = request.TzOffset;
            // A start without a messaging service leaves the stored pair alone, while a service
            // without a token replaces the old token with an empty one, so a token is not kept for
            // a different service.
            if (!string.IsNullOrEmpty(request.MsgService))
            {
                p.MsgService = request.MsgService;
                p.MsgToken = request.MsgToken ?? "";
            }
            if (request.Auth is { } a && accountId is not null)
            {
                Profiles.LinkAccount(p, a.Provider, accountId);
            }
            var state = PlayerState.Parse(p.StateJson);
            Authority.ApplyWalk(server, state);
            // A recovered profile gets the stored state sent back, and the device's report is not
            // reconciled into it. Otherwise the state is sent only if ReconcileAsync asks for it.
            var sendState = recovered;
            if (!recovered && request.Report is not null)
            {
                sendState = await Authority.ReconcileAsync(server, p, state, request.Report, now, atStart: true);
            }
            p.LastSeen = now;
            // Changes to the parsed state must come before this line, since it is what
            // UpdatePlayerAsync saves. It also precedes DailyOffer, which is given the player and
            // not the parsed state.
            p.StateJson = state.ToJsonString();
            var daily = Grants.DailyOffer(server, p, now);
            if (daily is not null)
            {
                p.DailyOfferedDay = DailyRewardCalendar.LocalDay(now, p.TzOffset);
            }
            var message = server.Config.Message;
            // Message ids must rise for a new message to be shown. With 4 as the last one seen, id
            // 5 is sent and remembered; at the next start 5 is not above 5, so nothing is sent. A
            // message without a readable id is not sent either.
            if (message is not null && Fields.AsLong(message["id"]) is { } messageId && messageId > p.MessageSeen)
            {
                p.MessageSeen = messageId;
            }
            else
            {
                message = null;
            }
            await server.Store.UpdatePlayerAsync(p);
            await Friends.AcceptInviteAsync(server, p, invite);
            return (p, state, sendState, daily, message);
        });

        var reply = new JsonObject
        {
            ["profile"] = Replies.Profile(fresh),
            ["configuration"] = server.Config.Configuration,
            ["accounts"] = Replies.Accounts(fresh),
            ["styles"] = Replies.Styles(fresh),
        };
        if (sendState)
        {
            reply["state"] = Authority.Reply(state);
        }
        if (daily is not null)
        {
            reply["dailyReward"] = daily;
        }
        reply["levels"] = await Replies.LevelsAsync(server, fresh, state);
        reply["friends"] = await Replies.FriendsAsync(server, fresh);
        reply.WithTime(server);
        if (server.Config.UpdateFor(request.ClientVersion) is { } update)
        {
            reply["update"] = update;
        }
        if (message is not null)
        {
            message.Remove("id");
            reply["message"] = message;
        }
        if (await server.Store.GetPendingGiftAsync(fresh.Id) is { } gift)
        {
            reply["gift"] = new JsonObject { ["message"] = gift.Message, ["gems"] = gift.Gems };
        }
        return reply;
    }

    public static async Task<JsonObject> RefreshAsync(ServerContext server, PlayerRecord caller, string? url)
    {
        var now = server.Now;
        var (player, daily) = await server.WithPlayerAsync(caller, async p =>
        {
            await Friends.AcceptInviteAsync(server, p, InviteCodes.FromLink(url));
            // A refresh brings the calendar only on a day the session start has not offered it yet.
            JsonObject? daily = null;
            // The offer is computed only if the local day differs from the one recorded. The day
            // is recorded and saved only when there is an offer, so a refresh that yields none
            // leaves the question open for the next one.
            if (p.DailyOfferedDay != DailyRewardCalendar.LocalDay(now, p.TzOffset) && Grants.DailyOffer(server, p, now) is { } offer)
            {
                daily = offer;
                p.DailyOfferedDay = DailyRewardCalendar.LocalDay(now, p.TzOffset);
                await server.Store.UpdatePlayerAsync(p);
            }
            return (p, daily);
        });
        var reply = new JsonObject
        {
            ["profile"] = Replies.Profile(player),
            ["configuration"] = server.Config.Configuration,
        };
        if (daily is not null)
        {
            reply["dailyReward"] = daily;
        }
        reply["levels"] = await Replies.LevelsAsync(server, player, PlayerState.Parse(player.StateJson));
        reply["friends"] = await Replies.FriendsAsync(server, player);
        return reply.WithTime(server);
    }

    /// <summary>Which player the start is for: a recovered profile (both its UUIDs must match), the device's own, or a new one.</summary>
    private static async Task<(PlayerRecord Player, bool Recovered)> ResolveAsync(ServerContext server, Identity id, StartRequest request, long now)
    {
        if (request.Recover is { } r)
        {
            // A recovery that does not match is no error: control falls through to the profile in
            // the identity headers, and the result says it was not recovered.
            var old = await server.Store.FindPlayerByProfileAsync(r.Profile);
            // Knowing a profile UUID alone never hands over an account.
            if (old is { Rival: false } && old.Device == r.Device)
            {
                return Banned(old, true);
            }
        }
        // An unknown profile UUID is adopted as it stands for the new player, so the device can go
        // on using the one it sent.
        var player = await server.Store.FindPlayerByProfileAsync(id.Profile) ?? await CreateAsync(server, id.Profile, id.Device, request.Address, now);
        // The rival test keeps the players made by RivalLoader from being used as a device's own
        // profile.
        if (player.Device != id.Device || player.Rival)
        {
            // Another device presents this profile: it gets a profile of its own, never the other device's.
            player = await CreateAsync(server, Guid.NewGuid(), id.Device, request.Address, now);
        }
        return Banned(player, false);
    }

    /// <summary>A new profile, within the per-address allowance: a few a minute and a daily cap.</summary>
    private static async Task<PlayerRecord> CreateAsync(ServerContext server, Guid profile, Guid device, string address, long now)
    {
        var perMinute = server.Config.ProfilesPerMinute;
        var perDay = server.Config.ProfilesPerDay;
        // Counting from now - 59 covers 60 whole seconds with both ends included, as 86,399 below
        // covers a day's 86,400. With a limit of 3, the fourth profile inside the window is
        // refused. A limit of 0 switches the check off.
        if (perMinute > 0 && await server.Store.CountProfileCreationsAsync(address, now - 59) >= perMinute)
        {
            throw ApiError.TooMany("too many new profiles from this address; try again in a minute", 60);
        }
        if (perDay > 0 && await server.Store.CountProfileCreationsAsync(address, now - 86_399) >= perDay)
        {
            throw ApiError.TooMany("too many new profiles from this address today", 3600);
        }
        // Recorded only after both checks pass, so refused attempts do not use up the allowance.
        // It comes before the player is created, so a creation that fails afterwards still counts.
        await server.Store.DecideAsync(async () =>
        {
            await server.Store.AddProfileCreationAsync(address, now);
            return true;
        });
        return await server.Store.CreatePlayerAsync(Accounts.NewPlayer(profile, device, now, server.Economy.FreeVehicle), InviteCodes.New);
    }

    /// <summary>
    /// Both exits of ResolveAsync for an existing or new player go through here, so a banned one
    /// ends the start with an exception before any sign-in is verified.
    /// </summary>
    private static (PlayerRecord, bool) Banned(PlayerRecord player, bool recovered) =>
        player.Banned ? throw ApiError.Forbidden("this profile is banned") : (player, recovered);
}
