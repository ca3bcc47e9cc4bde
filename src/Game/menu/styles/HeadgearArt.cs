/*
 * Turns a headgear design into a style whose template builds the wearable object on demand. Create
 * stores the design and a delegate to Build; Build makes the game object, gets its mesh from
 * MeshOf and adds a collider that starts disabled. MeshOf picks the drawing by the design's kind
 * and composes it from flat shapes, with Dome and Horn for the curved ones. Within a mesh, a
 * smaller z lies nearer the viewer, and small z steps keep the layers in order.
 */
using System.Numerics;
using Quarnel.Engine;
using Quarnel.Engine.Physics;
using Quarnel.Engine.Rendering;

namespace Styles;

/// <summary>
/// Builds the headgear objects: each is drawn around a head of radius 1 at the origin, facing right, and is
/// scaled to the wearer. Tall soft hats get a blend shape that the wobble drives.
/// </summary>
public static class HeadgearArt
{
    /// <summary>
    /// MeshOf takes this as the base z of each drawing and places trims up to 0.012 in front of it.
    /// </summary>
    public const float Depth = -0.03f; // in front of the head

    public static Headgear Create(HeadgearDesign d)
    {
        var headgear = StyleCatalog.Named(new Headgear { design = d }, d.name);
        // The delegate closes over the design, so the object is drawn from it when the template
        // runs Build.
        headgear.headgear = new Template("headgear " + d.name, () => Build(d));
        return headgear;
    }

    public static GameObject Build(HeadgearDesign d)
    {
        var go = new GameObject("hat " + d.name) { Layer = RustyScript.DriverLayer, Tag = "Player" };
        // Designs of equal kind and colours share one mesh, whatever their names. The key must
        // therefore hold every design value that MeshOf reads; a new one left out would give a
        // design the mesh of another. A wobbling hat gets a mesh of its own, because the blend
        // shape attached below belongs to this one object.
        var mesh = d.wobble ? MeshOf(d) : RunArt.Shared("headgear " + d.kind + " " + string.Join(',', d.colors), () => MeshOf(d));
        var renderer = RunArt.Show(go, mesh);
        if (d.wobble)
        {
            BlendShapeRenderer.Attach(renderer, 0.9f, new Vector2(-0.35f, -0.3f));
        }
        var collider = go.AddComponent<CircleCollider2D>();
        collider.Radius = 0.9f;
        // The radius is in head units like the mesh, so it scales with the hat. The collider stays
        // off until other code enables it.
        collider.Enabled = false;
        return go;
    }

