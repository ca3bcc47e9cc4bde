using System.Numerics;

namespace Quarnel.Engine.Physics;

/// <summary>
/// Pushes every dynamic body inside its trigger area with a force of <see cref="ForceMagnitude"/> at
/// <see cref="ForceAngle"/> degrees (90 = up; relative to the object's rotation unless <see cref="UseGlobalAngle"/>),
/// at the body's centre of mass, and slows it with extra linear and angular drag while inside.
/// </summary>
public sealed class AreaEffector2D : Effector2D
{
    public float ForceAngle { get; set; }

    public float ForceMagnitude { get; set; }

    public bool UseGlobalAngle { get; set; }

    /// <summary>Extra linear drag inside the area (same per-step damping as <see cref="Rigidbody2D.Drag"/>).</summary>
    public float Drag { get; set; }

    public float AngularDrag { get; set; }

    internal override void Apply(PhysicsWorld world, float dt)
    {
        var angle = ForceAngle * Mathf.Deg2Rad;
        if (!UseGlobalAngle)
        {
            angle += PhysicsConvert.AngleZ(Transform.Rotation);
        }
        var force = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * ForceMagnitude;
        var linear = 1f / (1f + dt * MathF.Max(0f, Drag));
        var angular = 1f / (1f + dt * MathF.Max(0f, AngularDrag));
        foreach (var rb in world.BodiesInside(this))
        {
            var body = rb.body!;
            if (force != Vector2.Zero)
            {
                var f = PhysicsConvert.ToAether(force);
                body.ApplyForce(ref f);
            }
            if (Drag > 0f)
            {
                body.LinearVelocity *= linear;
            }
            if (AngularDrag > 0f)
            {
                body.AngularVelocity *= angular;
            }
        }
    }
}
