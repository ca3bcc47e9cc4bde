/*
 * Checks joints by what they make bodies do over time: motors reach a speed or a torque limit,
 * limits stop travel, springs oscillate, overloaded joints break and linked bodies keep their
 * distance or pose. Each test builds its scene in a TestHost, configures the joint and then steps,
 * often one step at a time to catch extremes or to feed in a new target. A joint without a
 * ConnectedBody is tied to the world. Rotary motor speeds and angles are in degrees, and slider
 * speeds are in units per second.
 */
using System.Numerics;
using Quarnel.Engine.Physics;

namespace Quarnel.Engine.Tests.Physics;

public sealed class JointTests
{
    /// <summary>
    /// Needs a live host, since it sets the static gravity and creates objects. The hinge keeps its
    /// default anchor at the wheel's centre and has no connected body, so the wheel spins in place
    /// against the world.
    /// </summary>
    private static (Rigidbody2D Wheel, HingeJoint2D Hinge) MotorWheel(float mass, float angularDrag)
    {
        Physics2D.Gravity = Vector2.Zero;
        var rb = PhysicsFixture.Ball(new Vector2(0, 2), radius: 1f, mass: mass, name: "wheel");
        rb.AngularDrag = angularDrag;
        var hinge = rb.GameObject.AddComponent<HingeJoint2D>();
        hinge.UseMotor = true;
        hinge.Motor = new JointMotor2D(-1500f, 150f);
        return (rb, hinge);
    }

    [Fact]
    public void A_hinge_motor_reaches_its_target_speed_and_no_more()
    {
        using var host = new TestHost();
        var (wheel, hinge) = MotorWheel(mass: 1f, angularDrag: 0.05f);
        var fastest = 0f;
        for (var i = 0; i < 150; i++)
        {
            host.Steps(1);
            // The target speed is negative, so the fastest spin is the smallest value.
            fastest = MathF.Min(fastest, wheel.AngularVelocity);
        }
        // A float as third argument is a tolerance of 1°/s; an int there would mean decimal
        // places. With I = 0.5 the motor gives up to 300 rad/s² and reaches 1500°/s in about five
        // steps, so 150 steps leave ample time to settle.
        Assert.Equal(-1500f, wheel.AngularVelocity, 1f);
        Assert.Equal(-1500f, hinge.JointSpeed, 1f);
        Assert.True(fastest >= -1500.5f, $"overshot to {fastest}°/s");
    }

    [Fact]
    public void A_torque_limit_keeps_a_heavy_wheel_below_the_target_speed()
    {
        using var host = new TestHost();
        // I = ½·m·r² = 500; with angular drag c the motor's 150 N·m balances c·I·ω at ω ≈ 0.3 rad/s.
        var (wheel, hinge) = MotorWheel(mass: 1000f, angularDrag: 1f);
        host.Steps(500);
        var expected = 150f / (1f * 500f) * Mathf.Rad2Deg;
        // The balance is 150 / 500 = 0.3 rad/s, or about 17°/s, far from the 1500 asked for. The
        // motor therefore stays at its full 150, as the next check confirms.
        Assert.InRange(-wheel.AngularVelocity, expected * 0.8f, expected * 1.2f);
        Assert.Equal(150f, MathF.Abs(hinge.MotorTorque), 1f);
    }

    [Fact]
    public void Hinge_limits_stop_the_joint_angle()
    {
        using var host = new TestHost();
        var (wheel, hinge) = MotorWheel(mass: 1f, angularDrag: 0f);
        hinge.UseLimits = true;
        hinge.Limits = new JointAngleLimits2D(-45f, 45f);
        host.Steps(100);
        // The solver lets a limit give by up to its angular slop (2°) under a motor pushing into it.
        Assert.InRange(hinge.JointAngle, -47.5f, -44f);
        Assert.InRange(wheel.Rotation, -47.5f, -44f);
    }

