/*
 * Assembles the scene objects of one vehicle from its parsed data: a root holding the chassis and
 * two wheels as separate physics bodies, joined by wheel joints, with drawn parts and the driver
 * hanging under the chassis. Template wraps Build, which hands hovercraft to their own factory and
 * puts the other kinds together here. The order in Build matters: the wheels exist before the
 * joints that connect them, and the car script exists before the joints, mounts, lamps and driver
 * that are stored on it. Outline, wheel, seat and hand positions share one coordinate space,
 * because the chassis sits at the root's origin. The front of a vehicle is towards positive x.
 */
using System.Numerics;
using Quarnel.Engine;
using Quarnel.Engine.Physics;
using Quarnel.Engine.Rendering;

/// <summary>
/// Builds a vehicle template from its data: chassis, wheels on wheel joints, suspension struts, exhaust and
/// dust, and the ragdoll driver held in the seat by joints.
/// </summary>
public static class VehicleFactory
{
    /// <summary>
    /// Base mass that the ragdoll parts are multiples of: the torso takes 3, the head 1.5 and each
    /// of the eight limb pieces 1, so a driver totals 0.03 * 12.5 = 0.375. Raising it shifts the
    /// balance against the chassis mass, which defaults to 1.2.
    /// </summary>
    private const float DriverPartMass = 0.03f;
    /// <summary>
    /// Radius at driver scale 1; BuildDriver multiplies it by the scale for the collider, the mesh,
    /// the slot size and the hat alike, so these stay in step.
    /// </summary>
    private const float HeadRadius = 0.26f;
    /// <summary>
    /// Height of a strut's mount above the wheel's place. It also sets the strut's drawn length
    /// and, halved, the height of the axle bar pivots.
    /// </summary>
    private const float SuspensionTravel = 0.3f; // must match the default rest distance

    /// <summary>
    /// The lambda holds the data object itself, not a copy, so a change made to it before the
    /// builder runs shows up in the built vehicle.
    /// </summary>
    public static Template Template(VehicleData data) => new(data.identifier, () => Build(data));

