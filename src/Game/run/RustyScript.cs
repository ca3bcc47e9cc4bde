/*
 * Drives the car through its two wheel joints, with upgrades setting its strengths and the held
 * controls choosing what it does. Awake finds the bodies, colliders and particle systems, and
 * Start leads through ApplyUpgrades to Setup, which turns tuning and upgrade factors into the
 * motors, springs and air torque kept in fields. FixedUpdate then only picks among these: it
 * releases last step's motors, engages those the controls ask for, and finally gives an axle left
 * without drive a small resisting motor. That order matters, because ResistAxle leaves an axle
 * alone when it already has a motor with torque.
 */
using System.Numerics;
using Quarnel.Engine;
using Quarnel.Engine.Physics;
using Quarnel.Engine.Rendering;

/// <summary>
/// The wheeled vehicle: turns throttle, brake and tilt into axle motors and chassis torque on every physics step.
/// Each axle is a wheel joint on the chassis; its suspension is the spring (frequency, damping, rest distance as
/// the anchor's offset below the wheel's mount) and its motor is the axle motor.
/// </summary>
public partial class RustyScript : CarScript
{
    public const int VehicleLayer = 8;
    public const int DriverLayer = 9;
    /// <summary>
    /// A bit mask with the ground layer's bit set, not a layer number like the two above;
    /// UpdateDust uses it to ask for ground contact alone.
    /// </summary>
    public const int GroundMask = 1 << TerrainScript.GroundLayer;
    /// <summary>
    /// Goes into stopEngineMax, which Engage gives to the rear axle; the front brakes with
    /// stopEngine, limited to the engine's torque.
    /// </summary>
    private const float BrakeTorque = 10000;
    private const float ForwardBrakeSpeed = 1; // units/s: faster than this, the brake input brakes instead of reversing
    private const float SuspensionTravel = 0.3f; // units from the wheel's mount down to its authored rest place
    private const float PullingSmokeLifetime = 0.3f;
    private const float IdleSmokeLifetime = 0.7f;
    private const float BumpStopStart = 0.45f; // fraction of the travel to the mount where the spring starts to stiffen
    private const float BumpStopStiffening = 4f; // the spring's frequency is this many times higher at the mount

    public VehicleTuning tuning = new();
    public Vector2 baseCenterOfMass;
    public Vector2 downForceVector;
    public bool vehicleOnGround;
    public float rearWheelCircumference;
    public float angularForceInAir;
    public JointMotor2D rearEngineForward;
    public JointMotor2D rearEngineReverse;
    public JointMotor2D frontEngineForward;
    public JointMotor2D frontEngineReverse;
    public JointMotor2D stopEngine;
    public JointMotor2D stopEngineMax;
    public WheelJoint2D? frontAxle;
    public WheelJoint2D? rearAxle;
    public Vector2 frontMount;
    public Vector2 rearMount;
    public Rigidbody2D? chassisBody;
    public Rigidbody2D? frontWheelBody;
    public Rigidbody2D? rearWheelBody;
    public CircleCollider2D? frontWheelCollider;
    public CircleCollider2D? rearWheelCollider;
    public ParticleSystem? rearDust;
    public ParticleSystem? smoke;
    public bool smokeParticlesEnabled;
    public List<Joint2D> characterJoints = new();
    private bool headlights;
    /// <summary>
    /// Cleared in each physics step and set again only where an engine motor is engaged, so braking
    /// alone leaves it false.
    /// </summary>
    private bool pulling;
    /// <summary>
    /// The unstiffened spring from Setup. StiffenNearTheMount works from this and not from the
    /// joint's current spring, or the stiffening would build up step after step.
    /// </summary>
    private JointSuspension2D rearSpring;
    private JointSuspension2D frontSpring;

    public override Transform? player => chassis?.Transform;

    public override bool onGround => vehicleOnGround;

    public override float speed => chassisBody?.Velocity.Length() ?? 0;

    public override bool enginePulling => pulling;

    /// <summary>
    /// The rear wheel's turning speed as a share of the motor's target: 900 against a target of
    /// 1800 gives 0.5. Direction is dropped, and a target of 0, as before Setup has run, gives 0
    /// instead of a division by zero.
    /// </summary>
    public override float wheelSpeedRatio => rearAxle is null || rearEngineForward.MotorSpeed == 0 ? 0
        : Math.Clamp(MathF.Abs(rearAxle.JointSpeed / rearEngineForward.MotorSpeed), 0, 1);

