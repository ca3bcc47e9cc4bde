/*
 * Drives vehicles over the hazard test levels and measures how each hazard acts on them. A test
 * creates a host, starts a level and then lets the autopilot drive, scripts the inputs, or places
 * the moving vehicle just before the hazard with Launch. Conditions passed to Until often do
 * double duty: they collect extremes such as the lowest height while they wait for the end. Where
 * two cases are compared, each gets its own host, so nothing carries over between them. Positions
 * in the tests are world units and belong to the layout of the level they name.
 */
using System.Numerics;
using Quarnel.Engine;
using Quarnel.Engine.Physics;
using Xunit.Abstractions;

namespace Quarnel.Tests.Run;

/// <summary>The hazard test levels driven headless: water, bridges, ice, oil, crates, platforms and sleeping props.</summary>
public sealed class HazardLevelTests(ITestOutputHelper output)
{
    /// <summary>
    /// Waits are counted in frames, 60 to the second, so 120 * Second is 7200 frames.
    /// </summary>
    private const int Second = 60;

    /// <summary>
    /// The jeep on hazard-water is the one pair that must crash. The other fifteen must finish, so
    /// a hazard that becomes too hard or too harmless shows up here.
    /// </summary>
    public static TheoryData<string, string, string> AutopilotRuns() => new()
    {
        { "hazard-water", "hovercraft", "finish" },
        { "hazard-water", "jeep", "crash" },
        { "hazard-dock", "hovercraft", "finish" },
        { "hazard-dock", "jeep", "finish" },
        { "hazard-bridge", "hovercraft", "finish" },
        { "hazard-bridge", "jeep", "finish" },
        { "hazard-ice", "hovercraft", "finish" },
        { "hazard-ice", "jeep", "finish" },
        { "hazard-oil", "hovercraft", "finish" },
        { "hazard-oil", "jeep", "finish" },
        { "hazard-crates", "hovercraft", "finish" },
        { "hazard-crates", "jeep", "finish" },
        { "hazard-platforms", "hovercraft", "finish" },
        { "hazard-platforms", "jeep", "finish" },
        { "hazard-flags", "hovercraft", "finish" },
        { "hazard-flags", "jeep", "finish" },
    };

    [Theory]
    [MemberData(nameof(AutopilotRuns))]
    public void The_autopilot_drives_each_hazard_level(string level, string vehicle, string cause)
    {
        using var run = new RunHost();
        Autopilot.Install();
        var manager = run.Start(level, vehicle);
        run.Until(() => manager.result is not null, 120 * Second, $"game over on {level} (at {manager.meters:0} m of {manager.length} m)");
        Assert.Equal(cause, manager.result!.cause);
        output.WriteLine($"{level} {vehicle}: {manager.result.cause}, {manager.result.distance} m in {manager.result.time:0.00} s");
    }

    [Fact]
    public void The_hovercraft_skims_over_the_pool_the_jeep_sinks_in_and_each_splashes_once()
    {
        var lowest = new Dictionary<string, float>();
        var splashes = new Dictionary<string, (int Fx, int Sounds)>();
        foreach (var vehicle in new[] { "hovercraft", "jeep" })
        {
            using var run = new RunHost();
            Autopilot.Install();
            var manager = run.Start("hazard-water", vehicle);
            var water = GameObject.FindObjectOfType<WaterScript>()!;
            var chassis = manager.carScript!.chassis!.Transform;
            var low = float.MaxValue;
            run.Until(() =>
            {
                // Heights count only between x 26 and 44, so the ground before and after the pool
                // cannot set the minimum. A jeep that never got there would leave float.MaxValue
                // and fail the check that it sinks.
                if (chassis.Position.X is > 26 and < 44)
                {
                    low = MathF.Min(low, chassis.Position.Y);
                }
                return manager.result is not null;
            }, 60 * Second, "game over");
            // Stored relative to the water surface: positive means the hull stayed above it,
            // negative that it went under.
            lowest[vehicle] = low - water.SurfaceY;
            splashes[vehicle] = (water.splashCount, water.splashSounds);
            if (vehicle == "jeep")
            {
                Assert.Equal("crash", manager.result!.cause);
                Assert.True(manager.carScript.driverDown);
            }
            else
            {
                Assert.Equal("finish", manager.result!.cause);
            }
        }
        Assert.True(lowest["hovercraft"] > 0.1f, $"the hovercraft's hull stays above the water (lowest {lowest["hovercraft"]:0.00} over the surface)");
        Assert.True(lowest["jeep"] < -1f, $"the jeep goes under (lowest {lowest["jeep"]:0.00})");
        // The jeep drives in hard: one splash (its three bodies enter within the second); the hovercraft's hull may
        // touch the water once as it leaves the bank.
        Assert.Equal((1, 1), splashes["jeep"]);
        // None or one splash is accepted, but effect and sound must agree: (0, 0) and (1, 1) pass,
        // (1, 0) does not.
        Assert.True(splashes["hovercraft"].Fx <= 1 && splashes["hovercraft"].Sounds == splashes["hovercraft"].Fx, $"hovercraft splashes {splashes["hovercraft"]}");
    }

