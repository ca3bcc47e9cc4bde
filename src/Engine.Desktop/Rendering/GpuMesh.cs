using Microsoft.Xna.Framework.Graphics;
using Quarnel.Engine.Rendering;

namespace Quarnel.Engine.Desktop.Rendering;

/// <summary>A mesh's vertex and index buffers on the GPU, for the texture-coordinate layout it was built with.</summary>
internal sealed class GpuMesh
{
    public required VertexBuffer Vertices;
    public required IndexBuffer Indices;
    public required int[] SubMeshStart;
    public required int[] SubMeshCount;
    public int Version;
    public UvLayout Layout;
    public int VertexCount;

    /// <summary>Per sub-mesh, the bounds of each run of <see cref="MeshCache.ChunkIndices"/> indices, so long meshes draw only what is in view.</summary>
    public Bounds[][] ChunkBounds = [];
}
