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
        host.Steps(25);
        // After 0.5 s of free fall: y = 10 − ½·9.81·0.5² ≈ 8.77 (semi-implicit Euler lands a little lower).
        Assert.InRange(ball.Position.Y, 8.6f, 8.85f);
        Assert.Equal(ball.Position.Y, ball.Transform.Position.Y, 4);
        host.Steps(200);
        Assert.InRange(ball.Position.Y, 0.45f, 0.52f);
        Assert.InRange(ball.Velocity.Length(), 0f, 0.05f);
    }
}
