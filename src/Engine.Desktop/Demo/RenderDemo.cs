/*
 * Assembles a showcase scene from code alone, with meshes, textures and particles made on the
 * spot. Register stores a factory that runs Build, and Build calls one helper per element, from
 * the sun at the back to the dust at the front, then adds the overlay. SurfaceHeight is the shared
 * link: the terrain samples it for its mesh, and trees, coins, fuel can and dust call it to find
 * their own height. Changing that formula therefore moves the ground and the objects on it
 * together, without the helpers having to run in a set order.
 */
using System.Numerics;
using Quarnel.Engine.Rendering;
using Quarnel.Engine.Text;
using Quarnel.Engine.UI;

namespace Quarnel.Engine.Desktop.Demo;

/// <summary>
/// A scene that shows the renderer off: a sky gradient, layered hills, a strip of terrain with depth,
/// coins, a fuel can, trees, a dust plume and a title panel. Registered as "RenderDemo".
/// </summary>
public static class RenderDemo
{
    public const string SceneName = "RenderDemo";

    /// <summary>Registers the scene (once).</summary>
    public static void Register()
    {
        if (!SceneManager.Exists(SceneName))
        {
            SceneManager.Register(new SceneDefinition(SceneName, _ => Build()));
        }
    }

    /// <summary>Builds the demo into the scene being loaded.</summary>
    public static void Build()
    {
        var cameraObject = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 25f;
        camera.FarClipPlane = 280f;
        camera.ClearFlags = CameraClearFlags.Skybox;
        camera.SkyTopColor = Color.FromHex("#3C7FD1");
        camera.BackgroundColor = Color.FromHex("#CFE8F5");
        // The camera looks from z = -44 towards positive z, so a smaller z is nearer the viewer.
        // The helpers layer the scene by that: sun at 150, hills at 60 and 30, trees at 0.6, coins
        // at -0.2.
        cameraObject.Transform.Position = new Vector3(10f, 7.5f, -44f);
        cameraObject.Transform.EulerAngles = new Vector3(5.5f, 349f, 359.1f);

        BuildSun();
        BuildHills("Far hills", 60f, Color.FromHex("#9FC7D8"), Color.FromHex("#BCD9E4"), 0.045f, 5.5f, seed: 1);
        BuildHills("Near hills", 30f, Color.FromHex("#6FAF7A"), Color.FromHex("#8CC48F"), 0.08f, 3.2f, seed: 2);
        BuildTerrain();
        BuildTrees();
        BuildCoins();
        BuildFuelCan();
        BuildDust();
        new GameObject("Demo UI").AddComponent<RenderDemoOverlay>();
    }

    /// <summary>The terrain's surface height at x.</summary>
    internal static float SurfaceHeight(float x) => 1.6f * MathF.Sin(x * 0.12f) + 0.7f * MathF.Sin(x * 0.31f + 1.3f) + 0.25f * MathF.Sin(x * 0.9f);

    private static void BuildSun()
    {
        var sun = new GameObject("Sun");
        var sr = sun.AddComponent<SpriteRenderer>();
        // The colour is opaque out to stop 0.32, drops to alpha 0.45 by 0.36 and fades to zero at
        // 1, which gives a bright disc inside a faint halo.
        var glow = ProceduralTextures.RadialGradient(128, 128, new ColorGradient(
            (0f, new Color(1f, 0.98f, 0.85f)), (0.32f, new Color(1f, 0.95f, 0.7f)), (0.36f, new Color(1f, 0.9f, 0.6f, 0.45f)), (1f, new Color(1f, 0.9f, 0.6f, 0f))), "sun");
        // 128 pixels at 10 per unit make the sun 12.8 units wide, large enough to show from its
        // distance.
        sr.Sprite = Sprite.Create(glow, new Vector2(0.5f, 0.5f), 10f);
        sr.SortingOrder = -10;
        // The background queue and the negative sorting order place the sun behind the hills and
        // sprites, and alpha blending lets the halo fade into the sky.
        sr.Material = new Material("Sprites/Default", "sun") { Blend = BlendMode.Alpha, RenderQueue = RenderQueue.Background };
        sun.Transform.Position = new Vector3(18f, 30f, 150f);
    }

