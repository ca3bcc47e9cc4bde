/*
 * Runs the craft from input flags and upgrade factors. Awake fetches body and collider from the
 * chassis, sets the layer collision rules and freezes the body's x position; Start then calls
 * ApplyUpgrades, whose Setup turns the factors into speed limit, thrust, tilt and down force.
 * FixedUpdate combines those values with go, stop and the tilt flags into forces, while Update
 * uses go and stop for the propeller and its wash. The chassis and the cushion list must be filled
 * before Awake, and Setup can only reach the rigidbody once Awake has found it.
 */
using System.Numerics;
using Quarnel.Engine;
using Quarnel.Engine.Physics;
using Quarnel.Engine.Rendering;

/// <summary>
/// The hovercraft: a rigid chassis floating on air cushions and pushed by a propeller. It shares the vehicle base
/// (identity, prices, upgrades, fuel, driver); its physics step drags it past its speed limit, presses it down onto
/// its cushions and turns throttle, brake and tilt into thrust and torque, thrust weaker and tilt stronger the
/// higher it flies.
/// </summary>
public sealed class HovercraftScript : CarScript
{
    public const int CushionLayer = 12;
    /// <summary>
    /// A groundDistance longer than this would make height jump to 1 where the ray ends instead of
    /// rising to it smoothly.
    /// </summary>
    private const float ProbeLength = 5; // units of the height ray
    private const float FastDrag = 1;
    private const float SlowDrag = 0.3f;
    /// <summary>
    /// Share of the thrust lost at full height: 1 - 0.7 × 1 leaves 30 percent.
    /// </summary>
    private const float HighThrustShare = 0.7f;
    private const float SpinWithThrottle = 2000; // degrees/s
    private const float IdleSpin = 600;

    public HovercraftTuning tuning = new();
    public Transform? propeller;
    public List<HovercraftCushion> cushions = new();
    public float propellerSpeed = IdleSpin;
    public Rigidbody2D? chassisBody;
    public Collider2D? chassisCollider;
    /// <summary>
    /// Mask of the layers the cushion layer collides with; the height ray in FixedUpdate hits
    /// these.
    /// </summary>
    public int layerToIgnore;
    public Vector2 baseCenterOfMass;
    public float speedLimit;
    public float acceleration;
    public float downForce;
    public float tiltForce;
    public float groundDistance = 2;
    /// <summary>0 on the ground, 1 at the ground distance and above.</summary>
    public float height;
    /// <summary>Share of the full thrust pushed on the last step (0 without throttle or brake).</summary>
    public float thrust;
    public ParticleSystem? wash;
    private float propellerAngle;

    public override Transform? player => chassis?.Transform;

    /// <summary>
    /// Asks the hull collider, not the cushions, so a craft floating clear of the ground is not on
    /// it.
    /// </summary>
    public override bool onGround => chassisCollider?.IsTouchingLayers(1 << TerrainScript.GroundLayer) ?? false;

    protected override void Awake()
    {
        chassisBody = chassis?.GetComponent<Rigidbody2D>();
        chassisCollider = chassis?.GetComponent<Collider2D>();
        // Takes the middle of the bounding box, not the mean of the points: x values from -1 to 3
        // give 1 however the points are spread. Without points the centre keeps the value it had.
        if (chassisCollider is PolygonCollider2D { Points.Length: > 0 } polygon)
        {
            var min = new Vector2(float.MaxValue);
            var max = new Vector2(float.MinValue);
            foreach (var p in polygon.Points)
            {
                min = Vector2.Min(min, p);
                max = Vector2.Max(max, p);
            }
            chassisLocalCenter = new Vector3((min + max) / 2, 0);
        }
        // These rules belong to the physics world and not to this craft. The vehicle and driver
        // pair is switched back on in ReleaseCharacter.
        Physics2D.IgnoreLayerCollision(RustyScript.VehicleLayer, RustyScript.DriverLayer, true);
        Physics2D.IgnoreLayerCollision(RustyScript.DriverLayer, RustyScript.DriverLayer, true);
        // The cushions feel only the ground and water.
        for (var layer = 0; layer < 32; layer++)
        {
            Physics2D.IgnoreLayerCollision(CushionLayer, layer, layer is not (TerrainScript.GroundLayer or WaterScript.WaterLayer));
        }
        // Must follow the loop above, because the mask is read from the collision rules it has
        // just set.
        layerToIgnore = Physics2D.GetLayerCollisionMask(cushions.Count > 0 ? cushions[0].GameObject.Layer : CushionLayer);
        foreach (var cushion in cushions)
        {
            cushion.body = chassisBody;
        }
        if (chassisBody is not null)
        {
            // Holds the craft in place along x until Unleash clears the flag; the OR keeps other
            // constraints.
            chassisBody.Constraints |= RigidbodyConstraints2D.FreezePositionX;
        }
    }

    protected override void Start()
    {
        ApplyUpgrades();
        if (chassisBody is not null)
        {
            chassisBody.Velocity = Vector2.Zero;
            chassisBody.AngularVelocity = 0;
        }
    }

    public override void ApplyUpgrades()
    {
        // The base goes first so that Setup works with the upgrade factors as the base leaves
        // them.
        base.ApplyUpgrades();
        Setup();
    }

