using System.Numerics;
using Quarnel.Engine;
using Quarnel.Engine.Physics;
using Quarnel.Engine.Rendering;

/// <summary>
/// A wooden dock on the ground layer: a plank of <see cref="dockThicknes"/> under its surface line, closed into a
/// polygon, drawn as a deck receding in depth with a board front and mooring posts standing in the water.
/// </summary>
public sealed class DockScript : Behaviour
{
    public const int rowCount = 6;
    private const float PostSpacing = 3;
    private const float PostDepth = 3.5f;

    public Vector2[] points = [new(-3, -1), new(3, -1)];
    public float dockThicknes = 0.4f;
    public float width = 2.15f;
    public float friction = 0.8f;

    protected override void Awake()
    {
        GameObject.Layer = TerrainScript.GroundLayer;
        var polygon = GameObject.AddComponent<PolygonCollider2D>();
        polygon.Points = Outline();
        polygon.SharedMaterial = new PhysicsMaterial2D("dock", friction);
        RunArt.Show(GameObject, BuildMesh());
    }

    /// <summary>The surface points followed, in reverse, by each point moved the thickness to the right-hand side of the line.</summary>
    public Vector2[] Outline()
    {
        var n = points.Length;
        var outline = new Vector2[n * 2];
        for (var i = 0; i < n; i++)
        {
            var previous = i > 0 ? points[i - 1] : points[0] - (points[1] - points[0]);
            var d = points[i] - previous;
            var right = Vector2.Normalize(new Vector2(d.Y, -d.X));
            outline[i] = points[i];
            outline[n * 2 - 1 - i] = points[i] + right * dockThicknes;
        }
        return outline;
    }

    private Mesh BuildMesh()
    {
        var b = new MeshBuilder();
        var h = width / 2;
        var deck = RunArt.Shade(PropArt.Wood, 1.05f);
        for (var i = 0; i < points.Length - 1; i++)
        {
            var p = points[i];
            var q = points[i + 1];
            // The deck: boards across the depth, alternating shades.
            var boards = Math.Max(1, (int)(Vector2.Distance(p, q) / 0.45f));
            for (var k = 0; k < boards; k++)
            {
                var a = Vector2.Lerp(p, q, k / (float)boards);
                var c = Vector2.Lerp(p, q, (k + 0.92f) / boards);
                var shade = RunArt.Shade(deck, k % 3 == 0 ? 0.9f : k % 3 == 1 ? 1.05f : 0.97f);
                var s = b.VertexCount;
                b.AddVertex(new Vector3(a, h), RunArt.Shade(shade, 0.8f));
                b.AddVertex(new Vector3(c, h), RunArt.Shade(shade, 0.8f));
                b.AddVertex(new Vector3(c, -h), shade);
                b.AddVertex(new Vector3(a, -h), shade);
                b.AddTriangle(s, s + 1, s + 2);
                b.AddTriangle(s, s + 2, s + 3);
                b.AddTriangle(s, s + 2, s + 1);
                b.AddTriangle(s, s + 3, s + 2);
            }
            var down = new Vector2(0, -dockThicknes);
            b.Polygon([p + down, q + down, q, p], -h, RunArt.Shade(PropArt.Wood, 0.95f), RunArt.Shade(PropArt.DarkWood, 1.1f));
            b.Polygon([p + new Vector2(0, -0.05f), q + new Vector2(0, -0.05f), q, p], -h - 0.005f, RunArt.Shade(PropArt.Wood, 1.25f));
        }
        var first = points[0].X;
        var last = points[^1].X;
        // Posts only where the dock stands free, not where it rests on the bank.
        for (var x = first + 2.5f; x <= last - 2.5f; x += PostSpacing)
        {
            var y = SurfaceAt(x) - dockThicknes;
            foreach (var z in new[] { -h - 0.02f, h - 0.3f })
            {
                b.Rect(new Vector2(x - 0.14f, y - PostDepth), new Vector2(x + 0.14f, y + 0.02f), z, RunArt.Shade(PropArt.DarkWood, 1.2f), RunArt.Shade(PropArt.DarkWood, 0.6f));
            }
        }
        return b.ToMesh("dock");
    }

    private float SurfaceAt(float x)
    {
        for (var i = 0; i < points.Length - 1; i++)
        {
            if (x <= points[i + 1].X)
            {
                var t = (x - points[i].X) / MathF.Max(0.001f, points[i + 1].X - points[i].X);
                return points[i].Y + (points[i + 1].Y - points[i].Y) * t;
            }
        }
        return points[^1].Y;
    }
}
