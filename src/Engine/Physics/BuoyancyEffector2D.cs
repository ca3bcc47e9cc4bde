using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;

namespace Quarnel.Engine.Physics;

/// <summary>
/// A fluid in its trigger area. Its surface is <see cref="SurfaceLevel"/> units above the object's position; every
/// dynamic body inside is lifted by the weight of the fluid its shapes displace below the surface (so a body
/// lighter than <see cref="Density"/> per unit area floats and a heavier one sinks), at the centre of the
/// submerged part, and slowed by the drags in proportion to how much of it is submerged.
/// </summary>
public sealed class BuoyancyEffector2D : Effector2D
{
    public float SurfaceLevel { get; set; }

    /// <summary>Mass per unit area of the fluid.</summary>
    public float Density { get; set; } = 2f;

    public float LinearDrag { get; set; } = 1f;

    public float AngularDrag { get; set; } = 1f;

    /// <summary>A current: force per unit of submerged area at <see cref="FlowAngle"/> degrees.</summary>
    public float FlowMagnitude { get; set; }

    public float FlowAngle { get; set; }

    /// <summary>World height of the surface.</summary>
    public float SurfaceY => Transform.Position.Y + SurfaceLevel;

    internal override void Apply(PhysicsWorld world, float dt)
    {
        var surface = SurfaceY;
        var gravity = world.Gravity;
        var flowAngle = FlowAngle * Mathf.Deg2Rad;
        var flow = new Vector2(MathF.Cos(flowAngle), MathF.Sin(flowAngle)) * FlowMagnitude;
        var up = new AVector2(0f, 1f);
        foreach (var rb in world.BodiesInside(this))
        {
            var body = rb.body!;
            var xf = body.GetTransform();
            var submerged = 0f;
            var total = 0f;
            var centroid = Vector2.Zero;
            foreach (var f in body.FixtureList)
            {
                if (f.IsSensor || f.Shape is EdgeShape or ChainShape)
                {
                    continue;
                }
                var area = f.Shape.ComputeSubmergedArea(ref up, surface, ref xf, out var sc);
                total += f.Shape.MassData.Area;
                if (area > 0f)
                {
                    submerged += area;
                    centroid += PhysicsConvert.ToNumerics(sc) * area;
                }
            }
            if (submerged <= 0f)
            {
                continue;
            }
            centroid /= submerged;
            var lift = -gravity * (Density * submerged) * rb.GravityScale + flow * submerged;
            var force = PhysicsConvert.ToAether(lift);
            var point = PhysicsConvert.ToAether(centroid);
            body.ApplyForce(ref force, ref point);
            var fraction = total > 0f ? MathF.Min(1f, submerged / total) : 1f;
            if (LinearDrag > 0f)
            {
                body.LinearVelocity *= 1f / (1f + dt * LinearDrag * fraction);
            }
            if (AngularDrag > 0f)
            {
                body.AngularVelocity *= 1f / (1f + dt * AngularDrag * fraction);
            }
        }
    }
}