    /// <summary>The headgear's mesh at head radius 1.</summary>
    public static Mesh MeshOf(HeadgearDesign d)
    {
        // Index and fallback are the same as in Headgear.MainColor; change both together, or the
        // reported main colour no longer matches the drawing.
        var c0 = StyleColors.Parse(d.colors, 0, "#F4511E");
        var c1 = StyleColors.Parse(d.colors, 1, "#FFFFFF");
        var c2 = StyleColors.Parse(d.colors, 2, "#1E88E5");
        var b = new MeshBuilder();
        const float z = Depth;
        switch (d.kind)
        {
            case "cap":
                Dome(b, 1.06f, 0.62f, -0.15f, z, c0);
                b.Polygon([new Vector2(0.55f, 0.32f), new Vector2(1.55f, 0.22f), new Vector2(1.5f, 0.36f), new Vector2(0.6f, 0.5f)], z - 0.01f, StyleColors.Shade(c0, 0.8f));
                b.Rect(new Vector2(-1.0f, 0.18f), new Vector2(0.7f, 0.36f), z - 0.005f, c1);
                b.Circle(new Vector2(-0.1f, 1.02f), 0.12f, z - 0.01f, c1, null, 10);
                break;
            case "cowboy":
                // The brim is nearer than the crown of the hat, so it covers the crown's lower
                // edge, which starts at 0.7, below the brim's top.
                b.Polygon([new Vector2(-1.75f, 0.62f), new Vector2(1.8f, 0.62f), new Vector2(1.55f, 0.78f), new Vector2(-1.5f, 0.8f)], z - 0.01f, StyleColors.Shade(c0, 1.1f), StyleColors.Shade(c0, 0.75f));
                b.Polygon([new Vector2(-0.85f, 0.7f), new Vector2(0.9f, 0.7f), new Vector2(0.72f, 1.55f), new Vector2(0.15f, 1.42f), new Vector2(-0.62f, 1.58f)], z, c0, StyleColors.Shade(c0, 0.8f));
                b.Rect(new Vector2(-0.86f, 0.72f), new Vector2(0.9f, 0.9f), z - 0.005f, c1);
                break;
            case "tophat":
                b.Rect(new Vector2(-1.3f, 0.6f), new Vector2(1.35f, 0.78f), z - 0.01f, StyleColors.Shade(c0, 1.3f), c0);
                b.Rect(new Vector2(-0.78f, 0.7f), new Vector2(0.82f, 2.3f), z, StyleColors.Shade(c0, 1.45f), c0);
                b.Rect(new Vector2(-0.79f, 0.78f), new Vector2(0.83f, 1.05f), z - 0.005f, c1);
                // A gloss streak of 12 % white. It lies 0.001 in front of the ribbon, so it runs
                // over that as well.
                b.Rect(new Vector2(0.45f, 0.85f), new Vector2(0.62f, 2.2f), z - 0.006f, new Color(1, 1, 1, 0.12f));
                break;
            case "crown":
            {
                var gold = c0;
                b.Rect(new Vector2(-0.92f, 0.55f), new Vector2(0.95f, 0.9f), z, StyleColors.Shade(gold, 1.15f), StyleColors.Shade(gold, 0.8f));
                for (var i = 0; i < 5; i++)
                {
                    // Spikes stand at x = -0.8, -0.4, 0, 0.4 and 0.8, each 0.4 wide, so their
                    // bases just touch. The middle one (i = 2) is 0.15 taller, and its ball must
                    // be raised by the same amount.
                    var x = -0.8f + i * 0.4f;
                    b.Triangle(new Vector2(x - 0.2f, 0.88f), new Vector2(x + 0.2f, 0.88f), new Vector2(x, 1.5f + (i == 2 ? 0.15f : 0)), z, StyleColors.Shade(gold, 1.05f));
                    b.Circle(new Vector2(x, 1.55f + (i == 2 ? 0.15f : 0)), 0.09f, z - 0.005f, StyleColors.Shade(gold, 1.3f), null, 8);
                }
                b.Circle(new Vector2(0, 0.72f), 0.13f, z - 0.01f, c1, StyleColors.Shade(c1, 0.6f), 10);
                b.Circle(new Vector2(-0.55f, 0.72f), 0.09f, z - 0.01f, c2, null, 8);
                b.Circle(new Vector2(0.55f, 0.72f), 0.09f, z - 0.01f, c2, null, 8);
                break;
            }
            case "beanie":
                Dome(b, 1.1f, 0.8f, 0.05f, z, c0);
                for (var i = 0; i < 5; i++)
                {
                    // The cosine takes i as radians, so the ribs sit unevenly: at height 0.80 for
                    // i = 0, 0.40 for i = 3 and 0.47 for i = 4. The band drawn next is nearer and
                    // covers their lower parts.
                    b.Box(new Vector2(-0.6f + i * 0.3f, 0.6f + 0.2f * MathF.Cos(i)), new Vector2(0.05f, 0.5f), 0, z - 0.004f, StyleColors.Shade(c0, 0.85f));
                }
                b.Rect(new Vector2(-1.12f, 0.15f), new Vector2(1.12f, 0.48f), z - 0.006f, StyleColors.Shade(c0, 1.15f), StyleColors.Shade(c0, 0.9f));
                b.Circle(new Vector2(0, 1.22f), 0.3f, z - 0.008f, c1, StyleColors.Shade(c1, 0.8f), 14);
                break;
            case "viking":
                // The horns lie behind the dome (z + 0.01), which hides where they join the
                // helmet.
                Horn(b, new Vector2(-0.75f, 0.55f), -1, z + 0.01f, c1);
                Horn(b, new Vector2(0.75f, 0.55f), 1, z + 0.01f, c1);
                Dome(b, 1.1f, 1.0f, 0.0f, z, c0);
                b.Rect(new Vector2(-1.12f, 0.0f), new Vector2(1.12f, 0.2f), z - 0.005f, StyleColors.Shade(c0, 0.75f));
                b.Rect(new Vector2(0.0f, 0.0f), new Vector2(0.14f, 1.08f), z - 0.006f, StyleColors.Shade(c0, 0.75f));
                for (var i = 0; i < 6; i++)
                {
                    // Six rivets from x = -0.95 to -0.95 + 5 * 0.38 = 0.95, at the middle height
                    // of the band.
                    b.Circle(new Vector2(-0.95f + i * 0.38f, 0.1f), 0.05f, z - 0.008f, StyleColors.Shade(c0, 1.3f), null, 6);
                }
                break;
            case "chef":
                b.Rect(new Vector2(-0.9f, 0.55f), new Vector2(0.95f, 1.0f), z, c0, c1);
                foreach (var (x, y, r) in new[] { (-0.55f, 1.3f, 0.5f), (0.05f, 1.5f, 0.6f), (0.6f, 1.3f, 0.5f), (0.0f, 1.05f, 0.55f) })
                {
                    b.Circle(new Vector2(x, y), r, z - 0.002f, c0, c1, 18);
                }
                break;
            case "party":
            {
                b.Triangle(new Vector2(-0.7f, 0.62f), new Vector2(0.75f, 0.62f), new Vector2(0.05f, 2.25f), z, c0);
                for (var i = 0; i < 3; i++)
                {
                    var y = 0.85f + i * 0.45f;
                    // Half the cone's width at the stripe's lower edge, where 1.63 is the cone's
                    // height, 2.25 - 0.62. At y = 0.85 it gives 0.7 * 1.4 / 1.63 = 0.60, at y =
                    // 1.75 only 0.21. If the triangle above changes, these numbers must follow.
                    var w = 0.7f * (2.25f - y) / 1.63f;
                    b.Rect(new Vector2(0.05f - w, y), new Vector2(0.05f + w, y + 0.14f), z - 0.005f, c1);
                }
                b.Circle(new Vector2(0.05f, 2.28f), 0.2f, z - 0.008f, c1, StyleColors.Shade(c1, 0.8f), 12);
                break;
            }
            case "pirate":
                b.Polygon([new Vector2(-1.5f, 0.55f), new Vector2(1.55f, 0.55f), new Vector2(1.2f, 1.05f), new Vector2(0.2f, 1.55f), new Vector2(-1.1f, 1.1f)], z, StyleColors.Shade(c0, 1.4f), c0);
                b.Rect(new Vector2(-1.4f, 0.55f), new Vector2(1.45f, 0.68f), z - 0.004f, new Color(0.85f, 0.68f, 0.2f));
                b.Circle(new Vector2(0.1f, 1.0f), 0.2f, z - 0.006f, c1, null, 12);
                // The same bar turned 0.6 one way and then the other forms a cross below the disc.
                b.Box(new Vector2(0.1f, 0.78f), new Vector2(0.4f, 0.07f), 0.6f, z - 0.007f, c1);
                b.Box(new Vector2(0.1f, 0.78f), new Vector2(0.4f, 0.07f), -0.6f, z - 0.007f, c1);
                break;
            // An unknown kind also ends here, so a design still gets something to wear instead of
            // an empty mesh.
            default:
            {
                // The racing helmet: a dome over the top half, a stripe and a dark visor.
                Dome(b, 1.12f, 1.12f, -0.25f, z, c0);
                b.Box(new Vector2(-0.15f, 0.95f), new Vector2(1.5f, 0.18f), 0.25f, z - 0.004f, c1);
                b.Box(new Vector2(0.55f, 0.05f), new Vector2(0.7f, 0.35f), 0.1f, z - 0.01f, new Color(0.1f, 0.12f, 0.16f, 0.95f));
                b.Circle(new Vector2(-0.35f, 0.6f), 0.15f, z - 0.012f, new Color(1, 1, 1, 0.6f), null, 10);
                break;
            }
        }
        return b.ToMesh("headgear " + d.kind);
    }

