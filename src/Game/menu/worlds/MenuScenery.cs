using System.Numerics;
using Quarnel.Engine;
using Quarnel.Engine.Rendering;

/// <summary>
/// Films the selected world's landscape behind the worlds screen, made the way a run makes it: the sky, sun,
/// clouds and hill bands of the world's first level, its ground and its trees and rocks near the start. The
/// camera drifts slowly and follows a drag between pages.
/// </summary>
public sealed class MenuScenery : Behaviour
{
    private const float ShownFrom = -20f;
    private const float ShownTo = 150f;
    private const float DriftUnitsPerSecond = 0.8f;
    private const float DriftRange = 24f;
    private const float PageSwing = 30f;

    public Camera? menuCamera;
    private AspectRatioZoomFix? zoomFix;

    private readonly List<GameObject> built = new();
    private string? shownWorld;
    private Vector3 home;
    private float pageOffset;

    /// <summary>The world whose landscape is shown.</summary>
    public string? ShownWorld => shownWorld;

    /// <summary>Shows <paramref name="world"/>'s landscape (rebuilt only when the world changes).</summary>
    public void Show(World? world)
    {
        var id = world?.identifier ?? "";
        if (id == shownWorld && built.Count > 0)
        {
            return;
        }
        Clear();
        shownWorld = id;
        var data = world is null ? null : world.levels.Select(l => LevelFiles.Exists(l.identifier) ? LevelFiles.Load(l.identifier) : null).FirstOrDefault(d => d is not null);
        data ??= Fallback(world);
        var scene = SceneManager.ActiveScene;
        var before = new HashSet<GameObject>(scene.GetRootGameObjects());

        var cameraObject = new GameObject("Menu Camera") { Tag = Camera.MainCameraTag };
        var cam = cameraObject.AddComponent<Camera>();
        cam.ClearFlags = CameraClearFlags.Skybox;
        cam.SkyTopColor = HudPainter.Hex(data.theme.skyTop);
        cam.BackgroundColor = HudPainter.Hex(data.theme.skyBottom);
        cam.FieldOfView = CameraScript.DefaultFieldOfView;
        cam.FarClipPlane = CameraScript.DefaultFarClipPlane;
        var startX = Math.Clamp(data.startPosition.Length > 0 ? data.startPosition[0] + 40 : 40, ShownFrom + 30, ShownTo - 30);
        var ground = data.GroundHeight(startX) ?? 0;
        home = new Vector3(startX, ground + 5.5f, -26f);
        cameraObject.Transform.Position = home;
        menuCamera = cam;
        // Narrower windows than 16:9 see the scenery from a little further back, so its sides stay in view.
        zoomFix = cameraObject.AddComponent<AspectRatioZoomFix>();
        zoomFix.startZ = home.Z;
        Backdrop.Build(data, cameraObject);

        var material = LevelSceneBuilder.GroundMaterial(data.theme);
        foreach (var line in data.terrain)
        {
            var points = line.points.Where(p => p[0] >= ShownFrom - 40 && p[0] <= ShownTo + 40).Select(p => new Vector2(p[0], p[1])).ToArray();
            if (points.Length < 2)
            {
                continue;
            }
            var go = new GameObject("Ground");
            var terrain = go.AddComponent<TerrainScript>();
            terrain.points = points;
            terrain.width = line.width;
            terrain.upperEdge = line.upperEdge;
            terrain.lowerEdge = line.lowerEdge;
            terrain.textureScale = new Vector2(line.textureScale[0], line.textureScale.Length > 1 ? line.textureScale[1] : 1);
            terrain.surfaceOffset = line.surfaceOffset;
            terrain.ceiling = line.ceiling;
            terrain.materials = [material];
        }
        LevelProps.BuildScenery(data.props.Where(p => p.x >= ShownFrom && p.x <= ShownTo), data.theme, data);

        foreach (var root in scene.GetRootGameObjects())
        {
            if (!before.Contains(root))
            {
                built.Add(root);
            }
        }
    }

    /// <summary>Follows a drag between pages: <paramref name="offset"/> is the distance from the selected page, in pages.</summary>
    public void SetPageOffset(float offset) => pageOffset = Math.Clamp(offset, -1, 1);

    protected override void LateUpdate()
    {
        if (menuCamera is null || menuCamera == null)
        {
            return;
        }
        var drift = DriftRange * 0.5f * MathF.Sin(Time.UnscaledTime * DriftUnitsPerSecond / DriftRange * MathF.Tau);
        var z = zoomFix is not null ? zoomFix.Z : home.Z;
        menuCamera.Transform.Position = new Vector3(home.X + drift + pageOffset * PageSwing, home.Y, z);
    }

    protected override void OnDestroy() => Clear();

    private void Clear()
    {
        foreach (var go in built)
        {
            if (go != null)
            {
                Destroy(go);
            }
        }
        built.Clear();
        menuCamera = null;
    }

    /// <summary>A gentle meadow for a world whose levels have not been made yet.</summary>
    private static LevelData Fallback(World? world)
    {
        var data = new LevelData { seed = world?.index ?? 1 };
        var points = new List<float[]>();
        for (var x = -80; x <= 240; x += 8)
        {
            points.Add([x, 2.5f * MathF.Sin(x / 37f) + 1.2f * MathF.Sin(x / 13f)]);
        }
        data.terrain.Add(new TerrainLineData { points = points });
        data.theme.layers.Add(new ParallaxLayerData { color = "#A9CFD9", depth = 120, height = 2, amplitude = 6, wavelength = 140, follow = 0.9f, seed = 11 });
        data.theme.layers.Add(new ParallaxLayerData { color = "#86BC8C", depth = 70, height = -1, amplitude = 4, wavelength = 90, follow = 0.7f, seed = 12, trees = true });
        data.finish = 200;
        return data;
    }
}