    /// <remarks>
    /// The spring is the solver's soft constraint, integrated implicitly: at a step h it oscillates at
    /// atan(2πf·h) / (2π·h), which is f within a few percent below about 4 Hz and 6.3 Hz for 8 Hz at 50 steps/s.
    /// </remarks>
    [Theory]
    [InlineData(1f)]
    [InlineData(2f)]
    [InlineData(4f)]
    [InlineData(8f)]
    public void A_spring_of_frequency_f_oscillates_at_about_f(float frequency)
    {
        using var host = new TestHost();
        Physics2D.Gravity = Vector2.Zero;
        var body = PhysicsFixture.Ball(new Vector2(0, -2), radius: 0.2f);
        var spring = body.GameObject.AddComponent<SpringJoint2D>();
        spring.ConnectedAnchor = Vector2.Zero;
        // The anchor is the origin, so the rest point is y = -1.5. Starting at -2 stretches the
        // spring by 0.5 and sets it swinging without a push.
        spring.Distance = 1.5f;
        spring.Frequency = frequency;
        spring.DampingRatio = 0f;

        // Count upward crossings of the rest point over a few seconds.
        var crossings = new List<int>();
        var previous = body.Position.Y + 1.5f;
        const int steps = 250;
        for (var i = 1; i <= steps; i++)
        {
            host.Steps(1);
            var offset = body.Position.Y + 1.5f;
            // Only upward crossings count, which gives exactly one for each full oscillation.
            if (previous < 0f && offset >= 0f)
            {
                crossings.Add(i);
            }
            previous = offset;
        }
        Assert.True(crossings.Count >= 3, $"only {crossings.Count} oscillations");
        // n crossings enclose n - 1 periods. At 1 Hz the body crosses at about 0.25 s, 1.25 s and
        // so on up to 4.27 s, so five crossings span four periods. At least two are needed to
        // avoid dividing by zero.
        var period = (crossings[^1] - crossings[0]) * PhysicsFixture.Step / (crossings.Count - 1);
        var omegaH = 2f * MathF.PI * frequency * PhysicsFixture.Step;
        var expected = MathF.Atan(omegaH) / (2f * MathF.PI * PhysicsFixture.Step);
        Assert.InRange(1f / period, expected * 0.95f, expected * 1.05f);
        // The lower bound has to admit the slowed 8 Hz case, which runs at about 6.27 Hz against a
        // bound of 6.
        Assert.InRange(1f / period, frequency * 0.75f, frequency * 1.05f);
    }

    [Fact]
    public void A_joint_breaks_when_its_break_force_is_exceeded_and_reports_it_once()
    {
        using var host = new TestHost();
        var rb = PhysicsFixture.Box(new Vector2(0, 5), Vector2.One, mass: 1f, name: "lamp");
        var hinge = rb.GameObject.AddComponent<HingeJoint2D>();
        hinge.Anchor = new Vector2(0, 0.5f);
        hinge.BreakForce = 20f;
        var log = rb.GameObject.AddComponent<ContactLog>();
        var broken = 0;
        hinge.Broken += _ => broken++;

        host.Steps(50);
        Assert.False(hinge.IsBroken);
        // At rest the hinge carries just the weight, 1 · 9.81, which is below the break force of
        // 20.
        Assert.InRange(hinge.ReactionForce.Length(), 9.5f, 10.1f);
        Assert.InRange(rb.Position.Y, 4.95f, 5.05f);

        for (var i = 0; i < 20; i++)
        {
            // The pull adds to the weight, 30 + 9.81 ≈ 39.8, and takes the hinge past its limit.
            // Pushing on for 20 steps also shows that a broken joint does not report again.
            rb.AddForce(new Vector2(0, -30f));
            host.Steps(1);
        }
        host.Steps(30);
        Assert.True(hinge.IsBroken);
        Assert.False(hinge.Enabled);
        Assert.Equal(1, broken);
        Assert.Equal(["joint-break HingeJoint2D"], log.Events);
        Assert.True(rb.Position.Y < 3f, "the freed body falls");
    }

