using System.Text.Json.Nodes;
using Quarnel.Server.Storage;

namespace Quarnel.Server.Game;

/// <summary>Every change of a player's gems and coins is one ledger line, written in the same decision as the balance it changes.</summary>
internal static class Ledger
{
    /// <summary>Writes the line and applies it to <paramref name="state"/>; false when its token was spent before (nothing changes).
    /// Call inside the player's decision.</summary>
    public static async Task<bool> PostAsync(ServerContext server, PlayerRecord player, JsonObject state, LedgerEntry entry)
    {
        if (!await server.Store.AppendLedgerAsync(player.Id, entry))
        {
            return false;
        }
        PlayerState.AddBalance(state, entry.Gems, entry.Coins);
        return true;
    }

    public static string ItemJson(params (string Key, JsonNode? Value)[] fields)
    {
        var o = new JsonObject();
        foreach (var (key, value) in fields)
        {
            o[key] = value;
        }
        return o.ToJsonString();
    }
}
