using System.Text.Json.Nodes;
using Quarnel.Server.Http;
using Quarnel.Server.Storage;

namespace Quarnel.Server.Game;

/// <summary>Sign-in links, nick and avatar, progress reset and push registration.</summary>
internal static class Profiles
{
    /// <summary>The provider's public account id for a sign-in code; refuses when no provider can vouch for it.</summary>
    public static async Task<string> VerifySignInAsync(ServerContext server, string provider, string code) =>
        await TryVerifySignInAsync(server, provider, code) ?? throw ApiError.Unprocessable($"the sign-in with {provider} could not be verified");

    public static async Task<string?> TryVerifySignInAsync(ServerContext server, string provider, string code)
    {
        var id = server.SignIn is null || code.Length == 0 ? null : await server.SignIn.VerifyAsync(provider, code, CancellationToken.None);
        return id is { Length: > 0 and <= 128 } && !id.Any(char.IsControl) ? id : null;
    }

    /// <summary>Records the account id of a provider (replacing an earlier one of the same provider).</summary>
    public static void LinkAccount(PlayerRecord player, string provider, string accountId)
    {
        var accounts = new JsonArray(Replies.Accounts(player).OfType<JsonObject>()
            .Where(a => a["provider"]?.ToString() != provider).Select(a => (JsonNode)a.DeepClone()).ToArray())
        {
            new JsonObject { ["provider"] = provider, ["id"] = accountId },
        };
        player.AccountsJson = accounts.ToJsonString();
    }

    public static async Task<PlayerRecord> AuthAsync(ServerContext server, PlayerRecord caller, string provider, string code)
    {
        var accountId = await VerifySignInAsync(server, provider, code);
        return await server.WithPlayerAsync(caller, async p =>
        {
            LinkAccount(p, provider, accountId);
            await server.Store.UpdatePlayerAsync(p);
            return p;
        });
    }

    public static async Task<PlayerRecord> ChangeAsync(ServerContext server, PlayerRecord caller, string? nick, string? avatar)
    {
        var player = await server.WithPlayerAsync(caller, async p =>
        {
            if (!string.IsNullOrEmpty(nick))
            {
                p.Nick = nick;
            }
            if (!string.IsNullOrEmpty(avatar))
            {
                p.Avatar = avatar;
            }
            await server.Store.UpdatePlayerAsync(p);
            return p;
        });
        // Boards show nicks and avatars.
        server.Boards.InvalidateAll();
        return player;
    }

    /// <summary>Starts the player's progress again: the progress given up stays in the ledger, the boards and the state are cleared,
    /// and the device gets a new UUID.</summary>
    public static async Task<(PlayerRecord Player, JsonObject State)> ResetAsync(ServerContext server, PlayerRecord caller, JsonObject reported)
    {
        var now = server.Now;
        var result = await server.WithPlayerAsync(caller, async p =>
        {
            // The balances given up leave through the ledger too, so it still adds up to the (now empty) balance.
            var before = PlayerState.Parse(p.StateJson);
            var state = PlayerState.Parse(Accounts.NewPlayer(p.Profile, p.Device, now, server.Economy.FreeVehicle).StateJson);
            await Ledger.PostAsync(server, p, before, new LedgerEntry(now, "reset", "reset",
                -(int)(Http.Fields.AsLong(before["gems"]) ?? 0), -(int)(Http.Fields.AsLong(before["coins"]) ?? 0), reported.ToJsonString()));
            await server.Store.ClearBestsAsync(p.Id);
            p.StateJson = state.ToJsonString();
            p.FlagsJson = "[]";
            p.Device = Guid.NewGuid();
            await server.Store.UpdatePlayerAsync(p);
            return (p, state);
        });
        server.Boards.InvalidateAll();
        return result;
    }

    public static Task<PlayerRecord> RegisterDeviceAsync(ServerContext server, PlayerRecord caller, string service, string token) =>
        server.WithPlayerAsync(caller, async p =>
        {
            p.MsgService = service;
            p.MsgToken = token;
            await server.Store.UpdatePlayerAsync(p);
            return p;
        });
}