    /// <summary>
    /// Makes one flat backdrop: a strip of quads at a constant depth, between a wavy crest and a
    /// base at y = -30. The two colours sit on crest and base vertices and blend in between.
    /// </summary>
    private static void BuildHills(string name, float depth, Color top, Color bottom, float frequency, float height, int seed)
    {
        var go = new GameObject(name);
        var mesh = new Mesh(name);
        const int Steps = 120;
        var verts = new Vector3[(Steps + 1) * 2];
        var colors = new Color[verts.Length];
        var tris = new List<int>();
        // A fixed seed gives the same phase on each run, so the skyline doesn't change; different
        // seeds keep the two ranges out of step.
        var random = new Random(seed);
        var phase = random.NextSingle() * 10f;
        for (var i = 0; i <= Steps; i++)
        {
            // Steps of 2.5 units run from x = -120 to 180, well past both ends of the terrain.
            var x = -120f + i * 300f / Steps;
            // The first wave stays between 0.2 and 1 times the height, and the second adds up to
            // 0.35 of it either way. With a height of 5.5 the crest stays between about -2.8 and
            // 5.4, far above the base.
            var y = height * (0.6f + 0.4f * MathF.Sin(x * frequency + phase)) + height * 0.35f * MathF.Sin(x * frequency * 2.7f + phase * 2f) - 2f;
            verts[i * 2] = new Vector3(x, y, depth);
            verts[i * 2 + 1] = new Vector3(x, -30f, depth);
            colors[i * 2] = top;
            colors[i * 2 + 1] = bottom;
            if (i > 0)
            {
                // Vertices come in pairs, crest at even indices and base at odd ones. For i = 1, a
                // is 0 and the quad uses vertices 0 to 3.
                var a = (i - 1) * 2;
                tris.AddRange([a, a + 2, a + 1, a + 1, a + 2, a + 3]);
            }
        }
        mesh.Vertices = verts;
        mesh.Colors = colors;
        mesh.Triangles = tris.ToArray();
        var mr = go.AddComponent<MeshRenderer>();
        mr.Mesh = mesh;
        mr.Material = new Material("Unlit/VertexColor", name);
    }

    /// <summary>
    /// Samples the surface into columns of five vertices and joins neighbours into two submeshes:
    /// grass for the top and the band below its front edge, dirt for the face down to the bottom.
    /// </summary>
    private static void BuildTerrain()
    {
        const float HalfWidth = 1.075f;
        const float SurfaceOffset = 0.02f;
        const float Band = 0.55f;
        const float Bottom = -12f;
        var points = new List<Vector2>();
        // The step of 0.5 is exact in binary, so x meets 70 without drift and the loop yields 221
        // points.
        for (var x = -40f; x <= 70f; x += 0.5f)
        {
            points.Add(new Vector2(x, SurfaceHeight(x)));
        }
        var verts = new List<Vector3>();
        var uvs = new List<Vector2>();
        var colors = new List<Color>();
        var grass = new List<int>();
        var dirt = new List<int>();
        var grassTop = Color.FromHex("#7CC24A");
        var grassBack = Color.FromHex("#A6DB62");
        var bandTop = Color.FromHex("#5E9E35");
        var dirtTop = Color.FromHex("#A0703F");
        var dirtBottom = Color.FromHex("#5B3A22");
        foreach (var p in points)
        {
            var u = p.X * 0.25f;
            verts.Add(new Vector3(p.X, p.Y + SurfaceOffset, HalfWidth));
            verts.Add(new Vector3(p.X, p.Y + SurfaceOffset, -HalfWidth));
            // This repeats the front edge so that it can carry a second colour: the top surface
            // ends in grassTop while the band starts in bandTop, which gives a crisp edge instead
            // of a blend.
            verts.Add(new Vector3(p.X, p.Y + SurfaceOffset, -HalfWidth));
            verts.Add(new Vector3(p.X, p.Y - Band, -HalfWidth));
            verts.Add(new Vector3(p.X, Bottom, -HalfWidth));
            // U follows world x, so the texture repeats every 4 units whatever the slope. The UV
            // and colour lists must keep the order of the five vertices above.
            uvs.AddRange([new(u, 1f), new(u, 0.9f), new(u, 0.9f), new(u, 0.1f), new(u, 0f)]);
            colors.AddRange([grassBack, grassTop, bandTop, dirtTop, dirtBottom]);
        }
        for (var i = 1; i < points.Count; i++)
        {
            var a = (i - 1) * 5;
            var b = i * 5;
            // Offsets 0 and 1 form the top surface, 2 and 3 the band, 3 and 4 the dirt face.
            // Changing the number of vertices per column means changing the factor 5 and these
            // offsets too.
            grass.AddRange([a, b, a + 1, a + 1, b, b + 1]);
            grass.AddRange([a + 2, b + 2, a + 3, a + 3, b + 2, b + 3]);
            dirt.AddRange([a + 3, b + 3, a + 4, a + 4, b + 3, b + 4]);
        }
        var mesh = new Mesh("Terrain") { Vertices = verts.ToArray(), Uv = uvs.ToArray(), Colors = colors.ToArray() };
        mesh.SubMeshCount = 2;
        mesh.SetTriangles(grass.ToArray(), 0);
        mesh.SetTriangles(dirt.ToArray(), 1);
        var go = new GameObject("Terrain") { Layer = 10 };
        var mr = go.AddComponent<MeshRenderer>();
        mr.Mesh = mesh;
        var grassTexture = ProceduralTextures.Noise(128, 128, new Color(0.86f, 0.92f, 0.82f), Color.White, seed: 7, cells: 16, octaves: 3, name: "grass");
        var dirtTexture = ProceduralTextures.Noise(128, 128, new Color(0.78f, 0.72f, 0.68f), Color.White, seed: 11, cells: 8, octaves: 4, contrast: 1.4f, name: "dirt");
        // The order matches the submesh indices: grass is 0 and dirt is 1.
        mr.Materials =
        [
            new Material("Terrain/Surface", "grass") { MainTexture = grassTexture },
            new Material("Terrain/Fill", "dirt") { MainTexture = dirtTexture, MainTextureScale = new Vector2(1f, 3f) },
        ];
    }

