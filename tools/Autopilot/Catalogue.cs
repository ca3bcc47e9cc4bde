/*
 * Reads the game's content JSON into records for the tool and writes measured values back into it.
 * The settings hold the play order and the names of the world files, the world files hold the
 * level entries, and Levels joins the two. Write edits the parsed world documents in place, so
 * keys it does not set survive. It needs a finished economy walk, which itself starts from Levels
 * and Vehicles.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Quarnel.Engine;

namespace Quarnel.AutopilotTool;

/// <summary>The catalogue as the tool sees it: levels in play order with their world, vehicles in garage order with prices.</summary>
public static class Catalogue
{
    public sealed record ProvingRun(string Vehicle, int Upgrade);

    public sealed record LevelInfo(string Id, string World, bool Bonus, int Index, ProvingRun? Proving);

    public sealed record VehicleInfo(string Id, int Price, int[] Parts);

    /// <summary>Server level prices: base gems plus a step per place in the play order (the server's defaults).</summary>
    public const int LevelPriceGems = 10;
    public const int LevelPriceStepGems = 2;

    /// <summary>
    /// Reads and parses the file at each access, so methods that need several values keep the
    /// object in a local.
    /// </summary>
    private static JsonObject Settings => JsonNode.Parse(File.ReadAllText(Resources.ContentPath("settings.json")))!.AsObject();

    /// <summary>The upgrade price table of the settings: factors for levels 2 to 11 and the price divider.</summary>
    public static (int[] Factors, int Divider) UpgradePrices()
    {
        var settings = Settings;
        // The first factor belongs to level 2: UpgradeCost reads the factor for a level at index
        // level - 2. A missing divider counts as 100.
        return (settings["upgradePriceFactors"]!.AsArray().Select(n => n!.GetValue<int>()).ToArray(), settings["upgradePriceBaseDivider"]?.GetValue<int>() ?? 100);
    }

    public static string FreeVehicle => Settings["freeVehicleId"]?.GetValue<string>() ?? "jeep";

    /// <summary>
    /// Reads all the world files first and then picks the levels in play order, so the order of
    /// worlds in the settings does not affect the result.
    /// </summary>
    public static List<LevelInfo> Levels()
    {
        var settings = Settings;
        var order = settings["levels"]!.AsArray().Select(n => n!.GetValue<string>()).ToList();
        var byId = new Dictionary<string, LevelInfo>();
        foreach (var w in settings["worlds"]!.AsArray().Select(n => n!.GetValue<string>()))
        {
            var world = JsonNode.Parse(File.ReadAllText(Resources.ContentPath($"worlds/{w}.json")))!.AsObject();
            var bonus = world["bonus"]?.GetValue<bool>() ?? false;
            foreach (var level in world["levels"]!.AsArray().OfType<JsonObject>())
            {
                var id = level["identifier"]!.GetValue<string>();
                var proving = level["proving"] is JsonObject p ? new ProvingRun(p["vehicle"]!.GetValue<string>(), p["upgrade"]!.GetValue<int>()) : null;
                // If two worlds list the same identifier, the later one wins. Index is the place
                // in the settings' order, or -1 for a level that is not in it.
                byId[id] = new LevelInfo(id, w, bonus, order.IndexOf(id), proving);
            }
        }
        // Levels missing from the play order drop out here, and so do ordered names that no world
        // file contains. The remaining ones therefore have an Index of 0 or more.
        return order.Where(byId.ContainsKey).Select(id => byId[id]).ToList();
    }

    public static List<VehicleInfo> Vehicles() => Settings["vehicles"]!.AsArray().OfType<JsonObject>()
        .Select(v => v["identifier"]!.GetValue<string>())
        .Select(id =>
        {
            var data = JsonNode.Parse(File.ReadAllText(Resources.ContentPath($"vehicles/{id}.json")))!.AsObject();
            return new VehicleInfo(id, data["price"]!.GetValue<int>(), data["upgradeParts"]!.AsArray().Select(n => n!.GetValue<int>()).ToArray());
        }).ToList();

    /// <summary>Writes each level's length, checkpoints, coin target, time target, proving vehicle and price; keeps the rest.</summary>
    public static void Write(Results results, Economy.WalkResult walk)
    {
        var settings = Settings;
        var order = settings["levels"]!.AsArray().Select(n => n!.GetValue<string>()).ToList();
        foreach (var w in settings["worlds"]!.AsArray().Select(n => n!.GetValue<string>()))
        {
            var path = Resources.ContentPath($"worlds/{w}.json");
            var world = JsonNode.Parse(File.ReadAllText(path))!.AsObject();
            foreach (var level in world["levels"]!.AsArray().OfType<JsonObject>())
            {
                var id = level["identifier"]!.GetValue<string>();
                var data = LevelFiles.Load(id);
                // A level without loadable data keeps its whole entry, old price included.
                if (data is null)
                {
                    continue;
                }
                // World positions become metres driven from the start, since the start need not
                // lie at zero. The fraction is cut off, so 812.9 m becomes 812.
                level["length"] = (int)MathF.Floor((data.finish - data.startPosition[0]) * LevelManager.metersPerUnit);
                // A checkpoint the level does not have is written as 0.
                level["checkpoint1"] = data.checkpoints.Length > 0 ? (int)((data.checkpoints[0] - data.startPosition[0]) * LevelManager.metersPerUnit) : 0;
                level["checkpoint2"] = data.checkpoints.Length > 1 ? (int)((data.checkpoints[1] - data.startPosition[0]) * LevelManager.metersPerUnit) : 0;
                level["coins"] = data.targetCoinValue;
                // Without a proving run from the walk and a finishing row for it, the old target
                // time and proving vehicle stay. Otherwise the time gets 5 % on top and is rounded
                // up to a multiple of 5 s: 61.3 s becomes 64.4 s and then 65 s.
                if (walk.Proving.TryGetValue(id, out var proving) && results.Get(id, proving.Vehicle) is { Upgrade: > 0 } row)
                {
                    // The second star asks for a little better than the autopilot with the vehicle the walk proves the level with.
                    level["targetTime"] = (int)(MathF.Ceiling(row.Time * 1.05f / 5) * 5);
                    level["proving"] = new JsonObject { ["vehicle"] = proving.Vehicle, ["upgrade"] = proving.Upgrade };
                }
                // The first level costs 10 gems, the second 12 and the third 14. A level outside
                // the play order has index -1, which is raised to 0 and gives the base price.
                level["price"] = new JsonObject { ["gems"] = LevelPriceGems + LevelPriceStepGems * Math.Max(0, order.IndexOf(id)), ["coins"] = 0 };
            }
            AtomicFile.WriteAllText(path, world.ToJsonString(new JsonSerializerOptions { WriteIndented = true }) + "\n");
        }
        Console.Error.WriteLine("wrote the catalogue");
    }
}
