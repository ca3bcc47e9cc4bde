using System.Numerics;
using Quarnel.Engine.Physics;

/// <summary>The run's few calls into the physics world.</summary>
public static class RunPhysics
{
    public static void SetGravity(Vector2 gravity) => Physics2D.Gravity = gravity;
}
