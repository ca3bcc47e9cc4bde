using System.Text.Json.Nodes;
using Quarnel.Engine;

namespace Quarnel.Tests.Run;

/// <summary>The autopilot drives every level of the catalogue to its finish with the free vehicle, upgraded where a level needs it.</summary>
public sealed class AllLevelsAutopilotTests
{
    private const int MaxRunFrames = 10 * 60 * 60;

    /// <summary>
    /// Levels that need a better vehicle than the free one as it comes: the uniform upgrade level (all four slots)
    /// at which the autopilot finishes them (tools/Autopilot measures it). Every other level is driven at level 1.
    /// </summary>
    private static readonly Dictionary<string, int> UpgradeNeeded = new(StringComparer.Ordinal)
    {
        ["forest08"] = 6,
        ["forest10"] = 2,
    };

    /// <summary>
    /// Every level of every world in content/worlds: a world that is open to players must have all its levels, a
    /// world still coming soon only those already made.
    /// </summary>
    public static TheoryData<string, int> CatalogueLevels()
    {
        var data = new TheoryData<string, int>();
        foreach (var path in Directory.EnumerateFiles(Resources.ContentPath("worlds"), "*.json").Order(StringComparer.Ordinal))
        {
            var world = JsonNode.Parse(File.ReadAllText(path))!;
            var comingSoon = world["comingSoon"]?.GetValue<bool>() ?? false;
            foreach (var level in world["levels"]!.AsArray())
            {
                var id = level!["identifier"]!.GetValue<string>();
                if (!comingSoon || File.Exists(Resources.ContentPath($"levels/{id}.json")))
                {
                    data.Add(id, UpgradeNeeded.GetValueOrDefault(id, 1));
                }
            }
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(CatalogueLevels))]
    public void The_autopilot_reaches_the_finish(string level, int upgrade)
    {
        using var run = new RunHost();
        Autopilot.Install();
        var manager = run.Start(level, vehicle: null, [upgrade, upgrade, upgrade, upgrade]);

        run.Until(() => manager.result is not null, MaxRunFrames, $"game over on {level} (at {manager.meters:0} m of {manager.length} m)");

        Assert.True(manager.result!.cause == "finish", $"{level}: {manager.result.cause} at {manager.result.distance} m of {manager.length} m");
    }
}
