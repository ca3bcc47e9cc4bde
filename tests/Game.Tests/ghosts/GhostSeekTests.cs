/*
 * Compares two ways of reaching a ghost step: playing up to it through the host's fixed steps, and
 * jumping there with Seek. Source supplies the file images, Ghost puts a player on one, and State
 * captures the fields that must match. The large test first fills a table of played states, then
 * sends a second player through seeks forwards and backwards and plays on 37 steps after each. The
 * last test adds physics bodies to see wheel and chassis move together.
 */
using System.Numerics;
using Quarnel.Engine;
using Quarnel.Engine.Physics;

namespace Quarnel.Game.Tests.Ghosts;

/// <summary>Seeking a ghost to a step puts it exactly where playing that many steps does, and playing on from there agrees too.</summary>
public sealed class GhostSeekTests : IDisposable
{
    private const string RivalGhost = "rivals/oskar-brandt-runnerswest10.ghost";
    private const int PlayOn = 37;

    private readonly GhostTestHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>A recorded rival ride as shipped (version 3), the same bytes read as version 2, and a file whose 4-step x deltas flip (as version 2 or 3).</summary>
    private static byte[] Source(string kind)
    {
        switch (kind)
        {
            case "v3":
                return File.ReadAllBytes(Resources.ContentPath(RivalGhost));
            case "v2":
                var bytes = File.ReadAllBytes(Resources.ContentPath(RivalGhost));
                bytes[3] = 2;
                return bytes;
            default:
                // Playback begins with a negative x and five degrees short of a full turn, close
                // to the angle wrap.
                var recording = new GhostFile("jeep") { OriginX = -250, OriginY = 480, OriginR = 355 };
                // The fixed seed gives v2-flips and v3-flips the same records, so their images
                // differ in the version byte alone.
                var random = new Random(7);
                for (var i = 0; i < 600; i++)
                {
                    // One record in nine gets four steps and an x delta of -120, a candidate for
                    // the version 2 repair when the delta before it was large and positive.
                    var flip = i % 9 == 4;
                    recording.Add(flip ? (sbyte)4 : (sbyte)random.Next(1, 127), (sbyte)(flip ? -120 : random.Next(-127, 128)), (sbyte)random.Next(-127, 128), (sbyte)random.Next(-30, 31));
                }
                var image = recording.Bytes;
                image[3] = kind == "v2-flips" ? (byte)2 : (byte)3;
                return image;
        }
    }

    private GhostVehiclePlayer Ghost(byte[] image)
    {
        var root = new GameObject("Ghost");
        var chassis = new GameObject("chassis");
        chassis.Transform.SetParent(root.Transform);
        var player = root.AddComponent<GhostVehiclePlayer>();
        player.file = GhostFile.Parse(image)!;
        _host.Frames(1);
        return player;
    }

    /// <summary>
    /// Record equality compares the floats without tolerance, so seeking has to reach the very
    /// values that playing does.
    /// </summary>
    private readonly record struct State(float X, float Y, float R, GhostPosition Saved, long SavedFrame, bool Ended, long Frame)
    {
        public static State Of(GhostVehiclePlayer p) => new(p.restoredPosition.X, p.restoredPosition.Y, p.restoredRotation, p.savedPosition, p.savedFrame, p.ended, p.frame);
    }

    [Theory]
    [InlineData("v3")]
    [InlineData("v2")]
    [InlineData("v2-flips")]
    public void Seeking_to_a_step_gives_the_state_of_playing_that_many_steps(string kind)
    {
        var image = Source(kind);
        var line = new GhostTimeline(GhostFile.Parse(image)!);
        var total = line.TotalSteps;
        Assert.True(total > 1000, $"{total} steps");
        if (kind == "v2-flips")
        {
            // Shows that version 2 really repairs some of these records; with equal ends this case
            // would test nothing beyond version 3.
            Assert.NotEqual(new GhostTimeline(GhostFile.Parse(Source("v3-flips"))!).EndOf(line.RecordCount - 1), line.EndOf(line.RecordCount - 1));
        }
        var mid = line.RecordCount / 2;
        // In an order that seeks back as well as on, across the ghost's end and back.
        long[] table =
        [
            0, 1, 2, total / 3, line.StartOf(mid), line.StartOf(mid) + 1, line.StartOf(mid) + line.FramesOf(mid),
            total - 1, total, total + 1, total + 60, 3, 0, total / 2 + 11, line.StartOf(line.RecordCount - 1) + 1,
        ];

        // The reference plays every step through the engine's fixed steps, as the run does.
        var played = new Dictionary<long, State>();
        // The states after playing on are needed too, so the reference must run to total + 60 + 37
        // steps.
        var wanted = table.SelectMany(n => new[] { n, n + PlayOn }).ToHashSet();
        var reference = Ghost(image);
        reference.Enabled = true;
        played[0] = State.Of(reference);
        for (var f = 1L; f <= wanted.Max(); f++)
        {
            _host.Host.Frame(Time.FixedDeltaTime);
            // An ended ghost no longer counts steps, while a seek past the end is expected to set
            // frame to the step asked for, so the stored state gets that number.
            if (reference.ended && f > reference.frame)
            {
                played[f] = State.Of(reference) with { Frame = f };
            }
            else
            {
                Assert.Equal(f, reference.frame);
                played[f] = State.Of(reference);
            }
        }

        var seeker = Ghost(image);
        foreach (var n in table)
        {
            seeker.Enabled = false;
            seeker.Seek(n);
            Assert.True(played[n] == State.Of(seeker), $"{kind} seek {n} of {total}: {State.Of(seeker)} vs played {played[n]}");
            Assert.Equal((seeker.restoredPosition.X, seeker.restoredPosition.Y, seeker.restoredRotation), (seeker.chassisTransform.Position.X, seeker.chassisTransform.Position.Y, seeker.chassisTransform.EulerAngles.Z), new PoseComparer());
            // A seek to the end leaves the player off, and the ghost must then stay put through
            // the next 37 frames.
            seeker.Enabled = !seeker.ended;
            for (var k = 0; k < PlayOn; k++)
            {
                _host.Host.Frame(Time.FixedDeltaTime);
            }
            var on = played[n + PlayOn];
            // Frame is left out here, since a ghost that ends on the way stops counting while the
            // played table numbers on.
            Assert.True(on with { Frame = 0 } == State.Of(seeker) with { Frame = 0 }, $"{kind} seek {n} then {PlayOn} steps: {State.Of(seeker)} vs played {on}");
        }
    }

