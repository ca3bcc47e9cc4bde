/// <summary>
/// The driving numbers of a hovercraft; each min/max pair spans upgrade level 1 to 11 of the named part. Speeds are
/// in units per second, forces in the physics' units.
/// </summary>
public sealed class HovercraftTuning
{
    /// <summary>Speed limit (engine): above it the chassis drags harder.</summary>
    public float minSpeed = 11;
    public float maxSpeed = 18;
    /// <summary>Propeller thrust (upgrade part 3).</summary>
    public float minAcceleration = 9;
    public float maxAcceleration = 15;
    /// <summary>Steady push toward the ground that keeps the craft on its cushions (suspension).</summary>
    public float minDownForce = 2;
    public float maxDownForce = 3;
    public float minAngularDamping = 0.6f;
    public float maxAngluarDamping = 1.6f;
    /// <summary>Tilt torque (suspension); it acts fully high above the ground and not at all on it.</summary>
    public float minTiltForce = 2.5f;
    public float maxTiltForce = 4;
    /// <summary>Height over which the craft counts as airborne (suspension).</summary>
    public float minGroundDistance = 2;
    public float maxGroundDistance = 5;
    /// <summary>Self-levelling strength handed to the cushions, times the suspension factor.</summary>
    public float autoTilt = 12;
    public float[] centerOfMassDelta = [0, -0.1f];
    /// <summary>Cushion lift: (reach − distance)³ × liftForce, at most forceMagnitudeLimit.</summary>
    public float liftForce = 90;
    public float forceMagnitudeLimit = 7;
    public float coushinHeightCoeficient = 0.8f;
    /// <summary>Damping of each cushion's spring along its probe (force per unit/s).</summary>
    public float cushionDamping = 0.9f;
    public float fuelConsumptionIdle = 0.01f;
    public float fuelConsumptionActive = 0.035f;
}