    [Fact]
    public void The_rowing_boat_rows_after_the_vehicle_and_stays_on_its_pool()
    {
        using var run = new RunHost();
        var manager = run.Start("hazard-water", "hovercraft");
        var input = run.Script(manager);
        var boat = GameObject.FindObjectOfType<BoatAnimControl>()!;
        var pool = manager.data!.water[0];
        var start = boat.Transform.Position.X;
        // One second without gas shows that the boat stays put while the vehicle is far away. Only
        // then does the script drive, so the later movement can be put down to the vehicle coming
        // near.
        run.Frames(Second);
        Assert.False(boat.row, "the vehicle far off at the start: the rower waits");
        Assert.Equal(start, boat.Transform.Position.X, 2);
        input.Inputs = new RunInputs(true, false, false, false);
        run.Until(() => boat.row, 10 * Second, "rowing once the vehicle comes near");
        run.Frames(Second / 2);
        Assert.True(boat.Transform.Position.X < start - 0.5f, $"toward the vehicle on its left ({start:0.0} → {boat.Transform.Position.X:0.0})");
        run.Until(() => manager.result is not null, 30 * Second, "finish");
        // The pool's x is its left edge, so the boat must end between x and x + width even though
        // it rowed toward the vehicle.
        Assert.InRange(boat.Transform.Position.X, pool.x, pool.x + pool.width);
        Assert.True(boat.strokes > 0, "its oar splashes");
    }

