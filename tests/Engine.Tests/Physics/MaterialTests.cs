/*
 * Checks that friction and bounciness from PhysicsMaterial2D reach the simulation. The friction
 * tests share a slope scene whose motion can be worked out by hand, while the bounce test drops a
 * ball on flat ground. Comparisons between two materials run each case in a host of its own, so no
 * body or contact carries over.
 */
using System.Numerics;
using Quarnel.Engine.Physics;

namespace Quarnel.Engine.Tests.Physics;

public sealed class MaterialTests
{
    private const float SlopeDegrees = 30f;

    /// <summary>A long slope through the origin falling to the right, and a ball resting on it near the top.</summary>
    private static (Rigidbody2D Ball, CircleCollider2D Collider) Slope(float friction) => Slope(new PhysicsMaterial2D("shared", friction));

    private static (Rigidbody2D Ball, CircleCollider2D Collider) Slope(PhysicsMaterial2D material)
    {
        var slope = new GameObject("slope");
        // A negative Z angle turns clockwise, which lowers the right-hand end.
        slope.Transform.EulerAngles = new Vector3(0, 0, -SlopeDegrees);
        var box = slope.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(60, 1);
        // Moving the box down by half its height puts its top face through the origin, which the
        // ball's placement below relies on.
        box.Offset = new Vector2(0, -0.5f);
        box.SharedMaterial = material;
        // At −30° along is (0.866, −0.5) and normal is (0.5, 0.866). Going 20 units back up the
        // slope and one radius off it puts the ball at about (−17.07, 10.43), just touching.
        var a = -SlopeDegrees * Mathf.Deg2Rad;
        var along = new Vector2(MathF.Cos(a), MathF.Sin(a));
        var normal = new Vector2(-along.Y, along.X);
        var ball = PhysicsFixture.Ball(along * -20f + normal * 0.5f);
        // Angular drag would slow the spin and spoil the rolling ratio the friction test expects.
        ball.AngularDrag = 0f;
        var collider = ball.GetComponent<CircleCollider2D>()!;
        collider.SharedMaterial = material;
        return (ball, collider);
    }

    [Fact]
    public void A_ball_rolls_down_a_slope_faster_with_less_friction()
    {
        float Travel(float friction)
        {
            using var host = new TestHost();
            var (ball, _) = Slope(friction);
            var start = ball.Position;
            host.Steps(50);
            return Vector2.Distance(start, ball.Position);
        }

        var sliding = Travel(0f);
        var rolling = Travel(0.8f);
        // 50 steps make 1 s, so the distance is half the acceleration. Here g is 9.81 × 0.5 =
        // 4.905, giving about 2.45 units sliding and 1.64 rolling.
        var g = 9.81f * MathF.Sin(SlopeDegrees * Mathf.Deg2Rad);
        // Without friction it slides at g·sinθ; rolling without slipping, a disc gets ⅔ of that.
        Assert.InRange(sliding, 0.5f * g * 0.95f, 0.5f * g * 1.05f);
        Assert.InRange(rolling, 0.5f * g * (2f / 3f) * 0.93f, 0.5f * g * (2f / 3f) * 1.07f);
    }

    [Fact]
    public void A_changed_shared_material_takes_effect_when_the_collider_is_re_enabled()
    {
        using var host = new TestHost();
        var shared = new PhysicsMaterial2D("shared", 0f);
        var (ball, collider) = Slope(shared);
        var slope = GameObject.Find("slope")!.GetComponent<BoxCollider2D>()!;
        host.Steps(10);
        Assert.True(ball.AngularVelocity > -1f, "a frictionless ball slides without turning");

        shared.Friction = 0.8f;
        host.Steps(10);
        Assert.True(ball.AngularVelocity > -1f, "the change waits for the collider to be re-enabled");

        // Slope and ball use the same material instance, and both colliders are toggled so that
        // each takes up the new friction.
        foreach (var c in new Collider2D[] { slope, collider })
        {
            c.Enabled = false;
            c.Enabled = true;
        }
        host.Steps(10);
        // Rolling to the right is a clockwise turn, so the angular velocity is negative.
        Assert.True(ball.AngularVelocity < -50f, $"with friction the ball turns (ω = {ball.AngularVelocity}°/s)");
    }

    [Fact]
    public void A_bouncy_ball_bounces_back_up_and_a_dull_one_does_not()
    {
        float Rebound(float bounciness)
        {
            using var host = new TestHost();
            PhysicsFixture.Ground().GetComponent<BoxCollider2D>()!.SharedMaterial = new PhysicsMaterial2D("ground", 0.4f, bounciness);
            var ball = PhysicsFixture.Ball(new Vector2(0, 5));
            ball.GetComponent<CircleCollider2D>()!.SharedMaterial = new PhysicsMaterial2D("ball", 0.4f, bounciness);
            // Falling 4.5 units to contact takes about 0.96 s, or 48 steps. Waiting 60 keeps the
            // starting height out of the maximum taken below.
            host.Steps(60);
            var top = float.MinValue;
            for (var i = 0; i < 60; i++)
            {
                host.Steps(1);
                top = MathF.Max(top, ball.Position.Y);
            }
            return top;
        }

        // Bounciness 0.9 keeps 0.81 of the height: 0.5 + 0.81 × 4.5 is about 4.1. With 0 the
        // ball's centre stays at its radius, 0.5.
        Assert.InRange(Rebound(0.9f), 3f, 5f);
        Assert.InRange(Rebound(0f), 0.4f, 0.6f);
    }
}
