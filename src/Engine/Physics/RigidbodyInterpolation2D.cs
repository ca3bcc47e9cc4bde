namespace Quarnel.Engine.Physics;

/// <summary>Whether the drawn pose of a body is blended between the last two physics steps.</summary>
public enum RigidbodyInterpolation2D
{
    None,
    Interpolate,
}
