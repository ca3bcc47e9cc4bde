using System.Numerics;

namespace Quarnel.Engine.Rendering;

/// <summary>
/// Geometry built at run time: positions, texture coordinates, colours and one or more sub-meshes of
/// triangles (each sub-mesh is drawn with the renderer's material of the same index). Setting vertices
/// recomputes <see cref="Bounds"/>; every change bumps <see cref="Version"/> so the backend re-uploads.
/// </summary>
public sealed class Mesh
{
    private Vector3[] _vertices = [];
    private Vector2[] _uv = [];
    private Vector2[] _uv2 = [];
    private Color[] _colors = [];
    private Vector3[] _normals = [];
    private readonly List<int[]> _subMeshes = [[]];

    public Mesh(string name = "")
    {
        Name = name;
    }

    public string Name { get; set; }

    /// <summary>Bumped on every change; the backend re-uploads when it differs from what it holds.</summary>
    public int Version { get; private set; }

    /// <summary>A hint that the mesh changes often (water surfaces); the backend keeps it in a dynamic buffer.</summary>
    public bool IsDynamic { get; private set; }

    public Bounds Bounds { get; set; }

    public int VertexCount => _vertices.Length;

    public Vector3[] Vertices
    {
        get => _vertices;
        set
        {
            _vertices = value ?? [];
            RecalculateBounds();
            Changed();
        }
    }

    /// <summary>First texture set; missing entries read as (0, 0).</summary>
    public Vector2[] Uv
    {
        get => _uv;
        set
        {
            _uv = value ?? [];
            Changed();
        }
    }

    /// <summary>Second texture set; a renderer with <see cref="MeshRenderer.UseSecondUv"/> draws with it.</summary>
    public Vector2[] Uv2
    {
        get => _uv2;
        set
        {
            _uv2 = value ?? [];
            Changed();
        }
    }

    /// <summary>Per-vertex colours multiplied with the material's colour; missing entries read as white.</summary>
    public Color[] Colors
    {
        get => _colors;
        set
        {
            _colors = value ?? [];
            Changed();
        }
    }

    public Vector3[] Normals
    {
        get => _normals;
        set
        {
            _normals = value ?? [];
            Changed();
        }
    }

    public int SubMeshCount
    {
        get => _subMeshes.Count;
        set
        {
            ArgumentOutOfRangeException.ThrowIfLessThan(value, 1);
            while (_subMeshes.Count < value)
            {
                _subMeshes.Add([]);
            }
            if (_subMeshes.Count > value)
            {
                _subMeshes.RemoveRange(value, _subMeshes.Count - value);
            }
            Changed();
        }
    }

    /// <summary>All triangles of all sub-meshes; setting it makes a single sub-mesh.</summary>
    public int[] Triangles
    {
        get => _subMeshes.Count == 1 ? _subMeshes[0] : _subMeshes.SelectMany(s => s).ToArray();
        set
        {
            SubMeshCount = 1;
            SetTriangles(value, 0);
        }
    }

    public int TriangleIndexCount
    {
        get
        {
            var n = 0;
            foreach (var s in _subMeshes)
            {
                n += s.Length;
            }
            return n;
        }
    }

    /// <summary>Sets the triangles (three vertex indices each) of one sub-mesh; the indices must name existing vertices.</summary>
    public void SetTriangles(int[] triangles, int subMesh)
    {
        ArgumentNullException.ThrowIfNull(triangles);
        if ((uint)subMesh >= (uint)_subMeshes.Count)
        {
            throw new ArgumentOutOfRangeException(nameof(subMesh), subMesh, $"Mesh \"{Name}\" has {_subMeshes.Count} sub-meshes.");
        }
        if (triangles.Length % 3 != 0)
        {
            throw new ArgumentException($"Mesh \"{Name}\": {triangles.Length} indices do not make whole triangles.", nameof(triangles));
        }
        foreach (var i in triangles)
        {
            if ((uint)i >= (uint)_vertices.Length)
            {
                throw new ArgumentException($"Mesh \"{Name}\": index {i} names no vertex (it has {_vertices.Length}).", nameof(triangles));
            }
        }
        _subMeshes[subMesh] = triangles;
        Changed();
    }

    public int[] GetTriangles(int subMesh) => _subMeshes[subMesh];

    public void RecalculateBounds()
    {
        if (_vertices.Length == 0)
        {
            Bounds = default;
            return;
        }
        var min = _vertices[0];
        var max = _vertices[0];
        foreach (var v in _vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }
        Bounds = Bounds.FromMinMax(min, max);
    }

    /// <summary>Removes all geometry (vertices, texture sets, colours and triangles).</summary>
    public void Clear()
    {
        _vertices = [];
        _uv = [];
        _uv2 = [];
        _colors = [];
        _normals = [];
        _subMeshes.Clear();
        _subMeshes.Add([]);
        Bounds = default;
        Changed();
    }

    public void MarkDynamic() => IsDynamic = true;

    /// <summary>A quad of the given size in the XY plane facing the camera (−Z), pivot 0…1 within it.</summary>
    public static Mesh CreateQuad(Vector2 size, Vector2 pivot, string name = "Quad")
    {
        var x0 = -pivot.X * size.X;
        var y0 = -pivot.Y * size.Y;
        var mesh = new Mesh(name)
        {
            Vertices = [new(x0, y0, 0), new(x0 + size.X, y0, 0), new(x0 + size.X, y0 + size.Y, 0), new(x0, y0 + size.Y, 0)],
            Uv = [new(0, 0), new(1, 0), new(1, 1), new(0, 1)],
        };
        mesh.Triangles = [0, 2, 1, 0, 3, 2];
        return mesh;
    }

    private void Changed() => Version++;
}