    public static GameObject Build(VehicleData data)
    {
        // Leaves before any wheel data is read: Parse checks wheel radii only for the other kinds,
        // and asks a hovercraft for cushions instead.
        if (data.kind == "hovercraft")
        {
            return HovercraftFactory.Build(data);
        }
        var body = data.body;
        var root = new GameObject(data.identifier) { Tag = "Player", Layer = RustyScript.VehicleLayer };
        // Placed at the root's origin, so that root-local wheel positions and chassis-local joint
        // anchors mean the same point. An offset here would pull the wheels away from their
        // anchors.
        var chassis = Part(root, "chassis", Vector2.Zero, RustyScript.VehicleLayer);
        var chassisBody = chassis.AddComponent<Rigidbody2D>();
        chassisBody.Mass = body.chassisMass;
        chassisBody.CollisionDetectionMode = CollisionDetectionMode2D.Continuous;
        chassisBody.Interpolation = RigidbodyInterpolation2D.Interpolate;
        // Each point needs an x and a y. Parse refuses fewer than three points, so the searches
        // for tail and nose below have something to find.
        var outline = body.chassis.Select(p => new Vector2(p[0], p[1])).ToArray();
        chassis.AddComponent<PolygonCollider2D>().Points = outline;
        RunArt.Show(chassis, VehicleArt.ChassisMesh(data));
        // The paint is its own renderer, so that a livery can replace its material.
        var paint = RunArt.Child(chassis, "paint", VehicleArt.PaintMesh(data), Vector3.Zero, VehicleArt.PaintMaterial(data)).GetComponent<MeshRenderer>()!;

        // The wheels are children of the root, beside the chassis and not under it, so each body
        // moves by itself and only the joint ties it to the chassis.
        var rear = Wheel(root, "wheel_rear", body.rearWheel, data);
        var front = Wheel(root, "wheel_front", body.frontWheel, data);

        var car = root.AddComponent<RustyScript>();
        car.identifier = data.identifier;
        car.price = data.price;
        car.priceGems = data.priceGems;
        car.earlyAccessPrice = data.earlyAccessPrice;
        // Cloned so that a change to this car's upgrade slots doesn't reach the shared vehicle
        // data and, through it, later builds.
        car.upgradeParts = (int[])data.upgradeParts.Clone();
        car.engineSound = data.engine;
        car.tuning = data.tuning;
        car.fuelConsumptionIdle = data.tuning.fuelConsumptionIdle;
        car.fuelConsumptionActive = data.tuning.fuelConsumptionActive;
        car.maxFuelConsumptionRatio = data.tuning.maxFuelConsumptionRatio;
        car.minFuelConsumptionRatio = data.tuning.minFuelConsumptionRatio;
        car.chassis = chassis;
        car.liveryMeshRenderers.Add(paint);
        car.frontWheel = front;
        car.rearWheel = rear;
        car.baseCenterOfMass = new Vector2(body.centerOfMass[0], body.centerOfMass[1]);
        chassisBody.CenterOfMass = car.baseCenterOfMass;

        // Runs after the car script is added, because the mount is written straight into its field
        // through the out parameter.
        car.rearAxle = Axle(root, chassis, rear, "axel_rear", body.rearWheel, out car.rearMount, data);
        car.frontAxle = Axle(root, chassis, front, "axel_front", body.frontWheel, out car.frontMount, data);

        // The first particle system is the rear wheel's dust, the second the exhaust.
        var dust = Particles(chassis, "dust", new Vector3(body.rearWheel.position[0], body.rearWheel.position[1] - body.rearWheel.radius + 0.1f, -0.3f));
        // Backwards and up, about (-0.86, 0.51) once normalized, as dust thrown from under the
        // rear wheel.
        dust.Direction = Vector3.Normalize(new Vector3(-1, 0.6f, 0));
        dust.ShapeAngle = 20;
        dust.StartSize = new FloatRange(0.25f, 0.5f);
        dust.StartLifetime = new FloatRange(0.4f, 0.8f);
        dust.EndSizeFactor = 2.2f;
        dust.GravityModifier = 0.15f;
        dust.Drag = 1.5f;
        // Starts silent; no dust appears until the rate is raised while driving.
        dust.EmissionRate = 0;
        // Only the x of the rearmost point is used; the exhaust takes its height from the rear
        // wheel, so an odd hull outline can't lift it.
        var tail = outline.MinBy(p => p.X);
        var smoke = Particles(chassis, "exhaust", new Vector3(tail.X - 0.05f, body.rearWheel.position[1] + 0.1f, 0.2f));
        smoke.Direction = Vector3.Normalize(new Vector3(-1, 0.35f, 0));
        smoke.StartSpeed = new FloatRange(0.6f, 1.2f);
        smoke.StartSize = new FloatRange(0.12f, 0.22f);
        smoke.EndSizeFactor = 3.5f;
        smoke.StartColor = new Color(0.55f, 0.55f, 0.58f, 0.55f);
        smoke.EndColor = new Color(0.75f, 0.75f, 0.78f, 0);
        // Negative, so the smoke drifts up where the dust, with a positive value, settles.
        smoke.GravityModifier = -0.05f;
        // At 10 a second living 0.7 seconds, about 7 puffs exist at once, far below the cap of 80
        // set in Particles.
        smoke.EmissionRate = 10;
        smoke.StartLifetime = 0.7f;

        // The details that make it a machine: headlights, axles to the hubs, an exhaust pipe that shakes with the
        // engine, and a soft shadow on the ground.
        var nose = outline.MaxBy(p => p.X);
        // Lamp height is the average y of the outline points within 0.6 of the nose, plus 0.05.
        // With points (1.5, 0.1) and (1.2, 0.3) there, the lamp lands at (1.38, 0.25). The nose
        // passes its own filter, so the average is never taken over nothing.
        var lampAt = new Vector2(nose.X - 0.12f, outline.Where(p => p.X > nose.X - 0.6f).Average(p => p.Y) + 0.05f);
        Lights.Build(chassis, lampAt, car.vehicleLights);
        // Both pivots lie 0.55 inboard of their wheel, ahead of the rear one and behind the front
        // one, and 0.15 above it. Each bar is therefore about 0.57 long whatever the vehicle.
        AxleBar(chassis, rear, new Vector2(body.rearWheel.position[0] + 0.55f, body.rearWheel.position[1] + SuspensionTravel * 0.5f));
        AxleBar(chassis, front, new Vector2(body.frontWheel.position[0] - 0.55f, body.frontWheel.position[1] + SuspensionTravel * 0.5f));
        // The key names no vehicle because the mesh takes nothing from the data; only the position
        // differs. Vehicle-dependent shapes or colours would need the identifier in the key.
        var pipe = RunArt.Child(chassis, "exhaust pipe", RunArt.Shared("exhaust pipe", () =>
        {
            var b = new MeshBuilder();
            b.Rect(new Vector2(-0.28f, -0.045f), new Vector2(0.04f, 0.045f), 0, new Color(0.55f, 0.56f, 0.6f), new Color(0.32f, 0.33f, 0.36f));
            b.Circle(new Vector2(-0.28f, 0), 0.045f, -0.001f, new Color(0.15f, 0.15f, 0.16f), null, 10);
            return b.ToMesh("exhaust pipe");
        }), new Vector3(tail.X + 0.08f, body.rearWheel.position[1] + 0.1f, 0.15f));
        var shake = pipe.AddComponent<VibratingPartScript>();
        shake.MinRotationLimit = -3f;
        shake.MaxRotationLimit = 3f;
        chassis.AddComponent<BlobShadowProjector>();

        // Needs the finished car script, which receives the driver as its character and is handed
        // to the head's collision script.
        BuildDriver(root, chassis, car, data);
        if (data.kind == "bike")
        {
            var bike = root.AddComponent<DirtBikeScript>();
            bike.rearWheel = rear.Transform;
            bike.rearWheelHandle = root.Transform.Find("axel_rear");
        }
        return root;
    }

