/*
 * Plays hand-built and recorded ghost files through GhostVehiclePlayer and checks the numbers it
 * holds at chosen steps. FileOf makes a file from records of a step count with x, y and angle
 * deltas, and StartedGhost hangs a player on a small chassis-and-wheel object. Some tests call
 * Step themselves with rising step numbers; others advance the host by one fixed time step per
 * frame, so that physics runs too. Two tests feed a GhostVehicleRecorder first and compare the
 * player with what was sampled.
 */
using System.Numerics;
using CsCheck;
using Quarnel.Engine;
using Quarnel.Engine.Physics;

namespace Quarnel.Game.Tests.Ghosts;

public sealed class GhostPlaybackTests : IDisposable
{
    private readonly GhostTestHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Positions are in hundredths of a unit and angles in degrees, so the origin used here is
    /// (1.00, 2.00) at 10 degrees. The version is written into byte 3 of the finished image, and
    /// the caller gets the file parsed from that image, not the recording. A step count of zero
    /// makes this throw.
    /// </summary>
    private static GhostFile FileOf(int version, params (sbyte n, sbyte x, sbyte y, sbyte r)[] records)
    {
        var recording = new GhostFile("jeep1") { OriginX = 100, OriginY = 200, OriginR = 10 };
        foreach (var (n, x, y, r) in records)
        {
            recording.Add(n, x, y, r);
        }
        var bytes = recording.Bytes;
        bytes[3] = (byte)version;
        return GhostFile.Parse(bytes)!;
    }

    /// <summary>A ghost vehicle (root with a chassis and a wheel) built and started like the run does it.</summary>
    private (GameObject root, GhostVehiclePlayer player) StartedGhost(GhostFile file)
    {
        var root = new GameObject("Ghost");
        var chassis = new GameObject("chassis");
        chassis.Transform.SetParent(root.Transform);
        var wheel = new GameObject("wheel");
        wheel.Transform.SetParent(chassis.Transform);
        var player = root.AddComponent<GhostVehiclePlayer>();
        player.file = file;
        _host.Frames(1);
        player.Enabled = true;
        return (root, player);
    }

    /// <summary>
    /// With origin 100 the sums are 100 + 100 - 100 - 100 = 0 for version 3 and 100 + 100 + 100 -
    /// 100 = 200 for version 2. The last record keeps its -100 in both, because it spans five steps
    /// instead of four.
    /// </summary>
    [Theory]
    [InlineData(3, -100)]
    [InlineData(2, 100)]
    public void OnlyVersionTwoRepairsFlippedFourStepDeltas(int version, int secondDx)
    {
        var (_, player) = StartedGhost(FileOf(version, (4, 100, 0, 0), (4, -100, 0, 0), (5, -100, 0, 0)));
        // Records start at steps 1, 5 and 9, so 13 steps take in all three.
        for (var f = 1; f <= 13; f++)
        {
            player.Step(f);
        }
        Assert.Equal(100 + 100 + secondDx - 100, player.savedPosition.x);
    }

    /// <summary>
    /// From 60 to -60 is a change of 120 hundredths, against 200 in the test above, and the -60 is
    /// kept: 100 + 60 - 60 = 100. A repaired delta would give 220.
    /// </summary>
    [Fact]
    public void VersionTwoLeavesSmallChangesAlone()
    {
        var (_, player) = StartedGhost(FileOf(2, (4, 60, 0, 0), (4, -60, 0, 0)));
        for (var f = 1; f <= 8; f++)
        {
            player.Step(f);
        }
        Assert.Equal(100, player.savedPosition.x);
    }

    /// <summary>
    /// Entering a record moves savedPosition straight to the record's end, here 100 + 40, 200 - 8
    /// and 10 + 4. The shown pose runs on from that end by a quarter of the delta per step, because
    /// the record lasts four steps: x is 1.50 after step 1 and 1.60 after step 2.
    /// </summary>
    [Fact]
    public void ShownPoseStartsAtTheRecordEndPlusOneStep()
    {
        var (_, player) = StartedGhost(FileOf(3, (4, 40, -8, 4)));
        player.Step(1);
        Assert.Equal(new GhostPosition(140, 192, 14), player.savedPosition);
        Assert.Equal(1.40f + 0.10f, player.restoredPosition.X, 4);
        Assert.Equal(1.92f - 0.02f, player.restoredPosition.Y, 4);
        Assert.Equal(14f + 1f, player.restoredRotation, 4);
        player.Step(2);
        Assert.Equal(1.60f, player.restoredPosition.X, 4);
    }

