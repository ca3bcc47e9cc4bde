/*
 * Hands out the materials and prop meshes of a run, creating each on first use and then returning
 * the same instance. The mesh methods pass a name and a build function to Shared, which runs the
 * function only when the name is not yet in the table. Show and Child put such a mesh on a game
 * object, with the vertex colour material unless another is given. Since instances are shared,
 * changing a returned mesh or material changes every object that shows it.
 */
using System.Numerics;
using Quarnel.Engine;
using Quarnel.Engine.Rendering;

/// <summary>Shared materials, meshes and textures of the run, made by code once per process.</summary>
public static class RunArt
{
    private static Material? vertexColor;
    private static Material? vertexColorBlended;
    private static readonly Dictionary<string, Mesh> meshes = new();

    /// <summary>Unlit white: the mesh's vertex colours are its look.</summary>
    public static Material VertexColor => vertexColor ??= new Material("Unlit/VertexColor", "vertex colour");

    private static Material? particles;

    /// <summary>Soft round particles, alpha blended.</summary>
    public static Material Particles => particles ??= new Material("Particles", "particles") { Blend = BlendMode.Alpha, MainTexture = ParticleSystem.DefaultTexture };

    /// <summary>
    /// Uses the same shader as VertexColor but with alpha blending, for meshes whose vertex alpha
    /// should show.
    /// </summary>
    public static Material VertexColorBlended => vertexColorBlended ??= new Material("Unlit/VertexColor", "vertex colour blended") { Blend = BlendMode.Alpha };

    /// <summary>A mesh made once and shared by every object that shows it.</summary>
    public static Mesh Shared(string name, Func<Mesh> build)
    {
        // The build runs inside the lock, so two threads asking for one name cannot both make it.
        // If it throws, nothing is stored and the next call tries again.
        lock (meshes)
        {
            // Only the name is compared: a second caller with the same name gets the first mesh,
            // whatever its own build function would make. Anything that alters the shape or colour
            // therefore belongs in the name.
            if (!meshes.TryGetValue(name, out var mesh))
            {
                mesh = build();
                meshes[name] = mesh;
            }
            return mesh;
        }
    }

    /// <summary>Adds a renderer showing <paramref name="mesh"/> to <paramref name="go"/>.</summary>
    public static MeshRenderer Show(GameObject go, Mesh mesh, Material? material = null)
    {
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Material = material ?? VertexColor;
        return renderer;
    }

    /// <summary>A child object showing a mesh at a local position.</summary>
    public static GameObject Child(GameObject parent, string name, Mesh mesh, Vector3 localPosition, Material? material = null)
    {
        var go = new GameObject(name);
        // Parenting comes first, so the position set next is measured from the parent.
        go.Transform.SetParent(parent.Transform, worldPositionStays: false);
        go.Transform.LocalPosition = localPosition;
        Show(go, mesh, material);
        return go;
    }

    /// <summary>
    /// A factor below 1 darkens; alpha is kept and nothing is clamped here.
    /// </summary>
    public static Color Shade(Color c, float f) => new(c.R * f, c.G * f, c.B * f, c.A);

    public static Color Mix(Color a, Color b, float t) => HudPainter.Lerp(a, b, t);

