namespace Quarnel.Engine.Physics;

/// <summary>How a body moves: by forces (dynamic), only by its velocity or moves (kinematic), or not at all (static).</summary>
public enum RigidbodyType2D
{
    Dynamic,
    Kinematic,
    Static,
}
