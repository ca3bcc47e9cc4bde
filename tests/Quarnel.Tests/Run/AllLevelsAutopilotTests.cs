using System.Text.Json.Nodes;
using Quarnel.Engine;

namespace Quarnel.Tests.Run;

/// <summary>
/// The autopilot drives every level of the catalogue to its finish with the vehicle and uniform upgrade level the
/// catalogue proves it with ("proving", written by tools/Autopilot from its table and economy walk), so a level that
/// stops being finishable fails here.
/// </summary>
public sealed class AllLevelsAutopilotTests
{
    private const int MaxRunFrames = 10 * 60 * 60;

    /// <summary>
    /// Every level of every world in content/worlds: a world that is open to players must have all its levels, a
    /// world still coming soon only those already made.
    /// </summary>
    public static TheoryData<string, string, int> CatalogueLevels()
    {
        var data = new TheoryData<string, string, int>();
        foreach (var path in Directory.EnumerateFiles(Resources.ContentPath("worlds"), "*.json").Order(StringComparer.Ordinal))
        {
            var world = JsonNode.Parse(File.ReadAllText(path))!;
            var comingSoon = world["comingSoon"]?.GetValue<bool>() ?? false;
            foreach (var level in world["levels"]!.AsArray())
            {
                var id = level!["identifier"]!.GetValue<string>();
                if (!comingSoon || File.Exists(Resources.ContentPath($"levels/{id}.json")))
                {
                    var proving = level["proving"];
                    data.Add(id, proving?["vehicle"]?.GetValue<string>() ?? "", proving?["upgrade"]?.GetValue<int>() ?? 0);
                }
            }
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(CatalogueLevels))]
    public void The_autopilot_reaches_the_finish(string level, string vehicle, int upgrade)
    {
        Assert.False(vehicle.Length == 0 || upgrade < 1, $"{level} names no proving vehicle in the catalogue (tools/Autopilot report --write-catalogue)");
        using var run = new RunHost();
        Autopilot.Install();
        var manager = run.Start(level, vehicle, [upgrade, upgrade, upgrade, upgrade]);

        run.Until(() => manager.result is not null, MaxRunFrames, $"game over on {level} (at {manager.meters:0} m of {manager.length} m)");

        Assert.True(manager.result!.cause == "finish", $"{level} with the {vehicle} at upgrade {upgrade}: {manager.result.cause} at {manager.result.distance} m of {manager.length} m");
    }
}