    [Fact]
    public void The_whole_vehicle_moves_with_the_chassis_and_seeking_back_from_the_end_drives_again()
    {
        var root = new GameObject("Ghost");
        var chassis = new GameObject("chassis");
        chassis.Transform.SetParent(root.Transform);
        var chassisBody = chassis.AddComponent<Rigidbody2D>();
        chassis.AddComponent<BoxCollider2D>().Size = new Vector2(2f, 0.5f);
        var wheel = new GameObject("wheel");
        wheel.Transform.SetParent(root.Transform);
        wheel.Transform.Position = new Vector3(0.8f, -0.5f, 0);
        var wheelBody = wheel.AddComponent<Rigidbody2D>();
        wheel.AddComponent<CircleCollider2D>().Radius = 0.3f;
        wheel.AddComponent<HingeJoint2D>().ConnectedBody = chassisBody;
        _host.Frames(1);
        var recording = new GhostFile("jeep");
        for (var i = 0; i < 60; i++)
        {
            // The first 30 records turn by 3 degrees, 90 in all; the later ones go straight, so
            // the steps shown past the end add no turn.
            recording.Add(4, 25, 0, i < 30 ? (sbyte)3 : (sbyte)0);
        }
        var player = root.AddComponent<GhostVehiclePlayer>();
        player.file = GhostFile.Parse(recording.Bytes)!;
        _host.Frames(1);
        player.Seek(0);
        var before = wheelBody.Position - chassisBody.Position;

        player.Seek(player.timeline.EndStep + 10);
        Assert.True(player.ended);
        Assert.All(root.GetComponentsInChildren<Rigidbody2D>(), b => Assert.Equal(RigidbodyType2D.Static, b.BodyType));
        // 60 records of 0.25 units and 90° of turn in all: the ghost shows the last record's end plus its four steps and
        // one more; the wheel turned with it.
        Assert.Equal(15f + 5 * 0.25f / 4, chassisBody.Position.X, 3);
        // A quarter turn takes (x, y) to (-y, x), so a wheel offset near (0.8, -0.5) becomes about
        // (0.5, 0.8).
        var offset = wheelBody.Position - chassisBody.Position;
        Assert.Equal(-before.Y, offset.X, 3);
        Assert.Equal(before.X, offset.Y, 3);

        // Nothing here enables the player: Seek itself has to clear ended, switch the player on
        // and give the bodies back their moving types.
        player.Seek(20);
        Assert.False(player.ended);
        Assert.True(player.Enabled);
        Assert.Equal(RigidbodyType2D.Kinematic, chassisBody.BodyType);
        Assert.Equal(RigidbodyType2D.Dynamic, wheelBody.BodyType);
        var x = chassis.Transform.Position.X;
        _host.Frames(10);
        // At 0.0625 units a step, five steps are enough to pass 0.3.
        Assert.True(chassis.Transform.Position.X > x + 0.3f, $"{chassis.Transform.Position.X} after {x}");
    }

    private sealed class PoseComparer : IEqualityComparer<(float, float, float)>
    {
        public bool Equals((float, float, float) a, (float, float, float) b) =>
            MathF.Abs(a.Item1 - b.Item1) < 1e-4f && MathF.Abs(a.Item2 - b.Item2) < 1e-4f && MathF.Abs(Mathf.Repeat(a.Item3 - b.Item3 + 180, 360) - 180) < 1e-3f;

        /// <summary>
        /// Equality within a tolerance has no finer hash that agrees for all equal pairs, so a
        /// constant keeps the comparer's contract.
        /// </summary>
        public int GetHashCode((float, float, float) obj) => 0;
    }
}
