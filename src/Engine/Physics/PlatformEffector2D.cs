namespace Quarnel.Engine.Physics;

/// <summary>
/// Makes the colliders of its object one-way: other bodies collide with them only from the side their contact
/// normal comes from within <see cref="SurfaceArc"/> degrees around the object's up direction (turned by
/// <see cref="RotationalOffset"/>; 180 makes a ceiling). A body that first touches from outside the arc passes
/// through until it no longer touches the collider.
/// </summary>
public sealed class PlatformEffector2D : Effector2D
{
    // The colliding side, worked out once per step.
    internal int orientationStamp = -1;
    internal System.Numerics.Vector2 up;
    internal float minimumCosine;

    public bool UseOneWay { get; set; } = true;

    /// <summary>Width in degrees of the side that collides (180 = the whole upper half).</summary>
    public float SurfaceArc { get; set; } = 180f;

    /// <summary>Degrees added to the object's rotation to find the colliding side.</summary>
    public float RotationalOffset { get; set; }
}
