/*
 * Measures the physics of driving without any player input: how far vehicles coast, whether they
 * come to rest, and how their suspension takes a drop. The tests on flat ground get a released
 * vehicle from StartFlat, which builds a one-line level in code, so terrain cannot affect the
 * numbers. The valley test uses the real forest01 instead. Limits are given in units and in
 * seconds of 60 frames, and a speed below Still counts as standing.
 */
using System.Numerics;
using Quarnel.Engine;
using Quarnel.Engine.Physics;

namespace Quarnel.Tests.Run;

/// <summary>How the vehicles roll, settle and land: on a flat test ground and in a valley of forest01.</summary>
public sealed class VehicleFeelTests
{
    private const int SecondOfFrames = 60;
    private const string FlatScene = "test.flat";
    private const float Still = 0.05f; // units/s

    public static TheoryData<string> Vehicles => new() { "jeep", "pickup", "dirtbike", "buggy", "monstertruck", "tractor" };

    [Theory]
    [MemberData(nameof(Vehicles))]
    public void On_level_ground_a_slow_vehicle_stops_within_seconds_while_a_fast_one_coasts_far(string vehicle)
    {
        using var run = new RunHost();
        var car = StartFlat(run, vehicle);
        // The vehicle first settles on its springs for a second, so that bouncing does not disturb
        // the measured roll.
        run.Frames(SecondOfFrames);

        var (slowSeconds, _) = Coast(run, car, 3);
        Assert.InRange(slowSeconds, 1, 6);

        // The first coast ends with the vehicle at a standstill, and Coast sets all speeds afresh,
        // so the same vehicle can be used again.
        var (fastSeconds, fastUnits) = Coast(run, car, 10);
        Assert.True(fastUnits > 80, $"from 10 units/s it coasted only {fastUnits:0} units");
        Assert.True(fastSeconds < 45, $"from 10 units/s it rolled on for {fastSeconds:0} s");
    }

    [Fact]
    public void Released_on_the_side_of_a_valley_of_forest01_the_jeep_comes_to_rest()
    {
        using var run = new RunHost();
        var manager = run.Start("forest01");
        var car = (RustyScript)manager.carScript!;
        var data = LevelFiles.Load("forest01")!;
        // Levels are measured in metres from the start, so 457 m is divided by the metres per unit
        // and added to the start position.
        var x = manager.startPosition.X + 457 / LevelManager.metersPerUnit; // on the right side of the valley at 440 m
        RunHost.MoveVehicle(manager, new Vector2(x, (data.GroundHeight(x) ?? 0) + 1.6f) - car.chassisBody!.Position);
        car.parked = false;
        car.Unleash();
        run.Frames(SecondOfFrames);
        Assert.True(MathF.Abs(car.chassisBody.Velocity.X) > 1, "the slope sets it rolling");
        var still = 0;
        // Counts frames in a row below the limit and goes back to 0 on any faster one. A vehicle
        // swinging in the valley is slow for a moment at each turning point, so only a full second
        // of stillness counts as rest.
        run.Until(() => (still = car.chassisBody.Velocity.Length() < Still ? still + 1 : 0) >= SecondOfFrames, 30 * SecondOfFrames, "the jeep at rest in the valley");
        // Looks for the valley floor among 30 ground heights one unit apart, from 25 units left of
        // the release point to 4 units right of it.
        var bottom = Enumerable.Range((int)x - 25, 30).Select(i => (float)i).MinBy(p => data.GroundHeight(p) ?? 0);
        Assert.InRange(car.chassisBody.Position.X, bottom - 15, bottom + 15);
    }

