/*
 * Builds the car, ragdoll driver, ground and coins as game objects with engine components, then
 * steps the physics world by itself, without running whole host frames. The constructor needs a
 * live EngineHost before it creates objects, and it syncs the world once everything is in place.
 * Body creates each moving object and records its start, which Restart uses once per lap. Dispose
 * shuts the host down and removes its temporary data folder.
 */
using System.Numerics;
using Quarnel.Engine;
using Quarnel.Engine.Physics;
using static Quarnel.Benchmarks.Physics.VehicleSceneLayout;

namespace Quarnel.Benchmarks.Physics;

/// <summary>The benchmark scene built from engine components, stepped the way the host steps it.</summary>
internal sealed class FacadeVehicleScene : IDisposable
{
    private readonly EngineHost _host;
    private readonly string _dataDir;
    /// <summary>
    /// The chassis has to be entry 0, because ChassisPosition and ChassisRotationDegrees read that
    /// entry.
    /// </summary>
    private readonly List<(Rigidbody2D Body, Vector2 Start)> _vehicle = new();
    private readonly PhysicsWorld _world;
    private int _steps;

    public FacadeVehicleScene()
    {
        _dataDir = Path.Combine(Path.GetTempPath(), "quarnel-bench-" + Guid.NewGuid().ToString("N"));
        _host = new EngineHost(new EngineOptions { DataDirectory = _dataDir, LogToConsole = false });

        var terrain = new GameObject("terrain") { Layer = GroundLayer };
        var edge = terrain.AddComponent<EdgeCollider2D>();
        edge.Points = TerrainPoints();
        edge.SharedMaterial = new PhysicsMaterial2D("ground", 0.9f);
        // Hands the ground's contacts to the PlatformEffector2D added below, the counterpart of
        // the one-way contact callback in the direct scene.
        edge.UsedByEffector = true;
        terrain.AddComponent<PlatformEffector2D>();

        for (var i = 0; i < CoinCount; i++)
        {
            var coin = new GameObject("coin") { Layer = CoinLayer };
            coin.Transform.Position = new Vector3(Coin(i), 0);
            var c = coin.AddComponent<CircleCollider2D>();
            c.Radius = CoinRadius;
            c.IsTrigger = true;
        }

        var chassis = Body("chassis", ChassisStart, VehicleLayer, ChassisMass);
        chassis.GameObject.AddComponent<BoxCollider2D>().Size = ChassisSize;
        foreach (var offset in WheelOffsets)
        {
            var wheel = Body("wheel", ChassisStart + offset, VehicleLayer, WheelMass);
            var circle = wheel.GameObject.AddComponent<CircleCollider2D>();
            circle.Radius = WheelRadius;
            circle.SharedMaterial = new PhysicsMaterial2D("tyre", 0.9f);
            var joint = chassis.GameObject.AddComponent<WheelJoint2D>();
            joint.ConnectedBody = wheel;
            // The joint sits on the chassis object, so the anchor is the wheel's offset from the
            // chassis centre and not a world position.
            joint.Anchor = offset;
            joint.Suspension = new JointSuspension2D(SuspensionFrequency, SuspensionDamping);
            joint.UseMotor = true;
            // Motor speed is passed in degrees per second here, while the direct scene converts
            // the same constant to radians.
            joint.Motor = new JointMotor2D(MotorSpeedDegrees, MotorTorque);
        }

        var parts = new List<Rigidbody2D>();
        foreach (var part in Ragdoll)
        {
            var rb = Body(part.Name, ChassisStart + part.Offset, DriverLayer, PartMass);
            if (part.Circle)
            {
                rb.GameObject.AddComponent<CircleCollider2D>().Radius = part.Size.X;
            }
            else
            {
                rb.GameObject.AddComponent<BoxCollider2D>().Size = part.Size;
            }
            var hinge = rb.GameObject.AddComponent<HingeJoint2D>();
            // Parents are looked up among the parts already added, so the table must list a parent
            // before its children; −1 means the chassis.
            hinge.ConnectedBody = part.Parent < 0 ? chassis : parts[part.Parent];
            // Both table values are measured from the chassis centre, while this joint sits on the
            // part, so the difference gives the anchor relative to the part. For "body" that is
            // (0, 0.6) − (0, 0.9) = (0, −0.3), the bottom edge of its 0.6-high box.
            hinge.Anchor = part.Hinge - part.Offset;
            hinge.UseLimits = true;
            hinge.Limits = new JointAngleLimits2D(-20f, 20f);
            parts.Add(rb);
        }
        // These two pairs match the masks of the direct scene: the driver passes through the
        // vehicle and through its own overlapping parts but still meets the other layers.
        Physics2D.IgnoreLayerCollision(VehicleLayer, DriverLayer, true);
        Physics2D.IgnoreLayerCollision(DriverLayer, DriverLayer, true);
        _world = PhysicsWorld.Require();
        _world.Sync();
    }

    public Vector2 ChassisPosition => _vehicle[0].Body.Position;

    public float ChassisRotationDegrees => _vehicle[0].Body.Rotation;

    /// <summary>One physics step as the host runs it (sync, effectors, engine step, poses, contacts, callbacks).</summary>
    public void Step()
    {
        // Counting starts at 1, so the car restarts on calls 1500, 3000 and so on, just before
        // that call's physics step, in the same rhythm as the direct scene.
        if (++_steps % StepsPerLap == 0)
        {
            Restart();
        }
        _world.FixedStep(StepSeconds);
    }

    /// <summary>
    /// The host goes first because it was given this folder as its data directory. A missing folder
    /// is ignored as well, since DirectoryNotFoundException is an IOException; a leftover folder
    /// does not fail the benchmark.
    /// </summary>
    public void Dispose()
    {
        _host.Dispose();
        try
        {
            Directory.Delete(_dataDir, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>
    /// Adds no collider; the caller attaches one to the returned body's game object. Mass is set
    /// directly here, so no density has to be worked out from the shape's area.
    /// </summary>
    private Rigidbody2D Body(string name, Vector2 at, int layer, float mass)
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.Position = new Vector3(at, 0);
        var rb = go.AddComponent<Rigidbody2D>();
        rb.Mass = mass;
        rb.AngularDrag = 0.05f;
        _vehicle.Add((rb, at));
        return rb;
    }

    /// <summary>
    /// Position, rotation and both velocities are reset for all recorded bodies together, so the
    /// joints find their two ends in the same relative places as at the start.
    /// </summary>
    private void Restart()
    {
        foreach (var (body, start) in _vehicle)
        {
            body.Position = start;
            body.Rotation = 0f;
            body.Velocity = Vector2.Zero;
            body.AngularVelocity = 0f;
        }
    }
}
