/*
 * Drives whole levels with the autopilot and checks the ghost's way from recording to the store
 * and back into the next run. StartGame prepares content, autopilot and selection and must come
 * before StartRun, which loads the scene and waits for a fresh LevelManager. PoseLog hooks into
 * the host's fixed steps and keeps chassis poses by ghost step, so the driven car, the replayed
 * ghost and the file can be compared by step number. The autopilot is installed globally, so
 * Dispose uninstalls it before the host goes.
 */
using System.Numerics;
using Quarnel.Engine;
using Quarnel.Engine.Physics;
using Xunit.Abstractions;

namespace Quarnel.Game.Tests.Ghosts;

/// <summary>
/// Whole runs on forest01 with the autopilot: the run's ghost is recorded and stored, the next run races it
/// (the own best ride), and the ghost chassis follows the recorded path step by step.
/// </summary>
public sealed class GhostRunTests(ITestOutputHelper output) : IDisposable
{
    private const string Level = "forest01";
    /// <summary>
    /// Fixed steps in a minute, that is 50 a second, while Dt advances the host by 60 frames a
    /// second.
    /// </summary>
    private const int StepsPerMinute = 3000;
    private const float Dt = 1f / 60f;

    private readonly GhostTestHost _host = new(Dt);

    public void Dispose()
    {
        Autopilot.Uninstall();
        _host.Dispose();
    }

    /// <summary>
    /// The default limit of 72,000 frames is 20 minutes of play at 60 frames a second.
    /// </summary>
    private void Until(Func<bool> done, string what, int maxFrames = 20 * 60 * 60) => _host.Kit.Until(done, maxFrames, what);

    private void UntilReal(Func<bool> done, string what) => _host.Kit.UntilReal(done, what);

    private LevelManager StartRun()
    {
        // LevelManager.Current can still be the run before while the scene loads, so the wait asks
        // for a manager that is ready and is not that one.
        var previous = LevelManager.Current;
        SceneManager.LoadScene(GameManager.StartGame());
        UntilReal(() => LevelManager.Current is { ready: true } current && current != previous, "level ready");
        return LevelManager.Current!;
    }

    private void StartGame(string level = Level, string vehicle = "jeep")
    {
        RunContent.Register();
        Autopilot.Install();
        var init = GameManager.InitializeAsync();
        UntilReal(() => init.IsCompleted, "game state initialized");
        // IsCompleted is also true for a failed task, so the outcome is checked separately and the
        // exception becomes the message.
        Assert.True(init.IsCompletedSuccessfully, init.Exception?.ToString());
        GameManager.SelectLevel(GameManager.settings.FindLevel(level)!);
        GameManager.SelectVehicle(GameManager.settings.GetVehicle(vehicle)!);
    }

    /// <summary>Logs a chassis body's pose after every fixed step (after the physics step), with the step count of its ghost component.</summary>
    private sealed class PoseLog(Func<(GhostVehicle? ghost, Rigidbody2D? chassis)> target) : IEngineSubsystem
    {
        /// <summary>
        /// Keyed by the ghost component's step count; a step that repeats a count overwrites the
        /// earlier pose.
        /// </summary>
        public readonly Dictionary<long, (Vector2 position, float rotation)> poses = new();

        public int Order => 1000;

        public void FixedStep(float deltaTime)
        {
            // The target is asked for anew at each step, so a ghost or chassis that is missing at
            // first is picked up once it exists.
            var (ghost, chassis) = target();
            if (ghost is not null && ghost != null && ghost.Enabled && chassis is not null)
            {
                poses[ghost.frame] = (chassis.Position, chassis.Rotation);
            }
        }
    }