    public override float speedRatio
    {
        get
        {
            // The motor speed is in degrees per second, so it becomes radians and then, times the
            // radius, road speed: 1800 is about 31.4 rad/s, which at radius 0.5 gives a top speed
            // of about 15.7 units/s.
            var top = MathF.Abs(rearEngineForward.MotorSpeed) * Mathf.Deg2Rad * (rearWheelCollider?.Radius ?? 0);
            return top > 0 ? Math.Clamp(speed / top, 0, 1) : 0;
        }
    }

    protected override void Awake()
    {
        chassisBody = chassis?.GetComponent<Rigidbody2D>();
        frontWheelBody = frontWheel?.GetComponent<Rigidbody2D>();
        rearWheelBody = rearWheel?.GetComponent<Rigidbody2D>();
        frontWheelCollider = frontWheel?.GetComponent<CircleCollider2D>();
        rearWheelCollider = rearWheel?.GetComponent<CircleCollider2D>();
        if (chassis?.GetComponent<PolygonCollider2D>() is { } polygon && polygon.Points.Length > 0)
        {
            // The centre of the polygon's bounding box, not the average of its points: x from -2
            // to 3 and y from 0 to 1 give (0.5, 0.5). With no polygon or no points,
            // chassisLocalCenter keeps the value it had.
            var min = new Vector2(float.MaxValue);
            var max = new Vector2(float.MinValue);
            foreach (var p in polygon.Points)
            {
                min = Vector2.Min(min, p);
                max = Vector2.Max(max, p);
            }
            chassisLocalCenter = new Vector3((min + max) / 2, 0);
        }
        // The driver must not push against the vehicle he sits in. The setting belongs to
        // Physics2D and not to this vehicle, and ReleaseCharacter turns it off, so it is made
        // again here for each new vehicle.
        Physics2D.IgnoreLayerCollision(VehicleLayer, DriverLayer, true);
        Physics2D.IgnoreLayerCollision(DriverLayer, DriverLayer, true);
        // Both brake motors must be filled before the Stop call below, which engages them. Setup
        // later replaces stopEngine, while stopEngineMax is set only here.
        stopEngine = new JointMotor2D(0, tuning.minMotorTorque + tuning.deltaMotorTorque * engineUpdate);
        stopEngineMax = new JointMotor2D(0, BrakeTorque);
        // The particle systems are told apart by their order among the children: the first is the
        // dust, the second the smoke. Reordering them swaps the roles.
        var systems = GameObject.GetComponentsInChildren<ParticleSystem>(includeInactive: true);
        rearDust = systems.Length > 0 ? systems[0] : null;
        smoke = systems.Length > 1 ? systems[1] : null;
        smokeParticlesEnabled = smoke is not null;
        Stop();
    }

    protected override void Start() => ApplyUpgrades();

