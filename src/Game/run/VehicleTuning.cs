/// <summary>The driving numbers of a wheeled vehicle; each minimum and delta pair spans upgrade level 1 to 11.</summary>
public sealed class VehicleTuning
{
    public float minMotorSpeed = -1500;
    public float deltaMotorSpeed = -1000;
    public float minMotorTorque = 50;
    public float deltaMotorTorque = 100;
    public float minFrontSuspFreq = 8;
    public float deltaFrontSuspFreq = 4;
    public float minFrontSuspLength = 0.3f;
    public float deltaFrontSuspLength = -0.05f;
    public float minRearSuspFreq = 8;
    public float deltaRearSuspFreq = 4;
    public float minRearSuspLength = 0.3f;
    public float deltaRearSuspLength = -0.05f;
    public float minSuspensionDamping = 1;
    public float deltaSuspensionDamping = 2;
    public float minVehicleAngularDamping = 0.2f;
    public float deltaVehicleAngluarDamping = 1;
    public float minAngularForceInAir = 0.25f;
    public float deltaAngularForceInAir = 1;
    public float[] centerOfMassDelta = [0, 0];
    public float minWheelFriction = 0.3f;
    public float maxWheelFriction = 0.9f;
    public float downForceCoeficient;
    /// <summary>Rolling resistance while rolling, as a fraction of the vehicle's weight.</summary>
    public float rollingResistance = 0.015f;
    /// <summary>Rolling resistance at a standstill (it eases in below <see cref="rollingResistanceSpeed"/>): holds the vehicle on a gentle slope.</summary>
    public float rollingResistanceStill = 0.12f;
    /// <summary>Units/s: below this speed the rolling resistance rises toward its standstill value.</summary>
    public float rollingResistanceSpeed = 4f;
    /// <summary>Air drag: deceleration in units/s² per (units/s)² of speed.</summary>
    public float airDrag = 0.004f;
    public float fuelConsumptionIdle = 0.01f;
    public float fuelConsumptionActive = 0.04f;
    public float maxFuelConsumptionRatio = 1;
    public float minFuelConsumptionRatio = 1;
}
