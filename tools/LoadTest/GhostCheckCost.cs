/*
 * Measures how long GhostCheck.Check takes on the rival ghosts in the content folder. Run first
 * loads each ride with its ghost, level shape and vehicle into memory, then times the check alone,
 * so file reading and parsing stay out of the figures. Results are scaled by ghost length to make
 * short and long rides comparable.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json.Nodes;
using Quarnel.Server.Game;
using Quarnel.Server.Storage;

namespace Quarnel.LoadTest;

/// <summary>The cost of the physical ghost check (--ghost-check): every shipped rival ghost checked many times, the time per
/// ghost scaled to a 60-second ghost.</summary>
internal static class GhostCheckCost
{
    public static int Run()
    {
        var content = Quarnel.Server.GameServer.FindContentDirectory() ?? throw new InvalidOperationException("no content folder");
        var levels = LevelCatalog.Load(Path.Combine(content, "levels"));
        var vehicles = Economy.Load(content);
        var cases = new List<(RideRecord Ride, byte[] Ghost, GhostSummary Summary, LevelShape Level, VehiclePrice Vehicle)>();
        var folder = Path.Combine(content, "rivals");
        foreach (var file in Directory.GetFiles(folder, "*.json"))
        {
            foreach (var node in JsonNode.Parse(File.ReadAllText(file))!["rides"]!.AsArray())
            {
                var ride = new RideRecord
                {
                    Level = node!["level"]!.GetValue<string>(), Vehicle = node["vehicle"]!.GetValue<string>(),
                    Completed = node["completed"]!.GetValue<bool>(), Distance = node["distance"]!.GetValue<int>(), Time = node["time"]!.GetValue<double>(),
                };
                var bytes = File.ReadAllBytes(Path.Combine(folder, node["ghost"]!.GetValue<string>()));
                // A ghost that cannot be read, or whose level or vehicle is not in the catalogues,
                // is left out of the count.
                if (GhostLayout.Read(bytes, out _) is { } summary && levels.Find(ride.Level)?.Shape is { } shape && vehicles.Vehicle(ride.Vehicle) is { } v)
                {
                    cases.Add((ride, bytes, summary, shape, v));
                }
            }
        }
        const int rounds = 200;
        var perSecond = new List<double>();
        var worst = 0.0;
        foreach (var (ride, ghost, summary, level, vehicle) in cases)
        {
            // An untimed first call keeps one-off costs such as JIT compilation out of the
            // measured rounds.
            GhostCheck.Check(ride, ghost, summary, level, vehicle);
            var sw = Stopwatch.StartNew();
            for (var i = 0; i < rounds; i++)
            {
                GhostCheck.Check(ride, ghost, summary, level, vehicle);
            }
            var micros = sw.Elapsed.TotalMicroseconds / rounds;
            // A step lasts 0.02 s, so 3000 steps make a 60-second ghost.
            var seconds = summary.Steps * 0.02;
            perSecond.Add(micros / seconds);
            // Already scaled to 60 s, while the list holds microseconds per ghost second and is
            // scaled when printed.
            worst = Math.Max(worst, micros / seconds * 60);
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"ghost check: {cases.Count} shipped ghosts, {perSecond.Average() * 60:F0} µs per 60 s ghost on average, {worst:F0} µs at worst (goal ≤ 2000 µs)"));
        // The goal is just printed; missing it does not change the exit code.
        return 0;
    }
}