    [Theory]
    [InlineData("jeep")]
    [InlineData("hovercraft")]
    public void OwnBestRideIsRecordedStoredAndRacedAlongItsPath(string vehicle)
    {
        StartGame(vehicle: vehicle);

        // First run: recorded. The recorder samples at step f the pose the chassis had after step f - 1.
        var first = StartRun();
        Assert.Null(first.ghostMetadata);
        var driven = new PoseLog(() => (first.ghostRecorder, first.carScript?.chassis?.GetComponent<Rigidbody2D>()));
        _host.Host.AddSubsystem(driven);
        RunResult? result = null;
        void Ended(LevelManager _, RunResult r) => result = r;
        LevelManager.RunEnded += Ended;
        byte[]? minute = null;
        Until(() =>
        {
            // Taken while the run goes on, at the first check with 3,000 steps or more; a shorter
            // run leaves it null.
            if (minute is null && first.ghostRecorder is { frame: >= StepsPerMinute } recorder)
            {
                minute = recorder.file!.Bytes;
            }
            return result is not null;
        }, $"first run over (at {first.meters:0} of {first.length} m)");
        // RunEnded is static and outlives this run, so a handler left on it could overwrite result
        // when the second run ends.
        LevelManager.RunEnded -= Ended;
        Assert.Equal("finish", result!.cause);
        var recording = first.ghostRecorder!.file!;
        var bytes = recording.Bytes;
        var racedSteps = first.ghostRecorder.frame;
        // Waiting for the metadata and then reading the ghost relies on the ghost being written no
        // later than its metadata.
        UntilReal(() => File.Exists(global::Ghosts.Instance.GetMetadataPath(result.uuid)), "ghost stored");
        Assert.Equal(bytes, File.ReadAllBytes(global::Ghosts.Instance.GetGhostPath(result.uuid)));

        // Second run: the own best ride is the ghost.
        var second = StartRun();
        Assert.NotNull(second.ghostMetadata);
        Assert.True(second.ghostMetadata!.personalBest);
        Assert.Equal(result.uuid, second.ghostMetadata.ride);
        var player = second.ghostPlayer!;
        Assert.Equal("Ghost", player.GameObject.Name);
        Assert.All(player.GameObject.GetComponentsInChildren<Transform>(includeInactive: true), t => Assert.Equal(GhostHelper.GhostLayer, t.GameObject.Layer));
        Assert.All(player.GameObject.GetComponentsInChildren<HeadCollisionScript>(includeInactive: true), h => Assert.False(h.Enabled));
        Assert.False(player.GameObject.GetComponent<CarScript>()!.Enabled);
        var replayed = new PoseLog(() => (second.ghostPlayer, second.ghostPlayer?.chassisBody));
        _host.Host.AddSubsystem(replayed);
        Until(() => player.ended || player.frame >= racedSteps, "ghost replayed");
        Assert.InRange(player.renderer.alpha, 0f, 0.8f);

        var shown = GhostPaths.ShownPath(GhostFile.Parse(bytes)!);
        double worstPath = 0, worstAngle = 0, worstAnchor = 0, worstAnchorAngle = 0, worstSameStep = 0;
        var compared = 0;
        // Stops at the first step the log lacks; the check on compared further down catches a loop
        // that ended early.
        for (long g = 1; g < shown.Count && replayed.poses.TryGetValue(g, out var ghostPose); g++)
        {
            worstPath = Math.Max(worstPath, Vector2.Distance(ghostPose.position, shown[(int)g].position));
            worstAngle = Math.Max(worstAngle, AngleBetween(ghostPose.rotation, shown[(int)g].rotation));
            if (driven.poses.TryGetValue(g, out var carPose))
            {
                // Reported, not asserted: the ghost shows a record from its end, so it runs ahead
                // of the car by about one record's travel.
                worstSameStep = Math.Max(worstSameStep, Vector2.Distance(ghostPose.position, carPose.position));
            }
            compared++;
        }
        foreach (var (end, pose) in RecordEnds(GhostFile.Parse(bytes)!))
        {
            // A record that ends at step 8 holds the pose sampled then, which the car had after
            // step 7.
            if (driven.poses.TryGetValue(end - 1, out var sampled))
            {
                worstAnchor = Math.Max(worstAnchor, Vector2.Distance(pose.position, sampled.position));
                worstAnchorAngle = Math.Max(worstAnchorAngle, AngleBetween(pose.rotation, sampled.rotation));
            }
        }

        output.WriteLine($"first run: {result.cause} after {result.time:0.00} s, {result.distance} m, {racedSteps} recorded steps");
        output.WriteLine($"ghost of the whole run: {bytes.Length} bytes, {recording.RecordCount} records");
        output.WriteLine(minute is null ? "the run was shorter than 60 s" : $"ghost after 60 s of racing: {minute.Length} bytes");
        output.WriteLine($"compared {compared} replay steps");
        output.WriteLine($"record poses vs the car's chassis: largest error {worstAnchor:0.0000} units, {worstAnchorAngle:0.00}°");
        output.WriteLine($"ghost chassis vs its recorded path: largest error {worstPath:0.000000} units, {worstAngle:0.0000}°");
        output.WriteLine($"ghost chassis vs the car at the same step (the ghost shows each record from its end): {worstSameStep:0.000} units");
        Assert.True(compared > racedSteps * 0.95, $"only {compared} of {racedSteps} steps replayed");
        // Cutting x and y to hundredths loses less than 0.01 each, at most about 0.0141 along the
        // diagonal, and cutting the angle loses less than one degree.
        Assert.True(worstAnchor < 0.015 && worstAnchorAngle < 1.01, $"the file is {worstAnchor} units, {worstAnchorAngle}° off the car");
        Assert.True(worstPath < 0.01 && worstAngle < 0.5, $"the ghost leaves its path by {worstPath} units, {worstAngle}°");
    }

