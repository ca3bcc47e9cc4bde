using System.Numerics;
using Quarnel.Engine;

namespace Quarnel.Tests.Run;

/// <summary>Whole runs on real level scenes, headless, frame by frame.</summary>
public sealed class RunEndToEndTests
{
    private const int MinuteOfFrames = 60 * 60;

    [Fact]
    public void The_autopilot_finishes_forest01_with_every_star_rule_applied_and_the_best_score_saved()
    {
        using var run = new RunHost();
        Autopilot.Install();
        var manager = run.Start("forest01");
        RunResult? result = null;
        LevelManager.RunEnded += (_, r) => result = r;
        run.Until(() => result is not null, 5 * MinuteOfFrames, $"game over (at {manager.meters:0} m of {manager.length} m)");
        Assert.Equal("finish", result!.cause);
        Assert.Equal(1f, result.progress);
        Assert.True(result.star1);
        Assert.True(result.completed);
        var best = GameManager.GetBestScore("forest01");
        Assert.NotNull(best);
        Assert.True(best!.Completed);
        Assert.Equal(result.distance, best.Distance);
    }
}
