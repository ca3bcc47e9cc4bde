/*
 * Tests the ghost checks against the real levels, vehicles and rival recordings in the content
 * folder. Genuine rides go through both the plausibility check and the physical check and must
 * come back with no complaint. Forgeries start from one genuine recording, whose movement records
 * are altered and written back as a ghost. The ride's claimed figures are then matched to the
 * altered ghost, so the physical check has to find the cheat and name the expected reason.
 */
using Quarnel.Server.Game;
using Quarnel.Server.Storage;

namespace Quarnel.Server.Tests;

/// <summary>The physical ghost check on the shipped content: every recorded rival passes; forged ghosts fail.</summary>
public sealed class GhostCheckTests
{
    /// <summary>
    /// Static initialisers run in textual order, so this folder must stay above the two fields that
    /// load from it.
    /// </summary>
    private static readonly string Content = GameServer.FindContentDirectory() ?? throw new InvalidOperationException("no content folder");
    private static readonly LevelCatalog Levels = LevelCatalog.Load(Path.Combine(Content, "levels"));
    private static readonly Economy Vehicles = Economy.Load(Content);

    /// <summary>Every rival ride the game ships: (rival file, ride index).</summary>
    public static TheoryData<string, int> ShippedRides
    {
        get
        {
            var rows = new TheoryData<string, int>();
            // The file system promises no order, so sorting by name keeps the list of cases the
            // same from run to run.
            foreach (var file in Directory.GetFiles(Path.Combine(Content, "rivals"), "*.json").Order(StringComparer.Ordinal))
            {
                var rides = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(file))!["rides"]!.AsArray();
                for (var i = 0; i < rides.Count; i++)
                {
                    rows.Add(Path.GetFileName(file), i);
                }
            }
            return rows;
        }
    }

    [Theory]
    [MemberData(nameof(ShippedRides))]
    public void Every_shipped_rival_ghost_passes(string rival, int index)
    {
        var (ride, bytes) = Load(rival, index);
        Assert.Null(Check(ride, bytes));
    }

    /// <summary>
    /// Each pair is a forgery name, matched by the switch in the test, and a fragment of the
    /// message the check must return. A new pair needs its own case there, or the ghost stays
    /// unaltered.
    /// </summary>
    public static TheoryData<string, string> Forgeries => new()
    {
        { "replayed twice as fast", "faster on average" },
        { "cut short", "does not reach the finish" },
        { "cut short of a checkpoint", "misses a checkpoint" },
        { "lifted off the ground", "in the air" },
        { "sunk into the ground", "below the ground" },
        { "teleported", "faster than its vehicle" },
        { "started elsewhere", "does not start" },
        { "a time shaved off", "later than the ride's time" },
    };

    [Theory]
    [MemberData(nameof(Forgeries))]
    public void Forged_ghosts_fail_each_for_what_gives_it_away(string forgery, string reason)
    {
        var (ride, bytes) = Load("lina-sorrow.json", 0);
        var summary = GhostLayout.Read(bytes, out _)!;
        // A record is four signed bytes. As used below, the first is a number of time steps, the
        // second forward movement and the third vertical movement, both in hundredths of a unit.
        var records = bytes[summary.RecordsOffset..].Chunk(4).Select(r => ((sbyte)r[0], (sbyte)r[1], (sbyte)r[2], (sbyte)r[3])).ToList();
        var (ox, oy) = (summary.OriginX, summary.OriginY);
        var tenth = records.Count / 10;
        switch (forgery)
        {
            case "replayed twice as fast":
                // Halving the steps keeps the path and shortens the time. Division rounds down, so
                // 5 becomes 2, and the floor of 1 keeps a one-step record from taking no time.
                records = records.Select(r => ((sbyte)Math.Max(1, r.Item1 / 2), r.Item2, r.Item3, r.Item4)).ToList();
                break;
            case "cut short":
                // The ride keeps its claim of a completed level and its full distance, while the
                // last tenth of the movement is gone.
                records = records.Take(records.Count * 9 / 10).ToList();
                break;
            case "cut short of a checkpoint":
                // The ride claims four fifths of the level (past both checkpoints); the ghost stops at a fifth.
                records = records.Take(records.Count * 2 / 10).ToList();
                ride.Distance = ride.Distance * 4 / 5;
                break;
            case "lifted off the ground":
                // Rising 12 units over a tenth of the ride, and staying up there.
                records = records.Select((r, i) => i >= tenth && i < 2 * tenth ? (r.Item1, r.Item2, (sbyte)Math.Clamp(r.Item3 + 1200 / tenth, -127, 127), r.Item4) : r).ToList();
                break;
            case "sunk into the ground":
                records = records.Select((r, i) => i >= tenth && i < 2 * tenth ? (r.Item1, r.Item2, (sbyte)Math.Clamp(r.Item3 - 800 / tenth, -127, 127), r.Item4) : r).ToList();
                break;
            case "teleported":
                // Forty units forward within half a second, then on as recorded.
                records.InsertRange(records.Count / 2, Enumerable.Repeat<(sbyte, sbyte, sbyte, sbyte)>((1, 127, 0, 0), 32));
                break;
            case "started elsewhere":
                // The origin moves by 2000 while the records stay the same, so the whole path is
                // shifted.
                ox += 2000;
                break;
            case "a time shaved off":
                break;
        }
        var forged = GhostLayout.Write(summary.Vehicle, ox, oy, 0, records);
        // The ride claims the time the forged ghost shows (and its distance, unless the forgery is cutting the ride short), so
        // only the physical check can tell.
        var shown = GhostLayout.Read(forged, out _)!;
        // A step lasts 0.02 s, so 2500 steps give 50 s. For the shaved time the ride claims 46 s
        // while the ghost still shows 50 s.
        ride.Time = shown.Steps * 0.02 - (forgery == "a time shaved off" ? 4 : 0);
        // Both "cut short" forgeries match this prefix and keep the distance set earlier;
        // recomputing it would make the claim agree with the shortened ghost.
        if (!forgery.StartsWith("cut short", StringComparison.Ordinal))
        {
            ride.Distance = (int)(shown.MaxDeltaX / 100.0 * LevelCatalog.MetersPerUnit);
        }
        var summaryForged = GhostLayout.Read(forged, out _)!;
        var level = Levels.Find(ride.Level)!;
        // A null result means nothing was found; replacing it with "passed" makes the failure
        // message readable when a forgery slips through.
        Assert.Contains(reason, GhostCheck.Check(ride, forged, summaryForged, level.Shape!, Vehicles.Vehicle(ride.Vehicle)!) ?? "passed");
    }

    private static string? Check(RideRecord ride, byte[] bytes)
    {
        var summary = GhostLayout.Read(bytes, out var error);
        Assert.True(summary is not null, error);
        var level = Levels.Find(ride.Level)!;
        // The physical check runs only if the plausibility check returned null, so the first
        // complaint is the one reported.
        return Plausibility.CheckGhost(ride, summary!) ?? GhostCheck.Check(ride, bytes, summary!, level.Shape!, Vehicles.Vehicle(ride.Vehicle)!);
    }

    private static (RideRecord Ride, byte[] Ghost) Load(string rival, int index)
    {
        var folder = Path.Combine(Content, "rivals");
        var node = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(Path.Combine(folder, rival)))!["rides"]![index]!;
        var ride = new RideRecord
        {
            Level = node["level"]!.GetValue<string>(), Vehicle = node["vehicle"]!.GetValue<string>(), Completed = node["completed"]!.GetValue<bool>(),
            Distance = node["distance"]!.GetValue<int>(), Time = node["time"]!.GetValue<double>(),
        };
        // The ghost's name in the JSON is relative to the rivals folder.
        return (ride, File.ReadAllBytes(Path.Combine(folder, node["ghost"]!.GetValue<string>())));
    }
}
