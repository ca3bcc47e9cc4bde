/*
 * Collects vertices, colours, texture coordinates and triangle indices in growing lists, and
 * ToMesh copies them into a mesh. Each shape notes the current vertex count, adds its corners
 * through AddVertex and builds triangles relative to that count. Shapes added one after another
 * therefore end up in the same mesh without disturbing each other. Nothing clears the lists, so a
 * builder keeps accumulating even after ToMesh.
 */
using System.Numerics;
using Quarnel.Engine;
using Quarnel.Engine.Rendering;

/// <summary>Builds vertex-coloured meshes from simple shapes (the look of the run is made of these).</summary>
public sealed class MeshBuilder
{
    /// <summary>
    /// Runs parallel to colors and uvs: AddVertex extends all three together, so one index
    /// describes one vertex.
    /// </summary>
    private readonly List<Vector3> vertices = new();
    private readonly List<Color> colors = new();
    private readonly List<Vector2> uvs = new();
    /// <summary>
    /// Three entries per triangle, each an index into the vertex lists.
    /// </summary>
    private readonly List<int> triangles = new();

    public int VertexCount => vertices.Count;

    /// <summary>When set, vertices added without texture coordinates get them from their position.</summary>
    public Func<Vector2, Vector2>? UvMap { get; set; }

    public int AddVertex(Vector3 p, Color c, Vector2 uv = default)
    {
        vertices.Add(p);
        colors.Add(c);
        // A coordinate of (0, 0) equals the default and counts as not given, so with UvMap set it
        // is replaced too.
        uvs.Add(uv == default && UvMap is { } map ? map(new Vector2(p.X, p.Y)) : uv);
        return vertices.Count - 1;
    }

    /// <summary>
    /// Indices are stored unchecked and in the given order, which sets the triangle's winding.
    /// </summary>
    public void AddTriangle(int a, int b, int c)
    {
        triangles.Add(a);
        triangles.Add(b);
        triangles.Add(c);
    }

    /// <summary>A convex polygon at depth <paramref name="z"/>, fanned from its first point.</summary>
    public void Polygon(ReadOnlySpan<Vector2> points, float z, Color color, Color? bottom = null)
    {
        // Fewer than three points enclose no area, so nothing is added.
        if (points.Length < 3)
        {
            return;
        }
        var minY = float.MaxValue;
        var maxY = float.MinValue;
        foreach (var p in points)
        {
            minY = MathF.Min(minY, p.Y);
            maxY = MathF.Max(maxY, p.Y);
        }
        var start = vertices.Count;
        foreach (var p in points)
        {
            // Runs from 0 at the highest point to 1 at the lowest: with heights 0 to 4, a point at
            // 1 gets 0.75. A polygon without height takes 0 instead of dividing by zero.
            var t = maxY > minY ? (maxY - p.Y) / (maxY - minY) : 0;
            AddVertex(new Vector3(p, z), bottom is { } b ? HudPainter.Lerp(color, b, t) : color);
        }
        // n points give n - 2 triangles: five give (0,1,2), (0,2,3) and (0,3,4). A concave outline
        // would be filled beyond its edges.
        for (var i = 1; i < points.Length - 1; i++)
        {
            AddTriangle(start, start + i, start + i + 1);
        }
    }

    public void Rect(Vector2 min, Vector2 max, float z, Color top, Color? bottom = null)
    {
        // Corners run counter-clockwise from the lower left, provided min is below and left of
        // max; swapping one axis reverses the winding.
        Span<Vector2> p = [min, new Vector2(max.X, min.Y), max, new Vector2(min.X, max.Y)];
        var b = bottom ?? top;
        var s = vertices.Count;
        AddVertex(new Vector3(p[0], z), b);
        AddVertex(new Vector3(p[1], z), b);
        AddVertex(new Vector3(p[2], z), top);
        AddVertex(new Vector3(p[3], z), top);
        AddTriangle(s, s + 1, s + 2);
        AddTriangle(s, s + 2, s + 3);
    }

