using System.Text.Json.Nodes;
using Quarnel.Server.Http;
using Quarnel.Server.Storage;

namespace Quarnel.Server.Game;

/// <summary>The server is the authority for what a player owns. A device's reported state is taken only as far as the ledger and
/// the purchase records explain it; anything beyond is not taken, the player is marked for the operator's review, and the
/// device is sent the server's "state" so it falls back into line. Spending that the device did not report (it can only lower
/// a balance) is recorded as such; coins beyond the records are taken only within what offline play could have earned.</summary>
internal static class Authority
{
    /// <summary>Upgrade levels a brand-new profile may bring for the free vehicle (bought before its first session).</summary>
    private const int OpeningUpgradeLevel = 3;

    /// <summary>Compares a report with the server's state (changed in place, with ledger lines for what is taken);
    /// true when the device must be sent the server's state.</summary>
    public static async Task<bool> ReconcileAsync(ServerContext server, PlayerRecord p, JsonObject state, JsonObject report, long now, bool atStart)
    {
        var correct = false;
        var opening = atStart && p.LastSeen == 0 && !await server.Store.HasLedgerTokenAsync(OpeningToken(p));
        var gems = Fields.AsLong(state["gems"]) ?? 0;
        var coins = Fields.AsLong(state["coins"]) ?? 0;
        var reportedGems = Fields.AsLong(report["gems"]);
        var reportedCoins = Fields.AsLong(report["coins"]);
        if (opening)
        {
            var openGems = (int)Math.Min(reportedGems ?? 0, server.Config.OpeningGems);
            var openCoins = (int)Math.Min(reportedCoins ?? 0, server.Config.OpeningCoins);
            await Ledger.PostAsync(server, p, state, new LedgerEntry(now, "grant", "opening", openGems, openCoins, "{}", OpeningToken(p)));
            if (reportedGems > openGems || reportedCoins > openCoins)
            {
                correct = Review(p, "an opening balance beyond the allowance");
            }
        }
        else
        {
            if (reportedGems is { } rg && rg != gems)
            {
                correct |= rg < gems
                    ? await UnreportedSpendAsync(server, p, state, (int)(rg - gems), 0, now)
                    : Review(p, $"{rg - gems} gems beyond the records");
            }
            if (reportedCoins is { } rc && rc != coins)
            {
                var allowance = atStart && p.LastSeen > 0 ? (long)server.Config.OfflineCoinsPerHour * Math.Max(0, now - p.LastSeen) / 3600 : 0;
                if (rc < coins)
                {
                    correct |= await UnreportedSpendAsync(server, p, state, 0, (int)(rc - coins), now);
                }
                else if (rc - coins <= allowance)
                {
                    await Ledger.PostAsync(server, p, state, new LedgerEntry(now, "grant", "offline", 0, (int)(rc - coins), "{}"));
                }
                else
                {
                    correct = Review(p, $"{rc - coins} coins beyond the records");
                }
            }
        }

        var owned = state["vehicles"]!.AsObject();
        if (report["vehicles"] is JsonObject vehicles)
        {
            foreach (var (id, node) in vehicles)
            {
                var levels = node as JsonArray ?? [];
                if (owned[id] is not JsonArray mine)
                {
                    correct = Review(p, $"vehicle {id} without a purchase");
                    continue;
                }
                for (var part = 0; part < levels.Count; part++)
                {
                    var reported = Fields.AsLong(levels[part]) ?? 1;
                    var have = part < mine.Count ? Fields.AsLong(mine[part]) ?? 1 : 1;
                    if (reported > have && opening && id == server.Economy.FreeVehicle && reported <= OpeningUpgradeLevel)
                    {
                        while (mine.Count <= part)
                        {
                            mine.Add(1);
                        }
                        mine[part] = reported;
                    }
                    else if (reported > have)
                    {
                        correct = Review(p, $"upgrade {part} of {id} without a purchase");
                    }
                    else if (reported < have)
                    {
                        correct = true;
                    }
                }
            }
            if (atStart && owned.Any(kv => !vehicles.ContainsKey(kv.Key)))
            {
                correct = true;
            }
        }

        if (opening && report["scores"] is JsonObject opened)
        {
            var known = state["scores"]!.AsObject();
            foreach (var level in server.Levels.Levels.Where(l => opened[l.Id] is JsonObject && !known.ContainsKey(l.Id)).Take(server.Config.OpeningLevels))
            {
                known[level.Id] = PlayerState.NormalizeScore(opened[level.Id]!.AsObject());
            }
            ApplyWalk(server, state);
        }
        if (atStart && report["scores"] is JsonObject scores)
        {
            var known = state["scores"]!.AsObject();
            var merged = (JsonObject)known.DeepClone();
            foreach (var (level, score) in scores)
            {
                merged[level] ??= score?.DeepClone();
            }
            // Levels the device unlocked by play the server has not seen (offline) are left alone; levels no play unlocks are not.
            var playable = LevelWalk.Unlocked(server.Levels.Levels.Select(l => l.Id), merged);
            if (scores.Any(kv => !known.ContainsKey(kv.Key) && !playable.Contains(kv.Key) && server.Levels.Find(kv.Key) is not null) ||
                known.Any(kv => !scores.ContainsKey(kv.Key)))
            {
                correct = true;
            }
        }
        return correct;
    }

    /// <summary>Adds the levels play has unlocked to the server's own scores (after a ride, a purchase, at the start).</summary>
    public static void ApplyWalk(ServerContext server, JsonObject state)
    {
        var scores = state["scores"]!.AsObject();
        foreach (var level in LevelWalk.Unlocked(server.Levels.Levels.Select(l => l.Id), scores))
        {
            scores[level] ??= PlayerState.NormalizeScore(new JsonObject());
        }
    }

    /// <summary>Whether the server's own records have the level unlocked (by play or by purchase).</summary>
    public static bool IsUnlocked(ServerContext server, JsonObject state, string level) =>
        server.Levels.IsEmpty || state["scores"] is JsonObject scores && (scores.ContainsKey(level) ||
            LevelWalk.Unlocked(server.Levels.Levels.Select(l => l.Id), scores).Contains(level));

    /// <summary>The state a "state" reply carries: the server's balances, vehicles and scores.</summary>
    public static JsonObject Reply(JsonObject state) => new()
    {
        ["gems"] = state["gems"]?.DeepClone(), ["coins"] = state["coins"]?.DeepClone(),
        ["vehicles"] = state["vehicles"]?.DeepClone(), ["scores"] = state["scores"]?.DeepClone(),
    };

    /// <summary>Marks the player for the operator and asks for a correction.</summary>
    public static bool Review(PlayerRecord p, string reason)
    {
        p.Review = reason;
        return true;
    }

    private static async Task<bool> UnreportedSpendAsync(ServerContext server, PlayerRecord p, JsonObject state, int gems, int coins, long now)
    {
        await Ledger.PostAsync(server, p, state, new LedgerEntry(now, "spend", "unreported", gems, coins, "{}"));
        return false;
    }

    private static string OpeningToken(PlayerRecord p) => $"open:{p.Id}";
}
