namespace Quarnel.Tests.Run;

/// <summary>Splits against the raced ghost in whole runs on forest01, driven by the autopilot.</summary>
public sealed class SplitTests(Xunit.Abstractions.ITestOutputHelper output)
{
    private const int MaxRunFrames = 5 * 60 * 60;

    [Fact]
    public void Racing_an_own_earlier_ghost_splits_by_the_difference_of_the_two_rides_times_at_each_mark()
    {
        using var run = new RunHost();
        Autopilot.Install();
        var first = run.Start("forest01");
        run.Until(() => first.result is not null, MaxRunFrames, "first run over");
        Assert.Equal("finish", first.result!.cause);
        var firstTimes = first.splits!.Marks.Select(m => m.time).ToArray();
        Assert.Equal(3, firstTimes.Length);
        Assert.All(firstTimes, t => Assert.NotNull(t));
        Assert.Equal(first.racingTime, firstTimes[^1]!.Value, 1);
        var ownGhost = new GhostTimeline(GhostFile.Parse(first.ghostRecorder!.file!.Bytes)!);
        var startX = first.startPosition.X;
        var ownTimes = first.splits.Marks.Select(m => RunSplits.GhostTimeAt(ownGhost, x => (x - startX) * LevelManager.metersPerUnit >= m.meters, Quarnel.Engine.Time.FixedDeltaTime)).ToArray();
        var own = "own ghost: " + string.Join("; ", ownTimes.Select((t, i) => $"{t:0.000} s vs ride {firstTimes[i]:0.000} s"));
        output.WriteLine(own);
        // The run measures the drawn chassis, which may trail the body by a step; the ghost keeps the body's pose.
        var tolerance = Quarnel.Engine.Time.FixedDeltaTime + 2e-3f;
        Assert.All(ownTimes.Zip(firstTimes), p => Assert.True(MathF.Abs(p.First!.Value - p.Second!.Value) <= tolerance, own));

        // The store writes the ride in the background; the next run looks for it at its start.
        run.UntilReal(() => File.Exists(Ghosts.Instance.GetMetadataPath(first.uuid)), "the first ride stored");
        // A stronger jeep on the same level races the first ride's ghost, the own best.
        var second = run.Start("forest01", "jeep", [4, 4, 4, 4]);
        Assert.True(second.ghostMetadata is { personalBest: true }, "the own best is raced");
        Assert.True(second.splits!.HasGhost);
        run.Until(() => second.result is not null, MaxRunFrames, "second run over");
        Assert.Equal("finish", second.result!.cause);

        var report = string.Join("; ", second.splits.Marks.Select((m, i) => $"{m.meters} m: split {m.delta:0.000} s, rides differ by {m.time - firstTimes[i]:0.000} s"));
        for (var i = 0; i < firstTimes.Length; i++)
        {
            var split = second.splits.Marks[i];
            Assert.True(MathF.Abs(split.delta!.Value - (split.time!.Value - firstTimes[i]!.Value)) <= tolerance, report);
        }
        Assert.True(MathF.Abs(second.splits.Marks[^1].delta!.Value) > 0.2f, "the rides should differ: " + report);
        output.WriteLine(report);
        Assert.Same(second.splits.Marks[^1], second.splits.Latest);
    }
}
