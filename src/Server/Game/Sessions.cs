using System.Text.Json.Nodes;
using Quarnel.Server.Http;
using Quarnel.Server.Storage;

namespace Quarnel.Server.Game;

/// <summary>What a session start carries besides the identity headers.</summary>
internal sealed record StartRequest(
    int TzOffset, string? Url, JsonObject? Report, (Guid Profile, Guid Device)? Recover,
    (string Provider, string Code)? Auth, string? MsgService, string? MsgToken, string ClientVersion);

/// <summary>Session start and refresh: which player a device is, their state, the day's reward offer, invites and notices.</summary>
internal static class Sessions
{
    public static async Task<JsonObject> StartAsync(ServerContext server, Identity id, StartRequest request)
    {
        var now = server.Now;
        var (player, recovered) = await ResolveAsync(server, id, request.Recover, now);
        // A sign-in that cannot be verified is not linked; the session starts all the same.
        var accountId = request.Auth is { } auth ? await Profiles.TryVerifySignInAsync(server, auth.Provider, auth.Code) : null;
        var invite = InviteCodes.FromLink(request.Url);

        var (fresh, state, sendState, daily, message) = await server.Store.WithPlayerAsync(player.Id, async p =>
        {
            if (p is null || p.Rival || (p.Device != (recovered ? request.Recover!.Value.Device : id.Device) && p.Device != id.Device))
            {
                throw ApiError.Conflict("the profile changed hands while starting; start again");
            }
            if (p.Banned)
            {
                throw ApiError.Forbidden("this profile is banned");
            }
            p.Device = id.Device;
            p.TzOffset = request.TzOffset;
            if (!string.IsNullOrEmpty(request.MsgService))
            {
                p.MsgService = request.MsgService;
                p.MsgToken = request.MsgToken ?? "";
            }
            if (request.Auth is { } a && accountId is not null)
            {
                Profiles.LinkAccount(p, a.Provider, accountId);
            }
            var stored = PlayerState.Parse(p.StateJson);
            var sendState = recovered;
            var state = recovered || request.Report is null ? stored : PlayerState.Merge(stored, request.Report, replaceCollections: true);
            if (!recovered && await Purchases.RestoreConfirmedAsync(server, p, state))
            {
                sendState = true;
            }
            p.StateJson = state.ToJsonString();
            var daily = Grants.DailyOffer(server, p, now);
            if (daily is not null)
            {
                p.DailyOfferedDay = DailyRewardCalendar.LocalDay(now, p.TzOffset);
            }
            var message = server.Config.Message;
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
            reply["state"] = state.DeepClone();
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
    private static async Task<(PlayerRecord Player, bool Recovered)> ResolveAsync(ServerContext server, Identity id, (Guid Profile, Guid Device)? recover, long now)
    {
        if (recover is { } r)
        {
            var old = await server.Store.FindPlayerByProfileAsync(r.Profile);
            // Knowing a profile UUID alone never hands over an account.
            if (old is { Rival: false } && old.Device == r.Device)
            {
                return Banned(old, true);
            }
        }
        var player = await server.Store.FindPlayerByProfileAsync(id.Profile)
            ?? await server.Store.CreatePlayerAsync(Accounts.NewPlayer(id.Profile, id.Device, now), InviteCodes.New);
        if (player.Device != id.Device || player.Rival)
        {
            // Another device presents this profile: it gets a profile of its own, never the other device's.
            player = await server.Store.CreatePlayerAsync(Accounts.NewPlayer(Guid.NewGuid(), id.Device, now), InviteCodes.New);
        }
        return Banned(player, false);
    }

    private static (PlayerRecord, bool) Banned(PlayerRecord player, bool recovered) =>
        player.Banned ? throw ApiError.Forbidden("this profile is banned") : (player, recovered);
}
