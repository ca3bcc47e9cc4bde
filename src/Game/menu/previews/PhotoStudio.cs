/*
 * Takes the pictures behind the menu's style thumbnails by setting up real objects in front of
 * private cameras. Loading the registered scene runs Build, which creates the rigs and leaves them
 * switched off, and Awake then makes the studio known to PreviewManager. The manager calls Prepare
 * first and TakePicture on a later frame if something had to be built. TakePicture switches on one
 * rig, dresses it, frames it by the bounds of its renderers, renders by hand and returns the
 * pixels as a sprite. Between pictures the studio keeps the last livery vehicle and one render
 * target per size.
 */
using System.Numerics;
using Quarnel.Engine;
using Quarnel.Engine.Physics;
using Quarnel.Engine.Rendering;
using Styles;

namespace UI.Previews;

/// <summary>
/// The hidden studio where style thumbnails are photographed: three rigs (outfit on a driver, headgear on a
/// stand, livery on its vehicle) far from everything else on the preview layer, each with its own camera,
/// rendered once into a texture of the requested size.
/// </summary>
public sealed class PhotoStudio : Behaviour
{
    /// <summary>
    /// Must equal PreviewManager.StudioScene: the manager looks the scene up by that name, and if
    /// it is not found its requests are answered with null.
    /// </summary>
    public const string SceneName = "PhotoStudio";
    /// <summary>
    /// Shared by the objects and the cameras' culling mask; anything put into a rig without this
    /// layer is missing from the picture.
    /// </summary>
    public const int PreviewLayer = 25;
    public static readonly Vector3 StudioOrigin = new(-20000, -20000, 0); // out of every other camera's view
    private const int AntiAliasing = 4;

    private PreviewManager? previewManager;
    private GameObject? outfitPreview;
    private Camera? outfitCamera;
    private StyleModel? driver;
    private GameObject? headgearPreview;
    private Camera? headgearCamera;
    private Transform? headgearPlacement;
    private GameObject? liveryPreview;
    private Camera? liveryCamera;
    /// <summary>
    /// Margin around a vehicle: 1.25 frames an area a quarter larger than the measured size.
    /// </summary>
    public float liveryCameraDistanceMultiplier = 1.25f;
    private Transform? vehiclePlacement;
    private Vector3 headgearCameraOffset;
    /// <summary>
    /// Names the vehicle held in vehicleObject and carScript. The three change together in
    /// PrepareVehicle.
    /// </summary>
    private string? vehicleIdentifier;
    private GameObject? vehicleObject;
    private CarScript? carScript;
    private GameObject[] previews = [];
    /// <summary>
    /// Render targets by width and height, reused for later pictures of the same size.
    /// </summary>
    private readonly Dictionary<(int, int), RenderTexture> targets = new();

    /// <summary>
    /// Has to run before the first thumbnail is requested, or the manager finds no studio scene to
    /// load.
    /// </summary>
    public static void RegisterScene() => SceneManager.Register(new SceneDefinition(SceneName, _ => Build()));