    /// <summary>
    /// Fills an arc from startAngle to pi - startAngle, closed by a straight lower edge. A negative
    /// start carries the arc below the horizontal: the helmet's -0.25 with radii 1.12 puts both
    /// ends at x = 1.09 and -1.09, y = -0.23. Dividing by Length - 1 makes the last point land
    /// exactly on the end angle.
    /// </summary>
    private static void Dome(MeshBuilder b, float rx, float ry, float startAngle, float z, Color color)
    {
        Span<Vector2> dome = stackalloc Vector2[16];
        for (var i = 0; i < dome.Length; i++)
        {
            var a = startAngle + (MathF.PI - 2 * startAngle) * i / (dome.Length - 1);
            dome[i] = new Vector2(MathF.Cos(a) * rx, MathF.Sin(a) * ry + 0.05f);
        }
        b.Polygon(dome, z, StyleColors.Shade(color, 1.12f), StyleColors.Shade(color, 0.8f));
    }

    /// <summary>
    /// Draws six shrinking circles outward from the root; side is 1 or -1 and mirrors them. The
    /// squared t bends the row upwards. Radii go from 0.24 at i = 0 to 0.07 at i = 5, where the
    /// added 0.04 keeps the tip from vanishing.
    /// </summary>
    private static void Horn(MeshBuilder b, Vector2 root, float side, float z, Color color)
    {
        for (var i = 0; i < 6; i++)
        {
            var t = i / 6f;
            var p = root + new Vector2(side * (0.25f + 0.35f * t), 0.2f + 0.85f * t * t);
            b.Circle(p, 0.2f * (1 - t) + 0.04f, z, StyleColors.Shade(color, 1 - 0.15f * t), null, 10);
        }
    }
}
