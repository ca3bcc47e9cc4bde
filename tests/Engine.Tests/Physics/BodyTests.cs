/*
 * Pins down rigid-body motion against numbers worked out by hand: free fall, drag, forces,
 * constraints, teleports, sleep, interpolation and mass. A test creates a TestHost, then bodies
 * from PhysicsFixture or hand-built objects, sets their properties and advances time through the
 * host before it reads poses back. One step is 0.02 s, so 50 steps make one second, which is how
 * step counts turn into expected values. Gravity and time scale are static settings, changed after
 * the host exists. Where two runs are compared, each has its own host, disposed before the next
 * run begins.
 */
using System.Numerics;
using Quarnel.Engine.Physics;

namespace Quarnel.Engine.Tests.Physics;

public sealed class BodyTests
{
    [Fact]
    public void A_dropped_ball_falls_like_free_fall_and_comes_to_rest_on_the_ground()
    {
        using var host = new TestHost();
        PhysicsFixture.Ground();
        var ball = PhysicsFixture.Ball(new Vector2(0, 10));
        ball.AngularDrag = 0;
        // Velocity is updated before position, so n steps drop g·h²·n(n+1)/2. For 25 steps that is
        // 9.81·0.0004·325 ≈ 1.275, which puts the ball at about 8.725.
        host.Steps(25);
        // After 0.5 s of free fall: y = 10 − ½·9.81·0.5² ≈ 8.77 (semi-implicit Euler lands a little lower).
        Assert.InRange(ball.Position.Y, 8.6f, 8.85f);
        Assert.Equal(ball.Position.Y, ball.Transform.Position.Y, 4);
        host.Steps(200);
        // The ball has radius 0.5 and the ground surface lies at y = 0, so rest means a centre
        // near 0.5. The range leaves more room below than above because a resting contact may sink
        // in slightly.
        Assert.InRange(ball.Position.Y, 0.45f, 0.52f);
        Assert.InRange(ball.Velocity.Length(), 0f, 0.05f);
    }

    [Fact]
    public void A_time_scale_of_zero_runs_no_steps()
    {
        using var host = new TestHost();
        var ball = PhysicsFixture.Ball(new Vector2(0, 10));
        host.Steps(5);
        var y = ball.Position.Y;
        Time.TimeScale = 0f;
        host.Steps(20);
        // Exact equality is right here: with no step run, not even rounding may change the
        // position.
        Assert.Equal(y, ball.Position.Y);
        Time.TimeScale = 1f;
        // One step is enough to show a drop, because the ball still has the downward speed of the
        // first five steps.
        host.Steps(1);
        Assert.True(ball.Position.Y < y);
    }

    [Theory]
    [InlineData(RigidbodyType2D.Static, false)]
    [InlineData(RigidbodyType2D.Kinematic, false)]
    [InlineData(RigidbodyType2D.Dynamic, true)]
    public void Only_a_dynamic_body_falls_and_the_type_can_switch_at_any_time(RigidbodyType2D type, bool falls)
    {
        using var host = new TestHost();
        var ball = PhysicsFixture.Ball(new Vector2(0, 10));
        ball.BodyType = type;
        host.Steps(20);
        // Twenty steps of free fall drop about 0.82, to 9.18, so 9.5 separates a falling body from
        // one still at 10.
        Assert.Equal(falls, ball.Position.Y < 9.5f);
        ball.BodyType = RigidbodyType2D.Dynamic;
        // Mass is set after the switch to dynamic and read back at the end, so a type change or
        // the steps after it must not reset it.
        ball.Mass = 2f;
        var y = ball.Position.Y;
        host.Steps(40);
        Assert.True(ball.Position.Y < y - 1f, "falls once dynamic");
        Assert.Equal(2f, ball.Mass);
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(1f, 1f)]
    [InlineData(2f, 4f)]
    public void Linear_drag_damps_the_velocity_by_one_over_one_plus_step_times_drag_each_step(float drag, float mass)
    {
        using var host = new TestHost();
        Physics2D.Gravity = Vector2.Zero;
        var ball = PhysicsFixture.Ball(Vector2.Zero, mass: mass);
        ball.Drag = drag;
        ball.Velocity = new Vector2(10, 0);
        host.Steps(50);
        // Ten units/s at drag 1 becomes 10 / 1.02^50 ≈ 3.72 after a second, and at drag 2 it
        // becomes 10 / 1.04^50 ≈ 1.41. Mass is missing from the formula on purpose: the row with
        // mass 4 fails if drag is divided by mass.
        Assert.Equal(10f / MathF.Pow(1f + PhysicsFixture.Step * drag, 50), ball.Velocity.X, 3);
    }