    /// <summary>Builds the studio's objects (the scene's content).</summary>
    public static PhotoStudio Build()
    {
        var root = new GameObject("Photo Studio") { Layer = PreviewLayer };
        root.Transform.Position = StudioOrigin;
        var studio = root.AddComponent<PhotoStudio>();
        studio.outfitPreview = Rig(root, "outfit rig", new Vector3(0, 0, 0), out studio.outfitCamera);
        var figure = DriverFigure.Template.Instantiate(studio.outfitPreview.Transform);
        studio.driver = figure.AddComponent<StyleModel>();
        studio.driver.dressOnEnable = false;
        // Outfits are photographed bare-headed, so hair, beards and masks show.
        if (figure.GetComponentInChildren<HeadCollisionScript>(includeInactive: true) is { hatInstance: { } hat } head)
        {
            EngineObject.DestroyImmediate(hat);
            // Cleared along with the object, so the head does not keep a reference to a destroyed
            // hat.
            head.hatInstance = null;
        }
        SetLayer(figure, PreviewLayer);
        Place(studio.outfitCamera, new Vector3(0.1f, 1.3f, 0), 1.75f);

        studio.headgearPreview = Rig(root, "headgear rig", new Vector3(100, 0, 0), out studio.headgearCamera);
        var stand = new GameObject("reference head") { Layer = PreviewLayer };
        stand.Transform.SetParent(studio.headgearPreview.Transform, false);
        RunArt.Show(stand, VehicleArt.HeadMesh(HudPainter.Hex("#F2C29B"), 1));
        var placement = new GameObject("headgear placement") { Layer = PreviewLayer };
        placement.Transform.SetParent(studio.headgearPreview.Transform, false);
        studio.headgearPlacement = placement.Transform;
        // A starting position only; TakePicture moves this camera for each headgear whose bounds
        // it can measure.
        Place(studio.headgearCamera, new Vector3(0, 0.75f, 0), 3.1f);
        studio.headgearCameraOffset = stand.Transform.Position - studio.headgearCamera.Transform.Position;

        studio.liveryPreview = Rig(root, "livery rig", new Vector3(200, 0, 0), out studio.liveryCamera);
        var vehiclePlace = new GameObject("vehicle placement") { Layer = PreviewLayer };
        vehiclePlace.Transform.SetParent(studio.liveryPreview.Transform, false);
        studio.vehiclePlacement = vehiclePlace.Transform;
        studio.previews = [studio.outfitPreview, studio.headgearPreview, studio.liveryPreview];
        foreach (var p in studio.previews)
        {
            p.SetActive(false);
        }
        return studio;
    }

    /// <summary>Pictures the studio took (a test's view of the work done).</summary>
    public int PicturesTaken { get; private set; }

    protected override void Awake()
    {
        // Registering also ends the manager's loading state, which releases the requests waiting
        // for a studio. Only the reference is handed over, so this does not depend on the rigs
        // being built.
        previewManager = PreviewManager.Instance;
        previewManager.Register(this);
    }

    /// <summary>Photographs a style at <paramref name="width"/> × <paramref name="height"/> pixels; none for no style or a kind the studio does not know.</summary>
    public Sprite? TakePicture(Style? style, int width, int height)
    {
        // Starts with every rig off, so the switch below decides alone which one is shown.
        foreach (var p in previews)
        {
            p.SetActive(false);
        }
        if (style is null)
        {
            return null;
        }
        Camera? camera;
        GameObject? temporary = null;
        switch (style)
        {
            case Outfit outfit:
                outfitPreview!.SetActive(true);
                driver!.SetOutfit(outfit);
                // This camera stays where Build placed it, so all outfits are framed alike and
                // their thumbnails can be compared.
                camera = outfitCamera;
                break;
            // A headgear without an object to show fails this condition and ends in the default
            // case, which gives no picture.
            case Headgear headgear when headgear.headgear is not null:
                headgearPreview!.SetActive(true);
                temporary = headgear.headgear.Instantiate(headgearPlacement);
                temporary.Transform.LocalPosition = Vector3.Zero;
                SetLayer(temporary, PreviewLayer);
                camera = headgearCamera;
                var bounds = Bounds(temporary.GetComponentsInChildren<Renderer>());
                // With no active renderer there is nothing to measure, and the camera keeps its
                // position.
                if (bounds is { } b)
                {
                    // Frame the hat and the top of the head below it.
                    var bottom = headgearPlacement!.Position.Y - 0.45f;
                    var top = b.Max.Y + 0.12f;
                    // The width has a floor so that a small hat is not blown up: a hat 1 unit wide
                    // is framed at 2.1 + 0.25 = 2.35 units, one 3 units wide at 3.25.
                    var w = MathF.Max(b.Size.X, 2.1f) + 0.25f;
                    camera!.Transform.Position = new Vector3(b.Center.X, (bottom + top) / 2, -DistanceFor(camera, w, top - bottom, width, height));
                }
                break;
            case VehicleLivery livery:
                liveryPreview!.SetActive(true);
                // Usually quick, because the manager has called Prepare before; otherwise the
                // vehicle is built here.
                if (!PrepareVehicle(livery.identifier))
                {
                    return null;
                }
                camera = liveryCamera;
                carScript!.SetLivery(livery);
                // Only mesh renderers count, so other kinds of renderer on the vehicle cannot
                // widen the frame.
                if (Bounds(vehicleObject!.GetComponentsInChildren<Renderer>().Where(r => r is MeshRenderer)) is { } vb)
                {
                    // Extents are half sizes, so this is the diagonal of the full width and
                    // height. Extents of 2 and 1 give the root of 16 + 4, about 4.47, and a framed
                    // width of about 5.59 with the multiplier of 1.25.
                    var diagonal = MathF.Sqrt(4 * vb.Extents.X * vb.Extents.X + 4 * vb.Extents.Y * vb.Extents.Y);
                    var w = diagonal * liveryCameraDistanceMultiplier;
                    // The distance can serve directly as world z because the studio and its rigs
                    // stand at z = 0.
                    camera!.Transform.Position = new Vector3(vb.Center.X, vb.Center.Y, -DistanceFor(camera, w, 2 * vb.Extents.Y * liveryCameraDistanceMultiplier, width, height));
                }
                break;
            default:
                return null;
        }
        if (camera is null)
        {
            return null;
        }
        var target = Target(width, height);
        camera.TargetTexture = target;
        // The cameras are disabled, so nothing is drawn until this call. The target is attached
        // for this one render only.
        camera.Render();
        camera.TargetTexture = null;
        if (temporary is not null)
        {
            // Destroyed at once rather than at the end of the frame, so this hat cannot appear in
            // the next headgear picture; it must come after the render.
            EngineObject.DestroyImmediate(temporary);
        }
        foreach (var p in previews)
        {
            p.SetActive(false);
        }
        // The target is used again for the next picture of this size, so the sprite is built on
        // the texture read back from it, not on the target.
        var texture = target.ReadPixels();
        texture.Name = "preview " + style.Key;
        PicturesTaken++;
        return Sprite.Create(texture, new Rect(0, 0, width, height), Vector2.Zero, 100, "preview " + style.Key);
    }

