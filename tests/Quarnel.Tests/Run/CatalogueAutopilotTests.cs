/*
 * Turns the levels of the worlds named in settings.json into theory cases and drives each to its
 * end, which must be the finish. ProvingRuns reads the settings, then one file per world, and
 * hands over level, vehicle and upgrade. The theory first rejects a case without a proving
 * vehicle, then creates the host, installs the autopilot and starts the level, in that order, and
 * polls until the manager has a result.
 */
using System.Text.Json.Nodes;
using Quarnel.Engine;

namespace Quarnel.Tests.Run;

/// <summary>
/// Every catalogue level is driven by the autopilot with the vehicle and upgrade level the catalogue proves it
/// with ("proving", written by tools/Autopilot), so a level that stops being finishable fails here.
/// </summary>
public sealed class CatalogueAutopilotTests
{
    private const int MinuteOfFrames = 60 * 60;

    public static TheoryData<string, string, int> ProvingRuns()
    {
        var data = new TheoryData<string, string, int>();
        var settings = JsonNode.Parse(File.ReadAllText(Resources.ContentPath("settings.json")))!;
        foreach (var world in settings["worlds"]!.AsArray().Select(w => w!.GetValue<string>()))
        {
            var file = JsonNode.Parse(File.ReadAllText(Resources.ContentPath($"worlds/{world}.json")))!;
            foreach (var level in file["levels"]!.AsArray())
            {
                var proving = level!["proving"];
                // A level without a proving entry still becomes a case, with an empty vehicle and
                // upgrade 0, so it fails by name in the theory's first assertion and the other
                // levels still run.
                data.Add(level["identifier"]!.GetValue<string>(), proving?["vehicle"]?.GetValue<string>() ?? "", proving?["upgrade"]?.GetValue<int>() ?? 0);
            }
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(ProvingRuns))]
    public void The_autopilot_finishes_the_level_with_its_proving_vehicle(string level, string vehicle, int upgrade)
    {
        Assert.False(vehicle.Length == 0 || upgrade < 1, $"{level} names no proving vehicle in the catalogue");
        using var run = new RunHost();
        Autopilot.Install();
        var manager = run.Start(level, vehicle, [upgrade, upgrade, upgrade, upgrade]);
        run.Until(() => manager.result is not null, 6 * MinuteOfFrames, $"{level} driven to its end");
        Assert.True(manager.result!.cause == "finish", $"{level} with the {vehicle} at upgrade {upgrade}: {manager.result.cause} at {manager.result.distance} m");
    }
}
