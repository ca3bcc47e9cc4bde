/*
 * Checks water, the hovercraft, vehicle files and props that sleep off screen. The water tests
 * share a pool scene without gravity, so a body enters at just the speed the test gives it. The
 * hovercraft tests build the craft from its real content file through the vehicle factory, and the
 * refusal tests feed the same parser broken text. Scene tests set positions first and then run
 * host frames, because contacts, thrust and visibility are worked out while frames run.
 */
using System.Numerics;
using Quarnel.Engine;
using Quarnel.Engine.Physics;

namespace Quarnel.Game.Tests.Run;

/// <summary>Water splashes and the hovercraft's thrust and levelling, on small scenes built by the test.</summary>
public sealed class HazardPhysicsTests
{
    [Theory]
    [InlineData(4.9f, 0)]
    [InlineData(5.1f, 1)]
    [InlineData(60f, 1)]
    public void A_body_splashes_only_when_it_enters_at_a_squared_speed_of_five_or_more(float squaredSpeed, int splashes)
    {
        using var host = new GameTestHost();
        var (water, ball) = Pool();
        Drop(ball, squaredSpeed);
        host.Frames(10);
        // Without this check a ball that never reached the water would pass the case that expects
        // no splash.
        Assert.True(ball.Position.Y < water.SurfaceY, "the ball is in the water");
        Assert.Equal(splashes, water.splashCount);
    }

    /// <summary>
    /// The factor matches the impact divided by 8: 60 / 8 = 7.5, which gives droplet speeds from
    /// 4.125 to 7.5. An impact of 400 would give 50 but is held at 15.
    /// </summary>
    [Theory]
    [InlineData(8f, 1f)]
    [InlineData(60f, 7.5f)]
    [InlineData(400f, 15f)]
    public void A_splash_throws_its_droplets_faster_the_harder_the_impact_up_to_fifteen_times(float impact, float factor)
    {
        using var host = new GameTestHost();
        var fx = WaterSplashFX.Spawn(System.Numerics.Vector3.Zero, 0, impact, new Color(0.3f, 0.7f, 1f));
        Assert.Equal(0.55f * factor, fx.particles!.StartSpeed.Min, 3);
        Assert.Equal(1.0f * factor, fx.particles.StartSpeed.Max, 3);
    }

    [Fact]
    public void A_second_entry_within_a_second_of_a_splash_makes_none_and_one_after_it_does()
    {
        using var host = new GameTestHost();
        var (water, ball) = Pool();
        Drop(ball, 20);
        host.Frames(10);
        Assert.Equal(1, water.splashCount);
        // The ball is lifted out and sent in again at a speed that would splash, so only the pause
        // after the first splash can keep the count at 1.
        Drop(ball, 20);
        host.Frames(10);
        Assert.Equal(1, water.splashCount);
        // These frames carry the clock past the pause, so the next entry counts again.
        host.Frames(60);
        Drop(ball, 20);
        host.Frames(10);
        Assert.Equal(2, water.splashCount);
    }

    [Fact]
    public void A_driver_whose_head_goes_under_water_is_down()
    {
        using var host = new GameTestHost();
        var (water, _) = Pool();
        var car = new GameObject("car").AddComponent<CarScript>();
        var head = new GameObject("head");
        var body = head.AddComponent<Rigidbody2D>();
        // Without gravity the head stays where the test puts it.
        body.GravityScale = 0;
        head.AddComponent<CircleCollider2D>().Radius = 0.2f;
        var script = head.AddComponent<HeadCollisionScript>();
        script.script = car;
        // With a radius of 0.2 the top of the head is still 0.15 above the surface here. At 0.5
        // below, the whole circle is under by 0.3.
        body.Position = new Vector2(0, water.SurfaceY - 0.05f);
        host.Frames(5);
        Assert.False(car.driverDown, "a head at the surface breathes");
        body.Position = new Vector2(0, water.SurfaceY - 0.5f);
        host.Frames(5);
        Assert.True(car.driverDown);
    }

    public static TheoryData<float, float, float> Heights() => new()
    {
        // height above the ground, thrust share, tilt share
        { 0.2f, 1f, 0f },
        { 40f, 0.3f, 1f },
    };

    [Theory]
    [MemberData(nameof(Heights))]
    public void The_hovercraft_pushes_less_and_turns_more_the_higher_it_flies(float above, float thrustShare, float tiltShare)
    {
        using var host = new GameTestHost();
        Ground();
        // The ground's top is at y = 0, and the extra 0.3 lifts the craft's origin above the
        // height being tested.
        var craft = Hovercraft(new Vector2(0, above + 0.3f));
        craft.extendedControls = true;
        craft.go = true;
        host.Frames(5);
        // One decimal leaves room for the small distance the craft moves during the five frames.
        Assert.Equal(thrustShare, craft.thrust, 1);
        Assert.Equal(tiltShare, craft.height, 1);
    }

    [Theory]
    [InlineData(1, 0f)]
    [InlineData(11, 0.024f)]
    public void The_cushions_level_the_craft_by_its_suspension(int suspensionLevel, float levelling)
    {
        using var host = new GameTestHost();
        var craft = Hovercraft(new Vector2(0, 10));
        // The second argument is the suspension level; the others stay at 1 so that only it can
        // change the levelling.
        craft.SetUpgradeLevels(1, suspensionLevel, 1, 1);
        Assert.All(craft.cushions, c => Assert.Equal(levelling, c.autoAdjustInAir, 4));
    }