    /// <summary>A rectangle turned by <paramref name="angle"/> radians about its centre.</summary>
    public void Box(Vector2 centre, Vector2 size, float angle, float z, Color color, Color? bottom = null)
    {
        var (s, c) = MathF.SinCos(angle);
        var h = size / 2;
        Span<Vector2> p =
        [
            centre + Rot(new Vector2(-h.X, -h.Y), s, c),
            centre + Rot(new Vector2(h.X, -h.Y), s, c),
            centre + Rot(new Vector2(h.X, h.Y), s, c),
            centre + Rot(new Vector2(-h.X, h.Y), s, c),
        ];
        // Polygon measures the turned corners, so the colour gradient runs down the world's
        // vertical and not along the box's own side.
        Polygon(p, z, color, bottom);
    }

    public void Circle(Vector2 centre, float radius, float z, Color color, Color? rim = null, int segments = 24)
    {
        var s = vertices.Count;
        // The centre has its own vertex, so a rim colour blends outwards from it.
        AddVertex(new Vector3(centre, z), color);
        var edge = rim ?? color;
        for (var i = 0; i < segments; i++)
        {
            var a = MathF.Tau * i / segments;
            AddVertex(new Vector3(centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius, z), edge);
        }
        for (var i = 0; i < segments; i++)
        {
            // The modulo closes the circle: with 24 segments the last triangle joins rim vertex 24
            // back to rim vertex 1.
            AddTriangle(s, s + 1 + i, s + 1 + (i + 1) % segments);
        }
    }

    /// <summary>A ring between two radii.</summary>
    public void Ring(Vector2 centre, float inner, float outer, float z, Color color, int segments = 24)
    {
        // Vertices alternate inner, outer for each segment, hence the steps of two below; the
        // modulo joins the last segment to the first.
        var s = vertices.Count;
        for (var i = 0; i < segments; i++)
        {
            var d = new Vector2(MathF.Cos(MathF.Tau * i / segments), MathF.Sin(MathF.Tau * i / segments));
            AddVertex(new Vector3(centre + d * inner, z), color);
            AddVertex(new Vector3(centre + d * outer, z), color);
        }
        for (var i = 0; i < segments; i++)
        {
            var a = s + i * 2;
            var b = s + (i + 1) % segments * 2;
            AddTriangle(a, a + 1, b + 1);
            AddTriangle(a, b + 1, b);
        }
    }

    public void Triangle(Vector2 a, Vector2 b, Vector2 c, float z, Color color)
    {
        var s = vertices.Count;
        AddVertex(new Vector3(a, z), color);
        AddVertex(new Vector3(b, z), color);
        AddVertex(new Vector3(c, z), color);
        AddTriangle(s, s + 1, s + 2);
    }

    /// <summary>Appends another mesh's triangles, scaled and moved (for merging many small props into one draw).</summary>
    public void Append(Mesh mesh, Vector3 offset, float scale)
    {
        var start = vertices.Count;
        var v = mesh.Vertices;
        var c = mesh.Colors;
        for (var i = 0; i < v.Length; i++)
        {
            // Vertices beyond the mesh's colour array become white. Its texture coordinates are
            // not carried over; they come from UvMap or stay zero.
            AddVertex(v[i] * scale + offset, i < c.Length ? c[i] : Color.White);
        }
        foreach (var t in mesh.Triangles)
        {
            // Shifts the index past the vertices already present: with 10 there before, index 2
            // becomes 12.
            triangles.Add(start + t);
        }
    }

    public Mesh ToMesh(string name)
    {
        var mesh = new Mesh(name)
        {
            Vertices = vertices.ToArray(),
            Colors = colors.ToArray(),
            Uv = uvs.ToArray(),
        };
        // Set after the vertices they refer to; the bounds come last, from the finished geometry.
        mesh.Triangles = triangles.ToArray();
        mesh.RecalculateBounds();
        return mesh;
    }

    /// <summary>
    /// Counter-clockwise turn, with s the sine and c the cosine: (1, 0) with s = 1 and c = 0
    /// becomes (0, 1).
    /// </summary>
    private static Vector2 Rot(Vector2 v, float s, float c) => new(v.X * c - v.Y * s, v.X * s + v.Y * c);
}
