namespace Quarnel.Engine.Physics;

/// <summary>Hinge limits in degrees, measured as the joint angle (own body relative to the connected body).</summary>
public record struct JointAngleLimits2D(float Min, float Max);
