namespace Quarnel.Engine.Physics;

/// <summary>A joint motor: target speed (degrees/s for hinges and wheels, units/s for sliders) and the most torque (or force) it may use.</summary>
public record struct JointMotor2D(float MotorSpeed, float MaxMotorTorque);
