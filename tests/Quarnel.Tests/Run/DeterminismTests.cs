/*
 * Drives one level twice, each time in a new host, and compares the two lists of step hashes entry
 * by entry and then by length. DriveAndHash registers the hasher and the RunReady handler before
 * the level starts, and the handler switches recording on.
 */
namespace Quarnel.Tests.Run;

/// <summary>The same level, vehicle and driver give the same world, step for step, however long start-up took.</summary>
public sealed class DeterminismTests
{
    private const int MaxRunFrames = 5 * 60 * 60;

    [Fact]
    public void Two_hosts_driving_forest01_with_the_autopilot_see_the_same_poses_at_every_step_to_the_finish()
    {
        // The second host is a slower machine: its start-up takes a few frames more.
        var first = DriveAndHash("forest01", framesBeforeStart: 0);
        var second = DriveAndHash("forest01", framesBeforeStart: 7);

        Assert.Equal("finish", first.Cause);
        Assert.True(first.Steps.Count > 1000, $"{first.Steps.Count} steps");
        // Looks only at the steps both runs have, so unequal lengths cannot index past a list. A
        // first mismatch at index 12 gives 12, none gives -1, and a missing tail is caught by the
        // count comparison below.
        var differ = Enumerable.Range(0, Math.Min(first.Steps.Count, second.Steps.Count)).FirstOrDefault(i => first.Steps[i] != second.Steps[i], -1);
        Assert.True(differ < 0, $"the poses part at step {differ} of {first.Steps.Count}");
        Assert.Equal(first.Steps.Count, second.Steps.Count);
    }

    private static (string Cause, List<int> Steps) DriveAndHash(string level, int framesBeforeStart)
    {
        using var run = new RunHost();
        Autopilot.Install();
        var hasher = new PoseHasher();
        run.Host.AddSubsystem(hasher);
        // Recording starts at RunReady, so the extra start-up frames leave no entries and index 0
        // means the same moment in both lists.
        void Ready(LevelManager _) => hasher.Recording = true;
        LevelManager.RunReady += Ready;
        try
        {
            run.Frames(framesBeforeStart);
            var manager = run.Start(level);
            Assert.True(hasher.Recording);
            run.Until(() => manager.result is not null, MaxRunFrames, $"game over (at {manager.meters:0} m of {manager.length} m)");
            return (manager.result!.cause, hasher.Steps);
        }
        finally
        {
            // The event is static and outlives the host, so a handler left on it would also fire
            // in later runs.
            LevelManager.RunReady -= Ready;
        }
    }
}