    /// <summary>
    /// Both texts have a sound chassis, so the refusal comes from what the kind lacks: a hovercraft
    /// without cushions, and a car whose front wheel has radius 0.
    /// </summary>
    [Theory]
    [InlineData("""{ "identifier": "h", "kind": "hovercraft", "body": { "chassis": [[0,0],[1,0],[1,1]] } }""", "cushion")]
    [InlineData("""{ "identifier": "c", "kind": "car", "body": { "chassis": [[0,0],[1,0],[1,1]], "frontWheel": { "radius": 0 } } }""", "wheel radii")]
    public void A_vehicle_file_without_what_its_kind_needs_is_refused(string json, string reason)
    {
        Assert.Null(VehicleData.Parse(json, out var error));
        Assert.Contains(reason, error);
    }

    [Fact]
    public void The_catalogue_knows_the_hovercraft_as_a_hovercraft_with_its_price()
    {
        using var host = new GameTestHost();
        // Registering has to come first, since the resolver used on the next line is looked up in
        // the settings.
        VehicleCatalog.Register();
        var craft = GameSettings.VehicleResolver!("hovercraft");
        Assert.IsType<HovercraftScript>(craft);
        Assert.True(craft!.price > 0);
        Assert.NotNull(VehicleDescriptor.Load("hovercraft")?.vehicle);
    }

    [Fact]
    public void A_sleeping_prop_with_two_parts_on_screen_sleeps_only_when_both_have_left()
    {
        using var host = new GameTestHost();
        var camera = new GameObject("camera") { Tag = Quarnel.Engine.Rendering.Camera.MainCameraTag };
        camera.AddComponent<Quarnel.Engine.Rendering.Camera>().FieldOfView = 25;
        var prop = new GameObject("prop");
        var body = prop.AddComponent<Rigidbody2D>();
        prop.AddComponent<BoxCollider2D>().Size = Vector2.One;
        foreach (var x in new[] { 0f, 6f })
        {
            RunArt.Child(prop, "part", Quarnel.Engine.Rendering.Mesh.CreateQuad(Vector2.One, new Vector2(0.5f, 0.5f)), new System.Numerics.Vector3(x, 0, 0));
        }
        var sleeper = prop.AddComponent<SleepingObject>();
        // The parts sit at x = 0 and x = 6. A camera at 3 is 3 from each and sees both; at 12 it
        // sees only the part at 6, at -4 only the one at 0, and at 60 neither. The sequence covers
        // waking, partly leaving, sleeping and waking again.
        var cases = new (float CameraX, int Awake)[] { (60, 0), (3, 2), (12, 1), (60, 0), (-4, 1) };
        foreach (var (x, awake) in cases)
        {
            camera.Transform.Position = new System.Numerics.Vector3(x, 0, -20);
            host.Frames(2);
            Assert.Equal(awake, sleeper.awake);
            // One visible part is enough to keep the body dynamic and simulated; at zero it
            // becomes static and leaves the simulation.
            Assert.Equal(awake > 0, body.Simulated);
            Assert.Equal(awake > 0 ? RigidbodyType2D.Dynamic : RigidbodyType2D.Static, body.BodyType);
        }
    }

    private static (WaterScript Water, Rigidbody2D Ball) Pool()
    {
        // Gravity is switched off for the whole physics world, not just for the ball.
        Physics2D.Gravity = Vector2.Zero;
        var go = new GameObject("water");
        var water = go.AddComponent<WaterScript>();
        var ballObject = new GameObject("ball");
        var ball = ballObject.AddComponent<Rigidbody2D>();
        ball.GravityScale = 0;
        ballObject.AddComponent<CircleCollider2D>().Radius = 0.1f;
        ball.Position = new Vector2(0, 3);
        return (water, ball);
    }

    /// <summary>Puts the ball just above the surface falling at the squared speed given.</summary>
    private static void Drop(Rigidbody2D ball, float squaredSpeed)
    {
        // With a radius of 0.1 the ball's lower edge starts at 0.02, so it is clear of y = 0 and
        // has to cross the surface to enter.
        ball.Position = new Vector2(0, 0.12f);
        ball.Velocity = new Vector2(0, -MathF.Sqrt(squaredSpeed));
    }

    private static void Ground()
    {
        // The box is 1 high and centred at -0.5, which puts its top at y = 0. It is given the
        // terrain's ground layer so that it counts as ground.
        var ground = new GameObject("ground") { Layer = TerrainScript.GroundLayer };
        var box = ground.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(200, 1);
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
    }

    private static HovercraftScript Hovercraft(Vector2 at)
    {
        // A file that fails to parse stops the test with the parser's own reason instead of a null
        // reference later.
        var data = VehicleData.Parse(File.ReadAllText(Resources.ContentPath("vehicles/hovercraft.json")), out var error) ?? throw new InvalidOperationException(error);
        var go = VehicleFactory.Template(data).Instantiate();
        go.Transform.Position = new Vector3(at, 0);
        return go.GetComponent<HovercraftScript>()!;
    }
}
