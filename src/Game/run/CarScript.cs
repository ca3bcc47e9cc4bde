using System.Numerics;
using Quarnel.Engine;
using Quarnel.Engine.Physics;
using Quarnel.Engine.Rendering;
using Styles;

/// <summary>
/// Base of every drivable vehicle: identity and prices, the four upgrade slots and their factors, the fuel
/// tank, the four inputs and the driver's release.
/// </summary>
public class CarScript : Behaviour, IGhostVehicleSource
{
    public const int MaxUpgradeLevel = 11;

    public string identifier = "";
    public int price;
    public int earlyAccessPrice;
    public int priceGems;
    public bool comingSoon;
    public string gameServicesUnlockAchievement = "";
    public GameObject? chassis;
    public GameObject? frontWheel;
    public GameObject? rearWheel;
    public GameObject? character;
    public List<GameObject> vehicleLights = new();
    /// <summary>Renderers that take the livery's material (the vehicle's paint).</summary>
    public List<MeshRenderer> liveryMeshRenderers = new();
    /// <summary>The livery put on last (null: the paint the vehicle was built with).</summary>
    public VehicleLivery? livery;
    private Dictionary<MeshRenderer, Material?>? _ownPaint;
    /// <summary>Name of the synthesized engine voice ("jeep", "pickup", "dirtbike").</summary>
    public string engineSound = "jeep";
    public Vector3 chassisLocalCenter;
    public bool extendedControls;
    public bool go;
    public bool stop;
    public bool tiltForwards;
    public bool tiltBackwards;
    public bool parked = true;
    public float fuelConsumptionIdle = 0.01f;
    public float fuelConsumptionActive = 0.04f;
    public float maxFuelConsumptionRatio = 1;
    public float minFuelConsumptionRatio = 1;
    public float fuelConsumptionRatio = 1;
    public float remainingFuel = 1;
    public bool driverDown;
    public int[] upgradeParts = [0, 1, 2, 3];
    public int[] upgradeLevels = [1, 1, 1, 1];
    public float engineUpdate;
    public float suspensionUpdate;
    public float tiresUpdate;
    public float fwdUpdate;

    /// <summary>The object the camera follows and the ghost tracks.</summary>
    public virtual Transform? player => null;

    public virtual bool onGround => false;

    public bool outOfFuel => remainingFuel <= 0;

    /// <summary>Speed over the ground in units/s (the out-of-fuel prompt waits for it to drop to nothing).</summary>
    public virtual float speed => 0;

    /// <summary>The engine drives the wheels this step (for its voice).</summary>
    public virtual bool enginePulling => go;

    /// <summary>The driven wheel's speed relative to its motor's top speed, 0…1 (for the engine's voice).</summary>
    public virtual float wheelSpeedRatio => 0;

    /// <summary>The vehicle's speed relative to its top speed, 0…1.</summary>
    public virtual float speedRatio => 0;

    /// <summary>World position of the chassis centre; pick-ups fly to it.</summary>
    public Vector3 chassisCenter => chassis is null ? Transform.Position : chassis.Transform.TransformPoint(chassisLocalCenter);

    /// <summary>The chassis' z angle in degrees.</summary>
    public float chassisAngle => chassis is null ? 0 : chassis.Transform.EulerAngles.Z;

    string IGhostVehicleSource.GhostIdentifier => identifier;

    Transform? IGhostVehicleSource.GhostChassis => player;

    void IGhostVehicleSource.GhostUnleash() => Unleash();

    protected override void FixedUpdate()
    {
        if (parked)
        {
            return;
        }
        var rate = go || stop || tiltForwards ? fuelConsumptionActive : fuelConsumptionIdle;
        remainingFuel = MathF.Max(0, remainingFuel - rate * Time.DeltaTime * fuelConsumptionRatio);
    }

    public void SetUpgradeLevels(int u0, int u1, int u2, int u3)
    {
        upgradeLevels = [u0, u1, u2, u3];
        ApplyUpgrades();
    }

    public virtual void ApplyUpgrades()
    {
        for (var i = 0; i < 4; i++)
        {
            upgradeLevels[i] = Math.Clamp(upgradeLevels[i], 1, MaxUpgradeLevel);
            ApplyUpgrade(i, (upgradeLevels[i] - 1) / 10f);
        }
    }

    public virtual void ApplyUpgrade(int upgrade, float value)
    {
        switch (upgradeParts[upgrade])
        {
            case 0: engineUpdate = value; break;
            case 1: suspensionUpdate = value; break;
            case 2: tiresUpdate = value; break;
            case 3: fwdUpdate = value; break;
            case 4: fuelConsumptionRatio = maxFuelConsumptionRatio - (maxFuelConsumptionRatio - minFuelConsumptionRatio) * value; break;
        }
    }

    public void Refuel() => remainingFuel = 1;

    /// <summary>Lets the driver go: the ragdoll falls free and the run controller sees the crash.</summary>
    public virtual void ReleaseCharacter() => driverDown = true;

    /// <summary>Puts the livery's material on every livery renderer; a livery without a material puts the own paint back; none changes nothing.</summary>
    public void SetLivery(VehicleLivery? livery)
    {
        if (livery is null)
        {
            return;
        }
        var renderers = PaintRenderers();
        _ownPaint ??= renderers.ToDictionary(r => r, r => r.Material, ReferenceEqualityComparer.Instance as IEqualityComparer<MeshRenderer>);
        foreach (var renderer in renderers)
        {
            renderer.Material = livery.material ?? _ownPaint.GetValueOrDefault(renderer);
        }
        this.livery = livery;
    }

    /// <summary>Sets the body type of every rigid body of the vehicle (the body shop's model stands still).</summary>
    public void SetBodyType(RigidbodyType2D bodyType)
    {
        foreach (var body in GameObject.GetComponentsInChildren<Rigidbody2D>(includeInactive: true))
        {
            body.BodyType = bodyType;
            if (bodyType != RigidbodyType2D.Dynamic)
            {
                body.Velocity = Vector2.Zero;
                body.AngularVelocity = 0;
            }
        }
    }

    /// <summary>The livery renderers; a vehicle that names none paints every renderer whose material is its paint (<see cref="VehicleArt.PaintMaterialName"/>).</summary>
    public List<MeshRenderer> PaintRenderers()
    {
        if (liveryMeshRenderers.Count == 0 && this != null)
        {
            liveryMeshRenderers.AddRange(GameObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true)
                .Where(r => r.Material?.Name == VehicleArt.PaintMaterialName));
        }
        liveryMeshRenderers.RemoveAll(r => r is null || r == null);
        return liveryMeshRenderers;
    }

    public virtual void SetParticleColor(Color color)
    {
    }

    public virtual void Unleash()
    {
    }

    public virtual void Stop()
    {
    }
}
