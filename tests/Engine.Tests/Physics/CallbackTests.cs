/*
 * Checks which contact callbacks reach which objects, how often and in what order. Scenes are
 * built in a TestHost, ContactLog components are attached to the objects of interest, and after
 * some steps the recorded event strings and Collision2D values are compared. Logs must be attached
 * before the contact happens, since they hold only what they were called with. Object names matter
 * because they become part of the event text.
 */
using System.Numerics;
using Quarnel.Engine.Physics;

namespace Quarnel.Engine.Tests.Physics;

public sealed class CallbackTests
{
    /// <summary>
    /// Builds a trigger circle without a rigid body, so it stays where it is put. The log is
    /// returned with the object so that a test can read the trigger's side of each event.
    /// </summary>
    private static (GameObject Coin, ContactLog Log) Coin(Vector2 at)
    {
        var coin = new GameObject("coin");
        coin.Transform.Position = new Vector3(at, 0);
        var trigger = coin.AddComponent<CircleCollider2D>();
        trigger.Radius = 0.5f;
        trigger.IsTrigger = true;
        return (coin, coin.AddComponent<ContactLog>());
    }

    [Fact]
    public void Trigger_enter_fires_once_for_two_colliders_of_the_same_object()
    {
        using var host = new TestHost();
        var (_, coinLog) = Coin(new Vector2(0, 5));
        var car = PhysicsFixture.Box(new Vector2(-4, 5), new Vector2(1, 0.5f), name: "car");
        var wheelCollider = car.GameObject.AddComponent<CircleCollider2D>();
        wheelCollider.Radius = 0.3f;
        // The wheel sticks out 0.7 ahead of the car's centre and the box 0.5. The wheel meets the
        // coin with the car at x ≈ -1.14 and the box at x ≈ -1, about two steps later, so counting
        // per collider would report two enters.
        wheelCollider.Offset = new Vector2(0.4f, -0.3f);
        car.GravityScale = 0f;
        car.Velocity = new Vector2(4, 0);
        var carLog = car.GameObject.AddComponent<ContactLog>();

        // Three seconds at 4 units/s carry the car from -4 to 8, well past the coin, so the exit
        // is seen as well.
        host.Steps(150);
        Assert.Equal(1, coinLog.Count("trigger-enter car"));
        Assert.Equal(1, coinLog.Count("trigger-exit car"));
        Assert.Equal(1, carLog.Count("trigger-enter coin"));
        Assert.Equal(1, carLog.Count("trigger-exit coin"));
        Assert.True(coinLog.Count("trigger-stay car") > 5);
        Assert.DoesNotContain(coinLog.Events, e => e.StartsWith("collision", StringComparison.Ordinal));
        // An unchanged speed shows that the trigger reported the overlap without pushing back.
        Assert.InRange(car.Velocity.X, 3.99f, 4.01f);
    }

    [Fact]
    public void A_collision_reports_its_contact_points_normal_and_approach_speed()
    {
        using var host = new TestHost();
        var ground = PhysicsFixture.Ground();
        var groundLog = ground.AddComponent<ContactLog>();
        var ball = PhysicsFixture.Ball(new Vector2(0, 5.5f));
        var ballLog = ball.GameObject.AddComponent<ContactLog>();
        // The ball lands after about 1.01 s, or 50 steps. The other 30 or so leave room for the
        // stay events counted below.
        host.Steps(80);

        var hit = Assert.Single(ballLog.Collisions);
        Assert.Equal("ground", hit.GameObject.Name);
        // GameObject names the other party, while OtherCollider is the collider of the object that
        // receives the callback.
        Assert.Same(ball.GetComponent<Collider2D>(), hit.OtherCollider);
        Assert.True(hit.ContactCount >= 1);
        Assert.Equal(0f, hit.GetContact(0).Point.Y, 1);
        // The normal points toward the receiver: up for the ball, and down in the ground's own
        // report of the same contact.
        Assert.Equal(1f, hit.GetContact(0).Normal.Y, 3);
        // Falling 5 units: v = √(2·9.81·5) ≈ 9.9, taken before the contact stopped it.
        Assert.InRange(hit.RelativeVelocity.Length(), 9.4f, 10.2f);
        Assert.Equal(-1f, Assert.Single(groundLog.Collisions).GetContact(0).Normal.Y, 3);
        Assert.True(ballLog.Count("collision-stay ground") > 10);

        ball.Velocity = new Vector2(0, 8);
        // Five steps at 8 units/s lift the ball about 0.8, enough to part the pair and end the
        // contact.
        host.Steps(5);
        Assert.Equal(1, ballLog.Count("collision-exit ground"));
        Assert.Equal(1, groundLog.Count("collision-exit ball"));
    }

