using System.Numerics;
using Quarnel.Engine;
using Quarnel.Engine.Physics;
using Quarnel.Engine.Rendering;

namespace Styles;

/// <summary>
/// A vehicle shown still, with its driver (the body shop, the garage cards, the studio): the vehicle's own
/// template with every body kinematic and its driving switched off, standing on a soft shadow.
/// </summary>
public sealed class VehicleModel : StyleModel
{
    public const string Folder = "VehicleModels/";
    private const float ShadowDepth = 0.6f; // behind the wheels

    private GameObject? shadow;
    private CarScript? car;

    public CarScript? Car => car ??= GameObject.GetComponent<CarScript>();

    /// <summary>The renderers that take the livery.</summary>
    public IReadOnlyList<MeshRenderer> liveryMeshRenderers => Car?.PaintRenderers() ?? [];

    /// <summary>From the model's origin to the ground it stands on.</summary>
    public Vector3 Offset => new(0, shadow is null ? 0 : shadow.Transform.LocalPosition.Y, 0);

    public override void DressInEquipped()
    {
        base.DressInEquipped();
        if (GameManager.Initialized && VehicleLivery.LoadList(identifier)?.Resolve(GameManager.GetLivery(identifier)) is { } name)
        {
            SetLivery(VehicleLivery.Load(identifier, name));
        }
    }

    public override void SetStyle(Style? style)
    {
        if (style is VehicleLivery livery)
        {
            SetLivery(livery);
            return;
        }
        base.SetStyle(style);
    }

    public void SetLivery(VehicleLivery? livery) => Car?.SetLivery(livery);

    /// <summary>Builds the model of a vehicle, or null when there is no such vehicle.</summary>
    public static VehicleModel? Load(string identifier, Transform? parent = null, bool dress = true)
    {
        if (VehicleDescriptor.Load(identifier)?.vehicle is not { } template)
        {
            return null;
        }
        var root = template.Instantiate(parent);
        root.Name = "model " + identifier;
        var car = root.GetComponent<CarScript>();
        car?.SetBodyType(RigidbodyType2D.Kinematic);
        foreach (var behaviour in root.GetComponentsInChildren<Behaviour>(includeInactive: true))
        {
            // Only the look stays: no motors, fuel, dust or head hits.
            if (behaviour is CarScript or ParticleSystem or HeadCollisionScript or SuspensionScript)
            {
                behaviour.Enabled = behaviour is HeadCollisionScript; // the hat's wobble runs on the head
            }
        }
        var model = root.AddComponent<VehicleModel>();
        model.identifier = identifier;
        model.car = car;
        model.shadow = Shadow(root, car);
        model.dressOnEnable = dress;
        if (dress)
        {
            model.DressInEquipped();
        }
        return model;
    }

    private static GameObject Shadow(GameObject root, CarScript? car)
    {
        var wheels = new[] { car?.frontWheel, car?.rearWheel }.Where(w => w is not null).Select(w => w!).ToArray();
        var bottom = wheels.Length == 0 ? -0.8f : wheels.Min(w => w.Transform.LocalPosition.Y - (w.GetComponent<CircleCollider2D>()?.Radius ?? 0.4f));
        var left = wheels.Length == 0 ? -1.5f : wheels.Min(w => w.Transform.LocalPosition.X) - 0.9f;
        var right = wheels.Length == 0 ? 1.5f : wheels.Max(w => w.Transform.LocalPosition.X) + 0.9f;
        var go = new GameObject("shadow") { Layer = root.Layer };
        go.Transform.SetParent(root.Transform, false);
        go.Transform.LocalPosition = new Vector3((left + right) / 2, bottom, ShadowDepth);
        var half = (right - left) / 2;
        var b = new MeshBuilder();
        b.Circle(Vector2.Zero, 1, 0, new Color(0, 0, 0, 0.35f), new Color(0, 0, 0, 0), 32);
        var mesh = b.ToMesh("shadow");
        mesh.Vertices = mesh.Vertices.Select(v => new Vector3(v.X * half, v.Y * 0.18f, v.Z)).ToArray();
        RunArt.Show(go, mesh, RunArt.VertexColorBlended);
        return go;
    }
}
