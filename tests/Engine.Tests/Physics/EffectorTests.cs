/*
 * Covers colliders that hand their contact response to an effector: one-way platforms, buoyancy
 * and area forces. Small builders set up the platform and the water, and each test adds bodies,
 * runs a TestHost and compares the resting height or speed with a worked value. An effector acts
 * only through a collider on its object with UsedByEffector set; the two area kinds here also make
 * that collider a trigger so that bodies can enter it.
 */
using System.Numerics;
using Quarnel.Engine.Physics;

namespace Quarnel.Engine.Tests.Physics;

public sealed class EffectorTests
{
    /// <summary>
    /// Builds the platform at y = 3 as a thin box or as an open chain with a raised middle, so that
    /// one-way behaviour is tested on both shapes. The offset turns the side that holds bodies: 0
    /// is up and 180 is down.
    /// </summary>
    private static GameObject OneWayPlatform(float rotationalOffset, bool edge)
    {
        var go = new GameObject("platform");
        go.Transform.Position = new Vector3(0, 3, 0);
        Collider2D collider;
        if (edge)
        {
            var chain = go.AddComponent<EdgeCollider2D>();
            chain.Points = [new(-5, 0), new(0, 0.2f), new(5, 0)];
            collider = chain;
        }
        else
        {
            var box = go.AddComponent<BoxCollider2D>();
            box.Size = new Vector2(10, 0.2f);
            collider = box;
        }
        collider.UsedByEffector = true;
        go.AddComponent<PlatformEffector2D>().RotationalOffset = rotationalOffset;
        return go;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_body_stays_on_a_one_way_platform_and_passes_it_from_below(bool edge)
    {
        using var host = new TestHost();
        OneWayPlatform(0f, edge);
        var above = PhysicsFixture.Box(new Vector2(-2, 5), new Vector2(0.5f, 0.5f), name: "above");
        var below = PhysicsFixture.Box(new Vector2(2, 1), new Vector2(0.5f, 0.5f), name: "below");
        // Starting at y = 1, a speed of 12 would reach 1 + 144 / 19.62 ≈ 8.3, well above the
        // platform. The box can therefore pass it on the way up and land on it coming down.
        below.Velocity = new Vector2(0, 12);
        host.Steps(200);
        // The box platform's top is at 3.1, so a body of half height 0.25 rests at 3.35. The chain
        // is at about 3.12 where x = ±2, which gives nearly the same height and lets one range
        // serve both shapes.
        Assert.InRange(above.Position.Y, 3.2f, 3.5f);
        Assert.InRange(below.Position.Y, 3.2f, 3.5f);
        Assert.True(below.IsTouching(GameObject.Find("platform")!.GetComponent<Collider2D>()!), "the body that came from below now rests on top");
    }

    [Fact]
    public void A_platform_turned_180_degrees_is_a_ceiling_that_bodies_pass_from_above()
    {
        using var host = new TestHost();
        OneWayPlatform(180f, edge: false);
        var falling = PhysicsFixture.Box(new Vector2(0, 6), new Vector2(0.5f, 0.5f));
        var rising = PhysicsFixture.Box(new Vector2(3, 1), new Vector2(0.5f, 0.5f), name: "rising");
        rising.GravityScale = -1f;
        host.Steps(150);
        Assert.True(falling.Position.Y < 2f, $"fell through the ceiling's back (y = {falling.Position.Y})");
        // The underside is at 2.9, so the rising box stops with its centre near 2.65.
        Assert.InRange(rising.Position.Y, 2.5f, 2.8f);
    }

    private static GameObject Water(float density)
    {
        var go = new GameObject("water");
        var area = go.AddComponent<BoxCollider2D>();
        area.Size = new Vector2(20, 10);
        // Size and offset together put the fluid between y = -10 and y = 0, so its surface is the
        // x axis and expected heights read directly as depth.
        area.Offset = new Vector2(0, -5);
        area.IsTrigger = true;
        area.UsedByEffector = true;
        var buoyancy = go.AddComponent<BuoyancyEffector2D>();
        buoyancy.Density = density;
        buoyancy.LinearDrag = 2f;
        buoyancy.AngularDrag = 2f;
        return go;
    }

    [Theory]
    // A 1×1 box of mass 1 in a fluid of density 2 floats half-submerged: centre on the surface.
    [InlineData(1f, 2f, -0.05f, 0.05f)]
    // Mass 1.5 in density 2: three quarters under, centre 0.25 below the surface.
    [InlineData(1.5f, 2f, -0.3f, -0.2f)]
    // Heavier than the fluid: it sinks to the bottom of the area and out of it.
    [InlineData(3f, 2f, float.NegativeInfinity, -8f)]
    public void A_body_floats_or_sinks_in_a_buoyancy_area_by_its_density(float mass, float fluidDensity, float minY, float maxY)
    {
        using var host = new TestHost();
        Water(fluidDensity);
        var box = PhysicsFixture.Box(new Vector2(0, -2), Vector2.One, mass: mass);
        // Ten seconds give the area's drag time to calm the bobbing before the height is read.
        host.Steps(500);
        Assert.InRange(box.Position.Y, minY, maxY);
    }

    [Fact]
    public void A_body_outside_the_buoyancy_area_falls_through_the_air()
    {
        using var host = new TestHost();
        Water(2f);
        var inAir = PhysicsFixture.Box(new Vector2(30, 5), Vector2.One);
        host.Steps(50);
        // The margin is small. Fifty discrete steps drop 9.81·0.0004·1275 ≈ 5.003, just past zero,
        // where the continuous formula would give only 4.905. A change of integrator or step
        // length shows up here first.
        Assert.True(inAir.Position.Y < 0f, $"y = {inAir.Position.Y}");
        Assert.True(inAir.Velocity.Y < -9f);
    }

    [Fact]
    public void An_area_force_pushes_bodies_inside_it_and_its_drag_slows_them()
    {
        using var host = new TestHost();
        Physics2D.Gravity = Vector2.Zero;
        var go = new GameObject("wind");
        var area = go.AddComponent<BoxCollider2D>();
        area.Size = new Vector2(10, 10);
        area.IsTrigger = true;
        area.UsedByEffector = true;
        var effector = go.AddComponent<AreaEffector2D>();
        // The angle is in degrees from the x axis, so 90 pushes upward and the effect appears in
        // Velocity.Y.
        effector.ForceAngle = 90f;
        effector.ForceMagnitude = 2f;
        var inside = PhysicsFixture.Ball(Vector2.Zero, mass: 2f, name: "inside");
        var outside = PhysicsFixture.Ball(new Vector2(20, 0), name: "outside");
        host.Steps(51);
        // a = F / m = 1 unit/s² for the 50 steps after the first overlap was found.
        Assert.InRange(inside.Velocity.Y, 0.95f, 1.05f);
        Assert.Equal(Vector2.Zero, outside.Velocity);

        // Turning the force off first leaves drag as the only influence, so the decay can be
        // checked by itself from the speed reached so far.
        effector.ForceMagnitude = 0f;
        effector.Drag = 5f;
        var before = inside.Velocity.Y;
        host.Steps(10);
        // Drag 5 at 0.02 s steps divides the speed by 1.1 each step.
        var expected = before / MathF.Pow(1.1f, 10);
        Assert.InRange(inside.Velocity.Y, expected * 0.98f, expected * 1.02f);
    }
}