    /// <summary>Makes ready what a picture of the style needs that is slow to build (a livery's vehicle), so that the picture itself is quick; true when anything was built.</summary>
    public bool Prepare(Style? style) =>
        style is VehicleLivery livery && !(vehicleIdentifier == livery.identifier && vehicleObject is not null && vehicleObject != null) && PrepareVehicle(livery.identifier);

    /// <summary>
    /// Makes the wanted vehicle the one standing in the livery rig and reports whether it can be
    /// photographed. One vehicle is kept, so several liveries of the same vehicle in a row share
    /// one build, while a change of vehicle replaces it.
    /// </summary>
    private bool PrepareVehicle(string identifier)
    {
        // Both tests are needed: the pattern checks the reference, the operator also catches an
        // object the engine has destroyed.
        if (vehicleIdentifier == identifier && vehicleObject is not null && vehicleObject != null)
        {
            return true;
        }
        if (vehicleObject is not null && vehicleObject != null)
        {
            EngineObject.DestroyImmediate(vehicleObject);
        }
        // Forgotten before the load, so that a failed load does not leave the old identifier
        // behind and pass for a ready vehicle.
        vehicleObject = null;
        carScript = null;
        vehicleIdentifier = null;
        if (VehicleDescriptor.Load(identifier)?.vehicle is not { } template)
        {
            return false;
        }
        vehicleObject = template.Instantiate(vehiclePlacement);
        vehicleObject.Transform.LocalPosition = Vector3.Zero;
        SetLayer(vehicleObject, PreviewLayer);
        carScript = vehicleObject.GetComponent<CarScript>();
        // A kinematic body is not moved by gravity or forces, so the vehicle stays at the
        // placement while it waits for its picture.
        carScript?.SetBodyType(RigidbodyType2D.Kinematic);
        foreach (var b in vehicleObject.GetComponentsInChildren<Behaviour>(includeInactive: true))
        {
            // Stops the driving, particle, head and suspension behaviours, which have no part in a
            // still picture. Inactive children are searched too, so switching them on later does
            // not start them.
            if (b is CarScript or ParticleSystem or HeadCollisionScript or SuspensionScript)
            {
                b.Enabled = false;
            }
        }
        // Hiding the character also takes it out of the framing, since Bounds skips inactive
        // objects.
        carScript?.character?.SetActive(false);
        vehicleIdentifier = identifier;
        return carScript is not null;
    }

