/*
 * Tests when GhostVehicleRecorder writes a record and what goes into it. Enabling the recorder
 * fixes the origin; after that it is given one pose per step, by Sample in most tests and by host
 * frames in the last. It compares each pose with the one it saved last and writes the difference
 * together with the number of steps since then. Records reads the result back for comparison.
 */
using System.Numerics;
using Quarnel.Engine;

namespace Quarnel.Game.Tests.Ghosts;

public sealed class GhostRecordingTests : IDisposable
{
    private readonly GhostTestHost _host = new();

    public void Dispose() => _host.Dispose();

    private static List<(sbyte n, sbyte x, sbyte y, sbyte r)> Records(GhostFile file)
    {
        // Reads from a parsed copy, so the recorder's own file keeps its state and can be recorded
        // to further.
        var read = GhostFile.Parse(file.Bytes)!;
        var list = new List<(sbyte, sbyte, sbyte, sbyte)>();
        while (read.Get() is { } record)
        {
            list.Add(record);
        }
        return list;
    }

    /// <summary>A recorder on a bare vehicle object, started at the given pose; steps are fed by hand.</summary>
    private GhostVehicleRecorder StartedRecorder(GhostPosition origin)
    {
        var car = new GameObject("car");
        var recorder = car.AddComponent<GhostVehicleRecorder>();
        _host.Frames(1);
        Assert.False(recorder.Enabled);
        car.Transform.Position = origin.position;
        // The extra half degree must be dropped, as the saved angle is in whole degrees. It also
        // keeps small conversion errors from tipping the value below r.
        car.Transform.EulerAngles = new Vector3(0, 0, origin.r + 0.5f);
        recorder.Enabled = true;
        Assert.Equal(origin, recorder.savedPosition);
        return recorder;
    }

    private static void Feed(GhostVehicleRecorder recorder, Func<long, GhostPosition> path, long from, long to)
    {
        for (var f = from; f <= to; f++)
        {
            recorder.Sample(path(f), f);
        }
    }

    [Fact]
    public void SlowDriftIsRecordedEveryFourSteps()
    {
        var recorder = StartedRecorder(new GhostPosition(0, 0, 0));
        Feed(recorder, f => new GhostPosition(f, 0, 0), 1, 12);
        Assert.Equal([(4, 4, 0, 0), (4, 4, 0, 0), (4, 4, 0, 0)], Records(recorder.file!));
    }

    [Fact]
    public void BigJumpIsClampedAndCaughtUp()
    {
        var recorder = StartedRecorder(new GhostPosition(0, 0, 0));
        Feed(recorder, f => new GhostPosition(300, 0, 0), 1, 6);
        // A delta holds at most 127, so 300 is written as 127 + 127 + 46. A clamped record goes
        // out on the very next step, while the remainder waits for the usual four: 1 + 1 + 4 = 6
        // steps.
        Assert.Equal([(1, 127, 0, 0), (1, 127, 0, 0), (4, 46, 0, 0)], Records(recorder.file!));
        Assert.Equal(new GhostPosition(300, 0, 0), recorder.savedPosition);
    }

    [Fact]
    public void RotationTakesTheShortWayOverZero()
    {
        var recorder = StartedRecorder(new GhostPosition(0, 0, 359));
        Feed(recorder, f => new GhostPosition(0, 0, 1), 1, 4);
        // From 359 to 1 is recorded as a turn of 2, not -358, and the saved angle wraps to 1
        // instead of growing to 361.
        Assert.Equal([(4, 0, 0, 2)], Records(recorder.file!));
        Assert.Equal(1, recorder.savedPosition.r);
    }

    [Fact]
    public void StandstillWritesARecordEvery127Steps()
    {
        var recorder = StartedRecorder(new GhostPosition(10, 20, 30));
        Feed(recorder, _ => new GhostPosition(10, 20, 30), 1, 1000);
        // 127 is the longest span one record can hold, so seven records cover 889 of the 1000
        // steps and 111 are still pending.
        Assert.Equal(Enumerable.Repeat(((sbyte)127, (sbyte)0, (sbyte)0, (sbyte)0), 7), Records(recorder.file!));
        Assert.Equal(889, recorder.savedFrame);
        recorder.Sample(new GhostPosition(15, 20, 30), 1001);
        // The pending steps are not lost: the next movement carries them, 1001 - 889 = 112.
        Assert.Equal((112, 5, 0, 0), Records(recorder.file!)[^1]);
    }

    [Theory]
    [InlineData(2f, new[] { 100 })]
    [InlineData(20f, new[] { 127, 127, 127, 127, 127, 127, 127, 111 })]
    [InlineData(0.01f, new int[0])]
    public void FreezeInsertsAStandstill(float seconds, int[] steps)
    {
        var recorder = StartedRecorder(new GhostPosition(0, 0, 0));
        recorder.Freeze(seconds);
        Assert.Equal(steps.Select(n => ((sbyte)n, (sbyte)0, (sbyte)0, (sbyte)0)), Records(recorder.file!));
        // The inserted steps exist only in the file; the recorder's own step count does not move.
        Assert.Equal(0, recorder.savedFrame);
    }

    [Fact]
    public void RecorderCountsOnlyEnabledStepsAndTakesTheOriginFromTheChassis()
    {
        var car = new GameObject("car");
        var chassis = new GameObject("chassis");
        chassis.Transform.SetParent(car.Transform);
        var recorder = car.AddComponent<GhostVehicleRecorder>();
        chassis.Transform.Position = new Vector3(-2.5f, 0.999f, 0);
        // Frames passed while the recorder is disabled must not count, or the first record would
        // begin with a false pause.
        _host.Frames(10);
        Assert.Equal(0, recorder.frame);
        Assert.Same(chassis.Transform, recorder.chassisTransform);

        recorder.Enabled = true;
        var steps = 0;
        while (steps < 40)
        {
            chassis.Transform.Position += new Vector3(0.05f, 0, 0);
            _host.Host.Frame(Time.FixedDeltaTime);
            steps++;
        }
        var file = GhostFile.Parse(recorder.file!.Bytes)!;
        // The origin is the chassis pose at the moment of enabling, truncated toward zero, and not
        // the pose after the movement.
        Assert.Equal((-250, 99, 0), (file.OriginX, file.OriginY, file.OriginR));
        Assert.Equal(40, recorder.frame);
        // Up to four steps at the end may still be waiting for a record when the loop stops, so
        // the total can fall short of 40.
        Assert.True(file.Steps is >= 36 and <= 40, $"steps recorded: {file.Steps}");
    }
}