    /// <summary>
    /// Creates a tagged child of the root at a root-local position. The parent is set first, so the
    /// position is then read relative to it.
    /// </summary>
    internal static GameObject Part(GameObject root, string name, Vector2 position, int layer)
    {
        var go = new GameObject(name) { Layer = layer, Tag = "Player" };
        go.Transform.SetParent(root.Transform, worldPositionStays: false);
        go.Transform.LocalPosition = new Vector3(position, 0);
        return go;
    }

    /// <summary>
    /// Body and collider sit on the wheel object, while the tyre is a child moved to z -0.55, which
    /// draws it in front of the strut (-0.4) and the axle bar (-0.45) without touching the physics.
    /// </summary>
    private static GameObject Wheel(GameObject root, string name, VehicleWheel wheel, VehicleData data)
    {
        var go = Part(root, name, new Vector2(wheel.position[0], wheel.position[1]), RustyScript.VehicleLayer);
        var rb = go.AddComponent<Rigidbody2D>();
        rb.Mass = wheel.mass;
        rb.Interpolation = RigidbodyInterpolation2D.Interpolate;
        rb.CollisionDetectionMode = CollisionDetectionMode2D.Continuous;
        go.AddComponent<CircleCollider2D>().Radius = wheel.radius;
        var visual = new GameObject("tyre");
        visual.Transform.SetParent(go.Transform, false);
        visual.Transform.LocalPosition = new Vector3(0, 0, -0.55f);
        RunArt.Show(visual, VehicleArt.WheelMesh(data, wheel.radius));
        return go;
    }

    private static WheelJoint2D Axle(GameObject root, GameObject chassis, GameObject wheel, string name, VehicleWheel w, out Vector2 mount, VehicleData data)
    {
        // The joint anchors at the wheel's own place on the chassis and the mount lies 0.3 above
        // it: a wheel at (-1, -0.4) gives a mount at (-1, -0.1).
        var place = new Vector2(w.position[0], w.position[1]);
        mount = place + new Vector2(0, SuspensionTravel);
        var joint = chassis.AddComponent<WheelJoint2D>();
        joint.ConnectedBody = wheel.GetComponent<Rigidbody2D>();
        // Turned off before the anchor is set, so that the wheel's centre stays the connected
        // point instead of one worked out by the engine.
        joint.AutoConfigureConnectedAnchor = false;
        joint.ConnectedAnchor = Vector2.Zero;
        joint.Anchor = place;
        joint.Suspension = new JointSuspension2D(8, 1);
        // The strut: drawn from its mount on the chassis down to the wheel hub.
        var strut = new GameObject(name) { Layer = RustyScript.VehicleLayer };
        strut.Transform.SetParent(chassis.Transform, false);
        strut.Transform.LocalPosition = new Vector3(mount + new Vector2(0, 0.05f), -0.4f);
        // The length of 0.35 covers the travel plus the 0.05 by which the strut starts above its
        // mount, so it just reaches the hub at rest. The mesh's key holds the vehicle but not the
        // length, so front and rear must keep asking for the same one.
        RunArt.Show(strut, VehicleArt.StrutMesh(data, SuspensionTravel + 0.05f));
        strut.AddComponent<SuspensionScript>().wheel = wheel.Transform;
        _ = root;
        return joint;
    }

