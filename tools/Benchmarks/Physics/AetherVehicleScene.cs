/*
 * Builds a car with a ragdoll driver on a chain-shaped ground directly in the Aether physics world
 * and advances it one fixed step per call. The constructor creates ground, coins, chassis, wheels
 * and driver from the shared layout numbers, passing moving bodies through Body, which sets mass
 * and filter and records the start position. Step uses those records to put the car back once per
 * lap before stepping the world. During a step the world calls OneWay for touching contacts.
 */
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using nkast.Aether.Physics2D.Dynamics.Joints;
using static Quarnel.Benchmarks.Physics.VehicleSceneLayout;
using AetherWorld = nkast.Aether.Physics2D.Dynamics.World;

namespace Quarnel.Benchmarks.Physics;

/// <summary>The benchmark scene written straight against the physics engine: the cost floor of the facade.</summary>
internal sealed class AetherVehicleScene
{
    private readonly AetherWorld _world;
    /// <summary>
    /// Entry 0 must be the chassis, since both chassis properties read it; the constructor
    /// therefore creates the chassis before any wheel or driver part.
    /// </summary>
    private readonly List<(Body Body, Vector2 Start)> _vehicle = new();
    private readonly Fixture _terrain;
    private int _steps;

    public AetherVehicleScene()
    {
        _world = new AetherWorld(new Vector2(0f, -9.81f));
        // No count can exceed int.MaxValue, so these three stages stay on the calling thread.
        _world.ContactManager.VelocityConstraintsMultithreadThreshold = int.MaxValue;
        _world.ContactManager.PositionConstraintsMultithreadThreshold = int.MaxValue;
        _world.ContactManager.CollideMultithreadThreshold = int.MaxValue;

        var ground = _world.CreateBody(Vector2.Zero, 0f, BodyType.Static);
        var vertices = new Vertices(TerrainPoints().Select(p => new Vector2(p.X, p.Y)));
        _terrain = ground.CreateChainShape(vertices);
        _terrain.Friction = 0.9f;
        Filter(_terrain, GroundLayer);
        // One-way ground: a contact whose normal points down from the ground is dropped.
        _world.ContactManager.PreSolve = OneWay;

        for (var i = 0; i < CoinCount; i++)
        {
            var c = Coin(i);
            var coin = _world.CreateBody(new Vector2(c.X, c.Y), 0f, BodyType.Static);
            var f = coin.CreateCircle(CoinRadius, 1f);
            f.IsSensor = true;
            Filter(f, CoinLayer);
        }

        var start = new Vector2(ChassisStart.X, ChassisStart.Y);
        // Body takes a density, so mass is divided by area: 4 / (3 × 0.6) ≈ 2.22 for the chassis.
        var chassis = Body(start, ChassisMass / (ChassisSize.X * ChassisSize.Y), b => b.CreateRectangle(ChassisSize.X, ChassisSize.Y, 1f, Vector2.Zero), VehicleLayer);
        foreach (var o in WheelOffsets)
        {
            var offset = new Vector2(o.X, o.Y);
            var wheel = Body(start + offset, WheelMass / (MathF.PI * WheelRadius * WheelRadius), b => b.CreateCircle(WheelRadius, 1f), VehicleLayer);
            wheel.FixtureList[0].Friction = 0.9f;
            // Anchor and axis are in world coordinates (the final true), so bodies must already
            // stand at their start positions. The vertical axis gives up-and-down suspension
            // travel, and the motor speed is converted from degrees to radians: −1500° becomes
            // about −26.2 rad/s.
            var joint = new WheelJoint(chassis, wheel, start + offset, new Vector2(0f, 1f), true)
            {
                Frequency = SuspensionFrequency,
                DampingRatio = SuspensionDamping,
                MotorEnabled = true,
                MotorSpeed = MotorSpeedDegrees * MathF.PI / 180f,
                MaxMotorTorque = MotorTorque,
            };
            _world.Add(joint);
        }
        var parts = new List<Body>();
        foreach (var part in Ragdoll)
        {
            var at = start + new Vector2(part.Offset.X, part.Offset.Y);
            var area = part.Circle ? MathF.PI * part.Size.X * part.Size.X : part.Size.X * part.Size.Y;
            var body = Body(at, PartMass / area, b => part.Circle ? b.CreateCircle(part.Size.X, 1f) : b.CreateRectangle(part.Size.X, part.Size.Y, 1f, Vector2.Zero), DriverLayer);
            // A parent index points into the parts built so far, so a parent has to come before
            // its children in the Ragdoll table; a negative index hangs the part on the chassis.
            var parent = part.Parent < 0 ? chassis : parts[part.Parent];
            var hinge = start + new Vector2(part.Hinge.X, part.Hinge.Y);
            var joint = new RevoluteJoint(parent, body, hinge, hinge, true) { LimitEnabled = true };
            joint.SetLimits(-20f * MathF.PI / 180f, 20f * MathF.PI / 180f);
            _world.Add(joint);
            parts.Add(body);
        }
    }