    /// <summary>
    /// A minute of driving records at most one record per 4 steps while the chassis moves (750 records, 3,000
    /// bytes, plus the header), a few more where a delta overflows a byte, and one per 127 steps standing still.
    /// </summary>
    [Fact]
    public void AMinuteOfAutopilotDrivingStaysWithinTheRecordRate()
    {
        StartGame("forest05");
        var run = StartRun();
        Until(() => run.ghostRecorder is { frame: >= StepsPerMinute }, $"a minute of racing (at {run.meters:0} of {run.length} m, cause {run.result?.cause})");
        var minute = run.ghostRecorder!.file!.Bytes;
        // An empty file for the same vehicle gives the header size, and the rest divides into four
        // bytes per record.
        var header = new GhostFile("jeep").Bytes.Length;
        var records = (minute.Length - header) / 4;
        output.WriteLine($"forest05, 60 s of autopilot racing ({run.meters:0} m): ghost {minute.Length} bytes = {header} header + {records} records");
        // The bounds come to 23 and 790 records: 3000 / 127 in whole numbers, and 750 plus 40 for
        // overflowing deltas.
        Assert.InRange(records, StepsPerMinute / 127, StepsPerMinute / 4 + 40);
    }

    [Fact]
    public void GhostCutShortInItsHeaderLeavesARunWithoutGhost()
    {
        StartGame();
        var ride = Guid.NewGuid();
        var good = new GhostFile("jeep") { OriginX = 0, OriginY = 160 };
        good.Add(4, 10, 0, 0);
        var stored = global::Ghosts.AddGhostAsync(new GhostMetadata { ride = ride, level = Level, personalBest = true, progress = 0.5f }, good);
        UntilReal(() => stored.IsCompleted, "ghost stored");
        // The metadata stays intact and marks the ride as personal best for this level, so the cut
        // ghost is the one the run would otherwise race.
        File.WriteAllBytes(global::Ghosts.Instance.GetGhostPath(ride), good.Bytes[..9]);

        var run = StartRun();
        Assert.Null(run.ghostMetadata);
        Assert.Null(GameObject.Find("Ghost"));
        Until(() => run.racing && run.meters > 20, "racing without a ghost", 60 * 60);
        Assert.NotNull(run.ghostRecorder);
    }

    /// <summary>
    /// Takes the shorter way round: 359 and 1 give 358 + 180 = 538, repeated to 178, minus 180 is
    /// -2, so 2 degrees.
    /// </summary>
    private static float AngleBetween(float a, float b) => MathF.Abs(Mathf.Repeat(a - b + 180f, 360f) - 180f);

    /// <summary>The step at which each record ends and the pose the file holds there.</summary>
    private static IEnumerable<(long step, (Vector2 position, float rotation) pose)> RecordEnds(GhostFile file)
    {
        // Get moves on through the file and ends with null, so callers pass a freshly parsed file.
        // Sums stay in hundredths and are divided only on output, so no rounding builds up from
        // record to record.
        long step = 0;
        double x = file.OriginX, y = file.OriginY, r = file.OriginR;
        while (file.Get() is { } record)
        {
            step += record.frames;
            x += record.x;
            y += record.y;
            r += record.r;
            yield return (step, (new Vector2((float)(x / 100), (float)(y / 100)), (float)r));
        }
    }
}