    [Fact]
    public void GhostIsBuiltOnItsLayerBehindThePlayerAndStopsAtTheEnd()
    {
        var (root, player) = StartedGhost(FileOf(3, (4, 40, 0, 0), (2, 10, 0, 0)));
        Assert.All(root.GetComponentsInChildren<Transform>(includeInactive: true), t => Assert.Equal(GhostHelper.GhostLayer, t.GameObject.Layer));
        Assert.Equal(1f, root.Transform.Position.Z);
        Assert.NotNull(root.GetComponent<GhostRenderer>());
        Assert.Same(root.GetComponent<GhostRenderer>(), player.renderer);

        var chassis = player.chassisTransform;
        Assert.Equal("chassis", chassis.Name);
        Assert.Equal((1f, 2f), (chassis.Position.X, chassis.Position.Y));
        // The file holds 4 + 2 = 6 steps; step 7 finds no further record and ends playback, so the
        // remaining five frames must leave frame at 7.
        for (var i = 0; i < 12; i++)
        {
            _host.Host.Frame(Time.FixedDeltaTime);
        }
        Assert.True(player.ended);
        Assert.False(player.Enabled);
        Assert.Equal(7, player.frame);
        // The second record ends at 1.50 and moves 0.05 per step; steps 5, 6 and 7 add one such
        // move each, which gives 1.65.
        Assert.Equal(1.50f + 0.05f * 3, chassis.Position.X, 3);
        Assert.Equal(10f, chassis.EulerAngles.Z, 3);
    }

    [Fact]
    public void ForeignZeroStepRecordIsRefusedAtReading()
    {
        // A record covering no step would move the ghost in no time; the reader refuses the file, as the server does.
        Assert.Throws<InvalidDataException>(() => FileOf(3, (0, 50, 0, 0), (4, 4, 0, 0)));
    }

    /// <summary>
    /// A recorded path replayed through the file: the ghost reaches every record's end pose exactly, and that
    /// pose is the recorded chassis pose truncated to hundredths and degrees.
    /// </summary>
    [Fact]
    public void ReplayFollowsTheRecordedPath()
    {
        var car = new GameObject("car");
        var recorder = car.AddComponent<GhostVehicleRecorder>();
        _host.Frames(1);
        recorder.Enabled = true;
        var truth = new Dictionary<long, GhostPosition>();
        GhostPosition Path(long f) => new((long)(f * 7.3 + 40 * Math.Sin(f * 0.05)), (long)(300 * Math.Sin(f * 0.013)), (long)(f * 1.7 % 360));
        for (long f = 1; f <= 3000; f++)
        {
            truth[f] = Path(f);
            recorder.Sample(truth[f], f);
        }
        var file = GhostFile.Parse(recorder.file!.Bytes)!;
        var (_, player) = StartedGhost(file);
        var checkedRecords = 0;
        for (long f = 1; f <= 3000 && !player.ended; f++)
        {
            var before = player.savedFrame;
            player.Step(f);
            // A changed savedFrame marks the first step of a new record. There the shown pose is
            // the record's end plus one stepPosition, so taking that step off yields the end
            // itself, to be compared with the sample made at step savedFrame.
            if (player.savedFrame != before)
            {
                var anchor = player.restoredPosition - player.stepPosition;
                var expected = truth[player.savedFrame];
                Assert.True(MathF.Abs(anchor.X - expected.x / 100f) < 1e-3f && MathF.Abs(anchor.Y - expected.y / 100f) < 1e-3f, $"step {f}: {anchor} vs {expected}");
                // Remainders keep the sign in C#, so adding 360 before the second remainder brings
                // -10 and 350 to the same value.
                Assert.Equal(((expected.r % 360) + 360) % 360, ((player.savedPosition.r % 360) + 360) % 360);
                checkedRecords++;
            }
        }
        Assert.Equal(file.RecordCount, checkedRecords);
    }

