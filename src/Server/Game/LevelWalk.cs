using System.Text.Json.Nodes;
using Quarnel.Server.Http;

namespace Quarnel.Server.Game;

/// <summary>Which levels play has unlocked: the game's walk over the levels in play order. The first level without a star
/// (outside the gated groups) is the frontier; finishing it unlocks the next one; three gate levels open whole groups.</summary>
internal static class LevelWalk
{
    private static readonly (string Gate, string Prefix)[] Gates =
        [("wildwest01", "dockseasy"), ("dirtyoil01", "constructioneasy"), ("runnerswest01", "summergameshard")];

    /// <summary>The level ids that have an entry after the walk over <paramref name="scores"/> (entries it creates included).</summary>
    public static HashSet<string> Unlocked(IEnumerable<string> order, JsonObject scores)
    {
        var unlocked = scores.Select(kv => kv.Key).ToHashSet(StringComparer.Ordinal);
        string? frontier = null;
        foreach (var level in order)
        {
            var score = scores[level] as JsonObject;
            var has = unlocked.Contains(level);
            if (Gates.Any(g => unlocked.Contains(g.Gate) && level.StartsWith(g.Prefix, StringComparison.Ordinal)))
            {
                unlocked.Add(level);
                continue;
            }
            if (frontier is null)
            {
                if (!has)
                {
                    unlocked.Add(level);
                    frontier = level;
                }
                else if (!HasStar(score))
                {
                    frontier = level;
                }
                continue;
            }
            if (has)
            {
                break;
            }
        }
        return unlocked;
    }

    private static bool HasStar(JsonObject? score) =>
        score is not null && (Fields.AsBool(score["completed"]) || Fields.AsBool(score["star1"]) || Fields.AsBool(score["star2"]) || Fields.AsBool(score["star3"]));
}
