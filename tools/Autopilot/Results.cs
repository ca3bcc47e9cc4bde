/*
 * Holds the measured rows in memory and in a JSON file between runs of the tool. Callers Load,
 * replace rows with Put and then Save the whole list. There is no locking here, so parallel
 * callers must bring their own.
 */
using System.Text.Json;
using Quarnel.Engine;

namespace Quarnel.AutopilotTool;

/// <summary>The table's results, one row per level and vehicle, kept in tools/Autopilot/results.json.</summary>
public sealed class Results
{
    /// <summary>Upgrade 0 means the vehicle does not finish the level at any upgrade level.</summary>
    public sealed record Row(string Level, string Vehicle, int Upgrade, float Time, int Distance, int Coins, string Cause);

    public List<Row> Rows { get; } = new();

    public static string Path => Resources.ContentPath("../tools/Autopilot/results.json");

    public static Results Load()
    {
        var results = new Results();
        // A missing file gives an empty set, so the first run needs no preparation.
        if (File.Exists(Path))
        {
            results.Rows.AddRange(JsonSerializer.Deserialize<List<Row>>(File.ReadAllText(Path)) ?? []);
        }
        return results;
    }

    public void Put(Row row)
    {
        // Removing the old row first keeps one row per level and vehicle, which Get relies on when
        // it returns the first match.
        Rows.RemoveAll(r => r.Level == row.Level && r.Vehicle == row.Vehicle);
        Rows.Add(row);
    }

    public Row? Get(string level, string vehicle) => Rows.FirstOrDefault(r => r.Level == level && r.Vehicle == vehicle);

    public void Save()
    {
        var order = Catalogue.Levels().Select(l => l.Id).ToList();
        var vehicles = Catalogue.Vehicles().Select(v => v.Id).ToList();
        // Levels outside the catalogue's order, such as test levels, get the largest key and go
        // last. Within a level, a vehicle the catalogue does not know has index -1 and comes
        // first.
        var sorted = Rows.OrderBy(r => order.IndexOf(r.Level) is var i && i >= 0 ? i : int.MaxValue).ThenBy(r => vehicles.IndexOf(r.Vehicle));
        var lines = sorted.Select(r => JsonSerializer.Serialize(r));
        // Writes one row per line inside the array, so a changed result changes a single line of
        // the file.
        AtomicFile.WriteAllText(Path, "[\n" + string.Join(",\n", lines) + "\n]\n");
    }
}