    [Fact]
    public void Forces_accelerate_by_mass_torques_turn_and_gravity_scale_multiplies_gravity()
    {
        using var host = new TestHost();
        var pushed = PhysicsFixture.Ball(Vector2.Zero, mass: 4f, name: "pushed");
        pushed.GravityScale = 0f;
        pushed.AngularDrag = 0f;
        var floating = PhysicsFixture.Ball(new Vector2(5, 0), name: "floating");
        floating.GravityScale = -0.5f;
        for (var i = 0; i < 50; i++)
        {
            // A force acts for one step only, so it is added again before each one. 8 / 4 = 2
            // units/s² over 50 steps gives the 2 units/s checked below.
            pushed.AddForce(new Vector2(8, 0));
            host.Steps(1);
        }
        Assert.Equal(2f, pushed.Velocity.X, 2);
        Assert.Equal(9.81f * 0.5f, floating.Velocity.Y, 1);

        // An impulse changes velocity at once without the step length as a factor: 4 / 4 = 1
        // unit/s. The zero gravity scale and zero angular drag set above keep both results
        // undisturbed.
        pushed.AddForce(new Vector2(0, 4), ForceMode2D.Impulse);
        pushed.AddTorque(1f, ForceMode2D.Impulse);
        host.Steps(1);
        Assert.Equal(1f, pushed.Velocity.Y, 3);
        // I = ½·m·r² = 0.5, so an angular impulse of 1 gives 2 rad/s.
        Assert.Equal(2f * Mathf.Rad2Deg, pushed.AngularVelocity, 0);
    }

    [Fact]
    public void A_frozen_x_position_and_rotation_hold_while_the_body_falls()
    {
        using var host = new TestHost();
        var slope = new GameObject("slope");
        // The slope runs through the origin and falls half a unit per unit of x. An upright 1×1
        // box at x = 0 touches it with its lower left corner at (-0.5, 0.25), so its centre rests
        // near y = 0.75.
        slope.AddComponent<EdgeCollider2D>().Points = [new(-10, 5), new(10, -5)];
        var box = PhysicsFixture.Box(new Vector2(0, 3), Vector2.One);
        box.Constraints = RigidbodyConstraints2D.FreezePositionX | RigidbodyConstraints2D.FreezeRotation;
        host.Steps(100);
        Assert.Equal(0f, box.Position.X, 4);
        Assert.Equal(0f, box.Rotation, 3);
        Assert.InRange(box.Position.Y, 0.3f, 1.0f);
        // The box has come to rest by now, so lifting the constraints must also get a resting body
        // moving again.
        box.Constraints = RigidbodyConstraints2D.None;
        host.Steps(100);
        Assert.True(box.Position.X > 1f, "slides down once free");
    }

    [Fact]
    public void Moving_the_transform_by_hand_teleports_the_body()
    {
        using var host = new TestHost();
        var ball = PhysicsFixture.Ball(new Vector2(0, 10));
        host.Steps(10);
        ball.Transform.Position = new Vector3(20, 30, 0);
        ball.Transform.EulerAngles = new Vector3(0, 0, 90);
        host.Steps(1);
        Assert.Equal(20f, ball.Position.X, 3);
        // The y range is loose because the step that picks up the new pose also applies gravity,
        // and the ball may keep the fall speed of its first ten steps.
        Assert.InRange(ball.Position.Y, 29.5f, 30f);
        Assert.Equal(90f, ball.Rotation, 2);
        // The opposite direction needs no step: a position set on the body shows on the transform
        // at once.
        ball.Position = new Vector2(-5, 3);
        Assert.Equal(-5f, ball.Transform.Position.X, 4);
    }

    [Fact]
    public void A_sleeping_body_stays_put_until_woken()
    {
        using var host = new TestHost();
        var ball = PhysicsFixture.Ball(new Vector2(0, 10));
        ball.Sleep();
        host.Steps(20);
        Assert.True(ball.IsSleeping);
        Assert.Equal(10f, ball.Position.Y);
        ball.WakeUp();
        host.Steps(40);
        Assert.True(ball.Position.Y < 9f);
    }

    [Fact]
    public void An_interpolated_body_is_drawn_between_its_last_two_steps()
    {
        using var host = new TestHost();
        Physics2D.Gravity = Vector2.Zero;
        var ball = PhysicsFixture.Ball(Vector2.Zero);
        ball.Interpolation = RigidbodyInterpolation2D.Interpolate;
        ball.Velocity = new Vector2(1, 0);
        host.Steps(10);
        var physics = ball.Position.X;
        // Half a step into the next one: drawn halfway between the last two poses.
        host.Host.Frame(PhysicsFixture.Step / 2f);
        Assert.Equal(physics, ball.Position.X, 5);
        Assert.Equal(physics - 0.01f, ball.Transform.Position.X, 3);
        // The second half completes a step, so the body moves on by 1 · 0.02. The transform now
        // shows the pose before that step, which means drawing trails the simulation by up to one
        // step.
        host.Host.Frame(PhysicsFixture.Step / 2f);
        Assert.Equal(physics + 0.02f, ball.Position.X, 4);
        Assert.Equal(physics, ball.Transform.Position.X, 3);
    }

