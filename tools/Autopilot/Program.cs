using System.Globalization;
using System.Text.Json.Nodes;
using Quarnel.Engine;

namespace Quarnel.AutopilotTool;

/// <summary>
/// Drives levels with the autopilot: "table [LEVEL…]" finds, per level, the lowest uniform upgrade level at which
/// the free vehicle finishes and prints a Markdown table; "--write-catalogue" also writes the lengths,
/// checkpoints and star targets of the forest levels into content/worlds/forest.json. "hazards" adds the hazard
/// test levels; "--vehicle ID" drives another vehicle than the free one.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var write = args.Contains("--write-catalogue");
        var vehicleAt = Array.IndexOf(args, "--vehicle");
        var vehicle = vehicleAt >= 0 && vehicleAt + 1 < args.Length ? args[vehicleAt + 1] : "jeep";
        var levels = args.Where((a, i) => !a.StartsWith("--", StringComparison.Ordinal) && a != "table" && a != "hazards" && i != vehicleAt + 1).ToList();
        if (args.Contains("hazards"))
        {
            levels.AddRange(LevelFiles.Identifiers().Where(id => id.StartsWith(TestLevels.Prefix, StringComparison.Ordinal)).Order(StringComparer.Ordinal));
        }
        if (levels.Count == 0)
        {
            levels = Enumerable.Range(1, 10).Select(i => $"forest{i:00}").ToList();
        }
        var rows = new List<AutopilotRun.Outcome>();
        foreach (var level in levels)
        {
            AutopilotRun.Outcome? finished = null;
            for (var upgrade = 1; upgrade <= CarScript.MaxUpgradeLevel; upgrade++)
            {
                var o = AutopilotRun.Drive(level, upgrade, vehicle);
                Console.Error.WriteLine($"{level} at upgrade {upgrade}: {o.Cause} {o.Distance}/{o.Length} m in {o.Time:0.00} s ({o.SimulatedSeconds:0} s simulated in {o.RealSeconds:0.0} s)");
                if (o.Cause == "finish")
                {
                    finished = o;
                    break;
                }
            }
            rows.Add(finished ?? new AutopilotRun.Outcome(level, 0, "not finished", 0, 0, 0, 0, 0, 0));
        }
        Console.WriteLine("| level | length (m) | lowest upgrade level | time (s) | coins |");
        Console.WriteLine("|---|---|---|---|---|");
        foreach (var r in rows)
        {
            Console.WriteLine(r.Upgrade == 0
                ? $"| {r.Level} | — | not finished | — | — |"
                : string.Create(CultureInfo.InvariantCulture, $"| {r.Level} | {r.Length:0} | {r.Upgrade} | {r.Time:0.00} | {r.Coins} |"));
        }
        if (write)
        {
            WriteCatalogue(rows);
        }
        return rows.All(r => r.Upgrade > 0) ? 0 : 1;
    }

    /// <summary>Updates only the forest levels' length, checkpoints and star targets; everything else stays as it is.</summary>
    private static void WriteCatalogue(List<AutopilotRun.Outcome> rows)
    {
        var path = Resources.ContentPath("worlds/forest.json");
        var world = JsonNode.Parse(File.ReadAllText(path))!.AsObject();
        foreach (var level in world["levels"]!.AsArray().OfType<JsonObject>())
        {
            var id = level["identifier"]!.GetValue<string>();
            var data = LevelFiles.Load(id);
            if (data is null)
            {
                continue;
            }
            var meters = (int)MathF.Floor((data.finish - data.startPosition[0]) * LevelManager.metersPerUnit);
            level["length"] = meters;
            level["checkpoint1"] = data.checkpoints.Length > 0 ? (int)((data.checkpoints[0] - data.startPosition[0]) * LevelManager.metersPerUnit) : 0;
            level["checkpoint2"] = data.checkpoints.Length > 1 ? (int)((data.checkpoints[1] - data.startPosition[0]) * LevelManager.metersPerUnit) : 0;
            level["coins"] = data.targetCoinValue;
            if (rows.FirstOrDefault(r => r.Level == id && r.Upgrade > 0) is { } row)
            {
                // The second star asks for a little better than the autopilot at the lowest level that finishes.
                level["targetTime"] = (int)(MathF.Ceiling(row.Time * 1.05f / 5) * 5);
            }
        }
        AtomicFile.WriteAllText(path, world.ToJsonString(new System.Text.Json.JsonSerializerOptions { WriteIndented = true }) + "\n");
        Console.Error.WriteLine($"wrote {path}");
    }
}
