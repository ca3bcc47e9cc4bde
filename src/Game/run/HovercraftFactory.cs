/*
 * Assembles the whole object tree of one hovercraft and returns its root. Build hangs a chassis
 * with rigidbody and hull collider under the root, puts HovercraftScript on the root, and adds the
 * cushions, duct and wash under the chassis so they move with it. The script receives the chassis,
 * the cushion list and the wash here, but looks up the rigidbody and collider itself in Awake,
 * which therefore has to run after craft.chassis is set. Dust, spray and wash start with an
 * emission rate of zero.
 */
using System.Numerics;
using Quarnel.Engine;
using Quarnel.Engine.Physics;
using Quarnel.Engine.Rendering;

/// <summary>
/// Builds a hovercraft template from its data: the hull body, an air cushion with its skirt, dust and spray at each
/// cushion place, the ducted propeller and its wash, and the seated driver.
/// </summary>
public static class HovercraftFactory
{
    /// <summary>
    /// Centre of the duct in chassis space. The duct and the wash are both placed from it, so
    /// moving it moves them together.
    /// </summary>
    public static readonly Vector2 DuctCentre = new(-1.2f, 0.95f);

    public static GameObject Build(VehicleData data)
    {
        var body = data.body;
        var root = new GameObject(data.identifier) { Tag = "Player", Layer = RustyScript.VehicleLayer };
        var chassis = VehicleFactory.Part(root, "chassis", Vector2.Zero, RustyScript.VehicleLayer);
        var chassisBody = chassis.AddComponent<Rigidbody2D>();
        chassisBody.Mass = body.chassisMass;
        chassisBody.CollisionDetectionMode = CollisionDetectionMode2D.Continuous;
        chassisBody.Interpolation = RigidbodyInterpolation2D.Interpolate;
        // Each outline entry must hold at least x and y, or the indexing throws.
        // HovercraftScript.Awake later takes the bounding box of these points for the chassis
        // centre.
        var outline = body.chassis.Select(p => new Vector2(p[0], p[1])).ToArray();
        var hull = chassis.AddComponent<PolygonCollider2D>();
        hull.Points = outline;
        hull.SharedMaterial = new PhysicsMaterial2D("hull", 0.2f);
        RunArt.Show(chassis, HovercraftArt.Hull(data));
        // The hull's paint as a layer of its own just in front of it, so that a livery can repaint it.
        var paint = RunArt.Child(chassis, "paint", VehicleArt.PaintMesh(data), new Vector3(0, 0, -0.003f), VehicleArt.PaintMaterial(data)).GetComponent<MeshRenderer>()!;
        var duct = RunArt.Child(chassis, "duct", HovercraftArt.Duct(data), new Vector3(DuctCentre, 0.25f));
        var blades = RunArt.Child(duct, "propeller", HovercraftArt.Blades(data), new Vector3(0, 0, 0.02f));
        // The guard is a child of the duct and not of the propeller, so it stays still while the
        // script turns the blades.
        RunArt.Child(duct, "guard", HovercraftArt.Guard(), new Vector3(0, 0, -0.03f));

        var craft = root.AddComponent<HovercraftScript>();
        craft.identifier = data.identifier;
        craft.price = data.price;
        craft.priceGems = data.priceGems;
        craft.earlyAccessPrice = data.earlyAccessPrice;
        // A copy, so that changing the craft's upgrade levels leaves the array in the vehicle data
        // as it was.
        craft.upgradeParts = (int[])data.upgradeParts.Clone();
        craft.engineSound = data.engine;
        // The tuning is shared by reference, unlike the array above: changing a number in it
        // through the craft changes the data too.
        craft.tuning = data.hover;
        craft.fuelConsumptionIdle = data.hover.fuelConsumptionIdle;
        craft.fuelConsumptionActive = data.hover.fuelConsumptionActive;
        craft.chassis = chassis;
        craft.liveryMeshRenderers.Add(paint);
        craft.propeller = blades.Transform;
        // Kept apart from the rigidbody's own value because Setup adds the upgrade shift to this
        // base each time it runs.
        craft.baseCenterOfMass = new Vector2(body.centerOfMass[0], body.centerOfMass[1]);
        chassisBody.CenterOfMass = craft.baseCenterOfMass;

        var skirtColor = HudPainter.Hex(data.Color("skirt", "#263238"));
        for (var i = 0; i < body.cushions.Count; i++)
        {
            var place = new Vector2(body.cushions[i][0], body.cushions[i][1]);
            // The layer decides what a cushion can meet: the script's Awake limits it to ground
            // and water, and takes the layer of the first cushion for its height ray.
            var go = new GameObject("cushion " + (i + 1)) { Layer = HovercraftScript.CushionLayer, Tag = "Player" };
            go.Transform.SetParent(chassis.Transform, false);
            go.Transform.LocalPosition = new Vector3(place, 0);
            var cushion = go.AddComponent<HovercraftCushion>();
            // Only the fixed numbers are set here. The cushion's body comes from the script's
            // Awake and its autoAdjustInAir from Setup.
            cushion.liftForce = data.hover.liftForce;
            cushion.forceMagnitudeLimit = data.hover.forceMagnitudeLimit;
            cushion.coushinHeightCoeficient = data.hover.coushinHeightCoeficient;
            cushion.damping = data.hover.cushionDamping;
            cushion.skirt = RunArt.Child(go, "skirt", HovercraftArt.Skirt(skirtColor), new Vector3(0, 0.1f, -0.05f)).Transform;
            var dust = VehicleFactory.Particles(go, "dust", new Vector3(0, -0.15f, -0.3f));
            dust.Direction = Vector3.Normalize(new Vector3(-1, 0.5f, 0));
            dust.ShapeAngle = 35;
            dust.EndSizeFactor = 2.4f;
            dust.GravityModifier = 0.1f;
            dust.Drag = 1.5f;
            dust.EmissionRate = 0;
            cushion.dust = dust;
            var spray = VehicleFactory.Particles(go, "spray", new Vector3(0, -0.4f, -0.6f));
            spray.Direction = Vector3.Normalize(new Vector3(-0.8f, 1, 0));
            spray.ShapeAngle = 30;
            spray.StartSpeed = new FloatRange(1.5f, 3.5f);
            spray.StartSize = new FloatRange(0.12f, 0.3f);
            spray.StartLifetime = new FloatRange(0.4f, 0.8f);
            spray.GravityModifier = 0.8f;
            spray.StartColor = new Color(0.92f, 0.97f, 1f, 0.85f);
            spray.EndColor = new Color(0.6f, 0.85f, 1f, 0);
            spray.EmissionRate = 0;
            cushion.spray = spray;
            // The script reaches cushions through this list alone; one left out would get no body
            // and no upgrade values from it.
            craft.cushions.Add(cushion);
        }
        // Starts 0.45 behind the duct centre, at x = -1.65, and blows backwards.
        var wash = VehicleFactory.Particles(chassis, "wash", new Vector3(DuctCentre.X - 0.45f, DuctCentre.Y, 0.2f));
        wash.Direction = -Vector3.UnitX;
        wash.ShapeAngle = 12;
        wash.ShapeRadius = 0.35f;
        wash.StartSpeed = new FloatRange(2, 4);
        wash.StartSize = new FloatRange(0.15f, 0.3f);
        wash.EndSizeFactor = 3;
        wash.StartLifetime = new FloatRange(0.3f, 0.5f);
        wash.StartColor = new Color(1, 1, 1, 0.22f);
        wash.EndColor = new Color(1, 1, 1, 0);
        wash.Drag = 2;
        // HovercraftScript.Update raises the rate while throttle or brake is held.
        wash.EmissionRate = 0;
        craft.wash = wash;

        VehicleFactory.BuildDriver(root, chassis, craft, data);
        return root;
    }
}
