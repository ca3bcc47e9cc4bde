/*
 * Keeps a player's progress as a JSON object of balances, vehicles and scores, and guards its form
 * at each entrance. A device's report goes through Normalize, which rebuilds it from known keys,
 * and Merge lays such a checked report over the stored state. Stored text goes through Parse,
 * which fills in missing parts, so callers such as Purchases can index "vehicles" and "scores"
 * without testing for null. AddBalance edits the given object in place, so the caller has to
 * serialize it back to the player record.
 */
using System.Text.Json.Nodes;
using Quarnel.Server.Http;

namespace Quarnel.Server.Game;

/// <summary>The progress a device reports ({"gems","coins","vehicles","scores"}), checked and kept in a normal form.</summary>
internal static class PlayerState
{
    private const int MaxVehicles = 64;
    public const int MaxUpgradeLevel = 11;
    private const int MaxScores = 2000;
    /// <summary>
    /// Bound for stored balances in both directions. It stays below int.MaxValue (2,147,483,647),
    /// so Profiles.ResetAsync can cast a balance within it to int and negate it without overflow.
    /// </summary>
    private const long MaxBalance = 2_000_000_000;

    /// <summary>Balances no player reaches: a report beyond them is refused outright, as is a negative one.</summary>
    public const long MaxReportedGems = 10_000_000;
    public const long MaxReportedCoins = 500_000_000;

    public static JsonObject Empty() => new()
    {
        ["gems"] = 0, ["coins"] = 0, ["vehicles"] = new JsonObject(), ["scores"] = new JsonObject(),
    };

    /// <summary>Checks a full or partial state; missing parts stay missing.</summary>
    public static JsonObject Normalize(JsonObject state)
    {
        // Built afresh rather than edited, so keys not handled below are dropped and the caller's
        // object stays as it was.
        var result = new JsonObject();
        // A missing balance must stay missing: writing 0 here would make Merge overwrite the
        // stored one.
        if (Fields.Has(state, "gems"))
        {
            result["gems"] = Fields.Long(state, "gems", 0, MaxReportedGems);
        }
        if (Fields.Has(state, "coins"))
        {
            result["coins"] = Fields.Long(state, "coins", 0, MaxReportedCoins);
        }
        if (Fields.Object(state, "vehicles") is { } vehicles)
        {
            if (vehicles.Count > MaxVehicles)
            {
                throw ApiError.BadRequest("too many vehicles");
            }
            var v = new JsonObject();
            foreach (var (id, _) in vehicles)
            {
                if (!Fields.IsIdentifier(id))
                {
                    throw ApiError.BadRequest("a vehicle identifier is not valid");
                }
                var levels = Fields.IntArray(vehicles, id, Purchases.UpgradeParts, 0, MaxUpgradeLevel);
                v[id] = new JsonArray(levels.Select(l => (JsonNode)l).ToArray());
            }
            result["vehicles"] = v;
        }
        if (Fields.Object(state, "scores") is { } scores)
        {
            if (scores.Count > MaxScores)
            {
                throw ApiError.BadRequest("too many scores");
            }
            var s = new JsonObject();
            foreach (var (level, node) in scores)
            {
                if (!Fields.IsIdentifier(level) || node is not JsonObject score)
                {
                    throw ApiError.BadRequest("a score entry is not valid");
                }
                s[level] = NormalizeScore(score);
            }
            result["scores"] = s;
        }
        return result;
    }

    /// <summary>
    /// Gives the same seven keys whatever the input holds. Purchases.Change passes an empty object
    /// to create the entry of a newly bought level.
    /// </summary>
    public static JsonObject NormalizeScore(JsonObject score) => new()
    {
        ["progress"] = Fields.Double(score, "progress", 0, 1.5, 0),
        ["completed"] = Fields.Bool(score, "completed", false),
        ["distance"] = Fields.Int(score, "distance", 0, 10_000_000, 0),
        ["time"] = Fields.Double(score, "time", 0, 1e6, 0),
        ["star1"] = Fields.Bool(score, "star1", false),
        ["star2"] = Fields.Bool(score, "star2", false),
        ["star3"] = Fields.Bool(score, "star3", false),
    };

    /// <summary>Lays a checked (possibly partial) report over the stored state.</summary>
    public static JsonObject Merge(JsonObject stored, JsonObject report, bool replaceCollections)
    {
        // Complete returns a copy, so the stored object is not touched, and it guarantees both
        // collections, which the null-forgiving index below relies on.
        var result = Complete(stored);
        foreach (var key in new[] { "gems", "coins" })
        {
            if (report[key] is { } v)
            {
                // A JsonNode can have one parent only; assigning it without the clone would throw,
                // because it still belongs to the report.
                result[key] = v.DeepClone();
            }
        }
        foreach (var key in new[] { "vehicles", "scores" })
        {
            if (report[key] is not JsonObject part)
            {
                continue;
            }
            // With stored scores {a, b} and reported {b, c}, replacing leaves {b, c}, while
            // merging leaves a, the reported b and c. A merged entry is replaced whole, not field
            // by field.
            if (replaceCollections)
            {
                result[key] = part.DeepClone();
                continue;
            }
            var target = result[key]!.AsObject();
            foreach (var (id, value) in part)
            {
                target[id] = value?.DeepClone();
            }
        }
        return result;
    }

    /// <summary>
    /// Malformed JSON, and valid JSON that is not an object, both give the empty state instead of
    /// an exception.
    /// </summary>
    public static JsonObject Parse(string json)
    {
        try
        {
            return Complete(JsonNode.Parse(json) as JsonObject ?? new JsonObject());
        }
        catch (System.Text.Json.JsonException)
        {
            return Empty();
        }
    }

    /// <summary>Adds a grant or a charge to the stored balances.</summary>
    public static void AddBalance(JsonObject state, int gems, int coins)
    {
        // The sum is made in long, so it cannot wrap before the clamp: 1,999,999,990 + 50 is
        // stored as 2,000,000,000. Balances may go below zero, and one that AsLong cannot read
        // counts as 0.
        state["gems"] = Math.Clamp((Fields.AsLong(state["gems"]) ?? 0) + gems, -MaxBalance, MaxBalance);
        state["coins"] = Math.Clamp((Fields.AsLong(state["coins"]) ?? 0) + coins, -MaxBalance, MaxBalance);
    }

    /// <summary>
    /// Works on a deep copy. Balances are filled in only when null, but a collection of the wrong
    /// type is replaced by an empty one.
    /// </summary>
    private static JsonObject Complete(JsonObject state)
    {
        var result = (JsonObject)state.DeepClone();
        result["gems"] ??= 0;
        result["coins"] ??= 0;
        if (result["vehicles"] is not JsonObject)
        {
            result["vehicles"] = new JsonObject();
        }
        if (result["scores"] is not JsonObject)
        {
            result["scores"] = new JsonObject();
        }
        return result;
    }
}