    [Theory]
    [MemberData(nameof(Vehicles))]
    public void A_landing_shows_suspension_travel_without_bottoming_out_or_bouncing(string vehicle)
    {
        using var run = new RunHost();
        var car = StartFlat(run, vehicle);
        run.Frames(2 * SecondOfFrames);
        var axle = car.rearAxle!;
        // The distance from the wheel's anchor up to its mount is the room the spring has; a
        // compression beyond it would push the wheel past its mount.
        var travel = car.rearMount.Y - axle.Anchor.Y;
        // Read after two seconds at rest, this is the compression under the vehicle's own weight,
        // against which the landing is compared.
        var sag = axle.JointTranslation;
        Assert.True(sag > 0.05f, $"the spring sags only {sag:0.000} units under the vehicle's weight");

        foreach (var body in car.GameObject.GetComponentsInChildren<Rigidbody2D>())
        {
            // Lifting all bodies by the same 3 units keeps their relative positions, so the joints
            // are not stretched before the fall.
            body.Position += new Vector2(0, 3);
        }
        var deepest = 0f;
        var landed = false;
        var highestAfterLanding = float.MinValue;
        for (var i = 0; i < 3 * SecondOfFrames; i++)
        {
            run.Frames(1);
            deepest = MathF.Max(deepest, axle.JointTranslation);
            landed |= car.vehicleOnGround;
            // Height is tracked only once the spring is pressed at least 0.1 units beyond its rest
            // value. With a sag of 0.2 that means past 0.3, which keeps the height of the drop
            // itself out of the rebound.
            if (landed && deepest > sag + 0.1f)
            {
                highestAfterLanding = MathF.Max(highestAfterLanding, car.chassisBody!.Position.Y);
            }
        }
        Assert.True(landed);
        Assert.True(deepest > sag + 0.1f, $"a 3-unit drop compresses the spring only to {deepest:0.000} (rest {sag:0.000})");
        Assert.True(deepest < travel, $"the wheel went {deepest:0.000} up, past its mount at {travel:0.000}");
        // The chassis height at the end of the loop serves as the rest height, so a highest point
        // of 1.30 and an end at 1.25 give a rebound of 0.05.
        var rebound = highestAfterLanding - car.chassisBody!.Position.Y;
        Assert.True(rebound < 0.15f, $"the chassis bounced {rebound:0.000} units above its rest height");
        Assert.True(car.chassisBody!.Velocity.Length() < Still, "settled within three seconds of the landing");
    }

    /// <summary>
    /// Registers and loads a flat level and returns the vehicle released on it. The ground runs
    /// from -60 to 1000 and the finish lies at 900, which leaves a long coast plenty of room. The
    /// vehicle and its position are set while the scene is built, before the wait for a ready
    /// manager.
    /// </summary>
    private static RustyScript StartFlat(RunHost run, string vehicle)
    {
        SceneManager.Register(new SceneDefinition(FlatScene, _ =>
        {
            var data = new LevelData { id = FlatScene, finish = 900 };
            data.terrain.Add(new TerrainLineData { points = [[-60, 0], [1000, 0]] });
            var manager = LevelSceneBuilder.Build(data);
            manager.testCarPrefab = VehicleDescriptor.Load(vehicle)!.vehicle;
            manager.testPosition = new Vector3(0, 1.6f, 0);
        }));
        SceneManager.LoadScene(FlatScene);
        run.UntilReal(() => LevelManager.Current is { ready: true }, "flat ground ready");
        var car = (RustyScript)LevelManager.Current!.carScript!;
        car.parked = false;
        car.Unleash();
        return car;
    }

    /// <summary>Sets the vehicle rolling forward at <paramref name="speed"/> with no input; returns how long and how far it rolled.</summary>
    private static (float Seconds, float Units) Coast(RunHost run, RustyScript car, float speed)
    {
        foreach (var body in car.GameObject.GetComponentsInChildren<Rigidbody2D>())
        {
            body.Velocity = new Vector2(speed, 0);
        }
        foreach (var wheel in new[] { car.frontWheelCollider!, car.rearWheelCollider! })
        {
            // The wheels must spin to match the speed, or friction would brake the vehicle at
            // once. Rolling to the right is a clockwise, negative turn: 3 units/s on a radius of
            // 0.5 is -6 rad/s, about -344 degrees per second.
            wheel.GetComponent<Rigidbody2D>()!.AngularVelocity = -speed / wheel.Radius * Mathf.Rad2Deg;
        }
        var x0 = car.chassisBody!.Position.X;
        var frames = run.Until(() => MathF.Abs(car.chassisBody.Velocity.X) < Still, 90 * SecondOfFrames, $"stop from {speed} units/s");
        // Until returns the number of frames it ran, so 150 frames become 2.5 seconds.
        return (frames / (float)SecondOfFrames, car.chassisBody.Position.X - x0);
    }
}