    private RenderTexture Target(int width, int height)
    {
        if (!targets.TryGetValue((width, height), out var t))
        {
            t = new RenderTexture(width, height, 24, AntiAliasing) { Name = $"studio {width}x{height}" };
            targets[(width, height)] = t;
        }
        return t;
    }

    /// <summary>How far back a camera must stand to fit <paramref name="w"/> × <paramref name="h"/> units into a picture of the given pixel size.</summary>
    private static float DistanceFor(Camera camera, float w, float h, int width, int height)
    {
        // Height must not be 0; PreviewManager raises both sizes to at least 1 before asking.
        var aspect = (float)width / height;
        // Takes the stricter of the two fits, expressed as a height. For 4 × 2 units in 400 × 100
        // pixels the aspect is 4, the width needs a height of 1, so 2 wins; at a field of view of
        // 30 degrees the distance is about 3.73.
        var fitHeight = MathF.Max(h, w / aspect);
        return fitHeight / (2 * MathF.Tan(camera.FieldOfView * 0.5f * Mathf.Deg2Rad));
    }

    /// <summary>
    /// Joins the world bounds of the active renderers into one box; null when there is none, which
    /// callers take as a sign to leave the camera alone.
    /// </summary>
    private static Bounds? Bounds(IEnumerable<Renderer> renderers)
    {
        Bounds? all = null;
        foreach (var r in renderers)
        {
            if (!r.GameObject.ActiveInHierarchy)
            {
                continue;
            }
            var b = r.Bounds;
            if (all is { } a)
            {
                a.Encapsulate(b);
                // The enlarged box is held in the pattern variable, so it is stored back for the
                // next round.
                all = a;
            }
            else
            {
                all = b;
            }
        }
        return all;
    }

    private static GameObject Rig(GameObject root, string name, Vector3 local, out Camera camera)
    {
        var rig = new GameObject(name) { Layer = PreviewLayer };
        rig.Transform.SetParent(root.Transform, false);
        rig.Transform.LocalPosition = local;
        var camObject = new GameObject(name + " camera") { Layer = PreviewLayer };
        camObject.Transform.SetParent(rig.Transform, false);
        camera = camObject.AddComponent<Camera>();
        camera.FieldOfView = 30;
        camera.NearClipPlane = 0.1f;
        camera.FarClipPlane = 100;
        camera.ClearFlags = CameraClearFlags.SolidColor;
        // Fully transparent, so the menu's own background shows around the photographed object.
        camera.BackgroundColor = new Color(0, 0, 0, 0);
        camera.CullingMask = 1 << PreviewLayer;
        camera.Enabled = false; // renders only when a picture is taken
        return rig;
    }

    /// <summary>
    /// Centers the camera on a point relative to its rig and backs it off until the given height
    /// fits, plus 0.5. A size of 1.75 at 30 degrees gives z of about -3.77. The camera is not
    /// rotated, so it has to stand on the negative z side.
    /// </summary>
    private static void Place(Camera camera, Vector3 lookAt, float size)
    {
        var rig = camera.Transform.Parent!;
        var world = rig.Position + lookAt;
        camera.Transform.Position = new Vector3(world.X, world.Y, -(size / (2 * MathF.Tan(camera.FieldOfView * 0.5f * Mathf.Deg2Rad)) + 0.5f));
    }

    /// <summary>
    /// A layer belongs to a single object and is not inherited, so the whole tree is walked; call
    /// it again for anything instantiated later.
    /// </summary>
    private static void SetLayer(GameObject go, int layer)
    {
        go.Layer = layer;
        foreach (var child in go.Transform.Children)
        {
            SetLayer(child.GameObject, layer);
        }
    }
}
