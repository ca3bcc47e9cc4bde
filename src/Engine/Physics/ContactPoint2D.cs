using System.Numerics;

namespace Quarnel.Engine.Physics;

/// <summary>
/// One point of a contact, seen from the collider that receives the callback: <see cref="Normal"/> points from
/// the other collider toward this one (the way this collider is pushed).
/// </summary>
public readonly record struct ContactPoint2D(
    Vector2 Point,
    Vector2 Normal,
    float NormalImpulse,
    float TangentImpulse,
    Vector2 RelativeVelocity,
    Collider2D Collider,
    Collider2D OtherCollider);
