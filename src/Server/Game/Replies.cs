/*
 * Builds the JSON objects that replies carry out of stored player, ride and duel records. The
 * class holds no state: the player's styles, accounts and flags are JSON text on the record,
 * parsed again on each call, and the asynchronous builders also query the store. LevelsAsync
 * merges ranks, Flags and LevelOffers, while FriendsAsync asks DuelState about each friend.
 * SetFlag changes the player record in memory only, so its caller must save the player afterwards,
 * as Rides does with UpdatePlayerAsync.
 */
using System.Text.Json.Nodes;
using Quarnel.Server.Http;
using Quarnel.Server.Storage;

namespace Quarnel.Server.Game;

/// <summary>The top-level reply keys games apply with their common reply parser.</summary>
internal static class Replies
{
    /// <summary>The player's own profile. Only the player ever sees their profile UUID.</summary>
    public static JsonObject Profile(PlayerRecord p)
    {
        var o = new JsonObject
        {
            ["uuid"] = p.Profile.ToString("D"), ["playerId"] = p.Id, ["invite"] = p.Invite, ["nick"] = p.Nick,
            ["avatar"] = p.Avatar, ["country"] = p.Country,
        };
        // From here on a key is added only when it has a value, so a zero time or an empty text
        // leaves its key out of the reply.
        if (p.FreeGiftAt > 0)
        {
            o["freeGift"] = p.FreeGiftAt;
        }
        if (p.AdGemsAt > 0)
        {
            o["adGems"] = p.AdGemsAt;
        }
        if (p.CoinDoublerValid > 0)
        {
            o["coinDoublerValid"] = p.CoinDoublerValid;
        }
        if (p.Outfit.Length > 0)
        {
            o["outfit"] = p.Outfit;
        }
        if (p.Headgear.Length > 0)
        {
            o["headgear"] = p.Headgear;
        }
        return o;
    }

    public static JsonObject Styles(PlayerRecord p)
    {
        // The fallback covers JSON null or a value that is not an object; malformed text still
        // throws. The parts are cloned below because a JsonNode can have only one parent.
        var stored = JsonNode.Parse(p.StylesJson) as JsonObject ?? new JsonObject();
        return new JsonObject
        {
            ["outfits"] = stored["outfits"]?.DeepClone() ?? new JsonArray(),
            ["headgears"] = stored["headgears"]?.DeepClone() ?? new JsonArray(),
            ["liveries"] = stored["liveries"]?.DeepClone() ?? new JsonObject(),
        };
    }

    public static JsonArray Accounts(PlayerRecord p) => JsonNode.Parse(p.AccountsJson) as JsonArray ?? new JsonArray();

    /// <summary>"levels": rank and flag of every level the player has a ride on, and prices of the next locked levels.</summary>
    /// <param name="onlyLevel">When set, ranks are given for this level alone (the others keep what the game knows).</param>
    public static async Task<JsonObject> LevelsAsync(ServerContext server, PlayerRecord p, JsonObject state, string? onlyLevel = null)
    {
        // The three passes run in order of precedence: a ranked level keeps its rank entry, then
        // flagged levels are added, and only levels still absent get a price.
        var levels = new JsonObject();
        var ranks = await server.Store.GetGlobalRanksAsync(p.Id, onlyLevel);
        var flags = Flags(p);
        foreach (var (level, rank) in ranks)
        {
            levels[level] = new JsonObject { ["rank"] = rank, ["flag"] = flags.Contains(level) };
        }
        // A flagged level without a rank is still listed, with rank 0, so that its flag reaches
        // the game.
        foreach (var level in flags.Where(f => !ranks.ContainsKey(f) && (onlyLevel is null || f == onlyLevel)))
        {
            levels[level] = new JsonObject { ["rank"] = 0, ["flag"] = true };
        }
        // Offers are not narrowed by onlyLevel, so a reply about one ride still carries the
        // current prices.
        foreach (var (level, gems) in LevelOffers(server, state).Where(o => !levels.ContainsKey(o.Level)))
        {
            levels[level] = new JsonObject { ["price"] = new JsonObject { ["gems"] = gems, ["coins"] = 0 } };
        }
        return levels;
    }

    /// <summary>The levels for sale: the next locked levels in play order, each at its gem price.</summary>
    public static IEnumerable<(string Level, int Gems)> LevelOffers(ServerContext server, JsonObject state)
    {
        // A level counts as unlocked when its id is a key in "scores", whatever the value stored
        // there.
        var unlocked = state["scores"] as JsonObject ?? new JsonObject();
        // The price grows with the level's own Index, not its place among the offers: with a base
        // of 10 and a step of 2, Index 3 costs 10 + 2 * 3 = 16 gems.
        return server.Levels.Levels.Where(l => !unlocked.ContainsKey(l.Id)).Take(server.Config.PricedLevels)
            .Select(l => (l.Id, server.Config.LevelPriceGems + server.Config.LevelPriceStepGems * l.Index));
    }

