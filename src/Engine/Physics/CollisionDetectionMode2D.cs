namespace Quarnel.Engine.Physics;

/// <summary>Continuous detection sweeps a fast body against other moving bodies too, so it cannot tunnel through them.</summary>
public enum CollisionDetectionMode2D
{
    Discrete,
    Continuous,
}