    /// <summary>Puts the upgrade factors into the physics: speed limit, thrust, tilt, down force, height, drag, balance.</summary>
    public void Setup()
    {
        var t = tuning;
        // Factor 0 gives the minimum and 1 the maximum; with the default 11 and 18, a factor of
        // 0.5 gives 14.5.
        speedLimit = Lerp(t.minSpeed, t.maxSpeed, engineUpdate);
        acceleration = Lerp(t.minAcceleration, t.maxAcceleration, fwdUpdate);
        tiltForce = Lerp(t.minTiltForce, t.maxTiltForce, suspensionUpdate);
        downForce = Lerp(t.minDownForce, t.maxDownForce, suspensionUpdate);
        groundDistance = Lerp(t.minGroundDistance, t.maxGroundDistance, suspensionUpdate);
        foreach (var cushion in cushions)
        {
            cushion.autoAdjustInAir = suspensionUpdate * t.autoTilt * 0.002f;
        }
        if (chassisBody is not null)
        {
            chassisBody.AngularDrag = Lerp(t.minAngularDamping, t.maxAngluarDamping, suspensionUpdate);
            // Computed from the stored base, so running Setup again does not push the centre
            // further each time.
            chassisBody.CenterOfMass = baseCenterOfMass + new Vector2(t.centerOfMassDelta[0], t.centerOfMassDelta[1]) * suspensionUpdate;
        }
    }

    protected override void FixedUpdate()
    {
        base.FixedUpdate();
        // Cleared before the early returns, so that a step without thrust does not keep the last
        // value.
        thrust = 0;
        if (chassisBody is null || chassisBody.BodyType != RigidbodyType2D.Dynamic)
        {
            return;
        }
        // The limit is soft: thrust still acts above it, only against stronger drag. The length
        // counts falling speed as well.
        chassisBody.Drag = chassisBody.Velocity.Length() > speedLimit ? FastDrag : SlowDrag;
        var ray = Physics2D.Raycast(chassisBody.Position, -Vector2.UnitY, ProbeLength, layerToIgnore);
        // The cube keeps height low near the ground: at half the ground distance it is 0.125. A
        // ray that hits nothing, or reports distance 0, counts as full height.
        var h = ray && ray.Distance > 0 ? MathF.Pow(ray.Distance / groundDistance, 3) : 1;
        height = Math.Clamp(h, 0, 1);
        // Applied before the input check, so it also presses on a craft that is coasting.
        chassisBody.AddForce(new Vector2(0, -downForce));
        if (!(go || stop || tiltForwards || tiltBackwards))
        {
            return;
        }
        // Any of the four inputs frees the craft, and it happens before the forces so that the
        // push can move it along x.
        Unleash();
        // With acceleration 9, tiltForce 2.5 and height 0.5, push is 5.85 and torque 1.25.
        var push = acceleration * (1 - HighThrustShare * height);
        var torque = tiltForce * height;
        var right = Right2D();
        // With extended controls, tilting has its own inputs. Otherwise throttle also raises the
        // nose and brake lowers it, and the tilt flags alone add no force.
        if (extendedControls)
        {
            if (go)
            {
                chassisBody.AddForce(right * push);
            }
            if (stop)
            {
                chassisBody.AddForce(-right * push);
            }
            if (tiltForwards)
            {
                chassisBody.AddTorque(-torque);
            }
            if (tiltBackwards)
            {
                chassisBody.AddTorque(torque);
            }
        }
        else
        {
            if (go)
            {
                chassisBody.AddForce(right * push);
                chassisBody.AddTorque(torque);
            }
            if (stop)
            {
                chassisBody.AddForce(-right * push);
                chassisBody.AddTorque(-torque);
            }
        }
        // Throttle and brake together cancel out, so they report 0; one alone reports 1 on the
        // ground down to 0.3 at full height.
        thrust = (go || stop) && !(go && stop) ? 1 - HighThrustShare * height : 0;
    }

    protected override void Update()
    {
        // Brake wins over throttle when both are held, so the propeller then spins backwards.
        propellerSpeed = go ? (stop ? -SpinWithThrottle : SpinWithThrottle) : stop ? -SpinWithThrottle : IdleSpin;
        if (propeller is not null)
        {
            // Wrapped into 0 to 360 so the angle cannot grow without end; turning back from 0 by
            // 40 degrees gives 320.
            propellerAngle = Mathf.Repeat(propellerAngle + propellerSpeed * Time.DeltaTime, 360);
            propeller.LocalEulerAngles = new Vector3(0, 0, propellerAngle);
        }
        if (wash is not null)
        {
            wash.EmissionRate = go || stop ? 18 : 0;
        }
    }

    public override void Unleash()
    {
        // FixedUpdate calls this on every step with input, but the constraint is cleared only on
        // leaving the parked state.
        if (chassisBody is not null && parked)
        {
            chassisBody.Constraints &= ~RigidbodyConstraints2D.FreezePositionX;
        }
        parked = false;
    }

    /// <summary>The craft settles onto its skirt: every cushion goes flat. It does not park.</summary>
    public override void Stop()
    {
        foreach (var cushion in cushions)
        {
            cushion.flat = true;
        }
    }

    public override void SetParticleColor(Color color)
    {
        foreach (var cushion in cushions)
        {
            cushion.cTerrain = color.WithAlpha(0.7f);
        }
    }

    public override void ReleaseCharacter()
    {
        GameObject.GetComponent<DriverRagdoll>()?.Release(chassisBody);
        // Undoes the rule from Awake so that the released driver can collide with the vehicle.
        Physics2D.IgnoreLayerCollision(RustyScript.VehicleLayer, RustyScript.DriverLayer, false);
        base.ReleaseCharacter();
    }

    /// <summary>
    /// The craft's forward direction from its rotation in degrees: 0 gives (1, 0) and 90 gives (0,
    /// 1). Without a body it is (1, 0).
    /// </summary>
    private Vector2 Right2D()
    {
        var a = (chassisBody?.Rotation ?? 0) * Mathf.Deg2Rad;
        return new Vector2(MathF.Cos(a), MathF.Sin(a));
    }

    private static float Lerp(float min, float max, float factor) => min + (max - min) * factor;
}