    [Fact]
    public void A_kinematic_body_moved_every_step_carries_a_jointed_dynamic_body_along()
    {
        using var host = new TestHost();
        var carrier = PhysicsFixture.Box(new Vector2(0, 5), Vector2.One, name: "carrier");
        carrier.BodyType = RigidbodyType2D.Kinematic;
        var load = PhysicsFixture.Ball(new Vector2(0, 3), name: "load");
        load.Drag = 1f;
        var hinge = load.GameObject.AddComponent<HingeJoint2D>();
        hinge.ConnectedBody = carrier;
        // Two units above the load is the carrier's centre, so the load hangs from it like a
        // pendulum of length 2.
        hinge.Anchor = new Vector2(0, 2);

        var target = new Vector2(0, 5);
        var loadX = new List<float>();
        for (var i = 0; i < 150; i++)
        {
            // Recorded before the step, so entries 50 apart in the list are one second apart.
            loadX.Add(load.Position.X);
            target += new Vector2(3f * PhysicsFixture.Step, 0);
            carrier.MovePosition(target);
            host.Steps(1);
            Assert.Equal(target.X, carrier.Position.X, 4);
        }
        Assert.Equal(target.X, carrier.Transform.Position.X, 4);
        // Drag 1 at 3 units/s pulls back with 3 units/s² against 9.81 of gravity. The steady lag
        // is 2 · 3 / √(3² + 9.81²) ≈ 0.585, just inside the 0.6 allowed.
        Assert.InRange(load.Position.X, target.X - 0.6f, target.X + 0.05f);
        // Over the last second the load keeps the carrier's 3 units/s (give or take its swing).
        Assert.InRange(loadX[^1] - loadX[^51], 2.5f, 3.5f);
        // Once the moves stop, the kinematic body stands still.
        host.Steps(5);
        Assert.Equal(target.X, carrier.Position.X, 4);
        Assert.Equal(Vector2.Zero, carrier.Velocity);
    }

    [Fact]
    public void Kinematic_move_rotation_turns_the_body_to_the_angle_at_the_next_step()
    {
        using var host = new TestHost();
        var rb = PhysicsFixture.Box(new Vector2(0, 5), Vector2.One);
        rb.BodyType = RigidbodyType2D.Kinematic;
        rb.Velocity = new Vector2(0, 1);
        host.Steps(1);
        rb.MoveRotation(30f);
        rb.MovePosition(new Vector2(2, 5));
        Assert.Equal(new Vector2(0, 1), rb.Velocity);
        host.Steps(1);
        Assert.Equal(30f, rb.Rotation, 3);
        // The first step had moved the body to y = 5.02. Landing exactly on (2, 5) shows that its
        // own velocity is not added on top of the move.
        Assert.Equal(new Vector2(2, 5), rb.Position);
        // The move borrowed the velocity for one step; the body's own velocity is back afterwards.
        Assert.Equal(new Vector2(0, 1), rb.Velocity);
        Assert.Equal(30f, rb.Transform.EulerAngles.Z, 2);
    }

    [Fact]
    public void A_vehicle_on_wheel_joints_drives_forward_with_a_negative_motor_speed_and_settles_on_its_springs()
    {
        using var host = new TestHost();
        var ground = new GameObject("ground") { Layer = 10 };
        ground.AddComponent<EdgeCollider2D>().Points = [new(-20, 0), new(200, 0)];
        var chassis = PhysicsFixture.Box(new Vector2(0, 1.5f), new Vector2(3, 0.5f), mass: 4f, name: "chassis");
        foreach (var x in new[] { -1.2f, 1.2f })
        {
            var wheel = PhysicsFixture.Ball(new Vector2(x, 0.9f), radius: 0.4f, mass: 0.5f, name: "wheel");
            wheel.GetComponent<CircleCollider2D>()!.SharedMaterial = new PhysicsMaterial2D("tyre", 0.9f);
            var joint = chassis.GameObject.AddComponent<WheelJoint2D>();
            joint.ConnectedBody = wheel;
            // In chassis space this is the wheel's centre, since 1.5 - 0.6 = 0.9. The suspension
            // therefore starts without stretch.
            joint.Anchor = new Vector2(x, -0.6f);
            joint.Suspension = new JointSuspension2D(8f, 1f);
            joint.UseMotor = true;
            joint.Motor = new JointMotor2D(-1500f, 150f);
        }
        host.Steps(150);
        // 1500°/s is 26.2 rad/s, which at radius 0.4 rolls at about 10.5 units/s. Three seconds
        // allow some 30 units at most, so 10 leaves room for the drop, the run-up and slip.
        Assert.True(chassis.Position.X > 10f, $"drove to x = {chassis.Position.X}");
        Assert.InRange(chassis.Rotation, -20f, 20f);
        Assert.InRange(chassis.Position.Y, 0.8f, 1.6f);
    }

