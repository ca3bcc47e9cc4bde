/*
 * Checks how the layer collision matrix and layer masks decide which 2D bodies touch. The stepping
 * tests open a TestHost, place bodies through PhysicsFixture, change the ignore matrix and advance
 * the world to see whether bodies pass, rest or separate. The matrix and gravity are static
 * Physics2D state, so these tests depend on a new host starting from defaults, which one of them
 * checks directly.
 */
using System.Numerics;
using Quarnel.Engine.Physics;

namespace Quarnel.Engine.Tests.Physics;

public sealed class LayerTests
{
    [Fact]
    public void Ignoring_layers_8_and_9_lets_overlapping_bodies_pass_and_switching_back_makes_them_collide()
    {
        using var host = new TestHost();
        var driver = PhysicsFixture.Box(new Vector2(0, 1), new Vector2(0.5f, 0.5f), layer: 8, name: "driver");
        var seat = PhysicsFixture.Box(new Vector2(0, 1), new Vector2(1f, 1f), layer: 9, name: "seat");
        // With gravity off, only contact between the two boxes can move them, so the exact zero
        // comparisons below hold.
        foreach (var rb in new[] { driver, seat })
        {
            rb.GravityScale = 0f;
        }
        Physics2D.IgnoreLayerCollision(8, 9, true);
        // The pair is read back in swapped order, so the setting must be symmetric.
        Assert.True(Physics2D.GetIgnoreLayerCollision(9, 8));
        host.Steps(30);
        Assert.Equal(Vector2.Zero, driver.Position - seat.Position);
        Assert.Equal(Vector2.Zero, driver.Velocity);

        Physics2D.IgnoreLayerCollision(8, 9, false);
        Assert.False(Physics2D.GetIgnoreLayerCollision(8, 9));
        host.Steps(30);
        // The centres start 0 apart and full separation along one axis takes 0.25 + 0.5 = 0.75.
        Assert.True(Vector2.Distance(driver.Position, seat.Position) > 0.5f, "the overlap is pushed apart");
    }

    [Fact]
    public void Ignoring_a_layer_pair_drops_an_existing_contact_at_once()
    {
        using var host = new TestHost();
        PhysicsFixture.Ground(layer: 10);
        var ball = PhysicsFixture.Ball(new Vector2(0, 0.5f), layer: 13);
        host.Steps(20);
        Assert.InRange(ball.Position.Y, 0.45f, 0.52f);
        Physics2D.IgnoreLayerCollision(10, 13);
        // 40 steps are 0.8 s, in which free fall covers about 3.1 units, well past the −1 limit.
        host.Steps(40);
        Assert.True(ball.Position.Y < -1f, $"falls through (y = {ball.Position.Y})");
        Assert.Equal(Physics2D.AllLayers & ~(1 << 13), Physics2D.GetLayerCollisionMask(10));
    }

    [Fact]
    public void Moving_an_object_to_another_layer_refilters_its_colliders()
    {
        using var host = new TestHost();
        PhysicsFixture.Ground(layer: 10);
        Physics2D.IgnoreLayerCollision(10, 13);
        var ball = PhysicsFixture.Ball(new Vector2(0, 0.5f), layer: 0);
        host.Steps(20);
        Assert.InRange(ball.Position.Y, 0.45f, 0.52f);
        // The rule for 10 and 13 already exists while the ball rests on layer 0; the layer change
        // alone must apply it to the live contact.
        ball.GameObject.Layer = 13;
        host.Steps(40);
        Assert.True(ball.Position.Y < -1f, $"falls through (y = {ball.Position.Y})");
    }

    [Fact]
    public void A_new_host_starts_with_every_layer_colliding()
    {
        using (new TestHost())
        {
            // Both settings are left changed when this host is disposed, so the next host has to
            // restore them.
            Physics2D.IgnoreLayerCollision(8, 9);
            Physics2D.Gravity = Vector2.Zero;
        }
        using var host = new TestHost();
        Assert.False(Physics2D.GetIgnoreLayerCollision(8, 9));
        Assert.Equal(new Vector2(0, -9.81f), Physics2D.Gravity);
    }

    [Fact]
    public void Layer_masks_are_built_from_layer_numbers()
    {
        Assert.Equal(1 << 8 | 1 << 10, LayerMask.GetMask(8, 10).Value);
        Assert.Equal(1024, (int)LayerMask.GetMask(10));
        Assert.True(LayerMask.GetMask(8, 10).Contains(10));
        Assert.False(LayerMask.GetMask(8, 10).Contains(9));
        // A mask has 32 bits, so layers run from 0 to 31. In C# 1 << 32 wraps to 1, which would
        // silently select layer 0.
        Assert.Throws<ArgumentOutOfRangeException>(() => LayerMask.GetMask(32));
    }
}
