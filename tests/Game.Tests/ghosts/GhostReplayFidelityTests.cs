/*
 * Measures how exactly a recorded drive survives the ghost file and its replay. One car is driven
 * and recorded while the test keeps its own chassis poses; it is then destroyed, and a second car
 * from the same builder is moved by the player. List index and step number are the same in both
 * phases, so each frame must advance one fixed step. The replay errors are gathered and written to
 * the test output before they are asserted, so the figures appear even when a limit is broken.
 */
using System.Numerics;
using Quarnel.Engine;
using Quarnel.Engine.Physics;
using Xunit.Abstractions;

namespace Quarnel.Game.Tests.Ghosts;

/// <summary>
/// A real drive on forest01 (physics car on the level's ground, throttle held, nose kept level), recorded,
/// then replayed on a ghost of the same car: the ghost chassis must follow the recorded path step by step.
/// </summary>
public sealed class GhostReplayFidelityTests(ITestOutputHelper output) : IDisposable
{
    private const string Level = "forest01";
    private const int DriveSteps = 3000; // 60 s at 0.02 s
    private const string Vehicle = "fidelitycar";

    private readonly GhostTestHost _host = new();

    public void Dispose() => _host.Dispose();

    private static void BuildGround(LevelData level)
    {
        foreach (var line in level.terrain)
        {
            var ground = new GameObject("ground") { Layer = 10 };
            ground.AddComponent<EdgeCollider2D>().Points = line.points.Select(p => new Vector2(p[0], p[1])).ToArray();
        }
    }

    /// <summary>A small two-wheeled car: box chassis, wheels on sprung motor axles.</summary>
    private static GameObject BuildCar(Vector3 at)
    {
        var root = new GameObject(Vehicle);
        root.Transform.Position = at;
        var chassis = new GameObject("chassis") { Layer = 8 };
        chassis.Transform.SetParent(root.Transform, false);
        var body = chassis.AddComponent<Rigidbody2D>();
        body.Mass = 8f;
        chassis.AddComponent<BoxCollider2D>().Size = new Vector2(2.2f, 0.5f);
        // x serves both the wheel's position and the joint's anchor; if they differed, the
        // suspension would start out stretched. The wheel check in the replay repeats the front
        // pair, 0.8 and -0.45.
        foreach (var x in new[] { -0.8f, 0.8f })
        {
            var wheel = new GameObject(x < 0 ? "rear" : "front") { Layer = 8 };
            wheel.Transform.SetParent(root.Transform, false);
            wheel.Transform.LocalPosition = new Vector3(x, -0.45f, 0);
            var wheelBody = wheel.AddComponent<Rigidbody2D>();
            wheelBody.Mass = 1f;
            var tyre = wheel.AddComponent<CircleCollider2D>();
            tyre.Radius = 0.35f;
            tyre.SharedMaterial = new PhysicsMaterial2D("tyre", friction: 1.2f);
            var axle = chassis.AddComponent<WheelJoint2D>();
            axle.ConnectedBody = wheelBody;
            axle.Anchor = new Vector2(x, -0.45f);
            axle.Suspension = new JointSuspension2D(6f, 0.7f);
            axle.UseMotor = true;
            axle.Motor = new JointMotor2D(-720f, 60f);
        }
        root.AddComponent<FidelityCar>();
        return root;
    }

    private sealed class FidelityCar : Behaviour, IGhostVehicleSource
    {
        public string GhostIdentifier => Vehicle;

        /// <summary>
        /// Found by child name on each access, so it depends on the name BuildCar gives the chassis
        /// and is null without it.
        /// </summary>
        public Transform? GhostChassis => Transform.Find("chassis");

        public void GhostUnleash()
        {
            // Only the motors stop; the joints stay, so the wheels still hang on the chassis while
            // the ghost moves.
            foreach (var axle in GetComponentsInChildren<WheelJoint2D>())
            {
                axle.UseMotor = false;
            }
        }
    }

