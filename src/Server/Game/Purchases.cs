using System.Text.Json.Nodes;
using Quarnel.Server.Http;
using Quarnel.Server.Storage;

namespace Quarnel.Server.Game;

/// <summary>A purchase as the device asks for it: what, and the price it shows.</summary>
internal sealed record BuyRequest(string Type, string Id, int Part, int Level, int Gems, int Coins);

/// <summary>Buying levels, vehicles and upgrade levels; each purchase is a ledger line and the state change, in one decision.</summary>
internal static class Purchases
{
    /// <summary>Upgrade parts of every vehicle.</summary>
    public const int UpgradeParts = 4;

    public static async Task<JsonObject> BuyAsync(ServerContext server, PlayerRecord caller, BuyRequest request)
    {
        if (request.Type == "level" && !server.Levels.IsEmpty && server.Levels.Find(request.Id) is null)
        {
            throw ApiError.Unprocessable("there is no such level");
        }
        var now = server.Now;
        var (player, state) = await server.WithPlayerAsync(caller, async p =>
        {
            var state = PlayerState.Parse(p.StateJson);
            var vehicles = state["vehicles"]!.AsObject();
            var scores = state["scores"]!.AsObject();
            string? item = null;
            switch (request.Type)
            {
                case "level" when !scores.ContainsKey(request.Id):
                    scores[request.Id] = PlayerState.NormalizeScore(new JsonObject());
                    item = Ledger.ItemJson(("type", "level"), ("level", request.Id));
                    break;
                case "vehicle" when !vehicles.ContainsKey(request.Id):
                    vehicles[request.Id] = new JsonArray(1, 1, 1, 1);
                    item = Ledger.ItemJson(("type", "vehicle"), ("vehicle", request.Id));
                    break;
                case "upgrade":
                {
                    if (vehicles[request.Id] is not JsonArray levels)
                    {
                        throw ApiError.Unprocessable("the vehicle is not owned");
                    }
                    while (levels.Count <= request.Part)
                    {
                        levels.Add(1);
                    }
                    if ((Fields.AsLong(levels[request.Part]) ?? 0) < request.Level)
                    {
                        levels[request.Part] = request.Level;
                        item = Ledger.ItemJson(("type", "upgrade"), ("vehicle", request.Id), ("upgrade", request.Part), ("level", request.Level));
                    }
                    break;
                }
            }
            if (item is not null)
            {
                await Ledger.PostAsync(server, p, state, new LedgerEntry(now, "buy", request.Type, -request.Gems, -request.Coins, item));
                p.StateJson = state.ToJsonString();
                await server.Store.UpdatePlayerAsync(p);
            }
            return (p, state);
        });
        var reply = new JsonObject();
        if (request.Type == "level")
        {
            reply["levels"] = await Replies.LevelsAsync(server, player, state);
        }
        reply["success"] = true;
        return reply.WithTime(server);
    }

    /// <summary>Puts purchases the server confirmed back into a reported state that lacks them; true when any was missing.</summary>
    public static async Task<bool> RestoreConfirmedAsync(ServerContext server, PlayerRecord player, JsonObject state)
    {
        var resets = await server.Store.GetLedgerAsync(player.Id, "reset");
        var since = resets.Count > 0 ? resets[^1].At : long.MinValue;
        var missing = false;
        var vehicles = state["vehicles"]!.AsObject();
        var scores = state["scores"]!.AsObject();
        foreach (var entry in await server.Store.GetLedgerAsync(player.Id, "buy"))
        {
            if (entry.At < since || JsonNode.Parse(entry.Item) is not JsonObject item)
            {
                continue;
            }
            switch (item["type"]?.ToString())
            {
                case "level" when item["level"]?.ToString() is { } level && !scores.ContainsKey(level):
                    scores[level] = PlayerState.NormalizeScore(new JsonObject());
                    missing = true;
                    break;
                case "vehicle" when item["vehicle"]?.ToString() is { } v && !vehicles.ContainsKey(v):
                    vehicles[v] = new JsonArray(1, 1, 1, 1);
                    missing = true;
                    break;
                case "upgrade" when item["vehicle"]?.ToString() is { } v:
                {
                    var part = (int)(Fields.AsLong(item["upgrade"]) ?? 0);
                    var level = Fields.AsLong(item["level"]) ?? 0;
                    if (vehicles[v] is not JsonArray levels)
                    {
                        levels = new JsonArray(1, 1, 1, 1);
                        vehicles[v] = levels;
                    }
                    while (levels.Count <= part)
                    {
                        levels.Add(1);
                    }
                    if ((Fields.AsLong(levels[part]) ?? 0) < level)
                    {
                        levels[part] = level;
                        missing = true;
                    }
                    break;
                }
            }
        }
        return missing;
    }
}
