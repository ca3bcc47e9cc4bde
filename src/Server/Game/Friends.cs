using System.Text.Json.Nodes;
using Quarnel.Server.Http;
using Quarnel.Server.Storage;

namespace Quarnel.Server.Game;

/// <summary>Friends made by invitation links and the rewards inviters collect.</summary>
internal static class Friends
{
    /// <summary>Makes the owner of an invite code and the player friends; the inviter gets a reward to collect.
    /// Both rows are inserted once (unique by the pair), so a link opened on two servers at once counts once.</summary>
    public static async Task AcceptInviteAsync(ServerContext server, PlayerRecord player, string? invite)
    {
        if (invite is null || invite == player.Invite)
        {
            return;
        }
        var inviter = await server.Store.FindPlayerByInviteAsync(invite);
        if (inviter is null || inviter.Banned || inviter.Rival)
        {
            return;
        }
        await server.Store.AddFriendshipAsync(inviter.Id, player.Id, server.Config.InviteReward, server.Now);
    }

    public static async Task<PlayerRecord> ByInviteAsync(ServerContext server, string invite)
    {
        if (!InviteCodes.IsWellFormed(invite))
        {
            throw ApiError.BadRequest("not an invite code");
        }
        var friend = await server.Store.FindPlayerByInviteAsync(invite);
        return friend is null || friend.Banned ? throw ApiError.NotFound("there is no player with this invite code") : friend;
    }

    /// <summary>Pays the reward waiting on a friendship once: the friendship row is locked, read and emptied in the player's decision.</summary>
    public static async Task<(bool Success, PlayerRecord Player)> CollectRewardAsync(ServerContext server, PlayerRecord caller, string invite)
    {
        var friend = await ByInviteAsync(server, invite);
        var now = server.Now;
        return await server.WithPlayerAsync(caller, async p =>
        {
            var reward = await server.Store.TakeFriendRewardAsync(p.Id, friend.Id) ?? throw ApiError.NotFound("this player is not a friend");
            if (reward <= 0)
            {
                return (false, p);
            }
            var state = PlayerState.Parse(p.StateJson);
            await Ledger.PostAsync(server, p, state, new LedgerEntry(now, "grant", "friend-reward", reward, 0, Ledger.ItemJson(("friend", friend.Id))));
            p.StateJson = state.ToJsonString();
            await server.Store.UpdatePlayerAsync(p);
            return (true, p);
        });
    }

    public static async Task SetDeletedAsync(ServerContext server, PlayerRecord player, string invite, bool deleted)
    {
        var friend = await ByInviteAsync(server, invite);
        if (!await server.Store.SetFriendDeletedAsync(player.Id, friend.Id, deleted))
        {
            throw ApiError.NotFound("this player is not a friend");
        }
    }

    public static async Task<JsonObject> ListReplyAsync(ServerContext server, PlayerRecord player, bool success) =>
        new JsonObject { ["success"] = success, ["friends"] = await Replies.FriendsAsync(server, player) }.WithTime(server);
}