    /// <summary>A drawn axle from a pivot on the body to the wheel's hub; it swings with the suspension.</summary>
    private static void AxleBar(GameObject chassis, GameObject wheel, Vector2 pivot)
    {
        // Read while the wheel still stands where Part put it; the bar's length is fixed from this
        // resting distance.
        var hub = new Vector2(wheel.Transform.LocalPosition.X, wheel.Transform.LocalPosition.Y);
        var length = Vector2.Distance(pivot, hub);
        var bar = RunArt.Child(chassis, "axle", RunArt.Shared($"axle {length:0.00}", () =>
        {
            var b = new MeshBuilder();
            // Drawn from the origin along positive x, so turning the object about its pivot swings
            // the far end with the wheel.
            b.Rect(new Vector2(0, -0.045f), new Vector2(length, 0.045f), 0, new Color(0.3f, 0.31f, 0.34f), new Color(0.18f, 0.19f, 0.21f));
            b.Circle(Vector2.Zero, 0.07f, -0.001f, new Color(0.4f, 0.41f, 0.45f), null, 12);
            return b.ToMesh("axle");
        }), new Vector3(pivot, -0.45f));
        bar.AddComponent<AxleScript>().wheel = wheel.Transform;
    }

    internal static ParticleSystem Particles(GameObject parent, string name, Vector3 local)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, false);
        go.Transform.LocalPosition = local;
        var ps = go.AddComponent<ParticleSystem>();
        ps.Material = RunArt.Particles;
        // World space leaves emitted particles behind as the vehicle drives on, instead of
        // dragging them along with it.
        ps.SimulationSpace = ParticleSimulationSpace.World;
        ps.MaxParticles = 80;
        ps.StartColor = new Color(0.55f, 0.42f, 0.27f, 0.8f);
        return ps;
    }

    /// <summary>
    /// Works out the joints of a seated pose from seat, hands and scale, then adds each part twice:
    /// as a drawn limb under the chassis and as a ragdoll entry on the root. Parents are registered
    /// before the parts that hang from them, torso first.
    /// </summary>
    internal static void BuildDriver(GameObject root, GameObject chassis, CarScript car, VehicleData data)
    {
        var b = data.body;
        var s = b.driverScale;
        var seat = new Vector2(b.seat[0], b.seat[1]);
        var hands = new Vector2(b.hands[0], b.hands[1]);
        // While seated the driver rides on the chassis body (only the head has a collider); the release turns
        // the parts into a ragdoll of bodies and hinges (see DriverRagdoll).
        var driverRoot = new GameObject("driver") { Layer = RustyScript.DriverLayer, Tag = "Player" };
        driverRoot.Transform.SetParent(chassis.Transform, false);
        var driver = driverRoot.AddComponent<Driver>();
        var ragdoll = root.AddComponent<DriverRagdoll>();
        ragdoll.vehicleRoot = root.Transform;
        car.character = driverRoot;
        var skin = HudPainter.Hex(data.Color("skin", "#F2C29B"));
        var shirt = HudPainter.Hex(data.Color("shirt", "#2E7D32"));
        var pants = HudPainter.Hex(data.Color("pants", "#37474F"));
        var helmet = HudPainter.Hex(data.Color("helmet", "#F4511E"));

        // With the default seat (-0.2, 0.35) and scale 1 the hip is at (-0.2, 0.4), the neck at
        // (-0.08, 1.02) and the head's centre at (-0.03, 1.3).
        var hip = seat + new Vector2(0, 0.05f);
        var neck = hip + new Vector2(0.12f, 0.62f) * s;
        var torso = Limb(driverRoot, driver, "body", hip, neck, 0.2f * s, shirt, 1, -0.2f);
        driver.body = torso;
        ragdoll.Add(torso, null, hip, 0, 0, new Vector2(Vector2.Distance(hip, neck), 0.2f * s), DriverPartMass * 3);
        var headPos = neck + new Vector2(0.05f, HeadRadius * s + 0.02f);
        var head = new GameObject("head") { Layer = RustyScript.DriverLayer, Tag = "Player" };
        head.Transform.SetParent(driverRoot.Transform, false);
        head.Transform.LocalPosition = new Vector3(headPos, 0);
        head.AddComponent<CircleCollider2D>().Radius = HeadRadius * s;
        var headRenderer = RunArt.Show(head, VehicleArt.HeadMesh(skin, HeadRadius * s));
        driver.AddSlot("head", headRenderer, HeadRadius * s * 2, HeadRadius * s * 2);
        var headScript = head.AddComponent<HeadCollisionScript>();
        headScript.car = root;
        headScript.script = car;
        headScript.hatPosition = head.Transform;
        headScript.headRadius = HeadRadius * s;
        headScript.WearHat(VehicleArt.DefaultHelmet(helmet));
        driver.head = head;
        // Passes a zero size, since the head already carries its circle collider; the other parts
        // give their length and thickness.
        ragdoll.Add(head, torso, neck, -30, 30, Vector2.Zero, DriverPartMass * 1.5f);

        var shoulder = neck - new Vector2(0.03f, 0.08f) * s;
        // Halfway between shoulder and hands, then lowered to bend the arm: (-0.11, 0.94) and
        // (0.45, 0.55) give (0.17, 0.625) at scale 1. The hands aren't scaled, so the arms stretch
        // or shrink to reach the wheel or handlebar.
        var elbow = Vector2.Lerp(shoulder, hands, 0.5f) + new Vector2(0, -0.12f) * s;
        var knee = seat + new Vector2(0.45f, 0.12f) * s;
        var foot = seat + new Vector2(0.6f, -0.3f) * s;
        // The left side lies behind the torso's z of -0.2 and is shaded darker, the right side in
        // front of it, which gives the flat figure depth.
        foreach (var side in new[] { ("left", 0.18f), ("right", -0.25f) })
        {
            var z = side.Item2;
            var upper = Limb(driverRoot, driver, side.Item1 + "UpperArm", shoulder, elbow, 0.11f * s, shirt, z > 0 ? 0.8f : 1.05f, z);
            var fore = Limb(driverRoot, driver, side.Item1 + "Forearm", elbow, hands, 0.1f * s, skin, z > 0 ? 0.85f : 1f, z);
            var thigh = Limb(driverRoot, driver, side.Item1 + "Thigh", hip, knee, 0.14f * s, pants, z > 0 ? 0.8f : 1.05f, z);
            var shank = Limb(driverRoot, driver, side.Item1 + "Shank", knee, foot, 0.12f * s, pants, z > 0 ? 0.75f : 1f, z);
            ragdoll.Add(upper, torso, shoulder, -120, 120, new Vector2(Vector2.Distance(shoulder, elbow), 0.11f * s), DriverPartMass);
            // Elbow and knee have lopsided limits of opposite sign, so that each folds one way and
            // barely bends back the other.
            ragdoll.Add(fore, upper, elbow, -140, 10, new Vector2(Vector2.Distance(elbow, hands), 0.1f * s), DriverPartMass);
            ragdoll.Add(thigh, torso, hip, -120, 40, new Vector2(Vector2.Distance(hip, knee), 0.14f * s), DriverPartMass);
            ragdoll.Add(shank, thigh, knee, -10, 140, new Vector2(Vector2.Distance(knee, foot), 0.12f * s), DriverPartMass);
            if (side.Item1 == "left")
            {
                (driver.leftUpperArm, driver.leftForearm, driver.leftThigh, driver.leftShank) = (upper, fore, thigh, shank);
            }
            else
            {
                (driver.rightUpperArm, driver.rightForearm, driver.rightThigh, driver.rightShank) = (upper, fore, thigh, shank);
            }
        }
    }

    /// <summary>A limb from <paramref name="a"/> to <paramref name="b"/> (chassis-local): its look; the ragdoll gives it a body on release.</summary>
    public static GameObject Limb(GameObject parent, Driver driver, string name, Vector2 a, Vector2 b, float thickness, Color color, float shade, float z)
    {
        // The object sits at the midpoint, turned so that its x axis runs from a to b. From (-0.2,
        // 0.4) to (-0.08, 1.02) that is centre (-0.14, 0.71), length 0.63 and about 79 degrees.
        // Equal points give length and angle zero.
        var centre = (a + b) / 2;
        var d = b - a;
        var length = d.Length();
        var go = new GameObject(name) { Layer = RustyScript.DriverLayer, Tag = "Player" };
        go.Transform.SetParent(parent.Transform, false);
        go.Transform.LocalPosition = new Vector3(centre, 0);
        go.Transform.LocalEulerAngles = new Vector3(0, 0, MathF.Atan2(d.Y, d.X) * Mathf.Rad2Deg);
        var visual = new GameObject("mesh");
        visual.Transform.SetParent(go.Transform, false);
        visual.Transform.LocalPosition = new Vector3(0, 0, z);
        // The mesh reaches 0.3 of the thickness past each joint, so the rounded ends of
        // neighbouring limbs overlap and no gap opens at a bend. The slot below must get the same
        // length, thickness and shade as the mesh.
        var renderer = RunArt.Show(visual, VehicleArt.LimbMesh(length + thickness * 0.6f, thickness, RunArt.Shade(color, shade)));
        driver.AddSlot(name, renderer, length + thickness * 0.6f, thickness, shade);
        return go;
    }
}
