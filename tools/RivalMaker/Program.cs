/*
 * Simulates a fixed set of rivals driving the levels and saves each ride as a ghost file, plus one
 * JSON summary per rival. Main picks the levels and calls Drive for every rival and level. Drive
 * steps along the ground line, asking Sample for height, angle and slope, and packs the motion
 * into small signed deltas for GhostLayout. The only randomness comes from each rival's fixed
 * seed, so the same levels and code give the same rides.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Quarnel.Server.Game;

namespace Quarnel.RivalMaker;

/// <summary>Writes the hand-made starter rivals into content/rivals/: steady drives along each level's ground line,
/// recorded in the ghost layout, so a fresh server has boards and random opponents before autopilot recordings exist.
/// Usage: dotnet run --project tools/RivalMaker -- [content folder]</summary>
public static class Program
{
    private const double StepSeconds = 0.02;
    private const int StepsPerRecord = 4;
    // Chassis height above the ground line (units).
    private const double RideHeight = 0.9;

    /// <summary>A rival and how it drives; <see cref="Worlds"/> names the vehicle it takes in some worlds (world → vehicle).</summary>
    private sealed record Rival(string Nick, string Avatar, string Vehicle, double SpeedMps, double Reach, double CoinShare, int Seed, Dictionary<string, string>? Worlds = null)
    {
        /// <summary>
        /// Keys match as prefixes of the level id. With no match, the default pair has a null
        /// value, so the rival's usual vehicle is used.
        /// </summary>
        public string VehicleFor(string level) => Worlds?.FirstOrDefault(w => level.StartsWith(w.Key, StringComparison.Ordinal)).Value ?? Vehicle;
    }

    private static readonly Rival[] Rivals =
    [
        new("Marta Vell", "03", "jeep", 13.5, 1.0, 0.85, 11, new() { ["summergameshard"] = "buggy" }),
        new("Oskar Brandt", "07", "pickup", 11.0, 1.0, 0.7, 23, new() { ["constructioneasy"] = "monstertruck", ["runnerswest"] = "monstertruck" }),
        new("Lina Sorrow", "11", "dirtbike", 16.0, 1.0, 0.9, 37),
        new("Teo Quill", "05", "jeep", 9.5, 0.7, 0.5, 41, new() { ["dirtyoil"] = "tractor", ["dockseasy"] = "buggy", ["wildwest"] = "buggy" }),
    ];

    public static int Main(string[] args)
    {
        var content = args.Length > 0 ? args[0] : "content";
        // Rivals race the catalogue's levels (test levels outside the worlds get none).
        var settings = Path.Combine(content, "settings.json");
        // A null catalogue, from a missing settings file or no "levels" entry, lets every level
        // file through.
        var catalogue = File.Exists(settings)
            ? JsonNode.Parse(File.ReadAllText(settings))!["levels"]?.AsArray().Select(n => n!.GetValue<string>()).ToHashSet()
            : null;
        var levels = Directory.GetFiles(Path.Combine(content, "levels"), "*.json").Order(StringComparer.Ordinal)
            .Where(f => catalogue is null || catalogue.Contains(Path.GetFileNameWithoutExtension(f))).ToList();
        var outDir = Path.Combine(content, "rivals");
        Directory.CreateDirectory(outDir);
        foreach (var rival in Rivals)
        {
            var rides = new JsonArray();
            var slug = rival.Nick.ToLowerInvariant().Replace(' ', '-');
            foreach (var file in levels)
            {
                var level = JsonNode.Parse(File.ReadAllText(file))!.AsObject();
                var id = level["id"]!.GetValue<string>();
                var (ghost, meters, seconds) = Drive(level, rival);
                var ghostName = $"{slug}-{id}.ghost";
                File.WriteAllBytes(Path.Combine(outDir, ghostName), ghost);
                var completed = rival.Reach >= 1.0;
                // A partial ride scales the coins again by its reach: a target of 1000 with share
                // 0.5 and reach 0.7 gives 350.
                var coins = (int)(level["targetCoinValue"]!.GetValue<int>() * rival.CoinShare * (completed ? 1 : rival.Reach));
                rides.Add(new JsonObject
                {
                    ["level"] = id, ["vehicle"] = rival.VehicleFor(id), ["upgrades"] = new JsonArray(3, 3, 2, 2), ["completed"] = completed,
                    ["distance"] = (int)meters, ["time"] = Math.Round(seconds, 2), ["progress"] = Math.Round(rival.Reach, 3),
                    ["coins"] = coins, ["stars"] = completed ? 2 : 0, ["ghost"] = ghostName,
                });
            }
            var doc = new JsonObject { ["nick"] = rival.Nick, ["avatar"] = rival.Avatar, ["country"] = "XX", ["rides"] = rides };
            File.WriteAllText(Path.Combine(outDir, slug + ".json"), doc.ToJsonString(new JsonSerializerOptions { WriteIndented = true }) + "\n");
            Console.WriteLine($"{rival.Nick}: {rides.Count} rides");
        }
        return 0;
    }

    private static (byte[] Ghost, double Meters, double Seconds) Drive(JsonObject level, Rival rival)
    {
        var startX = level["startPosition"]![0]!.GetValue<double>();
        var finish = level["finish"]!.GetValue<double>();
        // The ground is the first terrain object not marked as a ceiling; a missing flag counts as
        // ground.
        var line = level["terrain"]!.AsArray().OfType<JsonObject>().First(t => t["ceiling"]?.GetValue<bool>() != true)["points"]!.AsArray()
            .Select(p => (X: p![0]!.GetValue<double>(), Y: p[1]!.GetValue<double>())).ToArray();
        // A completed ride runs one unit past the finish, while a partial one stops at its share
        // of the way.
        var endX = startX + (finish - startX) * rival.Reach + (rival.Reach >= 1 ? 1.0 : 0);
        var rng = new Random(rival.Seed);
        var phase = rng.NextDouble() * Math.PI;
        var x = startX;
        var pose = Sample(line, x);
        var (originX, originY, originR) = ((int)(x * 100), (int)(pose.Y * 100), pose.R);
        // The saved values hold the position a reader reaches by adding up the deltas, in
        // hundredths of a unit and whole degrees, so they must start at the written origin.
        long savedX = originX, savedY = originY, savedR = originR;
        var records = new List<(sbyte, sbyte, sbyte, sbyte)>();
        var steps = 0;
        while (x < endX)
        {
            for (var k = 0; k < StepsPerRecord && x < endX; k++)
            {
                // Slower up the hills, faster down them, with a slow sway in pace.
                var slope = Sample(line, x).Slope;
                // A slope of 1 cuts the pace to 65%, a slope of -1 raises it to 135%, and the sway
                // adds or takes up to 10%.
                var speed = rival.SpeedMps * (1 - 0.35 * Math.Clamp(slope, -1, 1)) * (1 + 0.1 * Math.Sin(phase + steps * 0.01));
                // The floor of 1.5 keeps x moving forward, so the loop ends.
                x += Math.Max(1.5, speed) / LevelCatalog.MetersPerUnit * StepSeconds;
                steps++;
            }
            var p = Sample(line, x);
            var dx = (long)(x * 100) - savedX;
            var dy = (long)(p.Y * 100) - savedY;
            var dr = p.R - savedR;
            // Takes the short way round the circle: from 350 to 10 degrees the raw difference is
            // -340, which becomes 20.
            dr += dr < -180 ? 360 : dr >= 180 ? -360 : 0;
            // Deltas must fit a signed byte. Saved values advance by the clamped amount, so any
            // excess carries into the next record: 150 is written as 127 and 23 remains.
            var (cx, cy, cr) = (Math.Clamp(dx, -127, 127), Math.Clamp(dy, -127, 127), Math.Clamp(dr, -127, 127));
            records.Add((StepsPerRecord, (sbyte)cx, (sbyte)cy, (sbyte)cr));
            savedX += cx;
            savedY += cy;
            savedR = (savedR + cr + 360) % 360;
        }
        // Distance comes from the recorded position, not the exact x, so it agrees with the ghost.
        // Time counts whole records, even if the last one ended early.
        var meters = (savedX / 100.0 - startX) * LevelCatalog.MetersPerUnit;
        return (GhostLayout.Write(rival.VehicleFor(level["id"]!.GetValue<string>()), originX, originY, originR, records), meters, records.Count * StepsPerRecord * StepSeconds);
    }

    /// <summary>
    /// Expects at least two points, ordered by X. Beyond either end the height stays at the end
    /// point's, while slope and angle stay those of the end segment.
    /// </summary>
    private static (double Y, int R, double Slope) Sample((double X, double Y)[] line, double x)
    {
        var i = Array.FindLastIndex(line, p => p.X <= x);
        i = Math.Clamp(i, 0, line.Length - 2);
        var (a, b) = (line[i], line[i + 1]);
        // A vertical or zero-width segment gives zero for both fraction and slope, which avoids
        // dividing by zero.
        var t = b.X > a.X ? Math.Clamp((x - a.X) / (b.X - a.X), 0, 1) : 0;
        var slope = b.X > a.X ? (b.Y - a.Y) / (b.X - a.X) : 0;
        var degrees = (int)(Math.Atan(slope) * 180 / Math.PI);
        // Angles are kept within 0 to 359, so a slope of -1, or -45 degrees, becomes 315.
        return (a.Y + (b.Y - a.Y) * t + RideHeight, (degrees + 360) % 360, slope);
    }
}