    /// <summary>Whatever path is recorded (jumps, spins, wraps), the player ends on the pose the recorder saved last.</summary>
    [Fact]
    public void PlayerAndRecorderAgreeOnEveryPath()
    {
        var car = new GameObject("car");
        var recorder = car.AddComponent<GhostVehicleRecorder>();
        _host.Frames(1);
        // Moves go up to 400 hundredths a step, beyond the range of a signed byte, and the angle
        // is drawn anew as an absolute value.
        var step = Gen.Select(Gen.Long[-400, 400], Gen.Long[-400, 400], Gen.Long[0, 359]);
        step.Array[1, 400].Sample(moves =>
        {
            // One recorder serves all samples, so its file, saved pose and saved step are put back
            // before each path; leftovers would distort the first record. Sharing it also rules
            // out sampling on several threads.
            recorder.file = new GhostFile("jeep1");
            recorder.savedPosition = default;
            recorder.savedFrame = 0;
            var pose = default(GhostPosition);
            for (var f = 1; f <= moves.Length; f++)
            {
                pose = new GhostPosition(pose.x + moves[f - 1].Item1, pose.y + moves[f - 1].Item2, moves[f - 1].Item3);
                recorder.Sample(pose, f);
            }
            var player = new GameObject("ghost").AddComponent<GhostVehiclePlayer>();
            player.file = GhostFile.Parse(recorder.file!.Bytes)!;
            player.Enabled = true;
            // One step more than the file holds, so the player also passes its end and must keep
            // the saved pose there.
            for (var f = 1L; f <= player.file.Steps + 1; f++)
            {
                player.Step(f);
            }
            Assert.Equal(recorder.savedPosition, player.savedPosition);
            Assert.Equal(recorder.savedFrame, player.savedFrame);
            EngineObject.Destroy(player.GameObject);
        }, iter: 200, threads: 1);
    }

    [Fact]
    public void KinematicChassisDragsItsWheelAlongAndEverythingStopsAtTheEnd()
    {
        var root = new GameObject("Ghost");
        var chassis = new GameObject("chassis");
        chassis.Transform.SetParent(root.Transform);
        var chassisBody = chassis.AddComponent<Rigidbody2D>();
        chassis.AddComponent<BoxCollider2D>().Size = new Vector2(2f, 0.5f);
        var wheel = new GameObject("wheel");
        // The wheel hangs under the root, not under the chassis, so the transform hierarchy won't
        // carry it; the hinge has to pull it along.
        wheel.Transform.SetParent(root.Transform);
        wheel.Transform.Position = new Vector3(0.8f, -0.5f, 0);
        wheel.AddComponent<Rigidbody2D>();
        wheel.AddComponent<CircleCollider2D>().Radius = 0.3f;
        var axle = wheel.AddComponent<HingeJoint2D>();
        axle.ConnectedBody = chassisBody;
        axle.BreakForce = 50f;
        var head = new GameObject("head");
        head.Transform.SetParent(root.Transform);
        var headContact = head.AddComponent<HeadCollisionScript>();
        _host.Frames(1);

        var recording = new GhostFile("jeep1");
        for (var i = 0; i < 50; i++)
        {
            recording.Add(4, 20, 0, 0);
        }
        var player = root.AddComponent<GhostVehiclePlayer>();
        player.file = GhostFile.Parse(recording.Bytes)!;
        Assert.Same(chassisBody, player.chassisBody);
        // The hinge must be strengthened from 50 to 5000 and head contact switched off before
        // playback is enabled.
        Assert.Equal(5000f, axle.BreakForce);
        Assert.True(float.IsPositiveInfinity(axle.BreakTorque));
        Assert.False(headContact.Enabled);

        player.Enabled = true;
        Assert.Equal(RigidbodyType2D.Kinematic, chassisBody.BodyType);
        for (var i = 0; i < 100; i++)
        {
            _host.Host.Frame(Time.FixedDeltaTime);
        }
        // Each record covers 0.20 units in four steps. Step 100 is the last of record 25, so x is
        // 25 * 0.20 + 4 * 0.05 = 5.20, with one step of 0.05 allowed either way.
        Assert.InRange(chassis.Transform.Position.X, 5.15f, 5.25f);
        Assert.InRange(wheel.Transform.Position.X - chassis.Transform.Position.X, 0.6f, 1.0f);
        Assert.False(axle.IsBroken);

        for (var i = 0; i < 110; i++)
        {
            _host.Host.Frame(Time.FixedDeltaTime);
        }
        Assert.True(player.ended);
        Assert.All(root.GetComponentsInChildren<Rigidbody2D>(), b => Assert.Equal(RigidbodyType2D.Static, b.BodyType));
        var final = chassis.Transform.Position;
        _host.Frames(20);
        Assert.Equal(final, chassis.Transform.Position);
    }