    /// <summary>
    /// Returns a fresh set without null or empty entries; changing it does not touch the player
    /// until SetFlag writes it back.
    /// </summary>
    public static HashSet<string> Flags(PlayerRecord p) =>
        (JsonNode.Parse(p.FlagsJson) as JsonArray ?? new JsonArray()).Select(n => n?.ToString() ?? "").Where(s => s.Length > 0).ToHashSet();

    public static void SetFlag(PlayerRecord p, string level, bool on)
    {
        var flags = Flags(p);
        if (on)
        {
            flags.Add(level);
        }
        else
        {
            flags.Remove(level);
        }
        // Sorting makes the stored text independent of the set's enumeration order.
        p.FlagsJson = new JsonArray(flags.Order().Select(f => (JsonNode)f).ToArray()).ToJsonString();
    }

    /// <summary>The friend list as games read it, with the duel state of each friend.</summary>
    public static async Task<JsonArray> FriendsAsync(ServerContext server, PlayerRecord p)
    {
        var friends = await server.Store.GetFriendsAsync(p.Id);
        var duels = await server.Store.GetOpenDuelsAsync(p.Id);
        var now = server.Now;
        var list = new JsonArray();
        foreach (var f in friends)
        {
            var state = DuelState(p.Id, f.FriendId, duels, now);
            list.Add(new JsonObject
            {
                ["invite"] = f.Invite, ["nick"] = f.Nick, ["avatar"] = f.Avatar, ["random"] = false, ["wins"] = f.Wins,
                ["losses"] = f.Losses, ["badge"] = !f.Deleted && (f.Reward > 0 || state == "play"), ["reward"] = f.Reward,
                ["duel"] = f.Deleted ? null : state, ["deleted"] = f.Deleted,
            });
        }
        // One extra row, however many match, stands for random challenges the player has driven
        // and nobody has answered yet.
        if (duels.Any(d => d.Kind == "random" && d.ChallengerId == p.Id && d.ChallengerRide is not null && d.ResponderRide is null))
        {
            list.Add(new JsonObject { ["invite"] = "random" });
        }
        return list;
    }

    /// <summary>
    /// A duel awaiting this player's drive wins at once; otherwise the last listed duel they drove
    /// decides, and null means neither applies.
    /// </summary>
    private static string? DuelState(long me, long friend, IReadOnlyList<DuelRecord> duels, long now)
    {
        string? result = null;
        foreach (var d in duels.Where(d => d.Kind == "friend" &&
            ((d.ChallengerId == me && d.ResponderId == friend) || (d.ChallengerId == friend && d.ResponderId == me))))
        {
            if (Duels.MustDrive(d, me))
            {
                return "play";
            }
            if (Duels.Drove(d, me))
            {
                // The wait runs from the player's own drive if they challenged, else from the
                // duel's creation, and a later ping restarts it: driven at 1000 and pinged at 5000
                // counts from 5000.
                var since = Math.Max(d.ChallengerId == me ? d.ChallengerDroveAt : d.CreatedAt, d.LastPingAt);
                result = now - since > Duels.PingAfterSeconds ? "ping" : "wait";
            }
        }
        return result;
    }

    /// <summary>
    /// Stars is a bit mask: 5 (binary 101) sets star1 and star3 but not star2.
    /// </summary>
    public static JsonObject Score(RideRecord r) => new()
    {
        ["progress"] = r.Progress, ["completed"] = r.Completed, ["distance"] = r.Distance, ["time"] = r.Time,
        ["star1"] = (r.Stars & 1) != 0, ["star2"] = (r.Stars & 2) != 0, ["star3"] = (r.Stars & 4) != 0,
    };

    /// <summary>A ghost's public address, under the configured public origin (never the request's own host, which behind a proxy is internal).</summary>
    public static string GhostUrl(ServerContext server, Guid ride) => $"{server.PublicOrigin}/ghosts/{ride:D}";

    /// <summary>
    /// Changes the given reply and returns the same object, so it can end a chain.
    /// </summary>
    public static JsonObject WithTime(this JsonObject reply, ServerContext server)
    {
        reply["time"] = server.Now;
        return reply;
    }

    public static IResult Ok(JsonObject reply) => Results.Text(reply.ToJsonString(), "application/json", System.Text.Encoding.UTF8);
}