    protected override void FixedUpdate()
    {
        base.FixedUpdate();
        if (chassisBody is null || frontWheelBody is null || rearWheelBody is null)
        {
            return;
        }
        // Grows with horizontal speed in either direction and points down in the world, however
        // the chassis is turned. Each wheel gets the full force: speed 10 with a coefficient of 2
        // puts 20 on both.
        downForceVector = new Vector2(0, -MathF.Abs(chassisBody.Velocity.X) * tuning.downForceCoeficient);
        if (downForceVector != Vector2.Zero)
        {
            frontWheelBody.AddForce(downForceVector);
            rearWheelBody.AddForce(downForceVector);
        }
        UpdateDust();
        StiffenNearTheMount(rearAxle, rearSpring, rearMount);
        StiffenNearTheMount(frontAxle, frontSpring, frontMount);
        vehicleOnGround = (frontWheelCollider?.IsTouchingLayers() ?? false) || (rearWheelCollider?.IsTouchingLayers() ?? false);
        pulling = false;
        if (go || stop || tiltForwards || tiltBackwards)
        {
            // Clears the motors of the step before, including those of ResistAxle, so an axle not
            // engaged below ends up free. It also ends parking, so touching a control is enough to
            // drive off.
            Unleash();
            var forwardSpeed = Vector2.Dot(chassisBody.Velocity, Right2D());
            if (extendedControls)
            {
                if (go)
                {
                    Engage(frontEngineForward, rearEngineForward);
                    pulling = true;
                }
                // Read after go, so with both held the motors engaged here replace the forward
                // ones.
                if (stop)
                {
                    if (forwardSpeed > ForwardBrakeSpeed)
                    {
                        Engage(stopEngine, stopEngineMax);
                    }
                    else
                    {
                        Engage(frontEngineReverse, rearEngineReverse);
                        pulling = true;
                    }
                }
                if (tiltForwards)
                {
                    chassisBody.AddTorque(-angularForceInAir);
                }
                if (tiltBackwards)
                {
                    chassisBody.AddTorque(angularForceInAir);
                }
            }
            else
            {
                if (go)
                {
                    Engage(frontEngineForward, rearEngineForward);
                    pulling = true;
                    if (!vehicleOnGround)
                    {
                        chassisBody.AddTorque(angularForceInAir);
                    }
                }
                if (stop)
                {
                    Engage(frontEngineReverse, rearEngineReverse);
                    // Brings the rotation into the range above -180 up to 180, so 350 becomes -10
                    // and 270 becomes -90. Past -90, with the nose tipped beyond straight down,
                    // the input keeps the reverse motors on whatever the speed.
                    var angle = Mathf.Repeat(chassisBody.Rotation, 360);
                    if (angle > 180)
                    {
                        angle -= 360;
                    }
                    if (angle > -90 && forwardSpeed > ForwardBrakeSpeed)
                    {
                        if (vehicleOnGround)
                        {
                            // Replaces the reverse motors engaged a few lines up, so on the ground
                            // at speed the input brakes.
                            Engage(stopEngine, stopEngineMax);
                        }
                        else
                        {
                            // In the air the reverse motors stay on: the engine pulls, and its smoke shows it.
                            chassisBody.AddTorque(-angularForceInAir);
                            pulling = true;
                        }
                    }
                    else
                    {
                        pulling = true;
                        if (!vehicleOnGround)
                        {
                            chassisBody.AddTorque(-angularForceInAir);
                        }
                    }
                }
            }
        }
        else if (!parked)
        {
            // Without input, last step's resistance motors must go, or ResistAxle would take them
            // for a drive and keep their old torque. A parked vehicle skips this and holds the
            // motors it has.
            Unleash();
        }
        ApplyRollingResistance();
        if (smokeParticlesEnabled && smoke is not null)
        {
            smoke.StartLifetime = pulling ? PullingSmokeLifetime : IdleSmokeLifetime;
            smoke.EmissionRate = pulling ? 20 : 10;
        }
    }

    public override void ApplyUpgrades()
    {
        base.ApplyUpgrades();
        Setup();
    }

    /// <summary>Puts the upgrade factors into the physics: friction, motors, springs, drag and air control.</summary>
    public void Setup()
    {
        // Does nothing until Awake has found the chassis body and both wheel colliders. Values are
        // worked out afresh from tuning and the base fields, so repeated calls do not add up.
        if (chassisBody is null || frontWheelCollider is null || rearWheelCollider is null)
        {
            return;
        }
        var t = tuning;
        rearWheelCircumference = rearWheelCollider.Transform.LossyScale.X * rearWheelCollider.Radius * MathF.Tau;
        // The upgrade factor blends between the two limits: 1 and 2 at a factor of 0.5 give 1.5.
        // The other tuning pairs used here are a minimum and an amount to add, not a maximum.
        var tyre = new PhysicsMaterial2D("tyre", t.minWheelFriction + (t.maxWheelFriction - t.minWheelFriction) * tiresUpdate);
        foreach (var c in new[] { frontWheelCollider, rearWheelCollider })
        {
            c.Enabled = false;
            c.SharedMaterial = tyre;
            c.Enabled = true;
        }
        var speed = t.minMotorSpeed + t.deltaMotorSpeed * engineUpdate;
        var torque = t.minMotorTorque + t.deltaMotorTorque * engineUpdate;
        rearEngineForward = new JointMotor2D(speed, torque);
        rearEngineReverse = new JointMotor2D(-speed, torque);
        // Makes both tyres run at the same surface speed: with radius 0.5 at the rear and 0.4 in
        // front, the front motor turns 1.25 times as fast. fwdUpdate scales only the front torque;
        // at 0 the front axle is not driven and ResistAxle treats it as free.
        var ratio = rearWheelCollider.Radius / frontWheelCollider.Radius;
        frontEngineForward = new JointMotor2D(speed * ratio, torque * fwdUpdate);
        frontEngineReverse = new JointMotor2D(-speed * ratio, torque * fwdUpdate);
        stopEngine = new JointMotor2D(0, torque);
        var damping = t.minSuspensionDamping + suspensionUpdate * t.deltaSuspensionDamping;
        if (rearAxle is not null)
        {
            rearSpring = new JointSuspension2D(t.minRearSuspFreq + suspensionUpdate * t.deltaRearSuspFreq, damping);
            rearAxle.Suspension = rearSpring;
            // The length set here is also the travel that StiffenNearTheMount reads back as mount
            // height minus anchor height, so changing it moves the point where stiffening starts.
            rearAxle.Anchor = rearMount - new Vector2(0, t.minRearSuspLength + suspensionUpdate * t.deltaRearSuspLength);
        }
        if (frontAxle is not null)
        {
            frontSpring = new JointSuspension2D(t.minFrontSuspFreq + suspensionUpdate * t.deltaFrontSuspFreq, damping);
            frontAxle.Suspension = frontSpring;
            frontAxle.Anchor = frontMount - new Vector2(0, t.minFrontSuspLength + suspensionUpdate * t.deltaFrontSuspLength);
        }
        chassisBody.AngularDrag = t.minVehicleAngularDamping + suspensionUpdate * t.deltaVehicleAngluarDamping;
        angularForceInAir = t.minAngularForceInAir + t.deltaAngularForceInAir * suspensionUpdate;
        chassisBody.CenterOfMass = baseCenterOfMass + new Vector2(t.centerOfMassDelta[0], t.centerOfMassDelta[1]) * suspensionUpdate;
    }

