/*
 * Builds one ground or ceiling line of a level from its list of points when the component starts.
 * Awake settles the object's layer; Start then settles the bounds, turns the points into an
 * edge-chain collider and a mesh, and hands both to components on the same game object. Collider
 * and mesh work from the same points and bounds, so the bounds must be settled before either is
 * built. The public fields are inputs that need their values before Start, because nothing here
 * rebuilds the ground when one changes later.
 */
using System.Numerics;
using Quarnel.Engine;
using Quarnel.Engine.Physics;
using Quarnel.Engine.Rendering;

/// <summary>
/// A ground line: an edge-chain collider under a one-way platform, and a mesh of five vertices per point (the
/// top surface receding in depth, a textured side band and a fill down below the level).
/// </summary>
public sealed class TerrainScript : Behaviour
{
    /// <summary>
    /// Vertices per point. BuildMesh writes the offsets k to k + 4 by hand, so a new value needs
    /// the vertex, texture and quad code changed with it.
    /// </summary>
    public const int rowCount = 5;
    public const int topRowCount = 2;
    public const float renderMinimalHeight = 10;
    public const int GroundLayer = 10;

    public float friction = 0.9f;
    public Material[] materials = [];
    public float width = 2.15f;
    public float upperEdge = 0.9f;
    public float lowerEdge = 0.1f;
    public Vector2 textureScale = new(1, 1);
    public float minHeight;
    public float surfaceOffset = 0.02f;
    public bool ceiling;
    public Vector2[] points = [new(-3, -1), new(3, -1)];
    public Rect bounds;

    protected override void Awake()
    {
        // Layer 0 counts as not set; a layer chosen beforehand is kept.
        if (GameObject.Layer == 0)
        {
            GameObject.Layer = GroundLayer;
        }
    }

    protected override void Start()
    {
        // Bounds given in advance are kept, and their YMin then decides where the fill ends; a
        // zero width counts as none given.
        if (bounds.Width == 0)
        {
            bounds = Bound(points);
        }
        BuildCollider(ColliderPoints());
        var renderer = GameObject.GetComponent<MeshRenderer>() ?? GameObject.AddComponent<MeshRenderer>();
        renderer.Mesh = BuildMesh();
        renderer.CastShadows = false;
        renderer.ReceiveShadows = true;
        if (materials.Length > 0)
        {
            renderer.Materials = materials;
        }
    }

    /// <summary>The collider's chain: the surface points closed by two points down at the bottom of the fill.</summary>
    public Vector2[] ColliderPoints()
    {
        // The fill ends 10 units below YMin, or 10 above it for a ceiling. The default points (-3,
        // -1) and (3, -1) give yMin = -11 and the chain (-3, -11), (-3, -1), (3, -1), (3, -11).
        var yMin = ceiling ? bounds.YMin + renderMinimalHeight : bounds.YMin - renderMinimalHeight;
        var left = bounds.Width >= 0 ? bounds.XMin : bounds.XMax;
        var right = bounds.Width >= 0 ? bounds.XMax : bounds.XMin;
        var chain = new Vector2[points.Length + 2];
        chain[0] = new Vector2(left, yMin);
        points.CopyTo(chain, 1);
        chain[^1] = new Vector2(right, yMin);
        return chain;
    }