    /// <summary>
    /// Builds a mesh per tree, because the height is baked into its vertices, while one
    /// vertex-colour material serves them all.
    /// </summary>
    private static void BuildTrees()
    {
        var trunk = new Color(0.42f, 0.28f, 0.17f);
        var leaves = new[] { Color.FromHex("#2E7D4F"), Color.FromHex("#3B9460"), Color.FromHex("#276B43") };
        var material = new Material("Unlit/VertexColor", "tree");
        var xs = new[] { -14f, -9.5f, 2.5f, 19f, 24f, 31f };
        for (var t = 0; t < xs.Length; t++)
        {
            var x = xs[t];
            var mesh = new Mesh("Tree");
            // Heights cycle through 3.2, 3.8 and 4.4.
            var h = 3.2f + (t % 3) * 0.6f;
            var verts = new List<Vector3>
            {
                new(-0.12f, 0, 0), new(0.12f, 0, 0), new(0.12f, h * 0.35f, 0), new(-0.12f, h * 0.35f, 0),
            };
            var colors = new List<Color> { trunk, trunk, trunk, trunk };
            var tris = new List<int> { 0, 2, 1, 0, 3, 2 };
            for (var layer = 0; layer < 3; layer++)
            {
                // Tiers start at 0.25, 0.47 and 0.69 of the height and are 0.42 of it tall, so
                // they overlap one another and the lowest hides the trunk's top. Their half-widths
                // shrink from 1.1 to 0.6.
                var y0 = h * (0.25f + layer * 0.22f);
                var w = 1.1f - layer * 0.25f;
                var start = verts.Count;
                // A higher tier sits 0.01 nearer the camera than the one below, so the overlapping
                // parts don't share a depth and flicker.
                verts.AddRange([new(-w, y0, -0.01f * layer), new(w, y0, -0.01f * layer), new(0, y0 + h * 0.42f, -0.01f * layer)]);
                colors.AddRange([leaves[layer], leaves[layer], Color.Lerp(leaves[layer], Color.White, 0.15f)]);
                tris.AddRange([start, start + 2, start + 1]);
            }
            mesh.Vertices = verts.ToArray();
            mesh.Colors = colors.ToArray();
            mesh.Triangles = tris.ToArray();
            var go = new GameObject("Tree");
            var mr = go.AddComponent<MeshRenderer>();
            mr.Mesh = mesh;
            mr.Material = material;
            // Sinking the trunk by 0.1 hides its flat base where the ground slopes.
            go.Transform.Position = new Vector3(x, SurfaceHeight(x) - 0.1f, 0.6f);
        }
    }

