namespace Quarnel.Engine.Physics;

/// <summary>Slider limits in world units along the slider axis.</summary>
public record struct JointTranslationLimits2D(float Min, float Max);