    /// <summary>The ground mesh: five rows of vertices per point, three quads between neighbours and a closed right end.</summary>
    public Mesh BuildMesh()
    {
        var halfWidth = width / 2;
        // Height of the side band in units: the texture's share between the two edges times the
        // vertical scale, so 0.9 - 0.1 at scale 1 gives 0.8. A ceiling negates it, which puts the
        // band above the surface.
        var s = (upperEdge - lowerEdge) * textureScale.Y;
        var yMin = bounds.YMin - renderMinimalHeight;
        if (ceiling)
        {
            s = -s;
            yMin = bounds.YMin + renderMinimalHeight;
        }
        var n = points.Length;
        // Five vertices per point plus six for the closed end, so two points give 16. At least one
        // point is needed, as the end is built from the last one.
        var vertices = new Vector3[n * rowCount + 6];
        var uv = new Vector2[vertices.Length];
        for (var i = 0; i < n; i++)
        {
            var p = points[i];
            var u = p.X * textureScale.X;
            var k = i * rowCount;
            vertices[k] = new Vector3(p.X, p.Y + surfaceOffset, halfWidth);
            vertices[k + 1] = new Vector3(p.X, p.Y + surfaceOffset, -halfWidth);
            // Same position as the row before, so the top quads and the side quads share no
            // vertices.
            vertices[k + 2] = new Vector3(p.X, p.Y + surfaceOffset, -halfWidth);
            vertices[k + 3] = new Vector3(p.X, p.Y - s, -halfWidth);
            vertices[k + 4] = new Vector3(p.X, yMin, -halfWidth);
            uv[k] = new Vector2(u, 1);
            uv[k + 1] = new Vector2(u, upperEdge);
            uv[k + 2] = new Vector2(u, upperEdge);
            uv[k + 3] = new Vector2(u, lowerEdge);
            uv[k + 4] = new Vector2(u, 0);
        }
        // Three quads of six indices between neighbours plus two quads for the end: two points
        // give 30.
        var triangles = new List<int>((n - 1) * 18 + 12);
        for (var i = 0; i < n - 1; i++)
        {
            var a = i * rowCount;
            var b = a + rowCount;
            Quad(triangles, a, a + 1, b + 1, b, ceiling);
            Quad(triangles, a + 2, a + 3, b + 3, b + 2, ceiling);
            Quad(triangles, a + 3, a + 4, b + 4, b + 3, ceiling);
        }
        // The right end: the last point's band and fill again at the back, so the ground does not look hollow.
        var last = points[^1];
        var e = n * rowCount;
        // The end face carries on from the last point's texture position and spreads a quarter of
        // the texture's width over the depth.
        var uEnd = last.X * textureScale.X + 0.25f;
        vertices[e] = new Vector3(last.X, last.Y + surfaceOffset, -halfWidth);
        vertices[e + 1] = new Vector3(last.X, last.Y - s, -halfWidth);
        vertices[e + 2] = new Vector3(last.X, yMin, -halfWidth);
        vertices[e + 3] = new Vector3(last.X, last.Y + surfaceOffset, halfWidth);
        vertices[e + 4] = new Vector3(last.X, last.Y - s, halfWidth);
        vertices[e + 5] = new Vector3(last.X, yMin, halfWidth);
        uv[e] = new Vector2(uEnd - 0.25f, upperEdge);
        uv[e + 1] = new Vector2(uEnd - 0.25f, lowerEdge);
        uv[e + 2] = new Vector2(uEnd - 0.25f, 0);
        uv[e + 3] = new Vector2(uEnd, upperEdge);
        uv[e + 4] = new Vector2(uEnd, lowerEdge);
        uv[e + 5] = new Vector2(uEnd, 0);
        Quad(triangles, e, e + 1, e + 4, e + 3, ceiling);
        Quad(triangles, e + 1, e + 2, e + 5, e + 4, ceiling);
        var mesh = new Mesh(GameObject.Name + " ground") { Vertices = vertices, Uv = uv };
        mesh.Triangles = triangles.ToArray();
        mesh.RecalculateBounds();
        return mesh;
    }

    private void BuildCollider(Vector2[] chain)
    {
        var edge = GameObject.GetComponent<EdgeCollider2D>() ?? GameObject.AddComponent<EdgeCollider2D>();
        edge.Points = chain;
        edge.SharedMaterial = new PhysicsMaterial2D("ground", friction);
        edge.UsedByEffector = true;
        var platform = GameObject.GetComponent<PlatformEffector2D>() ?? GameObject.AddComponent<PlatformEffector2D>();
        platform.UseOneWay = true;
        // The half turn makes the one-way side of a ceiling face down instead of up.
        platform.RotationalOffset = ceiling ? 180 : 0;
    }

    /// <summary>
    /// Splits a quad, its corners given in order around it, into two triangles that share the edge
    /// from a to c. A ceiling's side band and fill run up instead of down, which mirrors them; flip
    /// reverses the winding so that they still face the front.
    /// </summary>
    private static void Quad(List<int> t, int a, int b, int c, int d, bool flip)
    {
        if (flip)
        {
            t.AddRange([a, c, b, a, d, c]);
        }
        else
        {
            t.AddRange([a, b, c, a, c, d]);
        }
    }

    private static Rect Bound(Vector2[] pts)
    {
        // Starting from the opposite extremes lets the first point replace both corners.
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var p in pts)
        {
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        return Rect.FromMinMax(min, max);
    }
}