    /// <summary>
    /// The value is part of the cache name, so each has its own mesh. Values other than gold and
    /// silver take the bronze look.
    /// </summary>
    public static Mesh CoinMesh(int value) => Shared("coin" + value, () =>
    {
        var (face, rim, mark) = value switch
        {
            CoinGroup.Gold => (HudPainter.Hex("#FFD43B"), HudPainter.Hex("#D98E04"), HudPainter.Hex("#FFF3B0")),
            CoinGroup.Silver => (HudPainter.Hex("#E9EEF5"), HudPainter.Hex("#8C98A8"), HudPainter.Hex("#FFFFFF")),
            _ => (HudPainter.Hex("#E8955A"), HudPainter.Hex("#9A4F22"), HudPainter.Hex("#FFD0A8")),
        };
        var radius = value switch { CoinGroup.Gold => 0.48f, CoinGroup.Silver => 0.42f, _ => 0.36f };
        var b = new MeshBuilder();
        // Lower z lies in front: the rim at 0.02, the face at 0, the ring at -0.005, the mark at
        // -0.01 and the highlight at -0.015. For gold the face radius is 0.384, leaving a rim
        // 0.096 wide.
        b.Circle(Vector2.Zero, radius, 0.02f, rim);
        b.Circle(Vector2.Zero, radius * 0.8f, 0, face, Mix(face, rim, 0.35f));
        b.Ring(Vector2.Zero, radius * 0.62f, radius * 0.68f, -0.005f, Mix(face, rim, 0.5f));
        // Gold carries a star, silver a diamond, bronze a dot: the value reads at a glance.
        if (value == CoinGroup.Gold)
        {
            Span<Vector2> star = stackalloc Vector2[10];
            for (var i = 0; i < 10; i++)
            {
                // Starts straight up and steps 36 degrees; even points are tips at 0.45 of the
                // radius, odd ones notches at 0.2. For gold that is 0.216 and 0.096.
                var a = MathF.PI / 2 + MathF.PI * i / 5;
                star[i] = new Vector2(MathF.Cos(a), MathF.Sin(a)) * (i % 2 == 0 ? radius * 0.45f : radius * 0.2f);
            }
            // A star is concave, so Polygon's fan from one corner would spill over the notches.
            // Triangles from the centre fill it exactly, and the modulo joins point 9 to point 0.
            for (var i = 0; i < 10; i++)
            {
                b.Triangle(Vector2.Zero, star[i], star[(i + 1) % 10], -0.01f, mark);
            }
        }
        else if (value == CoinGroup.Silver)
        {
            var d = radius * 0.38f;
            b.Polygon([new Vector2(0, d), new Vector2(-d * 0.7f, 0), new Vector2(0, -d), new Vector2(d * 0.7f, 0)], -0.01f, mark);
        }
        else
        {
            b.Circle(Vector2.Zero, radius * 0.22f, -0.01f, mark);
        }
        b.Circle(new Vector2(-radius * 0.35f, radius * 0.35f), radius * 0.12f, -0.015f, new Color(1, 1, 1, 0.9f));
        return b.ToMesh("coin " + value);
    });

    public static Mesh FuelCanMesh() => Shared("fuelcan", () =>
    {
        var red = HudPainter.Hex("#E53935");
        var dark = HudPainter.Hex("#9E1B1B");
        var b = new MeshBuilder();
        // The corner cut from (0.4, 0.35) to (0.2, 0.5) keeps the outline convex, as Polygon
        // needs, and makes room for the tilted spout.
        b.Polygon([new Vector2(-0.4f, -0.5f), new Vector2(0.4f, -0.5f), new Vector2(0.4f, 0.35f), new Vector2(0.2f, 0.5f), new Vector2(-0.4f, 0.5f)], 0, red, dark);
        b.Rect(new Vector2(-0.32f, 0.5f), new Vector2(-0.05f, 0.62f), 0.01f, dark);
        b.Box(new Vector2(0.3f, 0.55f), new Vector2(0.12f, 0.22f), -0.6f, 0.01f, HudPainter.Hex("#FFC107"));
        // Two bars turned about 45 degrees either way form the cross, in front of the body at z 0.
        b.Box(Vector2.Zero, new Vector2(0.62f, 0.1f), 0.78f, -0.01f, new Color(1, 1, 1, 0.85f));
        b.Box(Vector2.Zero, new Vector2(0.62f, 0.1f), -0.78f, -0.01f, new Color(1, 1, 1, 0.85f));
        b.Rect(new Vector2(-0.4f, -0.5f), new Vector2(0.4f, -0.42f), -0.005f, dark);
        return b.ToMesh("fuel can");
    });

    /// <summary>A party balloon with its knot; colour chosen per balloon.</summary>
    public static Mesh BalloonMesh(Color color) => Shared("balloon" + color, () =>
    {
        // The cache name includes the colour's text, so it tells balloons apart; the mesh's own
        // name is the same for all.
        var b = new MeshBuilder();
        Span<Vector2> shape = stackalloc Vector2[20];
        for (var i = 0; i < 20; i++)
        {
            var a = MathF.Tau * i / 20;
            // Adding 0.55 lifts the ellipse so that its lowest point, at i = 15, sits at y = 0.
            // The origin is thus where the knot joins, and the string hangs below it to -1.6.
            shape[i] = new Vector2(MathF.Cos(a) * 0.42f, MathF.Sin(a) * 0.55f + 0.55f);
        }
        b.Polygon(shape, 0, color, Shade(color, 0.75f));
        b.Triangle(new Vector2(0, 0.02f), new Vector2(-0.08f, -0.06f), new Vector2(0.08f, -0.06f), 0, Shade(color, 0.7f));
        b.Circle(new Vector2(-0.14f, 0.78f), 0.08f, -0.01f, new Color(1, 1, 1, 0.7f));
        b.Rect(new Vector2(-0.01f, -1.6f), new Vector2(0.01f, -0.05f), 0.01f, new Color(0.95f, 0.95f, 0.95f));
        return b.ToMesh("balloon");
    });
}
