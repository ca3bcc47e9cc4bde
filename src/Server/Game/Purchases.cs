/*
 * Sells levels, vehicles and upgrade levels against the balances the server holds. BuyAsync turns
 * away unknown ids, then, inside the player's decision, lets Refusal judge the request, Change
 * apply it and Ledger.PostAsync take the price. Refusal has to run first, because Change looks at
 * neither price nor balance. For something already owned both return null, so a repeated request
 * succeeds without a second charge.
 */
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

    /// <summary>
    /// An id missing from the loaded catalog throws; every refusal decided later comes back as a
    /// normal reply with "success" false and the reason.
    /// </summary>
    public static async Task<JsonObject> BuyAsync(ServerContext server, PlayerRecord caller, BuyRequest request)
    {
        if (request.Type == "level" && !server.Levels.IsEmpty && server.Levels.Find(request.Id) is null)
        {
            throw ApiError.Unprocessable("there is no such level");
        }
        if (request.Type != "level" && server.Economy.Knows && server.Economy.Vehicle(request.Id) is null)
        {
            throw ApiError.Unprocessable("there is no such vehicle");
        }
        var now = server.Now;
        var (player, state, refusal) = await server.WithPlayerAsync(caller, async p =>
        {
            var state = PlayerState.Parse(p.StateJson);
            var refusal = Refusal(server, p, state, request);
            if (refusal is null && Change(server, state, request) is { } item)
            {
                // Amounts are negated because PostAsync adds them to the balance: a price of 300
                // coins takes 1000 to 700. The state is serialized only after this and the walk,
                // so that the stored text includes their changes.
                await Ledger.PostAsync(server, p, state, new LedgerEntry(now, "buy", request.Type, -request.Gems, -request.Coins, item));
                Authority.ApplyWalk(server, state);
                p.StateJson = state.ToJsonString();
            }
            // Saved after a refusal too, since Refusal hands the record to Authority.Review when
            // the price is wrong.
            await server.Store.UpdatePlayerAsync(p);
            return (p, state, refusal);
        });
        var reply = new JsonObject();
        if (refusal is not null)
        {
            // The device already counted the purchase: it gets the server's state back, and the reason.
            reply["state"] = Authority.Reply(state);
            // Cloned because the node still belongs to the body it was taken from, and a JsonNode
            // cannot have two parents.
            reply["error"] = ApiError.Body("Purchase refused", refusal)["error"]!.DeepClone();
        }
        if (request.Type == "level")
        {
            reply["levels"] = await Replies.LevelsAsync(server, player, state);
        }
        // Also true when the item was already owned and nothing was charged.
        reply["success"] = refusal is null;
        return reply.WithTime(server);
    }

    /// <summary>Why the purchase cannot be made at this price, or null. Buying what is owned is no purchase and no refusal.</summary>
    private static string? Refusal(ServerContext server, PlayerRecord p, JsonObject state, BuyRequest request)
    {
        var vehicles = state["vehicles"]!.AsObject();
        var scores = state["scores"]!.AsObject();
        // Set only for a price mismatch, which also goes to Authority.Review below; the other
        // refusals return directly and skip that.
        string? wrongPrice = null;
        switch (request.Type)
        {
            case "level":
            {
                if (scores.ContainsKey(request.Id))
                {
                    return null;
                }
                // When no offer matches, FirstOrDefault yields a default one whose Level is null.
                var offer = Replies.LevelOffers(server, state).FirstOrDefault(o => o.Level == request.Id);
                if (offer.Level is null)
                {
                    return "this level is not for sale yet";
                }
                if (request.Gems != offer.Gems || request.Coins != 0)
                {
                    wrongPrice = $"the level costs {offer.Gems} gems";
                }
                break;
            }
            case "vehicle":
            {
                if (vehicles.ContainsKey(request.Id))
                {
                    return null;
                }
                if (server.Economy.Vehicle(request.Id) is { } v)
                {
                    // A gem price must be met exactly and without coins, at either the normal or
                    // the early-access figure: with 100 and 150, a request for 120 is refused.
                    // Other vehicles are judged by their coin price, with both amounts passed on.
                    var paid = v.Gems > 0
                        ? request.Coins == 0 && (request.Gems == v.Gems || (v.EarlyAccessGems > 0 && request.Gems == v.EarlyAccessGems))
                        : Economy.PaysCoinPrice(v.Coins, request.Gems, request.Coins, server.Config.CoinsPerGem);
                    wrongPrice = paid ? null : $"{request.Id} costs {(v.Gems > 0 ? v.Gems + " gems" : v.Coins + " coins")}";
                }
                break;
            }
            case "upgrade":
            {
                if (vehicles[request.Id] is not JsonArray levels)
                {
                    return "the vehicle is not owned";
                }
                // A part beyond the end of the array counts as level 1, the level a new vehicle
                // starts with. For [3, 1] and part 2, the level that can be bought is therefore 2.
                var have = request.Part < levels.Count ? Fields.AsLong(levels[request.Part]) ?? 1 : 1;
                if (request.Level <= have)
                {
                    return null;
                }
                // With level 3 owned, a request for 3 or lower has already returned as owned, 4
                // goes on to the price check and 5 is refused here.
                if (request.Level != have + 1)
                {
                    return $"upgrade levels are bought one at a time; the next is {have + 1}";
                }
                if (server.Economy.Vehicle(request.Id) is { } v)
                {
                    var price = server.Economy.UpgradePrice(v, request.Level);
                    wrongPrice = Economy.PaysCoinPrice(price, request.Gems, request.Coins, server.Config.CoinsPerGem) ? null : $"this upgrade costs {price} coins";
                }
                break;
            }
        }
        if (wrongPrice is not null)
        {
            Authority.Review(p, "a purchase at a price of its own");
            return wrongPrice;
        }
        // Each currency has to cover its own share of the price; a surplus of one does not make up
        // for the other.
        var gems = Fields.AsLong(state["gems"]) ?? 0;
        var coins = Fields.AsLong(state["coins"]) ?? 0;
        return request.Gems > gems || request.Coins > coins ? "not enough gems or coins" : null;
    }

    /// <summary>Applies a purchase to the state; the ledger item, or null when nothing was bought.</summary>
    private static string? Change(ServerContext server, JsonObject state, BuyRequest request)
    {
        var vehicles = state["vehicles"]!.AsObject();
        var scores = state["scores"]!.AsObject();
        switch (request.Type)
        {
            // The guards on these cases send anything already owned, or an upgrade for a vehicle
            // not owned, to the default, which buys nothing.
            case "level" when !scores.ContainsKey(request.Id):
                // The key's presence in "scores" is what marks a level as owned, so an entry
                // without any result is enough.
                scores[request.Id] = PlayerState.NormalizeScore(new JsonObject());
                return Ledger.ItemJson(("type", "level"), ("level", request.Id));
            case "vehicle" when !vehicles.ContainsKey(request.Id):
                // One level per part; the number of elements has to match UpgradeParts.
                vehicles[request.Id] = new JsonArray(1, 1, 1, 1);
                return Ledger.ItemJson(("type", "vehicle"), ("vehicle", request.Id));
            case "upgrade" when vehicles[request.Id] is JsonArray levels:
                // Pads a short array so that the index below exists: [3, 1] with part 3 becomes
                // [3, 1, 1, 1].
                while (levels.Count <= request.Part)
                {
                    levels.Add(1);
                }
                // Refusal lets owned levels pass, so this test has to stop them; without it, a
                // request for level 2 on a part at level 5 would lower the part and still be
                // charged.
                if ((Fields.AsLong(levels[request.Part]) ?? 1) >= request.Level)
                {
                    return null;
                }
                levels[request.Part] = request.Level;
                return Ledger.ItemJson(("type", "upgrade"), ("vehicle", request.Id), ("upgrade", request.Part), ("level", request.Level));
            default:
                return null;
        }
    }
}