    [Fact]
    public void GhostTouchesNothingOnItsWay()
    {
        // The ghost drives at height 2.00; its box reaches down to 1.75, into the coin's span of
        // 1.10 to 2.10, and the wall at x = 5 stands from 0 to 4. The wall has no counter, so a
        // hit on it would show in those of chassis or wheel.
        var coin = new GameObject("coin");
        coin.Transform.Position = new Vector3(3f, 1.6f, 0);
        var trigger = coin.AddComponent<CircleCollider2D>();
        trigger.Radius = 0.5f;
        trigger.IsTrigger = true;
        var touches = coin.AddComponent<TouchCounter>();
        var wall = new GameObject("wall");
        wall.Transform.Position = new Vector3(5f, 2f, 0);
        wall.AddComponent<BoxCollider2D>().Size = new Vector2(0.5f, 4f);

        var root = new GameObject("Ghost") { Tag = "Player" };
        var chassis = new GameObject("chassis") { Tag = "Player" };
        chassis.Transform.SetParent(root.Transform);
        chassis.AddComponent<Rigidbody2D>();
        chassis.AddComponent<BoxCollider2D>().Size = new Vector2(1f, 0.5f);
        chassis.AddComponent<TouchCounter>();
        var wheel = new GameObject("wheel") { Tag = "Player" };
        wheel.Transform.SetParent(root.Transform);
        wheel.Transform.Position = new Vector3(1f, 1.6f, 0);
        wheel.AddComponent<Rigidbody2D>().GravityScale = 0f;
        wheel.AddComponent<CircleCollider2D>().Radius = 0.3f;
        wheel.AddComponent<HingeJoint2D>().ConnectedBody = chassis.GetComponent<Rigidbody2D>();
        var wheelTouches = wheel.AddComponent<TouchCounter>();
        _host.Frames(1);
        var recording = new GhostFile("jeep1") { OriginX = 100, OriginY = 200 };
        for (var i = 0; i < 40; i++)
        {
            recording.Add(4, 20, 0, 0);
        }
        var player = root.AddComponent<GhostVehiclePlayer>();
        player.file = GhostFile.Parse(recording.Bytes)!;
        player.Enabled = true;
        // 40 records of four steps end at step 161, with the chassis near 1 + 8 + 5 * 0.05 = 9.25.
        for (var i = 0; i < 170; i++)
        {
            _host.Host.Frame(Time.FixedDeltaTime);
        }
        Assert.True(chassis.Transform.Position.X > 8f);
        Assert.True(wheel.Transform.Position.X > 8f);
        Assert.Equal(0, touches.count);
        Assert.Equal(0, wheelTouches.count);
        Assert.Equal(0, chassis.GetComponent<TouchCounter>()!.count);
    }

    /// <summary>
    /// Counts trigger and collision entries in one number, so zero rules out both kinds of contact.
    /// </summary>
    private sealed class TouchCounter : Behaviour
    {
        public int count;

        protected internal override void OnTriggerEnter2D(Collider2D other) => count++;

        protected internal override void OnCollisionEnter2D(Collision2D collision) => count++;
    }
}