    private static void BuildCoins()
    {
        // The rim colour is held from 0.86 to 0.9 while its alpha drops to zero, which softens the
        // edge without tinting it.
        var coin = ProceduralTextures.RadialGradient(64, 64, new ColorGradient(
            (0f, Color.FromHex("#FFF3A6")), (0.55f, Color.FromHex("#FFC928")), (0.78f, Color.FromHex("#E09A12")), (0.86f, Color.FromHex("#B8760A")), (0.9f, Color.FromHex("#B8760A").WithAlpha(0f)), (1f, Color.Clear)), "coin");
        var sprite = Sprite.Create(coin, new Vector2(0.5f, 0.5f), 100f);
        for (var i = 0; i < 14; i++)
        {
            var x = 4f + i * 0.9f;
            var go = new GameObject("Coin");
            var sr = go.AddComponent<SpriteRenderer>();
            sr.Sprite = sprite;
            // The size is set here and not through the transform's scale, because DemoBob
            // overwrites LocalScale in its Update.
            sr.Size = new Vector2(0.75f, 0.75f);
            // The position must be in place before DemoBob's Start runs, since that takes it as
            // the centre of the bobbing.
            go.Transform.Position = new Vector3(x, SurfaceHeight(x) + 1.1f + 0.5f * MathF.Sin(i * 0.6f), -0.2f);
            // A phase step of 0.45 radians per coin sends the motion along the row as a wave.
            go.AddComponent<DemoBob>().Phase = i * 0.45f;
        }
    }

    private static void BuildFuelCan()
    {
        var body = ProceduralTextures.RoundedRect(64, 80, 12f, Color.FromHex("#E53935"), 4f, Color.FromHex("#8E1B1B"), "fuel can");
        var go = new GameObject("Fuel");
        var sr = go.AddComponent<SpriteRenderer>();
        // The pivot at the bottom edge lets the can be placed by its foot, and 64 by 80 pixels at
        // 100 per unit match the size set below.
        sr.Sprite = Sprite.Create(body, new Vector2(0.5f, 0f), 100f);
        sr.Size = new Vector2(0.64f, 0.8f);
        var x = 17.6f;
        // The 0.02 equals the terrain's SurfaceOffset, so the foot rests on the drawn grass and
        // not on the bare curve.
        go.Transform.Position = new Vector3(x, SurfaceHeight(x) + 0.02f, -0.3f);
        go.Transform.EulerAngles = new Vector3(0, 0, 8f);
        var stripe = new GameObject("Fuel stripe");
        // With worldPositionStays off, the stripe takes its place relative to the can and shares
        // its tilt of 8 degrees.
        stripe.Transform.SetParent(go.Transform, worldPositionStays: false);
        var ssr = stripe.AddComponent<SpriteRenderer>();
        ssr.Sprite = Sprite.Create(ProceduralTextures.Stripes(32, 32, Color.FromHex("#FFD54F"), Color.FromHex("#212121"), 5f, 45f, "hazard"), new Vector2(0.5f, 0.5f), 100f);
        ssr.Size = new Vector2(0.5f, 0.16f);
        // The sorting order and the small step in z below both put the stripe in front of the can.
        ssr.SortingOrder = 1;
        stripe.Transform.LocalPosition = new Vector3(0, 0.42f, -0.01f);
    }

    private static void BuildDust()
    {
        var go = new GameObject("Dust");
        var x = 1f;
        go.Transform.Position = new Vector3(x, SurfaceHeight(x) + 0.1f, -0.5f);
        var ps = go.AddComponent<ParticleSystem>();
        ps.EmissionRate = 40f;
        ps.StartLifetime = new FloatRange(0.8f, 1.6f);
        ps.StartSpeed = new FloatRange(0.8f, 2.2f);
        ps.StartSize = new FloatRange(0.25f, 0.5f);
        ps.EndSizeFactor = 2.4f;
        ps.StartColor = new Color(0.93f, 0.84f, 0.68f, 0.9f);
        ps.Direction = new Vector3(-0.6f, 1f, 0f);
        ps.ShapeAngle = 30f;
        ps.ShapeRadius = 0.2f;
        ps.GravityModifier = -0.05f;
        ps.Drag = 0.6f;
        // A fixed seed keeps the plume the same from run to run.
        ps.Seed = 42;
        // Pre-warm so the first frame already shows a plume.
        ps.Play();
        // Ninety steps of 1/60 s cover 1.5 seconds, close to the longest lifetime of 1.6, by which
        // time about 60 particles have been emitted at 40 per second.
        for (var i = 0; i < 90; i++)
        {
            ps.Simulate(1f / 60f);
        }
    }
}
