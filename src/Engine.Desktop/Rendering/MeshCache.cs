/*
 * Turns engine meshes into vertex and index buffers and hands back the same GpuMesh until the
 * mesh's version or texture layout changes. Get looks the mesh up, creates buffers on first use
 * and calls Fill when they are out of date. Meshes are held weakly, so the cache does not keep
 * them alive, and EndFrame regularly disposes the buffers of those that were collected. Vertex and
 * Premultiply define how a single vertex is converted.
 */
using System.Runtime.CompilerServices;
using Microsoft.Xna.Framework.Graphics;
using Quarnel.Engine.Rendering;
using XnaColor = Microsoft.Xna.Framework.Color;
using XnaVector2 = Microsoft.Xna.Framework.Vector2;
using XnaVector3 = Microsoft.Xna.Framework.Vector3;

namespace Quarnel.Engine.Desktop.Rendering;

/// <summary>Keeps large meshes in GPU buffers, rebuilt when the mesh's version or texture layout changes.</summary>
internal sealed class MeshCache : IDisposable
{
    private const int SweepIntervalFrames = 300;

    /// <summary>Indices per culling chunk of a large mesh (a terrain is built left to right, so chunks are slices of it).</summary>
    public const int ChunkIndices = 3 * 256;

    private readonly GraphicsDevice _device;
    private readonly ConditionalWeakTable<Mesh, GpuMesh> _meshes = new();
    /// <summary>
    /// Holds the buffers strongly but the mesh weakly, so they can still be found and disposed
    /// after the mesh is gone and its entry in _meshes has vanished.
    /// </summary>
    private readonly List<(WeakReference<Mesh> Source, GpuMesh Gpu)> _owned = new();
    private int _framesSinceSweep;

    public MeshCache(GraphicsDevice device)
    {
        _device = device;
    }

    /// <summary>
    /// Counts calls to Fill over the cache's lifetime, first fills included.
    /// </summary>
    public int UploadCount { get; private set; }

    public GpuMesh Get(Mesh mesh, UvLayout layout)
    {
        if (_meshes.TryGetValue(mesh, out var gpu))
        {
            // A mesh has one set of buffers holding one layout, so asking for another layout
            // refills them in place. The returned object stays the same, but its buffers may be
            // replaced.
            if (gpu.Version != mesh.Version || gpu.Layout != layout)
            {
                Fill(mesh, layout, gpu);
            }
            return gpu;
        }
        gpu = Create(mesh, layout);
        _meshes.Add(mesh, gpu);
        _owned.Add((new WeakReference<Mesh>(mesh), gpu));
        return gpu;
    }

    public void EndFrame()
    {
        if (++_framesSinceSweep < SweepIntervalFrames)
        {
            return;
        }
        _framesSinceSweep = 0;
        // Runs backwards so that RemoveAt does not shift entries still to be visited.
        for (var i = _owned.Count - 1; i >= 0; i--)
        {
            if (!_owned[i].Source.TryGetTarget(out _))
            {
                Release(_owned[i].Gpu);
                _owned.RemoveAt(i);
            }
        }
    }

    public void Dispose()
    {
        foreach (var (_, gpu) in _owned)
        {
            Release(gpu);
        }
        _owned.Clear();
    }

    /// <summary>One vertex as drawn: position, premultiplied vertex colour and the texture coordinate (v down).</summary>
    internal static VertexPositionColorTexture Vertex(Mesh mesh, int i, in UvLayout layout)
    {
        var p = mesh.Vertices[i];
        // The second set is used only when it covers every vertex; otherwise the first set stands
        // in. A vertex beyond the end of the chosen set gets zero, and one without a colour gets
        // white.
        var uvs = layout.SecondSet && mesh.Uv2.Length == mesh.VertexCount ? mesh.Uv2 : mesh.Uv;
        var uv = i < uvs.Length ? uvs[i] : System.Numerics.Vector2.Zero;
        uv = uv * layout.Scale + layout.Offset;
        var c = i < mesh.Colors.Length ? mesh.Colors[i] : Color.White;
        // The flip comes after scale and offset: with scale 1 and offset 0, a v of 0.25 becomes
        // 0.75.
        return new VertexPositionColorTexture(new XnaVector3(p.X, p.Y, p.Z), Premultiply(c), new XnaVector2(uv.X, 1f - uv.Y));
    }

    /// <summary>
    /// Channels are clamped before the multiplication, so no colour exceeds its alpha: (1, 0.5, 0,
    /// 0.5) becomes (0.5, 0.25, 0, 0.5).
    /// </summary>
    internal static XnaColor Premultiply(Color c)
    {
        var a = Math.Clamp(c.A, 0f, 1f);
        return new XnaColor(Math.Clamp(c.R, 0f, 1f) * a, Math.Clamp(c.G, 0f, 1f) * a, Math.Clamp(c.B, 0f, 1f) * a, a);
    }