    public override void Unleash()
    {
        if (frontAxle is not null)
        {
            frontAxle.UseMotor = false;
        }
        if (rearAxle is not null)
        {
            rearAxle.UseMotor = false;
        }
        parked = false;
    }

    /// <summary>
    /// Engages the brakes but does not set parked; unless that is set, the next FixedUpdate without
    /// input releases them again.
    /// </summary>
    public override void Stop() => Engage(stopEngine, stopEngineMax);

    public override void SetParticleColor(Color color)
    {
        if (rearDust is not null)
        {
            rearDust.StartColor = color;
            rearDust.EndColor = color.WithAlpha(0);
        }
    }

    public override void ReleaseCharacter()
    {
        // The joints holding the driver are switched off and the ragdoll is released with the
        // chassis body, then driver and vehicle may collide. Collisions between the driver's own
        // parts stay off.
        foreach (var joint in characterJoints)
        {
            joint.Enabled = false;
        }
        GameObject.GetComponent<DriverRagdoll>()?.Release(chassisBody);
        Physics2D.IgnoreLayerCollision(VehicleLayer, DriverLayer, false);
        base.ReleaseCharacter();
    }

    public void EnableHeadlights(bool turnOn)
    {
        headlights = turnOn;
        foreach (var light in vehicleLights)
        {
            if (light is not null && light != null)
            {
                light.SetActive(turnOn);
            }
        }
    }

    public bool headlightsOn => headlights;

    private void Engage(JointMotor2D front, JointMotor2D rear)
    {
        if (frontAxle is not null)
        {
            frontAxle.Motor = front;
            frontAxle.UseMotor = true;
        }
        if (rearAxle is not null)
        {
            rearAxle.Motor = rear;
            rearAxle.UseMotor = true;
        }
    }