    [Fact]
    public void A_fast_body_with_continuous_detection_does_not_tunnel_through_a_thin_moving_wall()
    {
        float FinalX(CollisionDetectionMode2D mode)
        {
            // The host lives inside the local function, so the second mode starts in a fresh world
            // with the first one already disposed.
            using var host = new TestHost();
            Physics2D.Gravity = Vector2.Zero;
            var wall = PhysicsFixture.Box(new Vector2(5, 0), new Vector2(0.1f, 4), mass: 100f, name: "wall");
            var bullet = PhysicsFixture.Ball(Vector2.Zero, radius: 0.05f, mass: 0.01f, name: "bullet");
            bullet.CollisionDetectionMode = mode;
            // At 90 units/s the bullet covers 1.8 units a step, through x = 3.6 and then 5.4. The
            // wall spans only 4.95 to 5.05, so a test of end positions alone never sees an
            // overlap.
            bullet.Velocity = new Vector2(90, 0);
            host.Steps(10);
            return bullet.Position.X;
        }

        Assert.True(FinalX(CollisionDetectionMode2D.Continuous) < 5f);
        Assert.True(FinalX(CollisionDetectionMode2D.Discrete) > 5f);
    }

    [Fact]
    public void A_body_leaves_the_world_with_its_object_and_comes_back_with_its_velocity()
    {
        using var host = new TestHost();
        Physics2D.Gravity = Vector2.Zero;
        var ball = PhysicsFixture.Ball(Vector2.Zero);
        ball.Velocity = new Vector2(2, 0);
        host.Steps(10);
        ball.GameObject.SetActive(false);
        Assert.Null(Physics2D.OverlapPoint(ball.Position, Physics2D.AllLayers));
        host.Steps(10);
        ball.GameObject.SetActive(true);
        host.Steps(10);
        // Only the 20 active steps count: 2 units/s · 0.4 s = 0.8. Time spent inactive adds no
        // distance and does not clear the velocity.
        Assert.Equal(0.8f, ball.Position.X, 3);
        Assert.Equal(2f, ball.Velocity.X, 4);
        Assert.NotNull(Physics2D.OverlapPoint(ball.Position, Physics2D.AllLayers));
    }

    [Fact]
    public void Mass_is_spread_over_the_colliders_and_the_centre_of_mass_can_be_moved()
    {
        using var host = new TestHost();
        var go = new GameObject("dumbbell");
        go.AddComponent<CircleCollider2D>().Offset = new Vector2(-1, 0);
        var right = go.AddComponent<CircleCollider2D>();
        right.Offset = new Vector2(1, 0);
        right.Density = 3f;
        var rb = go.AddComponent<Rigidbody2D>();
        rb.Mass = 8f;
        // No step runs in this test, so this call has to bring the world up to date before the
        // mass data is read.
        Physics2D.SyncTransforms();
        Assert.Equal(8f, rb.Mass);
        // Densities 1 and 3: the centre of mass sits at (−1·1 + 1·3) / 4 = 0.5.
        Assert.Equal(0.5f, rb.CenterOfMass.X, 3);
        rb.CenterOfMass = new Vector2(0, -0.1f);
        Assert.Equal(new Vector2(0, -0.1f), rb.CenterOfMass);
        Assert.Equal(8f, rb.Mass);
    }

    [Fact]
    public void The_same_scene_gives_the_same_poses_step_for_step()
    {
        List<Vector2> Run()
        {
            using var host = new TestHost();
            var ground = new GameObject("ground");
            ground.AddComponent<EdgeCollider2D>().Points = [new(-30, 0), new(0, -3), new(10, -2), new(40, -8)];
            var poses = new List<Vector2>();
            var bodies = new List<Rigidbody2D>();
            for (var i = 0; i < 6; i++)
            {
                // Balls and boxes alternate and each body hangs on the one before it, with a motor
                // on the fourth only. Contacts, joints and a motor thus all feed into the compared
                // poses.
                var rb = i % 2 == 0
                    ? PhysicsFixture.Ball(new Vector2(i * 0.7f - 2, 3 + i), 0.3f + 0.05f * i)
                    : PhysicsFixture.Box(new Vector2(i * 0.7f - 2, 3 + i), new Vector2(0.6f, 0.4f));
                if (i > 0)
                {
                    var hinge = rb.GameObject.AddComponent<HingeJoint2D>();
                    hinge.ConnectedBody = bodies[^1];
                    hinge.UseMotor = i == 3;
                    hinge.Motor = new JointMotor2D(-600f, 20f);
                }
                bodies.Add(rb);
            }
            for (var step = 0; step < 300; step++)
            {
                host.Steps(1);
                foreach (var rb in bodies)
                {
                    poses.Add(rb.Position);
                }
            }
            return poses;
        }

        // Positions are compared exactly and in order, 6 bodies · 300 steps = 1800 values, so a
        // last-bit difference in any of them fails the test.
        Assert.Equal(Run(), Run());
    }
}