    [Fact]
    public void The_hovercraft_holds_its_height_over_land_within_its_cushions_reach()
    {
        using var run = new RunHost();
        var manager = run.Start("hazard-ice", "hovercraft");
        var craft = (HovercraftScript)manager.carScript!;
        var input = run.Script(manager);
        // The craft gets two seconds to settle on its cushions. Its first bounce would otherwise
        // count in the height spread, which may be at most 0.05.
        run.Frames(2 * Second);
        var heights = new List<float>();
        for (var i = 0; i < Second; i++)
        {
            run.Frames(1);
            heights.Add(craft.chassisBody!.Position.Y);
            // Checked in each frame, since a cushion that loses the ground for a moment could be
            // missed in a single look at the end.
            Assert.All(craft.cushions, c => Assert.True(c.hit && c.hitDistance > 0 && c.hitDistance < c.coushionHeight, $"cushion at {c.hitDistance:0.00} of {c.coushionHeight:0.00}"));
        }
        Assert.True(heights.Max() - heights.Min() < 0.05f, $"parked, it floats still ({heights.Min():0.000}…{heights.Max():0.000})");
        input.Inputs = new RunInputs(true, false, false, false);
        run.Until(() => craft.chassisBody!.Position.X > 30, 10 * Second, "hovercraft at x 30");
        Assert.All(craft.cushions, c => Assert.True(c.hit && c.hitDistance < c.coushionHeight, $"at speed the cushion at {c.hitDistance:0.00} of {c.coushionHeight:0.00}"));
        Assert.False(craft.onGround, "the hull never touches the ground");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_rope_bridge_sags_and_carries_the_jeep_across_unless_it_tears(bool weak)
    {
        using var run = new RunHost();
        Autopilot.Install();
        var manager = run.Start("hazard-bridge");
        var bridge = GameObject.FindObjectOfType<BridgeScript>()!;
        if (weak)
        {
            // All hinges are weakened, so the bridge can tear wherever the load is greatest. The
            // strong case keeps the force the level gave them.
            foreach (var hinge in bridge.hinges)
            {
                hinge.BreakForce = 3;
            }
        }
        var middle = bridge.planks[bridge.planks.Count / 2];
        // The line between the bridge's ends: the planks hang below it.
        var line = bridge.start.Y + (bridge.end.Y - bridge.start.Y) * (middle.Position.X - bridge.start.X) / (bridge.end.X - bridge.start.X);
        var sag = 0f;
        var lowest = float.MaxValue;
        var chassis = manager.carScript!.chassis!.Transform;
        run.Until(() =>
        {
            if (chassis.Position.X is > 30 and < 40)
            {
                // With ends at heights 2 and 4 and the plank halfway, the line is at 3. A plank at
                // 2.4 then sags 0.6, inside the accepted range of 0.3 to 2. The maximum is taken
                // only while the jeep is between x 30 and 40.
                sag = MathF.Max(sag, line - middle.Position.Y);
            }
            if (chassis.Position.X > 26)
            {
                lowest = MathF.Min(lowest, chassis.Position.Y);
            }
            // Falling below -4 ends the wait too, so the torn case need not wait for the run to
            // produce a result.
            return manager.result is not null || chassis.Position.Y < -4;
        }, 40 * Second, "the jeep across or down");
        if (weak)
        {
            Assert.True(bridge.broken);
            Assert.True(chassis.Position.Y < -4, "the torn bridge dropped the jeep into the ravine");
        }
        else
        {
            Assert.False(bridge.broken);
            Assert.Equal("finish", manager.result!.cause);
            Assert.True(sag is > 0.3f and < 2, $"the middle plank hangs well below the ends under the jeep ({sag:0.00})");
            Assert.True(lowest > -1.5f, $"and carries it ({lowest:0.00} at the lowest)");
        }
    }

    [Fact]
    public void Braking_on_ice_takes_much_longer_than_on_ground()
    {
        var distances = new Dictionary<string, float>();
        // Both stretches are in the same level, ground at x 12 and ice at x 60, so vehicle and
        // starting speed are the same and only the surface under the wheels differs.
        foreach (var (surface, x) in new[] { ("ground", 12f), ("ice", 60f) })
        {
            using var run = new RunHost();
            var manager = run.Start("hazard-ice");
            var input = run.Script(manager);
            run.Frames(Second);
            Launch(manager, x, 8);
            input.Inputs = new RunInputs(false, true, false, false);
            var body = manager.carScript!.chassis!.GetComponent<Rigidbody2D>()!;
            var from = body.Position.X;
            // Braking may only creep toward zero, so below 0.1 units per second counts as stopped.
            // Twenty seconds leave room for the long slide on ice.
            run.Until(() => body.Velocity.X < 0.1f, 20 * Second, $"stopped on {surface}");
            distances[surface] = body.Position.X - from;
        }
        output.WriteLine("| surface | braking distance from 8 units/s |");
        output.WriteLine("|---|---|");
        foreach (var (surface, d) in distances)
        {
            output.WriteLine($"| {surface} | {d:0.00} units |");
        }
        Assert.True(distances["ice"] > 3 * distances["ground"], $"ice {distances["ice"]:0.00} vs ground {distances["ground"]:0.00}");
    }

    [Fact]
    public void Oil_drags_a_coasting_jeep_more_than_the_same_dip_without_it()
    {
        var speeds = new Dictionary<bool, float>();
        foreach (var oily in new[] { true, false })
        {
            using var run = new RunHost();
            var manager = run.Start("hazard-oil");
            // The script is installed without being given any inputs, so nobody presses the gas
            // and the jeep only coasts.
            run.Script(manager);
            var oil = GameObject.FindObjectOfType<OilScript>()!;
            if (!oily)
            {
                // Switching off the effector takes away the drag but keeps the dip's shape, so the
                // difference in speed comes from the oil alone.
                oil.GameObject.GetComponent<BuoyancyEffector2D>()!.Enabled = false;
            }
            run.Frames(Second);
            Launch(manager, 28, 9);
            var body = manager.carScript!.chassis!.GetComponent<Rigidbody2D>()!;
            var frames = 0;
            // A plain loop instead of Until, because a jeep that gets stuck in the oil is a valid
            // outcome here and not a timeout. It gives up after 480 frames.
            while (body.Position.X < 46 && frames++ < 8 * Second)
            {
                run.Frames(1);
            }
            // A jeep that never reaches x 46 counts as speed 0. That passes for the oily run, but
            // if the dry run got stuck as well, 0 < 0 would fail the comparison.
            speeds[oily] = body.Position.X >= 46 ? body.Velocity.X : 0;
            if (oily)
            {
                Assert.True(oil.wavePoints.Any(p => MathF.Abs(p.Velocity.Y) > 0.01f || MathF.Abs(p.Position.Y - oil.SurfaceY) > 0.01f), "the surface ripples");
            }
        }
        output.WriteLine($"speed 11 units into the dip: with oil {speeds[true]:0.00}, without {speeds[false]:0.00}");
        Assert.True(speeds[true] < 0.8f * speeds[false], $"with oil {speeds[true]:0.00} vs without {speeds[false]:0.00}");
    }

    [Theory]
    [InlineData(1f, false)]
    [InlineData(9f, true)]
    public void A_crate_breaks_on_a_hit_but_not_on_a_touch(float speed, bool breaks)
    {
        using var run = new RunHost();
        var manager = run.Start("hazard-crates");
        run.Script(manager);
        run.Frames(Second);
        // The level's smashable props share one type, so crates are picked by their break sound,
        // and the leftmost is the first one the jeep meets.
        var crate = GameObject.FindObjectsOfType<PumpkinSmash>().Where(p => p.sfx == PropSounds.CrateBreak).MinBy(p => p.Transform.Position.X)!;
        var start = crate.Transform.Position;
        Launch(manager, crate.Transform.Position.X - 3.5f, speed);
        run.Frames(3 * Second);
        Assert.Equal(breaks, crate.broken);
        if (!breaks)
        {
            Assert.True(crate != null, "the crate is still there");
            // Either result shows a harmless touch: the crate moved right by more than 0.05, or
            // the jeep, launched at 1, has slowed below 0.5.
            Assert.True(crate.Transform.Position.X > start.X + 0.05f || manager.carScript!.chassis!.GetComponent<Rigidbody2D>()!.Velocity.X < 0.5f, "the touch pushed it or stopped at it");
        }
    }

    [Fact]
    public void A_platform_collapses_once_its_delay_after_the_first_touch()
    {
        using var run = new RunHost();
        Autopilot.Install();
        var manager = run.Start("hazard-platforms");
        var platform = GameObject.FindObjectsOfType<CollapsingPlatform>().MinBy(p => p.Transform.Position.X)!;
        run.Until(() => platform.collapsing, 30 * Second, "the first platform touched");
        // Stops six frames short of the delay, and the twelve frames further down end six frames
        // past it. A delay of one second is checked at frames 54 and 66, which absorbs small
        // rounding in the timing.
        run.Frames((int)(platform.waitSeconds * Second) - 6);
        Assert.True(platform != null, "still there just before its delay");
        Assert.Equal(1, platform.collapses);
        run.Frames(12);
        // The variable still holds its reference, so this is true only through the engine type's
        // own equality, which treats a destroyed object as null. A pattern test with "is null"
        // would not notice.
        Assert.True(platform == null, "gone just after its delay");
    }

    [Fact]
    public void A_sleeping_prop_off_screen_has_no_awake_body_and_wakes_when_the_camera_reaches_it()
    {
        using var run = new RunHost();
        Autopilot.Install();
        var manager = run.Start("hazard-crates");
        // The rightmost prop is the last one the camera reaches, so it is still asleep when the
        // run starts.
        var far = GameObject.FindObjectsOfType<SleepingObject>().MaxBy(s => s.Transform.Position.X)!;
        var body = far.GameObject.GetComponent<Rigidbody2D>()!;
        Assert.Equal(0, far.awake);
        Assert.NotEqual(RigidbodyType2D.Dynamic, body.BodyType);
        Assert.False(body.IsAwake);
        Assert.False(body.Simulated, "out of the physics world while asleep");
        var camera = manager.cameraObject!.Transform;
        run.Until(() => far.awake > 0, 60 * Second, $"the far crate seen (camera at {camera.Position.X:0})");
        Assert.Equal(RigidbodyType2D.Dynamic, body.BodyType);
        Assert.True(body.Simulated);
        // Being awake is not enough: the camera must be within 25 units at that moment, or the
        // prop was woken too early.
        Assert.True(MathF.Abs(camera.Position.X - far.Transform.Position.X) < 25, $"woken as the camera came near (camera {camera.Position.X:0}, crate {far.Transform.Position.X:0})");
    }

    /// <summary>Puts the vehicle at world x on the ground, moving right at <paramref name="speed"/> with its wheels rolling.</summary>
    private static void Launch(LevelManager manager, float x, float speed)
    {
        var car = manager.carScript!;
        car.Unleash();
        var chassis = car.chassis!.GetComponent<Rigidbody2D>()!;
        var ground = manager.data!.SurfaceHeight(x) ?? 0;
        // The offset is worked out for the chassis and added to every body, so wheels and chassis
        // keep their places relative to each other. The chassis ends 1.05 above the surface, or
        // above height 0 where the level has none at x.
        var offset = new Vector2(x, ground + 1.05f) - chassis.Position;
        foreach (var body in car.GameObject.GetComponentsInChildren<Rigidbody2D>())
        {
            body.Position += offset;
            body.Rotation = 0;
            body.Velocity = new Vector2(speed, 0);
            var radius = body.GetComponent<CircleCollider2D>()?.Radius ?? 0;
            // Rolling without slipping needs speed / radius, negative because moving right turns a
            // wheel clockwise. At speed 8 a radius of 0.5 gives -16 radians, about -917 degrees,
            // per second. Bodies without a circle do not spin.
            body.AngularVelocity = radius > 0 ? -speed / radius * Mathf.Rad2Deg : 0;
        }
    }
}