    /// <summary>Keeps the nose near level so the car does not flip on the hills.</summary>
    private sealed class LevelKeeper : Behaviour
    {
        /// <summary>
        /// Has to be set before the first fixed step, as FixedUpdate uses it without a check.
        /// </summary>
        public Rigidbody2D? body;

        protected override void FixedUpdate()
        {
            // Wraps the rotation to the range from -180 to 180 so the torque takes the short way
            // round: 350 becomes 530, then 170, then -10, which gives a push of +25 before
            // damping.
            var angle = Mathf.Repeat(body!.Rotation + 180f, 360f) - 180f;
            body.AddTorque(-angle * 2.5f - body.AngularVelocity * 0.3f);
        }
    }

    [Fact]
    public void GhostFollowsARecordedDriveOnForest01()
    {
        var level = LevelFiles.Load(Level);
        Assert.NotNull(level);
        BuildGround(level!);
        var start = new Vector3(level!.startPosition[0], level.startPosition[1] + 0.5f, 0);

        // Drive and record; truth[f] is the chassis pose after physics step f, which the recorder samples at step f + 1.
        var car = BuildCar(start);
        var chassis = car.Transform.Find("chassis")!;
        var keeper = chassis.GameObject.AddComponent<LevelKeeper>();
        keeper.body = chassis.GetComponent<Rigidbody2D>();
        var recorder = car.AddComponent<GhostVehicleRecorder>();
        // One frame passes so that the recorder has its chassis before it is enabled; the pose
        // after that frame becomes entry 0 of both lists.
        _host.Frames(1);
        Assert.Same(chassis, recorder.chassisTransform);
        recorder.Enabled = true;
        var truth = new List<GhostPosition> { GhostHelper.GetGhostPosition(chassis) };
        // Kept beside truth because that list holds truncated hundredths; these are the
        // untruncated floats, so loss from truncation and drift in the file can be told apart.
        var real = new List<(Vector2 position, float rotation)> { (new Vector2(chassis.Position.X, chassis.Position.Y), chassis.EulerAngles.Z) };
        for (var step = 1; step <= DriveSteps; step++)
        {
            _host.Host.Frame(Time.FixedDeltaTime);
            truth.Add(GhostHelper.GetGhostPosition(chassis));
            real.Add((new Vector2(chassis.Position.X, chassis.Position.Y), chassis.EulerAngles.Z));
        }
        recorder.Enabled = false;
        var bytes = recorder.file!.Bytes;
        Assert.Equal(Vehicle, recorder.file.Vehicle);
        if (Environment.GetEnvironmentVariable("QUARNEL_GHOST_OUT") is { Length: > 0 } keep)
        {
            File.WriteAllBytes(keep, bytes);
        }
        // At 1.5 m per unit, 100 m asks for about 67 units of travel, so a car that got stuck
        // fails here and not in the replay.
        var distance = (chassis.Position.X - start.X) * 1.5f;
        Assert.True(distance > 100, $"the car drove only {distance:0} m");

        // Replay on a ghost of the same car, the recording removed.
        EngineObject.Destroy(car);
        _host.Frames(1);
        var file = GhostFile.Parse(bytes)!;
        var ghost = BuildCar(start);
        ghost.Name = "Ghost";
        var ghostChassis = ghost.Transform.Find("chassis")!;
        var player = ghost.AddComponent<GhostVehiclePlayer>();
        player.file = file;
        _host.Frames(1);
        player.Enabled = true;

        // The file encodes the path at each record's end; the player shows each record from its end pose on,
        // one step further per physics step, so the ghost runs one record ahead of the car.
        var shown = GhostPaths.ShownPath(GhostFile.Parse(bytes)!);
        var ghostWheel = ghost.Transform.Find("front")!;
        // Holds the largest distance seen, not a limit; the limit is in the assertion at the end.
        var wheelOffsetLimit = 0f;
        Assert.All(Enumerable.Range(0, 32), layer => Assert.True(Physics2D.GetIgnoreLayerCollision(GhostHelper.GhostLayer, layer)));
        double worstAnchor = 0, worstReal = 0, worstRealAngle = 0, worstShown = 0, worstSameStep = 0, worstAngle = 0;
        for (var step = 1; step <= DriveSteps && !player.ended; step++)
        {
            var before = player.savedFrame;
            _host.Host.Frame(Time.FixedDeltaTime);
            if (player.ended)
            {
                break;
            }
            var at = new Vector2(ghostChassis.Position.X, ghostChassis.Position.Y);
            wheelOffsetLimit = MathF.Max(wheelOffsetLimit, Vector3.Distance(ghostWheel.Position, ghostChassis.TransformPoint(new Vector3(0.8f, -0.45f, 0))));
            // A changed savedFrame means that the player took up a new record in this step, which
            // is when the record's end pose can be worked back.
            if (player.savedFrame != before && player.savedFrame <= truth.Count)
            {
                // A record ending at step f holds the pose after step f - 1, so savedFrame 4 is
                // compared with entry 3.
                var recorded = truth[(int)player.savedFrame - 1];
                // The player has already moved one step past the record's end, so one step is
                // taken off again.
                var anchor = player.restoredPosition - player.stepPosition;
                worstAnchor = Math.Max(worstAnchor, Vector2.Distance(new Vector2(anchor.X, anchor.Y), new Vector2(recorded.x / 100f, recorded.y / 100f)));
                var (realPosition, realRotation) = real[(int)player.savedFrame - 1];
                worstReal = Math.Max(worstReal, Vector2.Distance(new Vector2(anchor.X, anchor.Y), realPosition));
                var anchorRotation = player.restoredRotation - player.stepRotation;
                // Wrapping keeps angles on both sides of the seam close: 359 against 1 gives 358,
                // then -2, so an error of 2.
                worstRealAngle = Math.Max(worstRealAngle, Math.Abs(Mathf.Repeat(anchorRotation - realRotation + 180f, 360f) - 180f));
            }
            worstShown = Math.Max(worstShown, Vector2.Distance(at, shown[step].position));
            worstSameStep = Math.Max(worstSameStep, Vector2.Distance(at, new Vector2(truth[step].x / 100f, truth[step].y / 100f)));
            var angleError = Math.Abs(Mathf.Repeat(ghostChassis.EulerAngles.Z - shown[step].rotation + 180f, 360f) - 180f);
            worstAngle = Math.Max(worstAngle, angleError);
        }

        output.WriteLine($"drive: {DriveSteps} steps (60 s), {distance:0} m on {Level}");
        output.WriteLine($"ghost size: {bytes.Length} bytes, {file.RecordCount} records, {file.Steps} steps");
        output.WriteLine($"record end poses vs the sampled (truncated) chassis pose: largest error {worstAnchor:0.000000} units");
        output.WriteLine($"record end poses vs the real chassis pose: largest error {worstReal:0.0000} units, {worstRealAngle:0.00}°");
        output.WriteLine($"ghost chassis vs the path it is given: largest error {worstShown:0.000000} units, {worstAngle:0.0000}°");
        output.WriteLine($"ghost chassis vs the car at the same step (includes the one-record lead): {worstSameStep:0.000} units");
        Assert.True(worstAnchor < 1e-3, $"record end poses drift by {worstAnchor}");
        // Cutting to hundredths can lose almost 0.01 per axis, 0.0141 along the diagonal, and
        // whole degrees can lose almost 1; the limits sit just above that.
        Assert.True(worstReal < 0.015 && worstRealAngle < 1.01, $"record end poses are {worstReal} units, {worstRealAngle}° from the car");
        Assert.True(worstShown < 0.02, $"the ghost leaves its path by {worstShown}");
        output.WriteLine($"ghost front wheel: at most {wheelOffsetLimit:0.000} units from its axle");
        Assert.True(wheelOffsetLimit < 0.5f, $"the ghost's wheel hangs {wheelOffsetLimit} units off its axle");
        Assert.True(worstAngle < 1.0, $"the ghost turns away from its path by {worstAngle}°");
        // The one-record lead is part of this distance, so the limit is far wider than the one for
        // the path.
        Assert.True(worstSameStep < 1.0, $"the ghost is {worstSameStep} units from the car");
    }
}