    [Fact]
    public void A_slider_keeps_its_body_on_the_axis_and_its_motor_drives_it_to_the_limit()
    {
        using var host = new TestHost();
        var rb = PhysicsFixture.Box(new Vector2(0, 5), new Vector2(0.5f, 0.5f));
        var slider = rb.GameObject.AddComponent<SliderJoint2D>();
        slider.Angle = 0f;
        slider.UseLimits = true;
        slider.Limits = new JointTranslationLimits2D(-1f, 3f);
        slider.UseMotor = true;
        slider.Motor = new JointMotor2D(2f, 100f);
        host.Steps(50);
        Assert.Equal(5f, rb.Position.Y, 2);
        Assert.Equal(2f, rb.Position.X, 1);
        // Two more seconds at 2 units/s would reach x = 6, so stopping at 3 is the work of the
        // limit. Gravity still pulls throughout, yet the axis holds y at 5.
        host.Steps(100);
        Assert.Equal(3f, rb.Position.X, 1);
        Assert.Equal(3f, slider.JointTranslation, 1);
        Assert.Equal(0f, rb.Rotation, 2);
    }

    [Theory]
    [InlineData(false, 2f, 2f)]
    [InlineData(true, 0f, 2f)]
    public void A_distance_joint_holds_its_length_and_as_a_rope_only_stops_stretching(bool maxDistanceOnly, float minDistance, float maxDistance)
    {
        using var host = new TestHost();
        var rb = PhysicsFixture.Ball(new Vector2(0, 3), radius: 0.2f);
        var joint = rb.GameObject.AddComponent<DistanceJoint2D>();
        // No length is set, so the joint has to take it from the starting distance, 5 - 3 = 2.
        joint.ConnectedAnchor = new Vector2(0, 5);
        joint.MaxDistanceOnly = maxDistanceOnly;
        // Thrown upward toward the anchor: a rod keeps it at 2, a rope lets it come closer.
        rb.Velocity = new Vector2(0, 4);
        var closest = float.MaxValue;
        var farthest = 0f;
        for (var i = 0; i < 100; i++)
        {
            host.Steps(1);
            var d = Vector2.Distance(rb.Position, new Vector2(0, 5));
            closest = MathF.Min(closest, d);
            farthest = MathF.Max(farthest, d);
        }
        // A rod must stay between 1.95 and 2.05. A rope must come closer than 1.5: at speed 4 the
        // ball rises about 0.82, to a distance of 1.18.
        Assert.InRange(closest, minDistance - 0.05f, maxDistance - (maxDistanceOnly ? 0.5f : -0.05f));
        Assert.InRange(farthest, maxDistance - 0.05f, maxDistance + 0.05f);
    }

    [Fact]
    public void A_fixed_joint_holds_two_bodies_in_their_pose()
    {
        using var host = new TestHost();
        PhysicsFixture.Ground();
        var a = PhysicsFixture.Box(new Vector2(0, 3), Vector2.One, name: "a");
        var b = PhysicsFixture.Box(new Vector2(1.5f, 3.5f), new Vector2(0.5f, 0.5f), name: "b");
        // The joint keeps the relative pose the bodies have now, an offset of (1.5, 0.5) and equal
        // rotation.
        b.GameObject.AddComponent<FixedJoint2D>().ConnectedBody = a;
        a.AngularVelocity = 200f;
        host.Steps(150);
        // Converts b's position into a's own frame, so the check holds wherever the spinning pair
        // ends up.
        var local = a.GetPoint(b.Position);
        Assert.Equal(1.5f, local.X, 1);
        Assert.Equal(0.5f, local.Y, 1);
        Assert.Equal(a.Rotation, b.Rotation, 0);
    }
}
