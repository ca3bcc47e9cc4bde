namespace Quarnel.Engine.Physics;

/// <summary>
/// A wheel joint's spring: frequency in hertz, damping ratio (1 = critical), and the world angle in degrees of
/// the direction the wheel travels along (90 = straight up, the default).
/// </summary>
public record struct JointSuspension2D(float Frequency, float DampingRatio, float Angle = 90f);
