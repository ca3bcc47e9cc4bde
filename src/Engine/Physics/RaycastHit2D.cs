using System.Numerics;

namespace Quarnel.Engine.Physics;

/// <summary>What a ray cast hit; a default value (no collider) is a miss and converts to false.</summary>
public readonly record struct RaycastHit2D(Collider2D? Collider, Vector2 Point, Vector2 Normal, float Distance, float Fraction)
{
    public Rigidbody2D? Rigidbody => Collider?.AttachedRigidbody;

    public Transform? Transform => Collider is { } c ? c.Transform : null;

    public static implicit operator bool(RaycastHit2D hit) => hit.Collider is not null;
}