    public System.Numerics.Vector2 ChassisPosition => new(_vehicle[0].Body.Position.X, _vehicle[0].Body.Position.Y);

    public float ChassisRotationDegrees => _vehicle[0].Body.Rotation * 180f / MathF.PI;

    public void Step()
    {
        // The counter rises first, so the 1500th call resets the car and then steps it. Velocities
        // are cleared too, or the car would carry its old speed into the new lap.
        if (++_steps % StepsPerLap == 0)
        {
            foreach (var (body, start) in _vehicle)
            {
                body.SetTransform(start, 0f);
                body.LinearVelocity = Vector2.Zero;
                body.AngularVelocity = 0f;
            }
        }
        _world.Step(StepSeconds);
    }

    /// <summary>
    /// The shape callback creates its fixture with density 1; the real density is set afterwards,
    /// and ResetMassData is needed for the body's mass and inertia to follow it.
    /// </summary>
    private Body Body(Vector2 at, float density, Func<Body, Fixture> shape, int layer)
    {
        var body = _world.CreateBody(at, 0f, BodyType.Dynamic);
        var f = shape(body);
        f.Shape.Density = density;
        body.ResetMassData();
        body.AngularDamping = 0.05f;
        Filter(f, layer);
        _vehicle.Add((body, at));
        return body;
    }

    /// <summary>
    /// Turns a layer number into a category bit, so layer 8 becomes 1 &lt;&lt; 8 = 256. The mask
    /// starts with all bits set; vehicle fixtures drop the driver's bit, and driver fixtures drop
    /// both the vehicle's and their own.
    /// </summary>
    private static void Filter(Fixture f, int layer)
    {
        f.CollisionCategories = (Category)(1 << layer);
        var mask = -1;
        if (layer == VehicleLayer)
        {
            mask &= ~(1 << DriverLayer);
        }
        if (layer == DriverLayer)
        {
            mask &= ~(1 << VehicleLayer) & ~(1 << DriverLayer);
        }
        f.CollidesWith = (Category)mask;
    }

    private void OneWay(Contact contact, ref Manifold oldManifold)
    {
        var terrainIsA = ReferenceEquals(contact.FixtureA, _terrain);
        if (!terrainIsA && !ReferenceEquals(contact.FixtureB, _terrain))
        {
            return;
        }
        contact.GetWorldManifold(out var normal, out FixedArray2<Vector2> _);
        // The contact normal points from fixture A to fixture B, so its sign is flipped when the
        // ground is B. A normal of (0, −1) with the ground as A gives −1, and the contact is
        // disabled for this step.
        var up = terrainIsA ? normal.Y : -normal.Y;
        if (up < 0f)
        {
            contact.Enabled = false;
        }
    }
}