    [Fact]
    public void A_child_collider_reports_to_its_own_object_and_to_its_body_object()
    {
        using var host = new TestHost();
        PhysicsFixture.Ground();
        var chassis = new GameObject("chassis");
        chassis.Transform.Position = new Vector3(0, 3, 0);
        chassis.AddComponent<Rigidbody2D>();
        var bodyLog = chassis.AddComponent<ContactLog>();
        var head = new GameObject("head");
        head.Transform.SetParent(chassis.Transform, false);
        head.Transform.LocalPosition = new Vector3(0, -1, 0);
        // The head has no rigid body of its own, so its collider belongs to the chassis body. As
        // the only collider it also holds the centre of mass, which lets the chassis stand on it
        // without tipping.
        head.AddComponent<CircleCollider2D>().Radius = 0.5f;
        var headLog = head.AddComponent<ContactLog>();

        host.Steps(60);
        Assert.Equal(1, headLog.Count("collision-enter ground"));
        Assert.Equal(1, bodyLog.Count("collision-enter ground"));
        Assert.InRange(head.Transform.Position.Y, 0.45f, 0.55f);
        Assert.True(chassis.GetComponent<Rigidbody2D>()!.IsTouchingLayers(1 << 0));
    }

    [Fact]
    public void Callbacks_come_in_a_stable_order_and_skip_objects_deactivated_by_an_earlier_callback()
    {
        using var host = new TestHost();
        var ground = PhysicsFixture.Ground();
        var groundLog = ground.AddComponent<ContactLog>();
        // Equal heights make both balls land in the same step, which the test needs: the callback
        // for the first must run while the one for the second is still pending.
        var first = PhysicsFixture.Ball(new Vector2(-2, 2), name: "first");
        var second = PhysicsFixture.Ball(new Vector2(2, 2), name: "second");
        var firstLog = first.GameObject.AddComponent<ContactLog>();
        var secondLog = second.GameObject.AddComponent<ContactLog>();
        // The ground hears about "first" before "second" (ids in creation order) and hides "second" at once.
        groundLog.OnEvent = (_, e) =>
        {
            if (e == "collision-enter first")
            {
                second.GameObject.SetActive(false);
            }
        };
        firstLog.OnEvent = (log, e) => EngineObject.Destroy(log.GameObject);

        host.Steps(60);
        Assert.Equal("collision-enter first", groundLog.Events[0]);
        // The first ball hears its own enter even though the ground was told earlier. Its handler
        // then destroys it, so no stay or exit may follow.
        Assert.Equal(["collision-enter ground"], firstLog.Events);
        Assert.Empty(secondLog.Events);
        Assert.True(first.IsDestroyed);
        // The ground still hears of both contacts of that step, then of their ends.
        Assert.Equal(1, groundLog.Count("collision-enter second"));
        Assert.Equal(1, groundLog.Count("collision-exit second"));
        Assert.Equal(1, groundLog.Count("collision-exit first"));
    }

    [Fact]
    public void Disabling_a_trigger_with_a_body_inside_reports_the_exit_and_enabling_it_reports_a_new_enter()
    {
        using var host = new TestHost();
        var (coin, coinLog) = Coin(new Vector2(0, 0));
        var ball = PhysicsFixture.Ball(Vector2.Zero, radius: 0.3f);
        // Without gravity the ball stays at the trigger's centre, so only the Enabled switch can
        // cause the exit and the new enter.
        ball.GravityScale = 0f;
        var ballLog = ball.GameObject.AddComponent<ContactLog>();
        host.Steps(3);
        var trigger = coin.GetComponent<Collider2D>()!;
        trigger.Enabled = false;
        host.Steps(3);
        trigger.Enabled = true;
        host.Steps(3);
        // Stay events are left out because their number depends on how many steps run, while the
        // enter and exit sequence does not.
        Assert.Equal(["trigger-enter coin", "trigger-exit coin", "trigger-enter coin"], ballLog.Events.Where(e => !e.Contains("stay")));
        Assert.Equal(["trigger-enter ball", "trigger-exit ball", "trigger-enter ball"], coinLog.Events.Where(e => !e.Contains("stay")));
    }

    [Fact]
    public void A_trigger_reports_bodies_inside_it_through_is_touching()
    {
        using var host = new TestHost();
        var (coin, _) = Coin(new Vector2(0, 1));
        var ball = PhysicsFixture.Ball(new Vector2(0, 3), layer: 8);
        var trigger = coin.GetComponent<Collider2D>()!;
        // Minus one means not touched yet. It also ends up outside the asserted range if the loop
        // runs out without a touch.
        var touchedAt = -1;
        for (var i = 0; i < 60 && touchedAt < 0; i++)
        {
            host.Steps(1);
            if (trigger.IsTouching(ball.GetComponent<Collider2D>()!))
            {
                touchedAt = i;
            }
        }
        // The gap is 3 - 1 - 0.5 - 0.5 = 1 unit, which free fall closes in about 0.45 s, or some
        // 23 steps.
        Assert.InRange(touchedAt, 10, 40);
        Assert.True(trigger.IsTouchingLayers(LayerMask.GetMask(8)));
        Assert.False(trigger.IsTouchingLayers(LayerMask.GetMask(9)));
        Assert.True(ball.IsTouching(trigger));
    }
}
