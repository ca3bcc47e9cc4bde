namespace Quarnel.Engine.Physics;

/// <summary>
/// Surface properties shared by colliders. Colliders read it when they join the world, so a change to a
/// shared material takes effect on a collider when it is re-enabled (or given the material again).
/// </summary>
public sealed class PhysicsMaterial2D
{
    public const float DefaultFriction = 0.4f;

    public PhysicsMaterial2D(string name = "PhysicsMaterial2D", float friction = DefaultFriction, float bounciness = 0f)
    {
        Name = name;
        Friction = friction;
        Bounciness = bounciness;
    }

    public string Name { get; set; }

    /// <summary>Coulomb friction coefficient; two surfaces combine by the geometric mean.</summary>
    public float Friction { get; set; }

    /// <summary>Restitution 0–1; two surfaces combine by the larger value.</summary>
    public float Bounciness { get; set; }

    public PhysicsMaterial2D Clone() => new(Name, Friction, Bounciness);
}