    private GpuMesh Create(Mesh mesh, UvLayout layout)
    {
        // An empty mesh still gets buffers with room for one vertex and one triangle, so their
        // size is never zero.
        var count = Math.Max(1, mesh.VertexCount);
        var indexCount = Math.Max(3, mesh.TriangleIndexCount);
        VertexBuffer vb = mesh.IsDynamic
            ? new DynamicVertexBuffer(_device, VertexPositionColorTexture.VertexDeclaration, count, BufferUsage.WriteOnly)
            : new VertexBuffer(_device, VertexPositionColorTexture.VertexDeclaration, count, BufferUsage.WriteOnly);
        IndexBuffer ib = mesh.IsDynamic
            ? new DynamicIndexBuffer(_device, IndexElementSize.ThirtyTwoBits, indexCount, BufferUsage.WriteOnly)
            : new IndexBuffer(_device, IndexElementSize.ThirtyTwoBits, indexCount, BufferUsage.WriteOnly);
        var gpu = new GpuMesh { Vertices = vb, Indices = ib, SubMeshStart = [], SubMeshCount = [], Version = -1 };
        Fill(mesh, layout, gpu);
        return gpu;
    }

    private void Fill(Mesh mesh, UvLayout layout, GpuMesh gpu)
    {
        var n = mesh.VertexCount;
        var indexCount = mesh.TriangleIndexCount;
        // Buffers grow but never shrink. A refill that needs 1000 vertices allocates 1500, so a
        // mesh that keeps growing does not reallocate each time; the count in use is kept in
        // gpu.VertexCount.
        if (gpu.Vertices.VertexCount < n)
        {
            gpu.Vertices.Dispose();
            gpu.Vertices = new DynamicVertexBuffer(_device, VertexPositionColorTexture.VertexDeclaration, n + n / 2, BufferUsage.WriteOnly);
        }
        if (gpu.Indices.IndexCount < indexCount)
        {
            gpu.Indices.Dispose();
            gpu.Indices = new DynamicIndexBuffer(_device, IndexElementSize.ThirtyTwoBits, indexCount + indexCount / 2, BufferUsage.WriteOnly);
        }
        if (n > 0)
        {
            var verts = new VertexPositionColorTexture[n];
            for (var i = 0; i < n; i++)
            {
                verts[i] = Vertex(mesh, i, layout);
            }
            gpu.Vertices.SetData(verts);
        }
        var indices = new int[Math.Max(indexCount, 0)];
        var starts = new int[mesh.SubMeshCount];
        var counts = new int[mesh.SubMeshCount];
        var at = 0;
        // Sub-meshes are laid end to end in one index buffer: lengths 300 and 600 give starts 0
        // and 300. Their lengths together must fit in TriangleIndexCount, or the copy throws.
        for (var s = 0; s < mesh.SubMeshCount; s++)
        {
            var tris = mesh.GetTriangles(s);
            starts[s] = at;
            counts[s] = tris.Length;
            Array.Copy(tris, 0, indices, at, tris.Length);
            at += tris.Length;
        }
        if (indexCount > 0)
        {
            gpu.Indices.SetData(indices);
        }
        gpu.ChunkBounds = new Bounds[mesh.SubMeshCount][];
        var positions = mesh.Vertices;
        for (var s = 0; s < mesh.SubMeshCount; s++)
        {
            var tris = mesh.GetTriangles(s);
            // Rounds up so that a partial last chunk counts: 1700 indices give 3 chunks, the last
            // covering 1536 to 1699, and none give 0. ChunkIndices is 768, a multiple of 3, so no
            // triangle is split between chunks.
            var chunks = new Bounds[(tris.Length + ChunkIndices - 1) / ChunkIndices];
            for (var c = 0; c < chunks.Length; c++)
            {
                var end = Math.Min(tris.Length, (c + 1) * ChunkIndices);
                // Starts from a real corner and not from zero, which would stretch the box to the
                // origin.
                var min = positions[tris[c * ChunkIndices]];
                var max = min;
                for (var k = c * ChunkIndices; k < end; k++)
                {
                    var p = positions[tris[k]];
                    min = System.Numerics.Vector3.Min(min, p);
                    max = System.Numerics.Vector3.Max(max, p);
                }
                chunks[c] = Bounds.FromMinMax(min, max);
            }
            gpu.ChunkBounds[s] = chunks;
        }
        gpu.SubMeshStart = starts;
        gpu.SubMeshCount = counts;
        // Version and layout are recorded after the uploads, so if one throws, the entry still
        // counts as out of date and the next Get tries again.
        gpu.Version = mesh.Version;
        gpu.Layout = layout;
        gpu.VertexCount = n;
        UploadCount++;
    }

    private static void Release(GpuMesh gpu)
    {
        gpu.Vertices.Dispose();
        gpu.Indices.Dispose();
    }
}