    /// <summary>
    /// Rolling resistance and air drag: an axle that no motor drives gets a motor held at zero speed with a small
    /// torque (a friction that never reverses the wheel), weak while rolling so coasting stays free and rising
    /// toward a standstill so the vehicle comes to rest on level ground and in a valley; the chassis meets air
    /// drag that grows with the square of its speed.
    /// </summary>
    private void ApplyRollingResistance()
    {
        if (chassisBody is null || frontWheelCollider is null || rearWheelCollider is null)
        {
            return;
        }
        var t = tuning;
        var velocity = chassisBody.Velocity;
        var speed = velocity.Length();
        // Is 1 at a standstill and falls to 0 at rollingResistanceSpeed; the floor of 0.01
        // prevents a division by zero. With shares of 0.01 rolling and 0.05 still, half that speed
        // gives 0.03.
        var still = MathF.Max(0, 1 - speed / MathF.Max(0.01f, t.rollingResistanceSpeed));
        var share = t.rollingResistance + (t.rollingResistanceStill - t.rollingResistance) * still;
        var weight = VehicleMass() * Physics2D.Gravity.Length();
        // Each axle carries half the weight, and force times wheel radius gives the torque: a
        // share of 0.03, a weight of 100 and a radius of 0.5 make 0.75.
        ResistAxle(rearAxle, share * weight / 2 * rearWheelCollider.Radius);
        ResistAxle(frontAxle, share * weight / 2 * frontWheelCollider.Radius);
        if (t.airDrag > 0 && speed > 0.01f)
        {
            // Velocity times speed gives the square while keeping the direction. The mass factor
            // makes the slowing independent of weight: an airDrag of 0.01 at speed 10 slows the
            // whole vehicle by 1 unit/s².
            chassisBody.AddForce(-velocity * speed * t.airDrag * VehicleMass());
        }
    }

    private void ResistAxle(WheelJoint2D? axle, float torque)
    {
        // A motor that is on but has no torque counts as undriven, which is how a front axle
        // without drive still gets resistance.
        if (axle is null || (axle.UseMotor && axle.Motor.MaxMotorTorque > 0))
        {
            return;
        }
        axle.Motor = new JointMotor2D(0, torque);
        axle.UseMotor = true;
    }

    /// <summary>
    /// A progressive spring: past <see cref="BumpStopStart"/> of the travel up to its mount the wheel's spring
    /// stiffens and damps harder, so a soft suspension shows travel on bumps and still never bottoms out on a
    /// hard landing (the joint's own spring stays implicit, so this is stable at any stiffness).
    /// </summary>
    private static void StiffenNearTheMount(WheelJoint2D? axle, JointSuspension2D spring, Vector2 mount)
    {
        if (axle is null || spring.Frequency <= 0)
        {
            return;
        }
        var travel = mount.Y - axle.Anchor.Y;
        var start = travel * BumpStopStart;
        // Is 0 up to the start point, 1 at the mount and at most 1.5 beyond it. With a travel of
        // 0.3 the start is 0.135, so a translation of 0.2175 gives 0.5: frequency times 1.75 and
        // damping times 3. At the mount the factors are 4 and 5.
        var into = travel > start ? Math.Clamp((axle.JointTranslation - start) / (travel - start), 0, 1.5f) : 0;
        var frequency = spring.Frequency * (1 + (BumpStopStiffening - 1) * into * into);
        var damping = spring.DampingRatio * (1 + 4 * into);
        // Compared with what the joint has now, so it is written only on a noticeable change,
        // which includes the way back to the plain spring.
        if (MathF.Abs(axle.Suspension.Frequency - frequency) > 0.01f || MathF.Abs(axle.Suspension.DampingRatio - damping) > 0.01f)
        {
            axle.Suspension = new JointSuspension2D(frequency, damping, spring.Angle);
        }
    }

    private float VehicleMass() => (chassisBody?.Mass ?? 0) + (frontWheelBody?.Mass ?? 0) + (rearWheelBody?.Mass ?? 0);

    private Vector2 Right2D()
    {
        // The chassis's own forward axis in world space. FixedUpdate projects the velocity on it,
        // so rolling backwards gives a negative speed and never counts as fast enough to brake.
        var a = (chassisBody?.Rotation ?? 0) * Mathf.Deg2Rad;
        return new Vector2(MathF.Cos(a), MathF.Sin(a));
    }

    private void UpdateDust()
    {
        if (rearDust is null || rearWheelBody is null || rearWheelCollider is null)
        {
            return;
        }
        // Tyre surface speed, raised by a tenth, minus the wheel's real speed. A circumference of
        // 3 at 1200 degrees per second gives 11; at a real speed of 10 the spin is 1 and the
        // emission rate 8. A wheel rolling without slip therefore still raises a little dust, and
        // a locked, sliding one none.
        var spin = MathF.Abs(rearWheelCircumference * 1.1f * rearWheelBody.AngularVelocity / 360) - rearWheelBody.Velocity.Length();
        if (rearWheelCollider.IsTouchingLayers(GroundMask) && spin > 0)
        {
            rearDust.EmissionRate = spin * 8;
            rearDust.StartSpeed = spin;
        }
        else
        {
            rearDust.EmissionRate = 0;
        }
    }
}
